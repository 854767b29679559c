using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Content;
using Wheelwing.Packages.Ads;

namespace Wheelwing.Game.Screens;

/// <summary>
/// An input device in front of the real one that can also press keys and click points by itself, for the attract
/// mode: a scripted press lasts one frame and is released on the next, as a quick tap would be.
/// </summary>
public sealed class AttractInput : IInputDevice
{
    private Key pendingKey;
    private Key heldKey;
    private bool heldKeyNow, heldKeyBefore;
    private Vector2? pendingClick;
    private Vector2 clickAt;
    private bool mouseNow, mouseBefore;

    public AttractInput(IInputDevice inner) => Inner = inner;

    /// <summary>The real device (the desktop host puts its own here when it opens the window).</summary>
    public IInputDevice Inner { get; set; }

    public void Tap(Key key) => pendingKey = key;

    public void Click(Vector2 screenPoint) => pendingClick = screenPoint;

    public void BeginFrame()
    {
        Inner.BeginFrame();
        heldKeyBefore = heldKeyNow;
        mouseBefore = mouseNow;
        if (heldKeyNow) heldKeyNow = false;
        else if (pendingKey != Key.None)
        {
            heldKey = pendingKey;
            heldKeyNow = true;
            pendingKey = Key.None;
        }
        if (mouseNow) mouseNow = false;
        else if (pendingClick is { } p)
        {
            clickAt = p;
            mouseNow = true;
            pendingClick = null;
        }
    }

    private bool Scripted(Key key) => key == heldKey && key != Key.None;

    public bool IsDown(Key key) => (Scripted(key) && heldKeyNow) || Inner.IsDown(key);

    public bool WasPressed(Key key) => (Scripted(key) && heldKeyNow && !heldKeyBefore) || Inner.WasPressed(key);

    public bool WasReleased(Key key) => (Scripted(key) && !heldKeyNow && heldKeyBefore) || Inner.WasReleased(key);

    public Vector2 MousePosition => mouseNow || mouseBefore ? clickAt : Inner.MousePosition;

    public Vector2 MouseDelta => Inner.MouseDelta;

    public float MouseWheel => Inner.MouseWheel;

    public bool IsDown(MouseButton button) => (button == MouseButton.Left && mouseNow) || Inner.IsDown(button);

    public bool WasPressed(MouseButton button) => (button == MouseButton.Left && mouseNow && !mouseBefore) || Inner.WasPressed(button);

    public bool WasReleased(MouseButton button) => (button == MouseButton.Left && !mouseNow && mouseBefore) || Inner.WasReleased(button);

    public bool IsGamepadAvailable(int pad) => Inner.IsGamepadAvailable(pad);

    public float GetAxis(int pad, GamepadAxis axis) => Inner.GetAxis(pad, axis);

    public bool IsDown(int pad, GamepadButton button) => Inner.IsDown(pad, button);

    public bool WasPressed(int pad, GamepadButton button) => Inner.WasPressed(pad, button);

    public int TouchCount => Inner.TouchCount;

    public Touch GetTouch(int index) => Inner.GetTouch(index);

    public Vector3 Acceleration => Inner.Acceleration;
}

/// <summary>
/// The attract mode: plays the whole game as a player would, through clicks and keys: accepts consent, opens the
/// level selection, picks the highest open level and the first bike, lets the demo pilots ride and fly (they read
/// the lesson cards themselves), and goes on to the
/// next level from the completion panel (or retries a lost one). Closes ad cards with their close button.
/// </summary>
public sealed class AttractMode : Behaviour, IFrame
{
    /// <summary>Seconds a screen is shown before the next click.</summary>
    public const float Pause = 0.8f;

    public AttractInput? Device;

    /// <summary>Headless runs already have a scripted device (the demo pilots press its keys): clicks go there.</summary>
    public ScriptedInput? Scripted;

    private string scene = "";
    private float waited;

    /// <summary>Puts the attract input in front of the runtime's device and starts the mode (kept across scenes).</summary>
    public static AttractMode Start(Runtime runtime)
    {
        MainLevelsScene.Autoplay = true;
        var mode = new AttractMode();
        if (runtime.Input is ScriptedInput scripted) mode.Scripted = scripted;
        else runtime.Input = mode.Device = new AttractInput(runtime.Input);
        var o = new SceneObject("AttractMode");
        SceneObject.KeepAlive(o);
        return o.Add(mode);
    }

    public void OnFrame()
    {
        if (Device is null && Scripted is null) return;
        if (Runtime.SceneName != scene)
        {
            scene = Runtime.SceneName;
            waited = 0f;
        }
        waited += Clock.UnscaledDelta;
        if (waited < Pause) return;
        if (AdMediation.Instance is HouseAdService { Card: { Closable: true } })
        {
            // A click on the card's close button: Escape would also reach the screen below once the card is gone.
            var close = HouseAdsLayout.CloseButton(Runtime);
            Click(new Vector2(close.X + close.Width * 0.5f, close.Y + close.Height * 0.5f));
            waited = Pause * 0.5f;
            return;
        }
        if (AdMediation.Instance is HouseAdService { Card: not null }) return;
        var target = scene switch
        {
            GameScenes.Consent => Visible("ConsentDialog") ? Button("Accept") : null,
            "MainMenu" or "Mainmenu" => Button("Play"),
            "LevelSelection" => HighestOpenLevel(),
            "PlayerSelection" => Current() == 0 ? Button("PlayBtn") : Button("PrevBtn"),
            "MainLevels" => Visible("LevelComplete") ? Button("LevelComplete/Card/Next") ?? Button("Next")
                : Visible("LevelFailed") ? Button("LevelFailed/Card/Retry")
                : Visible("FinalComplete") ? Button("FinalComplete/Card/Menu") : null,
            _ => null,
        };
        if (target is null || !target.Interactable || !target.IsActiveAndEnabled) return;
        var r = target.ScreenRect;
        if (r.Width <= 0f) return;
        Click(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
        waited = 0f;
    }

    private void Click(Vector2 p)
    {
        if (Scripted is not null) Scripted.Click(p);
        else Device?.Click(p);
    }

    private static bool Visible(string name) => SceneObject.Find(name) is not null;

    private static UiButton? Button(string path)
    {
        int slash = path.IndexOf('/');
        if (slash < 0) return SceneObject.Find(path)?.Get<UiButton>();
        var root = SceneObject.Find(path[..slash]);
        return root?.FindChild(path[(slash + 1)..])?.Get<UiButton>();
    }

    private static int Current() => SceneObject.FindFirst<VRN_PlayerSelection>()?.Current ?? 0;

    private static UiButton? HighestOpenLevel()
    {
        var screen = SceneObject.FindFirst<VRN_LevelSelection>();
        if (screen is null || SceneObject.Find("LoadingScreen") is not null) return null;
        UiButton? best = null;
        foreach (var b in screen.Buttons)
            if (b.Interactable) best = b;
        return best;
    }
}
