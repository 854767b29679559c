using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Game.Core;

/// <summary>Saves, loads and verifies the progress record in "SavedGame.json", guarded by a SHA-256 digest.</summary>
public static class VRN_SaveLoad
{
    public const string FileName = "SavedGame.json";

    /// <summary>What the screen says when progress could not be written (the log has the reason).</summary>
    public const string NotSaved = "Your progress could not be saved; the log says why.";

    // One writer and one set of settings for the file and for the digest input (generated at build time).
    private static readonly JsonTypeInfo<SaveData> Json = (JsonTypeInfo<SaveData>)new JsonSerializerOptions(SaveDataJson.Default.Options)
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = SaveDataJson.Default,
    }.GetTypeInfo(typeof(SaveData));

    // Set when an unreadable file could not be moved aside: it stays in place and nothing is saved over it.
    private static readonly PerRuntime<string?> s_heldPath = new(() => null);
    private static string? _heldPath { get => s_heldPath.Value; set => s_heldPath.Value = value; }

    // The save lies below the interface, so the interface's notice hands itself in when the game's scenes are registered.
    private static readonly PerRuntime<Action<string>?> s_tellPlayer = new(() => null);

    /// <summary>How a save that could not be written is told on screen; none: it is only logged.</summary>
    public static Action<string>? TellPlayer { get => s_tellPlayer.Value; set => s_tellPlayer.Value = value; }

    /// <summary>Stamps the live record with a fresh digest and writes the file whole.</summary>
    public static void SaveProgress() => Save(tellPlayer: true);

    /// <summary>
    /// Stamps and writes the live record; false when it could not be written (logged). With <paramref name="tellPlayer"/>
    /// the screen says so too; a caller that says it in its own words (the store) passes false.
    /// </summary>
    public static bool Save(bool tellPlayer)
    {
        using var write = Prepare();
        bool saved = write is not null && Commit(write);
        // The player is told too: a win that is not saved is gone at the next start.
        if (!saved && tellPlayer) TellPlayer?.Invoke(NotSaved);
        return saved;
    }

    /// <summary>
    /// Stamps the live record with a fresh digest and writes its file whole beside its place, to be put there with
    /// another file that must change with it (a purchase's item); null when it cannot be written (logged).
    /// </summary>
    public static AtomicFile.PreparedWrite? Prepare()
    {
        var data = SaveData.Instance;
        data.hashOfSaveData = HashGenerator(SaveObjectJSON());
        string path = GetSavePath();
        if (_heldPath == path)
        {
            Log.Error($"The save file {path} is left as it is this run (see above); progress is not saved over it.");
            return null;
        }
        try
        {
            return AtomicFile.Prepare(path, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(data, Json)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file {path} could not be written: {e.Message}");
            return null;
        }
    }

    /// <summary>Puts a save made ready by <see cref="Prepare"/> in place; false when it could not be (logged).</summary>
    public static bool Commit(AtomicFile.PreparedWrite write)
    {
        try
        {
            write.Commit();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file {write.Target} could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Reads the file into the live record and verifies it, or creates the file.</summary>
    public static void LoadProgress()
    {
        string path = GetSavePath();
        _heldPath = null; // each load decides afresh
        // A save killed before its rename leaves its temporary file; the real file is still the previous one.
        if (AtomicFile.CleanStale(path)) Log.Info("A save interrupted on an earlier run left a temporary file; it was removed.");
        string? kind = BoundedFile.KindOf(path);
        if (kind is null)
        {
            Log.Info("New Game Creation Successful --> " + path);
            SaveProgress();
            return;
        }
        if (kind != "a regular file")
        {
            // A folder, pipe or device is not the game's to move or replace: this run plays a new game beside it.
            _heldPath = path;
            SaveData.Instance = new SaveData();
            Log.Error($"The save file {path} is {kind}, not a regular file. It is left as it is; this run starts a new game and saves nothing over it.");
            return;
        }

        string? problem = null;
        string? text = BoundedFile.TryReadAllText(path, out string? readProblem);
        if (text is null) problem = LogText.Cut(readProblem) + ".";
        else
        {
            try
            {
                Populate(SaveData.Instance, text);
            }
            catch (JsonException e)
            {
                problem = "is not valid JSON: " + LogText.Cut(e.Message);
            }
            catch (InvalidDataException e)
            {
                problem = "is not a progress record: " + LogText.Cut(e.Message);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
            {
                // Text the parser accepts but cannot turn into strings (an unpaired surrogate escape, say).
                problem = "holds text that cannot be read: " + LogText.Cut(e.Message);
            }
        }

        if (problem is not null)
        {
            // An unreadable file is never thrown away: it is moved aside for a look later, or left where it is.
            SaveData.Instance = new SaveData();
            string? kept = KeptAside.Move(path, out string? moveProblem);
            if (kept is not null)
            {
                Log.Error($"The save file {path} {problem} It is kept as {kept}.");
                ResetProgress();
            }
            else
            {
                // Nothing was reset or loaded: the one line says what this run does instead.
                _heldPath = path;
                Log.Error($"The save file {path} {problem} It could not be moved aside ({LogText.Cut(moveProblem)}); it is left in place, this run starts a new game and nothing is saved over it.");
                return;
            }
        }
        else if (HashGenerator(SaveObjectJSON()) != SaveData.Instance.hashOfSaveData)
        {
            ResetProgress();
        }
        else
        {
            PadToDefaults(SaveData.Instance);
        }
        Log.Info("Game Load Successful --> " + path);
    }

    /// <summary>Deletes the file if it exists.</summary>
    public static void DeleteProgress()
    {
        string path = GetSavePath();
        if (_heldPath == path)
        {
            Log.Error($"The save file {path} is left as it is this run (see above); it is not deleted.");
            return;
        }
        try
        {
            // Through a link, the file it leads to goes and the link stays: the next save makes it again.
            AtomicFile.Delete(path, throughLinks: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file {path} could not be deleted: {e.Message}");
        }
    }

    /// <summary>The integrity copy of the live record: covered fields only.</summary>
    public static SaveData SaveObjectCreator()
    {
        var d = SaveData.Instance;
        return new SaveData(d.Level, d.Coins, d.bikes, d.Price, d.LevelReward, d.rewardLB, d.firstLB);
    }

    /// <summary>The pretty-printed JSON of the integrity copy.</summary>
    public static string SaveObjectJSON() => JsonSerializer.Serialize(SaveObjectCreator(), Json);

    /// <summary>SHA-256 of the text's UTF-8 bytes as 64 lower-case hexadecimal digits.</summary>
    public static string HashGenerator(string saveContent) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(saveContent)));

    private static string GetSavePath() => Path.Combine(App.DataFolder, FileName);

    private static void ResetProgress()
    {
        SaveData.Instance = new SaveData();
        DeleteProgress();
        SaveProgress();
        Log.Warning("Save file modification detected, Resetting your progress !");
    }

    // A verified file from an older or smaller record gets the default values for missing entries,
    // so no screen indexes past an array.
    private static void PadToDefaults(SaveData d)
    {
        d.firstLB = Pad(d.firstLB, SaveData.DefaultFirstLB());
        d.bikes = Pad(d.bikes, SaveData.DefaultBikes());
        d.Price = Pad(d.Price, SaveData.DefaultPrice());
        d.LevelReward = Pad(d.LevelReward, SaveData.DefaultLevelReward());
    }

    private static T[] Pad<T>(T[] values, T[] defaults)
    {
        if (values.Length >= defaults.Length) return values;
        var padded = (T[])defaults.Clone();
        Array.Copy(values, padded, values.Length);
        return padded;
    }

    // Every member present replaces the live value; missing members keep theirs; unknown ones are ignored.
    private static void Populate(SaveData d, string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the file does not hold a JSON object.");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "Level": d.Level = Int(p.Name, v); break;
                case "Coins": d.Coins = Int(p.Name, v); break;
                case "rewardLB": d.rewardLB = Int(p.Name, v); break;
                case "firstLB": d.firstLB = Bools(p.Name, v); break;
                case "musicon": d.musicon = Bool(p.Name, v); break;
                case "bikes": d.bikes = Bools(p.Name, v); break;
                case "Price": d.Price = Ints(p.Name, v); break;
                case "hashOfSaveData":
                    d.hashOfSaveData = v.ValueKind switch
                    {
                        JsonValueKind.String => v.GetString()!,
                        JsonValueKind.Null => "",
                        _ => throw Wrong(p.Name, "a text"),
                    };
                    break;
                case "LevelReward": d.LevelReward = Ints(p.Name, v); break;
            }
        }
    }

    private static int Int(string name, JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Wrong(name, "a 32-bit integer");

    private static bool Bool(string name, JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(name, "true or false"),
    };

    private static int[] Ints(string name, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Wrong(name, "an array of integers");
        var r = new int[v.GetArrayLength()];
        int i = 0;
        foreach (var e in v.EnumerateArray()) r[i++] = Int(name, e);
        return r;
    }

    private static bool[] Bools(string name, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Wrong(name, "an array of flags");
        var r = new bool[v.GetArrayLength()];
        int i = 0;
        foreach (var e in v.EnumerateArray()) r[i++] = Bool(name, e);
        return r;
    }

    private static InvalidDataException Wrong(string member, string expected) =>
        new($"member '{member}' is not {expected}.");
}

/// <summary>The save file's JSON layout, generated at build time.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, IndentSize = 2, NewLine = "\n", IncludeFields = true)]
[JsonSerializable(typeof(SaveData))]
internal sealed partial class SaveDataJson : JsonSerializerContext
{
}
