/*
 * Keeps the text styles and colours that the service overlays share, so a change here reaches the
 * overlays that draw with them, and turns layout rectangles into the GUI's own type.
 */
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Math;

namespace Wheelwing.Packages.Common;

/// <summary>The text styles of the service overlays, made once.</summary>
public static class OverlayStyles
{
    public static readonly GuiStyle Headline = new() { Alignment = TextAnchor.MiddleCenter, FontSize = 44, Bold = true, WordWrap = true };

    public static readonly GuiStyle Line = new() { Alignment = TextAnchor.UpperCenter, FontSize = 22, WordWrap = true };

    public static readonly GuiStyle Small = new() { Alignment = TextAnchor.MiddleLeft, FontSize = 16 };

    public static readonly GuiStyle SmallRight = new() { Alignment = TextAnchor.MiddleRight, FontSize = 16 };

    public static readonly GuiStyle Centered = new() { Alignment = TextAnchor.MiddleCenter, FontSize = 20, Bold = true };

    public static readonly GuiStyle Title = new() { Alignment = TextAnchor.MiddleCenter, FontSize = 28, Bold = true };

    public static readonly GuiStyle Row = new() { Alignment = TextAnchor.MiddleLeft, FontSize = 18 };

    /// <summary>
    /// Same size and vertical alignment as Row, so the two texts of one line sit level.
    /// </summary>
    public static readonly GuiStyle RowRight = new() { Alignment = TextAnchor.MiddleRight, FontSize = 18 };

    /// <summary>
    /// Alpha 0.72 leaves the game faintly visible around a panel.
    /// </summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.72f);

    public static readonly Color Panel = new(0.09f, 0.11f, 0.16f, 1f);

    public static readonly Color ButtonFill = new(0.2f, 0.26f, 0.38f, 1f);

    public static readonly Color Accent = new(0.98f, 0.78f, 0.2f, 1f);

    /// <summary>
    /// Copies the numbers unscaled, so a button drawn from the result covers the same pixels that
    /// PixelRect.Contains tests.
    /// </summary>
    public static Rect ToRect(PixelRect r) => new(r.X, r.Y, r.Width, r.Height);
}
