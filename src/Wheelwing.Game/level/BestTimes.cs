using System.Globalization;
using Wheelwing.Engine.Hosting;
using Wheelwing.Game.Level;
using Wheelwing.Packages.GamesService;
using Wheelwing.Game.Courses;

namespace Wheelwing.Game.Level;

/// <summary>
/// The best times of earlier versions: the most time a player had left when winning each timed level, kept in the
/// preferences. They are carried into the run records once, as the time taken (the level's clock less what was left),
/// and then dropped from the preferences; a level that already has a record keeps its own.
/// </summary>
public static class BestTimes
{
    public const string Prefix = "records.bestTimeLeft.";

    /// <summary>Seconds left of the best win, or -1 when the level was never won against the clock.</summary>
    public static float Get(int level)
    {
        float v = App.Prefs.GetFloat(Key(level), -1f);
        return float.IsFinite(v) && v >= 0f ? v : -1f;
    }

    /// <summary>"1:05" for 65 seconds.</summary>
    public static string Format(float seconds)
    {
        int s = (int)seconds;
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Carries the old best times of the catalogue's levels into the run records; returns how many were carried.</summary>
    public static int CarryOver(LevelCatalogue catalogue)
    {
        int carried = 0;
        var prefs = App.Prefs;
        foreach (var level in catalogue.Levels)
        {
            string key = Key(level.Number);
            if (!prefs.HasKey(key)) continue;
            float left = Get(level.Number);
            int clock = level.Minutes * 60 + level.Seconds;
            var records = GamesServices.Records;
            if (level.Timed && left >= 0f && left < clock && records.BestOf(level.Number) is null)
            {
                int ms = (int)Math.Round((clock - left) * 1000.0);
                // The store could not be written: the old time stays where it is for the next try.
                if (!records.Record(new RunRecord(level.Number, ms, RunRecord.BikeNotKnown, []))) continue;
                carried++;
            }
            prefs.DeleteKey(key);
        }
        return carried;
    }

    // Earlier versions had these levels, and kept no best time for any other.
    private const int EarlierLevels = 10;

    /// <summary>Drops every old best time (the reset of all progress).</summary>
    public static void Forget()
    {
        for (int n = 1; n <= EarlierLevels; n++) App.Prefs.DeleteKey(Key(n));
    }

    private static string Key(int level) => Prefix + level.ToString(CultureInfo.InvariantCulture);
}
