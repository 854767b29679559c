/*
 * Puts the SQLite stores of the games and analytics services, and the promotion list reader, into
 * bad conditions and checks that they refuse, wait or recover without harming what is there. The
 * store tests share a pattern: a fixture gives a fresh folder, Open and Exec prepare or tamper
 * with a database over a separate connection, a service is driven, and the outcome is read from
 * callbacks, the captured log or the file. Writes finish apart from the calls that ask for them,
 * so tests use WaitForWrites or Flush before judging a store, and run a frame before judging a
 * score's answer.
 */
using Microsoft.Data.Sqlite;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Services;
using Wheelwing.Packages.Analytics;
using Wheelwing.Packages.GamesService;

namespace Wheelwing.Game.Tests.Services;

/// <summary>Service stores that are locked or hold rows another program wrote, and oversized promotion lists.</summary>
public sealed class StoreFaultTests
{
    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file. A pooled one would
    /// keep its handle open and could disturb the service that opens the store next.
    /// </summary>
    private static SqliteConnection Open(string db)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// Runs on the caller's connection, so a BEGIN EXCLUSIVE sent through here keeps its lock until
    /// a ROLLBACK on that same connection.
    /// </summary>
    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Installs the new service as the global instance and runs two frames for the sign-in to
    /// complete. The assertion here keeps a later refusal from being mistaken for a player who
    /// never signed in. The caller disposes the service.
    /// </summary>
    private static LocalGamesService SignedIn(ServicesFixture f, string db)
    {
        var s = new LocalGamesService(db, GamesServiceCatalogue.Catalogue, player: "rider", signInDelay: 0);
        GamesServices.Instance = s;
        s.Authenticate(_ => { });
        f.Frames(2);
        Assert.True(s.IsAuthenticated);
        return s;
    }

    [Fact]
    public void Leaderboard_rows_that_are_not_readable_are_skipped_with_one_warning()
    {
        using var f = new ServicesFixture();
        string db = Path.Combine(f.Folder, "games.db");
        var s = SignedIn(f, db);
        s.ReportScore(700, GPGSIds.leaderboard_best_player, _ => { });
        // The score must be written before the next step, because the rows below are inserted
        // straight into the table this write needs.
        Assert.True(s.WaitForWrites(TimeSpan.FromSeconds(10)));
        using (var c = Open(db))
        {
            Exec(c, $"INSERT INTO scores (leaderboard, player, score, reported) VALUES ('{GPGSIds.leaderboard_best_player}', 'x', 900, 'not a date')");
            // SQLite does not hold an ordinary column to its declared type, so a word can sit
            // where a score belongs. The row before this one has a good score and a bad date
            // instead.
            Exec(c, $"INSERT INTO scores (leaderboard, player, score, reported) VALUES ('{GPGSIds.leaderboard_best_player}', 'y', 'lots', '2025-01-01T00:00:00.000Z')");
        }
        s.ShowLeaderboardUI();
        // The second showing meets the same two bad rows again, so the count of one below proves
        // that the warning is not repeated.
        s.ShowLeaderboardUI();
        var row = Assert.Single(s.LeaderboardOnShow);
        Assert.Equal(("rider", 700L), (row.Player, row.Score));
        Assert.Equal(1, f.Captured.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("2 rows of scores", StringComparison.Ordinal)));
        s.Dispose();
    }

    // Objects another program put in a store run inside the game's own reads and writes.
    public static TheoryData<string, string> ForeignGamesObjects() => new()
    {
        { "CREATE TRIGGER wipe AFTER INSERT ON scores BEGIN DELETE FROM achievements; END", "a trigger 'wipe'" },
        { "DROP TABLE scores; CREATE VIEW scores AS SELECT 1 AS id, 'intruder' AS player, 99999 AS score, '2025-01-01T00:00:00.000Z' AS reported, 'x' AS leaderboard", "a view 'scores'" },
    };

    /// <summary>
    /// A first service makes a genuine store with one achievement, a foreign object is added, and a
    /// second service then opens the store. In the trigger case a single insert into scores would
    /// delete that achievement, so the final count of 1 shows that the reported score never reached
    /// the table.
    /// </summary>
    [Theory]
    [MemberData(nameof(ForeignGamesObjects))]
    public void A_games_store_holding_views_or_triggers_the_game_did_not_make_is_refused_and_left_as_it_is(string sql, string named)
    {
        using var f = new ServicesFixture();
        string db = Path.Combine(f.Folder, "games.db");
        var s = SignedIn(f, db);
        s.ReportProgress(GPGSIds.achievement_welcome_reward, 100, _ => { });
        Assert.True(s.WaitForWrites(TimeSpan.FromSeconds(10)));
        // Closed before the tampering, so that the foreign object is already in place when the
        // next service opens the store.
        s.Dispose();
        using (var c = Open(db)) Exec(c, sql);

        s = SignedIn(f, db);
        // Starts as null because Assert.False fails on null: the test passes if the callback ran
        // and said false, not if it never ran.
        bool? answer = null;
        s.ReportScore(700, GPGSIds.leaderboard_best_player, ok => answer = ok);
        Assert.True(s.WaitForWrites(TimeSpan.FromSeconds(10)));
        f.Frames(1);
        s.ShowLeaderboardUI();

        Assert.False(answer);
        Assert.Empty(s.LeaderboardOnShow);
        // One write and one read were both attempted on the refused store, yet the error naming
        // the object may appear just once.
        Assert.Equal(1, f.Captured.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains(named, StringComparison.Ordinal)));
        s.Dispose();
        using var check = Open(db);
        using var cmd = check.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM achievements";
        Assert.Equal(1L, (long)cmd.ExecuteScalar()!);
    }

    /// <summary>
    /// The user property saved first is the bait: the trigger deletes it as soon as an event is
    /// inserted. A count of 1 at the end therefore proves that no event went into the refused
    /// store, while the kept file proves that the event was not lost either.
    /// </summary>
    [Fact]
    public void An_analytics_store_holding_a_trigger_the_game_did_not_make_is_refused_and_the_events_wait_beside_it()
    {
        using var f = new ServicesFixture();
        string db = Path.Combine(f.Folder, "analytics.db");
        var setup = new LocalAnalyticsClient(db);
        setup.SetUserProperty("gameplay_win", "win");
        // Shutting down gets the property and the tables into the file, which the trigger needs,
        // since it can be created only on an existing events table.
        setup.Shutdown();
        using (var c = Open(db)) Exec(c, "CREATE TRIGGER wipe AFTER INSERT ON events BEGIN DELETE FROM user_properties; END");

        var client = new LocalAnalyticsClient(db, idleWait: TimeSpan.FromMilliseconds(10), retryWait: TimeSpan.FromMilliseconds(50));
        client.LogEvent("main_menu_started", "main_menu_started", "started");
        // False means that the event was still unwritten when the second ran out. It moves to the
        // kept file by the end of the shutdown below.
        Assert.False(client.Flush(TimeSpan.FromSeconds(1)));
        client.Shutdown(TimeSpan.FromSeconds(5));

        Assert.Equal(1, f.Captured.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("a trigger 'wipe'", StringComparison.Ordinal)));
        Assert.Contains("main_menu_started", File.ReadAllText(client.KeptPath), StringComparison.Ordinal);
        using var check = Open(db);
        using var cmd = check.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM user_properties";
        Assert.Equal(1L, (long)cmd.ExecuteScalar()!);
    }

    [Fact]
    public void A_clock_past_the_year_9999_is_stamped_at_the_last_moment_a_date_holds_and_the_writer_lives_on()
    {
        using var f = new ServicesFixture();
        string db = Path.Combine(f.Folder, "analytics.db");
        var client = new LocalAnalyticsClient(db, time: new PastAnyDate(), idleWait: TimeSpan.FromMilliseconds(10));
        client.LogEvent("gameplay_win1", "gameplay_win", "win");
        client.SetUserProperty("gameplay_win", "win");
        Assert.True(client.Flush(TimeSpan.FromSeconds(10)), "the writer did not write");
        client.Shutdown(TimeSpan.FromSeconds(5));
        using var check = Open(db);
        using var cmd = check.CreateCommand();
        // UNION ALL matters here: both rows carry the same time, and a plain UNION would merge
        // them into one and break the count of 2.
        cmd.CommandText = "SELECT time FROM events UNION ALL SELECT updated FROM user_properties";
        using var r = cmd.ExecuteReader();
        int rows = 0;
        for (; r.Read(); rows++) Assert.Equal("9999-12-31T23:59:59.999Z", r.GetString(0));
        // Without this count an empty result would pass, since the loop above would then compare
        // nothing.
        Assert.Equal(2, rows);
        Assert.DoesNotContain(f.Captured.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// SignedIn takes no clock, so the same sign-in steps are repeated here with one. The answer
    /// must be true as well: the time is cut to the last date and the score is still accepted.
    /// </summary>
    [Fact]
    public void A_score_reported_with_a_clock_past_the_year_9999_is_written_with_the_last_date()
    {
        using var f = new ServicesFixture();
        string db = Path.Combine(f.Folder, "games.db");
        var s = new LocalGamesService(db, GamesServiceCatalogue.Catalogue, player: "rider", time: new PastAnyDate(), signInDelay: 0);
        GamesServices.Instance = s;
        s.Authenticate(_ => { });
        f.Frames(2);
        bool? answer = null;
        s.ReportScore(42, GPGSIds.leaderboard_best_player, ok => answer = ok);
        Assert.True(s.WaitForWrites(TimeSpan.FromSeconds(10)));
        f.Frames(1);
        Assert.True(answer);
        s.Dispose();
        using var check = Open(db);
        using var cmd = check.CreateCommand();
        cmd.CommandText = "SELECT reported FROM scores";
        Assert.Equal("9999-12-31T23:59:59.999Z", (string)cmd.ExecuteScalar()!);
    }

    /// <summary>A system clock set past the year 9999: its times have more ticks than any date can hold.</summary>
    private sealed class PastAnyDate : TimeProvider
    {
        /// <summary>
        /// The constructors of DateTimeOffset throw on ticks past the last date, so the value is
        /// written into the struct's bytes instead. Where the ticks lie is a detail of the runtime,
        /// so byte offsets 0 and 8 are tried, each on a fresh MaxValue. A write at the wrong place
        /// leaves the ticks at their maximum, fails the comparison and moves on to the next offset.
        /// A year of 365 days adds 315,360,000,000,000 ticks, which is what the comparison detects.
        /// </summary>
        public override DateTimeOffset GetUtcNow()
        {
            // The raw time the system's clock gives then, a year past the last date, put where the date's ticks lie.
            ulong raw = (ulong)(DateTime.MaxValue.Ticks + TimeSpan.TicksPerDay * 365) | 0x4000000000000000UL;
            foreach (int at in new[] { 0, 8 })
            {
                var t = DateTimeOffset.MaxValue;
                ref byte b = ref global::System.Runtime.CompilerServices.Unsafe.As<DateTimeOffset, byte>(ref t);
                global::System.Runtime.CompilerServices.Unsafe.WriteUnaligned(ref global::System.Runtime.CompilerServices.Unsafe.Add(ref b, at), raw);
                if (t.UtcTicks > DateTime.MaxValue.Ticks) return t;
            }
            throw new InvalidOperationException("no layout of a date found");
        }
    }

    /// <summary>
    /// The suffix decides whether the link stands at the store itself or at the -journal name,
    /// where SQLite keeps its rollback journal and so would write too. The last value chooses
    /// between a link to nothing and a link to a real database.
    /// </summary>
    [Theory]
    [InlineData("analytics.db", "", true)]
    [InlineData("analytics.db", "-journal", false)]
    [InlineData("games.db", "", true)]
    [InlineData("games.db", "", false)]
    public void A_store_at_a_link_is_not_opened_through_it(string file, string suffix, bool toNowhere)
    {
        using var f = new ServicesFixture();
        string db = Path.Combine(f.Folder, file);
        // Another program's database, or a name outside the data folder where nothing is yet.
        string elsewhere = Path.Combine(Directory.CreateTempSubdirectory("ww-elsewhere-").FullName, "other.db");
        if (!toNowhere)
        {
            using var other = Open(elsewhere);
            Exec(other, "CREATE TABLE notes (text TEXT)");
        }
        // Read after the block above has closed its connection. Null stands for no file at all, so
        // the comparison at the end covers both kinds of link: a missing target must still be
        // missing, and an existing one must hold the same bytes.
        byte[]? before = toNowhere ? null : File.ReadAllBytes(elsewhere);
        File.CreateSymbolicLink(db + suffix, elsewhere);

        if (file == "analytics.db")
        {
            var client = new LocalAnalyticsClient(db, idleWait: TimeSpan.FromMilliseconds(10), retryWait: TimeSpan.FromMilliseconds(50));
            client.LogEvent("main_menu_started", "main_menu_started", "started");
            Assert.False(client.Flush(TimeSpan.FromSeconds(0.5)));
            client.Shutdown(TimeSpan.FromSeconds(5));
        }
        else
        {
            var s = SignedIn(f, db);
            bool? answer = null;
            s.ReportScore(700, GPGSIds.leaderboard_best_player, ok => answer = ok);
            Assert.True(s.WaitForWrites(TimeSpan.FromSeconds(10)));
            f.Frames(1);
            Assert.False(answer);
            s.Dispose();
        }

        Assert.Equal(before, File.Exists(elsewhere) ? File.ReadAllBytes(elsewhere) : null);
        Assert.True(f.Captured.Contains("is never opened through a link", LogLevel.Error));
    }

    /// <summary>
    /// Another connection holds an exclusive lock while a score is reported. The lock is released
    /// before the long wait, since the write cannot finish while it is held.
    /// </summary>
    [Fact]
    public void A_report_to_a_locked_store_returns_at_once_and_its_answer_follows_the_write()
    {
        using var f = new ServicesFixture();
        string db = Path.Combine(f.Folder, "games.db");
        var s = SignedIn(f, db);
        s.ReadLeaderboard(GPGSIds.leaderboard_best_player); // makes the tables
        bool? answer = null;
        using (var holder = Open(db))
        {
            Exec(holder, "BEGIN EXCLUSIVE");
            s.ReportScore(42, GPGSIds.leaderboard_best_player, ok => answer = ok);
            // The write waits for the lock on the service's own thread, not on the game's.
            Assert.False(s.WaitForWrites(TimeSpan.Zero));
            // A frame still runs while the write is stuck, and no answer may be given before the
            // write has ended.
            f.Frames(1);
            Assert.Null(answer);
            Exec(holder, "ROLLBACK");
        }
        Assert.True(s.WaitForWrites(TimeSpan.FromSeconds(10)));
        f.Frames(1);
        // Either answer is accepted: the test is about when the answer comes, not whether the
        // write outlasted the lock.
        Assert.NotNull(answer);
        s.Dispose();
    }

    /// <summary>
    /// Follows events across two clients: one is written before the lock, five are logged during it
    /// and go to the kept file at shutdown, and the next client writes those five into the store
    /// once the lock is gone.
    /// </summary>
    [Fact]
    public void A_locked_analytics_store_holds_the_exit_at_most_briefly_and_the_events_are_written_at_the_next_start()
    {
        using var f = new ServicesFixture();
        string db = Path.Combine(f.Folder, "analytics.db");
        var first = new LocalAnalyticsClient(db, busyTimeoutSeconds: 1);
        first.LogEvent("before_lock", "p", "v");
        // Flushed before the lock is taken, so this event is already in the store and must come
        // first in the final order.
        Assert.True(first.Flush(TimeSpan.FromSeconds(10)));
        var holder = Open(db);
        Exec(holder, "BEGIN EXCLUSIVE");
        for (int i = 0; i < 5; i++) first.LogEvent("gameplay_win" + i, "gameplay_win", "win");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        first.Shutdown();
        // A hang guard, not a speed figure: the old exit waited about nine seconds.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(6), $"the exit waited {clock.Elapsed}");
        Assert.True(File.Exists(first.KeptPath));
        Assert.True(f.Captured.Contains("they are kept in " + first.KeptPath, LogLevel.Warning));
        Exec(holder, "ROLLBACK");
        holder.Dispose();

        var next = new LocalAnalyticsClient(db);
        Assert.True(next.Flush(TimeSpan.FromSeconds(10)));
        next.Shutdown();
        using var c = Open(db);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name FROM events ORDER BY id";
        using var r = cmd.ExecuteReader();
        var names = new List<string>();
        while (r.Read()) names.Add(r.GetString(0));
        // Ordered by id, the list shows that the kept events arrived once each and in the order
        // they were logged.
        Assert.Equal(["before_lock", "gameplay_win0", "gameplay_win1", "gameplay_win2", "gameplay_win3", "gameplay_win4"], names);
        // The kept file has to go once its events are stored, or a later start could write them
        // again.
        Assert.False(File.Exists(first.KeptPath));
    }

    /// <summary>
    /// The oversized list is well formed and repeats an entry that is accepted alone in the last
    /// line, so its size is the one thing left to refuse it for.
    /// </summary>
    [Fact]
    public void A_promotion_list_above_the_size_limit_is_refused_before_it_is_parsed()
    {
        string entry = "<game><name>N</name><bundleid>com.x</bundleid><appid>1</appid></game>";
        var sb = new System.Text.StringBuilder("<games>");
        while (sb.Length <= PromoListReader.MaxChars) sb.Append(entry);
        sb.Append("</games>");
        Assert.Null(PromoListReader.Read(sb.ToString(), out string? problem));
        Assert.Contains("more than the 256 KiB a list may have", problem);
        Assert.NotNull(PromoListReader.Read("<games>" + entry + "</games>", out _));
    }
}
