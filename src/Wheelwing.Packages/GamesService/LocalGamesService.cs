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
/// made while nobody is signed in, are refused as a real service refuses them.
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
    private SqliteConnection? _db;
    private bool _storeFailureLogged;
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
        bool ok = IsAuthenticated && _catalogue.Leaderboard(leaderboardId) is not null && Store(db =>
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "INSERT INTO scores (leaderboard, player, score, reported) VALUES ($l, $p, $s, $t)";
            cmd.Parameters.AddWithValue("$l", leaderboardId);
            cmd.Parameters.AddWithValue("$p", _player);
            cmd.Parameters.AddWithValue("$s", score);
            cmd.Parameters.AddWithValue("$t", Stamp(_time.GetUtcNow().UtcDateTime));
            cmd.ExecuteNonQuery();
        });
        Answer(0, done, ok, null);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> done)
    {
        bool ok = IsAuthenticated && _catalogue.Achievement(achievementId) is not null && !double.IsNaN(progress) && Store(db =>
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
            cmd.Parameters.AddWithValue("$t", Stamp(_time.GetUtcNow().UtcDateTime));
            cmd.ExecuteNonQuery();
        });
        Answer(0, done, ok, null);
    }

    public void ShowLeaderboardUI()
    {
        var rows = new List<ScoreRow>();
        var board = _catalogue.Leaderboards.Count > 0 ? _catalogue.Leaderboards[0] : null;
        if (board is not null) Store(db => ReadScores(db, board.Id, rows));
        LeaderboardOnShow = rows;
        Open(GamesScreen.Leaderboard);
    }

    public void ShowAchievementsUI()
    {
        var unlocked = new Dictionary<string, (double, DateTime?)>(StringComparer.Ordinal);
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
        _db?.Dispose();
        _db = null;
    }

    /// <summary>Delivers the answers that are due (called every frame by the service's object).</summary>
    internal void DeliverAnswers()
    {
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

    private bool Store(Action<SqliteConnection> work)
    {
        try
        {
            work(_db ??= OpenDatabase());
            _storeFailureLogged = false;
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _db?.Dispose();
            _db = null;
            if (!_storeFailureLogged)
            {
                _storeFailureLogged = true;
                Log.Error($"Games service: {DatabasePath} cannot be used ({e.Message}); reports are refused until it can.");
            }
            return false;
        }
    }

    private SqliteConnection OpenDatabase()
    {
        string? dir = Path.GetDirectoryName(DatabasePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText =
                "CREATE TABLE IF NOT EXISTS scores (id INTEGER PRIMARY KEY, leaderboard TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, reported TEXT NOT NULL);" +
                "CREATE TABLE IF NOT EXISTS achievements (id TEXT NOT NULL, player TEXT NOT NULL, progress REAL NOT NULL, unlocked TEXT, PRIMARY KEY (id, player));";
            cmd.ExecuteNonQuery();
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static void ReadScores(SqliteConnection db, string leaderboardId, List<ScoreRow> into)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT player, score, reported FROM scores WHERE leaderboard = $l ORDER BY score DESC, reported DESC, id DESC LIMIT $n";
        cmd.Parameters.AddWithValue("$l", leaderboardId);
        cmd.Parameters.AddWithValue("$n", LeaderboardRows);
        using var r = cmd.ExecuteReader();
        while (r.Read()) into.Add(new ScoreRow(r.GetString(0), r.GetInt64(1), Parse(r.GetString(2))));
    }

    private void ReadAchievements(SqliteConnection db, Dictionary<string, (double, DateTime?)> into)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT id, progress, unlocked FROM achievements WHERE player = $p";
        cmd.Parameters.AddWithValue("$p", _player);
        using var r = cmd.ExecuteReader();
        while (r.Read()) into[r.GetString(0)] = (r.GetDouble(1), r.IsDBNull(2) ? null : Parse(r.GetString(2)));
    }

    private static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private static DateTime Parse(string stamp) =>
        DateTime.Parse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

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
