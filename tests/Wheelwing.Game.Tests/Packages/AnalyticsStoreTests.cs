/*
 * Checks that analytics events and user properties reach the SQLite file analytics.db, and what
 * happens when that file is locked, cannot be opened, or has unreadable kept events beside it.
 * Events go in through FirebaseAnalytics or straight into a LocalAnalyticsClient, which queues
 * them. A test therefore has to call Flush or a shutdown before it reads the tables over its own
 * connection. ServicesFixture supplies the data folder and the captured log, and ManualTime fixes
 * the clock where timestamps are compared.
 */
using Microsoft.Data.Sqlite;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Services;
using Wheelwing.Game.Tests.Services;
using Wheelwing.Packages.Analytics;
using Wheelwing.Packages.Common;
using Wheelwing.Packages.Lifetime;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Game.Tests.Packages;

public sealed class AnalyticsStoreTests
{
    /// <summary>
    /// Upper limit for waits that should succeed; they return as soon as the work is done. Tests
    /// that expect Flush to fail pass shorter times of their own.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Sorting by id returns rows in the order they were inserted, which lets callers treat the
    /// first and last entries as the first and last events written.
    /// </summary>
    private static List<(string Time, string Name, string Parameter, string Value)> Events(string db)
    {
        using var c = Open(db);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT time, name, parameter, value FROM events ORDER BY id";
        using var r = cmd.ExecuteReader();
        var rows = new List<(string, string, string, string)>();
        while (r.Read()) rows.Add((r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)));
        return rows;
    }

    private static Dictionary<string, (string Value, string Updated)> Properties(string db)
    {
        using var c = Open(db);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name, value, updated FROM user_properties";
        using var r = cmd.ExecuteReader();
        var rows = new Dictionary<string, (string, string)>();
        while (r.Read()) rows[r.GetString(0)] = (r.GetString(1), r.GetString(2));
        return rows;
    }

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file. A pooled connection
    /// would keep its handle on analytics.db after the test has finished with it. The caller owns
    /// the result and must dispose it.
    /// </summary>
    private static SqliteConnection Open(string db)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    [Fact]
    public void An_event_lands_in_analytics_db_with_its_parameter_and_sets_the_user_property()
    {
        using var f = new ServicesFixture();
        var time = new ManualTime(new DateTimeOffset(2025, 3, 14, 9, 26, 53, 589, TimeSpan.Zero));
        string db = Path.Combine(f.Folder, "analytics.db");
        var client = new LocalAnalyticsClient(db, time: time);
        AnalyticsService.Client = client;

        // The first argument, "gameplay_failed1" once joined, names the event. The second names
        // both the parameter and the user property, and the third is the value of both.
        FirebaseAnalytics.Event("gameplay_failed" + 1, "gameplay_failed", "failed");
        Assert.True(client.Flush(Wait));

        Assert.Equal([("2025-03-14T09:26:53.589Z", "gameplay_failed1", "gameplay_failed", "failed")], Events(db));
        Assert.Equal(("failed", "2025-03-14T09:26:53.589Z"), Properties(db)["gameplay_failed"]);
        client.Shutdown();
    }

    [Fact]
    public void The_same_event_twice_gives_two_rows_and_one_property()
    {
        using var f = new ServicesFixture();
        var time = new ManualTime(new DateTimeOffset(2025, 1, 1, 0, 0, 0, TimeSpan.Zero));
        string db = Path.Combine(f.Folder, "analytics.db");
        var client = new LocalAnalyticsClient(db, time: time);
        AnalyticsService.Client = client;

        FirebaseAnalytics.Event("main_menu_started", "main_menu_started", "started");
        // Moving the clock between two equal events shows which one set the property: its updated
        // time must be 00:03, from the second event.
        time.Advance(TimeSpan.FromMinutes(3));
        FirebaseAnalytics.Event("main_menu_started", "main_menu_started", "started");
        client.Shutdown();

        Assert.Equal(2, Events(db).Count(e => e.Name == "main_menu_started"));
        Assert.Equal(("started", "2025-01-01T00:03:00.000Z"), Properties(db)["main_menu_started"]);
    }

    [Fact]
    public void The_default_client_writes_analytics_db_in_the_data_folder_and_loses_nothing_at_shutdown()
    {
        using var f = new ServicesFixture();
        // No client is assigned, so the service's default one is used. The suffix runs from 1 to
        // 20 and repeats: i = 0 gives 1 and i = 2999 gives 20, which is why the first and last
        // names can be checked below.
        for (int i = 0; i < 3000; i++) FirebaseAnalytics.Event("gameplay_win" + (i % 20 + 1), "gameplay_win", "win");
        PlatformServices.Shutdown();

        var events = Events(Path.Combine(f.Folder, "analytics.db"));
        Assert.Equal(3000, events.Count);
        Assert.Equal("gameplay_win1", events[0].Name);
        Assert.Equal("gameplay_win20", events[^1].Name);
    }

    [Fact]
    public void A_locked_database_is_logged_once_the_game_goes_on_and_the_events_are_written_when_it_frees()
    {
        using var f = new ServicesFixture();
        string db = Path.Combine(f.Folder, "analytics.db");
        // This client is flushed and disposed before the lock is taken, so its own work on the
        // database cannot collide with it.
        using (var setup = new LocalAnalyticsClient(db)) Assert.True(setup.Flush(Wait));

        using var holder = Open(db);
        using (var lockIt = holder.CreateCommand())
        {
            // An exclusive transaction keeps other connections from writing until it ends. It
            // changes nothing itself, and holder has to stay open because closing it would give up
            // the lock.
            lockIt.CommandText = "BEGIN EXCLUSIVE";
            lockIt.ExecuteNonQuery();
        }
        // With a one-second busy timeout a blocked write gives up quickly. The two failing Flush
        // calls wait 3.7 s together, well past that timeout, yet the log may hold only one error.
        var client = new LocalAnalyticsClient(db, busyTimeoutSeconds: 1, idleWait: TimeSpan.FromMilliseconds(10));
        AnalyticsService.Client = client;
        for (int i = 0; i < 50; i++) FirebaseAnalytics.Event("level_selection_started", "level_selection_started", "started");
        Assert.False(client.Flush(TimeSpan.FromSeconds(2.5)));
        Assert.False(client.Flush(TimeSpan.FromSeconds(1.2)));
        Assert.Equal(1, f.Captured.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("analytics.db cannot be written")));

        using (var release = holder.CreateCommand())
        {
            release.CommandText = "ROLLBACK";
            release.ExecuteNonQuery();
        }
        // Once the lock is gone the same client must write all 50 events without their being sent
        // again.
        Assert.True(client.Flush(Wait));
        client.Shutdown();
        Assert.Equal(50, Events(db).Count);
        Assert.True(f.Captured.Contains("is written again"));
    }

    /// <summary>
    /// The first text is valid JSON whose Ticks is a word, the second is not JSON at all. Both must
    /// end up unchanged in the .bad file.
    /// </summary>
    [Theory]
    [InlineData("[{\"Kind\":\"event\",\"Ticks\":\"soon\"}]")]
    [InlineData("{ not json")]
    public void Kept_events_that_cannot_be_read_are_not_written_but_kept_aside(string text)
    {
        using var f = new ServicesFixture();
        string db = Path.Combine(f.Folder, "analytics.db");
        // The pending file has to be in place before the client is created, since the client takes
        // up kept events from an earlier run.
        File.WriteAllText(db + ".pending", text);
        var client = new LocalAnalyticsClient(db);
        client.Shutdown();
        Assert.Equal(text, File.ReadAllText(db + ".pending.bad"));
        Assert.True(f.Captured.Contains($"the file is kept as {db}.pending.bad", LogLevel.Warning));
    }

    [Fact]
    public void A_full_queue_drops_new_events_and_says_so_once()
    {
        using var f = new ServicesFixture();
        // A folder where the database file should be: nothing can ever be written.
        string db = Path.Combine(f.Folder, "analytics.db");
        Directory.CreateDirectory(db);
        // With room for four, the six events below leave four queued and two dropped. Failed
        // writes must not empty the queue, so shutdown still reports those four as lost.
        var client = new LocalAnalyticsClient(db, capacity: 4, idleWait: TimeSpan.FromMilliseconds(10), retryWait: TimeSpan.FromMilliseconds(50));
        for (int i = 0; i < 6; i++) client.LogEvent("e" + i, "p", "v");
        Assert.Equal(4, client.Queued);
        Assert.Equal(2, client.Dropped);
        Assert.Equal(1, f.Lines("the event queue is full"));
        client.Shutdown();
        Assert.Equal(1, f.Lines("cannot be written"));
        Assert.True(f.Captured.Contains("4 events could not be written"));
    }

    /// <summary>
    /// The setting is read without regard to case: "missing" is reported as Missing. A null error
    /// means that nothing may be logged at error level.
    /// </summary>
    [Theory]
    [InlineData("missing", "Could not resolve all Firebase dependencies: Missing")]
    [InlineData("Outdated", "Could not resolve all Firebase dependencies: Outdated")]
    [InlineData("available", null)]
    public void The_dependency_answer_comes_on_a_worker_thread_logs_a_bad_status_and_switches_collection_on(string setting, string? error)
    {
        using var f = new ServicesFixture();
        App.Prefs.SetString("services.analytics.status", setting);
        var client = (LocalAnalyticsClient)AnalyticsService.Client;
        // Collection is switched off first, so that finding it on later proves the
        // FirebaseAnalytics component did it, whatever the status was.
        client.SetCollectionEnabled(false);
        int mainThread = Environment.CurrentManagedThreadId;
        int? answeredOn = null;
        var done = new ManualResetEventSlim();
        // The main thread blocks on done, so an answer delivered through that thread would time
        // out. The thread id is stored before Set, which makes it visible once Wait returns.
        client.CheckDependencies(_ => { answeredOn = Environment.CurrentManagedThreadId; done.Set(); });
        Assert.True(done.Wait(Wait));
        Assert.NotEqual(mainThread, answeredOn);

        new Engine.Objects.SceneObject("Analytics").Add(new FirebaseAnalytics());
        // Collection is switched on from another thread at an unknown moment, so the flag is
        // polled up to the limit.
        Assert.True(SpinWait.SpinUntil(() => client.CollectionEnabled, Wait));
        var errors = f.Captured.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(error is null ? [] : [error], errors);
    }

    /// <summary>
    /// The event is sent straight after the component is added, with no wait for the dependency
    /// answer. Shutdown must still write it.
    /// </summary>
    [Fact]
    public void Events_sent_before_the_answer_are_kept()
    {
        using var f = new ServicesFixture();
        new Engine.Objects.SceneObject("Analytics").Add(new FirebaseAnalytics());
        FirebaseAnalytics.Event("bike_selection_started", "bike_selection_started", "started");
        AnalyticsService.Shutdown();
        Assert.Equal("bike_selection_started", Assert.Single(Events(Path.Combine(f.Folder, "analytics.db"))).Name);
    }
}
