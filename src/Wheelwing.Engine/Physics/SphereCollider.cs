using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wheelwing.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; scaled by the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        Vector3 a = Vector3.Abs(scale);
        float k = MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        AddPlaced(into, new SphereShape(Positive(_radius * k)), Center, offset, rotation, scale);
    }
}
