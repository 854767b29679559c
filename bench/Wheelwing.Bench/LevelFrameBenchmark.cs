using BenchmarkDotNet.Attributes;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Content;
using Wheelwing.Game.Core;
using Wheelwing.Packages.Ads;

namespace Wheelwing.Bench;

/// <summary>One headless frame of a level in flight: the flyer, physics, the countdown's calls, the HUD and its layout.</summary>
[MemoryDiagnoser]
public class LevelFrameBenchmark
{
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        string dir = Directory.CreateTempSubdirectory("wheelwing-bench-").FullName;
        _runtime = new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(dir), LogToFile = false });
        AdMediation.Instance = new LoggingAdService();
        GameScenes.RegisterAll(_runtime);
        Vrn_GameManager.Instance.CurrentLevel = 3;
        _runtime.LoadSceneNow("MainLevels");
        _runtime.Tick(1f / 60f);
        // The clock is held so the level never ends while it is measured; the bike flies straight on.
        Vrn_GameManager.Instance.PauseTimer();
        // Past the start, so the figures are of the steady state.
        for (int i = 0; i < 120; i++) _runtime.Tick(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _runtime.Tick(1f / 60f);
}
