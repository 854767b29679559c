/*
 * Times physics raycasts over hilly terrain strewn with 300 moving bodies, reported per ray. Setup
 * builds and settles the scene before it fills the ray arrays, which the benchmarks only read.
 * Neither benchmark ticks the runtime, so the bodies stay where Setup left them and repeated
 * invocations cast the same rays.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Physics;

namespace Wheelwing.Bench;

/// <summary>Avoidance-style probes (five short rays from each of many aircraft) and long rays down to the ground.</summary>
[MemoryDiagnoser]
public class RaycastBenchmark
{
    private const int Rays = 1000;
    private readonly Vector3[] _origins = new Vector3[Rays];
    private readonly Vector3[] _directions = new Vector3[Rays];
    private Runtime _runtime = null!;
    private PhysicsWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = PhysicsScenes.NewRuntime();
        _runtime.Scenes.Register("Bench", () =>
        {
            PhysicsScenes.Terrain();
            PhysicsScenes.MovingBodies(300);
        });
        _runtime.LoadSceneNow("Bench");
        for (int i = 0; i < 100; i++) _runtime.Tick(0.02f);
        _world = _runtime.Physics;
        // The fixed seed repeats the same rays from run to run, which keeps figures comparable.
        var random = new Random(7);
        for (int i = 0; i < Rays; i++)
        {
            float x = (float)(random.NextDouble() * 2 - 1) * (PhysicsScenes.HalfSize - 10f);
            float z = (float)(random.NextDouble() * 2 - 1) * (PhysicsScenes.HalfSize - 10f);
            _origins[i] = new Vector3(x, PhysicsScenes.Height(x, z) + 2f + (float)random.NextDouble() * 20f, z);
            // Y runs from -1.5 up to 0.5, so about three quarters of the probes point downwards.
            var d = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1.5f, (float)random.NextDouble() * 2 - 1);
            // Normalising a near-zero vector would give NaN or noise, so such a draw becomes a ray
            // straight down.
            _directions[i] = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : -Vector3.UnitY;
        }
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int ProbeRays()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (_world.Raycast(_origins[i], _directions[i], 30f)) hits++;
        // Returning the count keeps the raycasts from being optimised away as unused work.
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public float GroundRays()
    {
        float sum = 0f;
        for (int i = 0; i < Rays; i++)
            if (_world.Raycast(_origins[i], -Vector3.UnitY, 500f, out RaycastHit hit)) sum += hit.Distance;
        return sum;
    }
}
