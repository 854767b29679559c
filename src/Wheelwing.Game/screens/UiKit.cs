using Wheelwing.Game.Screens;
using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Game.Screens;

/// <summary>The game's look for screens and panels: one palette, one set of builders.</summary>
public static class UiKit
{
    public static readonly Vector2 Reference = new(1280f, 720f);

    public static readonly Color Night = Color.FromHex(0x0E1A2B);
    public static readonly Color Card = Color.FromHex(0x16263D);
    public static readonly Color CardEdge = Color.FromHex(0x2B4A6F);
    public static readonly Color Accent = Color.FromHex(0xFFB627);
    public static readonly Color AccentDark = Color.FromHex(0xE08E0B);
    public static readonly Color Sky = Color.FromHex(0x5BC0EB);
    public static readonly Color Danger = Color.FromHex(0xE4572E);
    public static readonly Color Good = Color.FromHex(0x76B041);
    public static readonly Color Text = Color.FromHex(0xF4F1E8);
    public static readonly Color Muted = Color.FromHex(0xA9B8CC);
    public static readonly Color Dim = new(0.02f, 0.04f, 0.08f, 0.72f);

    /// <summary>
    /// A canvas scaled from the 1280x720 reference, so layouts keep their proportions at every size; the whole
    /// reference stays on screen, so a very wide or a tall window gains room instead of cutting the layout.
    /// </summary>
    public static SceneObject Canvas(string name, int sortOrder, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Add(new UiCanvas { SortOrder = sortOrder });
        o.Add(new UiCanvasScaler { ReferenceResolution = Reference, Mode = CanvasScaleMode.FitReference });
        return o;
    }

    /// <summary>A full-screen panel that darkens the game behind a centred card; returns the card.</summary>
    public static SceneObject Dialog(SceneObject canvas, string name, Vector2 size, out SceneObject panel, string title, Color titleColor)
    {
        panel = new SceneObject(name, canvas);
        panel.Add(UiRect.Stretch());
        panel.Add(new UiImage { Color = Dim });
        var card = Box(panel, "Card", Vector2.Zero, size, Card);
        // A panel opened over a menu with its ad banner shown sits in the room above the banner, not under it.
        card.Add(new BannerClearance { Share = 0.5f });
        var edge = new SceneObject("Edge", card);
        edge.Add(new UiRect { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, 6) });
        edge.Add(new UiImage { Color = titleColor, CatchesClicks = false });
        Label(card, "Title", title, new Vector2(0, 28), new Vector2(size.X - 40, 56), 40, titleColor, TextAnchor.MiddleCenter, top: true, bold: true);
        return card;
    }

    public static SceneObject Box(SceneObject parent, string name, Vector2 offset, Vector2 size, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Add(UiRect.At(new Vector2(0.5f, 0.5f), offset, size));
        o.Add(new UiImage { Color = color });
        return o;
    }

    /// <summary>A text; with <paramref name="top"/> its offset counts from the parent's top edge.</summary>
    public static UiText Label(SceneObject parent, string name, string text, Vector2 offset, Vector2 size, float fontSize,
        Color color, TextAnchor align = TextAnchor.MiddleCenter, bool top = false, bool bold = false)
    {
        var o = new SceneObject(name, parent);
        o.Add(top ? UiRect.At(new Vector2(0.5f, 0f), offset, size) : UiRect.At(new Vector2(0.5f, 0.5f), offset, size));
        return o.Add(new UiText { Text = text, FontSize = fontSize, Color = color, Alignment = align, Bold = bold });
    }

    /// <summary>A button with a caption; <paramref name="primary"/> buttons wear the accent colour.</summary>
    public static UiButton Button(SceneObject parent, string name, string caption, Vector2 offset, Vector2 size, bool primary, params Action[] onClick)
    {
        var o = new SceneObject(name, parent);
        o.Add(UiRect.At(new Vector2(0.5f, 0.5f), offset, size));
        o.Add(new UiImage { Color = Color.White });
        var b = o.Add(new UiButton
        {
            OnClick = [.. onClick],
            Colors = primary
                ? new ColorBlock { Normal = Accent, Hover = Color.FromHex(0xFFC857), Pressed = AccentDark, Disabled = Accent.WithAlpha(0.4f) }
                : new ColorBlock { Normal = CardEdge, Hover = Color.FromHex(0x3A6190), Pressed = Color.FromHex(0x22405F), Disabled = CardEdge.WithAlpha(0.4f) },
        });
        if (primary) o.Add(new Screens.DefaultFocus());
        var t = new SceneObject("Caption", o);
        t.Add(UiRect.Stretch());
        t.Add(new UiText { Text = caption, FontSize = 24, Color = primary ? Night : Text, Alignment = TextAnchor.MiddleCenter, Bold = true });
        return b;
    }
}
