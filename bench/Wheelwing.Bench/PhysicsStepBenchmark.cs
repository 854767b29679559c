using BenchmarkDotNet.Attributes;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Bench;

/// <summary>One engine frame holding exactly one physics step (0.02 s), with moving bodies over terrain.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private Runtime _runtime = null!;

    [Params(100, 1000)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = PhysicsScenes.NewRuntime();
        _runtime.Scenes.Register("Bench", () =>
        {
            PhysicsScenes.Terrain();
            PhysicsScenes.MovingBodies(Bodies);
        });
        _runtime.LoadSceneNow("Bench");
        // Past the landing, so the figures are of the steady state.
        for (int i = 0; i < 200; i++) _runtime.Tick(0.02f);
    }

    [Benchmark]
    public void Step() => _runtime.Tick(0.02f);
}
