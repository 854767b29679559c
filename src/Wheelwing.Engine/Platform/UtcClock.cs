namespace Wheelwing.Engine.Platform;

/// <summary>
/// The wall clock as a time that can be written down. A system clock set past the year 9999 gives times no date can
/// hold (writing one throws); such a clock is held at the last moment a date can show.
/// </summary>
public static class UtcClock
{
    public static DateTime Now(TimeProvider time)
    {
        long ticks;
        try
        {
            ticks = time.GetUtcNow().UtcTicks;
        }
        catch (ArgumentOutOfRangeException)
        {
            ticks = DateTime.MaxValue.Ticks;
        }
        return At(ticks);
    }

    /// <summary>A time from its ticks, held within the dates that can be written.</summary>
    public static DateTime At(long utcTicks) => new(System.Math.Clamp(utcTicks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
}
