/*
 * Builds the level menu from the active buttons under LevelsPanel and starts the level picked. The
 * first frame resets time and sound and initializes the game if that is still to be done, then
 * sorts the buttons before opening or closing them, because both steps go by position in the
 * sorted list. A click reaches PlayLevel, which stores the level and starts the LevelStart
 * routine. That routine fills the async field, which OnFrame reads to move the loading bar and to
 * stop answering the back key.
 */
using System.Collections;
using System.Globalization;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Scenes;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Core;
using Wheelwing.Game.Services;
using Wheelwing.Packages.Input;

namespace Wheelwing.Game.Menus;

/// <summary>One button per level, opened by progress; a pick stores the level and loads the next scene behind a loading bar.</summary>
public sealed class VRN_LevelSelection : Behaviour, IFrame
{
    public Scenes PreviousScene = Scenes.MainMenu;
    public Scenes NextScene = Scenes.PlayerSelection;
    /// <summary>
    /// When true, the saved progress also limits which levels are open; PlayableLevels is the upper
    /// limit either way.
    /// </summary>
    public bool Locked;
    public int PlayableLevels = 6;
    public SceneObject? LoadingScreen;
    public SceneObject? LevelsPanel;
    public UiImage? FillBar;
    public AudioSource? ButtonClick;
    public int SequenceID;
    public bool LoadingSequence;
    public int LoadingSequenceID;

    private List<UiButton> LevelButtons = [];
    private LoadOperation? async;

    /// <summary>The level buttons in level order, once the screen has started.</summary>
    public IReadOnlyList<UiButton> Buttons => LevelButtons;

    protected override void OnFirstFrame()
    {
        if (FillBar is not null) FillBar.FillAmount = 0f;
        Clock.Scale = 1f;
        AudioSystem.Paused = false;
        if (!Vrn_GameManager.Instance.Initialized) InitializeGame();
        // Read after the initialization above; a true musicon pauses the sound.
        AudioSystem.Paused = SaveData.Instance.musicon;
        LoadingScreen?.SetActive(false);
        CacheButtons();
        LevelsInit();
        ShowAds(SequenceID, "Level Selection");
        FirebaseAnalytics.Event("level_selection_started", "level_selection_started", "started");
    }

    public void OnFrame()
    {
        // Escape is this desktop game's back key.
        if (Bindings.IsDown(InputAction.Back) && async is null) Runtime.LoadScene(PreviousScene.ToString());
        // Progress from 0.9 up shows as a full bar: 0.45 fills 45 percent, 0.9 fills it all.
        if (async is not null && FillBar is not null)
            FillBar.FillAmount = async.Progress >= 0.9f ? 1f : async.Progress;
    }

    /// <summary>
    /// The level counts from 1, while the button list counts from 0.
    /// </summary>
    public void PlayLevel(int level)
    {
        Vrn_GameManager.Instance.CurrentLevel = level;
        LoadingScreen?.SetActive(true);
        StartRoutine(LevelStart());
        FirebaseAnalytics.Event("level_selection_ended", "level_selection_ended", "ended");
    }

    public void BackBtn() => Runtime.LoadScene(PreviousScene.ToString());

    private static void InitializeGame() => GameLoader.InitializeGame();

    private void CacheButtons()
    {
        var found = new List<UiButton>();
        if (LevelsPanel is not null) Collect(LevelsPanel, found);
        // A stable sort by the number in each button's name; equal numbers keep their order.
        var keyed = new List<(int Key, int Order, UiButton Button)>(found.Count);
        // Each collected button's object must be named with a whole number, or int.Parse throws.
        // Comparing numbers puts 2 before 10, which text order would not.
        for (int i = 0; i < found.Count; i++)
            keyed.Add((int.Parse(found[i].Owner.Name, NumberStyles.Integer, CultureInfo.InvariantCulture), i, found[i]));
        // List.Sort does not keep equal items in order by itself, so the collecting index breaks
        // the tie.
        keyed.Sort((a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Order.CompareTo(b.Order));
        LevelButtons = new List<UiButton>(keyed.Count);
        foreach (var k in keyed) LevelButtons.Add(k.Button);
        for (int k = 0; k < LevelButtons.Count; k++)
        {
            // A fresh copy for each button: a lambda that captured k would see its final value on
            // every click. The level comes from the position, so buttons named 1, 2 and 4 play
            // levels 1, 2 and 3.
            int level = k + 1;
            LevelButtons[k].OnClick.Add(() => PlayLevel(level));
            LevelButtons[k].OnClick.Add(() => ButtonClick?.Play());
        }
    }

    private static void Collect(SceneObject o, List<UiButton> into)
    {
        // An inactive object drops its whole subtree, so buttons below it get no click handler and
        // take no place in the numbering.
        if (!o.ActiveSelf) return;
        if (o.Get<UiButton>() is { } b) into.Add(b);
        foreach (var c in o.Children) Collect(c, into);
    }

    private void LevelsInit()
    {
        int n = LevelButtons.Count;
        if (Locked)
        {
            // Everything is closed first, then reopened by progress: with Level 3 and
            // PlayableLevels 6, indexes 0 to 2 open, which are levels 1 to 3. A Level of 9 still
            // opens only six.
            for (int k = 0; k < n; k++) LevelButtons[k].Interactable = false;
            for (int k = 0; k < n; k++)
                if (k < SaveData.Instance.Level && k < PlayableLevels) LevelButtons[k].Interactable = true;
        }
        else
        {
            for (int k = 0; k < n; k++) LevelButtons[k].Interactable = k < PlayableLevels;
        }
        // Each button shows a lock while closed and its record while open.
        for (int k = 0; k < n; k++)
        {
            var face = LevelButtons[k].Owner;
            bool open = LevelButtons[k].Interactable;
            face.FindChild("Lock")?.SetActive(!open);
            face.FindChild("Details")?.SetActive(open);
        }
    }

    private static void ShowAds(int id, string sceneName) => VRN_AdsManager.ShowInterstitial(id, sceneName);

    private IEnumerator LevelStart()
    {
        if (LoadingSequence)
        {
            ShowAds(LoadingSequenceID, "Loading Screen");
            yield return new WaitSeconds(3f);
        }
        async = Runtime.LoadSceneInBackground(NextScene.ToString());
        yield return async;
    }
}
