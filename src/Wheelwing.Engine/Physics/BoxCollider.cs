/*
 * Builds a box shape from the size and the object's scale; a new size goes through Changed, which
 * rebuilds an enabled collider.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wheelwing.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; Changed(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        // A mirrored scale still gives positive edges: 2 × -3 becomes 6, and a zero edge becomes
        // 0.0001.
        Vector3 s = Vector3.Abs(_size * scale);
        AddPlaced(into, new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z)), Center, offset, rotation, scale);
    }
}
