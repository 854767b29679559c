/*
 * Checks GPG_Manager, which stands between the game and the service in GamesServices.Instance,
 * together with LocalGamesService and its screens. Tests about the manager's own rules use
 * ScriptedGames, which answers within the call; the others use the local service, which keeps a
 * games.db in the fixture's folder and answers a sign-in after a delay. A service set by a test
 * must be in place before Manager builds the scene, because the manager signs in by itself.
 * Reports to the local service are settled with WaitForWrites and one more frame before their log
 * lines are counted.
 */
using System.Numerics;
using Microsoft.Data.Sqlite;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Services;
using Wheelwing.Packages.GamesService;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Game.Tests.Services;

public sealed class GamesServiceTests
{
    /// <summary>A games service that signs in when told to and records what it is asked.</summary>
    private sealed class ScriptedGames : IGamesService
    {
        /// <summary>
        /// Set by the test; Authenticate merely repeats it as its answer and never changes it.
        /// </summary>
        public bool IsAuthenticated { get; set; }

        /// <summary>
        /// Filled before the answer is given, so a refused report is recorded too.
        /// </summary>
        public List<(long Score, string Board)> Scores { get; } = [];

        public List<(string Id, double Progress)> Progress { get; } = [];

        /// <summary>
        /// The answer to every report. A test may change it between two calls to see both outcomes.
        /// </summary>
        public bool Answer { get; set; } = true;

        public int Screens;

        /// <summary>
        /// Calls back before returning, so with this service a sign-in needs no waiting time.
        /// </summary>
        public void Authenticate(Action<bool> done) => done(IsAuthenticated);

        public void ReportScore(long score, string leaderboardId, Action<bool> done)
        {
            Scores.Add((score, leaderboardId));
            done(Answer);
        }

        public void ReportProgress(string achievementId, double progress, Action<bool> done)
        {
            Progress.Add((achievementId, progress));
            done(Answer);
        }

        public void ShowLeaderboardUI() => Screens++;

        public void ShowAchievementsUI() => Screens++;
    }

    /// <summary>
    /// Returns the manager as soon as the scene is built. Its sign-in may still be under way, so a
    /// test that needs a signed-in player runs the clock past the service's delay first.
    /// </summary>
    private static GPG_Manager Manager(ServicesFixture f)
    {
        GPG_Manager? m = null;
        f.Scene("MainMenu", () => m = new SceneObject("Leaderboard").Add(new GPG_Manager()));
        return m!;
    }

    /// <summary>
    /// Makes the service current as well as returning it, so it belongs before the call to Manager.
    /// Sign-in answers after 0.5 s, which is why tests wait 1 s for it and 0.1 s to stay ahead of
    /// it. A manual clock passed as time decides the dates stored with scores and achievements.
    /// </summary>
    private static LocalGamesService Local(ServicesFixture f, bool fails = false, TimeProvider? time = null)
    {
        var s = new LocalGamesService(Path.Combine(f.Folder, "games.db"), GamesServiceCatalogue.Catalogue, fails, "rider", time, signInDelay: 0.5);
        GamesServices.Instance = s;
        return s;
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_stays_signed_in_once()
    {
        using var f = new ServicesFixture();
        Local(f);
        var first = Manager(f);
        f.Seconds(1f);
        // The second scene brings its own manager while the first is still alive. The newcomer
        // must remove itself and must not sign in, hence the single login line at the end.
        f.Runtime.Scenes.Register("Level", () => new SceneObject("Leaderboard").Add(new GPG_Manager()));
        f.Runtime.LoadScene("Level");
        f.Seconds(1f);

        Assert.Same(first, GPG_Manager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, f.Lines("Already present a 'Leaderboard' objet in the scene. Destroying the new one."));
        var managers = new List<GPG_Manager>();
        SceneObject.FindAll(managers);
        Assert.Equal([first], managers);
        Assert.Equal(1, f.Lines("GPG Login Sucess"));
    }

    [Fact]
    public void Sign_in_answers_later_with_the_local_user()
    {
        using var f = new ServicesFixture();
        var s = Local(f);
        var m = Manager(f);
        // Two frames are about 0.03 s, well short of the 0.5 s delay; the 0.6 s that follow take
        // it past the answer.
        f.Frames(2);
        Assert.False(m.IsUserLoggedIn);
        f.Seconds(0.6f);
        Assert.True(m.IsUserLoggedIn);
        Assert.Equal("rider", s.Player);
        Assert.Equal(1, f.Lines("GPG Login Sucess"));
    }

    /// <summary>
    /// No service is installed here, so GamesServices.Instance supplies its default. The cast also
    /// checks that this is the local one.
    /// </summary>
    [Fact]
    public void The_default_service_signs_in_the_operating_system_user()
    {
        using var f = new ServicesFixture();
        Manager(f);
        f.Seconds(1f);
        Assert.Equal(Environment.UserName, ((LocalGamesService)GamesServices.Instance).Player);
    }

    [Theory]
    [InlineData("preference")]
    [InlineData("environment")]
    public void The_fail_setting_makes_the_sign_in_fail(string where)
    {
        using var f = new ServicesFixture();
        // The setting has to be there before the manager signs in. The environment variable
        // belongs to the whole process, so the finally block removes it whichever row ran.
        if (where == "preference") App.Prefs.SetString("services.games.signin", "fail");
        else Environment.SetEnvironmentVariable("WHEELWING_GAMES_SIGNIN", "fail");
        try
        {
            var m = Manager(f);
            f.Seconds(1f);
            Assert.False(m.IsUserLoggedIn);
            Assert.Equal(1, f.Lines("GPG Login failed"));
            Assert.Equal(0, f.Lines("GPG Login Sucess"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("WHEELWING_GAMES_SIGNIN", null);
        }
    }

    /// <summary>
    /// The first row asks at 0.1 s, before the answer at 0.5 s; the second waits until the sign-in
    /// has failed. Both must look the same to the player: one line per button and no screen.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f)]
    [InlineData(true, 1f)]
    public void The_leaderboard_button_before_sign_in_completes_or_after_it_failed_opens_nothing(bool fails, float after)
    {
        using var f = new ServicesFixture();
        var s = Local(f, fails);
        var m = Manager(f);
        f.Seconds(after);
        m.ShowAllLeaderBoards();
        m.ShowLeaderBoard(GPGSIds.leaderboard_best_player);
        Assert.Equal(2, f.Lines("User not logged in..."));
        Assert.Equal(GamesScreen.None, s.Screen);
    }

    [Fact]
    public void A_score_while_not_signed_in_is_dropped_without_a_word()
    {
        using var f = new ServicesFixture();
        var games = new ScriptedGames();
        GamesServices.Instance = games;
        var m = Manager(f);
        f.Frames(2);
        // The service answered the sign-in with false, and a failed login is logged. Clearing here
        // makes the empty check below speak of the score alone.
        f.Captured.Clear();
        m.AddScoreToLeaderBorad(GPGSIds.leaderboard_best_player, 2500);
        Assert.Empty(games.Scores);
        Assert.Empty(f.Captured.Lines);
    }

    /// <summary>
    /// The extremes show that widening keeps value and sign: int.MinValue must arrive as
    /// -2147483648, neither clamped nor wrapped.
    /// </summary>
    [Theory]
    [InlineData(2500)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    public void A_score_is_reported_widened_to_64_bits(int score)
    {
        using var f = new ServicesFixture();
        var games = new ScriptedGames { IsAuthenticated = true };
        GamesServices.Instance = games;
        var m = Manager(f);
        f.Frames(1);
        m.AddScoreToLeaderBorad(GPGSIds.leaderboard_best_player, score);
        Assert.Equal([((long)score, GPGSIds.leaderboard_best_player)], games.Scores);
        Assert.Equal(1, f.Lines("Update Score Success"));
    }

    [Fact]
    public void The_local_service_stores_the_score_as_a_64_bit_integer()
    {
        using var f = new ServicesFixture();
        var s = Local(f);
        var m = Manager(f);
        f.Seconds(1f);
        m.AddScoreToLeaderBorad(GPGSIds.leaderboard_best_player, 2500);
        // The manager hears of the outcome in a frame after the write, so both the wait and the
        // frame are needed before the success line can be counted.
        Assert.True(s.WaitForWrites(TimeSpan.FromSeconds(10)));
        f.Frames(1);
        Assert.Equal(1, f.Lines("Update Score Success"));
        // Without pooling, disposing the connection really closes the database file instead of
        // keeping it open for reuse.
        using var c = new SqliteConnection($"Data Source={Path.Combine(f.Folder, "games.db")};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // SQLite's typeof names how the value itself is stored, so a score saved as text or as a
        // floating-point number would be caught.
        cmd.CommandText = "SELECT score, typeof(score), leaderboard, player FROM scores";
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal((2500L, "integer", GPGSIds.leaderboard_best_player, "rider"), (r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3)));
    }

    /// <summary>
    /// The manager drops a score when nobody is signed in, but passes an achievement on regardless
    /// and words its log line by the answer. An unlock is reported as 100 percent progress.
    /// </summary>
    [Fact]
    public void An_achievement_before_sign_in_still_reaches_the_service_and_the_line_follows_its_answer()
    {
        using var f = new ServicesFixture();
        var games = new ScriptedGames { Answer = false };
        GamesServices.Instance = games;
        var m = Manager(f);
        f.Frames(1);
        m.UnlockAchievement(GPGSIds.achievement_bronze_cup);
        games.Answer = true;
        m.UnlockAchievement(GPGSIds.achievement_gold_cup);
        Assert.Equal([(GPGSIds.achievement_bronze_cup, 100.0), (GPGSIds.achievement_gold_cup, 100.0)], games.Progress);
        Assert.Equal(1, f.Lines("Acheivement " + GPGSIds.achievement_bronze_cup + " could not unlocked"));
        Assert.Equal(1, f.Lines("Acheivement " + GPGSIds.achievement_gold_cup + " is unlocked"));
    }

    [Fact]
    public void The_local_service_refuses_reports_before_sign_in_and_for_unknown_identifiers()
    {
        using var f = new ServicesFixture();
        var s = Local(f);
        var m = Manager(f);
        // No time has passed since the manager was built, so the sign-in is still open and the
        // service itself must refuse. The same achievement is accepted later, so a refusal leaves
        // nothing behind.
        m.UnlockAchievement(GPGSIds.achievement_good_player);
        f.Frames(1);
        Assert.Equal(1, f.Lines("Acheivement " + GPGSIds.achievement_good_player + " could not unlocked"));
        f.Seconds(1f);
        // Signed in by now, so the identifier missing from the catalogue is the one reason left to
        // refuse.
        m.UnlockAchievement("WWACH9999999999999");
        m.UnlockAchievement(GPGSIds.achievement_good_player);
        Assert.True(s.WaitForWrites(TimeSpan.FromSeconds(10)));
        f.Frames(1);
        Assert.Equal(1, f.Lines("Acheivement WWACH9999999999999 could not unlocked"));
        Assert.Equal(1, f.Lines("Acheivement " + GPGSIds.achievement_good_player + " is unlocked"));
    }

    [Fact]
    public void The_leaderboard_screen_shows_the_best_scores_newest_first_among_equals()
    {
        using var f = new ServicesFixture();
        var time = new ManualTime(new DateTimeOffset(2025, 6, 1, 12, 0, 0, TimeSpan.Zero));
        var s = Local(f, time: time);
        var m = Manager(f);
        f.Seconds(1f);
        // The clock moves on a minute after each score, so the minute tells the reports apart: 100
        // at 0, 300 at 1, 200 at 2 and 300 at 3. The two equal scores must come out with minute 3
        // before minute 1.
        foreach (int score in new[] { 100, 300, 200, 300 })
        {
            m.AddScoreToLeaderBorad(GPGSIds.leaderboard_best_player, score);
            time.Advance(TimeSpan.FromMinutes(1));
        }
        f.Frames(1);
        m.ShowAllLeaderBoards();
        Assert.Equal(GamesScreen.Leaderboard, s.Screen);
        Assert.Equal(
            [(300L, 3), (300L, 1), (200L, 2), (100L, 0)],
            s.LeaderboardOnShow.Select(r => (r.Score, r.ReportedUtc.Minute)).ToList());
    }

    [Fact]
    public void The_achievements_screen_lists_every_achievement_locked_or_unlocked_with_its_date()
    {
        using var f = new ServicesFixture();
        var time = new ManualTime(new DateTimeOffset(2025, 6, 1, 12, 0, 0, TimeSpan.Zero));
        var s = Local(f, time: time);
        var m = Manager(f);
        f.Seconds(1f);
        m.UnlockAchievement(GPGSIds.achievement_silver_cup);
        // The second unlock comes two days later and must not move the date, which stays at 1
        // June.
        time.Advance(TimeSpan.FromDays(2));
        m.UnlockAchievement(GPGSIds.achievement_silver_cup);
        f.Frames(1);
        m.ShowAchievementsUI();
        Assert.Equal(GamesScreen.Achievements, s.Screen);
        // The screen lists the whole catalogue in its own order. Those still locked carry no date,
        // so exactly one row may have one.
        Assert.Equal(GamesServiceCatalogue.Catalogue.Achievements.Select(a => a.Id), s.AchievementsOnShow.Select(r => r.Info.Id));
        var silver = Assert.Single(s.AchievementsOnShow, r => r.UnlockedUtc is not null);
        Assert.Equal(GPGSIds.achievement_silver_cup, silver.Info.Id);
        Assert.Equal(new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc), silver.UnlockedUtc);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("button")]
    public void A_screen_takes_the_input_and_closes_with_its_button_or_escape(string how)
    {
        using var f = new ServicesFixture();
        var s = Local(f);
        var m = Manager(f);
        var probe = new SceneObject("Probe").Add(new InputProbe());
        f.Seconds(1f);
        m.ShowAchievementsUI();
        // A click in the corner, away from the close button: the screen must swallow it without
        // closing. The same click counts once the screen has gone.
        f.Input.Click(new Vector2(5, 5));
        f.Frames(3);
        Assert.Equal(0, probe.Clicks);
        if (how == "escape") f.Input.Tap(Key.Escape);
        else
        {
            var b = GamesServiceLayout.CloseButton(f.Runtime);
            f.Input.Click(new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2));
        }
        f.Frames(2);
        Assert.Equal(GamesScreen.None, s.Screen);
        f.Input.Click(new Vector2(5, 5));
        f.Frames(2);
        Assert.Equal(1, probe.Clicks);
    }

    /// <summary>Counts what the game below an overlay sees of Escape and the left button.</summary>
    private sealed class BackProbe : Behaviour, IFrame
    {
        /// <summary>
        /// HeldFrames counts frames in which Escape or the left button is down, once even if both
        /// are. Presses counts new presses of Escape alone.
        /// </summary>
        public int HeldFrames, Presses;

        public void OnFrame()
        {
            if (Engine.Input.Input.IsDown(Key.Escape) || Engine.Input.Input.IsDown(MouseButton.Left)) HeldFrames++;
            if (Engine.Input.Input.WasPressed(Key.Escape)) Presses++;
        }
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("button")]
    public void The_press_that_closes_a_screen_never_reaches_the_game_below_while_it_is_held(string how)
    {
        // On the main menu a held Escape opens the quit question: closing the leaderboard with Escape did both.
        using var f = new ServicesFixture();
        var s = Local(f);
        var m = Manager(f);
        var probe = new SceneObject("Probe").Add(new BackProbe());
        f.Seconds(1f);
        m.ShowAllLeaderBoards();
        f.Frames(2);
        var b = GamesServiceLayout.CloseButton(f.Runtime);
        // The pointer is put on the button a frame ahead, so the press that follows starts there.
        f.Input.MoveMouse(new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2));
        f.Frames(1);
        if (how == "escape") f.Input.Hold(Key.Escape);
        else f.Input.Hold(MouseButton.Left);
        // The screen closes on the press, and the key or button stays down for the rest of the
        // five frames. The game must not see it even though nothing covers it any more.
        f.Frames(5);
        Assert.Equal(GamesScreen.None, s.Screen);
        Assert.Equal(0, probe.HeldFrames);
        // Both are released whichever row ran. The fresh tap afterwards must get through, which
        // shows that the block ends with the release.
        f.Input.Release(Key.Escape);
        f.Input.Release(MouseButton.Left);
        f.Frames(2);
        f.Input.Tap(Key.Escape);
        f.Frames(2);
        Assert.Equal(1, probe.Presses);
    }

    [Fact]
    public void An_unwritable_store_refuses_reports_and_says_so_once()
    {
        using var f = new ServicesFixture();
        // A directory with the database's name stands in its place, so SQLite cannot open or
        // create the file.
        Directory.CreateDirectory(Path.Combine(f.Folder, "games.db"));
        var s = Local(f);
        var m = Manager(f);
        f.Seconds(1f);
        m.AddScoreToLeaderBorad(GPGSIds.leaderboard_best_player, 10);
        m.AddScoreToLeaderBorad(GPGSIds.leaderboard_best_player, 20);
        Assert.True(s.WaitForWrites(TimeSpan.FromSeconds(10)));
        f.Frames(1);
        // Each score gets its own refusal, while the error about the store is logged once rather
        // than once per report.
        Assert.Equal(2, f.Lines("Update Score Fail"));
        Assert.Equal(1, f.Captured.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("games.db cannot be used")));
    }

    [Fact]
    public void An_answer_asked_for_in_an_engine_that_is_gone_is_not_delivered_in_the_next_one()
    {
        using var f = new ServicesFixture();
        var s = Local(f);
        Manager(f);
        // Stops at 0.1 s, before the sign-in's answer is due at 0.5 s.
        f.Seconds(0.1f);

        // A new engine while the sign-in answer is still on its way; the service set in code stays.
        var next = new Engine.Hosting.Runtime(new Engine.Hosting.RuntimeOptions { Paths = Engine.Platform.DataPaths.InFolder(f.Folder) });
        var host = new Engine.Hosting.HeadlessHost(next);
        s.ShowAchievementsUI();
        // Runs the new engine well past the moment the old answer was due. The service must drop
        // it altogether: the manager is not told, and the player does not count as signed in.
        host.RunSeconds(1f);

        Assert.Equal(0, f.Lines("GPG Login Sucess"));
        Assert.False(s.IsAuthenticated);
    }
}
