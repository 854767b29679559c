using System.Numerics;
using Wheelwing.Engine.Objects;

namespace Wheelwing.Engine.Physics;

/// <summary>What a collision callback is told about the other side of a contact.</summary>
public sealed class Contact
{
    public SceneObject Other { get; internal set; } = null!;

    public Collider OtherCollider { get; internal set; } = null!;

    public string OtherTag => Other.Tag;

    public List<Vector3> Points { get; } = [];

    public Vector3 RelativeVelocity { get; internal set; }

    public Vector3 Normal { get; internal set; }
}
