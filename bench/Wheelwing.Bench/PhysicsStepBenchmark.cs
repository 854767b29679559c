using BenchmarkDotNet.Attributes;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Bench;

/// <summary>One engine frame holding exactly one physics step (0.02 s), with moving bodies over terrain.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private Runtime _runtime = null!;

    // One body shows the fixed cost of a step over a large static terrain.
    [Params(1, 100, 1000)]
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
        // Past the landing and past the growth of the contact tables, so the figures are of the steady state.
        for (int i = 0; i < 600; i++) _runtime.Tick(0.02f);
        ReportAllocationSplit();
    }

    /// <summary>
    /// The diagnoser counts every byte of the step; this tells the engine's own share from what
    /// Jitter2 allocates inside its World.Step (its island bookkeeping as contacts come and go).
    /// </summary>
    private void ReportAllocationSplit()
    {
        const int steps = 500;
        var physics = _runtime.Physics;
        long total = GC.GetAllocatedBytesForCurrentThread();
        long library = physics.LibraryAllocatedBytes;
        for (int i = 0; i < steps; i++) _runtime.Tick(0.02f);
        total = GC.GetAllocatedBytesForCurrentThread() - total;
        library = physics.LibraryAllocatedBytes - library;
        Console.WriteLine($"// {Bodies} bodies, {physics.TouchingPairCount} touching pairs: {(total - library) / (double)steps:F1} B/step in the engine, " +
                          $"{library / (double)steps:F1} B/step inside Jitter2's step ({steps} steps)");
    }

    [Benchmark]
    public void Step() => _runtime.Tick(0.02f);
}
