/*
 * Holds settings as JSON elements in memory and mirrors them to one file. The constructor fills
 * the values through Load; after that the getters read only memory, while each setter replaces one
 * element and has Save write the whole set again. A file that Load rejects is set aside under
 * another name, or, when that fails, saving is switched off for this instance. Values stay
 * readable and changeable in memory whether or not they can be saved.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wheelwing.Engine.Platform;

/// <summary>Key-value preferences kept in a JSON file in the config folder, written whole on every change.</summary>
public sealed class Preferences
{
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Null keeps the preferences in memory only: nothing is loaded and Save does nothing.
    /// </summary>
    private readonly string? _path;

    // A broken file that could not be moved aside is not saved over.
    private readonly bool _held;

    public Preferences(string? path)
    {
        _path = path;
        if (path is null) return;
        AtomicFile.CleanStale(path);
        string? kind = BoundedFile.KindOf(path);
        if (kind is null) return;
        if (kind != "a regular file")
        {
            // A folder, pipe or device is not the game's to move or replace.
            _held = true;
            Log.Warning($"Preferences file {path} is {kind}, not a regular file; starting with defaults. It is left as it is and not saved over this run.");
            return;
        }
        string? problem = Load(path);
        if (problem is null) return;
        // Load stores settings as it goes, so a fault in the third one leaves two behind; they are
        // dropped to make the defaults complete.
        _values.Clear();
        // Once the broken file has moved, its path is free and later saves write there normally.
        if (KeptAside.Move(path, out string? moveProblem) is { } bad)
        {
            Log.Warning($"Preferences file {path} {problem}; starting with defaults. The file is kept as {bad}.");
        }
        else
        {
            _held = true;
            Log.Warning($"Preferences file {path} {problem}; starting with defaults. It could not be moved aside ({LogText.Cut(moveProblem)}), so it is left in place and not saved over this run.");
        }
    }

    /// <summary>
    /// True whatever kind of value is stored, so a getter of another type can still return its
    /// fallback for this key.
    /// </summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// The kind is checked first because TryGetInt32 throws on anything but a number. A number that
    /// is no int, such as 2.5 or 3000000000, gives the fallback.
    /// </summary>
    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : fallback;

    /// <summary>
    /// A number too large for a float, such as 1e39, can parse as infinity; the finite check turns
    /// it into the fallback.
    /// </summary>
    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) ? f : fallback;

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value, PreferencesJson.Default.Int32));

    /// <summary>
    /// JSON has no number for NaN or infinity: serializing one throws ArgumentException before the
    /// stored value changes.
    /// </summary>
    public void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value, PreferencesJson.Default.Single));

    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value, PreferencesJson.Default.String));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    private void Set(string key, JsonElement value)
    {
        // Memory changes before the save, so the new value holds for this run even if writing
        // fails.
        _values[key] = value;
        Save();
    }

    public void Save()
    {
        if (_path is null || _held) return;
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_values, PreferencesJson.Default.DictionaryStringJsonElement));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved to {_path}: {e.Message}");
        }
    }

    // Fills the values from the file; returns what is wrong with it (words after "Preferences file PATH"), or null.
    private string? Load(string path)
    {
        string? text = BoundedFile.TryReadAllText(path, out string? readProblem);
        if (text is null) return readProblem;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"holds {Kind(root.ValueKind)} instead of an object of settings";
            foreach (var p in root.EnumerateObject())
            {
                string key = p.Name;
                // Relies on the values being empty when loading starts: {"a":1,"a":2} is refused
                // at the second "a" rather than one silently winning.
                if (_values.ContainsKey(key)) return $"names the setting '{LogText.Cut(key)}' twice";
                var v = p.Value;
                switch (v.ValueKind)
                {
                    case JsonValueKind.String:
                        _ = v.GetString(); // reads every text once, so a broken one is found here and not at each use
                        break;
                    // Flags have no getter here, but they are kept and written back with the rest.
                    case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False:
                        break;
                    default:
                        return $"gives the setting '{LogText.Cut(key)}' {Kind(v.ValueKind)}, not a number or a text";
                }
                // The clone outlives the document, whose elements become unusable when it is
                // disposed on return.
                _values[key] = v.Clone();
            }
            return null;
        }
        catch (JsonException e)
        {
            return "is not valid JSON: " + LogText.Cut(e.Message);
        }
        catch (InvalidOperationException e)
        {
            // Escapes the parser accepts but that make no text (an unpaired surrogate, say).
            return "holds text that cannot be read: " + LogText.Cut(e.Message);
        }
    }

    private static string Kind(JsonValueKind k) => k switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a text",
        _ => "a flag",
    };
}

/// <summary>The preferences file's JSON, generated at build time.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(string))]
internal sealed partial class PreferencesJson : JsonSerializerContext
{
}
