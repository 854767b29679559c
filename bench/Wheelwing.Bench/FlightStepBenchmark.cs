using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KorvaneKit;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;

namespace Wheelwing.Bench;

/// <summary>
/// The flight model's own step, without Jitter2's: one manual aircraft (the player's path, with simple control and
/// sink), and many auto-pilot aircraft following moving aim points. Each benchmark call is one physics step of all.
/// </summary>
[MemoryDiagnoser]
public class FlightStepBenchmark
{
    private Runtime _runtime = null!;
    private FlightSystem[] _aircraft = [];

    [Params(1, 200)]
    public int Aircraft { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = PhysicsScenes.NewRuntime();
        _runtime.Scenes.Register("Flight", () =>
        {
            for (int i = 0; i < Aircraft; i++)
            {
                var o = new SceneObject("Aircraft" + i);
                o.Transform.Position = new Vector3(i % 20 * 60f, 300f + i / 20 * 30f, 0f);
                o.Transform.Rotation = Mathx.Euler(0f, i * 17f, 0f);
                o.Add(new RigidBody { Mass = 100f, UseGravity = true });
                o.Add(new SphereCollider { Radius = 1f });
                // One aircraft flies the player's path; in the crowd all are auto-pilots closing on points that move.
                bool manual = Aircraft == 1;
                o.Add(new FlightSystem
                {
                    AutoPilot = !manual,
                    FollowTarget = !manual,
                    SimpleControl = manual,
                    FixedX = manual,
                    FixedZ = manual,
                    roll = manual ? 1f : 0f,
                    pitch = manual ? 0.5f : 0f,
                    PositionTarget = new Vector3(600f - i * 5f, 350f, 800f + i * 3f),
                });
            }
        });
        _runtime.LoadSceneNow("Flight");
        for (int i = 0; i < 50; i++) _runtime.Tick(0.02f);
        var list = new List<FlightSystem>();
        SceneObject.FindAll(list);
        _aircraft = [.. list];
        Report();
    }

    // The same split the benchmark makes, in plain figures: our flight steps alone, then a whole engine step.
    private void Report()
    {
        const int steps = 2000;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) StepAll();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"// {Aircraft} aircraft: {sw.Elapsed.TotalMilliseconds * 1e6 / steps / Aircraft:F0} ns per aircraft step, " +
                          $"{sw.Elapsed.TotalMilliseconds / steps:F4} ms per step of all, {bytes / (double)steps:F1} B/step ({steps} steps)");
        sw.Restart();
        for (int i = 0; i < 200; i++) _runtime.Tick(0.02f);
        sw.Stop();
        Console.WriteLine($"// {Aircraft} aircraft: a whole engine frame with one physics step (ours and Jitter2's): {sw.Elapsed.TotalMilliseconds / 200:F3} ms");
    }

    private void StepAll()
    {
        var a = _aircraft;
        for (int i = 0; i < a.Length; i++) a[i].OnPhysicsStep();
    }

    [Benchmark]
    public void FlightStep() => StepAll();
}
