using System.Reflection;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Engine.Timing;

/// <summary>A delayed or repeating call; cancel it through this handle.</summary>
public sealed class TimedCall
{
    internal Behaviour? Owner;
    internal string? Method;
    internal Action? Action;
    internal double Remaining;
    internal float Rate;
    internal long AddedFrame;

    // Made for a call by name that hands out no handle, so it can be used again once done.
    internal bool Recycled;

    public bool Cancelled { get; internal set; }

    public void Cancel() => Cancelled = true;
}

/// <summary>Delayed and repeating calls counted in scaled game time.</summary>
public sealed class TimerQueue
{
    private readonly List<TimedCall> _calls = [];
    private readonly Stack<TimedCall> _spare = new();
    private static readonly Predicate<TimedCall> IsDone = static c => c.Cancelled;
    private readonly EngineClock _clock;

    internal TimerQueue(EngineClock clock) => _clock = clock;

    public int Count => _calls.Count;

    public TimedCall Add(Behaviour? owner, string? method, Action? action, float delay, float rate) =>
        Add(owner, method, action, delay, rate, recycle: false);

    /// <summary>
    /// Makes records for calls by name ahead of time, up to <paramref name="count"/> spare ones, so a scene that
    /// schedules many at once (every AI pilot in range, every frame) makes none while it plays.
    /// </summary>
    public void Reserve(int count)
    {
        while (_spare.Count < count) _spare.Push(new TimedCall { Recycled = true, Cancelled = true });
    }

    /// <summary>A call by name whose handle nobody keeps: its record is reused, so scheduling makes nothing new once warm.</summary>
    internal void AddByName(Behaviour owner, string method, float delay, float rate) =>
        Add(owner, method, null, delay, rate, recycle: true);

    private TimedCall Add(Behaviour? owner, string? method, Action? action, float delay, float rate, bool recycle)
    {
        if (method is not null && owner is not null && NamedCalls.Find(owner.GetType(), method) is null)
        {
            Log.Error($"Timed call '{method}' has no method on {owner.GetType().Name}.");
        }
        var call = recycle && _spare.Count > 0 ? _spare.Pop() : new TimedCall();
        call.Owner = owner;
        call.Method = method;
        call.Action = action;
        call.Remaining = delay < 0f ? 0f : delay;
        call.Rate = rate;
        call.AddedFrame = _clock.SchedulingFrame;
        call.Cancelled = false;
        call.Recycled = recycle;
        _calls.Add(call);
        return call;
    }

    public void Cancel(Behaviour owner, string method)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && c.Method == method) c.Cancelled = true;
    }

    public void CancelAll(Behaviour owner)
    {
        foreach (var c in _calls)
            if (c.Owner == owner) c.Cancelled = true;
    }

    public bool IsPending(Behaviour owner, string method)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && c.Method == method) return true;
        return false;
    }

    internal void Advance(float scaledDelta)
    {
        int n = _calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _calls[i];
            if (c.Cancelled) continue;
            if (c.Owner is { IsDestroyed: true }) { c.Cancelled = true; continue; }
            // A call added during this frame starts counting with the next one.
            if (c.AddedFrame == _clock.FrameCount && c.Remaining > 0) continue;
            if (c.AddedFrame != _clock.FrameCount) c.Remaining -= scaledDelta;
            if (c.Remaining > 1e-6) continue;
            Fire(c);
            if (c.Rate > 0f && !c.Cancelled) c.Remaining += c.Rate;
            else c.Cancelled = true;
        }
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled && c.Recycled)
            {
                c.Owner = null;
                _spare.Push(c);
            }
        }
        _calls.RemoveAll(IsDone);
    }

    internal void Clear() => _calls.Clear();

    private static void Fire(TimedCall c)
    {
        try
        {
            if (c.Action is not null) c.Action();
            else if (c.Owner is not null && c.Method is not null)
                NamedCalls.Find(c.Owner.GetType(), c.Method)?.Invoke(c.Owner);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Exception(e.InnerException);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
