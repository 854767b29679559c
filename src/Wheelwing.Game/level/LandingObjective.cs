using Wheelwing.Engine.Objects;

namespace Wheelwing.Game.Level;

/// <summary>
/// Sits on a landing objective's finish point (the pad): while the level controller shows it, the flying bike's
/// <see cref="CollisionCheck"/> counts a touchdown on it; before and after, and anywhere else, touchdowns count nothing.
/// </summary>
public sealed class LandingObjective : Behaviour
{
    public CollisionCheck? Check;

    protected override void OnEnabled()
    {
        if (Check is null) return;
        Check.Enabled = true;
    }

    protected override void OnDisabled()
    {
        if (Check is not null) Check.Enabled = false;
    }
}
