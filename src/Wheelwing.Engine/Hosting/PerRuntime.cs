using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Wheelwing.Engine.Hosting;

/// <summary>
/// A value each runtime keeps its own of: state a part of the game holds for the whole run (its settings, the one
/// instance of a service), reached through the runtime running on this thread. A new runtime starts from the
/// initial value, so nothing carries over from one to the next, and runtimes side by side keep apart.
/// </summary>
public sealed class PerRuntime<T>
{
    private readonly Func<T> _initial;

    public PerRuntime(Func<T> initial) => _initial = initial;

    public PerRuntime(T initial) => _initial = () => initial;

    /// <summary>The value in the runtime running on this thread.</summary>
    public T Value
    {
        get => Box(Runtime.Current).Value!;
        set => Box(Runtime.Current).Value = value;
    }

    /// <summary>The value in a given runtime.</summary>
    public T In(Runtime runtime) => Box(runtime).Value!;

    public void Set(Runtime runtime, T value) => Box(runtime).Value = value;

    // Each runtime holds one box per value, made once: reading and setting it later allocates nothing.
    private StrongBox<T> Box(Runtime runtime) =>
        (StrongBox<T>)runtime.Locals.GetOrAdd(this, static (_, self) => new StrongBox<T>(self._initial()), this);
}

public sealed partial class Runtime
{
    // Service threads (the analytics writer) may read a value while the game thread sets another. Room for every
    // value from the start: a value first used mid-level grows no table in a frame.
    internal ConcurrentDictionary<object, object> Locals { get; } = new(Environment.ProcessorCount, 512);
}
