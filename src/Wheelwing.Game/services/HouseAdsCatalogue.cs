using Wheelwing.Packages.Ads;

namespace Wheelwing.Game.Services;

/// <summary>What our house ads promote: the game's own bikes and levels.</summary>
public static class HouseAdsCatalogue
{
    // Each card names a bike of the garage or a level by its number and course name; a test holds them to the
    // bike and level files, so no card promises a bike or a level the game does not have.
    public static readonly HouseAdCreative[] Creatives =
    [
        new("Unlock the CONDOR", "Earn coins in any level and ride the fastest bike in the garage.", 176, 52, 38),
        new("Level 10: Grand Tour", "The last course: fly every checkpoint before the clock runs out.", 196, 120, 40),
        new("The HARRIER awaits", "Quicker off the line than the KESTREL. Find it in the bike selection.", 40, 96, 168),
        new("Level 4: Harbour Town", "Take off over the harbour and fly the rings before the clock runs out.", 32, 132, 120),
        new("Ride the PEREGRINE", "A sport bike that turns sharper than the HARRIER. Collect coins to buy it.", 84, 60, 150),
    ];

    public static void Apply() => HouseAds.SetCreatives(Creatives);
}
