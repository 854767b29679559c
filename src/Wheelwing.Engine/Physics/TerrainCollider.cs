using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Wheelwing.Engine.Physics;

/// <summary>
/// Static ground from a height field: <see cref="SamplesX"/> × <see cref="SamplesZ"/> heights,
/// <see cref="CellSize"/> apart, from the object's origin (plus <see cref="Collider.Center"/>) toward
/// +x and +z. Heights come from <see cref="Heights"/> (row by row along x, rows along z) or, when
/// that is null, from <see cref="HeightFunction"/> (local x, z → y). Solid from above.
/// Call <see cref="Rebuild"/> after editing the heights of an enabled collider.
/// </summary>
public sealed class TerrainCollider : Collider
{
    public int SamplesX = 65;

    public int SamplesZ = 65;

    public float CellSize = 1f;

    public float[]? Heights;

    public Func<float, float, float>? HeightFunction;

    internal override bool HasVolume => false;

    public void Rebuild() => Changed();

    /// <summary>Height of the sample at column <paramref name="x"/>, row <paramref name="z"/>.</summary>
    public float SampleHeight(int x, int z)
    {
        if (Heights is { } h)
        {
            int i = z * SamplesX + x;
            return i >= 0 && i < h.Length ? h[i] : 0f;
        }
        return HeightFunction?.Invoke(x * CellSize, z * CellSize) ?? 0f;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        int nx = SamplesX, nz = SamplesZ;
        if (nx < 2 || nz < 2) return;
        var vertices = new Vector3[nx * nz];
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
                vertices[z * nx + x] = new Vector3(x * CellSize, SampleHeight(x, z), z * CellSize);
        var indices = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int z = 0; z < nz - 1; z++)
        {
            for (int x = 0; x < nx - 1; x++)
            {
                int a = z * nx + x, b = a + 1, c = a + nx, d = c + 1;
                // Wound so that the faces look up (+y).
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        }
        TriangleShapes.Build(into, vertices, indices, Center, offset, rotation, scale);
    }
}
