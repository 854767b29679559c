namespace Wheelwing.Engine.Timing;

/// <summary>The engine's clock: every time the game reads comes from here, so runs are repeatable.</summary>
public sealed class EngineClock
{
    private float _scale = 1f;

    /// <summary>Scaled time of the current frame; inside a physics step, the step length.</summary>
    public float Delta { get; internal set; }

    public float UnscaledDelta { get; internal set; }

    /// <summary>Length of one physics step in scaled game time.</summary>
    public float PhysicsStep { get; set; } = 0.02f;

    /// <summary>At most this many physics steps run per frame; the rest of a long frame is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    public float Scale
    {
        get => _scale;
        set => _scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled game time since start-up.</summary>
    public double Time { get; internal set; }

    public double UnscaledTime { get; internal set; }

    /// <summary>Scaled game time since the current scene loaded.</summary>
    public double SceneTime { get; internal set; }

    public long FrameCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>How far the frame lies between the last physics step and the next, 0..1, for drawing.</summary>
    public float PhysicsAlpha { get; internal set; }

    internal float FrameDelta;

    internal bool InFrame;

    /// <summary>The frame that work scheduled now belongs to: the running one, or the last one between frames.</summary>
    internal long SchedulingFrame => InFrame ? FrameCount : FrameCount - 1;
}

/// <summary>A runtime's clock as game code reads it (times in float seconds).</summary>
public sealed class ClockView
{
    private readonly EngineClock C;

    internal ClockView(EngineClock clock) => C = clock;

    public float Delta => C.Delta;
    public float UnscaledDelta => C.UnscaledDelta;
    public float PhysicsStep => C.PhysicsStep;
    public float Scale { get => C.Scale; set => C.Scale = value; }
    public float Time => (float)C.Time;
    public float UnscaledTime => (float)C.UnscaledTime;
    public float SceneTime => (float)C.SceneTime;
    public long FrameCount => C.FrameCount;
}

/// <summary>The clock of the runtime running on this thread, for code with no behaviour at hand (behaviours have their own <c>Clock</c>).</summary>
public static class Clock
{
    private static ClockView C => Hosting.Runtime.Current.Facades.Clock;

    public static float Delta => C.Delta;
    public static float UnscaledDelta => C.UnscaledDelta;
    public static float PhysicsStep => C.PhysicsStep;
    public static float Scale { get => C.Scale; set => C.Scale = value; }
    public static float Time => C.Time;
    public static float UnscaledTime => C.UnscaledTime;
    public static float SceneTime => C.SceneTime;
    public static long FrameCount => C.FrameCount;
}
