using Wheelwing.Packages.GamesService;

namespace Wheelwing.Game.Services;

/// <summary>The game's achievements and leaderboard as the games service lists them.</summary>
public static class GamesServiceCatalogue
{
    /// <summary>What the list says of an achievement the service holds but no part of the game awards.</summary>
    public const string NotAwarded = "Not awarded in this version.";

    // Each description names what pays it: the levels of the achievement steps, so a player knows where to go.
    public static readonly GamesCatalogue Catalogue = new(
    [
        new(GPGSIds.achievement_welcome_reward, "Welcome Reward", NotAwarded),
        new(GPGSIds.achievement_good_player, "Good Player", "Complete level 2."),
        new(GPGSIds.achievement_bronze_cup, "Bronze Cup", "Complete level 4."),
        new(GPGSIds.achievement_silver_cup, "Silver Cup", "Complete level 5."),
        new(GPGSIds.achievement_gold_cup, "Gold Cup", "Complete level 6."),
        new(GPGSIds.achievement_best_challenger, "Best Challenger", NotAwarded),
        new(GPGSIds.achievement_intelligent_player, "Intelligent Player", NotAwarded),
        new(GPGSIds.achievement_no1_player, "No. 1 Player", "Complete level 8."),
    ],
    [
        new(GPGSIds.leaderboard_best_player, "Best Player"),
    ]);
}
