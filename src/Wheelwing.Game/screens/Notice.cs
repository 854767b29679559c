using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Game.Screens;

/// <summary>A short message on every scene ("Screenshot saved", web addresses), placed clear of the screen's controls.</summary>
public sealed class Notice : Behaviour, IFrame
{
    public const float Seconds = 4f;

    private const float FontSize = 20f, Height = 40f, MaxTextWidth = 600f;

    public UiText? Text;
    public SceneObject? Panel;

    private float left;

    /// <summary>The text on show, empty when none.</summary>
    public static string Current => Find() is { left: > 0f, Text: { } t } ? t.Text : "";

    /// <summary>Shows a message for a few seconds (real time, so it also shows over a paused game).</summary>
    public static void Show(string message)
    {
        if (!Runtime.HasCurrent) return;
        var n = Find() ?? Create();
        if (n.Text is not null) n.Text.Text = message;
        // As large as its text, a long one on two lines, so it covers as little as it can.
        var size = TextLayout.MeasureBlock(message, FontSize, false, MaxTextWidth);
        var box = new Vector2(MathF.Max(200f, MathF.Min(size.X, MaxTextWidth)) + 40f, size.Y + 14f);
        if (n.Panel?.Get<UiRect>() is { } panel) panel.SizeDelta = box;
        if (n.Text?.Owner.Get<UiRect>() is { } label) label.SizeDelta = box - new Vector2(36f, 8f);
        n.Panel?.SetActive(true);
        n.Get<KeepClear>()?.Refit();
        n.left = Seconds;
    }

    /// <summary>Opens a web address and says so on screen, with the address, whether a browser opened or not.</summary>
    public static bool OpenLink(string address)
    {
        bool opened = Engine.Hosting.App.OpenUrl(address);
        Show(opened ? "Opening in your web browser: " + address : "No web browser could be opened. The address is " + address);
        return opened;
    }

    public void OnFrame()
    {
        if (left <= 0f) return;
        left -= Clock.UnscaledDelta;
        if (left <= 0f) Panel?.SetActive(false);
    }

    private static Notice? Find() => SceneObject.FindFirst<Notice>();

    private static Notice Create()
    {
        var root = UiKit.Canvas("Notice", 20_000);
        SceneObject.KeepAlive(root);
        var panel = new SceneObject("Panel", root);
        var rect = panel.Add(UiRect.At(new Vector2(0.5f, 1f), new Vector2(0, -84), new Vector2(900, Height)));
        panel.Add(new UiImage { Color = UiKit.Night.WithAlpha(0.92f), CatchesClicks = false });
        var text = UiKit.Label(panel, "Text", "", Vector2.Zero, new Vector2(880, Height - 4f), FontSize, UiKit.Text);
        // Under the top bar first, else above the bottom row: wherever no button or text of the screen lies.
        root.Add(new KeepClear { Panel = rect, Anchors = [new(0.5f, 0f), new(0.5f, 1f)], Offsets = [new(0, 106), new(0, -84)] });
        return root.Add(new Notice { Text = text, Panel = panel });
    }
}
