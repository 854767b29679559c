using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Engine.Tests;

/// <summary>A fresh headless engine in a temporary data folder, with the log captured.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(float frameTime = 1f / 60f)
    {
        Folder = Directory.CreateTempSubdirectory("wheelwing-test-").FullName;
        Runtime = new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(Folder), Input = Input, LogToFile = false });
        Log.AddSink(Captured);
        Host = new HeadlessHost(Runtime, frameTime);
    }

    public string Folder { get; }

    public ScriptedInput Input { get; } = new();

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public CaptureSink Captured { get; } = new();

    /// <summary>Registers a scene built by <paramref name="build"/> and switches to it now.</summary>
    public void Load(string name, Action build)
    {
        Runtime.Scenes.Register(name, build);
        Runtime.LoadSceneNow(name);
    }

    public void Frames(int n) => Host.Run(n);

    public void Dispose()
    {
        Log.ClearSinks();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
