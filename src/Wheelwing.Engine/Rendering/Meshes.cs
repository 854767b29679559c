using System.Numerics;

namespace Wheelwing.Engine.Rendering;

/// <summary>
/// Procedural meshes, centred on the origin unless said otherwise. The unit shapes are shared and kept low in
/// triangles: a software renderer draws about three million triangles a second, so scenery should be frugal.
/// </summary>
public static class Meshes
{
    private static Mesh? _cube, _sphere, _cylinder, _capsule, _cone, _plane, _ring;

    /// <summary>A 1 × 1 × 1 box.</summary>
    public static Mesh UnitCube => _cube ??= Box(Vector3.One);

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh UnitSphere => _sphere ??= WithCoarse(SphereMesh(0.5f, 16, 10), SphereMesh(0.5f, 8, 6));

    /// <summary>A cylinder of diameter 1 and height 1 along y.</summary>
    public static Mesh UnitCylinder => _cylinder ??= WithCoarse(Frustum("Cylinder", 0.5f, 0.5f, 1f, 12), Frustum("Cylinder", 0.5f, 0.5f, 1f, 7));

    /// <summary>A capsule of diameter 1 and height 2 along y.</summary>
    public static Mesh UnitCapsule => _capsule ??= WithCoarse(CapsuleMesh(0.5f, 2f, 12, 4), CapsuleMesh(0.5f, 2f, 6, 2));

    /// <summary>A cone of base diameter 1 and height 1, apex up.</summary>
    public static Mesh UnitCone => _cone ??= WithCoarse(Frustum("Cone", 0.5f, 0f, 1f, 12), Frustum("Cone", 0.5f, 0f, 1f, 8));

    /// <summary>A 10 × 10 plane on x and z, facing up.</summary>
    public static Mesh UnitPlane => _plane ??= Plane(10f, 10f);

    /// <summary>A ring of radius 1 and tube radius 0.1 around the z axis (fly through it along z).</summary>
    public static Mesh UnitRing => _ring ??= WithCoarse(TorusMesh(1f, 0.1f, 32, 8), TorusMesh(1f, 0.1f, 12, 4));

    /// <summary>
    /// Makes every shared unit shape that is not made yet. A scene calls it while it loads, so no frame of play pays
    /// for a shape's first use (an effect switched on at a take-off).
    /// </summary>
    public static void MakeUnitShapes()
    {
        Mesh[] all = [UnitCube, UnitSphere, UnitCylinder, UnitCapsule, UnitCone, UnitPlane, UnitRing];
        GC.KeepAlive(all);
    }

    /// <summary>Gives <paramref name="mesh"/> its stand-in for distant drawing (for shapes whose sides are chosen by hand).</summary>
    public static Mesh WithCoarse(Mesh mesh, Mesh coarse)
    {
        mesh.Coarse = coarse;
        return mesh;
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        Vector3 h = size * 0.5f;
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return b.Build("Box");
    }

    private static void Face(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v, Vector3 h)
    {
        Vector3 c = n * h;
        Vector3 du = u * h, dv = v * h;
        int a = b.Vertex(c - du - dv, n, new Vector2(0, 1));
        int bb = b.Vertex(c + du - dv, n, new Vector2(1, 1));
        int cc = b.Vertex(c + du + dv, n, new Vector2(1, 0));
        int d = b.Vertex(c - du + dv, n, new Vector2(0, 0));
        b.Quad(a, bb, cc, d);
    }

    /// <summary>A sphere; one of 12 or more segments carries a stand-in of half as many for distant drawing.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 14)
    {
        var mesh = SphereMesh(radius, segments, rings);
        if (segments >= 12) mesh.Coarse = SphereMesh(radius, segments / 2, System.Math.Max(4, rings / 2));
        return mesh;
    }

    private static Mesh SphereMesh(float radius, int segments, int rings)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float th = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Vertex(n * radius, n, new Vector2(u, v));
            }
        }
        Grid(b, 0, segments + 1, rings);
        return b.Build("Sphere");
    }

    // Quads between consecutive rows of a (columns × rows+1) vertex grid.
    private static void Grid(MeshBuilder b, int start, int columns, int rows)
    {
        for (int r = 0; r < rows; r++)
        {
            for (int s = 0; s < columns - 1; s++)
            {
                int i0 = start + r * columns + s;
                int i1 = i0 + 1;
                int i2 = i0 + columns + 1;
                int i3 = i0 + columns;
                b.Quad(i0, i1, i2, i3);
            }
        }
    }

    /// <summary>A cylinder along y; one of 12 or more segments carries a stand-in of half as many for distant drawing.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 20) =>
        Coarsened(Frustum("Cylinder", radius, radius, height, segments), segments, s => Frustum("Cylinder", radius, radius, height, s));

    /// <summary>A cone with its base at y = −height/2 and its apex at +height/2 (with a stand-in as a cylinder has).</summary>
    public static Mesh Cone(float radius, float height, int segments = 20) =>
        Coarsened(Frustum("Cone", radius, 0f, height, segments), segments, s => Frustum("Cone", radius, 0f, height, s));

    private static Mesh Coarsened(Mesh mesh, int segments, Func<int, Mesh> build)
    {
        if (segments >= 12) mesh.Coarse = build(segments / 2);
        return mesh;
    }

    private static Mesh Frustum(string name, float r0, float r1, float height, int segments)
    {
        var b = new MeshBuilder();
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        float slope = (r0 - r1) / height;
        for (int row = 0; row < 2; row++)
        {
            float y = row == 0 ? y0 : y1;
            float r = row == 0 ? r0 : r1;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float th = u * MathF.Tau;
                var dir = new Vector3(MathF.Cos(th), 0f, MathF.Sin(th));
                var n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
                b.Vertex(dir * r + new Vector3(0, y, 0), n, new Vector2(u, 1 - row));
            }
        }
        if (r1 > 0f) Grid(b, 0, segments + 1, 1);
        else
        {
            // A cone's side meets at the apex: one triangle per segment, not a quad with a degenerate half.
            for (int s = 0; s < segments; s++) b.Triangle(s, s + 1, s + segments + 2);
        }
        Cap(b, y0, r0, -1f, segments);
        if (r1 > 0f) Cap(b, y1, r1, 1f, segments);
        return b.Build(name);
    }

    private static void Cap(MeshBuilder b, float y, float r, float side, int segments)
    {
        var n = new Vector3(0, side, 0);
        int c = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float th = s / (float)segments * MathF.Tau;
            b.Vertex(new Vector3(MathF.Cos(th) * r, y, MathF.Sin(th) * r), n, new Vector2(0.5f + MathF.Cos(th) * 0.5f, 0.5f + MathF.Sin(th) * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.Triangle(c, first + s, first + s + 1);
    }

    /// <summary>A capsule along y: <paramref name="height"/> from end to end, including the round ends.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 20, int capRings = 6)
    {
        var mesh = CapsuleMesh(radius, height, segments, capRings);
        if (segments >= 12) mesh.Coarse = CapsuleMesh(radius, height, segments / 2, System.Math.Max(2, capRings / 2));
        return mesh;
    }

    private static Mesh CapsuleMesh(float radius, float height, int segments, int capRings)
    {
        var b = new MeshBuilder();
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rows = capRings * 2 + 1;
        for (int r = 0; r <= rows; r++)
        {
            // Top hemisphere rings, then the bottom ones; the straight part joins the two middle rings.
            int k = r <= capRings ? r : r - 1;
            float phi = k / (float)(capRings * 2) * MathF.PI;
            float yOff = r <= capRings ? half : -half;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float th = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Vertex(n * radius + new Vector3(0, yOff, 0), n, new Vector2(u, r / (float)rows));
            }
        }
        Grid(b, 0, segments + 1, rows);
        return b.Build("Capsule");
    }

    /// <summary>A flat rectangle on x and z, facing +y, split into <paramref name="subdivisions"/>² cells.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1)
    {
        var b = new MeshBuilder();
        int n = System.Math.Max(1, subdivisions);
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
            {
                float u = x / (float)n, v = z / (float)n;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u * width / 10f, v * depth / 10f));
            }
        }
        Grid(b, 0, n + 1, n);
        return b.Build("Plane");
    }

    /// <summary>A ring around the z axis: <paramref name="radius"/> to the tube's centre, <paramref name="tube"/> the tube's radius.</summary>
    /// <remarks>One of 16 or more segments carries a stand-in of half as many for distant drawing.</remarks>
    public static Mesh Torus(float radius, float tube, int segments = 32, int sides = 10)
    {
        var mesh = TorusMesh(radius, tube, segments, sides);
        if (segments >= 16) mesh.Coarse = TorusMesh(radius, tube, segments / 2, System.Math.Max(4, sides / 2));
        return mesh;
    }

    private static Mesh TorusMesh(float radius, float tube, int segments, int sides)
    {
        var b = new MeshBuilder();
        for (int i = 0; i <= segments; i++)
        {
            float u = i / (float)segments;
            float a = u * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            for (int j = 0; j <= sides; j++)
            {
                float v = j / (float)sides;
                float t = v * MathF.Tau;
                var n = dir * MathF.Cos(t) + Vector3.UnitZ * MathF.Sin(t);
                b.Vertex(dir * radius + n * tube, n, new Vector2(u * 4f, v));
            }
        }
        Grid(b, 0, sides + 1, segments);
        return b.Build("Torus");
    }

    /// <summary>
    /// Ground from a height function of local (x, z): <paramref name="cells"/> × <paramref name="cells"/> squares over
    /// <paramref name="sizeX"/> × <paramref name="sizeZ"/>, from the origin toward +x and +z (as the terrain collider).
    /// <paramref name="color"/> colours vertices by height and slope (0 flat .. 1 vertical).
    /// </summary>
    public static Mesh Terrain(Func<float, float, float> height, float sizeX, float sizeZ, int cells, Func<float, float, Color>? color = null)
    {
        var b = new MeshBuilder();
        int n = System.Math.Max(1, cells);
        float dx = sizeX / n, dz = sizeZ / n;
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
            {
                float px = x * dx, pz = z * dz;
                float y = height(px, pz);
                float hl = height(px - dx, pz), hr = height(px + dx, pz);
                float hd = height(px, pz - dz), hu = height(px, pz + dz);
                var normal = Vector3.Normalize(new Vector3((hl - hr) / (2 * dx), 1f, (hd - hu) / (2 * dz)));
                var uv = new Vector2(px / 8f, pz / 8f);
                var p = new Vector3(px, y, pz);
                if (color is null) b.Vertex(p, normal, uv);
                else b.Vertex(p, normal, uv, color(y, 1f - normal.Y));
            }
        }
        Grid(b, 0, n + 1, n);
        return b.Build("Terrain");
    }
}
