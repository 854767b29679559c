/*
 * Gathers mesh data in parallel lists, where one index names the same vertex in positions,
 * normals, texture coordinates and colours. Vertex returns that index for use in Triangle or Quad,
 * and Append copies in a whole mesh with its indices shifted. Build copies the lists into a new
 * Mesh and settles the winding there.
 */
using System.Numerics;

namespace Wheelwing.Engine.Rendering;

/// <summary>Collects vertices and triangles; <see cref="Build"/> turns every triangle to face along its vertices' normals.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = [];
    private readonly List<Vector3> _n = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<Color> _c = [];
    private readonly List<int> _i = [];
    /// <summary>
    /// Set by the first coloured vertex; Build then hands over colours for the whole mesh, white
    /// where none was given.
    /// </summary>
    private bool _hasColors;

    public int VertexCount => _v.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _v.Add(position);
        _n.Add(normal);
        _uv.Add(uv);
        _c.Add(Color.White);
        return _v.Count - 1;
    }

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _hasColors = true;
        int i = Vertex(position, normal, uv);
        _c[i] = color;
        return i;
    }

    /// <summary>
    /// The indices are not checked here; one that Vertex never returned makes Build throw.
    /// </summary>
    public void Triangle(int a, int b, int c)
    {
        _i.Add(a);
        _i.Add(b);
        _i.Add(c);
    }

    /// <summary>Two triangles over a quad a-b-c-d (in order around it).</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Adds another mesh transformed by a matrix (row vectors), keeping its normals pointing out.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color tint) => Append(mesh, transform, (Color?)tint);

    /// <summary>Adds another mesh transformed by a matrix, with its own vertex colours if it has any (none otherwise).</summary>
    public void Append(Mesh mesh, Matrix4x4 transform) => Append(mesh, transform, null);

    private void Append(Mesh mesh, Matrix4x4 transform, Color? tint)
    {
        int baseIndex = _v.Count;
        Matrix4x4.Invert(transform, out var inv);
        // The inverse transpose keeps normals at right angles to a stretched surface, where the
        // plain matrix would tilt them. It needs an invertible transform.
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            // A zero normal stays zero, since normalizing it would give NaN.
            if (n.LengthSquared() > 0f) n = Vector3.Normalize(n);
            var p = Vector3.Transform(mesh.Vertices[i], transform);
            if (tint is { } t) Vertex(p, n, mesh.Uvs[i], mesh.Colors is { } cs ? cs[i] * t : t);
            else if (mesh.Colors is { } own) Vertex(p, n, mesh.Uvs[i], own[i]);
            else Vertex(p, n, mesh.Uvs[i]);
        }
        // A mirroring matrix, such as a scale of (-1, 1, 1), reverses the winding, so two corners
        // are swapped back. Build cannot do this for triangles whose normals sum to zero.
        bool mirrored = transform.GetDeterminant() < 0f;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            if (mirrored) Triangle(baseIndex + idx[i], baseIndex + idx[i + 2], baseIndex + idx[i + 1]);
            else Triangle(baseIndex + idx[i], baseIndex + idx[i + 1], baseIndex + idx[i + 2]);
        }
    }

    public Mesh Build(string name)
    {
        var v = _v.ToArray();
        var n = _n.ToArray();
        var idx = _i.ToArray();
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 avg = n[idx[t]] + n[idx[t + 1]] + n[idx[t + 2]];
            // Corners (0,0,0), (1,0,0), (0,1,0) give a face of (0,0,1); with three normals of
            // (0,0,-1) the dot product is -3, so the last two corners swap. At exactly zero the
            // order stays as given.
            if (Vector3.Dot(face, avg) < 0f) (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
        }
        return new Mesh(name, v, n, _uv.ToArray(), idx, _hasColors ? _c.ToArray() : null);
    }
}
