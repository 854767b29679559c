using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Courses;

/// <summary>One course as a designer writes it (content/Levels/CourseNN.json): ground, track, ramps, rings, scenery, look.</summary>
public sealed class CourseDesign
{
    public string Name { get; set; } = "";
    public CourseLook Look { get; set; } = new();
    public TerrainDesign Terrain { get; set; } = new();
    public TrackDesign Track { get; set; } = new();
    public List<RampDesign> Ramps { get; set; } = [];
    public List<CanyonDesign> Canyons { get; set; } = [];
    public List<LakeDesign> Lakes { get; set; } = [];
    public List<PieceDesign> Scenery { get; set; } = [];
    public AirportDesign? Airport { get; set; }

    /// <summary>In flying order; a ring's y is its height above the ground under it; "landing" ends on the pad.</summary>
    public List<ObjectiveDesign> Objectives { get; set; } = [];

    /// <summary>Three rings beyond the plain meadow's ramp, for a level whose own course cannot be read.</summary>
    public static List<ObjectiveDesign> PlainObjectives() =>
    [
        new() { Instruction = "This course could not be read: fly the meadow's checkpoint 1.", Checkpoint = new Point { Y = 30f, Z = 150f } },
        new() { Instruction = "Fly through checkpoint 2.", Checkpoint = new Point { Y = 40f, Z = 320f } },
        new() { Instruction = "Fly through checkpoint 3.", Checkpoint = new Point { X = 40f, Y = 40f, Z = 480f } },
    ];

    /// <summary>A plain meadow with a short track and one ramp, for levels that name no course file.</summary>
    public static CourseDesign Plain(List<ObjectiveDesign> objectives) => new()
    {
        Name = "Meadow",
        Terrain = new TerrainDesign { Hills = 2f, CenterZ = 300f },
        Track = new TrackDesign { Points = [new Point2 { Z = -160f }, new Point2 { Z = -80f }, new Point2 { Z = 0f }] },
        Ramps = [new RampDesign { Distance = 140f }],
        Lakes = [new LakeDesign { X = 260f, Z = 200f, RadiusX = 60f, RadiusZ = 80f, Level = -3f }],
        Objectives = objectives,
    };
}

/// <summary>Time of day, fog and palette (colours as "RRGGBB").</summary>
public sealed class CourseLook
{
    public string SkyTop { get; set; } = "2E7FD0";
    public string SkyHorizon { get; set; } = "BFE3F7";
    public string? SkyGround { get; set; }
    public string Ambient { get; set; } = "6B7585";
    public float FogStart { get; set; } = 250f;
    public float FogEnd { get; set; } = 1400f;
    public float SunPitch { get; set; } = 50f;
    public float SunYaw { get; set; } = 30f;
    public string Sun { get; set; } = "FFF4E0";
    public float SunIntensity { get; set; } = 1.1f;
    public string Low { get; set; } = "4E8F32";
    public string High { get; set; } = "8DBF55";
    public string Steep { get; set; } = "9C7B4F";
    public string Peak { get; set; } = "E8E8E8";
    public float PeakHeight { get; set; } = 9999f;
    public string Track { get; set; } = "A98656";
    public string Water { get; set; } = "2F6FA8";
    public string Rock { get; set; } = "8D8D8D";
    public string Leaves { get; set; } = "2F7D32";
    public string Wall { get; set; } = "D9CBB0";
    public string Roof { get; set; } = "A0403A";
    public string Accent { get; set; } = "E4572E";

    /// <summary>Windows and lamps glow (night courses).</summary>
    public bool Lit { get; set; }

    /// <summary>A colour written "RRGGBB" (magenta when it is not one: the course checks name it).</summary>
    public static Color Hex(string text) => IsHex(text) ? Color.FromHex(uint.Parse(text.TrimStart('#'), NumberStyles.HexNumber, CultureInfo.InvariantCulture)) : Color.FromHex(0xFF00FF);

    public static bool IsHex(string? text) =>
        text is not null && text.TrimStart('#').Length == 6 && uint.TryParse(text.TrimStart('#'), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _);

    /// <summary>The palette's entries by name, for the checks.</summary>
    public IEnumerable<(string Name, string? Value)> Colours()
    {
        yield return (nameof(SkyTop), SkyTop);
        yield return (nameof(SkyHorizon), SkyHorizon);
        if (SkyGround is not null) yield return (nameof(SkyGround), SkyGround);
        yield return (nameof(Ambient), Ambient);
        yield return (nameof(Sun), Sun);
        yield return (nameof(Low), Low);
        yield return (nameof(High), High);
        yield return (nameof(Steep), Steep);
        yield return (nameof(Peak), Peak);
        yield return (nameof(Track), Track);
        yield return (nameof(Water), Water);
        yield return (nameof(Rock), Rock);
        yield return (nameof(Leaves), Leaves);
        yield return (nameof(Wall), Wall);
        yield return (nameof(Roof), Roof);
        yield return (nameof(Accent), Accent);
    }
}

/// <summary>The rolling ground and the mountains that close the horizon.</summary>
public sealed class TerrainDesign
{
    public int Seed { get; set; } = 1;
    public float Hills { get; set; } = 4f;
    public float Wave { get; set; } = 0.02f;
    public float Mountains { get; set; } = 160f;
    public float MountainStart { get; set; } = 900f;
    public float CenterX { get; set; }
    public float CenterZ { get; set; } = 400f;
}

public sealed class TrackDesign
{
    public float Width { get; set; } = 12f;
    public List<Point2> Points { get; set; } = [];
}

/// <summary>A take-off ramp placed <see cref="Distance"/> metres along the track, facing along it.</summary>
public sealed class RampDesign
{
    public float Distance { get; set; }
    public float Length { get; set; } = 16f;
    public float Height { get; set; } = 4f;
    public float Width { get; set; } = 10f;
}

/// <summary>A channel carved along a line, with a "Ground" zone over its floor.</summary>
public sealed class CanyonDesign
{
    public List<Point2> Points { get; set; } = [];
    public float Width { get; set; } = 60f;
    public float Depth { get; set; } = 40f;
    public float Wall { get; set; } = 20f;
}

/// <summary>Water in an ellipse: the ground is sunk below <see cref="Level"/>; the water is a "Ground" zone.</summary>
public sealed class LakeDesign
{
    public float X { get; set; }
    public float Z { get; set; }
    public float RadiusX { get; set; } = 100f;
    public float RadiusZ { get; set; } = 100f;
    public float Level { get; set; }
    public float Depth { get; set; } = 6f;
}

/// <summary>
/// A piece of scenery: tower, lighthouse, arch, bridge, town, pillars (rock needles), mesa, rocks, forest.
/// Clusters (town, pillars, rocks, forest) spread <see cref="Count"/> items over <see cref="Radius"/>.
/// </summary>
public sealed class PieceDesign
{
    public string Kind { get; set; } = "";
    public float X { get; set; }
    public float Z { get; set; }
    public float Heading { get; set; }
    public float Width { get; set; } = 10f;
    public float Height { get; set; } = 40f;
    public float Length { get; set; } = 60f;
    public float Radius { get; set; } = 100f;
    public int Count { get; set; } = 10;
}

/// <summary>A runway (tagged "Airport") with the landing pad at its far end.</summary>
public sealed class AirportDesign
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Heading { get; set; }
    public float Length { get; set; } = 220f;
    public float Width { get; set; } = 26f;
}

public sealed class Point2
{
    public float X { get; set; }
    public float Z { get; set; }

    [JsonIgnore]
    public Vector2 V => new(X, Z);
}
