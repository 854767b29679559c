namespace Wheelwing.Engine.Rendering;

/// <summary>The kinds of surface detail a host paints in code for <see cref="Pattern"/>.</summary>
public enum PatternKind
{
    /// <summary>Open ground: grass detail in red, rock cracks and strata in green.</summary>
    Ground,

    /// <summary>A dirt track across u (0..1 edge to edge): two wheel ruts, loose gravel, worn edges.</summary>
    Track,

    /// <summary>Ripples for water, drifting by the material's scroll.</summary>
    Water,

    /// <summary>Walls: four columns by three rows of windows over 0..1, a door in the second column of the bottom row.</summary>
    Facade,

    /// <summary>Rock: strata and cracks.</summary>
    Rock,

    /// <summary>Leaves: clumps of light and shade.</summary>
    Foliage,

    /// <summary>Sky: cloud cover in red, its shading in green.</summary>
    Clouds,
}

/// <summary>
/// Detail that the host paints itself (no picture files), named by kind and seed so that materials asking for the
/// same pattern share one texture. A host may leave patterns out (at its lowest quality the surface keeps its colours).
/// </summary>
public sealed record Pattern(PatternKind Kind, int Seed = 0);
