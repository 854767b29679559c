using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Game.Core;

/// <summary>One riding bike: its name, price, riding values and look.</summary>
public sealed class BikeDesign
{
    public string Name { get; set; } = "";
    public int Price { get; set; }
    /// <summary>Top speed on the flat, m/s.</summary>
    public float TopSpeed { get; set; }
    /// <summary>Acceleration from standstill, m/s².</summary>
    public float Acceleration { get; set; }
    /// <summary>Steering rate at low speed, degrees per second.</summary>
    public float Handling { get; set; }
    /// <summary>Body paint as RRGGBB.</summary>
    public string Paint { get; set; } = "FFFFFF";
    /// <summary>Which body shape the model builder uses.</summary>
    public string Style { get; set; } = "Street";

    public Color PaintColor =>
        uint.TryParse(Paint, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v) ? Color.FromHex(v) : Color.White;
}

/// <summary>The five riding bikes, read from content/Bikes/Bikes.json; read by the riding bikes and the bike selection.</summary>
public sealed class BikeCatalogue
{
    public const string ResourcePath = "Bikes/Bikes";

    // Bar ranges: the values the slowest and fastest bike could have; a bar is 0..100 across them.
    public const float MinTopSpeed = 20f, MaxTopSpeed = 42f;
    public const float MinAcceleration = 5f, MaxAcceleration = 12.5f;
    public const float MinHandling = 80f, MaxHandling = 125f;


    private static readonly PerRuntime<BikeCatalogue?> s_cached = new(() => null);
    private static BikeCatalogue? _cached { get => s_cached.Value; set => s_cached.Value = value; }

    [JsonPropertyName("bikes")]
    public List<BikeDesign> Bikes { get; set; } = [];

    /// <summary>The catalogue, read once per process; a missing or broken file is logged and gives the built-in bikes.</summary>
    public static BikeCatalogue Current => _cached ??= Load();

    public static BikeCatalogue Load()
    {
        string? text = App.Content.LoadText(ResourcePath, out string? unread);
        if (text is null)
        {
            Log.Error($"The bike catalogue content/{ResourcePath}.json {unread ?? "is missing"}.");
            return Fallback();
        }
        try
        {
            var c = JsonSerializer.Deserialize(text, BikeJson.Default.BikeCatalogue);
            var problems = c?.Validate();
            if (c is null || problems!.Count > 0)
            {
                Log.Error("Bike catalogue: " + (c is null ? "empty file" : string.Join(" ", problems!)));
                return Fallback();
            }
            return c;
        }
        catch (JsonException e)
        {
            Log.Error($"The bike catalogue cannot be read: {LogText.Cut(e.Message)}");
            return Fallback();
        }
    }

    public List<string> Validate()
    {
        var problems = new List<string>();
        if (Bikes.Count != 5) problems.Add($"there are {Bikes.Count} bikes, not 5.");
        for (int i = 0; i < Bikes.Count; i++)
        {
            var b = Bikes[i];
            if (string.IsNullOrWhiteSpace(b.Name)) problems.Add($"bike {i} has no name.");
            if (b.Price < 0) problems.Add($"bike {i} has a negative price.");
            if (b.TopSpeed < MinTopSpeed || b.TopSpeed > MaxTopSpeed) problems.Add($"bike {i} has a top speed of {b.TopSpeed}.");
            if (b.Acceleration < MinAcceleration || b.Acceleration > MaxAcceleration) problems.Add($"bike {i} has an acceleration of {b.Acceleration}.");
            if (b.Handling < MinHandling || b.Handling > MaxHandling) problems.Add($"bike {i} has a handling of {b.Handling}.");
        }
        if (Bikes.Count > 0 && Bikes[0].Price != 0) problems.Add("bike 0 is owned from the start and must be free.");
        return problems;
    }

    /// <summary>0..100 bar lengths for the bike selection.</summary>
    public static int SpeedBar(BikeDesign b) => Bar(b.TopSpeed, MinTopSpeed, MaxTopSpeed);
    public static int AccelerationBar(BikeDesign b) => Bar(b.Acceleration, MinAcceleration, MaxAcceleration);
    public static int HandlingBar(BikeDesign b) => Bar(b.Handling, MinHandling, MaxHandling);

    private static int Bar(float v, float lo, float hi) => (int)MathF.Round(Math.Clamp((v - lo) / (hi - lo), 0f, 1f) * 100f);

    /// <summary>The bikes as shipped, for a missing or broken file (a test keeps it equal to the file).</summary>
    internal static BikeCatalogue Fallback() => new()
    {
        Bikes =
        [
            new() { Name = "SPARROW", Price = 0, TopSpeed = 26, Acceleration = 7, Handling = 95, Paint = "E4572E", Style = "Scooter" },
            new() { Name = "KESTREL", Price = 3000, TopSpeed = 30, Acceleration = 8, Handling = 105, Paint = "2E86DE", Style = "Street" },
            new() { Name = "HARRIER", Price = 5000, TopSpeed = 33, Acceleration = 9.5f, Handling = 100, Paint = "76B041", Style = "Enduro" },
            new() { Name = "PEREGRINE", Price = 6000, TopSpeed = 37, Acceleration = 10.5f, Handling = 110, Paint = "FFB627", Style = "Sport" },
            new() { Name = "CONDOR", Price = 8000, TopSpeed = 40, Acceleration = 12, Handling = 120, Paint = "9B5DE5", Style = "Racer" },
        ],
    };
}

/// <summary>The bike file, read through generated code.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(BikeCatalogue))]
internal sealed partial class BikeJson : JsonSerializerContext;
