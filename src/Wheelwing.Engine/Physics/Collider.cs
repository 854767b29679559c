using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Wheelwing.Engine.Objects;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wheelwing.Engine.Physics;

/// <summary>
/// A shape that collides or, as a trigger, reports entries. It belongs to the nearest
/// <see cref="RigidBody"/> on its object or up its parents; without one it is static scenery.
/// Disabling it (or its object) takes it out of the world.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports entries and does not push bodies apart.</summary>
    public bool IsTrigger;

    private Vector3 _center;
    private ColliderState? _state;

    /// <summary>The shape's centre in the object's own axes.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    /// <summary>The body this collider is part of, or null for static scenery.</summary>
    public RigidBody? AttachedBody => S.AttachedBody;

    /// <summary>Static scenery triangles have no volume and cannot be part of a moving body.</summary>
    internal virtual bool HasVolume => true;

    internal ColliderState S => _state is { } st && st.Owner == this ? st : _state = new ColliderState(this);

    internal int Id => S.Id;

    /// <summary>Adds this collider's shapes, placed in the body's frame (offset, rotation) with the object's scale.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale);

    protected override void OnCreated()
    {
        if (Owner.Runtime is { } rt) S.Id = rt.Physics.NewColliderId();
    }

    protected override void OnEnabled() => Owner.Runtime?.Physics.AddCollider(this);

    protected override void OnDisabled() => Owner.Runtime?.Physics.RemoveCollider(this);

    /// <summary>Rebuilds the shapes after a change of size.</summary>
    protected void Changed()
    {
        S.SpareValid = false;
        if (IsActiveAndEnabled) Owner.Runtime?.Physics.Rebuild(this);
    }

    /// <summary>Adds a convex shape centred at <paramref name="center"/> (object axes, before scale).</summary>
    protected static void AddPlaced(List<RigidBodyShape> into, RigidBodyShape shape, Vector3 center, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        Vector3 p = offset + Vector3.Transform(center * scale, rotation);
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!turned && p.LengthSquared() < 1e-12f)
        {
            into.Add(shape);
            return;
        }
        JMatrix m = turned ? JMatrix.CreateFromQuaternion(rotation) : JMatrix.Identity;
        JVector t = p;
        into.Add(new TransformedShape(shape, in t, in m));
    }

    protected static float Positive(float v) => v > 1e-4f ? v : 1e-4f;

    internal sealed class ColliderState(Collider owner)
    {
        public readonly Collider Owner = owner;
        public List<RigidBodyShape> Shapes = [];
        public int Id;
        public bool Dirty;
        public bool Attached;
        public RigidBody? AttachedBody;
        public JBody? StaticBody;
        public Vector3 StaticScale;
        public int StaticIndex = -1;
        public int SyncedVersion;
        // The shapes of the last attachment and the placing they were built for, taken again when it is unchanged.
        public List<RigidBodyShape> Spare = [];
        public bool SpareValid;
        public Vector3 ShapeOffset, ShapeScale;
        public Quaternion ShapeRotation;
    }
}
