using Wheelwing.Engine.Hosting;
namespace Wheelwing.Packages.Ads;

/// <summary>What one house ad promotes: a headline, a line under it and a colour for the card.</summary>
public sealed record HouseAdCreative(string Title, string Line, byte Red, byte Green, byte Blue);

/// <summary>The house ads on offer; the game fills the list with its own bikes and levels.</summary>
public static class HouseAds
{
    private static readonly List<HouseAdCreative> Fallback =
    [
        new("Wheelwing", "Ride, take off, fly, land.", 40, 90, 160),
    ];

    private static readonly PerRuntime<List<HouseAdCreative>> s_creatives = new(() => Fallback);
    private static List<HouseAdCreative> creatives { get => s_creatives.Value; set => s_creatives.Value = value; }

    public static IReadOnlyList<HouseAdCreative> Creatives => creatives;

    /// <summary>Replaces the list; an empty list keeps the plain fallback card.</summary>
    public static void SetCreatives(IEnumerable<HouseAdCreative> list)
    {
        var l = new List<HouseAdCreative>(list);
        creatives = l.Count > 0 ? l : Fallback;
    }

    /// <summary>The creative a sequence id selects (ids wrap around the list; negative ids too).</summary>
    public static HouseAdCreative ForSequence(int sequenceId)
    {
        var list = creatives;
        int i = (int)((uint)sequenceId % (uint)list.Count);
        return list[i];
    }
}
