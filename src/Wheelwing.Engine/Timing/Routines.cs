using System.Collections;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Engine.Timing;

/// <summary>Something a routine can wait on: it resumes once <see cref="KeepWaiting"/> turns false.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}

/// <summary>Waits this many seconds of scaled game time (stands still at time scale 0).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of real (unscaled) time.</summary>
public sealed class WaitUnscaledSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until a condition holds, checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting => !condition();
}

/// <summary>A resumable routine; yield null for the next frame, or a wait object.</summary>
public sealed class Routine : IWaitCondition
{
    private readonly Stack<IEnumerator> _stack = new();
    internal Behaviour? Owner;
    internal double WaitScaled;
    internal double WaitUnscaled;
    internal IWaitCondition? Condition;
    internal long ResumeAfterFrame;

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public bool IsDone { get; private set; }

    public bool KeepWaiting => !IsDone;

    public void Stop() => IsDone = true;

    /// <summary>Runs the routine up to its next wait. Returns false when it has ended.</summary>
    internal bool Step(long frame)
    {
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                IsDone = true;
                break;
            }
            if (IsDone) break;
            if (!more)
            {
                _stack.Pop();
                if (_stack.Count == 0) IsDone = true;
                continue;
            }
            ResumeAfterFrame = frame;
            switch (top.Current)
            {
                case null:
                    return true;
                case WaitSeconds w:
                    WaitScaled = w.Seconds;
                    return true;
                case WaitUnscaledSeconds u:
                    WaitUnscaled = u.Seconds;
                    return true;
                case IWaitCondition c:
                    Condition = c;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    return true;
            }
        }
        return false;
    }
}

/// <summary>All running routines; they advance once a frame after the timed calls.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = [];
    private readonly EngineClock _clock;

    internal RoutineRunner(EngineClock clock) => _clock = clock;

    public int Count => _routines.Count;

    public Routine Start(Behaviour? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (r.Step(_clock.SchedulingFrame)) _routines.Add(r);
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        long frame = _clock.FrameCount;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            // Routines run only while their behaviour's object is active.
            if (r.Owner is { } o && (o.IsDestroyed || !o.Owner.ActiveInHierarchy)) { r.Stop(); continue; }
            if (r.ResumeAfterFrame >= frame) continue;
            if (r.WaitScaled > 0)
            {
                r.WaitScaled -= scaledDelta;
                if (r.WaitScaled > 1e-6) continue;
                r.WaitScaled = 0;
            }
            if (r.WaitUnscaled > 0)
            {
                r.WaitUnscaled -= unscaledDelta;
                if (r.WaitUnscaled > 1e-6) continue;
                r.WaitUnscaled = 0;
            }
            if (r.Condition is { } c)
            {
                if (c.KeepWaiting) continue;
                r.Condition = null;
            }
            r.Step(frame);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    internal void Clear() => _routines.Clear();
}
