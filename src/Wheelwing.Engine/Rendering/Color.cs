/*
 * Holds a colour as four floats that nothing clamps on construction, so products and scaled
 * colours may leave 0..1 until ToByte clamps them. FromBytes and ToByte undo each other: 51
 * becomes 0.2, and 0.2 * 255 + 0.5 = 51.5 is cut back to 51.
 */
using System.Numerics;

namespace Wheelwing.Engine.Rendering;

/// <summary>A colour with opacity, each channel 0..1 (linear to the eye of the shader: no gamma handling).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92f, 0.016f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>From 8-bit channels (0..255).</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From a 0xRRGGBB number, opaque.</summary>
    public static Color FromHex(uint rgb) => FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// Stops at either end for t outside 0..1. Opacity is blended apart from the colour, so Red to
    /// Clear at 0.5 gives (0.5, 0, 0, 0.5), darker as well as fainter.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Scales opacity too: White * 0.5f is a half-transparent grey. Follow with WithAlpha to dim a
    /// colour but keep it opaque.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Channel as a byte, clamped.</summary>
    public static byte ToByte(float c) => (byte)(c <= 0f ? 0 : c >= 1f ? 255 : (int)(c * 255f + 0.5f));
}
