using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Stages;
using Wheelwing.Packages.Ads;
using Wheelwing.Packages.Common;
using Wheelwing.Game.Menus;

namespace Wheelwing.Game.Stages;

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


    private string scene = "";
    private float waited;

    /// <summary>
    /// Starts the mode (kept across scenes). Its clicks go through the runtime's scripted keys: the scripted device
    /// of a headless run, or a key overlay put in front of the real device for a windowed one.
    /// </summary>
    public static AttractMode Start(Runtime runtime)
    {
        MainLevelsScene.Autoplay = true;
        if (runtime.Input is not IKeyScript) runtime.Input = new KeyOverlay(runtime.Input);
        var o = new SceneObject("AttractMode");
        SceneObject.KeepAlive(o);
        return o.Add(new AttractMode());
    }

    public void OnFrame()
    {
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

    // An ad card shields the game's input; the real device below it takes the click.
    private void Click(Vector2 p)
    {
        var device = Runtime.Input is InputShield shield ? shield.Device : Runtime.Input;
        (device as IKeyScript)?.Click(p);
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
