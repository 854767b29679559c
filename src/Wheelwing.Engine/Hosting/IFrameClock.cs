namespace Wheelwing.Engine.Hosting;

/// <summary>Decides how long each frame is, in place of the host's own measure.</summary>
public interface IFrameClock
{
    /// <summary>The length of the frame about to run; <paramref name="hostFrameTime"/> is what the host measured.</summary>
    float NextFrameTime(float hostFrameTime);
}
