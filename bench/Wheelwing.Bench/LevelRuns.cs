using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Packages.Ads;

namespace Wheelwing.Bench;

/// <summary>The game-play scene started on a level for a benchmark: fresh data folder, the game's scenes, one frame run.</summary>
internal static class LevelRuns
{
    public static Runtime Start(int level, IInputDevice? input = null, bool autoplay = false)
    {
        string dir = Directory.CreateTempSubdirectory("wheelwing-bench-").FullName;
        var runtime = new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(dir), LogToFile = false, Input = input });
        AdMediation.Instance = new LoggingAdService();
        GameScenes.RegisterAll(runtime);
        Vrn_GameManager.Instance.CurrentLevel = level;
        Vrn_GameManager.Instance.CurrentPlayer = 0;
        MainLevelsScene.Autoplay = autoplay;
        runtime.LoadSceneNow("MainLevels");
        runtime.Tick(1f / 60f);
        return runtime;
    }
}
