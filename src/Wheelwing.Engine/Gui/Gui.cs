using System.Numerics;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Engine.Gui;

/// <summary>How a texture fills a rectangle.</summary>
public enum ScaleMode
{
    /// <summary>Stretched to the rectangle.</summary>
    Stretch,

    /// <summary>As large as fits, keeping its proportions, centred.</summary>
    Fit,
}

/// <summary>
/// A runtime's immediate-mode GUI, called from <c>IGuiPass.OnGui</c>. Coordinates are GUI pixels with the origin at the
/// top-left of the screen. Everything is recorded as draw commands for the host to paint over the 3D scene.
/// </summary>
public sealed class GuiView
{
    private readonly Runtime _runtime;

    internal GuiView(Runtime runtime) => _runtime = runtime;

    private GuiContext C => _runtime.Gui;

    public GuiSkin Skin
    {
        get => C.Skin;
        set => C.Skin = value;
    }

    /// <summary>Tint of what is drawn next (textures, text, fills).</summary>
    public Color Color
    {
        get => C.Color;
        set => C.Color = value;
    }

    /// <summary>GUI pixels to screen pixels (row vectors: screen = local * Matrix).</summary>
    public Matrix3x2 Matrix
    {
        get => C.Matrix;
        set => C.Matrix = value;
    }

    public bool Enabled
    {
        get => C.Enabled;
        set => C.Enabled = value;
    }

    /// <summary>This frame's commands.</summary>
    public DrawList Commands => C.Commands;

    /// <summary>Turns what is drawn next about a screen point; positive degrees turn clockwise on the screen (y grows downward).</summary>
    public void RotateAbout(Vector2 pivot, float degrees) =>
        C.Matrix *= Matrix3x2.CreateRotation(degrees * Mathx.Deg2Rad, pivot);

    public void Label(Rect r, string? text) => Label(r, text, C.Skin.Label);

    public void Label(Rect r, string? text, GuiStyle style) => C.Styled(r, text, style, style.Normal);

    /// <summary>A label of characters formatted this frame (a number into a reused buffer): no string is made.</summary>
    public void Label(Rect r, ReadOnlySpan<char> text) => Label(r, text, C.Skin.Label);

    public void Label(Rect r, ReadOnlySpan<char> text, GuiStyle style) => C.Styled(r, text, style, style.Normal);

    /// <summary>A rectangle with the skin's box background and a caption.</summary>
    public void Box(Rect r, string? text = null) => C.Styled(r, text, C.Skin.Box, C.Skin.Box.Normal);

    /// <summary>True on the frame the button is clicked.</summary>
    public bool Button(Rect r, string? text) => C.Button(r, text, C.Skin.Button);

    public bool Button(Rect r, string? text, GuiStyle style) => C.Button(r, text, style);

    public void FillRect(Rect r, Color color) => C.FillRect(r, color);

    /// <summary>Draws a texture at its own pixel size with its top-left corner at (x, y).</summary>
    public void DrawTexture(float x, float y, Texture? texture)
    {
        if (texture is null) return;
        C.DrawTexture(new Rect(x, y, texture.Width, texture.Height), texture, new Rect(0, 0, 1, 1), Color.White);
    }

    public void DrawTexture(Rect r, Texture? texture, ScaleMode mode = ScaleMode.Stretch)
    {
        if (texture is null) return;
        if (mode == ScaleMode.Fit && texture.Width > 0 && texture.Height > 0)
        {
            float k = MathF.Min(r.Width / texture.Width, r.Height / texture.Height);
            float w = texture.Width * k, h = texture.Height * k;
            r = new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
        C.DrawTexture(r, texture, new Rect(0, 0, 1, 1), Color.White);
    }

    /// <summary>Draws part of a texture: <paramref name="uv"/> in whole textures, so a height of 5 shows it five times over (repeat wrap).</summary>
    public void DrawTextureWithTexCoords(Rect r, Texture? texture, Rect uv) => C.DrawTexture(r, texture, uv, Color.White);

    /// <summary>Width and height of a text laid out in a style (no wrapping).</summary>
    public Vector2 MeasureText(string? text, GuiStyle style) =>
        TextLayout.MeasureBlock(text, style.FontSize, style.Bold, 0f) + new Vector2(style.Padding * 2f);

    /// <summary>Whether the pointer is over a rectangle of the current GUI space.</summary>
    public bool PointerInside(Rect r) => C.PointerInside(r);
}

/// <summary>The immediate-mode GUI of the runtime running on this thread, for code with no behaviour at hand (behaviours have their own <c>Gui</c>).</summary>
public static class Gui
{
    private static GuiView G => Runtime.Current.Facades.Gui;

    public static GuiSkin Skin
    {
        get => G.Skin;
        set => G.Skin = value;
    }

    /// <summary>Tint of what is drawn next (textures, text, fills).</summary>
    public static Color Color
    {
        get => G.Color;
        set => G.Color = value;
    }

    /// <summary>GUI pixels to screen pixels (row vectors: screen = local * Matrix).</summary>
    public static Matrix3x2 Matrix
    {
        get => G.Matrix;
        set => G.Matrix = value;
    }

    public static bool Enabled
    {
        get => G.Enabled;
        set => G.Enabled = value;
    }

    /// <summary>This frame's commands.</summary>
    public static DrawList Commands => G.Commands;

    /// <summary>Turns what is drawn next about a screen point; positive degrees turn clockwise on the screen (y grows downward).</summary>
    public static void RotateAbout(Vector2 pivot, float degrees) => G.RotateAbout(pivot, degrees);

    public static void Label(Rect r, string? text) => G.Label(r, text);

    public static void Label(Rect r, string? text, GuiStyle style) => G.Label(r, text, style);

    /// <summary>A label of characters formatted this frame (a number into a reused buffer): no string is made.</summary>
    public static void Label(Rect r, ReadOnlySpan<char> text) => G.Label(r, text);

    public static void Label(Rect r, ReadOnlySpan<char> text, GuiStyle style) => G.Label(r, text, style);

    /// <summary>A rectangle with the skin's box background and a caption.</summary>
    public static void Box(Rect r, string? text = null) => G.Box(r, text);

    /// <summary>True on the frame the button is clicked.</summary>
    public static bool Button(Rect r, string? text) => G.Button(r, text);

    public static bool Button(Rect r, string? text, GuiStyle style) => G.Button(r, text, style);

    public static void FillRect(Rect r, Color color) => G.FillRect(r, color);

    /// <summary>Draws a texture at its own pixel size with its top-left corner at (x, y).</summary>
    public static void DrawTexture(float x, float y, Texture? texture) => G.DrawTexture(x, y, texture);

    public static void DrawTexture(Rect r, Texture? texture, ScaleMode mode = ScaleMode.Stretch) => G.DrawTexture(r, texture, mode);

    /// <summary>Draws part of a texture: <paramref name="uv"/> in whole textures, so a height of 5 shows it five times over (repeat wrap).</summary>
    public static void DrawTextureWithTexCoords(Rect r, Texture? texture, Rect uv) => G.DrawTextureWithTexCoords(r, texture, uv);

    /// <summary>Width and height of a text laid out in a style (no wrapping).</summary>
    public static Vector2 MeasureText(string? text, GuiStyle style) => G.MeasureText(text, style);

    /// <summary>Whether the pointer is over a rectangle of the current GUI space.</summary>
    public static bool PointerInside(Rect r) => G.PointerInside(r);
}
