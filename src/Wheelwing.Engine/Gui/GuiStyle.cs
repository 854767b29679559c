using Wheelwing.Engine.Rendering;

namespace Wheelwing.Engine.Gui;

/// <summary>How a control looks in one state (normal, hovered, pressed).</summary>
public sealed class GuiStyleState
{
    public Color TextColor = Color.White;

    /// <summary>Fill behind the content; clear draws nothing.</summary>
    public Color Background = Color.Clear;

    /// <summary>Drawn stretched behind the content, tinted by <see cref="Background"/> when that is not clear.</summary>
    public Texture? BackgroundTexture;

    public GuiStyleState Clone() => (GuiStyleState)MemberwiseClone();
}

/// <summary>The look of a kind of control: text placement and size, and its states. Changes stay until changed back.</summary>
public sealed class GuiStyle
{
    public TextAnchor Alignment = TextAnchor.UpperLeft;

    /// <summary>Pixel height of the font.</summary>
    public int FontSize = 16;

    public bool WordWrap;

    public bool Bold;

    /// <summary>Space kept free inside the rectangle, on every side.</summary>
    public float Padding;

    public GuiStyleState Normal = new();

    public GuiStyleState Hover = new();

    public GuiStyleState Active = new();

    public GuiStyle Clone()
    {
        var c = (GuiStyle)MemberwiseClone();
        c.Normal = Normal.Clone();
        c.Hover = Hover.Clone();
        c.Active = Active.Clone();
        return c;
    }
}

/// <summary>A set of styles for the immediate-mode GUI.</summary>
public sealed class GuiSkin
{
    public GuiStyle Label = new() { Alignment = TextAnchor.UpperLeft, FontSize = 16, WordWrap = true };

    public GuiStyle Button = new()
    {
        Alignment = TextAnchor.MiddleCenter,
        FontSize = 18,
        Bold = true,
        Padding = 4f,
        Normal = new GuiStyleState { TextColor = Color.White, Background = new Color(0.16f, 0.2f, 0.28f, 0.92f) },
        Hover = new GuiStyleState { TextColor = Color.White, Background = new Color(0.24f, 0.32f, 0.46f, 0.95f) },
        Active = new GuiStyleState { TextColor = new Color(1f, 0.9f, 0.5f), Background = new Color(0.1f, 0.13f, 0.2f, 1f) },
    };

    public GuiStyle Box = new()
    {
        Alignment = TextAnchor.UpperCenter,
        FontSize = 16,
        Padding = 4f,
        Normal = new GuiStyleState { TextColor = Color.White, Background = new Color(0f, 0f, 0f, 0.55f) },
    };

    public GuiSkin Clone() => new() { Label = Label.Clone(), Button = Button.Clone(), Box = Box.Clone() };
}
