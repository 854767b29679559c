/*
 * Builds four valid save texts, mutates them with a seeded generator, and feeds the results first
 * to the loader inside this process, then to separate game processes. Both stages pass what they
 * saw to Judge, which compares it with the seed's key and inspects the folder left behind. Hangs
 * and crashes are counted before Judge and skip it. One runtime serves both stages: each worker
 * thread enters it, because the loader and the save oracle work on its live record.
 */
using System.Text;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Core;

namespace Wheelwing.FaultTools;

/// <summary>
/// Mutated save files through the real loader, in-process and through the executable: no crash, no
/// hang, every file verified, reset or kept as ".bad", and no file with a wrong digest accepted.
/// </summary>
public static class SaveFuzz
{
    /// <summary>
    /// Resets are recognised only by this text in the log or the process output. If it stopped
    /// matching the game's line, a reset file would be judged as an accepted one and its default
    /// values reported as a wrong digest.
    /// </summary>
    private const string Reset = "Save file modification detected, Resetting your progress !";

    /// <summary>
    /// Returns 0 when no fault was counted and 1 otherwise. The same seed, case counts and seed
    /// texts draw the same mutations again.
    /// </summary>
    public static int Run(Options o)
    {
        int cases = o.Cases ?? 10_000, exeCases = o.ExeCases ?? 300;
        var rng = new Random(o.Seed);
        string root = Directory.CreateTempSubdirectory("ww-savefuzz-").FullName;
        // This comes before the runtime and the log sink below: SaveOracle.Write builds a runtime
        // of its own and clears every sink, so a later call would disconnect the capture.
        var seeds = Seeds(Path.Combine(root, "seeds"));
        // What the loader makes of each seed (short arrays padded): an accepted mutation must give the same.
        var loadedKeys = new List<string>();
        var c = new Counts();

        string folder = Path.Combine(root, "in-process");
        Directory.CreateDirectory(folder);
        var runtime = new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(folder) });
        var log = new CaptureSink();
        Log.AddSink(log);
        foreach (var (text, _) in seeds)
        {
            Clean(folder);
            File.WriteAllText(Path.Combine(folder, VRN_SaveLoad.FileName), text);
            GameLoader.InitializeGame();
            loadedKeys.Add(Key(SaveData.Instance));
        }
        for (int i = 0; i < cases; i++)
        {
            int seed = rng.Next(seeds.Count);
            string seedText = seeds[seed].Text, seedKey = loadedKeys[seed];
            byte[] file = Mutator.Mutate(Encoding.UTF8.GetBytes(seedText), rng);
            Clean(folder);
            string path = Path.Combine(folder, VRN_SaveLoad.FileName);
            File.WriteAllBytes(path, file);
            // Without this, a load or reset line from the previous case would count for this one.
            log.Clear();
            Exception? escaped = null;
            var worker = new Thread(() =>
            {
                // The loader runs on a worker so a hang can be timed out; it needs the runtime there too.
                using var scope = runtime.Enter();
                try
                {
                    GameLoader.InitializeGame();
                }
                catch (Exception e)
                {
                    escaped = e;
                }
            })
            { IsBackground = true };
            // As a background thread, a loader that never returns cannot keep the tool alive at
            // exit. The captured exception is read only after Join has succeeded, when the worker
            // has finished writing it.
            worker.Start();
            if (!worker.Join(TimeSpan.FromSeconds(10)))
            {
                c.Hang($"in-process case {i}");
                continue;
            }
            if (escaped is not null)
            {
                c.Crash($"in-process case {i}: {escaped.GetType().Name}: {escaped.Message}");
                continue;
            }
            Judge(c, $"in-process case {i}", folder, file, seedKey, log.Contains(Reset), log.Contains("Game Load Successful --> " + path),
                Key(SaveData.Instance));
        }
        Log.ClearSinks();

        // The executable: the same kinds of files, a splash screen's start on each.
        int exeDone = 0;
        var jobs = new List<Thread>();
        // A separate generator keeps the executable cases the same whatever number of in-process
        // cases ran before.
        var exeRng = new Random(o.Seed + 1);
        var work = new Queue<(int, byte[], string)>();
        // All files are mutated here, on one thread, so thread timing cannot change which bytes a
        // case number gets. It also lets a worker treat an empty queue as the end.
        for (int i = 0; i < exeCases; i++)
        {
            var (seedText, seedKey) = seeds[exeRng.Next(seeds.Count)];
            work.Enqueue((i, Mutator.Mutate(Encoding.UTF8.GetBytes(seedText), exeRng), seedKey));
        }
        for (int j = 0; j < o.Jobs; j++)
        {
            var t = new Thread(() =>
            {
                // The save oracle takes its digests through the live record of the runtime on this thread.
                using var scope = runtime.Enter();
                while (true)
                {
                    (int i, byte[] file, string seedKey) item;
                    lock (work)
                    {
                        if (work.Count == 0) return;
                        item = work.Dequeue();
                    }
                    string dir = Path.Combine(root, "exe-" + item.i);
                    Directory.CreateDirectory(dir);
                    string path = Path.Combine(dir, VRN_SaveLoad.FileName);
                    File.WriteAllBytes(path, item.file);
                    var (exit, output, err) = GameProcess.Run(["--headless", "--scene", "SplashScreen", "--frames", "30", "--data-dir", dir], TimeSpan.FromSeconds(60));
                    // The game runs outside this lock, so processes overlap, but judging is
                    // serial. The lock guards the counters and also VerifiedKey, which briefly
                    // swaps the live save record that the workers share.
                    lock (c)
                    {
                        exeDone++;
                        if (exit is null) c.Hang($"executable case {item.i}");
                        else if (GameProcess.Crashed(exit, err)) c.Crash($"executable case {item.i}: exit {exit}: {FirstLine(err)}");
                        else
                        {
                            bool reset = output.Contains(Reset, StringComparison.Ordinal) || err.Contains(Reset, StringComparison.Ordinal);
                            bool loaded = output.Contains("Game Load Successful --> " + path, StringComparison.Ordinal);
                            // The other process's record is out of reach, so the accepted values
                            // are read back from its save file. After a reset Judge ignores this
                            // argument.
                            Judge(c, $"executable case {item.i}", dir, item.file, item.seedKey, reset, loaded, reset ? null : SaveOracle.VerifiedKey(Read(path)));
                        }
                    }
                    Directory.Delete(dir, recursive: true);
                }
            })
            { IsBackground = true };
            jobs.Add(t);
            t.Start();
        }
        // Once all workers have ended, the counters can be read without the lock and no process
        // still uses the folders.
        foreach (var t in jobs) t.Join();

        c.Print();
        Console.WriteLine($"savefuzz: {cases + exeDone} cases ({cases} in-process, {exeDone} executable): {c.Accepted} verified, {c.Resets} reset, {c.Kept} kept as .bad, "
                          + $"{c.Crashes} crashes, {c.Hangs} hangs, {c.Losses} losses, {c.WrongAccepted} wrong digests accepted");
        Directory.Delete(root, recursive: true);
        return c.Faults == 0 ? 0 : 1;
    }

    // A default record, a record with progress and one laid out otherwise; each with its covered values.
    private static List<(string Text, string Key)> Seeds(string folder)
    {
        var list = new List<(string, string)>();
        void Add(Action<SaveData> change)
        {
            // Write also supplies the runtime that VerifiedKey needs, so it must run first. The
            // key describes the text as written, for example ending in "|1,2,3" for the short
            // LevelReward below; executable cases compare with it, in-process ones with the loaded
            // key.
            Directory.CreateDirectory(folder);
            string text = SaveOracle.Write(folder, change);
            list.Add((text, SaveOracle.VerifiedKey(text)!));
            Clean(folder);
        }
        Add(_ => { });
        Add(r => { r.Level = 7; r.Coins = 123456; r.rewardLB = 2500; r.firstLB[1] = true; r.bikes[3] = true; r.musicon = true; });
        Add(r => { r.Coins = int.MaxValue; r.Level = 11; r.LevelReward = [1, 2, 3]; });
        var (t, k) = list[1];
        // Line endings and indentation change while the values stay, and the digest covers values
        // only, so the key of the second seed still holds.
        list.Add((t.Replace("\n", "\r\n", StringComparison.Ordinal).Replace("  ", "\t", StringComparison.Ordinal), k));
        return list;
    }

    /// <summary>
    /// Take the seed whose key starts "7|123456|2500". If a mutation turns Level into 8 and the
    /// loader accepts it, the key starts with 8 and counts as a wrong digest; a mutation that
    /// touches only spacing keeps the key and counts as accepted. A case without a load line is a
    /// loss and gets no further checks, while the final check can add a loss to a case already
    /// counted.
    /// </summary>
    private static void Judge(Counts c, string what, string folder, byte[] file, string seedKey, bool reset, bool loaded, string? acceptedKey)
    {
        string path = Path.Combine(folder, VRN_SaveLoad.FileName);
        if (!loaded)
        {
            c.Loss($"{what}: no load line");
            return;
        }
        string? bad = Directory.GetFiles(folder, VRN_SaveLoad.FileName + ".bad*").FirstOrDefault();
        if (!reset)
        {
            // Accepted: the values must be the seed's, since no mutation recomputes the digest.
            if (acceptedKey != seedKey) c.WrongDigest($"{what}: accepted values that are not the saved ones");
            else c.Accepted++;
        }
        else if (bad is not null)
        {
            if (!File.ReadAllBytes(bad).AsSpan().SequenceEqual(file)) c.Loss($"{what}: the kept .bad file differs from the unreadable one");
            else c.Kept++;
        }
        else c.Resets++;
        // Whatever happened, the folder now holds a file that verifies.
        if (SaveOracle.VerifiedKey(Read(path)) is null) c.Loss($"{what}: the save file left behind does not verify");
    }

    /// <summary>
    /// A missing or unreadable file gives null, which VerifiedKey passes on as null, so the case is
    /// counted as a fault instead of an exception ending the run.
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

    private static string Key(SaveData r) => SaveOracle.Key(r);

    private static string FirstLine(string s) => s.Split('\n', 2)[0];

    /// <summary>
    /// The wildcard also takes ".bad" copies. One left from an earlier case would be found by Judge
    /// and compared with the wrong bytes. Directories bearing the name are removed with their
    /// contents.
    /// </summary>
    private static void Clean(string folder)
    {
        foreach (var f in Directory.GetFileSystemEntries(folder, VRN_SaveLoad.FileName + "*"))
        {
            if (Directory.Exists(f)) Directory.Delete(f, true);
            else File.Delete(f);
        }
    }
}
