using Wheelwing.Packages.Ads;

namespace Wheelwing.Game.Services;

/// <summary>What our house ads promote: the game's own bikes and levels.</summary>
public static class HouseAdsCatalogue
{
    public static readonly HouseAdCreative[] Creatives =
    [
        new("Unlock the CONDOR", "Earn coins in any level and ride the fastest bike in the garage.", 176, 52, 38),
        new("Level 3: Red Canyon", "Thread the checkpoints between the cliffs before the clock runs out.", 196, 120, 40),
        new("The PEREGRINE awaits", "More speed on the ramp, more grip in the turns. Find it in the bike selection.", 40, 96, 168),
        new("Level 4: Harbour Town", "Fly the rings over the harbour and land on the pad at the end of the runway.", 32, 132, 120),
        new("Ride the KESTREL", "A quick street bike for the first coins you earn.", 84, 60, 150),
    ];

    public static void Apply() => HouseAds.SetCreatives(Creatives);
}
