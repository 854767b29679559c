using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;

namespace Wheelwing.Packages.Common;

/// <summary>
/// A scene object kept across scene loads that carries one stand-in's per-frame work (answers,
/// overlays). Made on first need in the running engine, and made again when a new engine runs.
/// </summary>
public sealed class ServiceObject<T> where T : Behaviour
{
    private readonly string _name;
    private readonly Func<T> _create;
    private Runtime? _runtime;
    private T? _component;

    public ServiceObject(string name, Func<T> create)
    {
        _name = name;
        _create = create;
    }

    /// <summary>The component in the running engine, or null when none was made there yet.</summary>
    public T? Existing =>
        _component is { IsDestroyed: false } c && Runtime.HasCurrent && _runtime == Runtime.Current ? c : null;

    /// <summary>The component in the running engine, made if needed.</summary>
    public T Get()
    {
        if (Existing is { } c) return c;
        var o = new SceneObject(_name);
        SceneObject.KeepAlive(o);
        _runtime = Runtime.Current;
        _component = o.Add(_create());
        return _component;
    }
}
