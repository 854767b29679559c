/*
 * Loads the designed levels from a JSON text and checks them for design mistakes. Load fetches the
 * text, deserializes it into the plain data classes below, then runs Validate and logs each
 * problem it returns. Problems are only reported: the catalogue is handed back with the faulty
 * levels still in it. Missing text or malformed JSON gives an empty catalogue instead, so callers
 * get an object but must allow for zero levels.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Game.Level;

/// <summary>The designed levels, read from content/Levels/Levels.json.</summary>
public sealed class LevelCatalogue
{
    public const string ResourcePath = "Levels/Levels";

    /// <summary>
    /// Enum values such as a reward's type may be written by name, and comments in the JSON are
    /// skipped rather than rejected.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter() },
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    [JsonPropertyName("levels")]
    public List<LevelDesign> Levels { get; set; } = [];

    /// <summary>Reads the catalogue; a missing or broken file is logged and gives no levels.</summary>
    public static LevelCatalogue Load()
    {
        string? text = App.Content.LoadText(ResourcePath);
        if (text is null)
        {
            Log.Error($"The level catalogue content/{ResourcePath}.json is missing.");
            return new LevelCatalogue();
        }
        try
        {
            // A text holding only the JSON literal null deserializes to null, so an empty
            // catalogue takes its place.
            var c = JsonSerializer.Deserialize<LevelCatalogue>(text, Json) ?? new LevelCatalogue();
            foreach (var problem in c.Validate()) Log.Error("Level catalogue: " + problem);
            return c;
        }
        catch (JsonException e)
        {
            Log.Error($"The level catalogue cannot be read: {e.Message}");
            return new LevelCatalogue();
        }
    }

    /// <summary>What a designer got wrong: numbering, times, tiers, objectives.</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        for (int i = 0; i < Levels.Count; i++)
        {
            var l = Levels[i];
            string at = $"level {i + 1}";
            // Numbers count from 1 in list order: the third entry must be 3, and an omitted number
            // stays 0 and is reported.
            if (l.Number != i + 1) problems.Add($"{at} is numbered {l.Number}.");
            if (l.Objectives.Count == 0) problems.Add($"{at} has no objectives.");
            if (l.Timed && l.Minutes * 60 + l.Seconds <= 0) problems.Add($"{at} is timed but has no time.");
            // Seconds must stay within 0 to 59, so 135 seconds is written 2:15; 1:75 is reported.
            if (l.Minutes < 0 || l.Seconds < 0 || l.Seconds > 59) problems.Add($"{at} has a time of {l.Minutes}:{l.Seconds}.");
            if (l.Tiers.Count > 0 && l.Minutes * 60 + l.Seconds <= 0) problems.Add($"{at} has reward tiers but no time to share.");
            // Both ends lie within 0 to 100 and may be equal: 40-40 passes, 60-40 is reported.
            foreach (var t in l.Tiers)
                if (t.Min > t.Max || t.Min < 0 || t.Max > 100) problems.Add($"{at} has a reward tier {t.Min}-{t.Max}.");
            // The count is tested first so that an empty list is never indexed; such a tutorial
            // level gets two problems.
            if (l.Tutorial && (l.Objectives.Count == 0 || l.Objectives[0].Checkpoint is not null))
                problems.Add($"{at} has a tutorial but no objective without a checkpoint first.");
        }
        return problems;
    }
}

public sealed class LevelDesign
{
    public int Number { get; set; }
    public bool Timed { get; set; }
    public int Minutes { get; set; }
    public int Seconds { get; set; }
    public bool Tutorial { get; set; }
    public Point Start { get; set; } = new();
    public List<ObjectiveDesign> Objectives { get; set; } = [];
    public bool GiveReward { get; set; }
    public List<TierDesign> Tiers { get; set; } = [];
}

public sealed class ObjectiveDesign
{
    public string Instruction { get; set; } = "";
    /// <summary>
    /// Stays null when the JSON leaves it out, which Validate requires of a tutorial level's first
    /// objective.
    /// </summary>
    public Point? Checkpoint { get; set; }
}

public sealed class TierDesign
{
    public int Min { get; set; }
    public int Max { get; set; }
    public List<RewardDesign> Rewards { get; set; } = [];
}

public sealed class RewardDesign
{
    public RewardTypes Type { get; set; }
    public int Amount { get; set; }
}

public sealed class Point
{
    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }

    public Vector3 ToVector() => new(X, Y, Z);
}
