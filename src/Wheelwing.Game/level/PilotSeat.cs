using Wheelwing.Engine.Objects;

namespace Wheelwing.Game.Level;

/// <summary>
/// Who flies a level played by itself (--autoplay): the demo pilot, or the newcomer at the keys with its seed. Kept
/// across scenes, so each level of a run finds it.
/// </summary>
public sealed class PilotSeat : Behaviour
{
    public bool Newcomer;
    public int Seed;

    /// <summary>Seats the newcomer pilot for the rest of the run.</summary>
    public static PilotSeat TakeNewcomer(int seed)
    {
        var o = new SceneObject("PilotSeat");
        SceneObject.KeepAlive(o);
        return o.Add(new PilotSeat { Newcomer = true, Seed = seed });
    }

    /// <summary>The newcomer's seed for this level, or null when the demo pilot flies.</summary>
    public static int? NewcomerSeed(int level) =>
        SceneObject.FindFirst<PilotSeat>() is { Newcomer: true } seat ? seat.Seed * 1009 + level : null;
}
