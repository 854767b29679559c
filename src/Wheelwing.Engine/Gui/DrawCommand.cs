using System.Numerics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Gui;

public enum DrawKind
{
    /// <summary>A rectangle filled with <see cref="DrawCommand.Color"/>.</summary>
    FillRect,

    /// <summary>A texture (or the part <see cref="DrawCommand.Uv"/> of it) stretched over the rectangle.</summary>
    Texture,

    /// <summary>One line of text whose box is the rectangle.</summary>
    Text,

    /// <summary>A texture (or a plain colour when none) shown as a pie slice of <see cref="DrawCommand.Fill"/> of a full turn.</summary>
    RadialFill,
}

/// <summary>One thing for the host to paint, in GUI pixels (origin top-left) before <see cref="Matrix"/> is applied.</summary>
public struct DrawCommand
{
    public DrawKind Kind;

    public Rect Rect;

    /// <summary>The final tint: the element's colour times the GUI colour.</summary>
    public Color Color;

    public Texture? Texture;

    /// <summary>Texture coordinates: (0, 0, 1, 1) is the whole texture, v = 0 its top row; beyond 1 repeats when the texture repeats.</summary>
    public Rect Uv;

    public string? Text;

    /// <summary>Text written into a reused buffer (numbers formatted each frame); read instead of <see cref="Text"/> when set.</summary>
    public char[]? Chars;

    public int TextStart;

    public int TextLength;

    /// <summary>Pixel height of the font.</summary>
    public float FontSize;

    public bool Bold;

    /// <summary>GUI pixels to screen pixels.</summary>
    public Matrix3x2 Matrix;

    /// <summary>For <see cref="DrawKind.RadialFill"/>: the part of the turn shown, 0..1, clockwise from the top.</summary>
    public float Fill;

    public readonly ReadOnlySpan<char> TextSpan =>
        Chars is not null ? Chars.AsSpan(TextStart, TextLength) : Text is null ? default : Text.AsSpan(TextStart, TextLength);
}
