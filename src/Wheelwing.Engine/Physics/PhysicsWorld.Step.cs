using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;

namespace Wheelwing.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly World.WorldStep _applyGravity;
    private int _stepIndex;

    /// <summary>Managed bytes allocated inside Jitter2's own step and body and shape calls so far (benchmarks and tests tell ours from the library's).</summary>
    internal long LibraryAllocatedBytes { get; private set; }

    /// <summary>Adds bytes that a Jitter2 call made outside the world's own methods allocated.</summary>
    internal void CountLibraryBytes(long bytes) => LibraryAllocatedBytes += bytes;

    // Jitter2 turns its own gravity into a velocity change for the following step, so a body
    // would start falling one step late; adding it here at each substep takes effect at once.
    private void ApplyGravity(TimeStep ts)
    {
        JVector dv = _gravity * ts.SubstepDt;
        if (dv.LengthSquared() == 0f) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.UseGravity || rb.IsKinematic) continue;
            rb.S.Body!.Data.Velocity += dv;
        }
    }

    private void StepCore(float dt)
    {
        if (_world is null && _dirty.Count == 0) return; // nothing was ever simulated
        var w = J;
        Flush();

        // Jitter2 finds contacts once per call to World.Step and then solves and integrates in
        // SubstepCount equal substeps. The game's step stays 0.02 s (the flight model counts its
        // angles per step); cutting it into substeps of at most 1/100 s keeps the solver at the
        // rate Jitter2's authors advise, while contacts and reports stay once per game step.
        int substeps = System.Math.Max(1, (int)MathF.Ceiling(dt / MaxSubstep - 1e-4f));
        if (w.SubstepCount != substeps) w.SubstepCount = substeps;

        PrepareBodies(dt);
        SyncStatics();
        _stepIndex++;
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(dt, multiThread: false);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        ReadBackBodies();
        CollectContacts();
        Dispatch();
    }

    /// <summary>Follows moves made by code, then applies this step's forces and drag.</summary>
    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var s = rb.S;
            var jb = s.Body!;
            if (rb.Transform.Version != s.SyncedVersion) rb.SyncFromTransform();
            else
            {
                s.PrevPosition = s.CurPosition;
                s.PrevRotation = s.CurRotation;
            }
            if (!rb.IsKinematic)
            {
                bool pushed = s.PendingVelocity != Vector3.Zero || s.PendingAngular != Vector3.Zero;
                float ld = rb.LinearDrag, ad = rb.AngularDrag;
                if (pushed || ld > 0f || ad > 0f)
                {
                    Vector3 v = (Vector3)jb.Velocity + s.PendingVelocity;
                    Vector3 av = (Vector3)jb.AngularVelocity + s.PendingAngular;
                    if (ld > 0f) v *= 1f / (1f + ld * dt);
                    if (ad > 0f) av *= 1f / (1f + ad * dt);
                    jb.Velocity = v;
                    jb.AngularVelocity = av;
                }
            }
            s.PendingVelocity = Vector3.Zero;
            s.PendingAngular = Vector3.Zero;
            s.StepVelocity = jb.Velocity;
            s.StepAngular = jb.AngularVelocity;
        }
    }

    /// <summary>Static colliders whose objects were moved by code follow them.</summary>
    private void SyncStatics()
    {
        bool rescaled = false;
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            var c = _staticColliders[i];
            var s = c.S;
            var t = c.Transform;
            if (t.Version == s.SyncedVersion) continue;
            if (t.LossyScale != s.StaticScale)
            {
                _scratchColliders.Add(c);
                rescaled = true;
                continue;
            }
            var jb = s.StaticBody!;
            jb.Position = t.Position;
            jb.Orientation = t.Rotation;
            s.SyncedVersion = t.Version;
        }
        if (!rescaled) return;
        for (int i = 0; i < _scratchColliders.Count; i++) Rebuild(_scratchColliders[i]);
        _scratchColliders.Clear();
        Flush();
    }

    /// <summary>Objects follow their bodies.</summary>
    private void ReadBackBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var s = rb.S;
            var jb = s.Body!;
            Vector3 p = jb.Position;
            JQuaternion jq = jb.Orientation;
            Quaternion q = jq;
            s.CurPosition = p;
            s.CurRotation = q;
            if (p == s.PrevPosition && q == s.PrevRotation) continue;
            var t = rb.Transform;
            t.SetPositionAndRotation(p, q);
            s.SyncedVersion = t.Version;
        }
    }
}
