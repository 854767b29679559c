using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wheelwing.Engine.Physics;

/// <summary>Builds Jitter2 triangle shapes for static scenery meshes.</summary>
internal static class TriangleShapes
{
    /// <summary>Front faces have the normal (b − a) × (c − a); rays and contacts from behind pass through.</summary>
    public static void Build(List<RigidBodyShape> into, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices,
        Vector3 center, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (vertices.Length < 3 || indices.Length < 3) return;
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            placed[i] = offset + Vector3.Transform((vertices[i] + center) * scale, rotation);
        int n = indices.Length - indices.Length % 3;
        var mesh = new TriangleMesh(placed, indices[..n], ignoreDegenerated: true);
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new TriangleShape(mesh, i));
    }
}
