/*
 * Follows a run's time from the controller to the record store, the split line, the outcome panel
 * and the reset. Wins are flown by the demo pilot under the static Autoplay flag, while the store
 * test feeds records in directly and the split test completes a task by hand. The game manager,
 * the records and the save data are reached through statics, so each test creates its GameFixture
 * first. Autoplay and the rename hook are cleared in finally blocks.
 */
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;
using Wheelwing.Game.Screens;
using Wheelwing.Packages.GamesService;
using Wheelwing.Packages.Input;
using Wheelwing.Game.Courses;
using Wheelwing.Game.Menus;

namespace Wheelwing.Game.Tests.Records;

/// <summary>Run times, splits, records, the outcome panel's record, the instant restart and the reset of all progress.</summary>
public sealed class RunRecordTests
{
    /// <summary>
    /// Looks the controller up on each call, so after a level is rebuilt it returns the new one.
    /// Keep the result in a variable to compare old with new.
    /// </summary>
    private static VRN_GameController Controller() => SceneObject.FindFirst<VRN_GameController>()!;

    [Fact]
    public void A_win_s_record_is_in_its_store_before_the_win_s_coins_are_saved()
    {
        using var g = new GameFixture();
        RunRecord? atSave = null;
        bool paidSaveSeen = false;
        // The hook gets the temporary file's path before the rename, so the file's text shows
        // which save is under way. Reading the store inside the hook captures what was recorded at
        // that moment, not at the end of the run.
        AtomicFile.BeforeRename = temp =>
        {
            // The save that pays the win: whatever kills the game after it, the record is already kept.
            if (!temp.EndsWith("." + VRN_SaveLoad.FileName + ".tmp", StringComparison.Ordinal) || !File.ReadAllText(temp).Contains("\"Coins\": 1500", StringComparison.Ordinal)) return;
            paidSaveSeen = true;
            atSave = GamesServices.Records.BestOf(3);
        };
        MainLevelsScene.Autoplay = true;
        try
        {
            Vrn_GameManager.Instance.CurrentLevel = 3;
            g.Start("MainLevels");
            Assert.True(g.Host.RunUntil(() => Controller().Decided, 12_000));
        }
        finally
        {
            // The hook is static and would otherwise run on the saves of later tests.
            AtomicFile.BeforeRename = null;
            MainLevelsScene.Autoplay = false;
        }
        // Tells a paying save that never came from one that came before the record, which would
        // leave atSave null.
        Assert.True(paidSaveSeen);
        var c = Controller();
        Assert.NotNull(atSave);
        Assert.Equal(c.RunMilliseconds, atSave!.Value.TimeMs);
        Assert.Equal(c.Splits, atSave.Value.Splits);
        Assert.Equal(4, c.Splits.Count);
        Assert.Equal(Vrn_GameManager.Instance.CurrentPlayer, atSave.Value.Bike);
        // The panel tells the run: its time, a first win, its medal, "New record!".
        g.Frames(120);
        var panel = c.Game_Elements.LevelComplete!;
        Assert.True(panel.ActiveSelf);
        string Text(string name) => panel.FindChild("Card/" + name)!.Get<UiText>()!.Text;
        Assert.Equal("TIME " + MedalTimes.Clock(c.RunMilliseconds), Text("RunTime"));
        Assert.Equal("FIRST WIN OF THIS LEVEL", Text("BestTime"));
        Assert.EndsWith(" MEDAL", Text("Medal"), StringComparison.Ordinal);
        Assert.True(panel.FindChild("Card/NewRecord")!.ActiveSelf);
    }

    [Fact]
    public void The_store_keeps_the_ten_best_runs_of_a_level_with_the_bike_flown()
    {
        using var g = new GameFixture();
        var store = GamesServices.Records;
        // Run i takes 40,000 - 100 * i ms, so the fourteen runs go from 40,000 down to 38,700. The
        // ten best are i = 4 to 13, which makes 39,600 the slowest one kept and 13 % 5 = 3 the
        // bike of the fastest.
        for (int i = 0; i < 14; i++) Assert.True(store.Record(new RunRecord(2, 40_000 - i * 100, i % 5, [1_000, 40_000 - i * 100])));
        // A run without splits is accepted, and one of another level takes no place in level 2's
        // list.
        Assert.True(store.Record(new RunRecord(5, 9_000, 3, [])));
        var best = store.Best(2);
        Assert.Equal(RunRecordStore.Kept, best.Count);
        Assert.Equal(38_700, best[0].TimeMs);
        Assert.Equal(13 % 5, best[0].Bike);
        Assert.Equal([1_000, 38_700], best[0].Splits);
        Assert.Equal(39_600, best[^1].TimeMs);
        Assert.Equal(9_000, store.BestOf(5)!.Value.TimeMs);
        Assert.Null(store.BestOf(7));
    }

    /// <summary>
    /// The best splits of 1 ms and 999,999 ms lie far on either side of the split taken after some
    /// 90 frames, so the sign does not depend on its exact time. Only the start of the text is
    /// compared for the same reason.
    /// </summary>
    public static TheoryData<int?, string, bool> Splits() => new()
    {
        { null, "SPLIT 1   0:", false }, // no best run yet: the time itself, in the plain colour
        { 999_999, "SPLIT 1   -", true }, // the best was slower here: ahead, green
        { 1, "SPLIT 1   +", false }, // the best was faster: behind, red
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void A_split_shows_for_two_seconds_against_the_best_run(int? bestSplit, string starts, bool ahead)
    {
        using var g = new GameFixture();
        if (bestSplit is { } b) GamesServices.Records.Record(new RunRecord(3, 60_000, 0, [b, 60_000]));
        Vrn_GameManager.Instance.CurrentLevel = 3;
        g.Start("MainLevels");
        g.Frames(90);
        var hud = SceneObject.FindFirst<RunClockHud>()!;
        Assert.False(hud.SplitLine!.ActiveSelf);
        // Completing the task directly takes the first split without flying to it.
        Vrn_GameManager.Instance.TaskComplete();
        g.Frames(1);
        Assert.True(hud.SplitLine.ActiveSelf);
        Assert.StartsWith(starts, hud.SplitText!.Text, StringComparison.Ordinal);
        var colour = hud.SplitText.Color;
        // Without a best run the ahead flag is not looked at and the even colour is expected.
        Assert.Equal(bestSplit is null ? hud.Even : ahead ? hud.Ahead : hud.Behind, colour);
        Assert.Equal(Controller().Splits[0], Controller().RunMilliseconds);
        // Two seconds at 60 frames a second, and five frames to spare.
        g.Frames(60 * 2 + 5);
        Assert.False(hud.SplitLine.ActiveSelf);
        // The run clock reads the time taken, to the tenth.
        Assert.Equal(MedalTimes.Clock(Controller().RunMilliseconds / 100 * 100)[..^2], hud.ClockText!.Text);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    public void The_restart_puts_the_player_back_at_the_start_at_once_with_no_loading_screen_or_ad(string how)
    {
        using var g = new GameFixture();
        Vrn_GameManager.Instance.CurrentLevel = 2;
        g.Start("MainLevels");
        // The throttle gives the run something to lose: more than 100 steps must have passed, or
        // the small step count after the restart would prove nothing.
        g.Input.Hold(Bindings.Get(InputAction.RideThrottle).Primary);
        g.Frames(180);
        var before = Controller();
        Assert.True(before.RunSteps > 100);
        // Counted before the press, so that only requests made by the restart are examined below.
        int ads = g.Ads.Requests.Count;
        if (how == "key") g.Input.Tap(Key.Backspace);
        else
        {
            g.Input.GamepadConnected = true;
            g.Input.Hold(GamepadButton.Back);
        }
        // The press is read in the next frame, and the level is built again at its end.
        g.Frames(2);
        var after = Controller();
        // A different controller object shows that the level was built anew and not just moved
        // back to its start.
        Assert.NotSame(before, after);
        Assert.True(after.RunSteps <= 2);
        Assert.False(after.Game_Elements.LoadingScreen!.ActiveSelf);
        // The new start hides the banner, as every level start does; nothing is shown.
        Assert.DoesNotContain(g.Ads.Requests.Skip(ads), r => r.StartsWith("interstitial", StringComparison.Ordinal) || r.StartsWith("banner", StringComparison.Ordinal));
        // No run was finished: nothing is kept.
        Assert.Empty(ReplayStore.Runs());
    }

    [Fact]
    public void Resetting_all_progress_clears_the_records_and_the_replays_and_nothing_else_in_their_folder()
    {
        using var g = new GameFixture();
        MainLevelsScene.Autoplay = true;
        try
        {
            Vrn_GameManager.Instance.CurrentLevel = 3;
            g.Start("MainLevels");
            // Waits for KeptAt and not just for the recorded run, because the reset needs a replay
            // on disk to remove.
            Assert.True(g.Host.RunUntil(() => SceneObject.FindFirst<RunDeck>()?.KeptAt is not null, 12_000));
        }
        finally
        {
            MainLevelsScene.Autoplay = false;
        }
        // Lies in the same folder without the replay extension, so a reset that emptied the whole
        // folder would be caught.
        string mine = Path.Combine(ReplayStore.Folder, "notes.txt");
        File.WriteAllText(mine, "mine");
        // Makes sure there is a record to clear, or the null check after the reset would pass for
        // nothing.
        Assert.NotNull(GamesServices.Records.BestOf(3));
        g.Start("MainMenu");
        g.Frames(3);
        // A best time of an earlier version the records could not take yet goes too.
        App.Prefs.SetFloat(BestTimes.Prefix + "4", 20f);
        SceneObject.FindFirst<VRN_MainMenu>()!.ResetSaveData();
        Assert.False(App.Prefs.HasKey(BestTimes.Prefix + "4"));
        Assert.Null(GamesServices.Records.BestOf(3));
        Assert.Empty(Directory.GetFiles(ReplayStore.Folder, "*" + ReplayFile.Extension));
        Assert.True(File.Exists(mine));
        Assert.Equal(0, SaveData.Instance.Coins);
    }
}
