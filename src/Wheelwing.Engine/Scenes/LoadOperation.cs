using Wheelwing.Engine.Timing;

namespace Wheelwing.Engine.Scenes;

/// <summary>A scene load in the background: progress rises from 0 to 1 over a few frames, then the scene switches.</summary>
public sealed class LoadOperation : IWaitCondition
{
    internal LoadOperation(string sceneName, int frames)
    {
        SceneName = sceneName;
        TotalFrames = frames < 1 ? 1 : frames;
    }

    public string SceneName { get; }

    internal int TotalFrames { get; }

    internal int FramesDone { get; set; }

    /// <summary>0 at the start, 1 once the scene has switched.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>The name was not registered; nothing was loaded.</summary>
    public bool Failed { get; internal set; }

    public bool KeepWaiting => !IsDone;
}
