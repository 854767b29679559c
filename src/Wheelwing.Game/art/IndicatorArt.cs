using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Game.Art;

/// <summary>
/// The flight indicator's pictures, painted once in code: crosshairs, target markers, horizon line and pitch ladder.
/// White strokes take the indicator's tint; a soft dark edge keeps them readable against a pale sky.
/// </summary>
public static class IndicatorArt
{
    /// <summary>Marker colours: warm, so they stay bright under the cockpit's green tint.</summary>
    public static readonly Color RingMarkColor = Color.FromHex(0xFFE066);
    public static readonly Color TargetMarkColor = Color.FromHex(0xFF8A4C);

    private static Texture? _crosshair, _crosshairIn, _ringMark, _targetMark, _horizon, _ladder;

    /// <summary>The outside view's sight: a ring with four ticks and a centre dot (64 x 64).</summary>
    public static Texture Crosshair => _crosshair ??= Paint("Crosshair", 64, 64, true, Color.White, p =>
    {
        var c = new Vector2(32f);
        float d = MathF.Abs(Vector2.Distance(p, c) - 13f);
        d = MathF.Min(d, Segment(p, new(32, 3), new(32, 14)));
        d = MathF.Min(d, Segment(p, new(32, 50), new(32, 61)));
        d = MathF.Min(d, Segment(p, new(3, 32), new(14, 32)));
        d = MathF.Min(d, Segment(p, new(50, 32), new(61, 32)));
        d = MathF.Min(d, Vector2.Distance(p, c) - 0.6f);
        return d;
    }, 1.1f);

    /// <summary>The cockpit sight: a small circle with wings and a fin, the flight-path symbol of a head-up display (64 x 64).</summary>
    public static Texture CrosshairIn => _crosshairIn ??= Paint("CrosshairIn", 64, 64, true, Color.White, p =>
    {
        var c = new Vector2(32f);
        float d = MathF.Abs(Vector2.Distance(p, c) - 6f);
        d = MathF.Min(d, Segment(p, new(8, 32), new(26, 32)));
        d = MathF.Min(d, Segment(p, new(38, 32), new(56, 32)));
        d = MathF.Min(d, Segment(p, new(32, 18), new(32, 26)));
        return d;
    }, 1.2f);

    /// <summary>Four corner brackets around the next ring (56 x 56).</summary>
    public static Texture RingMark => _ringMark ??= Paint("RingMark", 56, 56, true, RingMarkColor, p =>
    {
        float d = float.MaxValue;
        const float a = 5f, b = 51f, l = 14f;
        d = MathF.Min(d, Corner(p, new(a, a), l, l));
        d = MathF.Min(d, Corner(p, new(b, a), -l, l));
        d = MathF.Min(d, Corner(p, new(a, b), l, -l));
        d = MathF.Min(d, Corner(p, new(b, b), -l, -l));
        return d;
    }, 1.5f);

    /// <summary>A diamond around a target (48 x 48).</summary>
    public static Texture TargetMark => _targetMark ??= Paint("TargetMark", 48, 48, true, TargetMarkColor, p =>
    {
        // Distance to the diamond's outline |x| + |y| = r, measured across it.
        float x = MathF.Abs(p.X - 24f), y = MathF.Abs(p.Y - 24f);
        return MathF.Abs(x + y - 18f) * 0.7071f;
    }, 1.4f);

    /// <summary>The horizon line: long arms with a gap for the sight and short ticks at the ends (720 x 12).</summary>
    public static Texture Horizon => _horizon ??= Paint("Horizon", 720, 12, true, Color.White, p =>
    {
        float d = Segment(p, new(2, 3), new(290, 3));
        d = MathF.Min(d, Segment(p, new(430, 3), new(718, 3)));
        d = MathF.Min(d, Segment(p, new(2, 3), new(2, 10)));
        d = MathF.Min(d, Segment(p, new(718, 3), new(718, 10)));
        return d;
    }, 1.1f);

    /// <summary>One rung of the pitch ladder, repeating up the strip (240 x 80, repeat wrap).</summary>
    public static Texture Ladder
    {
        get
        {
            if (_ladder is not null) return _ladder;
            _ladder = Paint("Ladder", 240, 80, true, Color.White, p =>
            {
                float d = Dashes(p, 40f, 2f, 82f);
                d = MathF.Min(d, Dashes(p, 40f, 158f, 238f));
                d = MathF.Min(d, Segment(p, new(2, 40), new(2, 46)));
                d = MathF.Min(d, Segment(p, new(238, 40), new(238, 46)));
                return d;
            }, 0.9f);
            _ladder.Wrap = TextureWrap.Repeat;
            return _ladder;
        }
    }

    // Distance from p to the segment a-b.
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    // An L of two arms from a corner, along +-x and +-y.
    private static float Corner(Vector2 p, Vector2 at, float dx, float dy) =>
        MathF.Min(Segment(p, at, at + new Vector2(dx, 0)), Segment(p, at, at + new Vector2(0, dy)));

    // A dashed horizontal line at height y from x0 to x1: 10-pixel dashes, 6-pixel gaps.
    private static float Dashes(Vector2 p, float y, float x0, float x1)
    {
        float best = float.MaxValue;
        for (float x = x0; x < x1; x += 16f) best = MathF.Min(best, Segment(p, new(x, y), new(MathF.Min(x + 10f, x1), y)));
        return best;
    }

    // Paints strokes of a half width around a distance field, anti-aliased, with a soft dark edge when outlined.
    private static Texture Paint(string name, int w, int h, bool outline, Color ink, Func<Vector2, float> distance, float halfWidth) =>
        Texture.Paint(name, w, h, (x, y) =>
        {
            float d = distance(new Vector2(x + 0.5f, y + 0.5f));
            float core = Mathx.Clamp01(halfWidth + 0.5f - d);
            float edge = outline ? Mathx.Clamp01(halfWidth + 2f - d) * 0.55f : 0f;
            float a = MathF.Max(core, edge);
            if (a <= 0f) return Color.Clear;
            return new Color(ink.R * core / a, ink.G * core / a, ink.B * core / a, a);
        });
}
