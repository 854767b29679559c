using Wheelwing.Engine.Objects;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Tests.Records;

/// <summary>
/// Every run is a replay that plays back exactly: the demo pilot flies level 3 at one frame rate, a new process plays
/// the kept file at another host rate, and the outcome line and the final state's hash come out as recorded (and as
/// pinned, so a change to the game's rules, physics or levels shows here on purpose).
/// </summary>
public sealed class ReplayTests
{
    private static RunTape Fly(int level, int fps, out string line)
    {
        using var g = new GameFixture(frameTime: 1f / fps);
        MainLevelsScene.Autoplay = true;
        try
        {
            Vrn_GameManager.Instance.CurrentLevel = level;
            g.Start("MainLevels");
            Assert.True(g.Host.RunUntil(() => SceneObject.FindFirst<RunDeck>()?.Recorded is not null, 200 * fps));
        }
        finally
        {
            MainLevelsScene.Autoplay = false;
        }
        var deck = SceneObject.FindFirst<RunDeck>()!;
        line = LevelOutcomeLine.Last!;
        Assert.Equal(deck.Recorded!.Outcome, line);
        // What was kept on disk is what is played: the file read back whole.
        var kept = ReplayFile.Read(deck.KeptAt!, out string? problem);
        Assert.True(kept is not null, problem);
        Assert.True(File.Exists(ReplayStore.BestPath(level)));
        return kept!;
    }

    [Fact]
    public void A_run_whose_best_copy_cannot_be_written_is_still_kept_and_said_so()
    {
        using var g = new GameFixture();
        // What sits at the best run's name is no file of the game's: the new best is not written over it.
        Directory.CreateDirectory(ReplayStore.BestPath(3));
        MainLevelsScene.Autoplay = true;
        try
        {
            Vrn_GameManager.Instance.CurrentLevel = 3;
            g.Start("MainLevels");
            Assert.True(g.Host.RunUntil(() => SceneObject.FindFirst<RunDeck>()?.Recorded is not null, 200 * 60));
        }
        finally
        {
            MainLevelsScene.Autoplay = false;
        }
        var deck = SceneObject.FindFirst<RunDeck>()!;
        Assert.NotNull(deck.KeptAt);
        Assert.NotNull(ReplayFile.Read(deck.KeptAt!, out _));
        Assert.True(Directory.Exists(ReplayStore.BestPath(3)));
        Assert.True(g.Captured.Contains($"The replay of this run is kept as {deck.KeptAt}, but not as the best of level 3:", Engine.Platform.LogLevel.Warning));
        Assert.False(g.Captured.Contains("could not be kept", Engine.Platform.LogLevel.Warning));
    }

    [Theory]
    [InlineData(60, "5C4416B6148AE576")]
    [InlineData(300, "E7C74D1549200D82")]
    public void A_run_of_the_demo_pilot_replays_to_the_same_outcome_and_final_state(int fps, string pinned)
    {
        var tape = Fly(3, fps, out string line);
        Assert.StartsWith("Level 3: won with ", line);
        Assert.Equal(3, tape.Level);
        Assert.True(tape.TimeMs > 0);
        Assert.Equal(tape.Splits[^1], tape.TimeMs);
        using var g = new GameFixture(frameTime: 1f / 144f); // the host's own rate: the replay's frames set the pace
        Vrn_GameManager.Instance.PendingReplay = tape;
        g.Start("MainLevels");
        g.Frames(tape.FrameCount);
        var deck = SceneObject.FindFirst<RunDeck>()!;
        Assert.True(deck.ReplayChecked);
        Assert.Equal(line, LevelOutcomeLine.Last);
        Assert.Equal(tape.FinalHash, deck.ReplayHash);
        Assert.True(deck.ReplayMatches);
        Assert.True(pinned == deck.ReplayHash,
            $"Level 3 at {fps} fps now ends in the state {deck.ReplayHash} (pinned: {pinned}). If the change to the game was meant, pin the new value.");
        // A replay pays nothing and keeps no record of its own.
        Assert.Equal(0, SaveData.Instance.Coins);
        Assert.Empty(Wheelwing.Packages.GamesService.GamesServices.Records.Best(3));
        Assert.False(Directory.Exists(ReplayStore.Folder) && ReplayStore.Runs().Count > 0);
        Assert.Null(deck.Recorded);
    }

    [Theory]
    [InlineData("after the menus")] // the game's clock has run for a while when the level starts
    [InlineData("a retry")] // the run before left the clock stopped under its panel
    public void A_run_that_is_not_the_first_scene_of_the_game_replays_the_same_in_a_new_game(string how)
    {
        RunTape tape;
        using (var g = new GameFixture())
        {
            MainLevelsScene.Autoplay = true;
            try
            {
                Vrn_GameManager.Instance.CurrentLevel = 3;
                g.Start(how == "after the menus" ? "MainMenu" : "MainLevels");
                if (how == "after the menus") g.Frames(137);
                else
                {
                    Assert.True(g.Host.RunUntil(() => SceneObject.FindFirst<VRN_GameController>()!.Decided && Engine.Timing.Clock.Scale == 0f, 12_000));
                }
                g.Runtime.LoadScene("MainLevels");
                g.Frames(1);
                Assert.True(g.Host.RunUntil(() => SceneObject.FindFirst<RunDeck>()?.Recorded is not null, 12_000));
                tape = SceneObject.FindFirst<RunDeck>()!.Recorded!;
            }
            finally
            {
                MainLevelsScene.Autoplay = false;
            }
        }
        using var again = new GameFixture();
        Vrn_GameManager.Instance.PendingReplay = tape;
        again.Start("MainLevels");
        again.Frames(tape.FrameCount);
        var deck = SceneObject.FindFirst<RunDeck>()!;
        Assert.Equal(tape.FinalHash, deck.ReplayHash);
        Assert.Equal(tape.Outcome, LevelOutcomeLine.Last);
    }

    [Fact]
    public void Watch_replay_on_the_outcome_panel_plays_the_run_just_flown_in_the_viewer_and_pays_nothing_again()
    {
        using var g = new GameFixture();
        MainLevelsScene.Autoplay = true;
        try
        {
            Vrn_GameManager.Instance.CurrentLevel = 3;
            g.Start("MainLevels");
            Assert.True(g.Host.RunUntil(() => SceneObject.FindFirst<RunDeck>()?.Recorded is not null, 12_000));
            var flown = SceneObject.FindFirst<RunDeck>()!.Recorded!;
            var panel = SceneObject.FindFirst<VRN_GameController>()!.Game_Elements.LevelComplete!;
            Assert.True(g.Host.RunUntil(() => panel.ActiveInHierarchy, 600));
            g.Frames(60);
            int coins = SaveData.Instance.Coins;
            g.Input.Click(panel.FindChild("Card/WatchReplay")!.Get<Engine.Gui.UiButton>()!.ScreenRect.Center);
            Assert.True(g.Host.RunUntil(() => SceneObject.FindFirst<ReplayViewer>() is not null, 600));
            Assert.IsType<ReplayPlayback>(g.Runtime.Input);
            var deck = SceneObject.FindFirst<RunDeck>()!;
            Assert.True(g.Host.RunUntil(() => deck.ReplayChecked, flown.FrameCount + 60));
            Assert.Equal(flown.FinalHash, deck.ReplayHash);
            Assert.True(deck.ReplayMatches);
            Assert.Equal(coins, SaveData.Instance.Coins);
            Assert.Single(Wheelwing.Packages.GamesService.GamesServices.Records.Best(3));
        }
        finally
        {
            MainLevelsScene.Autoplay = false;
        }
    }

    [Fact]
    public void The_viewer_pauses_rewinds_and_gives_the_keys_back_when_left()
    {
        var tape = Fly(3, 60, out _);
        using var g = new GameFixture();
        var gm = Vrn_GameManager.Instance;
        gm.PendingReplay = tape;
        gm.PendingViewer = true;
        g.Start("MainLevels");
        g.Frames(120);
        var playback = (ReplayPlayback)g.Runtime.Input;
        Assert.Equal(120, playback.Position);
        // Space pauses: frames go on, the run does not.
        g.Input.Tap(Engine.Input.Key.Space);
        g.Frames(30);
        Assert.True(playback.Paused);
        int held = playback.Position;
        g.Frames(30);
        Assert.Equal(held, playback.Position);
        Assert.Contains("PAUSED", SceneObject.Find("ReplayBar")!.FindChild("State")!.Get<Engine.Gui.UiText>()!.Text, StringComparison.Ordinal);
        // Home starts it again from its first frame.
        g.Input.Tap(Engine.Input.Key.Home);
        g.Frames(3);
        var again = (ReplayPlayback)g.Runtime.Input;
        Assert.NotSame(playback, again);
        Assert.True(again.Position < 5);
        // Escape leaves for the level selection with the player's own device back.
        g.Input.Tap(Engine.Input.Key.Escape);
        g.Frames(3);
        Assert.Equal("LevelSelection", g.Runtime.SceneName);
        Assert.Same(g.Input, g.Runtime.Input);
        Assert.Null(g.Runtime.FrameClock);
    }
}
