namespace Wheelwing.Packages.GamesService;

/// <summary>One achievement as the games service knows it.</summary>
public sealed record AchievementInfo(string Id, string Title, string Description);

/// <summary>One leaderboard as the games service knows it.</summary>
public sealed record LeaderboardInfo(string Id, string Title);

/// <summary>The achievements and leaderboards the service holds for the game (its console set-up).</summary>
public sealed class GamesCatalogue
{
    public GamesCatalogue(IReadOnlyList<AchievementInfo> achievements, IReadOnlyList<LeaderboardInfo> leaderboards)
    {
        Achievements = achievements;
        Leaderboards = leaderboards;
    }

    public static GamesCatalogue Empty { get; } = new([], []);

    public IReadOnlyList<AchievementInfo> Achievements { get; }

    public IReadOnlyList<LeaderboardInfo> Leaderboards { get; }

    public AchievementInfo? Achievement(string id)
    {
        foreach (var a in Achievements)
            if (a.Id == id) return a;
        return null;
    }

    public LeaderboardInfo? Leaderboard(string id)
    {
        foreach (var l in Leaderboards)
            if (l.Id == id) return l;
        return null;
    }
}
