using BenchmarkDotNet.Attributes;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Content;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;
using Wheelwing.Packages.Ads;

namespace Wheelwing.Bench;

/// <summary>
/// One headless frame of each course in flight: the demo pilot has ridden up the ramp and flies on over the
/// course; the flight model, physics against the course's ground and scenery, the HUD, map and pointer.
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
        string dir = Directory.CreateTempSubdirectory("wheelwing-bench-").FullName;
        _runtime = new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(dir), LogToFile = false, Input = new ScriptedInput() });
        AdMediation.Instance = new LoggingAdService();
        GameScenes.RegisterAll(_runtime);
        Vrn_GameManager.Instance.CurrentLevel = Level;
        Vrn_GameManager.Instance.CurrentPlayer = 0;
        MainLevelsScene.Autoplay = true;
        _runtime.LoadSceneNow("MainLevels");
        _runtime.Tick(1f / 60f);
        var lesson = SceneObject.FindFirst<GameTutorial>();
        for (int m = 1; lesson is not null && m <= lesson.Instruction.Count; m++)
        {
            lesson.ShowInstruction(m);
            for (int i = 0; i < 200; i++) _runtime.Tick(1f / 60f);
        }
        var sw = SceneObject.FindFirst<SwitchPlayers>()!;
        for (int i = 0; i < 60 * 40 && sw.flyingBike is not { ActiveInHierarchy: true }; i++) _runtime.Tick(1f / 60f);
        // The clock is held and the rings put away, so the level never ends while it is measured: the pilot flies on.
        Vrn_GameManager.Instance.PauseTimer();
        var rings = new List<SceneObject>();
        SceneObject.FindAllWithTag("CheckPoint", rings);
        foreach (var r in rings) r.SetActive(false);
        for (int i = 0; i < 120; i++) _runtime.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => MainLevelsScene.Autoplay = false;

    [Benchmark]
    public void Frame() => _runtime.Tick(1f / 60f);
}
