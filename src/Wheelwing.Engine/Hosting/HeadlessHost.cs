namespace Wheelwing.Engine.Hosting;

/// <summary>Runs the loop without a window: a fixed frame time, as fast as the processor allows.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime runtime, float frameTime = 1f / 60f)
    {
        Runtime = runtime;
        FrameTime = frameTime;
    }

    public Runtime Runtime { get; }

    public float FrameTime { get; set; }

    /// <summary>Runs up to <paramref name="frames"/> frames (forever when null), stopping early on quit. Returns frames run.</summary>
    public long Run(long? frames)
    {
        long n = 0;
        while ((frames is null || n < frames) && !Runtime.QuitRequested)
        {
            Runtime.Tick(FrameTime);
            n++;
        }
        return n;
    }

    /// <summary>Runs frames until the condition holds or the limit is reached; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Runtime.QuitRequested) return condition();
            Runtime.Tick(FrameTime);
        }
        return condition();
    }

    /// <summary>Runs frames covering about this many seconds of real time.</summary>
    public void RunSeconds(float seconds) => Run((long)MathF.Ceiling(seconds / FrameTime));
}
