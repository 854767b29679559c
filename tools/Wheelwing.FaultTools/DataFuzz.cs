/*
 * Feeds damaged copies of valid data files to the game and tallies how each one ends. In the first
 * stage a mutated preferences or inventory file is loaded on a fresh thread with a time limit, and
 * Judge then compares what is left in the case folder with the bytes that went in. The second
 * stage queues mutated kept-event files, and several threads drain the queue by starting the
 * executable once per file. Both stages work under one temporary root and report to one Counts,
 * whose faults decide the exit code.
 */
using System.Text;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Core;
using Wheelwing.Game.Screens;

namespace Wheelwing.FaultTools;

/// <summary>
/// Mutated preferences and inventory files through their loaders in-process, and mutated kept-event files
/// through the executable: no crash, no hang, and a file not taken as it is stays where it was or is kept as ".bad".
/// </summary>
public static class DataFuzz
{
    /// <summary>
    /// Matched against the captured log text, so it has to follow the wording the game logs;
    /// otherwise an emptied inventory would be counted as a loss instead of a reset.
    /// </summary>
    private const string InventoryReset = "Inventory file modification detected";

    public static int Run(Options o)
    {
        int cases = o.Cases ?? 10_000, exeCases = o.ExeCases ?? 100;
        // The choice of file and the mutation draw from this one generator in turn, so an equal
        // seed replays equal cases, and an extra draw anywhere shifts the cases after it.
        var rng = new Random(o.Seed);
        string root = Directory.CreateTempSubdirectory("ww-datafuzz-").FullName;
        var (prefsSeed, inventorySeed) = Seeds(Path.Combine(root, "seeds"));
        var c = new Counts();
        int prefsCases = 0, inventoryCases = 0;

        for (int i = 0; i < cases; i++)
        {
            bool prefs = rng.Next(2) == 0;
            if (prefs) prefsCases++;
            else inventoryCases++;
            string file = prefs ? "prefs.json" : Inventory.FileName;
            byte[] bytes = Mutator.Mutate(prefs ? prefsSeed : inventorySeed, rng);
            string dir = Path.Combine(root, "case-" + i);
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, file), bytes);
            var log = new CaptureSink();
            Exception? escaped = null;
            // A separate thread lets Join give up on a loader that never returns, and as a
            // background thread it cannot keep the tool alive. Exceptions are caught inside
            // because one escaping a thread would end the whole process.
            var worker = new Thread(() =>
            {
                try
                {
                    var runtime = new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(dir) });
                    // The loaders reach their state through the runtime running on this thread.
                    using var scope = runtime.Enter();
                    Log.AddSink(log);
                    GameSettings.Load(runtime.Prefs);
                    // The count itself is discarded: asking for it is what brings the inventory
                    // file into play.
                    _ = Inventory.Current.Count(Inventory.Missiles);
                }
                catch (Exception e)
                {
                    escaped = e;
                }
            })
            { IsBackground = true };
            worker.Start();
            // The escaped exception is looked at only once Join has succeeded, when the worker can
            // no longer be writing it. Files are judged only if the loader finished without
            // throwing.
            if (!worker.Join(TimeSpan.FromSeconds(10))) c.Hang($"{file} case {i}");
            else if (escaped is not null) c.Crash($"{file} case {i}: {escaped.GetType().Name}: {escaped.Message}");
            else Judge(c, $"{file} case {i}", dir, file, bytes, log.Contains(InventoryReset));
            Log.ClearSinks();
            Directory.Delete(dir, recursive: true);
        }

        // Kept events: the writer thread of a real start takes them, so a fault there ends the process.
        int exeDone = 0;
        byte[] keptSeed = Encoding.UTF8.GetBytes("""
            [{"Kind":"event","Ticks":638000000000000000,"Name":"gameplay_win1","Parameter":"gameplay_win","Value":"win"},
             {"Kind":"property","Ticks":638000000000000001,"Name":"gameplay_win","Parameter":null,"Value":"win"},
             {"Kind":"event","Ticks":638000000000000002,"Name":"main_menu_started","Parameter":"main_menu_started","Value":"started"}]
            """);
        // With its own generator, this stage gets the same mutations however many in-process cases
        // ran before. They are also all made here, on one thread, so scheduling cannot change
        // which bytes a case number stands for.
        var exeRng = new Random(o.Seed + 1);
        var work = new Queue<(int, byte[])>();
        for (int i = 0; i < exeCases; i++) work.Enqueue((i, Mutator.Mutate(keptSeed, exeRng)));
        var jobs = new List<Thread>();
        for (int j = 0; j < o.Jobs; j++)
        {
            var t = new Thread(() =>
            {
                while (true)
                {
                    (int i, byte[] bytes) item;
                    // The emptiness test and the Dequeue share one lock: if two threads both saw
                    // the last item, the slower would throw on an empty queue.
                    lock (work)
                    {
                        if (work.Count == 0) return;
                        item = work.Dequeue();
                    }
                    string dir = Path.Combine(root, "exe-" + item.i);
                    Directory.CreateDirectory(dir);
                    File.WriteAllBytes(Path.Combine(dir, "analytics.db.pending"), item.bytes);
                    var (exit, _, err) = GameProcess.Run(["--headless", "--scene", "SplashScreen", "--frames", "30", "--data-dir", dir], TimeSpan.FromSeconds(60));
                    // The shared counter and tallies change only under this lock, while the game
                    // itself runs outside it so that cases can overlap.
                    lock (c)
                    {
                        exeDone++;
                        // Null means the run was killed at its time limit. Crashed lets exit codes
                        // 1 and 2 pass, so the extra test makes them count here too: exit 2 with a
                        // quiet error stream is still a crash.
                        if (exit is null) c.Hang($"kept events case {item.i}");
                        else if (GameProcess.Crashed(exit, err) || exit != 0) c.Crash($"kept events case {item.i}: exit {exit}: {err.Split('\n')[0]}");
                        else c.Accepted++;
                    }
                    Directory.Delete(dir, recursive: true);
                }
            })
            { IsBackground = true };
            jobs.Add(t);
            t.Start();
        }
        foreach (var t in jobs) t.Join();

        Directory.Delete(root, recursive: true);
        c.Print();
        Console.WriteLine($"datafuzz: {cases + exeDone} cases ({prefsCases} preferences and {inventoryCases} inventory files in-process, {exeDone} kept-event files through the executable): "
                          + $"{c.Kept} kept as .bad, {c.Resets} reset, {c.Crashes} crashes, {c.Hangs} hangs, {c.Losses} losses");
        return c.Faults == 0 ? 0 : 1;
    }

    // A file the loader did not take as it is must be where it was or kept aside byte for byte (an edited inventory is emptied by design).
    private static void Judge(Counts c, string what, string dir, string file, byte[] bytes, bool reset)
    {
        string path = Path.Combine(dir, file);
        // Bytes are compared, not just presence: a file rewritten with other content falls through
        // to the search for a kept copy.
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        // The trailing wildcard also finds names with something after the suffix, such as
        // prefs.json.bad1 beside prefs.json.bad.
        foreach (var kept in Directory.GetFiles(dir, file + ".bad*"))
        {
            if (File.ReadAllBytes(kept).AsSpan().SequenceEqual(bytes))
            {
                c.Kept++;
                return;
            }
        }
        // Reached only when no identical copy was found, so a logged reset excuses the missing
        // bytes but never hides a kept copy.
        if (reset) c.Resets++;
        else c.Loss($"{what}: the file is gone and not kept aside");
    }

    // A preferences file with every setting and a few records, and an inventory of two items, both written by the game.
    private static (byte[] Prefs, byte[] Inventory) Seeds(string folder)
    {
        Directory.CreateDirectory(folder);
        var runtime = new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(folder) });
        GameSettings.Load(runtime.Prefs);
        GameSettings.MusicVolume = 0.5f;
        GameSettings.Save(runtime.Prefs);
        runtime.Prefs.SetInt("IsFirsttime", 1);
        runtime.Prefs.SetFloat("records.bestTimeLeft.3", 12.5f);
        runtime.Prefs.SetString("services.ads", "house");
        Inventory.Current.Add(Inventory.Missiles, 10);
        Inventory.Current.Add(Inventory.Armor, 1);
        Log.ClearSinks();
        return (File.ReadAllBytes(Path.Combine(folder, "prefs.json")), File.ReadAllBytes(Path.Combine(folder, Inventory.FileName)));
    }
}
