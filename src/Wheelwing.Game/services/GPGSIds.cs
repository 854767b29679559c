/*
 * Supplies the string keys that tie calls such as UnlockAchievement and AddScoreToLeaderBorad to
 * their entries in GamesServiceCatalogue, which pairs each key with a title; a constant added here
 * needs its own entry there to be listed with one.
 */
namespace Wheelwing.Game.Services;

/// <summary>The games service's identifiers of the game's achievements and of its one leaderboard.</summary>
public static class GPGSIds
{
    public const string achievement_welcome_reward = "WWACH0000000000001";
    public const string achievement_good_player = "WWACH0000000000002";
    public const string achievement_bronze_cup = "WWACH0000000000003";
    public const string achievement_silver_cup = "WWACH0000000000004";
    public const string achievement_gold_cup = "WWACH0000000000005";
    public const string achievement_best_challenger = "WWACH0000000000006";
    public const string achievement_intelligent_player = "WWACH0000000000007";
    public const string achievement_no1_player = "WWACH0000000000008";
    public const string leaderboard_best_player = "WWLBD0000000000001";
}
