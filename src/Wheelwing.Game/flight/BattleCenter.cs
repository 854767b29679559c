using Wheelwing.Engine.Objects;

namespace KorvaneKit;

/// <summary>Marks the centre of the battle; with <see cref="FixedFloor"/> the pilots' aim points stay at or above its height.</summary>
public sealed class BattleCenter : Behaviour
{
    public bool FixedFloor = true;
}

/// <summary>Marks an AI aircraft.</summary>
public sealed class Plane_AI : Behaviour
{
}
