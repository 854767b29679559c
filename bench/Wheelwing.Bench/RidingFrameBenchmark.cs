using BenchmarkDotNet.Attributes;
using Wheelwing.Engine.Hosting;
using Wheelwing.Game.Core;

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
        _runtime = LevelRuns.Start(Level);
        // The clock is held so the level never ends while it is measured; the bike waits at the start.
        Vrn_GameManager.Instance.PauseTimer();
        for (int i = 0; i < 120; i++) _runtime.Tick(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _runtime.Tick(1f / 60f);
}
