using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wheelwing.Engine.Platform;

/// <summary>Key-value preferences kept in a JSON file in the config folder, written whole on every change.</summary>
public sealed class Preferences
{
    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    private readonly string? _path;

    public Preferences(string? path)
    {
        _path = path;
        if (path is null || !File.Exists(path)) return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is JsonObject obj)
                foreach (var kv in obj) _values[kv.Key] = kv.Value?.DeepClone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file {path} could not be read ({e.Message}); starting with defaults.");
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<int>(out int i) ? i : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<float>(out float f) ? f : fallback;

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<string>(out var s) ? s : fallback;

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetFloat(string key, float value) => Set(key, JsonValue.Create(value));

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    private void Set(string key, JsonNode value)
    {
        _values[key] = value;
        Save();
    }

    public void Save()
    {
        if (_path is null) return;
        var obj = new JsonObject();
        foreach (var kv in _values) obj[kv.Key] = kv.Value?.DeepClone();
        try
        {
            AtomicFile.WriteAllText(_path, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved to {_path}: {e.Message}");
        }
    }
}
