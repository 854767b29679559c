using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Content;
using Wheelwing.Game.Core;
using Wheelwing.Packages.Ads;

namespace Wheelwing.Game.Tests;

/// <summary>A new "process" of the game: fresh engine, fresh game state, the game's scenes registered.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture(string? folder = null, float frameTime = 1f / 60f)
    {
        Folder = folder ?? Directory.CreateTempSubdirectory("wheelwing-game-").FullName;
        Vrn_GameManager.ResetForNewProcess();
        SaveData.Instance = new SaveData();
        Ads = new NoAdService();
        AdMediation.Instance = Ads;
        Runtime = new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(Folder), Input = Input });
        Log.AddSink(Captured);
        GameScenes.RegisterAll(Runtime);
        Host = new HeadlessHost(Runtime, frameTime);
    }

    public string Folder { get; }

    public string SavePath => Path.Combine(Folder, VRN_SaveLoad.FileName);

    public ScriptedInput Input { get; } = new();

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public NoAdService Ads { get; }

    public CaptureSink Captured { get; } = new();

    public void Start(string scene) => Runtime.LoadSceneNow(scene);

    public void Frames(int n) => Host.Run(n);

    /// <summary>Ends this process; the folder stays for the next one.</summary>
    public void Stop() => Log.ClearSinks();

    public void Dispose() => Log.ClearSinks();
}
