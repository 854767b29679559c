using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Core;
using Wheelwing.Game.Screens;
using Wheelwing.Game.Menus;

namespace Wheelwing.Game.Stages;

/// <summary>Builds the game's scenes in code and registers them by name.</summary>
public static class GameScenes
{
    /// <summary>The scene the game starts in.</summary>
    public const string Consent = "Consent";

    public const string PrivacyPolicyLink = "https://wheelwing.example/privacy";
    public const string TermsLink = "https://wheelwing.example/terms";

    /// <summary>The hosts of the pages the game opens: its policies and its store.</summary>
    public static readonly string[] LinkHosts = ["wheelwing.example", "store.wheelwing.example"];

    /// <summary>Whether an address is one of the game's own pages: https or http on its usual port, one of <see cref="LinkHosts"/>, no user name in front.</summary>
    public static bool IsOwnLink(Uri address) =>
        address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttps || address.Scheme == Uri.UriSchemeHttp)
        && address.IsDefaultPort && address.UserInfo.Length == 0 && Array.IndexOf(LinkHosts, address.IdnHost) >= 0;

    public static void RegisterAll(Runtime runtime, StartOptions? start = null)
    {
        using var scope = runtime.Enter();
        Begin(start ?? StartOptions.Default);
        VRN_SaveLoad.TellPlayer = Notice.Show;
        // Only the game's own pages are ever handed to the browser.
        runtime.UrlAllowed = IsOwnLink;
        // The player's settings and keys hold from the first scene on.
        GameSettings.Load(runtime.Prefs);
        GameSettings.Apply();
        runtime.Scenes.Register(Consent, BuildConsent);
        runtime.Scenes.Register(nameof(Scenes.SplashScreen), BuildSplash);
        FrontEndScenes.Register(runtime);
        MainLevelsScene.Register(runtime);
        FlightTestScene.Register(runtime);
        ServicesDemoScene.Register(runtime);
        DogfightScene.Register(runtime);
    }

    // The scenes read the run's start as they build.
    private static void Begin(StartOptions start)
    {
        MainLevelsScene.Autoplay = start.Autoplay;
        MainLevelsScene.QuitAfterOutcome = start.QuitAfterOutcome;
        DogfightScene.Autoplay = start.Autoplay;
        FlightViews.StartInCockpit = start.Cockpit;
        if (start.Aircraft is { } aircraft) DogfightScene.Start.Enemies = aircraft;
        if (start.Armor is { } armor) DogfightScene.Start.PlayerArmor = armor;
    }

    /// <summary>
    /// The games service and analytics, made by the first scene that needs them (the splash screen in the game's
    /// flow) and kept across loads; a scene started on its own makes them itself.
    /// </summary>
    public static void EnsureServices()
    {
        if (Services.GPG_Manager.Instance is null) new SceneObject("GamesService").Add(new Services.GPG_Manager());
        if (SceneObject.FindFirst<Services.FirebaseAnalytics>() is null)
        {
            var analytics = new SceneObject("Analytics");
            SceneObject.KeepAlive(analytics);
            analytics.Add(new Services.FirebaseAnalytics());
        }
    }

    private static void BuildConsent()
    {
        // The consent dialog is the screen's first child; the script shows it only when it must ask.
        var root = UiKit.Canvas("ConsentScreen", 0);
        var consent = new ConsentScript
        {
            PrivacyPolicyLink = PrivacyPolicyLink,
            TermConditionsLink = TermsLink,
            SplashScreen = nameof(Scenes.SplashScreen),
        };
        var card = UiKit.Dialog(root, "ConsentDialog", new Vector2(680, 470), out var dialog, "BEFORE YOU FLY", UiKit.Accent);
        dialog.Get<UiImage>()!.Color = UiKit.Night;
        UiKit.Label(card, "Text",
            "Wheelwing shows ads from its own house and keeps anonymous play statistics on this computer. " +
            "Please read and accept our Privacy Policy and Terms of Use to continue.",
            new Vector2(0, -70), new Vector2(600, 120), 22, UiKit.Text);
        UiKit.Button(card, "Privacy", "PRIVACY POLICY", new Vector2(-150, 30), new Vector2(270, 46), false, consent.openPrivacyPolicy);
        UiKit.Button(card, "Terms", "TERMS OF USE", new Vector2(150, 30), new Vector2(270, 46), false, consent.openTermPolicy);
        UiKit.Button(card, "Accept", "ACCEPT", new Vector2(-110, 150), new Vector2(200, 56), true, consent.Yes);
        UiKit.Button(card, "Decline", "NOT NOW", new Vector2(110, 150), new Vector2(200, 56), false, consent.No);
        dialog.SetActive(false);
        root.Add(consent);
        new SceneObject("UIAdjuster").Add(new UIAdjuster { canvases = [root.Get<UiCanvas>()!], DesignHeight = UiKit.Reference.Y, DesignWidth = UiKit.Reference.X, FollowResize = true });
        MenuNavigator.Ensure();
    }

    private static void BuildSplash()
    {
        var root = UiKit.Canvas("SplashScreen", 0);
        var bg = new SceneObject("Background", root);
        bg.Add(UiRect.Stretch());
        bg.Add(new UiImage { Color = UiKit.Night, CatchesClicks = false });
        var logo = new SceneObject("Logo", root);
        logo.Add(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0, -170), new Vector2(260, 160)));
        logo.Add(new UiImage { Sprite = FrontEnd.Logo, Color = UiKit.Accent, CatchesClicks = false, PreserveAspect = true });
        UiKit.Label(root, "Title", "WHEELWING", new Vector2(0, -20), new Vector2(900, 120), 96, UiKit.Accent, bold: true);
        UiKit.Label(root, "Tagline", "ride it. launch it. fly it.", new Vector2(0, 60), new Vector2(900, 40), 28, UiKit.Muted);
        root.Add(new VRN_SplashScreen { NextScene = Scenes.MainMenu, WaitTime = 2.5f });
        EnsureServices();
        new SceneObject("UIAdjuster").Add(new UIAdjuster { canvases = [root.Get<UiCanvas>()!], DesignHeight = UiKit.Reference.Y, DesignWidth = UiKit.Reference.X, FollowResize = true });
    }
}
