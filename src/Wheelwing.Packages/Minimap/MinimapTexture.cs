using System.Numerics;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Packages.Minimap;

/// <summary>Paints the map's picture once, from above: ground colours, then lines such as the riding track.</summary>
public static class MinimapTexture
{
    /// <summary>A square picture of the area from <paramref name="min"/> to <paramref name="max"/> (x, z), north (+z) up.</summary>
    public static Texture Render(string name, int size, Vector2 min, Vector2 max, Func<float, float, Color> colourAt)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            float z = max.Y - (y + 0.5f) / size * (max.Y - min.Y);
            for (int x = 0; x < size; x++)
            {
                float wx = min.X + (x + 0.5f) / size * (max.X - min.X);
                Put(px, size, x, y, colourAt(wx, z));
            }
        }
        return new Texture(name, size, size, px) { Smooth = true };
    }

    /// <summary>Draws a polyline of world points onto a picture made by <see cref="Render"/>.</summary>
    public static void Line(Texture tex, Vector2 min, Vector2 max, IReadOnlyList<Vector3> points, Color colour, float widthPixels)
    {
        if (tex.Pixels is not { } px || points.Count < 2) return;
        int size = tex.Width;
        for (int i = 1; i < points.Count; i++)
        {
            var a = ToPixel(points[i - 1], size, min, max);
            var b = ToPixel(points[i], size, min, max);
            int steps = (int)MathF.Ceiling(Vector2.Distance(a, b)) + 1;
            for (int s = 0; s <= steps; s++)
                Dot(px, size, Vector2.Lerp(a, b, s / (float)steps), widthPixels * 0.5f, colour);
        }
        tex.MarkChanged();
    }

    /// <summary>A filled rectangle of world extent at a world place (pads, ramps).</summary>
    public static void Patch(Texture tex, Vector2 min, Vector2 max, Vector3 centre, float radius, Color colour)
    {
        if (tex.Pixels is not { } px) return;
        var c = ToPixel(centre, tex.Width, min, max);
        float r = radius / (max.X - min.X) * tex.Width;
        Dot(px, tex.Width, c, MathF.Max(r, 1.5f), colour);
        tex.MarkChanged();
    }

    private static Vector2 ToPixel(Vector3 p, int size, Vector2 min, Vector2 max) =>
        new((p.X - min.X) / (max.X - min.X) * size, (max.Y - p.Z) / (max.Y - min.Y) * size);

    private static void Dot(byte[] px, int size, Vector2 c, float r, Color colour)
    {
        int x0 = (int)(c.X - r), x1 = (int)(c.X + r), y0 = (int)(c.Y - r), y1 = (int)(c.Y + r);
        for (int y = Math.Max(0, y0); y <= Math.Min(size - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(size - 1, x1); x++)
                if ((x + 0.5f - c.X) * (x + 0.5f - c.X) + (y + 0.5f - c.Y) * (y + 0.5f - c.Y) <= r * r) Put(px, size, x, y, colour);
    }

    private static void Put(byte[] px, int size, int x, int y, Color c)
    {
        int i = (y * size + x) * 4;
        px[i] = Color.ToByte(c.R);
        px[i + 1] = Color.ToByte(c.G);
        px[i + 2] = Color.ToByte(c.B);
        px[i + 3] = 255;
    }
}
