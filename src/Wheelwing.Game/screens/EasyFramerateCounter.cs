using System.Globalization;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;
using Wheelwing.Packages.Device;

namespace Wheelwing.Game.Screens;

/// <summary>
/// A diagnostic overlay: the frame rate coloured by health, after optional blocks of device and
/// quality/display information. A configured key shows and hides it.
/// </summary>
public sealed class EasyFramerateCounter : Behaviour, IFrame
{
    public const string Red = "<color=#e80101>";
    public const string Yellow = "<color=#e8da01>";
    public const string Green = "<color=#37e801>";

    public bool PcSpecs = true;
    public bool QualitySpecs = true;
    public bool visible = true;
    public Key keyCode = Key.None;

    /// <summary>Where the overlay is written; its colour markup is drawn as colours.</summary>
    public UiRichText? FramerateCounterText;

    private float deltaTime;
    private string pcSpecs = "";
    private string qualitySettings = "";
    private string[] qualityLevels = [];

    // The text is rebuilt only when the number or its colour changes, so a steady rate allocates nothing.
    private string blockText = "";
    private string shownText = "";
    private int shownFps = int.MinValue;

    /// <summary>The text now written into the overlay.</summary>
    public string Text => shownText;

    /// <summary>
    /// Puts a counter on a canvas kept across scene loads, hidden until <paramref name="key"/> is
    /// released, so the key toggles it in every scene.
    /// </summary>
    public static EasyFramerateCounter Install(Key key = Key.F3)
    {
        var root = new SceneObject("FramerateCounter");
        SceneObject.KeepAlive(root);
        root.Add(new UiCanvas { SortOrder = 10_000 });
        root.Add(new UiCanvasScaler { ReferenceResolution = new System.Numerics.Vector2(1280f, 720f), Mode = CanvasScaleMode.FitReference });
        var label = new SceneObject("FramerateText", root);
        // Bottom left, above the banner: the HUD's timer, rings counter and pause button hold the top corners.
        label.Add(new UiRect
        {
            AnchorMin = new System.Numerics.Vector2(0f, 1f),
            AnchorMax = new System.Numerics.Vector2(0f, 1f),
            Pivot = new System.Numerics.Vector2(0f, 1f),
            AnchoredPosition = new System.Numerics.Vector2(16f, -72f),
            SizeDelta = new System.Numerics.Vector2(340f, 130f),
        });
        var text = label.Add(new UiRichText { FontSize = 14f, Alignment = TextAnchor.LowerLeft });
        // Bottom left in play; on a menu, wherever no button, text or notice lies (a top or a bottom corner, the top centre).
        root.Add(new Screens.KeepClear
        {
            Panel = label.Get<UiRect>(),
            Anchors = [new(0f, 1f), new(1f, 0f), new(0.5f, 0f), new(1f, 1f), new(0f, 1f), new(1f, 1f)],
            Offsets = [new(16f, -72f), new(-16f, 96f), new(0f, 106f), new(-16f, -72f), new(16f, -16f), new(-16f, -16f)],
            AvoidOthers = true,
        });
        return root.Add(new EasyFramerateCounter { keyCode = key, visible = false, FramerateCounterText = text });
    }

    protected override void OnFirstFrame() => Initialisation();

    public void OnFrame()
    {
        KeyToggle();
        if (visible) Build();
    }

    public void Initialisation()
    {
        var inv = CultureInfo.InvariantCulture;
        pcSpecs = "CPU: " + DeviceInfo.ProcessorType + " " + DeviceInfo.ProcessorCount.ToString(inv) + " cores \n"
                  + "RAM: " + DeviceInfo.SystemMemoryMB.ToString(inv) + " MB\n"
                  + "GPU: " + DeviceInfo.GraphicsDeviceName + " VRAM :" + DeviceInfo.GraphicsMemoryMB.ToString(inv);
        qualityLevels = [.. DeviceInfo.QualityLevels];
        qualitySettings = "Quality Settings: " + DeviceInfo.QualityLevelName + "\n"
                          + "Display: " + string.Format(inv, "{0} x {1} @ {2}Hz", Runtime.ScreenWidth, Runtime.ScreenHeight, DeviceInfo.RefreshRate);
        blockText = GetSettings();
        shownFps = int.MinValue;
        // The panel as large as its text, so that it covers no more than it must.
        if (FramerateCounterText?.Owner.Get<UiRect>() is { } rect)
            rect.SizeDelta = TextLayout.MeasureBlock(blockText + "FPS: 0000", FramerateCounterText.FontSize, false, 0f) + new System.Numerics.Vector2(12f, 8f);
    }

    /// <summary>Shows or hides the overlay from code (the settings screen).</summary>
    public void SetVisible(bool show)
    {
        if (show == visible) return;
        visible = show;
        shownFps = int.MinValue;
        if (show) Initialisation();
        else Display("", 0);
    }

    public void KeyToggle()
    {
        if (keyCode == Key.None || !Input.WasReleased(keyCode)) return;
        if (visible)
        {
            visible = false;
            shownFps = int.MinValue;
            Display("", 0);
        }
        else
        {
            visible = true;
            Initialisation();
        }
    }

    public void Build()
    {
        // Real frame time: a frozen game (pause, a level's end) still draws frames at its real rate.
        float dt = Clock.UnscaledDelta;
        if (dt <= 0f) return;
        deltaTime += (dt - deltaTime) * 0.1f;
        int fps = deltaTime > 0f ? (int)MathF.Min(1f / deltaTime, 100_000f) : 0;
        if (fps == shownFps) return;
        shownFps = fps;
        string tag = fps < 25 ? Red : fps < 45 ? Yellow : Green;
        Display(blockText + "FPS: " + tag + fps.ToString(CultureInfo.InvariantCulture) + "</color>", fps);
    }

    /// <summary>The device block and the quality block as configured.</summary>
    public string GetSettings()
    {
        string s = "";
        if (PcSpecs) s += pcSpecs;
        if (QualitySpecs) s += "\n\n" + qualitySettings + "\n\n";
        return s;
    }

    public void Display(string _toDisplay, int _fps)
    {
        shownText = _toDisplay;
        if (FramerateCounterText is not null) FramerateCounterText.Text = _toDisplay;
    }
}
