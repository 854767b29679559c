using System.Diagnostics;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Game.Services;
using Wheelwing.Packages.Common;
using Wheelwing.Packages.Lifetime;
using Wheelwing.Game.Screens;

namespace Wheelwing.FaultTools;

/// <summary>
/// A scene played by the demo pilot, headless, for a stretch of game time, started again whenever it
/// freezes at its end: no exception, no unexpected error line, and the managed heap after a full
/// collection, taken at the same moment of each run, grown by at most 10 % over its value after the first
/// minute; a heap that shrinks is no leak.
/// </summary>
public static class Soak
{
    private const int FreezeFramesBeforeRetry = 60;
    private const int HeapSampleFrames = 120;

    /// <summary>Growth of the heap beyond this share of its first-minute value is a fault; shrinking is not.</summary>
    public const double GrowthLimitPercent = 10;

    public static int Run(Options o)
    {
        string folder = Directory.CreateTempSubdirectory("ww-soak-").FullName;
        var runtime = new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(folder) });
        // Counts the error lines without keeping every line, so the tool itself does not grow the heap.
        var log = new ErrorCounter();
        Log.AddSink(log);
        GameScenes.RegisterAll(runtime);
        EasyFramerateCounter.Install();
        if (!runtime.Scenes.Contains(o.Scene))
        {
            Console.WriteLine($"soak: there is no scene named '{o.Scene}' in this build (scenes: {string.Join(", ", runtime.Scenes.Names)}); skipped");
            return 2;
        }
        MainLevelsScene.Autoplay = true;
        DogfightScene.Autoplay = true;
        Vrn_GameManager.Instance.CurrentLevel = o.Level;
        runtime.LoadSceneNow(o.Scene);

        var host = new HeadlessHost(runtime);
        double goal = o.Minutes * 60, gameTime = 0;
        long frames = 0, firstHeap = -1, lastHeap = -1, peak = 0, sinceLoad = 0;
        int samples = 0;
        int runs = 1, frozen = 0;
        var wall = Stopwatch.StartNew();
        while (gameTime < goal)
        {
            host.Run(1);
            frames++;
            gameTime += Clock.Delta;
            // A level's end freezes the game, a fight's game over shows its screen: the player would retry.
            bool ended = Clock.Scale == 0f || KorvaneKit.KorvaneGame.gameUI is { IsDestroyed: false, Mode: 1 };
            frozen = ended ? frozen + 1 : 0;
            if (frozen >= FreezeFramesBeforeRetry)
            {
                frozen = 0;
                runs++;
                sinceLoad = 0;
                runtime.LoadScene(o.Scene);
            }
            // The heap is compared at one moment of a run (a little after its start): what a level holds
            // while flying differs from what it holds at its start, and that is no leak.
            if (++sinceLoad == HeapSampleFrames && gameTime >= 60)
            {
                lastHeap = Heap();
                samples++;
                if (firstHeap < 0) firstHeap = lastHeap;
            }
            if ((frames & 4095) == 0) peak = System.Math.Max(peak, GC.GetTotalMemory(false));
        }
        // A scene that never ends within the time is compared at the end.
        if (samples < 2) lastHeap = Heap();
        if (firstHeap < 0) firstHeap = lastHeap;
        PlatformServices.Shutdown();
        Log.ClearSinks();

        int exceptions = log.Exceptions;
        foreach (var e in log.First) Console.WriteLine("  error: " + e.Split('\n')[0]);
        double change = (lastHeap - firstHeap) * 100.0 / firstHeap;
        // Shown to a tenth; a change that rounds to nothing is "+0.0", not "-+0.0".
        double shown = Math.Round(change, 1) + 0.0;
        bool ok = exceptions == 0 && log.Errors == 0 && change <= GrowthLimitPercent;
        string what = o.Scene == "MainLevels" ? $"{o.Scene} (level {o.Level})" : o.Scene;
        Console.WriteLine($"soak: {what} {gameTime / 60:0.0} min of game time in {wall.Elapsed.TotalSeconds:0} s ({frames} frames, {runs} runs), "
                          + $"{exceptions} exceptions, {log.Errors} error lines, heap after a full collection {Mb(firstHeap)} MB after the first minute, "
                          + $"{Mb(lastHeap)} MB at the end ({shown:+0.0;-0.0;+0.0} %), peak {Mb(peak)} MB: {(ok ? "ok" : "FAULT")}");
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        return ok ? 0 : 1;
    }

    private static long Heap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Counts error lines and exceptions; keeps the first few.</summary>
internal sealed class ErrorCounter : ILogSink
{
    public int Errors;
    public int Exceptions;
    public readonly List<string> First = [];

    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Error) return;
        Errors++;
        if (message.Contains("   at ", StringComparison.Ordinal)) Exceptions++;
        if (First.Count < 5) First.Add(message);
    }
}
