using Raylib_cs;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Desktop.Rendering;

/// <summary>
/// The textures behind materials' <see cref="Pattern"/>s, painted here in code on first use and kept for the run
/// (a handful of small tiling pictures). No mipmaps: the software rasteriser's level-of-detail work per pixel would
/// cost more than the look-up itself, so the shaders fade fine detail out with distance instead.
/// </summary>
internal sealed unsafe class PatternTextures : IDisposable
{
    public const int Size = 256;

    private readonly Dictionary<Pattern, Texture2D> _made = [];

    public Texture2D Get(Pattern p)
    {
        if (_made.TryGetValue(p, out var t)) return t;
        var px = Paint(p);
        fixed (byte* d = px)
        {
            var img = new Image { Data = d, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureWrap(t, Raylib_cs.TextureWrap.Repeat);
        // Detail is sampled point by point: the software rasteriser's bilinear filter costs about as much as the rest of
        // the ground's shading, and texels a few centimetres across hardly show their edges. Ripples and clouds are
        // broad and smooth, and filtered.
        Raylib.SetTextureFilter(t, p.Kind is PatternKind.Clouds or PatternKind.Water ? TextureFilter.Bilinear : TextureFilter.Point);
        _made[p] = t;
        return t;
    }

    /// <summary>The RGBA pixels of a pattern, top row first; every pattern tiles.</summary>
    public static byte[] Paint(Pattern p)
    {
        var px = new byte[Size * Size * 4];
        var n = new TileNoise(p.Seed * 131 + (int)p.Kind * 17 + 5);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                var (r, g, b) = p.Kind switch
                {
                    PatternKind.Ground => Ground(n, u, v),
                    PatternKind.Track => Track(n, u, v),
                    PatternKind.Water => Water(n, u, v),
                    PatternKind.Facade => Facade(n, u, v),
                    PatternKind.Rock => Same(Rock(n, u, v)),
                    PatternKind.Clouds => Clouds(n, u, v),
                    _ => Same(Foliage(n, u, v)),
                };
                int i = (y * Size + x) * 4;
                px[i] = Byte(r);
                px[i + 1] = Byte(g);
                px[i + 2] = Byte(b);
                px[i + 3] = 255;
            }
        }
        return px;
    }

    private static (float, float, float) Same(float v) => (v, v, v);

    private static byte Byte(float v) => (byte)System.Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // Values are centred on 0.5: the shader doubles them, so a surface keeps its colour on average.
    private static (float, float, float) Ground(TileNoise n, float u, float v)
    {
        // Grass: fine speckle, and short blades leaning one way.
        float speck = n.Fbm(u, v, 32, 3);
        float blades = n.Value(u * 3f + v / 3f, v, 96, 256);
        float grass = 0.5f + (speck - 0.5f) * 0.4f + (blades - 0.5f) * 0.3f;
        return (grass, Rock(n, u, v), 0.5f + (n.Fbm(u, v, 4, 3) - 0.5f) * 0.9f);
    }

    private static float Rock(TileNoise n, float u, float v)
    {
        // Strata bent by noise, and dark cracks where a ridged noise peaks.
        float warp = n.Fbm(u, v, 4, 3);
        float strata = 0.5f + 0.5f * MathF.Sin((v * 9f + warp * 2.5f) * MathF.Tau);
        float crack = MathF.Abs(n.Fbm(u + 0.37f, v + 0.11f, 8, 3) - 0.5f) * 2f;
        float grain = n.Fbm(u, v, 48, 2);
        float r = 0.42f + strata * 0.14f + (grain - 0.5f) * 0.3f;
        if (crack < 0.08f) r *= 0.55f + crack * 5f;
        return r;
    }

    private static (float, float, float) Track(TileNoise n, float u, float v)
    {
        // Kept gentle: a busy track would hide the bike's shadow on it.
        float gravel = n.Fbm(u, v, 24, 3);
        float r = 0.5f + (gravel - 0.5f) * 0.28f;
        // Two ruts, smoother and darker, with a packed ridge between.
        foreach (float c in (ReadOnlySpan<float>)[0.36f, 0.64f])
        {
            float d = MathF.Abs(u - c) / 0.06f;
            if (d < 1f) r = r * (0.8f + 0.2f * d * d) + 0.01f;
        }
        // Stones scattered on the loose parts.
        float stone = n.Value(u, v, 64, 64);
        if (stone > 0.85f) r += (stone - 0.85f) * 1.2f;
        // The worn edge: lighter, finer.
        float edge = MathF.Min(u, 1f - u);
        if (edge < 0.1f) r = r * 0.8f + 0.18f;
        return (r, r, r);
    }

    private static (float, float, float) Water(TileNoise n, float u, float v)
    {
        // Slopes of a rippled height (for the glint), then a sparkle speckle.
        const float e = 1f / Size;
        float h(float a, float b) => n.Fbm(a, b, 8, 3);
        float dx = (h(u + e, v) - h(u - e, v)) * 24f, dz = (h(u, v + e) - h(u, v - e)) * 24f;
        return (0.5f + dx, 0.5f + dz, h(u, v));
    }

    private static (float, float, float) Facade(TileNoise n, float u, float v)
    {
        // Four columns by three rows of windows; every face's door is the lower middle.
        float plaster = 0.5f + (n.Fbm(u, v, 32, 2) - 0.5f) * 0.18f;
        float cu = u * 4f % 1f, cv = v * 3f % 1f;
        int col = (int)(u * 4f), row = (int)(v * 3f);
        bool door = row == 2 && col == 1 && cu > 0.25f && cu < 0.85f && cv > 0.2f;
        bool window = !door && !(row == 2 && col == 1) && cu > 0.28f && cu < 0.72f && cv > 0.25f && cv < 0.7f;
        float r = plaster;
        if (window)
        {
            // Dark glass behind a cross of bars, a little lighter toward its top where it catches the sky.
            bool bar = MathF.Abs(cu - 0.5f) < 0.025f || MathF.Abs(cv - 0.48f) < 0.03f;
            r = bar ? 0.6f : 0.14f + (0.7f - cv) * 0.25f;
        }
        else if (door) r = 0.22f;
        else if (cv > 0.7f && cv < 0.76f && cu > 0.24f && cu < 0.76f) r = 0.62f; // the sill
        return (r, r, plaster);
    }

    private static (float, float, float) Clouds(TileNoise n, float u, float v)
    {
        float cover = n.Fbm(u, v, 4, 5);
        // Lighter toward one side of each cloud: the cover a little way off, taken from this point's.
        float shade = 0.5f + (cover - n.Fbm(u + 0.02f, v + 0.015f, 4, 5)) * 12f;
        return (cover, shade, 0f);
    }

    private static float Foliage(TileNoise n, float u, float v)
    {
        float clumps = n.Fbm(u, v, 8, 3);
        float leaves = n.Value(u, v, 64, 64);
        return 0.3f + clumps * 0.45f + (leaves - 0.5f) * 0.25f;
    }

    public void Dispose()
    {
        foreach (var t in _made.Values) Raylib.UnloadTexture(t);
        _made.Clear();
    }

    /// <summary>Value noise on a lattice that wraps, so every picture made from it tiles.</summary>
    private sealed class TileNoise
    {
        private readonly float[] _lattice = new float[256 * 256];

        public TileNoise(int seed)
        {
            var rnd = new Random(seed);
            for (int i = 0; i < _lattice.Length; i++) _lattice[i] = (float)rnd.NextDouble();
        }

        // Cells across one tile in x (cellsX) and y (cellsY); both divide 256.
        public float Value(float u, float v, int cellsX, int cellsY)
        {
            float x = u * cellsX, y = v * cellsY;
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            fx = fx * fx * (3f - 2f * fx);
            fy = fy * fy * (3f - 2f * fy);
            float a = At(x0, y0, cellsX, cellsY), b = At(x0 + 1, y0, cellsX, cellsY);
            float c = At(x0, y0 + 1, cellsX, cellsY), d = At(x0 + 1, y0 + 1, cellsX, cellsY);
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }

        public float Fbm(float u, float v, int cells, int octaves)
        {
            float sum = 0f, amp = 0.5f, total = 0f;
            for (int o = 0; o < octaves; o++)
            {
                sum += Value(u, v, cells, cells) * amp;
                total += amp;
                amp *= 0.5f;
                cells *= 2;
            }
            return sum / total;
        }

        private float At(int x, int y, int cx, int cy)
        {
            x = ((x % cx) + cx) % cx;
            y = ((y % cy) + cy) % cy;
            return _lattice[(y & 255) * 256 + (x & 255)];
        }
    }
}
