using System.Globalization;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Game.Core;

/// <summary>The most time a player had left when winning each timed level, kept in the preferences (shown on the level selection).</summary>
public static class BestTimes
{
    public const string Prefix = "records.bestTimeLeft.";

    /// <summary>Seconds left of the best win, or -1 when the level was never won against the clock.</summary>
    public static float Get(int level)
    {
        float v = App.Prefs.GetFloat(Key(level), -1f);
        return float.IsFinite(v) && v >= 0f ? v : -1f;
    }

    /// <summary>Keeps a win's time left when it beats the record.</summary>
    public static void Record(int level, float secondsLeft)
    {
        if (!float.IsFinite(secondsLeft) || secondsLeft < 0f || secondsLeft <= Get(level)) return;
        App.Prefs.SetFloat(Key(level), secondsLeft);
    }

    /// <summary>"1:05" for 65 seconds.</summary>
    public static string Format(float seconds)
    {
        int s = (int)seconds;
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    private static string Key(int level) => Prefix + level.ToString(CultureInfo.InvariantCulture);
}
