using System.Globalization;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Game.Courses;

/// <summary>The medals a run wins by its time, from the slowest to the demo pilot's own.</summary>
public enum Medal
{
    None,
    Bronze,
    Silver,
    Gold,
    Pilot,
}

/// <summary>A level's medal times in milliseconds: a run at or under a time wins that medal. Pilot is the demo pilot's time.</summary>
public sealed record MedalTimes(int BronzeMs, int SilverMs, int GoldMs, int PilotMs)
{
    /// <summary>The best medal a run of <paramref name="ms"/> wins.</summary>
    public Medal For(int ms) =>
        ms <= 0 ? Medal.None
        : ms <= PilotMs ? Medal.Pilot
        : ms <= GoldMs ? Medal.Gold
        : ms <= SilverMs ? Medal.Silver
        : ms <= BronzeMs ? Medal.Bronze
        : Medal.None;

    public int TimeOf(Medal m) => m switch
    {
        Medal.Bronze => BronzeMs,
        Medal.Silver => SilverMs,
        Medal.Gold => GoldMs,
        Medal.Pilot => PilotMs,
        _ => 0,
    };

    public static string Name(Medal m) => m switch
    {
        Medal.Bronze => "BRONZE",
        Medal.Silver => "SILVER",
        Medal.Gold => "GOLD",
        Medal.Pilot => "PILOT",
        _ => "",
    };

    public static Color ColorOf(Medal m) => m switch
    {
        Medal.Bronze => Color.FromHex(0xCD7F32),
        Medal.Silver => Color.FromHex(0xC9D3DD),
        Medal.Gold => Color.FromHex(0xFFD34E),
        Medal.Pilot => Color.FromHex(0x5BC0EB),
        _ => Color.FromHex(0xA9B8CC),
    };

    /// <summary>"1:02.340" for 62,340 ms.</summary>
    public static string Clock(int ms)
    {
        if (ms < 0) ms = 0;
        int minutes = ms / 60000, seconds = ms / 1000 % 60, rest = ms % 1000;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture) + "." + rest.ToString("000", CultureInfo.InvariantCulture);
    }

    /// <summary>"+0.240" behind, "-1.020" ahead.</summary>
    public static string Gap(int ms)
    {
        int a = Math.Abs(ms);
        string sign = ms > 0 ? "+" : ms < 0 ? "-" : "±";
        string whole = a >= 60000 ? Clock(a) : (a / 1000).ToString(CultureInfo.InvariantCulture) + "." + (a % 1000).ToString("000", CultureInfo.InvariantCulture);
        return sign + whole;
    }
}
