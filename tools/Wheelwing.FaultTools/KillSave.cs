using System.Diagnostics;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Core;
using Wheelwing.Packages.GamesService;

namespace Wheelwing.FaultTools;

/// <summary>
/// SIGKILLs the real executable at random moments around the saves of a won level, then loads: the save
/// file always verifies and holds either the previous progress or the new (unlock and pay together, the run's
/// record already kept), and a temporary file a killed save left is cleaned at the next start.
/// </summary>
public static class KillSave
{
    private const string Reset = "Save file modification detected, Resetting your progress !";

    public static int Run(Options o)
    {
        int kills = o.Cases ?? 200;
        var rng = new Random(o.Seed);
        string root = Directory.CreateTempSubdirectory("ww-killsave-").FullName;
        string template = Path.Combine(root, "template");
        Directory.CreateDirectory(template);
        string before = SaveOracle.Write(template, r => { r.Level = 3; r.Coins = 1000; });
        string oldKey = SaveOracle.VerifiedKey(before)!;
        string newKey = SaveOracle.Key(new SaveData { Level = 4, Coins = 2500 });

        // How long after the start the won level's save lands, measured on a few whole runs.
        var saves = new List<double>();
        double end = 0;
        for (int i = 0; i < 3; i++)
        {
            string dir = Fresh(root, template, "calibrate-" + i);
            var (saveAt, endAt) = Measure(dir, newKey);
            if (saveAt is { } s) saves.Add(s);
            end = System.Math.Max(end, endAt);
        }
        if (saves.Count == 0)
        {
            Console.WriteLine("killsave: the level never saved its win in the calibration runs; 0 cases");
            return 1;
        }
        saves.Sort();
        double save = saves[saves.Count / 2];

        var c = new Counts();
        int previous = 0, updated = 0, staleCleaned = 0, finished = 0;
        for (int i = 0; i < kills; i++)
        {
            string dir = Fresh(root, template, "kill-" + i);
            string temp = AtomicFile.TempPathOf(Path.Combine(dir, VRN_SaveLoad.FileName));
            // Some runs start where an earlier killed save left its temporary file: the start must clean it.
            bool planted = rng.Next(5) == 0;
            if (planted) File.WriteAllText(temp, "{\n  \"Level\": 4,\n  \"Coi");
            // Most kills land within a few frames of the save; the rest anywhere in the run.
            double at = rng.Next(10) < 7 ? save - 0.12 + rng.NextDouble() * 0.16 : rng.NextDouble() * end;
            using (var p = new Process { StartInfo = GameProcess.StartInfo(Args(dir)) })
            {
                var clock = Stopwatch.StartNew();
                p.Start();
                p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                p.StandardError.BaseStream.CopyToAsync(Stream.Null);
                while (clock.Elapsed.TotalSeconds < at && !p.HasExited) Thread.SpinWait(1000);
                if (p.HasExited) finished++;
                else p.Kill(); // SIGKILL
                if (!p.WaitForExit(30_000)) c.Hang($"kill {i}: the process did not end");
            }
            string path = Path.Combine(dir, VRN_SaveLoad.FileName);
            bool stale = planted || File.Exists(temp);
            string? key = File.Exists(path) ? SaveOracle.VerifiedKey(File.ReadAllText(path)) : null;
            if (key == oldKey) previous++;
            else if (key == newKey) updated++;
            else c.Loss($"kill {i} at {at:0.000} s: the save file {(key is null ? "does not verify" : "holds " + key)}");

            // The next start: no reset, and no temporary file left over.
            var log = new CaptureSink();
            _ = new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(dir) });
            Log.AddSink(log);
            Vrn_GameManager.Instance.Initialized = false;
            GameLoader.InitializeGame();
            // The win's record is written before its coins: a save that holds the win has the record beside it.
            if (key == newKey && GamesServices.Records.BestOf(3) is null) c.Loss($"kill {i} at {at:0.000} s: the save holds the win but no record of its time was kept");
            Log.ClearSinks();
            if (log.Contains(Reset)) c.Loss($"kill {i}: the next start reset the progress");
            if (File.Exists(AtomicFile.TempPathOf(path))) c.Loss($"kill {i}: the next start left the temporary file");
            else if (stale) staleCleaned++;
            Directory.Delete(dir, recursive: true);
        }
        c.Print();
        Console.WriteLine($"killsave: {kills} cases (save at {save:0.000} s of {end:0.000} s), {kills - finished} killed, {previous} kept the previous save, "
                          + $"{updated} the new one (with the run's record), {staleCleaned} stale temporary files cleaned, {c.Crashes} crashes, {c.Hangs} hangs, {c.Losses} losses");
        Directory.Delete(root, recursive: true);
        return c.Faults == 0 ? 0 : 1;
    }

    private static string[] Args(string dir) =>
        ["--headless", "--scene", "MainLevels", "--level", "3", "--autoplay", "--frames", "2400", "--data-dir", dir];

    private static string Fresh(string root, string template, string name)
    {
        string dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        File.Copy(Path.Combine(template, VRN_SaveLoad.FileName), Path.Combine(dir, VRN_SaveLoad.FileName));
        return dir;
    }

    // Seconds from the start to the moment the file holds the win, and to the end of the run.
    private static (double? Save, double End) Measure(string dir, string newKey)
    {
        string path = Path.Combine(dir, VRN_SaveLoad.FileName);
        using var p = new Process { StartInfo = GameProcess.StartInfo(Args(dir)) };
        var clock = Stopwatch.StartNew();
        p.Start();
        p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        p.StandardError.BaseStream.CopyToAsync(Stream.Null);
        double? save = null;
        DateTime last = default;
        while (!p.HasExited && clock.Elapsed.TotalSeconds < 120)
        {
            var stamp = File.GetLastWriteTimeUtc(path);
            if (save is null && stamp != last)
            {
                last = stamp;
                try
                {
                    if (SaveOracle.VerifiedKey(File.ReadAllText(path)) == newKey) save = clock.Elapsed.TotalSeconds;
                }
                catch (IOException)
                {
                }
            }
#pragma warning disable RS0030 // a tool outside the game polls another process in wall-clock time
            Thread.Sleep(1);
#pragma warning restore RS0030
        }
        if (!p.HasExited) p.Kill();
        p.WaitForExit();
        if (save is null && SaveOracle.VerifiedKey(File.ReadAllText(path)) == newKey) save = clock.Elapsed.TotalSeconds;
        return (save, clock.Elapsed.TotalSeconds);
    }
}
