using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wheelwing.Engine.Physics;

/// <summary>
/// Static scenery made of triangles (object axes; three indices per triangle). A triangle's front
/// face has the normal (b − a) × (c − a); it is solid from the front only. Call
/// <see cref="Rebuild"/> after editing the arrays of an enabled collider.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] Vertices = [];

    public int[] Indices = [];

    internal override bool HasVolume => false;

    public void Rebuild() => Changed();

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale) =>
        TriangleShapes.Build(into, Vertices, Indices, Center, offset, rotation, scale);
}
