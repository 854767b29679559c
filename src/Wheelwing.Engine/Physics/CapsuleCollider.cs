using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wheelwing.Engine.Physics;

/// <summary>
/// A capsule along the object's y axis: <see cref="Height"/> is the whole length, end caps included
/// (never less than the diameter).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; Changed(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        Vector3 a = Vector3.Abs(scale);
        float r = Positive(_radius * MathF.Max(a.X, a.Z));
        float h = _height * a.Y;
        float cylinder = MathF.Max(0f, h - 2f * r);
        AddPlaced(into, new CapsuleShape(r, cylinder), Center, offset, rotation, scale);
    }
}
