using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Game.Courses;

/// <summary>The designed levels, read from content/Levels/Levels.json; each names its course file beside it.</summary>
public sealed class LevelCatalogue
{
    public const string ResourcePath = "Levels/Levels";


    [JsonPropertyName("levels")]
    public List<LevelDesign> Levels { get; set; } = [];

    /// <summary>The longest clock a level has, in seconds (99:59).</summary>
    public const int MaxClockSeconds = 99 * 60 + 59;

    /// <summary>Reads the catalogue; a missing or broken file, or one without levels, is logged and gives one plain meadow level.</summary>
    public static LevelCatalogue Load() => AtLeastOneLevel(Read());

    // A level scene with no level at all could not start: the meadow's rings are flown instead, untimed and unpaid.
    private static LevelCatalogue AtLeastOneLevel(LevelCatalogue c)
    {
        if (c.Levels.Count > 0) return c;
        Log.Error($"The level catalogue content/{ResourcePath}.json holds no level; a plain meadow level is played.");
        c.Levels.Add(new LevelDesign { Number = 1, Objectives = CourseDesign.PlainObjectives() });
        return c;
    }

    private static LevelCatalogue Read()
    {
        string? text = App.Content.LoadText(ResourcePath, out string? unread);
        if (text is null)
        {
            Log.Error($"The level catalogue content/{ResourcePath}.json {unread ?? "is missing"}.");
            return new LevelCatalogue();
        }
        try
        {
            var c = JsonSerializer.Deserialize(text, LevelJson.Default.LevelCatalogue) ?? new LevelCatalogue();
            var unusable = new List<string>();
            if (DesignRepair.Repair(c, unusable) is { Count: > 0 } repaired)
                Log.Warning($"The level catalogue content/{ResourcePath}.json has no value for {string.Join(", ", repaired)}; defaults are used.");
            foreach (var n in unusable) Log.Error($"Level catalogue: the value {n} is out of range.");
            foreach (var l in c.Levels)
            {
                // The clock shows minutes in two figures and counts in whole seconds of a float: 99:59 is the longest.
                if (l.Minutes * 60L + l.Seconds > MaxClockSeconds)
                {
                    Log.Error($"Level catalogue: level {l.Number} has a clock of {l.Minutes}:{l.Seconds:00}; 99:59, the longest clock, is used.");
                    (l.Minutes, l.Seconds) = (MaxClockSeconds / 60, MaxClockSeconds % 60);
                }
                l.Layout = LoadCourse(l);
                if (l.Layout is not null && l.Objectives.Count == 0)
                {
                    Log.Error($"The course content/Levels/{l.Course}.json of level {l.Number} has no objectives; the plain meadow is played.");
                    l.Layout = null;
                }
                // A level whose course cannot be used still plays: the plain meadow's rings, and the first says why.
                if (l.Layout is null && !string.IsNullOrEmpty(l.Course) && l.Objectives.Count == 0) l.Objectives = CourseDesign.PlainObjectives();
            }
            foreach (var problem in c.Validate()) Log.Error("Level catalogue: " + problem);
            return c;
        }
        catch (JsonException e)
        {
            Log.Error($"The level catalogue cannot be read: {LogText.Cut(e.Message)}");
            return new LevelCatalogue();
        }
    }

    /// <summary>Reads the course a level names (null when it names none, or the file is missing or broken: logged).</summary>
    public static CourseDesign? LoadCourse(LevelDesign level)
    {
        if (string.IsNullOrEmpty(level.Course)) return null;
        if (level.Course.IndexOfAny(['/', '\\', '.']) >= 0)
        {
            Log.Error($"Level {level.Number} names the course \"{LogText.Cut(level.Course)}\", which is not a plain file name.");
            return null;
        }
        string path = "Levels/" + level.Course;
        string? text = App.Content.LoadText(path, out string? unread);
        if (text is null)
        {
            // Read like the save file: a pipe, a device or an endless source is refused with this one line.
            Log.Error($"The course content/{path}.json of level {level.Number} {unread ?? "is missing"}.");
            return null;
        }
        try
        {
            var course = JsonSerializer.Deserialize(text, LevelJson.Default.CourseDesign);
            if (course is null)
            {
                Log.Error($"The course content/{path}.json of level {level.Number} is empty.");
                return null;
            }
            var unusable = new List<string>();
            if (DesignRepair.Repair(course, unusable) is { Count: > 0 } repaired)
                Log.Warning($"The course content/{path}.json has no value for {string.Join(", ", repaired)}; defaults are used.");
            long pieces = 0;
            // Counts out of range are reported on their own above.
            foreach (var piece in course.Scenery) pieces += piece.Count is >= 0 and <= DesignRepair.MaxCount ? piece.Count : 0;
            if (pieces > DesignRepair.MaxPieces) unusable.Add("scenery of " + pieces.ToString(System.Globalization.CultureInfo.InvariantCulture) + " pieces in all");
            if (unusable.Count > 0)
            {
                // Such numbers stall or crash the terrain and scenery builders: the level is not built from them.
                Log.Error($"The course content/{path}.json cannot be used: {string.Join(", ", unusable)} out of range.");
                return null;
            }
            if (level.Objectives.Count == 0) level.Objectives = course.Objectives;
            return course;
        }
        catch (JsonException e)
        {
            Log.Error($"The course content/{path}.json cannot be read: {LogText.Cut(e.Message)}");
            return null;
        }
    }

    /// <summary>What a designer got wrong: numbering, times, tiers, objectives, and each course's layout.</summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        for (int i = 0; i < Levels.Count; i++)
        {
            var l = Levels[i];
            string at = $"level {i + 1}";
            if (l.Number != i + 1) problems.Add($"{at} is numbered {l.Number}.");
            if (l.Objectives.Count == 0) problems.Add($"{at} has no objectives.");
            if (l.Timed && l.Minutes * 60 + l.Seconds <= 0) problems.Add($"{at} is timed but has no time.");
            if (l.Minutes < 0 || l.Seconds < 0 || l.Seconds > 59) problems.Add($"{at} has a time of {l.Minutes}:{l.Seconds}.");
            if (l.Tiers.Count > 0 && l.Minutes * 60 + l.Seconds <= 0) problems.Add($"{at} has reward tiers but no time to share.");
            foreach (var t in l.Tiers)
                if (t.Min > t.Max || t.Min < 0 || t.Max > 100) problems.Add($"{at} has a reward tier {t.Min}-{t.Max}.");
            if (l.Tutorial && (l.Objectives.Count == 0 || l.Objectives[0].Checkpoint is not null))
                problems.Add($"{at} has a tutorial but no objective without a checkpoint first.");
            if (!string.IsNullOrEmpty(l.Course) && l.Layout is null) problems.Add($"{at} has no readable course \"{l.Course}\".");
            if (l.Layout is { } course) CourseChecks.Check(at, l, new CoursePlan(course, l.Objectives), problems);
            if (l.Medals is not null && l.MedalTimes() is null)
                problems.Add($"{at} has medal times that are not pilot <= gold <= silver <= bronze, each above 0 and under 100 minutes; it shows no medals.");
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

    /// <summary>The course file's name in content/Levels (without ".json").</summary>
    public string? Course { get; set; }

    [JsonIgnore]
    public CourseDesign? Layout { get; set; }

    public List<ObjectiveDesign> Objectives { get; set; } = [];
    public bool GiveReward { get; set; }
    public List<TierDesign> Tiers { get; set; } = [];

    /// <summary>The medal times in seconds; a level file without them has no medals.</summary>
    public MedalDesign? Medals { get; set; }

    /// <summary>The medal times in milliseconds, or null when the level has none that make sense.</summary>
    public MedalTimes? MedalTimes()
    {
        if (Medals is not { } m) return null;
        static int Ms(float s) => float.IsFinite(s) && s > 0f && s < 100 * 60f ? (int)MathF.Round(s * 1000f) : -1;
        int b = Ms(m.Bronze), s = Ms(m.Silver), g = Ms(m.Gold), p = Ms(m.Pilot);
        if (b < 0 || s < 0 || g < 0 || p < 0 || !(p <= g && g <= s && s <= b)) return null;
        return new MedalTimes(b, s, g, p);
    }
}

/// <summary>A level's medal times in seconds: bronze, silver, gold and the demo pilot's own ("pilot").</summary>
public sealed class MedalDesign
{
    public float Bronze { get; set; }
    public float Silver { get; set; }
    public float Gold { get; set; }
    public float Pilot { get; set; }
}

public sealed class ObjectiveDesign
{
    public string Instruction { get; set; } = "";
    /// <summary>A ring: x and z on the map, y the height above the ground under it.</summary>
    public Point? Checkpoint { get; set; }

    /// <summary>Completed by touching down on the course's landing pad.</summary>
    public bool Landing { get; set; }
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

/// <summary>The level catalogue and course files, read through generated code (nothing found by reflection at run time).</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, UseStringEnumConverter = true)]
[JsonSerializable(typeof(LevelCatalogue))]
[JsonSerializable(typeof(CourseDesign))]
internal sealed partial class LevelJson : JsonSerializerContext;
