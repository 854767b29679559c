using System.Globalization;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Level;
using Wheelwing.Packages.GamesService;
using Wheelwing.Game.Courses;

namespace Wheelwing.Game.Level;

/// <summary>What the screens show of the run records: each level's best, the medals won in all, and the reset.</summary>
public static class RunRecords
{
    /// <summary>The best run of levels 1 to <paramref name="levels"/>, null for a level never won.</summary>
    public static List<RunRecord?> BestOfEach(int levels)
    {
        var list = new List<RunRecord?>(levels);
        for (int n = 1; n <= levels; n++) list.Add(GamesServices.Records.BestOf(n));
        return list;
    }

    /// <summary>How many of each medal the player's best runs hold.</summary>
    public static int[] MedalCounts(LevelCatalogue catalogue)
    {
        var counts = new int[(int)Medal.Pilot + 1];
        foreach (var l in catalogue.Levels)
        {
            if (l.MedalTimes() is not { } m || GamesServices.Records.BestOf(l.Number) is not { } best) continue;
            counts[(int)m.For(best.TimeMs)]++;
        }
        return counts;
    }

    /// <summary>"MEDALS  PILOT 1   GOLD 2   SILVER 0   BRONZE 3   (6 OF 40)" for the main menu.</summary>
    public static string MedalLine(LevelCatalogue catalogue)
    {
        var c = MedalCounts(catalogue);
        int levels = 0;
        foreach (var l in catalogue.Levels)
            if (l.MedalTimes() is not null) levels++;
        int won = c[1] + c[2] + c[3] + c[4];
        string Count(Medal m) => MedalTimes.Name(m) + " " + c[(int)m].ToString(CultureInfo.InvariantCulture);
        return "MEDALS   " + Count(Medal.Pilot) + "   " + Count(Medal.Gold) + "   " + Count(Medal.Silver) + "   " + Count(Medal.Bronze)
            + "   (" + won.ToString(CultureInfo.InvariantCulture) + " OF " + levels.ToString(CultureInfo.InvariantCulture) + " LEVELS)";
    }

    /// <summary>Forgets every record and every replay (the reset of all progress).</summary>
    public static void Clear()
    {
        GamesServices.Records.Clear();
        ReplayStore.Clear();
        BestTimes.Forget();
    }
}
