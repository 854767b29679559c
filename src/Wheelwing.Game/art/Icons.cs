/*
 * Rasterises small white pictures from point-in-shape tests and caches them by name. A property
 * passes its name and test to Get, which on the first request has Draw sample the test over a
 * square grid and wrap the pixels as a sprite; later requests return that same sprite. The tests
 * are unions and cut-outs of the primitives at the bottom, in coordinates where y grows downwards.
 * The cache is shared between threads, so it is touched only under its lock.
 */
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Game.Art;

/// <summary>
/// The interface's icons drawn as shapes (white on transparent, tinted by the image colour), so they never depend on
/// which glyphs a font has. Each is made once and shared.
/// </summary>
public static class Icons
{
    private const int Size = 128;

    /// <summary>
    /// Keyed by name alone: a second shape under a used name is never drawn, and the first sprite
    /// comes back.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Made = [];

    /// <summary>
    /// &amp;&amp; binds before ||, so the keyhole is cut from the body only. Adding 0.25 to y moves
    /// the ring's centre up to y = -0.25.
    /// </summary>
    public static Sprite Lock => Get("Lock", (x, y) =>
        Ring(x, y + 0.25f, 0.42f, 0.28f, upperOnly: true) || Box(x, y, -0.55f, 0.55f, 0.05f, 0.85f) && !Box(x, y, -0.08f, 0.08f, 0.3f, 0.6f));

    public static Sprite ArrowLeft => Get("ArrowLeft", (x, y) => Chevron(-x, y));

    public static Sprite ArrowRight => Get("ArrowRight", Chevron);

    public static Sprite Check => Get("Check", (x, y) => Segment(x, y, -0.7f, 0.05f, -0.2f, 0.55f, 0.16f) || Segment(x, y, -0.2f, 0.55f, 0.75f, -0.55f, 0.16f));

    /// <summary>
    /// Both waves are rings centred on x = -0.15; the x limits keep just their right-hand arcs.
    /// </summary>
    public static Sprite SpeakerOn => Get("SpeakerOn", (x, y) => Speaker(x, y) || Ring(x + 0.15f, y, 0.62f, 0.5f) && x > 0.25f || Ring(x + 0.15f, y, 0.9f, 0.78f) && x > 0.35f);

    public static Sprite SpeakerOff => Get("SpeakerOff", (x, y) => Speaker(x, y) || Segment(x, y, 0.35f, -0.4f, 0.9f, 0.4f, 0.1f) || Segment(x, y, 0.35f, 0.4f, 0.9f, -0.4f, 0.1f));

    public static Sprite Coin => Get("Coin", (x, y) => Disc(x, y, 0.9f) && !Ring(x, y, 0.72f, 0.62f) && !Box(x, y, -0.1f, 0.1f, -0.4f, 0.4f) || Box(x, y, -0.1f, 0.1f, -0.4f, 0.4f) && Disc(x, y, 0.6f));

    public static Sprite Missile => Get("Missile", (x, y) =>
        Box(x, y, -0.14f, 0.14f, -0.5f, 0.75f) || Triangle(x, y, 0f, -0.95f, -0.14f, -0.5f, 0.14f, -0.5f)
        || Triangle(x, y, -0.14f, 0.4f, -0.45f, 0.85f, -0.14f, 0.75f) || Triangle(x, y, 0.14f, 0.4f, 0.45f, 0.85f, 0.14f, 0.75f));

    /// <summary>
    /// Full width down to y = 0.1, then tapering to a point at y = 0.95. The hollow spares |x|
    /// &lt;= 0.1, which leaves a bar down the middle.
    /// </summary>
    public static Sprite Shield => Get("Shield", (x, y) => MathF.Abs(x) < 0.75f * (y < 0.1f ? 1f : 1f - (y - 0.1f) / 0.85f) && y > -0.85f && y < 0.95f
        && !(MathF.Abs(x) < 0.55f * (y < 0.1f ? 1f : 1f - (y - 0.1f) / 0.75f) && y > -0.68f && y < 0.8f && MathF.Abs(x) > 0.1f));

    /// <summary>
    /// The triangle's base meets the disc's edge: at y = -0.05 the disc is sqrt(0.36 - 0.09) = 0.52
    /// wide each side.
    /// </summary>
    public static Sprite Drop => Get("Drop", (x, y) => Disc(x, y - 0.25f, 0.6f) || Triangle(x, y, 0f, -0.95f, -0.52f, -0.05f, 0.52f, -0.05f));

    public static Sprite Trophy => Get("Trophy", (x, y) =>
        y > -0.8f && y < 0.05f && MathF.Abs(x) < 0.55f - (y + 0.8f) * 0.2f || Box(x, y, -0.1f, 0.1f, 0f, 0.6f) || Box(x, y, -0.45f, 0.45f, 0.6f, 0.8f)
        || Ring(x + 0.6f, y + 0.45f, 0.3f, 0.18f) && x < -0.5f || Ring(x - 0.6f, y + 0.45f, 0.3f, 0.18f) && x > 0.5f);

    public static Sprite Star => Get("Star", Star5);

    public static Sprite Gear => Get("Gear", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y), a = MathF.Atan2(y, x);
        // cos(8a) peaks eight times a turn, giving eight teeth. It has the same value at -π and π,
        // so Atan2's jump leaves no seam.
        float outer = MathF.Cos(a * 8f) > 0.2f ? 0.92f : 0.7f;
        return r < outer && r > 0.3f;
    });

    public static Sprite Play => Get("Play", (x, y) => Triangle(x, y, -0.5f, -0.75f, -0.5f, 0.75f, 0.8f, 0f));

    public static Sprite Exit => Get("Exit", (x, y) => Ring(x, y, 0.8f, 0.64f) && !(y < -0.2f && MathF.Abs(x) < 0.35f) || Box(x, y, -0.08f, 0.08f, -0.95f, 0.05f));

    public static Sprite Video => Get("Video", (x, y) => Box(x, y, -0.9f, 0.9f, -0.6f, 0.6f) && !Triangle(x, y, -0.25f, -0.35f, -0.25f, 0.35f, 0.4f, 0f));

    public static Sprite Info => Get("Info", (x, y) => Ring(x, y, 0.9f, 0.74f) || Disc(x, y + 0.38f, 0.13f) || Box(x, y, -0.1f, 0.1f, -0.12f, 0.5f));

    public static Sprite Pause => Get("Pause", (x, y) => Box(x, y, -0.55f, -0.18f, -0.7f, 0.7f) || Box(x, y, 0.18f, 0.55f, -0.7f, 0.7f));

    /// <summary>An icon from a shape test over [-1, 1]² (y down), with 4× supersampled edges.</summary>
    public static Sprite Get(string name, Func<float, float, bool> inside)
    {
        // Runtimes on other threads draw their icons at the same time.
        lock (Made) return Made.TryGetValue(name, out var s) ? s : Made[name] = Draw(name, inside);
    }

    private static Sprite Draw(string name, Func<float, float, bool> inside)
    {
        var px = new byte[Size * Size * 4];
        for (int j = 0; j < Size; j++)
        {
            for (int i = 0; i < Size; i++)
            {
                int hits = 0;
                // Four samples, a quarter and three quarters of the way across the pixel each way,
                // mapped from pixels to [-1, 1].
                for (int sy = 0; sy < 2; sy++)
                    for (int sx = 0; sx < 2; sx++)
                        if (inside((i + 0.25f + sx * 0.5f) / Size * 2f - 1f, (j + 0.25f + sy * 0.5f) / Size * 2f - 1f)) hits++;
                int k = (j * Size + i) * 4;
                // White even where alpha is 0, so blending between neighbouring pixels brings in
                // no dark fringe.
                px[k] = px[k + 1] = px[k + 2] = 255;
                // Coverage becomes alpha: 0 to 4 hits give 0, 63, 127, 191 or 255.
                px[k + 3] = (byte)(hits * 255 / 4);
            }
        }
        return Sprite.Of(new Texture("Icon" + name, Size, Size, px) { Smooth = true });
    }

    private static bool Box(float x, float y, float x0, float x1, float y0, float y1) => x >= x0 && x <= x1 && y >= y0 && y <= y1;

    private static bool Disc(float x, float y, float r) => x * x + y * y <= r * r;

    private static bool Ring(float x, float y, float outer, float inner, bool upperOnly = false)
    {
        float d = x * x + y * y;
        return d <= outer * outer && d >= inner * inner && (!upperOnly || y <= 0f);
    }

    private static bool Chevron(float x, float y) =>
        Segment(x, y, -0.35f, -0.7f, 0.35f, 0f, 0.17f) || Segment(x, y, 0.35f, 0f, -0.35f, 0.7f, 0.17f);

    /// <summary>
    /// The last triangle fills the wedge the two flared ones leave between them.
    /// </summary>
    private static bool Speaker(float x, float y) =>
        Box(x, y, -0.85f, -0.45f, -0.3f, 0.3f) || Triangle(x, y, -0.5f, -0.3f, 0.15f, -0.8f, 0.15f, 0f) || Triangle(x, y, -0.5f, 0.3f, 0.15f, 0.8f, 0.15f, 0f)
        || Triangle(x, y, -0.5f, -0.3f, 0.15f, 0f, -0.5f, 0.3f);

    private static bool Star5(float x, float y)
    {
        float a = MathF.Atan2(x, -y), r = MathF.Sqrt(x * x + y * y);
        // Position within a fifth of a turn, 1 at a tip and 0 midway. The double modulo brings
        // negative angles into [0, 1). Straight up gives radius 0.93, and 36° round gives 0.38.
        float sector = MathF.Abs(((a / (MathF.PI * 2f / 5f)) % 1f + 1f) % 1f - 0.5f) * 2f;
        return r < 0.38f + 0.55f * sector;
    }

    /// <summary>
    /// Clamping t to the ends rounds the stroke's caps. The two ends must differ, or the division
    /// is 0/0 and no point passes.
    /// </summary>
    private static bool Segment(float x, float y, float x0, float y0, float x1, float y1, float half)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float t = Math.Clamp(((x - x0) * dx + (y - y0) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = x - (x0 + t * dx), ey = y - (y0 + t * dy);
        return ex * ex + ey * ey <= half * half;
    }

    /// <summary>
    /// Each d tells which side of one edge the point is on. Only mixed signs mean outside, so
    /// corners may be listed in either direction and points on an edge count as inside.
    /// </summary>
    private static bool Triangle(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
    {
        float d1 = (x - bx) * (ay - by) - (ax - bx) * (y - by);
        float d2 = (x - cx) * (by - cy) - (bx - cx) * (y - cy);
        float d3 = (x - ax) * (cy - ay) - (cx - ax) * (y - ay);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
