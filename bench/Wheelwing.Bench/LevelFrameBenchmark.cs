using BenchmarkDotNet.Attributes;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;

namespace Wheelwing.Bench;

/// <summary>
/// One headless frame of each course in flight: the demo pilot has ridden up the ramp and flies the rings lap
/// after lap; the flight model, physics against the course's ground and scenery, the HUD, map and pointer.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmark
{
    private Runtime _runtime = null!;

    [Params(1, 2, 3, 4, 5, 6, 7, 8, 9, 10)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = LevelRuns.Start(Level, new ScriptedInput(), autoplay: true);
        var lesson = SceneObject.FindFirst<GameTutorial>();
        for (int m = 1; lesson is not null && m <= lesson.Instruction.Count; m++)
        {
            lesson.ShowInstruction(m);
            for (int i = 0; i < 200; i++) _runtime.Tick(1f / 60f);
        }
        var sw = SceneObject.FindFirst<SwitchPlayers>()!;
        for (int i = 0; i < 60 * 40 && sw.flyingBike is not { ActiveInHierarchy: true }; i++) _runtime.Tick(1f / 60f);
        // The clock is held and the rings are handed out round and round by the benchmark, so the level never
        // ends while it is measured: the pilot flies lap after lap of the course.
        Vrn_GameManager.Instance.PauseTimer();
        Vrn_GameManager.Instance.Objectives = int.MaxValue / 2;
        // The rings in flying order, shown or not (a scene search finds only the one shown).
        var controller = SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!;
        foreach (var o in controller.Levels[Level - 1].Objectives)
            if (o.FinishPoint is { Tag: "CheckPoint" } ring) _rings.Add(ring);
        foreach (var r in _rings) r.SetActive(false);
        _bike = sw.flyingBike!;
        if (_rings.Count > 0) _rings[0].SetActive(true);
        for (int i = 0; i < 120; i++) Frame();
    }

    private readonly List<SceneObject> _rings = [];
    private SceneObject _bike = null!;
    private int _next;

    [GlobalCleanup]
    public void Cleanup()
    {
        MainLevelsScene.Autoplay = false;
        Console.WriteLine($"Level {Level}: {_rings.Count} rings, still flying {_bike.ActiveInHierarchy && !_bike.IsDestroyed}, laps {_laps}");
    }

    private int _laps;

    [Benchmark]
    public void Frame()
    {
        _runtime.Tick(1f / 60f);
        if (_rings.Count == 0) return;
        var ring = _rings[_next];
        if (System.Numerics.Vector3.DistanceSquared(ring.Transform.Position, _bike.Transform.Position) > 15f * 15f) return;
        ring.SetActive(false);
        _next = (_next + 1) % _rings.Count;
        if (_next == 0) _laps++;
        _rings[_next].SetActive(true);
    }
}
