using System.Collections;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Core;
using Wheelwing.Packages.Ads;

namespace Wheelwing.Game.Menus;

/// <summary>Resets time and audio, loads the progress, starts the ad service and moves on after a wait.</summary>
public sealed class VRN_SplashScreen : Behaviour
{
    public Scenes NextScene = Scenes.MainMenu;

    /// <summary>Seconds of scaled game time on screen.</summary>
    public float WaitTime;

    protected override void OnFirstFrame()
    {
        Clock.Scale = 1f;
        AudioSystem.Paused = false;
        if (!Vrn_GameManager.Instance.Initialized) InitializeGame();
        // Consent is always passed as given; the dialog's answer is not forwarded.
        AdMediation.Instance?.Initialize(true);
        StartRoutine(StartGame());
    }

    private static void InitializeGame() => GameLoader.InitializeGame();

    private IEnumerator StartGame()
    {
        yield return new WaitSeconds(WaitTime);
        Runtime.Current.LoadScene(NextScene.ToString());
    }
}
