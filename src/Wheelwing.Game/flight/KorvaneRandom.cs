using Wheelwing.Engine.Hosting;
namespace KorvaneKit;

/// <summary>
/// The random draws of the combat kit from one seeded source, so a fight replays the same for the same
/// inputs; tests put in a source of their own.
/// </summary>
public static class KorvaneRandom
{
    public const int DefaultSeed = 1224;

    private static readonly PerRuntime<Random> s_Source = new(() => new Random(DefaultSeed));
    public static Random Source { get => s_Source.Value; set => s_Source.Value = value; }

    /// <summary>A whole number from <paramref name="min"/> up to, not including, <paramref name="max"/> (min when the range is empty).</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Range(float min, float max) =>
        max <= min ? min : MathF.Min(max, min + (max - min) * (float)Source.NextDouble());

    /// <summary>Starts the sequence again (each combat scene does, so its fight is the same every time).</summary>
    public static void Reseed(int seed = DefaultSeed) => Source = new Random(seed);
}
