namespace Wheelwing.Packages.GamesService;

/// <summary>
/// The games service as the game reaches it: sign-in of the local player, score and achievement
/// reports, and the service's own leaderboard and achievements screens. Answers come back later
/// on the main thread.
/// </summary>
public interface IGamesService
{
    /// <summary>Signs the local player in; <paramref name="done"/> gets the success flag.</summary>
    void Authenticate(Action<bool> done);

    /// <summary>The local player is signed in now.</summary>
    bool IsAuthenticated { get; }

    void ReportScore(long score, string leaderboardId, Action<bool> done);

    /// <summary>Reports an achievement's progress in percent (100 unlocks it).</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> done);

    void ShowLeaderboardUI();

    void ShowAchievementsUI();
}
