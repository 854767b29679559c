using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Wheelwing.Game.Core;

namespace Wheelwing.FaultTools;

/// <summary>
/// The executable on data folders an attacker or a careless user prepared: links from the game's files to
/// files elsewhere, folders and dangling links where files belong, kept events no run writes, service stores
/// with objects the game did not make, a second game on the same folder. Each run must end with its documented
/// code in time, leave every file outside the folder as it was, and leave a save file that verifies.
/// </summary>
public static class DataDirCheck
{
    private static readonly string[] Stores = ["analytics.db", "games.db"];

    private const string Victim = "the player's own file, which the game must never write";

    // The game's files in the data folder, and the temporary names their saves write first.
    private static readonly string[] Files = [VRN_SaveLoad.FileName, "prefs.json", Inventory.FileName, "Player.log", "analytics.db", "analytics.db-journal", "games.db", "games.db-journal", "analytics.db.pending", ".wheelwing.lock"];

    private sealed record Case(string Name, Action<string, string> Setup, string[] Args, int Exit, string? Line = null);

    public static int Run(Options o)
    {
        _ = o;
        string root = Directory.CreateTempSubdirectory("ww-datadir-").FullName;
        string[] level = ["--headless", "--scene", "MainLevels", "--level", "1", "--autoplay", "--frames", "2400"];
        string[] splash = ["--headless", "--scene", "SplashScreen", "--frames", "60"];
        var cases = new List<Case>
        {
            new("the log a link to a file elsewhere", (d, v) => File.CreateSymbolicLink(Path.Combine(d, "Player.log"), v), level, 0, "was a link to"),
            new("the log a second name of a file elsewhere", (d, v) => Sh("ln", v, Path.Combine(d, "Player.log")), level, 0),
            new("every file a link to a file elsewhere", (d, v) => { foreach (var f in Files) File.CreateSymbolicLink(Path.Combine(d, f), v); }, level, 0),
            new("every temporary name a link to a file elsewhere", (d, v) => { foreach (var f in Files) File.CreateSymbolicLink(Path.Combine(d, "." + f + ".tmp"), v); }, level, 0),
            new("every temporary name a link to nowhere", (d, v) => { foreach (var f in Files) File.CreateSymbolicLink(Path.Combine(d, "." + f + ".tmp"), v + ".new"); }, level, 0),
            new("every file a link to nowhere", (d, v) => { foreach (var f in Files) File.CreateSymbolicLink(Path.Combine(d, f), v + ".new"); }, level, 0),
            new("every file a folder", (d, _) => { foreach (var f in Files) Directory.CreateDirectory(Path.Combine(d, f)); }, level, 0),
            new("the stores hold random bytes", (d, _) => { foreach (var f in Stores) File.WriteAllBytes(Path.Combine(d, f), Random.Shared.GetItems<byte>(new byte[256], 8192)); }, level, 0),
            new("kept events no run writes", (d, _) => File.WriteAllText(Path.Combine(d, "analytics.db.pending"),
                "[null,{\"Kind\":\"event\",\"Ticks\":-1,\"Name\":\"a\",\"Parameter\":\"b\",\"Value\":\"c\"},{\"Kind\":\"event\",\"Ticks\":9223372036854775807,\"Name\":\"a\",\"Parameter\":\"b\",\"Value\":\"c\"}]"),
                splash, 0, "are not readable and are dropped"),
            new("an analytics store with an endless trigger", (d, _) => Sql(Path.Combine(d, "analytics.db"),
                "CREATE TABLE events (id INTEGER PRIMARY KEY, time TEXT NOT NULL, name TEXT NOT NULL, parameter TEXT NOT NULL, value TEXT NOT NULL);" +
                "CREATE TRIGGER spin AFTER INSERT ON events BEGIN SELECT count(*) FROM (WITH RECURSIVE c(x) AS (SELECT 1 UNION ALL SELECT x + 1 FROM c) SELECT x FROM c); END;"),
                level, 0, "a trigger 'spin'"),
            new("two unreadable saves, one kept before", (d, _) => { File.WriteAllText(Path.Combine(d, VRN_SaveLoad.FileName + ".bad"), Victim); File.WriteAllText(Path.Combine(d, VRN_SaveLoad.FileName), "{ broken"); }, splash, 0, ".bad.1"),
            new("a second game on the folder", (_, _) => { }, level, 1, "is in use by another Wheelwing"),
        };

        var c = new Counts();
        int runs = 0;
        foreach (var k in cases)
        {
            string dir = Path.Combine(root, "case-" + runs);
            Directory.CreateDirectory(dir);
            string victim = Path.Combine(root, "victim-" + runs);
            File.WriteAllText(victim, Victim);
            runs++;
            k.Setup(dir, victim);
            Process? first = null;
            if (k.Name == "a second game on the folder") first = HoldWithAGame(dir);
            var (exit, output, err) = GameProcess.Run([.. k.Args, "--data-dir", dir], TimeSpan.FromSeconds(120));
            if (first is not null)
            {
                first.Kill(entireProcessTree: true);
                first.WaitForExit();
                first.Dispose();
            }
            string all = output + err;
            if (exit is null) c.Hang(k.Name);
            else if (GameProcess.Crashed(exit, err) || exit != k.Exit) c.Crash($"{k.Name}: exit {exit}, expected {k.Exit}: {err.Split('\n')[0]}");
            else if (k.Line is not null && !all.Contains(k.Line, StringComparison.Ordinal)) c.Loss($"{k.Name}: no line with \"{k.Line}\"");
            // Nothing outside the folder is written, and nothing appears where a link to nowhere pointed.
            if (File.ReadAllText(victim) != Victim) c.Loss($"{k.Name}: the file outside the data folder was written");
            if (File.Exists(victim + ".new")) c.Loss($"{k.Name}: a file was made outside the data folder through a link");
            string bad = Path.Combine(dir, VRN_SaveLoad.FileName + ".bad");
            if (k.Name.StartsWith("two unreadable", StringComparison.Ordinal) && (!File.Exists(bad) || File.ReadAllText(bad) != Victim)) c.Loss($"{k.Name}: the save kept before was written over");
            string save = Path.Combine(dir, VRN_SaveLoad.FileName);
            if (exit == 0 && File.Exists(save) && new FileInfo(save).LinkTarget is null && SaveOracle.VerifiedKey(Read(save)) is null)
                c.Loss($"{k.Name}: the save file left behind does not verify");
        }
        Directory.Delete(root, recursive: true);
        c.Print();
        Console.WriteLine($"datadir: {runs} cases (links, folders, broken stores, kept events, a second game): {c.Crashes} crashes, {c.Hangs} hangs, {c.Losses} losses");
        return c.Faults == 0 ? 0 : 1;
    }

    // A game that holds the folder for a while (the main menu, for far more frames than the check needs).
    private static Process HoldWithAGame(string dir)
    {
        var p = Process.Start(GameProcess.StartInfo(["--headless", "--scene", "MainMenu", "--frames", "100000000", "--data-dir", dir]))!;
        p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        p.StandardError.BaseStream.CopyToAsync(Stream.Null);
        // It holds the folder once its save file is there.
        SpinWait.SpinUntil(() => File.Exists(Path.Combine(dir, VRN_SaveLoad.FileName)), TimeSpan.FromSeconds(30));
        return p;
    }

    private static void Sql(string db, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string? Read(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void Sh(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
    }
}
