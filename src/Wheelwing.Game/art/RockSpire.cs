using System.Numerics;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Game.Art;

/// <summary>Weathered rock spires in a unit box (foot at y = -0.5, top at +0.5), in four shapes picked by a number.</summary>
public static class RockSpire
{
    // A spire's outline from its foot to its top (height, then radius in a unit box): a wide foot, a waisted column,
    // a ledge where a harder layer stands out, a narrower crown.
    private static readonly Vector2[] SpireProfile = [new(-0.5f, 0.56f), new(-0.3f, 0.47f), new(0.05f, 0.4f), new(0.3f, 0.44f), new(0.36f, 0.5f), new(0.42f, 0.36f), new(0.5f, 0.33f)];
    private static readonly (Mesh Side, Mesh Top)?[] Shapes = new (Mesh, Mesh)?[4];

    /// <summary>The spire's flanks (rock).</summary>
    public static Mesh Side(int n) => Shape(n).Side;

    /// <summary>Its flat top (a lighter cap rock).</summary>
    public static Mesh Top(int n) => Shape(n).Top;

    private static (Mesh Side, Mesh Top) Shape(int n)
    {
        int k = (int)((uint)n % (uint)Shapes.Length);
        return Shapes[k] ??= Build(k);
    }

    // Flat-faced rock: seven sides, each corner pushed in or out a little, each face lit as one plane.
    private static (Mesh Side, Mesh Top) Build(int variant)
    {
        const int corners = 7;
        var rnd = new Random(977 + variant * 131);
        int rings = SpireProfile.Length;
        var ring = new Vector3[rings, corners];
        for (int r = 0; r < rings; r++)
        {
            var drift = new Vector2((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f) * 0.06f * r / rings;
            for (int c = 0; c < corners; c++)
            {
                float a = (c + 0.3f * ((float)rnd.NextDouble() - 0.5f)) / corners * MathF.Tau;
                float radius = SpireProfile[r].Y * (0.82f + 0.3f * (float)rnd.NextDouble());
                ring[r, c] = new Vector3(MathF.Cos(a) * radius + drift.X, SpireProfile[r].X, MathF.Sin(a) * radius + drift.Y);
            }
        }
        // Far away the ledges need not show: a stand-in from the foot, the waist and the top.
        var side = Sides(ring, [0, 1, 2, 3, 4, 5, 6], "Spire");
        side.Coarse = Sides(ring, [0, 2, 6], "Spire");
        var top = new MeshBuilder();
        int centre = top.Vertex(new Vector3(0f, 0.5f, 0f), Vector3.UnitY, new Vector2(0.5f, 0.5f));
        int first = top.VertexCount;
        for (int c = 0; c < corners; c++)
        {
            var p = ring[rings - 1, c];
            top.Vertex(p, Vector3.UnitY, new Vector2(p.X + 0.5f, p.Z + 0.5f));
        }
        for (int c = 0; c < corners; c++) top.Triangle(centre, first + c, first + (c + 1) % corners);
        return (side, top.Build("SpireTop"));
    }

    private static Mesh Sides(Vector3[,] ring, ReadOnlySpan<int> rows, string name)
    {
        int corners = ring.GetLength(1);
        var side = new MeshBuilder();
        for (int k = 0; k + 1 < rows.Length; k++)
        {
            int r = rows[k], r1 = rows[k + 1];
            for (int c = 0; c < corners; c++)
            {
                int c1 = (c + 1) % corners;
                Vector3 p0 = ring[r, c], p1 = ring[r, c1], p2 = ring[r1, c1], p3 = ring[r1, c];
                var normal = Vector3.Normalize(Vector3.Cross(p2 - p0, p1 - p3));
                float u0 = c / (float)corners, u1 = (c + 1) / (float)corners;
                side.Quad(
                    side.Vertex(p0, normal, new Vector2(u0, p0.Y + 0.5f)),
                    side.Vertex(p1, normal, new Vector2(u1, p1.Y + 0.5f)),
                    side.Vertex(p2, normal, new Vector2(u1, p2.Y + 0.5f)),
                    side.Vertex(p3, normal, new Vector2(u0, p3.Y + 0.5f)));
            }
        }
        return side.Build(name);
    }
}
