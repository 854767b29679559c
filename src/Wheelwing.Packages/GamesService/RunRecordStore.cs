using System.Globalization;
using Microsoft.Data.Sqlite;
using Wheelwing.Engine.Platform;
using Wheelwing.Packages.Common;

namespace Wheelwing.Packages.GamesService;

/// <summary>One finished run kept as a record: its time, the bike flown and the time at each objective.</summary>
public readonly record struct RunRecord(int Level, int TimeMs, int Bike, int[] Splits)
{
    /// <summary>The bike of a record carried over from a version that did not keep it.</summary>
    public const int BikeNotKnown = -1;
}

/// <summary>
/// The player's run records per level, kept in the games service's store beside its leaderboard. Unlike the service's
/// reports, a record is written at once on the game's thread, in one transaction, before the win's coins are saved:
/// a game killed right after a win keeps its record, as it keeps its coins.
/// </summary>
public sealed class RunRecordStore : IDisposable
{
    /// <summary>Runs kept per level: the player's ten best.</summary>
    public const int Kept = 10;

    private SqliteConnection? _db;
    private bool _failureLogged;

    public RunRecordStore(string databasePath, string player)
    {
        DatabasePath = Path.GetFullPath(databasePath);
        Player = player;
    }

    public string DatabasePath { get; }

    public string Player { get; }

    /// <summary>Keeps a run if it is among the ten best of its level; false when the store cannot be written.</summary>
    public bool Record(RunRecord run) => Use(db =>
    {
        using var tx = db.BeginTransaction();
        using (var cmd = db.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO runs (level, player, time_ms, bike, splits) VALUES ($l, $p, $t, $b, $s)";
            cmd.Parameters.AddWithValue("$l", run.Level);
            cmd.Parameters.AddWithValue("$p", Player);
            cmd.Parameters.AddWithValue("$t", run.TimeMs);
            cmd.Parameters.AddWithValue("$b", run.Bike);
            cmd.Parameters.AddWithValue("$s", string.Join(",", run.Splits.Select(s => s.ToString(CultureInfo.InvariantCulture))));
            cmd.ExecuteNonQuery();
        }
        using (var trim = db.CreateCommand())
        {
            trim.Transaction = tx;
            trim.CommandText = "DELETE FROM runs WHERE level = $l AND player = $p AND id NOT IN " +
                "(SELECT id FROM runs WHERE level = $l AND player = $p ORDER BY time_ms, id LIMIT $n)";
            trim.Parameters.AddWithValue("$l", run.Level);
            trim.Parameters.AddWithValue("$p", Player);
            trim.Parameters.AddWithValue("$n", Kept);
            trim.ExecuteNonQuery();
        }
        tx.Commit();
    });

    /// <summary>The player's best runs of a level, fastest first (at most ten).</summary>
    public IReadOnlyList<RunRecord> Best(int level)
    {
        var rows = new List<RunRecord>();
        Use(db =>
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT time_ms, bike, splits FROM runs WHERE level = $l AND player = $p ORDER BY time_ms, id LIMIT $n";
            cmd.Parameters.AddWithValue("$l", level);
            cmd.Parameters.AddWithValue("$p", Player);
            cmd.Parameters.AddWithValue("$n", Kept);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                // Rows another program wrote may hold anything; those that are not a run are left out.
                if (r.GetFieldType(0) != typeof(long) || r.GetFieldType(1) != typeof(long)) continue;
                long t = r.GetInt64(0), b = r.GetInt64(1);
                if (t <= 0 || t > int.MaxValue || b < RunRecord.BikeNotKnown || b > 100) continue;
                rows.Add(new RunRecord(level, (int)t, (int)b, Splits(r.IsDBNull(2) ? "" : Convert.ToString(r.GetValue(2), CultureInfo.InvariantCulture) ?? "")));
            }
        });
        return rows;
    }

    /// <summary>The best run of a level, or null when it was never won.</summary>
    public RunRecord? BestOf(int level) => Best(level) is { Count: > 0 } b ? b[0] : null;

    /// <summary>Forgets every run (the reset of all progress).</summary>
    public bool Clear() => Use(db =>
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "DELETE FROM runs";
        cmd.ExecuteNonQuery();
    });

    public void Dispose()
    {
        _db?.Dispose();
        _db = null;
    }

    private static int[] Splits(string text)
    {
        if (text.Length == 0 || text.Length > 20_000) return [];
        var parts = text.Split(',');
        var s = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out s[i])) return [];
        return s;
    }

    private bool Use(Action<SqliteConnection> work)
    {
        try
        {
            work(_db ??= Open());
            _failureLogged = false;
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _db?.Dispose();
            _db = null;
            if (!_failureLogged) Log.Error($"Run records: {DatabasePath} cannot be used ({e.Message}); records are not kept until it can.");
            _failureLogged = true;
            return false;
        }
    }

    // FULL: a committed record is on the disk before the coins of the same win are saved.
    private SqliteConnection Open() => StoreSchema.Open(DatabasePath, 2,
        "PRAGMA synchronous = FULL;" +
        "CREATE TABLE IF NOT EXISTS runs (id INTEGER PRIMARY KEY, level INTEGER NOT NULL, player TEXT NOT NULL, time_ms INTEGER NOT NULL, bike INTEGER NOT NULL, splits TEXT NOT NULL);",
        "runs");
}
