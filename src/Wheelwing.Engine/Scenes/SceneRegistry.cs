namespace Wheelwing.Engine.Scenes;

/// <summary>Scenes by name; a builder creates a scene's objects in code.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Action build) => _builders[name] = build;

    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>Forgets a scene, as a build without it would have none.</summary>
    public bool Unregister(string name) => _builders.Remove(name);

    public IEnumerable<string> Names => _builders.Keys;

    internal Action? Get(string name) => _builders.GetValueOrDefault(name);
}
