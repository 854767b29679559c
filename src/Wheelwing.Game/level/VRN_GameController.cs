/*
 * Drives a level from scene start to exit. OnFirstFrame resets the shared run state and calls
 * Init, which settles currentLevel first, because L and N index the level list with it, and then
 * prepares, activates and starts the level. From there GameTimer counts the clock down once a
 * second, and OnLevelCheck answers each report by showing the next checkpoint or by deciding the
 * level. StartOutcome sets Decided and hands over to the OnLevelStatus routine. The public
 * controls at the end pause the game or leave through a scene load, with Vrn_GameManager carrying
 * the chosen level across.
 */
using System.Collections;
using System.Globalization;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Core;
using Wheelwing.Game.Services;
using Wheelwing.Game.Courses;

namespace Wheelwing.Game.Level;

/// <summary>
/// Runs one level of the game-play scene: activates the chosen level, shows its checkpoints in order,
/// counts down, decides the outcome and pays it, and serves the screen's pause, retry, next and menu controls.
/// </summary>
public sealed partial class VRN_GameController : Behaviour, IRunningLevel
{
    public const string ControllerTag = IRunningLevel.Tag;
    public const string InstructionLine = "Collect Checkpoints To Complete Level.";

    public UiText? LevelText;
    public UiText? GameText;
    public UiText? checkpoint_collected_txt;

    /// <summary>The HUD's level name; set to the level actually played.</summary>
    public UiText? LevelLabel;
    public Scenes PreviousScene = Scenes.SplashScreen;
    public Scenes NextScene = Scenes.SplashScreen;
    public Game_Dialogues Game_Elements = new();
    public SFX_Objects SFX_Elements = new();
    /// <summary>
    /// The level whose win shows the final panel and from which NextLevel does not go on.
    /// </summary>
    public int PlayableLevels = 6;
    public List<Level_Data> Levels = [];
    public bool ReasonBased;
    public List<GameOver> States = [];
    public float GameWinDelay;
    /// <summary>
    /// Seconds before the failed panel, and again between either outcome's panel and its ad.
    /// </summary>
    public float GameLooseDelay;
    public int SequenceID;

    /// <summary>
    /// Counts from 1, while Levels counts from 0.
    /// </summary>
    public int currentLevel;
    /// <summary>
    /// How many checkpoints have been shown, so it runs one ahead of those done while one is open;
    /// after the last it stays at N.
    /// </summary>
    public int FinishCount;
    public bool isTimerEnabled;
    public bool TimerPaused;

    /// <summary>
    /// GameTimer is still called each second but returns at once, so no time is taken off. The
    /// run's own time, RunSteps, goes on counting.
    /// </summary>
    public void HoldTimer(bool held) => TimerPaused = held;

    /// <summary>
    /// Seconds left, counting down from the level's minutes and seconds. In a level without a timer
    /// this class leaves it at the full value.
    /// </summary>
    public float LevelTime;
    public int minutes;
    public int seconds;
    public string time = "";
    public SceneObject? AudioSource_Parent;
    public SceneObject? FX_AudioSource;
    public int reward;
    public float TimePerct;

    /// <summary>The outcome routine has started: the level is decided and later reports change nothing.</summary>
    public bool Decided { get; private set; }

    /// <summary>
    /// Throws when currentLevel is outside 1 to Levels.Count, so nothing may use it or N before
    /// Init has checked the number.
    /// </summary>
    private Level_Data L => Levels[currentLevel - 1];

    // The countdown's and the checkpoint counter's texts, made when the level starts so play makes no strings.
    private string[] _clockTexts = [];
    private string[] _counterTexts = [];

    private int N => L.Objectives.Count;

    protected override void OnFirstFrame()
    {
        App.TargetFrameRate = 300;
        var gm = Vrn_GameManager.Instance;
        // A "Loose" left by the run before would make the first OnLevelCheck take this run for
        // lost.
        gm.GameStatus = null;
        // An outcome or a pause leaves the scale at 0, and the level may be entered from either.
        Clock.Scale = 1f;
        // Started on its own (tests, --scene), the scene loads the progress before it reads the mute setting.
        if (!gm.Initialized) InitializeGame();
        // The setting reads the other way round from its name: true means the sound is off.
        AudioSystem.Paused = SaveData.Instance.musicon;
        Init();
        VRN_AdsManager.HideBanner();
        gm.dead = false;
        FirebaseAnalytics.Event("gameplay_started" + currentLevel.ToString(CultureInfo.InvariantCulture), "gameplay_started", "started");
    }

    private static void InitializeGame() => GameLoader.InitializeGame();

    private void Init()
    {
        if (!Vrn_GameManager.Instance.Initialized) InitializeGame();
        currentLevel = Vrn_GameManager.Instance.CurrentLevel;
        if (currentLevel < 1 || currentLevel > Levels.Count)
        {
            // A level number from the command line or an old selection that this scene does not hold.
            Log.Error($"There is no level {currentLevel} in this scene (levels 1 to {Levels.Count}); level 1 is played instead.");
            // Written back to the manager as well, because PayAtDecision and the other users of
            // CurrentLevel must mean the same level as this class.
            currentLevel = Vrn_GameManager.Instance.CurrentLevel = 1;
        }
        SetText(LevelLabel, "LEVEL " + currentLevel.ToString(CultureInfo.InvariantCulture));
        // The order matters: the best run is looked up by the corrected level number, and the
        // clock, the objective count and the counter texts must exist before
        // LevelSpecificDecisions shows the first checkpoint and starts the timer.
        LoadBest();
        InitializeLevel();
        ActivateLevel();
        LevelSpecificDecisions();
    }

    private void InitializeLevel()
    {
        Clock.Scale = 1f;
        var e = Game_Elements;
        e.LevelComplete?.SetActive(false);
        e.FinalComplete?.SetActive(false);
        e.LevelFailed?.SetActive(false);
        e.GameExit?.SetActive(false);
        e.LoadingScreen?.SetActive(false);
        e.PauseMenu?.SetActive(false);
        e.HelpScreen?.SetActive(false);
        SetText(checkpoint_collected_txt, "0/" + N.ToString(CultureInfo.InvariantCulture));
        if (N > 0)
        {
            for (int i = 0; i < N; i++)
            {
                var o = L.Objectives[i];
                // All start hidden; ActivateFinishPoint then reveals them one at a time, in list
                // order.
                o.FinishPoint?.SetActive(false);
                if (string.IsNullOrEmpty(o.Instruction))
                {
                    Log.Warning("Please write insctruction for Level->" + Vrn_GameManager.Instance.CurrentLevel.ToString(CultureInfo.InvariantCulture)
                        + " Objective->" + (i + 1).ToString(CultureInfo.InvariantCulture) + " in the inspector !");
                }
            }
        }
        else
        {
            Log.Error("No Objectives have been defined in the inspector !");
        }
        foreach (var item in L.Items)
        {
            if (item.Item is not null && item.SpawnPoint is not null) SetItemPosition(item.Item, item.SpawnPoint);
        }
        if (L.GiveReward && L.RewardLevels.Count == 0) Log.Error("No Rewards have been defined in the inspector !");
        InitializeAudio("FX_AudioSource");
        FX_AudioSource = SceneObject.Find("FX_AudioSource");
    }

    private static void SetItemPosition(SceneObject item, Engine.Objects.Transform position) =>
        item.Transform.SetPositionAndRotation(position.Position, position.Rotation);

    private void InitializeAudio(string name)
    {
        AudioSource_Parent = SceneObject.Find("SFXController");
        // Without this parent no effects source is made here, and PlayOnce stays silent if the
        // lookup by name finds none.
        if (AudioSource_Parent is null) return;
        var obj = new SceneObject(name);
        obj.Transform.SetPositionAndRotation(AudioSource_Parent.Transform.Position, AudioSource_Parent.Transform.Rotation);
        obj.SetParent(AudioSource_Parent);
        obj.Add(new AudioSource { Priority = 128 });
    }

    private void ActivateLevel()
    {
        for (int i = 0; i < Levels.Count; i++)
        {
            var lo = Levels[i].LevelObject;
            if (lo is null) continue;
            // The other levels' objects are destroyed, but their entries stay in Levels, so the
            // numbering that L relies on holds.
            if (i + 1 == currentLevel) lo.SetActive(true);
            else SceneObject.Destroy(lo);
        }
        // OnLevelCheck reads this as the number of objectives still to do: above 0 the level is
        // open or lost, at 0 it is won.
        Vrn_GameManager.Instance.Objectives = N;
        LevelTime = L.Minutes * 60 + L.Seconds;
        // Made ahead for the first 100 minutes; a longer clock in a hand-edited level list (ten million minutes asked
        // for 600 million texts, 22 GB) makes the rest when it shows them, once a second.
        _clockTexts = new string[System.Math.Clamp((int)LevelTime, 0, MaxClockTexts) + 1];
        for (int i = 0; i < _clockTexts.Length; i++) _clockTexts[i] = ClockText(i);
        _counterTexts = new string[N + 1];
        for (int i = 0; i < _counterTexts.Length; i++) _counterTexts[i] = CounterText(i);
    }

    private const int MaxClockTexts = 100 * 60;

    /// <summary>
    /// 125 seconds give "02:05"; from 100 minutes on the first part simply grows to three digits.
    /// </summary>
    private static string ClockText(int whole) =>
        (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);

    private string CounterText(int done) =>
        done.ToString(CultureInfo.InvariantCulture) + "/" + N.ToString(CultureInfo.InvariantCulture);

    private void LevelSpecificDecisions()
    {
        if (N > 0) ActivateFinishPoint();
        isTimerEnabled = L.isTimeBased;
        Game_Elements.Timer?.SetActive(isTimerEnabled);
        // The first tick takes a second off before it writes the text, so a 90-second clock first
        // shows "01:29".
        if (isTimerEnabled) InvokeRepeating(nameof(GameTimer), 0f, 1f);
    }

    /// <summary>
    /// Hides the checkpoint just done and shows the next. With N = 3, the start shows the first at
    /// "0/3"; the following calls show the second at "1/3" and the third at "2/3"; the last call
    /// only hides the third and writes "3/3".
    /// </summary>
    private void ActivateFinishPoint()
    {
        int current;
        if (FinishCount == 0) current = 0;
        else
        {
            L.Objectives[FinishCount - 1].FinishPoint?.SetActive(false);
            if (FinishCount == N)
            {
                // The last objective done: the counter reads N/N behind the completion panel, not N-1/N.
                SetText(checkpoint_collected_txt, _counterTexts[N]);
                return;
            }
            current = FinishCount;
        }
        L.Objectives[current].FinishPoint?.SetActive(true);
        ShowInstruction();
    }

    /// <summary>
    /// Also moves FinishCount on, so it must run once per checkpoint shown: an extra call just to
    /// repeat the text would make ActivateFinishPoint skip one. The counter is written before the
    /// increase and therefore shows the checkpoints done.
    /// </summary>
    public void ShowInstruction()
    {
        SetText(Game_Elements.InstructionText, InstructionLine);
        SetText(checkpoint_collected_txt, FinishCount >= 0 && FinishCount < _counterTexts.Length ? _counterTexts[FinishCount] : CounterText(FinishCount));
        FinishCount += 1;
    }

    private void GameTimer()
    {
        if (TimerPaused) return;
        var gm = Vrn_GameManager.Instance;
        bool loose = gm.GameStatus == "Loose";
        // The clock stands still once the level is lost or no objective is left, which keeps the
        // time left for the reward tiers.
        if (LevelTime >= 0 && !loose && gm.Objectives > 0) LevelTime -= 1;
        int whole = (int)LevelTime;
        minutes = whole / 60;
        seconds = whole % 60;
        time = whole >= 0 && whole < _clockTexts.Length ? _clockTexts[whole] : ClockText(whole);
        SetText(Game_Elements.Timer_txt, time);
        // From 15 seconds down to 1 the text is red and the countdown sounds; at 0 the branch
        // below reports the loss with reason index 0. LevelTime is set from whole seconds and
        // falls by 1, so it meets 0 exactly.
        if (LevelTime > 0 && LevelTime <= 15)
        {
            if (Game_Elements.Timer_txt is { } t) t.Color = Color.Red;
            SFX_Elements.CountDown?.SetActive(true);
            if (gm.Objectives <= 0) SFX_Elements.CountDown?.SetActive(false);
        }
        else if (LevelTime == 0 && gm.GameStatus != "Loose" && gm.Objectives > 0)
        {
            SFX_Elements.CountDown?.SetActive(false);
            gm.GameLoose(0);
        }
    }

    /// <summary>The level decision after a completed objective or a loss report.</summary>
    public void OnLevelCheck(int reasonIndex)
    {
        // A checkpoint and a loss can both be reported around the decision; only the first to
        // decide counts, so a level is not paid or failed twice.
        if (Decided)
        {
            Log.Info("The level is already decided; a late report was ignored.");
            return;
        }
        var gm = Vrn_GameManager.Instance;
        if (gm.Objectives > 0 && gm.GameStatus != "Loose")
        {
            Split();
            if (N > 0) ActivateFinishPoint();
            else Log.Warning("No Objectives have been defined in the inspector !");
            return;
        }
        // Objectives are left and the branch above did not return, so the status is "Loose": this
        // is the loss.
        if (gm.Objectives > 0)
        {
            DisableAudio();
            if (ReasonBased) SetGameOverReason(reasonIndex);
            PlayOnce(SFX_Elements.LevelFailedSFX);
            StartOutcome();
            return;
        }
        // No objective is left: the last one still gets its split and its N/N counter before the
        // win is started.
        Split();
        if (N > 0) ActivateFinishPoint();
        else Log.Warning("No Objectives have been defined in the inspector !");
        if (L.GiveReward) GiveRewards();
        DisableAudio();
        PlayOnce(SFX_Elements.LevelCompleteSFX);
        StartOutcome();
    }

    private void StartOutcome()
    {
        // Set before the routine starts, so RunSteps stops and KeepRecord reads a final time.
        Decided = true;
        StartRoutine(OnLevelStatus());
    }

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is not null) FX_AudioSource?.Get<AudioSource>()?.PlayOneShot(clip);
    }

    private void DisableAudio()
    {
        foreach (var o in SFX_Elements.BGMusicLoops) o?.SetActive(false);
    }

    private void SetGameOverReason(int reasonIndex)
    {
        // An index without an entry is only logged; the loss goes on, without a reason shown.
        if (States.Count > 0 && reasonIndex >= 0 && reasonIndex < States.Count)
        {
            Game_Elements.ReasonObject?.SetActive(true);
            if (Game_Elements.GameOverLogo is { } logo) logo.Sprite = States[reasonIndex].Icon;
            SetText(Game_Elements.GameOverText, States[reasonIndex].Reason);
        }
        else
        {
            Log.Error("Game over reason for index " + reasonIndex.ToString(CultureInfo.InvariantCulture) + " does not exist !");
        }
    }

    private void ShowAds(int id) =>
        VRN_AdsManager.ShowInterstitial(id, "Game Play - Level : " + currentLevel.ToString(CultureInfo.InvariantCulture));

    // ---- the screen's controls ----

    public void PauseGame()
    {
        // A replay pauses like a run but asks for no ad.
        if (!Replaying) ShowAds(SequenceID);
        Clock.Scale = 0f;
        AudioSystem.Paused = true;
    }

    /// <summary>Time runs again; the sound comes back only for a player who has not muted the game.</summary>
    public void ResumeGame()
    {
        Clock.Scale = 1f;
        AudioSystem.Paused = SaveData.Instance.musicon;
    }

    public void RetryLevel() => Leave(nameof(Scenes.MainLevels));

    public void NextLevel()
    {
        if (currentLevel == PlayableLevels) return;
        // Raised before the load, because the next scene's Init reads its level from the manager.
        Vrn_GameManager.Instance.CurrentLevel += 1;
        Leave(NextScene.ToString());
    }

    public void MainMenu() => Leave(PreviousScene.ToString());

    /// <summary>Plays the run just flown in the replay viewer.</summary>
    public void WatchReplay()
    {
        var gm = Vrn_GameManager.Instance;
        if (gm.LastRun is not { } run) return;
        // Both are set before leaving, since this controller goes with its scene and the manager
        // carries the request over.
        gm.PendingReplay = run;
        gm.PendingViewer = true;
        Leave(nameof(Scenes.MainLevels));
    }

    /// <summary>Back to the level's start at once: no loading screen, no advertisement; the run is not kept.</summary>
    public void RestartLevel()
    {
        if (Replaying) return;
        Runtime.LoadScene(nameof(Scenes.MainLevels));
    }

    // A load that is refused (no such scene) must not leave the player behind a loading screen.
    private void Leave(string scene)
    {
        Game_Elements.LoadingScreen?.SetActive(true);
        // LoadScene answers false for a refused load, and only then is the screen taken away
        // again.
        if (!Runtime.LoadScene(scene)) Game_Elements.LoadingScreen?.SetActive(false);
    }

    private static void SetText(UiText? t, string text)
    {
        if (t is not null) t.Text = text;
    }
}
