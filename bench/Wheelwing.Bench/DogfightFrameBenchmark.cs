using BenchmarkDotNet.Attributes;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Stages;
using Wheelwing.Packages.Ads;

namespace Wheelwing.Bench;

/// <summary>
/// Headless frames of a dogfight in full swing: N AI fighters chasing and shooting the player's fighter
/// (each with its five avoidance rays), the demo pilot fighting back, the gunners, the shots in flight,
/// the HUD and the radar. Each iteration starts a fresh fight and warms it up 40 seconds, so every
/// measurement sees the same kind of fight (an endless run would drift as fighters crash or fall behind).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class DogfightFrameBenchmark
{
    private const int Frames = 300;

    private Runtime _runtime = null!;
    private long _libraryBefore;

    [Params(20, 100, 300)]
    public int Aircraft;

    [IterationSetup]
    public void Setup()
    {
        string dir = Directory.CreateTempSubdirectory("wheelwing-bench-").FullName;
        _runtime = new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(dir), LogToFile = false });
        AdMediation.Instance = new LoggingAdService();
        _runtime.Scenes.Register("Fight", () => DogfightScene.Build(new DogfightOptions
        {
            Enemies = Aircraft,
            Spawners = Math.Max(3, Aircraft / 20),
            SpawnRadius = 300,
            Waves = false,
            PlayerArmor = 1_000_000_000,
            Autoplay = true,
        }));
        _runtime.LoadSceneNow("Fight");
        for (int i = 0; i < 2400; i++) _runtime.Tick(1f / 60f);
        var alive = new List<SceneObject>();
        SceneObject.FindAllWithTag(DogfightScene.EnemyTag, alive);
        Console.WriteLine($"// {alive.Count} of {Aircraft} AI fighters in the air after the warm-up; {DogfightScene.Summary()}");
        _libraryBefore = _runtime.Physics.LibraryAllocatedBytes;
    }

    // The physics library's own share of the allocated bytes (its contact bookkeeping), told apart from ours.
    [IterationCleanup]
    public void Cleanup() =>
        Console.WriteLine($"// physics library: {_runtime.Physics.LibraryAllocatedBytes - _libraryBefore} bytes in {Frames} frames");

    /// <summary>Five seconds of fight; the figures are per frame.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) _runtime.Tick(1f / 60f);
    }
}
