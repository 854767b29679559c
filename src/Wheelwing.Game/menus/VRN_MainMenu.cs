using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Core;
using Wheelwing.Game.Services;
using Wheelwing.Packages.Ads;
using Wheelwing.Packages.Input;
using Wheelwing.Game.Level;
using Wheelwing.Game.Screens;

namespace Wheelwing.Game.Menus;

/// <summary>The hub after the splash screen: the menu's ads, the mute setting, play, reset, rate, games service, help and exit.</summary>
public sealed class VRN_MainMenu : Behaviour, IFrame
{
    public const string Placement = "Main Menu";

    public Scenes NextScene = Scenes.LevelSelection;
    public SceneObject? HelpScreen;
    public SceneObject? ExitDialogue;
    public int SequenceID;

    /// <summary>Panels that the back key closes before it asks to quit (store, settings, reset question, offer).</summary>
    public List<SceneObject> Panels = [];

    // A back press that closed a panel, or that went back from the screen before (still held as the menu
    // opens), does not go on to open the exit question while the key is held.
    private bool backConsumed;

    protected override void OnCreated() => ShowAds(SequenceID);

    protected override void OnFirstFrame()
    {
        AudioSystem.Paused = false;
        if (!Vrn_GameManager.Instance.Initialized) InitializeGame();
        AudioSystem.Paused = SaveData.Instance.musicon;
        Clock.Scale = 1f;
        InitializeUI();
        FirebaseAnalytics.Event("main_menu_started", "main_menu_started", "started");
        backConsumed = Bindings.IsDown(InputAction.Back) && !Bindings.WasPressed(InputAction.Back);
    }

    public void OnFrame()
    {
        // Escape is this desktop game's back key, so the back-key rule applies here.
        bool back = Bindings.IsDown(InputAction.Back);
        if (!back)
        {
            backConsumed = false;
            return;
        }
        if (backConsumed) return;
        if (Bindings.WasPressed(InputAction.Back) && CloseTopPanel())
        {
            backConsumed = true;
            return;
        }
        ExitDialogue?.SetActive(true);
    }

    private bool CloseTopPanel()
    {
        if (HelpScreen is { ActiveSelf: true })
        {
            HelpScreen.SetActive(false);
            return true;
        }
        for (int i = Panels.Count - 1; i >= 0; i--)
        {
            if (!Panels[i].ActiveSelf) continue;
            Panels[i].SetActive(false);
            return true;
        }
        return false;
    }

    public void PlayBtn()
    {
        Runtime.Current.LoadScene(NextScene.ToString());
        FirebaseAnalytics.Event("main_menu_ended", "main_menu_ended", "ended");
    }

    public void ToggleMusic(bool toggle)
    {
        SaveData.Instance.musicon = toggle;
        AudioSystem.Paused = toggle;
    }

    public void ResetSaveData()
    {
        SaveData.Instance = null!;
        VRN_SaveLoad.DeleteProgress();
        SaveData.Instance = new SaveData();
        VRN_SaveLoad.LoadProgress();
        // What was bought with the coins goes with them; the records and replays are progress too.
        Inventory.Current.Clear();
        RunRecords.Clear();
    }

    public void ShowRateUs()
    {
        // Without an ad service instance the game's own store page is the rating address.
        Notice.OpenLink(AdMediation.Instance?.RatingAddress ?? AdMediation.DefaultRatingAddress);
    }

    public void LB() => GPG_Manager.Instance?.ShowAllLeaderBoards();

    public void Achiev() => GPG_Manager.Instance?.ShowAchievementsUI();

    public void MoreFunBtn()
    {
    }

    public void Exit() => App.Quit();

    private static void ShowAds(int id)
    {
        VRN_AdsManager.ShowInterstitial(id, Placement);
        VRN_AdsManager.ShowBanner(id, Placement);
    }

    private static void InitializeGame() => GameLoader.InitializeGame();

    private void InitializeUI()
    {
        HelpScreen?.SetActive(false);
        ExitDialogue?.SetActive(false);
    }
}
