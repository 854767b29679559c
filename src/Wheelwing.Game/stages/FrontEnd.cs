using Wheelwing.Game.Art;
using System.Globalization;
using System.Numerics;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Core;
using Wheelwing.Game.Screens;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Stages;

/// <summary>What every front-end screen shares: the canvas with its fitting, navigation, fade-in, coin badge and music.</summary>
public static class FrontEnd
{
    /// <summary>Scenes that keep the menu music playing.</summary>
    public static readonly string[] MenuScenes = ["MainMenu", "Mainmenu", "LevelSelection", "PlayerSelection"];

    /// <summary>A screen's canvas, fitted to the window, navigable by keys, fading in, with the menu music.</summary>
    public static SceneObject Screen(string name, bool background = true)
    {
        var canvas = UiKit.Canvas(name, 0);
        if (background) Background(canvas);
        new SceneObject("UIAdjuster").Add(new UIAdjuster { canvases = [canvas.Get<UiCanvas>()!], DesignHeight = UiKit.Reference.Y, DesignWidth = UiKit.Reference.X, FollowResize = true });
        new SceneObject("MenuScreen").Add(new MenuScreen());
        MenuNavigator.Ensure();
        Fade();
        MenuMusic.Ensure();
        return canvas;
    }

    /// <summary>Adds a canvas (a panel layer) to the screen's fitting.</summary>
    public static SceneObject Layer(string name, int sortOrder)
    {
        var layer = UiKit.Canvas(name, sortOrder);
        SceneObject.FindFirst<UIAdjuster>()?.canvases.Add(layer.Get<UiCanvas>()!);
        return layer;
    }

    private static Sprite? _sky;

    private static void Background(SceneObject canvas)
    {
        var bg = new SceneObject("Background", canvas);
        bg.Add(UiRect.Stretch());
        bg.Add(new UiImage { Sprite = _sky ??= Gradient(), CatchesClicks = false });
        // The game's emblem, large and faint, behind every menu.
        var mark = new SceneObject("Emblem", canvas);
        mark.Add(UiRect.At(new Vector2(1f, 1f), new Vector2(120, 140), new Vector2(640, 640)));
        mark.Add(new UiImage { Sprite = Logo, Color = UiKit.Sky.WithAlpha(0.06f), CatchesClicks = false, PreserveAspect = true });
    }

    // Night at the top to a dusky blue at the bottom.
    private static Sprite Gradient()
    {
        const int h = 128;
        var px = new byte[h * 4];
        var top = UiKit.Night;
        var bottom = Color.FromHex(0x1F3B5C);
        for (int y = 0; y < h; y++)
        {
            var c = Color.Lerp(top, bottom, y / (h - 1f));
            px[y * 4] = Color.ToByte(c.R);
            px[y * 4 + 1] = Color.ToByte(c.G);
            px[y * 4 + 2] = Color.ToByte(c.B);
            px[y * 4 + 3] = 255;
        }
        return Sprite.Of(new Texture("MenuSky", 1, h, px) { Smooth = true });
    }

    /// <summary>The game's emblem: a wheel with a wing on each side.</summary>
    public static Sprite Logo => Icons.Get("Logo", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        bool wheel = r < 0.42f && r > 0.3f || r < 0.1f || (r < 0.34f && (MathF.Abs(x) < 0.035f || MathF.Abs(y) < 0.035f));
        float ax = MathF.Abs(x);
        bool wing = ax > 0.45f && ax < 0.98f && y > -0.18f - (ax - 0.45f) * 0.5f && y < 0.02f - (ax - 0.45f) * 0.25f;
        bool feather = ax > 0.5f && ax < 0.9f && y > 0.06f - (ax - 0.5f) * 0.35f && y < 0.14f - (ax - 0.5f) * 0.3f;
        return wheel || wing || feather;
    });

    /// <summary>The title block: emblem and name, at the top left.</summary>
    public static void Title(SceneObject canvas, string subtitle)
    {
        var logo = new SceneObject("Logo", canvas);
        logo.Add(UiRect.At(new Vector2(0f, 0f), new Vector2(36, 26), new Vector2(110, 70)));
        logo.Add(new UiImage { Sprite = Logo, Color = UiKit.Accent, CatchesClicks = false, PreserveAspect = true });
        var title = new SceneObject("Title", canvas);
        title.Add(UiRect.At(new Vector2(0f, 0f), new Vector2(156, 22), new Vector2(520, 56)));
        title.Add(new UiText { Text = "WHEELWING", FontSize = 50, Color = UiKit.Accent, Bold = true, Alignment = TextAnchor.MiddleLeft });
        var sub = new SceneObject("Subtitle", canvas);
        sub.Add(UiRect.At(new Vector2(0f, 0f), new Vector2(158, 74), new Vector2(600, 28)));
        sub.Add(new UiText { Text = subtitle, FontSize = 20, Color = UiKit.Muted, Bold = true, Alignment = TextAnchor.MiddleLeft });
    }

    /// <summary>The coin balance at the top right, following the record on the frame it changes.</summary>
    public static UiText CoinBadge(SceneObject canvas)
    {
        var badge = new SceneObject("CoinBadge", canvas);
        badge.Add(UiRect.At(new Vector2(1f, 0f), new Vector2(-30, 26), new Vector2(210, 52)));
        badge.Add(new UiImage { Color = UiKit.Card, CatchesClicks = false });
        var icon = new SceneObject("Coin", badge);
        icon.Add(UiRect.At(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(36, 36)));
        icon.Add(new UiImage { Sprite = Icons.Coin, Color = UiKit.Accent, CatchesClicks = false });
        var t = new SceneObject("Coins", badge);
        t.Add(UiRect.At(new Vector2(1f, 0.5f), new Vector2(-14, 0), new Vector2(150, 44)));
        var text = t.Add(new UiText { Text = "0", FontSize = 28, Color = UiKit.Text, Bold = true, Alignment = TextAnchor.MiddleRight });
        badge.Add(new CoinBadge { Text = text });
        return text;
    }

    /// <summary>A button at any anchor, with an optional icon drawn left of its caption.</summary>
    public static UiButton Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, bool primary,
        Sprite? icon, params Action[] onClick)
    {
        var b = UiKit.Button(parent, name, caption, Vector2.Zero, size, primary, onClick);
        var rect = b.Owner.Get<UiRect>()!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.AnchoredPosition = offset;
        // Only what sits on the screen's own bottom edge: a child of a lifted panel moves with it.
        if (anchor.Y >= 1f && parent.Get<UiCanvas>() is not null) b.Owner.Add(new BannerClearance());
        if (icon is not null)
        {
            var i = new SceneObject("Icon", b.Owner);
            float s = size.Y * 0.55f;
            i.Add(UiRect.At(new Vector2(0f, 0.5f), new Vector2(size.Y * 0.3f, 0), new Vector2(s, s)));
            i.Add(new UiImage { Sprite = icon, Color = primary ? UiKit.Night : UiKit.Text, CatchesClicks = false });
            var cap = b.Owner.FindChild("Caption")!.Get<UiRect>()!;
            cap.AnchoredPosition = new Vector2(size.Y * 0.3f, 0);
        }
        return b;
    }

    /// <summary>An icon-only square button.</summary>
    public static UiButton IconButton(SceneObject parent, string name, Sprite icon, Vector2 anchor, Vector2 offset, float size, params Action[] onClick)
    {
        var b = UiKit.Button(parent, name, "", Vector2.Zero, new Vector2(size, size), false, onClick);
        var rect = b.Owner.Get<UiRect>()!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.AnchoredPosition = offset;
        var i = new SceneObject("Icon", b.Owner);
        i.Add(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f)));
        i.Add(new UiImage { Sprite = icon, Color = UiKit.Text, CatchesClicks = false });
        return b;
    }

    /// <summary>A plain text at any anchor.</summary>
    public static UiText Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var o = new SceneObject(name, parent);
        o.Add(UiRect.At(anchor, offset, size));
        return o.Add(new UiText { Text = text, FontSize = fontSize, Color = color, Alignment = align, Bold = bold });
    }

    /// <summary>The loading overlay with its bar: an image fill, or a slider when <paramref name="asSlider"/>; hidden by its screen at start.</summary>
    public static SceneObject Loading(SceneObject canvas, bool asSlider, out UiImage? fill, out UiSlider? slider)
    {
        var loading = new SceneObject("LoadingScreen", canvas);
        loading.Add(UiRect.Stretch());
        loading.Add(new UiImage { Color = UiKit.Night });
        var logo = new SceneObject("Logo", loading);
        logo.Add(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(220, 140)));
        logo.Add(new UiImage { Sprite = Logo, Color = UiKit.Accent, CatchesClicks = false, PreserveAspect = true });
        UiKit.Label(loading, "Text", "LOADING", new Vector2(0, -10), new Vector2(600, 60), 44, UiKit.Accent, bold: true);
        fill = null;
        slider = null;
        if (asSlider)
        {
            var s = new SceneObject("FillBar", loading);
            s.Add(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(520, 16)));
            slider = s.Add(new UiSlider
            {
                Interactable = false,
                TrackColor = UiKit.CardEdge,
                FillColor = UiKit.Accent,
                HandleColor = UiKit.Accent.WithAlpha(0f),
                Colors = new ColorBlock { Normal = Color.White, Hover = Color.White, Pressed = Color.White, Disabled = Color.White },
            });
        }
        else
        {
            var bar = UiKit.Box(loading, "Bar", new Vector2(0, 60), new Vector2(520, 16), UiKit.CardEdge);
            var f = new SceneObject("FillBar", bar);
            f.Add(UiRect.Stretch());
            fill = f.Add(new UiImage { Color = UiKit.Accent, Fill = FillMethod.Horizontal, FillAmount = 0f });
        }
        return loading;
    }

    private static void Fade()
    {
        var layer = UiKit.Canvas("Fade", 30_000);
        var cover = new SceneObject("Cover", layer);
        cover.Add(UiRect.Stretch());
        var img = cover.Add(new UiImage { Color = UiKit.Night, CatchesClicks = false });
        layer.Add(new ScreenFade { Cover = img });
    }
}

/// <summary>A screen fades in from the night colour over a quarter second (real time).</summary>
public sealed class ScreenFade : Behaviour, IFrame
{
    public const float Seconds = 0.25f;

    public UiImage? Cover;

    private float t;

    public void OnFrame()
    {
        if (Cover is null) return;
        t += Clock.UnscaledDelta;
        float a = 1f - Math.Clamp(t / Seconds, 0f, 1f);
        Cover.Color = Cover.Color.WithAlpha(a);
        if (a <= 0f) Owner.SetActive(false);
    }
}

/// <summary>Shows the coin balance in plain decimal; rewrites its text only when the balance changes.</summary>
public sealed class CoinBadge : Behaviour, IGuiPass
{
    public UiText? Text;

    private int shown = int.MinValue;

    // In the GUI pass, after the clicks are handled: a purchase shows on the frame it is made.
    public void OnGui()
    {
        int coins = SaveData.Instance.Coins;
        if (coins == shown || Text is null) return;
        shown = coins;
        Text.Text = coins.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The menu music: one looping source kept across the front-end screens, gone when play starts.</summary>
public sealed class MenuMusic : Behaviour
{
    public static void Ensure()
    {
        if (SceneObject.FindFirst<MenuMusic>() is not null) return;
        var o = new SceneObject("MenuMusic");
        SceneObject.KeepAlive(o);
        o.Add(new AudioSource { Clip = GameMusic.For(MusicMood.Menu), Loop = true, Volume = 0.6f, Music = true, Priority = 0, FadeIn = 1f, FadeOut = 1.2f });
        o.Add(new MenuMusic());
        o.Add(new MenuSounds());
    }

    private Action<string>? onLoaded;

    protected override void OnCreated()
    {
        onLoaded = OnSceneLoaded;
        Runtime.SceneLoaded += onLoaded;
    }

    protected override void OnDestroyed()
    {
        if (onLoaded is not null) Runtime.SceneLoaded -= onLoaded;
    }

    private void OnSceneLoaded(string scene)
    {
        if (Array.IndexOf(FrontEnd.MenuScenes, scene) < 0) SceneObject.Destroy(Owner);
    }
}
