using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wheelwing.Engine.Physics;

/// <summary>
/// The physics simulation, advanced once per game physics step: rigid bodies, colliders,
/// trigger and contact reports, ray casts. Backed by a single-threaded Jitter2 world.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Jitter2 integrates in substeps no longer than this (its authors advise 1/100 s).</summary>
    public const float MaxSubstep = 0.01f;

    private readonly List<RigidBody> _bodies = [];
    private readonly List<Collider> _staticColliders = [];
    private readonly List<Collider> _dirty = [];
    private readonly List<Collider> _scratchColliders = [];
    private readonly List<RigidBodyShape> _scratchShapes = [];
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
    // Jitter2 bodies of switched-off bodies and colliders, kept shapeless and asleep in the world: switching
    // a vehicle or a ring on and off again (a take-off, a checkpoint) takes one of these instead of making garbage.
    // Bounded, and made at its full size, so that objects destroyed in numbers (a fight's kills) neither grow it in
    // play nor keep Jitter2 bodies for ever: past the bound a body leaves the world.
    private const int MaxSpareBodies = 64;
    private readonly Stack<JBody> _spareBodies = new(MaxSpareBodies);
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextColliderId = 1;
    private bool _massDirty;

    internal PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
        _applyGravity = ApplyGravity;
    }

    internal Runtime Runtime { get; }

    /// <summary>World gravity, units per second squared (y is up).</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
        }
    }

    /// <summary>Bodies now simulated (diagnostics, benchmarks).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Jitter2 substeps used for the last step.</summary>
    public int SubstepCount => _world?.SubstepCount ?? 1;

    // Made on first use: most engines in tests never simulate anything, and a world holds unmanaged memory.
    internal World J => _world ??= CreateWorld();

    private World CreateWorld()
    {
        var w = new World
        {
            ThreadModel = World.ThreadModelType.Regular,
            // Resting bodies stay awake so that every step still reports their contacts.
            AllowDeactivation = false,
            // Gravity is ours (see ApplyGravity): Jitter2 would add it one step late.
            Gravity = JVector.Zero,
        };
        w.PreSubStep += _applyGravity;
        w.NarrowPhaseFilter = new ContactFilter(this, w.NarrowPhaseFilter);
        // The same inputs step the same way in every process: without it the library orders its contacts by a hash
        // that .NET seeds afresh in each process, and a replay drifts from its run in the last bits.
        w.SolveMode = SolveMode.Deterministic;
        return w;
    }

    internal void Step(float dt)
    {
        StepCore(dt);
    }

    internal int NewColliderId() => _nextColliderId++;

    /// <summary>
    /// A scene that leaves no body or collider behind hands the next one a new library world: what the last scene
    /// left in the library (its pooled bodies, the broad phase's tree, its random numbers) must not change how the
    /// next one steps, or a level replayed after others would not come out as it was flown.
    /// </summary>
    internal void StartAfresh()
    {
        if (_world is null || _bodies.Count > 0 || _staticColliders.Count > 0 || _dirty.Count > 0) return;
        _spareBodies.Clear();
        _shapeOwners.Clear();
        ClearPairs();
        _world.Dispose();
        _world = null;
    }

    // ---- bodies ----

    internal void AddBody(RigidBody rb)
    {
        var s = rb.S;
        long library = GC.GetAllocatedBytesForCurrentThread();
        var jb = TakeBody();
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - library;
        jb.Tag = rb;
        jb.Damping = (0f, 0f); // drag is ours, scaled by the step
        var t = rb.Transform;
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        s.Body = jb;
        s.SyncedVersion = t.Version;
        s.PrevPosition = s.CurPosition = t.Position;
        s.PrevRotation = s.CurRotation = t.Rotation;
        rb.ApplySettings();
        jb.SetMassInertia(rb.Mass);
        if (!rb.IsKinematic)
        {
            jb.Velocity = s.Velocity;
            jb.AngularVelocity = s.AngularVelocity;
        }
        s.Index = _bodies.Count;
        _bodies.Add(rb);

        // Colliders below this body (and not below a nearer one) now belong to it.
        _scratchColliders.Clear();
        rb.Owner.GetAllInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (!c.IsActiveAndEnabled) continue;
            Detach(c);
            MarkDirty(c);
        }
        _scratchColliders.Clear();
    }

    internal void RemoveBody(RigidBody rb)
    {
        var s = rb.S;
        if (s.Body is not { } jb) return;
        s.Velocity = jb.Velocity;
        s.AngularVelocity = jb.AngularVelocity;
        var attached = s.Colliders;
        while (attached.Count > 0)
        {
            var c = attached[^1];
            Detach(c);
            if (c.IsActiveAndEnabled) MarkDirty(c);
        }
        long library = GC.GetAllocatedBytesForCurrentThread();
        ParkBody(jb);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - library;
        s.Body = null;
        int i = s.Index;
        int last = _bodies.Count - 1;
        if (i >= 0 && i <= last && _bodies[i] == rb)
        {
            _bodies[i] = _bodies[last];
            _bodies[i].S.Index = i;
            _bodies.RemoveAt(last);
        }
        s.Index = -1;
    }

    // ---- colliders ----

    internal void AddCollider(Collider c) => MarkDirty(c);

    internal void RemoveCollider(Collider c) => Detach(c);

    /// <summary>Rebuilds a collider's shapes (its size changed).</summary>
    internal void Rebuild(Collider c)
    {
        Detach(c);
        c.S.Spare.Clear();
        c.S.SpareValid = false;
        if (c.IsActiveAndEnabled) MarkDirty(c);
    }

    private void MarkDirty(Collider c)
    {
        var s = c.S;
        if (s.Dirty) return;
        s.Dirty = true;
        _dirty.Add(c);
    }

    /// <summary>Attaches colliders enabled since the last step to their bodies (or to static bodies of their own).</summary>
    internal void Flush()
    {
        if (_dirty.Count == 0 && !_massDirty) return;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.S.Dirty = false;
            if (c.IsActiveAndEnabled && !c.S.Attached) Attach(c);
        }
        _dirty.Clear();
        _massDirty = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.S.MassDirty) rb.UpdateMass();
        }
    }

    private static RigidBody? FindBody(Collider c)
    {
        for (var o = c.Owner; o is not null; o = o.Parent)
        {
            var list = o.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RigidBody rb && rb.IsActiveAndEnabled && rb.S.Body is not null) return rb;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        var s = c.S;
        var rb = FindBody(c);
        if (rb is not null && !c.HasVolume && !rb.IsKinematic)
        {
            // Triangle shapes have no mass; on a moving body they would make it fall through the ground.
            Platform.Log.Warning($"{c.GetType().Name} on '{c.Owner.Name}' is static scenery and is left out of the body on '{rb.Owner.Name}'.");
            return;
        }
        var t = c.Transform;
        _scratchShapes.Clear();
        JBody jb;
        if (rb is not null)
        {
            jb = rb.S.Body!;
            var bt = rb.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            Vector3 offset = Vector3.Transform(t.Position - bt.Position, inv);
            Quaternion rot = Quaternion.Normalize(inv * t.Rotation);
            TakeShapes(c, offset, rot, t.LossyScale);
            s.AttachedBody = rb;
            rb.S.Colliders.Add(c);
            rb.S.MassDirty = true;
            _massDirty = true;
        }
        else
        {
            jb = CreateStaticBody(t.Position, t.Rotation);
            TakeShapes(c, Vector3.Zero, Quaternion.Identity, t.LossyScale);
            s.StaticBody = jb;
            s.StaticScale = t.LossyScale;
            s.SyncedVersion = t.Version;
            s.StaticIndex = _staticColliders.Count;
            _staticColliders.Add(c);
        }
        long library = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < _scratchShapes.Count; i++) jb.AddShape(_scratchShapes[i], MassInertiaUpdateMode.Preserve);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - library;
        for (int i = 0; i < _scratchShapes.Count; i++)
        {
            var shape = _scratchShapes[i];
            _shapeOwners[shape.ShapeId] = c;
            s.Shapes.Add(shape);
        }
        _scratchShapes.Clear();
        s.Attached = true;
    }

    /// <summary>A body for static scenery, asleep before it gets its shapes.</summary>
    /// <remarks>
    /// Jitter2 creates every body awake and puts a static one to sleep only in its deactivation
    /// pass, which is off here (AllowDeactivation = false). An awake body's shapes are active
    /// proxies of the broad phase: every step recomputes and rechecks the bounds of each one, a
    /// cost per terrain triangle although nothing moves. Asleep, its shapes are added as inactive
    /// proxies; bodies moving near them still find them, and moving the static body by code
    /// reinserts its shapes and wakes what touches it.
    /// </remarks>
    private JBody CreateStaticBody(Vector3 position, Quaternion rotation)
    {
        var w = J;
        long library = GC.GetAllocatedBytesForCurrentThread();
        var jb = TakeBody();
        jb.MotionType = MotionType.Static;
        jb.Position = position;
        jb.Orientation = rotation;
        w.ForceSleepIsland(jb.Island);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - library;
        return jb;
    }

    private void Detach(Collider c)
    {
        var s = c.S;
        if (!s.Attached) return;
        s.Attached = false;
        DropPairs(c);
        var shapes = s.Shapes;
        if (s.StaticBody is { } sb)
        {
            long library = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < shapes.Count; i++) sb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
            ParkBody(sb);
            LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - library;
            for (int i = 0; i < shapes.Count; i++) _shapeOwners.Remove(shapes[i].ShapeId);
            s.StaticBody = null;
            int i2 = s.StaticIndex;
            int last = _staticColliders.Count - 1;
            if (i2 >= 0 && i2 <= last && _staticColliders[i2] == c)
            {
                _staticColliders[i2] = _staticColliders[last];
                _staticColliders[i2].S.StaticIndex = i2;
                _staticColliders.RemoveAt(last);
            }
            s.StaticIndex = -1;
        }
        else if (s.AttachedBody is { } rb)
        {
            var jb = rb.S.Body;
            long library = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < shapes.Count; i++) jb?.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
            LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - library;
            for (int i = 0; i < shapes.Count; i++) _shapeOwners.Remove(shapes[i].ShapeId);
            rb.S.Colliders.Remove(c);
            rb.S.MassDirty = true;
            _massDirty = true;
            s.AttachedBody = null;
        }
        // The lists change places rather than copy: a collider that is being destroyed costs nothing here.
        s.Spare.Clear();
        s.Shapes = s.Spare;
        s.Spare = shapes;
        s.SpareValid = shapes.Count > 0;
    }

    // The collider's own shapes of its last attachment when they were built for this placing, or new ones.
    private void TakeShapes(Collider c, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var s = c.S;
        if (s.SpareValid && s.ShapeOffset == offset && s.ShapeRotation == rotation && s.ShapeScale == scale)
            _scratchShapes.AddRange(s.Spare);
        else
            c.BuildShapes(_scratchShapes, offset, rotation, scale);
        s.Spare.Clear();
        s.SpareValid = false;
        s.ShapeOffset = offset;
        s.ShapeRotation = rotation;
        s.ShapeScale = scale;
    }

    private JBody TakeBody()
    {
        if (!_spareBodies.TryPop(out var jb)) return J.CreateRigidBody();
        jb.SetActivationState(true);
        return jb;
    }

    // The body's shapes are already off it; still and static, it touches nothing until taken again.
    private void ParkBody(JBody jb)
    {
        if (_spareBodies.Count >= MaxSpareBodies)
        {
            _world!.Remove(jb);
            return;
        }
        jb.Tag = null!;
        if (jb.MotionType != MotionType.Static)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            jb.MotionType = MotionType.Static;
        }
        _world!.ForceSleepIsland(jb.Island);
        _spareBodies.Push(jb);
    }

    internal Collider? ColliderOf(ulong shapeId) => _shapeOwners.TryGetValue(shapeId, out var c) ? c : null;
}
