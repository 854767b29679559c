using Wheelwing.Packages.GamesService;

namespace Wheelwing.Game.Services;

/// <summary>The game's achievements and leaderboard as the games service lists them.</summary>
public static class GamesServiceCatalogue
{
    public static readonly GamesCatalogue Catalogue = new(
    [
        new(GPGSIds.achievement_welcome_reward, "Welcome Reward", "Start the game for the first time."),
        new(GPGSIds.achievement_good_player, "Good Player", "Complete the first achievement level."),
        new(GPGSIds.achievement_bronze_cup, "Bronze Cup", "Complete the bronze achievement level."),
        new(GPGSIds.achievement_silver_cup, "Silver Cup", "Complete the silver achievement level."),
        new(GPGSIds.achievement_gold_cup, "Gold Cup", "Complete the gold achievement level."),
        new(GPGSIds.achievement_best_challenger, "Best Challenger", "Beat every countdown."),
        new(GPGSIds.achievement_intelligent_player, "Intelligent Player", "Finish a level without touching the ground."),
        new(GPGSIds.achievement_no1_player, "No. 1 Player", "Complete the last achievement level."),
    ],
    [
        new(GPGSIds.leaderboard_best_player, "Best Player"),
    ]);
}
