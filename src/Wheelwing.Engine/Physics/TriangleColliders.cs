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
        for (int i = 0; i < count; i++) into.Add(new SceneryTriangle(mesh, i));
    }
}

/// <summary>
/// A mesh triangle whose ray test counts its edges as inside: Jitter2's own test lets a ray
/// that meets a shared edge exactly (a vertical ray on a grid line of flat ground) miss both
/// neighbours. Rays from behind still pass.
/// </summary>
internal sealed class SceneryTriangle(TriangleMesh mesh, int index) : TriangleShape(mesh, index)
{
    private const float EdgeTolerance = 1e-5f;

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly var tri = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        Vector3 a = vertices[tri.IndexA], b = vertices[tri.IndexB], c = vertices[tri.IndexC];
        Vector3 d = direction;
        Vector3 e1 = b - a, e2 = c - a;
        Vector3 n = Vector3.Cross(e1, e2);
        float facing = -Vector3.Dot(d, n);
        if (!(facing > 0f)) return false;
        Vector3 ao = (Vector3)origin - a;
        float t = Vector3.Dot(ao, n) / facing;
        if (t < 0f) return false;
        Vector3 p = ao + d * t;
        float d00 = Vector3.Dot(e1, e1), d01 = Vector3.Dot(e1, e2), d11 = Vector3.Dot(e2, e2);
        float d20 = Vector3.Dot(p, e1), d21 = Vector3.Dot(p, e2);
        float den = d00 * d11 - d01 * d01;
        if (!(den > 0f)) return false;
        float v = (d11 * d20 - d01 * d21) / den;
        float w = (d00 * d21 - d01 * d20) / den;
        if (v < -EdgeTolerance || w < -EdgeTolerance || v + w > 1f + EdgeTolerance) return false;
        normal = Vector3.Normalize(n);
        lambda = t;
        return true;
    }
}
