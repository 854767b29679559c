using System.Numerics;

namespace Wheelwing.Engine.Rendering;

/// <summary>
/// Triangles in the game's space (x right, y up, z forward). Each triangle (a, b, c) is wound so that
/// cross(b − a, c − a) points out of the surface. Set the arrays, then call <see cref="MarkChanged"/> when editing later.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || (colors is not null && colors.Length != vertices.Length))
            throw new ArgumentException("Every vertex needs a normal and a texture coordinate (and a colour when colours are given).");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes.", nameof(indices));
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        RecalculateBounds();
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    /// <summary>Per-vertex colours multiplied with the material colour; null means white.</summary>
    public Color[]? Colors { get; }

    public int[] Indices { get; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// A stand-in of the same shape with fewer triangles, drawn instead of this mesh far from the camera (null: none).
    /// </summary>
    public Mesh? Coarse { get; set; }

    /// <summary>Bumped on every change, so the host uploads the mesh again.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        Vector3 min = Vertices[0], max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }
}
