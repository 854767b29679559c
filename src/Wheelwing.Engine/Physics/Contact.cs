using System.Numerics;
using Wheelwing.Engine.Objects;

namespace Wheelwing.Engine.Physics;

/// <summary>
/// What a collision callback is told about a contact, seen from the receiving side. The engine
/// reuses it for the same pair in later steps: read it during the callback, copy what you keep.
/// </summary>
public sealed class Contact
{
    /// <summary>The other collider's object.</summary>
    public SceneObject Other { get; internal set; } = null!;

    public Collider OtherCollider { get; internal set; } = null!;

    /// <summary>The body the other collider belongs to; null for static scenery.</summary>
    public RigidBody? OtherBody { get; internal set; }

    public string OtherTag => Other.Tag;

    /// <summary>The receiving side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>Contact points in world space.</summary>
    public List<Vector3> Points { get; } = [];

    /// <summary>This side's velocity minus the other side's, at the start of the step, in units per second.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Unit normal pointing from the other collider toward this side.</summary>
    public Vector3 Normal { get; internal set; }
}
