using Wheelwing.Engine.Objects;
using Wheelwing.Packages.Weapons;

namespace KorvaneKit;

/// <summary>Receives "OnDead" from the aircraft's damage component; the derived handlers say what a death means.</summary>
public class FlightOnDead : Behaviour
{
    protected FlightSystem? flight;

    protected override void OnCreated() => flight = Get<FlightSystem>();

    public virtual void OnDead()
    {
    }
}

/// <summary>An enemy's death: a kill for the score keeper when the player made the last hit.</summary>
public sealed class EnemyDead : FlightOnDead
{
    public int ScoreAdd = 250;

    private bool _counted;

    public override void OnDead()
    {
        // A hit that leaves exactly 0 hit points still lets the next hit of the same frame through, and that
        // one dies again: the enemy counts once.
        if (_counted) return;
        _counted = true;
        if (flight?.LatestHit is { } hit && hit.Get<PlayerManager>() is not null)
            KorvaneGame.gameManager?.AddScore(ScoreAdd);
    }
}

/// <summary>The player's death: game over on the HUD, no crosshair, no cockpit indicator.</summary>
public sealed class PlayerDead : FlightOnDead
{
    public override void OnDead()
    {
        KorvaneGame.gameManager?.GameOver();
        if (Get<WeaponController>() is { } w) w.ShowCrosshair = false;
        if (Get<ModernIndicator>() is { } m) m.Enabled = false;
    }
}
