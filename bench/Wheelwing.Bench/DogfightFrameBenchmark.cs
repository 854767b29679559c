using BenchmarkDotNet.Attributes;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Content;
using Wheelwing.Packages.Ads;

namespace Wheelwing.Bench;

/// <summary>
/// One headless frame of a steady dogfight: N AI fighters chasing and shooting the player's fighter
/// (each with its five avoidance rays), the gunners, the shots in flight, the HUD and the radar.
/// </summary>
[MemoryDiagnoser]
public class DogfightFrameBenchmark
{
    private Runtime _runtime = null!;

    [Params(20, 100, 300)]
    public int Aircraft;

    [GlobalSetup]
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
        // Into the fight: every pilot has locked on and the pool is warm.
        for (int i = 0; i < 900; i++) _runtime.Tick(1f / 60f);
        var alive = new List<Wheelwing.Engine.Objects.SceneObject>();
        Wheelwing.Engine.Objects.SceneObject.FindAllWithTag(DogfightScene.EnemyTag, alive);
        Console.WriteLine($"// {alive.Count} of {Aircraft} AI fighters in the air after the warm-up; {DogfightScene.Summary()}");
    }

    [Benchmark]
    public void Frame() => _runtime.Tick(1f / 60f);
}
