using Wheelwing.Packages.Ads;

namespace Wheelwing.Game.Services;

/// <summary>What our house ads promote: the game's own bikes and levels.</summary>
public static class HouseAdsCatalogue
{
    public static readonly HouseAdCreative[] Creatives =
    [
        new("Unlock the Thunderhawk", "Earn coins in any level and ride the fastest bike in the garage.", 176, 52, 38),
        new("Level 10: Canyon Run", "Thread the checkpoints between the cliffs before the clock runs out.", 196, 120, 40),
        new("The Stormrider awaits", "More grip on the ramp, more lift in the air. Find it in the bike selection.", 40, 96, 168),
        new("Level 15: Harbour Lights", "Take off from the pier and land on the far quay.", 32, 132, 120),
        new("Fly the Night Owl", "A light frame for long flights. Collect coins to buy it.", 84, 60, 150),
    ];

    public static void Apply() => HouseAds.SetCreatives(Creatives);
}
