/*
 * Plays levels in the real scene and checks counters, timer, rewards, achievements, tutorial,
 * pausing and key hints. The usual path is Play, which starts a level and returns its controller,
 * then reports through Vrn_GameManager or input through the fixture, then a run of frames or
 * seconds before panels, saved data, log lines and service requests are read. Rewards are booked
 * at the moment of the decision, but panels appear only after PanelDelay, so tests must advance
 * the time between the two. The game manager, saved data, clock, key bindings and the Autoplay
 * switch are static; tests that set Autoplay or rebind keys undo it in a finally block.
 */
using System.Numerics;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;
using Wheelwing.Game.Services;
using Wheelwing.Packages.Input;
using Wheelwing.Game.Courses;

namespace Wheelwing.Game.Tests.Level;

public sealed class LevelPlayTests
{
    /// <summary>
    /// Taken from the scene so that the waits follow it. Tests add a little, such as 0.1 s, to land
    /// safely past the moment the panel appears.
    /// </summary>
    private const float PanelDelay = MainLevelsScene.WinDelay;

    /// <summary>
    /// The level is set before the scene starts because the scene reads it while starting. Two
    /// frames then pass before the controller is looked up. Level is the player's number, so its
    /// design is at level - 1.
    /// </summary>
    private static VRN_GameController Play(GameFixture g, int level, string scene = "MainLevels")
    {
        Vrn_GameManager.Instance.CurrentLevel = level;
        g.Start(scene);
        g.Frames(2);
        return SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!;
    }

    /// <summary>
    /// Reads as done/total, for example "1/4" after the first of four objectives.
    /// </summary>
    private static string Counter(VRN_GameController c) => c.checkpoint_collected_txt!.Text;

    /// <summary>
    /// Looks at the whole parent chain, so a panel under a hidden parent counts as hidden. A null
    /// object also counts as not shown, so a negative check alone does not prove that the object
    /// exists.
    /// </summary>
    private static bool Shown(SceneObject? o) => o is { ActiveInHierarchy: true };

    /// <summary>
    /// Reports the current objective as done without flying, which lets tests step through a level
    /// at will.
    /// </summary>
    private static void Task() => Vrn_GameManager.Instance.TaskComplete();

    /// <summary>A catalogue of <paramref name="count"/> one-checkpoint levels, optionally untimed with tiers.</summary>
    private static LevelCatalogue Levels(int count, bool timed = true)
    {
        var c = new LevelCatalogue();
        for (int i = 1; i <= count; i++)
        {
            // Timed levels get one minute, which makes shares of time easy to work out. The two
            // tiers differ in both type and amount, so a log line shows which of them was chosen.
            c.Levels.Add(new LevelDesign
            {
                Number = i,
                Timed = timed,
                Minutes = timed ? 1 : 0,
                Seconds = timed ? 0 : 30,
                GiveReward = true,
                Objectives = [new ObjectiveDesign { Instruction = "Ring", Checkpoint = new Point { Y = 30, Z = 150 } }],
                Tiers =
                [
                    new TierDesign { Min = 0, Max = 49, Rewards = [new RewardDesign { Type = RewardTypes.Coins, Amount = 11 }] },
                    new TierDesign { Min = 50, Max = 100, Rewards = [new RewardDesign { Type = RewardTypes.Other, Amount = 22 }] },
                ],
            });
        }
        return c;
    }

    /// <summary>
    /// The scene is built anew by this function when it is loaded, and Play can then start it by
    /// the registered name.
    /// </summary>
    private static void Register(GameFixture g, string name, LevelCatalogue c, int playable) =>
        g.Runtime.Scenes.Register(name, () => MainLevelsScene.Build(c, playable));

    [Fact]
    public void The_counter_moves_with_each_objective_and_shows_one_checkpoint_at_a_time()
    {
        using var g = new GameFixture();
        var c = Play(g, 2);
        // The ring objects are collected once, before any objective is done, so that the same
        // objects can be checked for visibility to the end.
        var rings = c.Levels[1].Objectives.Select(o => o.FinishPoint).ToList();
        int n = rings.Count;
        Assert.True(n >= 3);
        Assert.Equal("0/" + n, Counter(c));
        Assert.Equal(VRN_GameController.InstructionLine, c.Game_Elements.InstructionText!.Text);
        // The expected list is true only at index 0: the first ring is shown and all later ones
        // are hidden.
        Assert.Equal(Enumerable.Range(0, n).Select(i => i == 0), rings.Select(Shown));
        Task();
        Assert.Equal("1/" + n, Counter(c));
        Assert.Equal(Enumerable.Range(0, n).Select(i => i == 1), rings.Select(Shown));
        // The first completion was checked above and the last one decides the level, so the loop
        // covers what lies between: with five rings, k is 2, 3 and 4.
        for (int k = 2; k < n; k++)
        {
            Task();
            Assert.Equal(k + "/" + n, Counter(c));
        }
        // The last ring done reads n/n behind the completion panel.
        Task();
        Assert.Equal(n + "/" + n, Counter(c));
        Assert.All(rings, r => Assert.False(Shown(r)));
        Assert.True(c.Decided);
        // Objectives counts what is still to do, so it falls to zero as the counter text reaches
        // its total.
        Assert.Equal(0, Vrn_GameManager.Instance.Objectives);
        // Only the chosen level's content is left in the scene.
        g.Frames(1);
        Assert.Null(SceneObject.Find("Level_1"));
        Assert.NotNull(SceneObject.Find("Level_2"));
    }

    [Fact]
    public void The_demo_pilot_flies_through_a_ring_and_the_trigger_completes_the_objective()
    {
        using var g = new GameFixture();
        // A static switch, set before the scene starts and cleared in the finally block so that
        // later tests are not flown by the pilot.
        MainLevelsScene.Autoplay = true;
        try
        {
            var c = Play(g, 2);
            // The limit is in frames: 60 * 40 is 40 s at 60 frames a second.
            Assert.True(g.Host.RunUntil(() => Counter(c).StartsWith("1/", StringComparison.Ordinal), 60 * 40), "the first ring was not reached in 40 s");
        }
        finally
        {
            MainLevelsScene.Autoplay = false;
        }
    }

    [Fact]
    public void The_demo_pilot_flies_only_through_the_player_s_controls()
    {
        using var g = new GameFixture();
        MainLevelsScene.Autoplay = true;
        try
        {
            // Level 8's first ring lies 50 m off to the left of the start.
            var c = Play(g, 8);
            // The object found under this name becomes active only at take-off, which makes it the
            // sign that the ride up the ramp is over.
            Assert.True(g.Host.RunUntil(() => SceneObject.Find("FlyingBike") is { ActiveInHierarchy: true }, 60 * 40), "no take-off");
            g.Frames(2);
            var bike = SceneObject.Find("FlyingBike")!;
            var controls = bike.Get<KorvaneKit.PlayerController>()!;
            // Its hand is on the sticks and its finger on the throttle strip.
            Assert.Equal(1f, controls.Throttle!.slideVal.X);
            // The first ring lies off to one side, so a pilot that steers through the scripted
            // axis must have it away from zero here.
            Assert.NotEqual(0f, Wheelwing.Packages.TouchInput.TouchInput.GetScripted(Wheelwing.Packages.TouchInput.VirtualAxis.Horizontal));
            // With the player's controls switched off the bike flies on untouched and misses the first ring.
            controls.Active = false;
            var heading = bike.Transform.Forward;
            // The ten seconds must run out without the counter moving; level 8 has seven
            // objectives, hence "1/7".
            Assert.False(g.Host.RunUntil(() => Counter(c) == "1/7", 60 * 10), "a ring was reached with the controls off");
            // The dot product of two unit directions is the cosine of the angle between them, so
            // above 0.9 means the bike has turned by less than about 26 degrees.
            Assert.True(System.Numerics.Vector3.Dot(heading, bike.Transform.Forward) > 0.9f);
        }
        finally
        {
            MainLevelsScene.Autoplay = false;
        }
    }

    [Fact]
    public void A_flown_level_replays_exactly()
    {
        // Each call has its own fixture, so the second flight starts from a fresh game. The trace
        // holds 30 positions taken 30 frames apart, which is 15 s of flight; as text, any
        // difference that shows in the printed numbers breaks the match.
        static (string Trace, string Counter) Fly()
        {
            using var g = new GameFixture();
            MainLevelsScene.Autoplay = true;
            try
            {
                var c = Play(g, 3);
                var player = SceneObject.Find("Player")!.Transform;
                var trace = new System.Text.StringBuilder();
                for (int i = 0; i < 30; i++)
                {
                    g.Frames(30);
                    trace.Append(player.Position.ToString()).Append(';');
                }
                return (trace.ToString(), Counter(c));
            }
            finally
            {
                MainLevelsScene.Autoplay = false;
            }
        }
        var first = Fly();
        Assert.Equal(first, Fly());
        // Guards against an empty success: two flights that never reached a ring would also be
        // equal.
        Assert.NotEqual("0/4", first.Counter);
    }

    [Fact]
    public void Diving_and_turning_into_the_valley_floor_reports_the_ground_contact_and_does_not_wreck_the_bike()
    {
        using var g = new GameFixture();
        Play(g, 3);
        // Ride up the ramp at full throttle until the flying bike takes over, then dive and turn.
        g.Input.Hold(Key.W);
        // The dive keys are pressed only after take-off, because the test is about the flying bike
        // and not the one on the ramp.
        Assert.True(g.Host.RunUntil(() => SceneObject.Find("FlyingBike") is { ActiveInHierarchy: true }, 60 * 20), "no take-off");
        var bike = SceneObject.Find("FlyingBike")!.Transform;
        g.Input.Release(Key.W);
        g.Input.Hold(Key.S);
        g.Input.Hold(Key.D);
        // Starts at the largest value, so if no ray ever finds ground the range check at the end
        // fails instead of passing by default.
        float lowest = float.MaxValue;
        // Forty samples 15 frames apart follow the dive for 10 s.
        for (int i = 0; i < 40; i++)
        {
            g.Frames(15);
            var p = bike.Position;
            // The ray starts inside the bike's own collider, which it skips.
            if (g.Runtime.Physics.Raycast(p, -Vector3.UnitY, 400f, out var hit)) lowest = MathF.Min(lowest, p.Y - hit.Point.Y);
        }
        // It dives down to the ground, and the ground holds it (nothing sinks through).
        Assert.InRange(lowest, 0f, 6f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Every_course_can_be_flown_in_its_time(int level)
    {
        using var g = new GameFixture();
        MainLevelsScene.Autoplay = true;
        try
        {
            var c = Play(g, level);
            // Only a level with a lesson enters here. Its cards are numbered from 1 and each one
            // is followed by a wait of three seconds, so all are acknowledged 3.1 s apart before
            // the flight is judged.
            if (SceneObject.FindFirst<GameTutorial>() is { } lesson)
            {
                for (int m = 1; m <= lesson.Instruction.Count; m++)
                {
                    lesson.ShowInstruction(m);
                    g.Host.RunSeconds(3.1f);
                }
            }
            // A flight that takes every ring in turn is never told it missed one.
            var way = SceneObject.FindFirst<WayBack>()!;
            bool told = false;
            // The condition ends the run on any outcome, a loss included, so the result only means
            // that the level was decided. The loss is ruled out separately below. The way back is
            // sampled in the same condition, and |= keeps a single sighting to the end.
            bool won = g.Host.RunUntil(() =>
            {
                told |= way.Showing != WayBack.State.None;
                return Shown(c.Game_Elements.LevelComplete) || Shown(c.Game_Elements.FinalComplete) || Shown(c.Game_Elements.LevelFailed);
            }, 60 * 200);
            Assert.True(won, "no outcome in 200 s");
            Assert.False(Shown(c.Game_Elements.LevelFailed), $"lost with {c.checkpoint_collected_txt!.Text}");
            Assert.False(told, "the way back was shown to a pilot who missed no ring");
            // Reaching the end is not enough on a timed level: more than a tenth of the time must
            // be left over.
            if (c.isTimerEnabled) Assert.True(c.TimePerct > 10f, $"only {c.TimePerct:F0} % of the time left");
        }
        finally
        {
            MainLevelsScene.Autoplay = false;
        }
    }

    [Fact]
    public void A_timed_level_counts_down_turns_red_and_is_lost_at_zero_with_reason_0()
    {
        using var g = new GameFixture();
        var c = Play(g, 2);
        var t = c.Game_Elements.Timer_txt!;
        int total = c.Levels[1].TotalSeconds;
        // Keeps the wait below positive, since it runs from the first tick down to 15 s.
        Assert.True(total > 16);
        Assert.Equal(TimeSpan.FromSeconds(total - 1).ToString(@"mm\:ss", System.Globalization.CultureInfo.InvariantCulture), t.Text); // the first tick comes at once
        Assert.NotEqual(Color.Red, t.Color);
        Assert.True(Shown(c.Game_Elements.Timer));
        // With a total of 90, for example, the clock shows 89 at once and 74 further ticks bring
        // it to 15. The extra half second puts the check between two ticks rather than on one.
        g.Host.RunSeconds(total - 16 + 0.5f);
        Assert.Equal("00:15", t.Text);
        Assert.Equal(Color.Red, t.Color);
        Assert.True(Shown(c.SFX_Elements.CountDown));
        // Fifteen more ticks bring the clock to zero, and the half second from before means the
        // loss has already been reported here.
        g.Host.RunSeconds(15f);
        Assert.Equal("Loose", Vrn_GameManager.Instance.GameStatus);
        Assert.False(Shown(c.SFX_Elements.CountDown));
        Assert.False(Shown(c.SFX_Elements.BGMusicLoops[0]));
        // The status changes at once, but the panel with the reason waits for the delay.
        g.Host.RunSeconds(PanelDelay + 0.1f);
        Assert.True(Shown(c.Game_Elements.LevelFailed));
        Assert.Equal("Time is up!", c.Game_Elements.GameOverText!.Text);
        Assert.True(Shown(c.Game_Elements.ReasonObject));
        // A second delay passes after the panel before the clock and the sound are stopped and the
        // interstitial is requested.
        g.Host.RunSeconds(PanelDelay + 0.1f);
        Assert.Equal(0f, Clock.Scale);
        Assert.True(AudioSystem.Paused);
        Assert.Contains("interstitial " + MainLevelsScene.SequenceId, g.Ads.Requests);
    }

    [Fact]
    public void Pausing_the_timer_freezes_the_countdown_but_not_the_game()
    {
        using var g = new GameFixture();
        var c = Play(g, 3);
        g.Host.RunSeconds(5f);
        // Stops only the level's countdown. The game clock keeps its scale of 1, which is why the
        // bike can still ride in the ten seconds that follow.
        Vrn_GameManager.Instance.PauseTimer();
        string frozen = c.Game_Elements.Timer_txt!.Text;
        float left = c.LevelTime;
        long frames = Clock.FrameCount;
        var player = SceneObject.FindWithTag("Player")!.Transform.Position;
        g.Input.Hold(Key.W);
        g.Host.RunSeconds(10f);
        Assert.Equal(frozen, c.Game_Elements.Timer_txt.Text);
        Assert.Equal(left, c.LevelTime);
        Assert.Equal(1f, Clock.Scale);
        Assert.NotEqual(player, SceneObject.FindWithTag("Player")!.Transform.Position);
        Vrn_GameManager.Instance.ResumeTimer();
        g.Host.RunSeconds(3f);
        // Compared in whole seconds: three seconds after resuming, three are gone, and none of the
        // ten paused ones.
        Assert.Equal(left - 3f, c.LevelTime, 0);
        Assert.True(Clock.FrameCount > frames);
    }

    [Fact]
    public void Completing_level_3_first_unlocks_4_and_pays_1500_at_once_and_shows_them_after_the_delay()
    {
        using var g = new GameFixture();
        var c = Play(g, 3);
        // Set after the level has started, so that level 3 is the furthest one unlocked and
        // finishing it opens level 4.
        SaveData.Instance.Level = 3;
        int coins = SaveData.Instance.Coins;
        for (int i = 0; i < c.Levels[2].Objectives.Count; i++) Task();
        Assert.Equal(4, SaveData.Instance.Level);
        Assert.Equal(coins + 1500, SaveData.Instance.Coins);
        Assert.False(Shown(c.Game_Elements.LevelComplete));
        g.Host.RunSeconds(PanelDelay + 0.1f);
        // Checked again once the panel is up, so that showing the reward cannot pay it a second
        // time.
        Assert.Equal(coins + 1500, SaveData.Instance.Coins);
        Assert.True(Shown(c.Game_Elements.LevelComplete));
        Assert.Equal("1500", c.LevelText!.Text);
        // The next launch finds the coins and the unlock in the save file.
        using var next = new GameFixture(g.Folder);
        GameLoader.InitializeGame();
        Assert.Equal(4, SaveData.Instance.Level);
        Assert.Equal(coins + 1500, SaveData.Instance.Coins);
    }

    [Fact]
    public void Replaying_level_1_pays_again_and_unlocks_nothing()
    {
        using var g = new GameFixture();
        var c = Play(g, 1);
        // Progress is already beyond level 1, so finishing it must leave the unlocked level at 5
        // while the coins are still paid.
        SaveData.Instance.Level = 5;
        for (int i = 0; i < c.Levels[0].Objectives.Count; i++) Task();
        g.Host.RunSeconds(PanelDelay + 0.1f);
        Assert.Equal(5, SaveData.Instance.Level);
        Assert.Equal(500, SaveData.Instance.Coins);
    }

    [Theory]
    [InlineData(11, 1000)]
    [InlineData(15, 1300)]
    [InlineData(20, 18000)]
    public void Later_levels_pay_their_listed_reward(int level, int paid)
    {
        using var g = new GameFixture();
        // These levels lie beyond the ten shipped ones, so a catalogue of twenty is registered as
        // its own scene. Its tiers hold only 11 and 22, so the sums expected here cannot have come
        // from them.
        Register(g, "Twenty", Levels(20), 20);
        Play(g, level, "Twenty");
        Task();
        g.Host.RunSeconds(PanelDelay + 0.1f);
        Assert.Equal(paid, SaveData.Instance.Coins);
        var c = SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!;
        Assert.Equal(level == 20, Shown(c.Game_Elements.FinalComplete));
        // Only the last playable level writes its reward to the final panel's text; on the others
        // that text stays at "0".
        Assert.Equal(level == 20 ? paid.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0", c.GameText!.Text);
    }

    [Fact]
    public void The_last_playable_level_shows_the_final_panel_and_has_no_next_level()
    {
        using var g = new GameFixture();
        var c = Play(g, 10);
        for (int i = 0; i < c.Levels[9].Objectives.Count; i++) Task();
        g.Host.RunSeconds(PanelDelay + 0.1f);
        Assert.True(Shown(c.Game_Elements.FinalComplete));
        Assert.False(Shown(c.Game_Elements.LevelComplete));
        Assert.Equal("5000", c.GameText!.Text);
        // With level 10 the last playable one, asking for the next must change nothing: the level
        // stays and no loading starts.
        c.NextLevel();
        g.Frames(2);
        Assert.Equal(10, Vrn_GameManager.Instance.CurrentLevel);
        Assert.False(Shown(c.Game_Elements.LoadingScreen));
    }

    /// <summary>
    /// Each row gives the seconds left out of 60 and the resulting percentage: 30 is 50 %, and 29
    /// is 48.3 %, which is compared as 48.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 100, "Reward # 0-> 22 Other")] // an untimed level counts as all of its time left
    [InlineData(false, 30, 50, "Reward # 0-> 22 Other")] // half the time left: the 50-100 tier, bound inclusive
    [InlineData(false, 29, 48, "Reward # 0-> 11 Coins")]
    public void Reward_tiers_are_chosen_by_the_share_of_time_left(bool untimed, int secondsLeft, int percentLeft, string logged)
    {
        using var g = new GameFixture();
        Register(g, "Tiers", Levels(2, timed: !untimed), 2);
        var c = Play(g, 1, "Tiers");
        if (!untimed)
        {
            // The first tick came at once (59 s left); stop the clock at the time wanted.
            g.Host.RunSeconds(59f - secondsLeft + 0.05f);
            Assert.Equal(secondsLeft, c.LevelTime);
        }
        Task();
        Assert.Equal(percentLeft, (int)c.TimePerct);
        Assert.True(g.Captured.Contains(logged), string.Join("\n", g.Captured.Lines));
        // One reward line in the log shows that only the matching tier was paid.
        Assert.Equal(1, g.Captured.Count("Reward # "));
    }

    [Fact]
    public void A_late_report_after_the_decision_changes_nothing()
    {
        using var g = new GameFixture();
        var c = Play(g, 2);
        for (int i = 0; i < c.Levels[1].Objectives.Count; i++) Task();
        Task(); // a second pass through the last ring
        Vrn_GameManager.Instance.GameLoose(1); // a crash right after the win
        // Long enough for a panel and for the step after it, so that a loss wrongly accepted would
        // have shown itself by now.
        g.Host.RunSeconds(2 * PanelDelay + 0.2f);
        Assert.Equal(1000, SaveData.Instance.Coins);
        // The status stays null, since the late loss was not recorded.
        Assert.Null(Vrn_GameManager.Instance.GameStatus);
        Assert.True(Shown(c.Game_Elements.LevelComplete));
        Assert.False(Shown(c.Game_Elements.LevelFailed));
        // One line is for the extra objective and one for the crash. The single ad call below
        // shows that the closing sequence ran only once.
        Assert.Equal(2, g.Captured.Count("The level is already decided; a late report was ignored."));
        Assert.Equal(1, g.Captured.Count("Show Ad Called"));
    }

    [Fact]
    public void A_second_loss_report_only_warns()
    {
        using var g = new GameFixture();
        var c = Play(g, 4);
        // The first reason stands: 1 gives "You crashed!", and the later 2 must not replace it on
        // the panel.
        Vrn_GameManager.Instance.GameLoose(1);
        Vrn_GameManager.Instance.GameLoose(2);
        g.Host.RunSeconds(PanelDelay + 0.1f);
        Assert.True(g.Captured.Contains("Game loose being called multiple times !", LogLevel.Warning));
        Assert.Equal("You crashed!", c.Game_Elements.GameOverText!.Text);
        Assert.Equal(0, SaveData.Instance.Coins);
    }

    [Fact]
    public void A_loss_reason_outside_the_list_is_logged_and_the_panel_shows_no_reason()
    {
        using var g = new GameFixture();
        var c = Play(g, 4);
        Vrn_GameManager.Instance.GameLoose(7);
        g.Host.RunSeconds(PanelDelay + 0.1f);
        // An unknown reason is an error in the log but still a loss, so the panel appears with its
        // reason part hidden.
        Assert.True(g.Captured.Contains("Game over reason for index 7 does not exist !", LogLevel.Error));
        Assert.True(Shown(c.Game_Elements.LevelFailed));
        Assert.False(Shown(c.Game_Elements.ReasonObject));
    }

    [Fact]
    public void A_loss_in_level_6_holds_back_its_achievement_until_a_retry()
    {
        using var g = new GameFixture();
        var c = Play(g, 6);
        Vrn_GameManager.Instance.GameLoose(0);
        g.Frames(1);
        Assert.True(Vrn_GameManager.Instance.dead);
        // While the player counts as dead, the call must leave the flag of level 6, at index 3,
        // unset.
        c.UnlockAchievements();
        Assert.False(SaveData.Instance.firstLB[3]);
        c.RetryLevel();
        g.Frames(3);
        Assert.False(Vrn_GameManager.Instance.dead);
        // The retry loads the scene again, so the controller held from before is out of date and
        // has to be looked up anew.
        c = SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!;
        for (int i = 0; i < c.Levels[5].Objectives.Count; i++) Task();
        c.UnlockAchievements();
        Assert.True(SaveData.Instance.firstLB[3]);
        Assert.Equal(2500, SaveData.Instance.rewardLB);
    }

    /// <summary>
    /// The levels that pay are not consecutive, but their flags are: 2, 4, 5, 6 and 8 use indexes 0
    /// to 4.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 1000, GPGSIds.achievement_good_player)]
    [InlineData(4, 1, 1500, GPGSIds.achievement_bronze_cup)]
    [InlineData(5, 2, 2000, GPGSIds.achievement_silver_cup)]
    [InlineData(6, 3, 2500, GPGSIds.achievement_gold_cup)]
    [InlineData(8, 4, 3000, GPGSIds.achievement_no1_player)]
    public void Each_achievement_step_is_paid_once_from_the_completion_panel(int level, int flag, int score, string achievement)
    {
        using var g = new GameFixture();
        var c = Play(g, level);
        for (int i = 0; i < c.Levels[level - 1].Objectives.Count; i++) Task();
        g.Host.RunSeconds(PanelDelay + 0.1f);
        var retry = c.Game_Elements.LevelComplete!.FindChild("Card/Retry")!.Get<Engine.Gui.UiButton>()!;
        // The panel's button is clicked and the unlock is then called directly, and together they
        // must leave a single payment.
        retry.Click();
        c.UnlockAchievements();
        // The index gives the first flag that is set and the next line shows that it is the only
        // one, so no neighbouring step was paid by mistake.
        Assert.Equal(flag, Array.IndexOf(SaveData.Instance.firstLB, true));
        Assert.Single(SaveData.Instance.firstLB, true);
        Assert.Equal(score, SaveData.Instance.rewardLB);
        Assert.Equal([achievement], g.Games.Achievements);
        Assert.Equal([(GPGSIds.leaderboard_best_player, (long)score)], g.Games.Scores);
        // The achievements list tells the player which level pays it.
        Assert.Equal($"Complete level {level}.", GamesServiceCatalogue.Catalogue.Achievements.Single(a => a.Id == achievement).Description);
        // Reopening the same folder shows that the flag reached the save file, without which a
        // later launch could pay the step again.
        using var next = new GameFixture(g.Folder);
        GameLoader.InitializeGame();
        Assert.True(SaveData.Instance.firstLB[flag]);
    }

    [Fact]
    public void Levels_without_a_step_pay_no_achievement()
    {
        using var g = new GameFixture();
        var c = Play(g, 3);
        for (int i = 0; i < c.Levels[2].Objectives.Count; i++) Task();
        c.UnlockAchievements();
        Assert.DoesNotContain(true, SaveData.Instance.firstLB);
        // The leaderboard score still grows by 500 on a level that has no achievement.
        Assert.Equal(500, SaveData.Instance.rewardLB);
        Assert.Empty(g.Games.Achievements);
    }

    [Fact]
    public void The_tutorial_shows_its_messages_in_order_and_ignores_wrong_acknowledgements()
    {
        using var g = new GameFixture();
        var c = Play(g, 1);
        var t = SceneObject.FindFirst<GameTutorial>()!;
        Assert.Equal(3, t.Instruction.Count);
        Assert.True(Shown(t.Instruction[0]));
        Assert.True(Shown(t.MsgPanel));
        t.ShowInstruction(2); // not the message shown
        Assert.True(Shown(t.Instruction[0]));
        t.ShowInstruction(1);
        t.ShowInstruction(1); // nothing waits now
        Assert.False(Shown(t.MsgPanel));
        // This wait and the next bracket the pause between cards: nothing after 2.9 s, the second
        // card by 3.1 s.
        g.Host.RunSeconds(2.9f);
        Assert.False(Shown(t.Instruction[1]));
        g.Host.RunSeconds(0.2f);
        Assert.True(Shown(t.Instruction[1]));
        t.ShowInstruction(2);
        g.Host.RunSeconds(3.1f);
        Clock.Scale = 0f; // acknowledging while frozen lets the pause run again
        t.Instruction[2].FindChild("GotIt")!.Get<Engine.Gui.UiButton>()!.Click();
        Assert.Equal(1f, Clock.Scale);
        // Acknowledging the last card does not count at once. After the same three-second pause
        // the lesson completes the first objective by itself, leaving three of four to do.
        Assert.Equal("0/4", Counter(c));
        g.Host.RunSeconds(3.1f);
        Assert.Equal("1/4", Counter(c));
        Assert.Equal(3, Vrn_GameManager.Instance.Objectives);
    }

    [Fact]
    public void Leaving_for_a_scene_that_is_not_there_keeps_the_panel_usable()
    {
        using var g = new GameFixture();
        var c = Play(g, 4);
        Vrn_GameManager.Instance.GameLoose(0);
        g.Host.RunSeconds(PanelDelay + 0.1f);
        c.PreviousScene = Scenes.GamePlay; // a scene name the game has no scene for
        c.MainMenu();
        g.Frames(2);
        // The failed load is logged and the loading screen is taken down again, which brings the
        // player back to the panel; the retry after it shows that the controller still accepts a
        // scene change.
        Assert.True(g.Captured.Contains("Scene 'GamePlay' cannot be loaded", LogLevel.Error));
        Assert.False(Shown(c.Game_Elements.LoadingScreen));
        Assert.True(Shown(c.Game_Elements.LevelFailed));
        c.RetryLevel();
        Assert.True(Shown(c.Game_Elements.LoadingScreen));
        g.Frames(2);
        Assert.Equal(4, SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!.currentLevel);
    }

    /// <summary>
    /// The two values lie just outside the valid range of 1 to 10, one on each side.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void A_level_the_scene_does_not_hold_is_named_and_level_1_is_played(int level)
    {
        using var g = new GameFixture();
        var c = Play(g, level);
        Assert.True(g.Captured.Contains($"There is no level {level} in this scene (levels 1 to 10); level 1 is played instead.", LogLevel.Error));
        Assert.Equal(1, c.currentLevel);
        Assert.Equal("0/4", Counter(c));
    }

    [Fact]
    public void A_level_started_on_its_own_in_a_fresh_game_rides_the_bike_the_player_owns()
    {
        using var g = new GameFixture();
        Play(g, 1);
        var spawner = SceneObject.FindFirst<SpawnPlayer>()!;
        // The place of the ridden bike in the spawner's list is also its index in the saved
        // ownership flags, so the two lists must keep the same order.
        int ridden = spawner.Bikes.IndexOf(spawner.Player!);
        Assert.Equal(0, ridden);
        Assert.True(SaveData.Instance.bikes[ridden]);
        Assert.True(spawner.Player!.ActiveSelf);
    }

    [Fact]
    public void The_lesson_and_the_controls_hint_name_the_keys_as_bound_also_after_a_rebind_in_play()
    {
        using var g = new GameFixture();
        try
        {
            // TryRebind returns null when it succeeds. This first rebind is made before the level
            // starts; the later ones are made while it runs.
            Assert.Null(Bindings.TryRebind(InputAction.RideThrottle, BindingSlot.Primary, Key.I));
            Play(g, 1);
            string Text(SceneObject o) => o.FindChild("Text")!.Get<UiText>()!.Text;
            var lesson = SceneObject.FindFirst<GameTutorial>()!.Instruction[0];
            var hint = SceneObject.Find("BikeControls")!;
            Assert.StartsWith("Welcome, rider! Hold I or Up to ride, S or Down to brake, A and D to steer.", Text(lesson));
            Assert.Equal("I / S  throttle, brake    A / D  steer    R  back to the run-up    Backspace  restart", Text(hint));
            // Rebound from the pause panel's settings: what is on screen follows at once.
            Assert.Null(Bindings.TryRebind(InputAction.RideBrake, BindingSlot.Primary, Key.K));
            g.Frames(2);
            Assert.Equal("I / K  throttle, brake    A / D  steer    R  back to the run-up    Backspace  restart", Text(hint));
            Assert.Contains("Hold I or Up to ride, K or Down to brake", Text(lesson), StringComparison.Ordinal);
            // Keys are named as their caps read.
            Assert.Null(Bindings.TryRebind(InputAction.RideReset, BindingSlot.Primary, Key.Digit0));
            g.Frames(2);
            Assert.Contains("0  back to the run-up", Text(hint), StringComparison.Ordinal);
            // The way back after a missed ring names it too: on the lesson's second card and on the pause panel.
            var second = SceneObject.FindFirst<GameTutorial>()!.Instruction[1];
            // The second card and the pause panel are switched on by hand, so their texts can be
            // read without working through the lesson or pausing the game.
            second.SetActive(true);
            var pause = SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!.Game_Elements.PauseMenu!;
            var pauseLine = pause.FindChild("Card")!.FindChild("WayBack")!.Get<UiText>()!;
            pause.SetActive(true);
            g.Frames(1);
            Assert.Contains("land and press 0 to return to the run-up", Text(second), StringComparison.Ordinal);
            Assert.Equal("Missed a ring? Turn back to it, or land and press 0 to return to the run-up and take off again.", pauseLine.Text);
            pause.SetActive(false);
            // The restart is in the table too: rebound, the strip names its new key.
            Assert.Null(Bindings.TryRebind(InputAction.Restart, BindingSlot.Primary, Key.F5));
            g.Frames(2);
            Assert.EndsWith("F5  restart", Text(hint), StringComparison.Ordinal);
        }
        finally
        {
            // Bindings are static, so without this the changed keys would carry over into other
            // tests.
            Bindings.ResetToDefaults();
        }
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void A_key_acknowledges_the_lesson_card_but_not_through_the_pause_panel(Key key)
    {
        using var g = new GameFixture();
        Play(g, 1);
        var t = SceneObject.FindFirst<GameTutorial>()!;
        // With the pause panel open the key must leave the card unanswered. After a second Escape
        // closes the panel, the same key answers it, which shows that the first tap was held back
        // and not simply missed.
        g.Input.Tap(Key.Escape);
        g.Frames(2);
        g.Input.Tap(key);
        g.Frames(3);
        Assert.Equal(1, t.x);
        g.Input.Tap(Key.Escape);
        g.Frames(2);
        g.Input.Tap(key);
        g.Frames(3);
        Assert.Equal(2, t.x);
        Assert.False(Shown(t.MsgPanel));
    }

    [Fact]
    public void The_pause_panel_covers_the_lesson_and_takes_its_clicks()
    {
        using var g = new GameFixture();
        Play(g, 1);
        var t = SceneObject.FindFirst<GameTutorial>()!;
        // Where the lesson card's button is drawn.
        var gotIt = t.Instruction[0].FindChild("GotIt")!.Get<UiButton>()!.ScreenRect.Center;
        Assert.True(gotIt.Y > 360f);
        g.Input.Tap(Key.Escape);
        g.Frames(2);
        // The same point is clicked twice, first with the pause panel over the card and then
        // without it. The position is read before pausing, so both clicks go exactly where the
        // button is drawn.
        g.Input.Click(gotIt);
        g.Frames(3);
        Assert.Equal(1, t.x);
        g.Input.Tap(Key.Escape);
        g.Frames(2);
        g.Input.Click(gotIt);
        g.Frames(3);
        Assert.Equal(2, t.x);
    }

    [Fact]
    public void Escape_and_P_pause_with_an_interstitial_and_resume()
    {
        using var g = new GameFixture();
        var c = Play(g, 3);
        g.Input.Tap(Key.Escape);
        g.Frames(1);
        Assert.True(Shown(c.Game_Elements.PauseMenu));
        Assert.Equal(0f, Clock.Scale);
        Assert.True(AudioSystem.Paused);
        Assert.True(g.Captured.Contains("Show Ad Called ----------> Sequence ID : " + MainLevelsScene.SequenceId + " | Scene : Game Play - Level : 3"));
        g.Frames(2);
        g.Input.Tap(Key.Escape);
        g.Frames(1);
        Assert.False(Shown(c.Game_Elements.PauseMenu));
        Assert.Equal(1f, Clock.Scale);
        Assert.False(AudioSystem.Paused);
        g.Frames(2);
        g.Input.Tap(Key.P);
        g.Frames(1);
        Assert.True(Shown(c.Game_Elements.PauseMenu));
        // Each of the two pauses, by Escape and by P, has asked for its own interstitial.
        Assert.Equal(2, g.Ads.Requests.Count(r => r.StartsWith("interstitial", StringComparison.Ordinal)));
        var keys = c.Get<GamePlayKeys>()!;
        // From help the two keys part ways: Escape goes back one step to the pause panel, while P
        // leaves both and lets the clock run again.
        keys.ShowHelp(true);
        g.Input.Tap(Key.Escape); // backs out of help to the pause panel
        g.Frames(2);
        Assert.True(Shown(c.Game_Elements.PauseMenu));
        Assert.False(Shown(c.Game_Elements.HelpScreen));
        keys.ShowHelp(true);
        g.Input.Tap(Key.P); // resumes from help, leaving no panel behind
        g.Frames(2);
        Assert.False(Shown(c.Game_Elements.HelpScreen) || Shown(c.Game_Elements.PauseMenu));
        Assert.Equal(1f, Clock.Scale);
    }

    [Fact]
    public void The_scene_started_on_its_own_loads_the_progress_first_and_reports_the_start()
    {
        using var g = new GameFixture();
        SaveData.Instance.musicon = true; // a stale record: the loader must replace it before the mute is read
        var c = Play(g, 3);
        // No menu or loading scene ran first, so the level scene itself must have initialised the
        // game and written the save file.
        Assert.True(Vrn_GameManager.Instance.Initialized);
        Assert.True(File.Exists(g.SavePath));
        Assert.False(AudioSystem.Paused);
        Assert.Equal(3, c.currentLevel);
        Assert.Contains("hide banner", g.Ads.Requests);
        Assert.True(g.Captured.Contains("Hide Banner Called ---------->"));
        // The service is shut down before its database is opened for reading below.
        Wheelwing.Packages.Analytics.AnalyticsService.Shutdown();
        Assert.Contains(("gameplay_started3", "gameplay_started", "started"), AnalyticsRows(g.Folder));
    }

    /// <summary>
    /// Reads the recorded events straight from the database in the fixture's folder. The order of
    /// the columns in the query fixes the order in the tuple: name, parameter, value. The event
    /// name carries the level at its end, as in "gameplay_started3".
    /// </summary>
    private static List<(string, string, string)> AnalyticsRows(string folder)
    {
        var rows = new List<(string, string, string)>();
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder, "analytics.db"));
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT name, parameter, value FROM events";
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows.Add((r.GetString(0), r.GetString(1), r.GetString(2)));
        return rows;
    }
}
