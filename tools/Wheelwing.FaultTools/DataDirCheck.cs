using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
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

    /// <summary>
    /// Every victim file starts with exactly this text, so any write through a link shows up as a
    /// difference.
    /// </summary>
    private const string Victim = "the player's own file, which the game must never write";

    // The game's files in the data folder, and the temporary names their saves write first.
    private static readonly string[] Files = [VRN_SaveLoad.FileName, "prefs.json", Inventory.FileName, "Player.log", "analytics.db", "analytics.db-journal", "games.db", "games.db-journal", "analytics.db.pending", ".wheelwing.lock"];

    // The files a player's synced copy may stand for (the save, the inventory, the preferences).
    private static readonly string[] Progress = [VRN_SaveLoad.FileName, Inventory.FileName, "prefs.json"];

    /// <summary>
    /// One run: how the folder is prepared, the game's arguments, its exit code and a line it must write. After:
    /// what must still hold (null when it does, else the loss). Content: how the installed content is changed (the
    /// game then runs from a copy of itself). Env: the environment instead of --data-dir.
    /// </summary>
    private sealed record Case(string Name, Action<string, string> Setup, string[] Args, int Exit, string? Line = null)
    {
        public Func<string, string?>? After { get; init; }
        public Action<string>? Content { get; init; }
        public Func<string, Dictionary<string, string?>>? Env { get; init; }
        public string? Forbidden { get; init; }
    }

    public static int Run(Options o)
    {
        _ = o;
        string root = Directory.CreateTempSubdirectory("ww-datadir-").FullName;
        // The save oracle judges the files left behind through a runtime of the tool's own.
        var oracle = new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(Path.Combine(root, "oracle")) });
        using var scope = oracle.Enter();
        string[] level = ["--headless", "--scene", "MainLevels", "--level", "1", "--autoplay", "--frames", "2400"];
        string[] splash = ["--headless", "--scene", "SplashScreen", "--frames", "60"];
        string[] level3 = ["--headless", "--scene", "MainLevels", "--level", "3", "--frames", "120"];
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
            // Nothing but a regular file of the game's own is replaced, removed or moved: pipes, sockets and folders stay.
            new("every file a named pipe", (d, _) => { foreach (var f in Files) Sh("mkfifo", Path.Combine(d, f)); }, level, 0, "is a named pipe, not a regular file")
            {
                After = d => Still(d, "a named pipe"),
            },
            new("a folder at the save", (d, _) => Directory.CreateDirectory(Path.Combine(d, VRN_SaveLoad.FileName)), splash, 0, "It is left as it is; this run starts a new game and saves nothing over it.")
            {
                // One story in the log: not "could not be moved aside", then a reset and a successful load.
                Forbidden = "Game Load Successful",
                After = d => Directory.Exists(Path.Combine(d, VRN_SaveLoad.FileName)) ? null : "the folder at the save is gone",
            },
            // Replays: the best run's name a pipe (the ghost's read and the new best's write leave it), the oldest run a
            // link to a file elsewhere (only the link goes when twenty newer ones are kept), and a new run kept beside them.
            new("the replays a pipe, a link elsewhere and twenty runs", (d, v) => Replays(d, v), level, 0, "best-level-01.wwr cannot be played: it is a named pipe, not a regular file")
            {
                After = d => ReplaysAfter(d),
            },
            // A player's synced copies: the links stay links, the won level lands in the copy.
            new("the save, inventory and preferences links to copies elsewhere", (d, v) => Synced(d, v), level, 0)
            {
                After = d => SyncedAfter(d),
            },
            new("a second game on the config folder", (_, _) => { }, level, 1, "The config folder")
            {
                Env = d => new() { ["XDG_DATA_HOME"] = Path.Combine(d, "second-data"), ["XDG_CONFIG_HOME"] = Path.Combine(d, "config"), ["HOME"] = d },
            },
            // Content read like the save file: a pipe does not hold the level's start; the meadow's rings are flown.
            new("a course file that is a named pipe", (_, _) => { }, level3, 0, "Course03.json of level 3 is a named pipe, not a regular file")
            {
                Content = c => { File.Delete(Path.Combine(c, "Levels", "Course03.json")); Sh("mkfifo", Path.Combine(c, "Levels", "Course03.json")); },
            },
        };
        if (Environment.UserName == "root")
        {
            // Device nodes made in the case's own folder (copies of the null and zero devices): only root can make them.
            cases.Add(new("every file a device node", (d, _) => { foreach (var f in Files) Sh("mknod", Path.Combine(d, f), "c", "1", "3"); }, level, 0, "is a character device, not a regular file")
            {
                After = d => Still(d, "a character device"),
            });
            cases.Add(new("a course file that is an endless device", (_, _) => { }, level3, 0, "Course03.json of level 3 is a character device, not a regular file")
            {
                Content = c => { File.Delete(Path.Combine(c, "Levels", "Course03.json")); Sh("mknod", Path.Combine(c, "Levels", "Course03.json"), "c", "1", "5"); },
            });
        }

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
            if (k.Name == "a second game on the folder") first = HoldWithAGame(["--data-dir", dir], Path.Combine(dir, VRN_SaveLoad.FileName));
            string? app = null;
            if (k.Content is not null)
            {
                app = CopyOfTheGame(Path.Combine(root, "app-" + runs));
                k.Content(Path.Combine(app, "content"));
            }
            var env = k.Env?.Invoke(dir);
            if (env is not null) first = HoldWithAGame([], Path.Combine(dir, ".local", "share", "wheelwing", VRN_SaveLoad.FileName), new() { ["XDG_DATA_HOME"] = null, ["XDG_CONFIG_HOME"] = env["XDG_CONFIG_HOME"], ["HOME"] = dir });
            string[] args = env is null ? [.. k.Args, "--data-dir", dir] : k.Args;
            var (exit, output, err) = GameProcess.Run(args, TimeSpan.FromSeconds(120), env, app is null ? null : Path.Combine(app, "Wheelwing.dll"));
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
            else if (k.Forbidden is not null && all.Contains(k.Forbidden, StringComparison.Ordinal)) c.Loss($"{k.Name}: a line with \"{k.Forbidden}\"");
            if (k.After?.Invoke(dir) is { } after) c.Loss($"{k.Name}: {after}");
            // Nothing outside the folder is written, and nothing appears where a link to nowhere pointed.
            if (File.ReadAllText(victim) != Victim) c.Loss($"{k.Name}: the file outside the data folder was written");
            if (File.Exists(victim + ".new")) c.Loss($"{k.Name}: a file was made outside the data folder through a link");
            string bad = Path.Combine(dir, VRN_SaveLoad.FileName + ".bad");
            if (k.Name.StartsWith("two unreadable", StringComparison.Ordinal) && (!File.Exists(bad) || File.ReadAllText(bad) != Victim)) c.Loss($"{k.Name}: the save kept before was written over");
            string save = Path.Combine(dir, VRN_SaveLoad.FileName);
            if (exit == 0 && Wheelwing.Engine.Platform.BoundedFile.KindOf(save, followLinks: false) == "a regular file" && SaveOracle.VerifiedKey(Read(save)) is null)
                c.Loss($"{k.Name}: the save file left behind does not verify");
        }
        Directory.Delete(root, recursive: true);
        c.Print();
        Console.WriteLine($"datadir: {runs} cases (links, folders, pipes and devices, synced copies, replays, broken stores, kept events, unreadable courses, a second game): {c.Crashes} crashes, {c.Hangs} hangs, {c.Losses} losses");
        return c.Faults == 0 ? 0 : 1;
    }

    // A game that holds the folder for a while (the main menu, for far more frames than the check needs).
    private static Process HoldWithAGame(string[] folder, string save, Dictionary<string, string?>? env = null)
    {
        var p = Process.Start(GameProcess.StartInfo(["--headless", "--scene", "MainMenu", "--frames", "100000000", .. folder], env))!;
        p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        p.StandardError.BaseStream.CopyToAsync(Stream.Null);
        // It holds the folder once its save file is there.
        SpinWait.SpinUntil(() => File.Exists(save), TimeSpan.FromSeconds(30));
        return p;
    }

    // Every one of the game's files in the folder is still what it was made as.
    private static string? Still(string dir, string kind)
    {
        foreach (var f in Files)
        {
            string? now = Wheelwing.Engine.Platform.BoundedFile.KindOf(Path.Combine(dir, f), followLinks: false);
            if (now != kind) return $"{f} was {kind} and is now {now ?? "gone"}";
        }
        return null;
    }

    private static void Replays(string dir, string victim)
    {
        string replays = Path.Combine(dir, "replays");
        Directory.CreateDirectory(replays);
        Sh("mkfifo", Path.Combine(replays, "best-level-01.wwr"));
        File.CreateSymbolicLink(Path.Combine(replays, "run-000001.wwr"), victim);
        for (int i = 2; i <= 21; i++) File.WriteAllText(Path.Combine(replays, $"run-{i:000000}.wwr"), "an old run");
    }

    private static string? ReplaysAfter(string dir)
    {
        string replays = Path.Combine(dir, "replays");
        if (Wheelwing.Engine.Platform.BoundedFile.KindOf(Path.Combine(replays, "best-level-01.wwr"), followLinks: false) != "a named pipe") return "the pipe at the best run's name is gone";
        if (Wheelwing.Engine.Platform.BoundedFile.KindOf(Path.Combine(replays, "run-000022.wwr"), followLinks: false) != "a regular file") return "the run flown was not kept as run-000022.wwr";
        return null;
    }

    // The save (level 1 open, 100 coins), the inventory and the preferences as links to copies in a folder of their own.
    private static void Synced(string dir, string victim)
    {
        string copies = victim + ".synced";
        Directory.CreateDirectory(copies);
        string made = Path.Combine(copies, "made");
        Directory.CreateDirectory(made);
        SaveOracle.Write(made, r => r.Coins = 100);
        File.WriteAllText(Path.Combine(made, "prefs.json"), "{ \"IsFirsttime\": 1 }");
        File.WriteAllText(Path.Combine(made, Inventory.FileName), "{ \"items\": {}, \"hash\": \"" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData([])) + "\" }");
        foreach (var f in Progress)
        {
            File.Move(Path.Combine(made, f), Path.Combine(copies, f));
            File.CreateSymbolicLink(Path.Combine(dir, f), Path.Combine(copies, f));
        }
        File.WriteAllText(Path.Combine(dir, "copies"), copies);
    }

    private static string? SyncedAfter(string dir)
    {
        string copies = File.ReadAllText(Path.Combine(dir, "copies"));
        foreach (var f in Progress)
        {
            if (new FileInfo(Path.Combine(dir, f)).LinkTarget != Path.Combine(copies, f)) return $"{f} is no longer the link to its copy";
            if (File.Exists(AtomicTemp(Path.Combine(copies, f)))) return $"{f}'s copy has a temporary file left beside it";
        }
        // Level 1 won by the demo pilot: 500 coins more, and level 2 open, in the copy.
        string? key = SaveOracle.VerifiedKey(Read(Path.Combine(copies, VRN_SaveLoad.FileName)));
        return key is not null && key.StartsWith("2|600|", StringComparison.Ordinal) ? null : $"the copy of the save holds {key ?? "no verified record"}";
    }

    private static string AtomicTemp(string path) => Wheelwing.Engine.Platform.AtomicFile.TempPathOf(path);

    // The game beside the tools, copied, so its installed content can be changed for one case.
    private static string CopyOfTheGame(string to)
    {
        string from = AppContext.BaseDirectory;
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string dest = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest);
        }
        return to;
    }

    /// <summary>
    /// Without pooling the file is closed on return, so the game does not find this tool still
    /// holding the store.
    /// </summary>
    private static void Sql(string db, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives null when the file cannot be read for I/O or permission reasons; other exceptions go
    /// on to the caller.
    /// </summary>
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

    /// <summary>
    /// Arguments are passed as a list and without a shell, so paths need no quoting. Waiting for
    /// the exit means the command is done before the game starts.
    /// </summary>
    private static void Sh(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
    }
}
