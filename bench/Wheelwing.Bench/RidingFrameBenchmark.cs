using BenchmarkDotNet.Attributes;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Content;
using Wheelwing.Game.Core;
using Wheelwing.Packages.Ads;

namespace Wheelwing.Bench;

/// <summary>One headless frame of each course at its start: the riding bike on its springs, the course, the HUD, map and pointer.</summary>
[MemoryDiagnoser]
public class RidingFrameBenchmark
{
    private Runtime _runtime = null!;

    [Params(1, 2, 3, 4, 5, 6, 7, 8, 9, 10)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        string dir = Directory.CreateTempSubdirectory("wheelwing-bench-").FullName;
        _runtime = new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(dir), LogToFile = false });
        AdMediation.Instance = new LoggingAdService();
        GameScenes.RegisterAll(_runtime);
        Vrn_GameManager.Instance.CurrentLevel = Level;
        Vrn_GameManager.Instance.CurrentPlayer = 0;
        _runtime.LoadSceneNow("MainLevels");
        _runtime.Tick(1f / 60f);
        // The clock is held so the level never ends while it is measured; the bike waits at the start.
        Vrn_GameManager.Instance.PauseTimer();
        for (int i = 0; i < 120; i++) _runtime.Tick(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _runtime.Tick(1f / 60f);
}
