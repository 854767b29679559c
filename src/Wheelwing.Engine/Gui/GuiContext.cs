using System.Numerics;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Gui;

/// <summary>
/// The immediate-mode GUI of one engine: the commands recorded this frame, the skin, colour and matrix,
/// and which button holds the pointer. Reached through the static <see cref="Gui"/>.
/// </summary>
public sealed class GuiContext
{
    private readonly Runtime _runtime;
    private readonly GuiSkin _defaultSkin = new();
    private GuiSkin? _skin;
    private bool _pressed;
    private Vector2 _pressPoint;
    private bool _hotTaken;
    private Rect _hotRect;
    private Matrix3x2 _hotMatrix;

    // Texts formatted this frame (numbers) are copied here, so a changing number needs no new string.
    private char[] _chars = new char[256];
    private int _charsUsed;

    internal GuiContext(Runtime runtime)
    {
        _runtime = runtime;
        runtime.GuiPassBegin += BeginPass;
    }

    /// <summary>This frame's commands, in drawing order; cleared at the start of every GUI pass.</summary>
    public DrawList Commands { get; } = new();

    public GuiSkin Skin
    {
        get => _skin ?? _defaultSkin;
        set => _skin = value;
    }

    /// <summary>Tint of everything drawn from now on; white at the start of each pass.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>GUI pixels to screen pixels for what is drawn from now on; identity at the start of each pass.</summary>
    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;

    /// <summary>When false, buttons draw but do not react; true at the start of each pass.</summary>
    public bool Enabled { get; set; } = true;

    private IInputDevice Input => _runtime.Input;

    internal void BeginPass()
    {
        Commands.Clear();
        _charsUsed = 0;
        Color = Color.White;
        Matrix = Matrix3x2.Identity;
        Enabled = true;
        var input = Input;
        if (input.WasPressed(MouseButton.Left))
        {
            _pressed = true;
            _pressPoint = input.MousePosition;
            _hotTaken = false;
        }
        else if (!input.IsDown(MouseButton.Left) && !input.WasReleased(MouseButton.Left))
        {
            _pressed = false;
            _hotTaken = false;
        }
    }

    /// <summary>The pointer in the current GUI space (screen pixels through the inverse matrix).</summary>
    public Vector2 Pointer => ToLocal(Input.MousePosition, Matrix);

    private static Vector2 ToLocal(Vector2 screen, in Matrix3x2 m) =>
        Matrix3x2.Invert(m, out var inv) ? Vector2.Transform(screen, inv) : screen;

    /// <summary>Whether the pointer is over the rectangle (in the current GUI space).</summary>
    public bool PointerInside(Rect r) => r.Contains(Pointer);

    public void FillRect(Rect r, Color color)
    {
        var c = color * Color;
        if (c.A <= 0f) return;
        Commands.Add(new DrawCommand { Kind = DrawKind.FillRect, Rect = r, Color = c, Matrix = Matrix, Uv = new Rect(0, 0, 1, 1) });
    }

    public void DrawTexture(Rect r, Texture? texture, Rect uv, Color tint)
    {
        if (texture is null) return;
        var c = tint * Color;
        if (c.A <= 0f) return;
        Commands.Add(new DrawCommand { Kind = DrawKind.Texture, Rect = r, Color = c, Texture = texture, Uv = uv, Matrix = Matrix });
    }

    public void Text(Rect r, string? text, GuiStyle style, Color textColor)
    {
        var inner = r.Inset(style.Padding);
        TextLayout.Add(Commands, text, inner, style.FontSize, style.Alignment, style.WordWrap, style.Bold, textColor * Color, Matrix);
    }

    /// <summary>Text from a span, copied into the frame's character buffer; commands already recorded keep the buffer they point at.</summary>
    public void Text(Rect r, ReadOnlySpan<char> text, GuiStyle style, Color textColor)
    {
        if (text.IsEmpty) return;
        if (_charsUsed + text.Length > _chars.Length)
        {
            _chars = new char[System.Math.Max(_chars.Length * 2, text.Length)];
            _charsUsed = 0;
        }
        int start = _charsUsed;
        text.CopyTo(_chars.AsSpan(start));
        _charsUsed += text.Length;
        var inner = r.Inset(style.Padding);
        TextLayout.Add(Commands, _chars, start, text.Length, inner, style.FontSize, style.Alignment, style.WordWrap, style.Bold, textColor * Color, Matrix);
    }

    public void Styled(Rect r, ReadOnlySpan<char> text, GuiStyle style, GuiStyleState state)
    {
        Background(r, state);
        Text(r, text, style, state.TextColor);
    }

    private void Background(Rect r, GuiStyleState state)
    {
        if (state.BackgroundTexture is { } tex)
            DrawTexture(r, tex, new Rect(0, 0, 1, 1), state.Background.A > 0f ? state.Background : Color.White);
        else if (state.Background.A > 0f)
            FillRect(r, state.Background);
    }

    public void Styled(Rect r, string? text, GuiStyle style, GuiStyleState state)
    {
        if (state.BackgroundTexture is { } tex)
            DrawTexture(r, tex, new Rect(0, 0, 1, 1), state.Background.A > 0f ? state.Background : Color.White);
        else if (state.Background.A > 0f)
            FillRect(r, state.Background);
        Text(r, text, style, state.TextColor);
    }

    /// <summary>Draws a button; true on the frame the left button is released over it after being pressed over it.</summary>
    public bool Button(Rect r, string? text, GuiStyle style)
    {
        var input = Input;
        Vector2 local = Pointer;
        bool inside = r.Contains(local);
        bool hot = _hotTaken && _hotRect == r && _hotMatrix == Matrix;
        if (Enabled && input.WasPressed(MouseButton.Left) && !_hotTaken && r.Contains(ToLocal(_pressPoint, Matrix)))
        {
            // The first button drawn under the press takes it, so overlapping buttons do not both fire.
            _hotTaken = true;
            _hotRect = r;
            _hotMatrix = Matrix;
            hot = true;
        }
        bool clicked = false;
        if (hot && input.WasReleased(MouseButton.Left))
        {
            clicked = inside && Enabled;
            _pressed = false;
        }
        var state = !Enabled ? style.Normal
            : hot && input.IsDown(MouseButton.Left) ? style.Active
            : inside && !(_pressed && !hot) ? style.Hover
            : style.Normal;
        var saved = Color;
        if (!Enabled) Color = saved.WithAlpha(saved.A * 0.5f);
        Styled(r, text, style, state);
        Color = saved;
        return clicked;
    }
}
