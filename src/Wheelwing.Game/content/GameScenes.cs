/*
 * Registers builder methods under scene names; each builder here makes a root object and adds the
 * script that drives it. The scripts carry the name of the scene to follow: consent is given the
 * splash screen, and the splash screen the main menu.
 */
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Core;
using Wheelwing.Game.Screens;

namespace Wheelwing.Game.Content;

/// <summary>Builds the game's scenes in code and registers them by name.</summary>
public static class GameScenes
{
    /// <summary>The scene the game starts in.</summary>
    public const string Consent = "Consent";

    public const string PrivacyPolicyLink = "https://wheelwing.example/privacy";
    public const string TermsLink = "https://wheelwing.example/terms";

    public static void RegisterAll(Runtime runtime)
    {
        runtime.Scenes.Register(Consent, BuildConsent);
        // This name has to equal the one BuildConsent gives its script, so both take it from the
        // same enum or class member.
        runtime.Scenes.Register(nameof(Scenes.SplashScreen), BuildSplash);
        MainLevelsScene.Register(runtime);
    }

    private static void BuildConsent()
    {
        var root = new SceneObject("ConsentScreen");
        var dialog = new SceneObject("ConsentDialog", root);
        // Turned off before the script is added, so the dialog starts out hidden.
        dialog.SetActive(false);
        root.Add(new ConsentScript
        {
            PrivacyPolicyLink = PrivacyPolicyLink,
            TermConditionsLink = TermsLink,
            SplashScreen = nameof(Scenes.SplashScreen),
        });
    }

    private static void BuildSplash()
    {
        var root = new SceneObject("SplashScreen");
        root.Add(new VRN_SplashScreen { NextScene = Scenes.MainMenu, WaitTime = 2.5f });
    }
}
