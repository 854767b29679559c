using System.Globalization;
using Microsoft.Data.Sqlite;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Packages.Common;

namespace Wheelwing.Packages.GamesService;

/// <summary>One leaderboard row on show.</summary>
public readonly record struct ScoreRow(string Player, long Score, DateTime ReportedUtc);

/// <summary>One achievement on show: locked, or unlocked on a date.</summary>
public readonly record struct AchievementRow(AchievementInfo Info, double Progress, DateTime? UnlockedUtc);

/// <summary>
/// Our games service: the local player is the operating system's user; scores and achievements are
/// kept in a local SQLite database. Answers come back on the main thread a frame (sign-in: a short
/// while of real time) later, through the service's own object. Reports for unknown identifiers, or
/// made while nobody is signed in, are refused as a real service refuses them. Reports are written
/// by a background thread, so a locked store never stalls the game; their answers follow the write.
/// </summary>
public sealed class LocalGamesService : IGamesService, IDisposable
{
    public const double DefaultSignInDelay = 0.5;
    public const int LeaderboardRows = 10;

    private GamesCatalogue _catalogue;
    private readonly bool _signInFails;
    private readonly string? _player;
    private readonly TimeProvider _time;
    private readonly ServiceObject<GamesServiceOverlay> _overlay;
    private readonly List<(double Due, Action<bool> Done, bool Result, Action? Before)> _answers = [];
    private readonly object _writeGate = new();
    private readonly Queue<PendingWrite> _writes = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<(Runtime For, Action<bool> Done, bool Result)> _written = new();
    private Thread? _writer;
    private int _unfinishedWrites;
    private bool _closing;
    private SqliteConnection? _db;
    private SqliteConnection? _writeDb;
    private int _storeFailureLogged;
    private bool _badRowsLogged;
    private Runtime? _answersFor;

    /// <param name="player">The local player's name; null takes the operating system's login name.</param>
    public LocalGamesService(string databasePath, GamesCatalogue catalogue, bool signInFails = false, string? player = null,
        TimeProvider? time = null, double signInDelay = DefaultSignInDelay)
    {
        DatabasePath = Path.GetFullPath(databasePath);
        _catalogue = catalogue;
        _signInFails = signInFails;
        _player = player ?? LoginName();
        _time = time ?? TimeProvider.System;
        SignInDelay = signInDelay;
        _overlay = new ServiceObject<GamesServiceOverlay>("GamesService", () => new GamesServiceOverlay(this));
    }

    public string DatabasePath { get; }

    /// <summary>The achievements and leaderboards the service holds for the game.</summary>
    public GamesCatalogue Catalogue
    {
        get => _catalogue;
        set => _catalogue = value ?? GamesCatalogue.Empty;
    }

    /// <summary>Real seconds the sign-in answer takes.</summary>
    public double SignInDelay { get; }

    public bool IsAuthenticated { get; private set; }

    /// <summary>The signed-in player's name, or null.</summary>
    public string? Player => IsAuthenticated ? _player : null;

    /// <summary>The screen on show, or none.</summary>
    public GamesScreen Screen { get; private set; }

    /// <summary>Counts the openings of a screen, so the overlay knows when to lay out its rows again.</summary>
    public int ScreenVersion { get; private set; }

    /// <summary>Rows of the leaderboard screen on show: best first, newest first among equal scores.</summary>
    public IReadOnlyList<ScoreRow> LeaderboardOnShow { get; private set; } = [];

    public IReadOnlyList<AchievementRow> AchievementsOnShow { get; private set; } = [];

    public void Authenticate(Action<bool> done)
    {
        bool ok = !_signInFails && !string.IsNullOrEmpty(_player);
        if (_signInFails) Log.Info("Games service: sign-in refused (set to fail)");
        else if (!ok) Log.Info("Games service: sign-in failed (no local user name)");
        Answer(SignInDelay, done, ok, ok ? () => IsAuthenticated = true : null);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        if (!IsAuthenticated || _catalogue.Leaderboard(leaderboardId) is null)
        {
            Answer(0, done, false, null);
            return;
        }
        string stamp = Stamp(UtcClock.Now(_time));
        QueueWrite(done, db =>
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "INSERT INTO scores (leaderboard, player, score, reported) VALUES ($l, $p, $s, $t)";
            cmd.Parameters.AddWithValue("$l", leaderboardId);
            cmd.Parameters.AddWithValue("$p", _player);
            cmd.Parameters.AddWithValue("$s", score);
            cmd.Parameters.AddWithValue("$t", stamp);
            cmd.ExecuteNonQuery();
        });
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> done)
    {
        if (!IsAuthenticated || _catalogue.Achievement(achievementId) is null || double.IsNaN(progress))
        {
            Answer(0, done, false, null);
            return;
        }
        string stamp = Stamp(UtcClock.Now(_time));
        QueueWrite(done, db =>
        {
            double p = System.Math.Clamp(progress, 0.0, 100.0);
            using var cmd = db.CreateCommand();
            // Progress only grows, and the first unlock date stays.
            cmd.CommandText =
                "INSERT INTO achievements (id, player, progress, unlocked) VALUES ($id, $p, $progress, CASE WHEN $progress >= 100 THEN $t END) " +
                "ON CONFLICT(id, player) DO UPDATE SET progress = max(progress, excluded.progress), unlocked = coalesce(unlocked, excluded.unlocked)";
            cmd.Parameters.AddWithValue("$id", achievementId);
            cmd.Parameters.AddWithValue("$p", _player);
            cmd.Parameters.AddWithValue("$progress", p);
            cmd.Parameters.AddWithValue("$t", stamp);
            cmd.ExecuteNonQuery();
        });
    }

    /// <summary>Waits until the reports asked for so far are written (or failed); false when that took longer than <paramref name="timeout"/>.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        long deadline = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        lock (_writeGate)
        {
            while (_unfinishedWrites > 0)
            {
                long left = deadline - System.Diagnostics.Stopwatch.GetTimestamp();
                if (left <= 0) return false;
                Monitor.Wait(_writeGate, TimeSpan.FromSeconds((double)left / System.Diagnostics.Stopwatch.Frequency));
            }
        }
        return true;
    }

    public void ShowLeaderboardUI()
    {
        var rows = new List<ScoreRow>();
        var board = _catalogue.Leaderboards.Count > 0 ? _catalogue.Leaderboards[0] : null;
        // The player's own latest reports belong on the screen: give them a moment to be written.
        WaitForWrites(TimeSpan.FromSeconds(1));
        if (board is not null) Store(db => ReadScores(db, board.Id, rows));
        LeaderboardOnShow = rows;
        Open(GamesScreen.Leaderboard);
    }

    public void ShowAchievementsUI()
    {
        var unlocked = new Dictionary<string, (double, DateTime?)>(StringComparer.Ordinal);
        WaitForWrites(TimeSpan.FromSeconds(1));
        if (IsAuthenticated) Store(db => ReadAchievements(db, unlocked));
        var rows = new List<AchievementRow>();
        foreach (var a in _catalogue.Achievements)
        {
            var (p, date) = unlocked.TryGetValue(a.Id, out var v) ? v : (0.0, (DateTime?)null);
            rows.Add(new AchievementRow(a, p, date));
        }
        AchievementsOnShow = rows;
        Open(GamesScreen.Achievements);
    }

    /// <summary>The leaderboard's best scores as the screen shows them.</summary>
    public IReadOnlyList<ScoreRow> ReadLeaderboard(string leaderboardId)
    {
        var rows = new List<ScoreRow>();
        WaitForWrites(TimeSpan.FromSeconds(1));
        Store(db => ReadScores(db, leaderboardId, rows));
        return rows;
    }

    public void CloseScreen()
    {
        if (Screen == GamesScreen.None) return;
        Screen = GamesScreen.None;
        if (Runtime.HasCurrent) InputShield.Lower(Runtime.Current, this);
    }

    public void Dispose()
    {
        Thread? writer;
        lock (_writeGate)
        {
            _closing = true;
            writer = _writer;
            Monitor.PulseAll(_writeGate);
        }
        // Reports still queued get a short while to be written; the exit does not wait on a locked store.
        bool ended = writer is null || (writer != Thread.CurrentThread && writer.Join(TimeSpan.FromSeconds(2)));
        _db?.Dispose();
        _db = null;
        // A closed service opens its store again at the next report, as before it was closed.
        if (ended)
        {
            lock (_writeGate)
            {
                _writer = null;
                _closing = false;
            }
        }
    }

    /// <summary>Delivers the answers that are due (called every frame by the service's object).</summary>
    internal void DeliverAnswers()
    {
        while (_written.TryDequeue(out var w))
        {
            if (w.For == Runtime.Current) _answers.Add((0, w.Done, w.Result, null));
        }
        if (_answers.Count == 0) return;
        // Answers asked for in an engine that has gone go with it.
        if (_answersFor != Runtime.Current)
        {
            _answers.Clear();
            return;
        }
        double now = Runtime.Current.Clock.UnscaledTime;
        for (int i = 0; i < _answers.Count; i++)
        {
            var a = _answers[i];
            if (a.Due > now) continue;
            _answers.RemoveAt(i--);
            a.Before?.Invoke();
            try
            {
                a.Done(a.Result);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void Answer(double delay, Action<bool> done, bool result, Action? before)
    {
        // Answers belong to the engine that asked; a new engine (tests) starts with none pending.
        if (_answersFor != Runtime.Current)
        {
            _answers.Clear();
            _answersFor = Runtime.Current;
        }
        _answers.Add((Runtime.Current.Clock.UnscaledTime + delay, done, result, before));
        _overlay.Get();
    }

    private void Open(GamesScreen screen)
    {
        ScreenVersion++;
        Screen = screen;
        InputShield.Raise(Runtime.Current, this);
        _overlay.Get();
    }

    private bool Store(Action<SqliteConnection> work) => Store(ref _db, work);

    // Each thread has its own connection: the game thread reads, the writer writes.
    private bool Store(ref SqliteConnection? db, Action<SqliteConnection> work)
    {
        try
        {
            work(db ??= OpenDatabase());
            Interlocked.Exchange(ref _storeFailureLogged, 0);
            return true;
        }
        catch (Exception e)
        {
            // Any failure is a refused report, on the writer thread as on the game's: neither dies of it.
            db?.Dispose();
            db = null;
            if (Interlocked.Exchange(ref _storeFailureLogged, 1) == 0)
                Log.Error($"Games service: {DatabasePath} cannot be used ({e.Message}); reports are refused until it can.");
            return false;
        }
    }

    private readonly record struct PendingWrite(Runtime For, Action<bool> Done, Action<SqliteConnection> Work);

    private void QueueWrite(Action<bool> done, Action<SqliteConnection> work)
    {
        var runtime = Runtime.Current;
        if (_answersFor != runtime)
        {
            _answers.Clear();
            _answersFor = runtime;
        }
        lock (_writeGate)
        {
            if (_closing)
            {
                _answers.Add((0, done, false, null));
            }
            else
            {
                _writes.Enqueue(new PendingWrite(runtime, done, work));
                _unfinishedWrites++;
                if (_writer is null)
                {
                    _writer = new Thread(Runtime.InThisRuntime(WriterLoop)) { IsBackground = true, Name = "games-service-writer" };
                    _writer.Start();
                }
                Monitor.PulseAll(_writeGate);
            }
        }
        _overlay.Get();
    }

    private void WriterLoop()
    {
        while (true)
        {
            PendingWrite w;
            lock (_writeGate)
            {
                while (_writes.Count == 0)
                {
                    if (_closing)
                    {
                        _writeDb?.Dispose();
                        _writeDb = null;
                        return;
                    }
                    Monitor.Wait(_writeGate);
                }
                w = _writes.Dequeue();
            }
            bool ok = Store(ref _writeDb, w.Work);
            _written.Enqueue((w.For, w.Done, ok));
            lock (_writeGate)
            {
                _unfinishedWrites--;
                Monitor.PulseAll(_writeGate);
            }
        }
    }

    private SqliteConnection OpenDatabase() => Common.StoreSchema.Open(DatabasePath, 1,
        "CREATE TABLE IF NOT EXISTS scores (id INTEGER PRIMARY KEY, leaderboard TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, reported TEXT NOT NULL);" +
        "CREATE TABLE IF NOT EXISTS achievements (id TEXT NOT NULL, player TEXT NOT NULL, progress REAL NOT NULL, unlocked TEXT, PRIMARY KEY (id, player));",
        "scores", "achievements");

    private void ReadScores(SqliteConnection db, string leaderboardId, List<ScoreRow> into)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT player, score, reported FROM scores WHERE leaderboard = $l ORDER BY score DESC, reported DESC, id DESC LIMIT $n";
        cmd.Parameters.AddWithValue("$l", leaderboardId);
        cmd.Parameters.AddWithValue("$n", LeaderboardRows);
        using var r = cmd.ExecuteReader();
        int bad = 0;
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1) || r.IsDBNull(2) || !TryParse(Text(r, 2), out var when) || !TryScore(r, out long score))
            {
                bad++;
                continue;
            }
            into.Add(new ScoreRow(Text(r, 0), score, when));
        }
        LogBadRows(bad, "scores");
    }

    private void ReadAchievements(SqliteConnection db, Dictionary<string, (double, DateTime?)> into)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT id, progress, unlocked FROM achievements WHERE player = $p";
        cmd.Parameters.AddWithValue("$p", _player);
        using var r = cmd.ExecuteReader();
        int bad = 0;
        while (r.Read())
        {
            DateTime when = default;
            if (r.IsDBNull(0) || r.GetFieldType(1) != typeof(double) && r.GetFieldType(1) != typeof(long)
                || (!r.IsDBNull(2) && !TryParse(Text(r, 2), out when)))
            {
                bad++;
                continue;
            }
            into[Text(r, 0)] = (r.GetDouble(1), r.IsDBNull(2) ? null : when);
        }
        LogBadRows(bad, "achievements");
    }

    // Rows another program wrote may hold anything; they are left out of the screens.
    private void LogBadRows(int bad, string table)
    {
        if (bad == 0 || _badRowsLogged) return;
        _badRowsLogged = true;
        Log.Warning($"Games service: {bad} rows of {table} in {DatabasePath} are not readable and are skipped.");
    }

    private static string Text(SqliteDataReader r, int column) => Convert.ToString(r.GetValue(column), CultureInfo.InvariantCulture) ?? "";

    private static bool TryScore(SqliteDataReader r, out long score)
    {
        score = 0;
        if (r.GetFieldType(1) != typeof(long)) return false;
        score = r.GetInt64(1);
        return true;
    }

    private static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private static bool TryParse(string stamp, out DateTime utc) =>
        DateTime.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);

    private static string? LoginName()
    {
        try
        {
            string n = Environment.UserName;
            return string.IsNullOrWhiteSpace(n) ? null : n;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}

/// <summary>Which of the service's screens is on show.</summary>
public enum GamesScreen
{
    None,
    Leaderboard,
    Achievements,
}
