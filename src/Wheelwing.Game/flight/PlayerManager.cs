using Wheelwing.Engine.Objects;

namespace KorvaneKit;

/// <summary>Marks the player's aircraft: the chase camera follows it, and its cockpit cameras join the views.</summary>
public sealed class PlayerManager : Behaviour
{
    /// <summary>The player's flight input on the same object.</summary>
    public PlayerController? PlayerControl;

    /// <summary>The target indicator on the same object.</summary>
    public Indicator? Indicate;

    protected override void OnCreated()
    {
        PlayerControl = Get<PlayerController>();
        Indicate = Get<Indicator>();
    }

    protected override void OnFirstFrame()
    {
        // By now the indicator has filled its cockpit-camera list (at its own creation).
        if (Indicate is null || SceneObject.FindFirst<FlightView>() is not { } view) return;
        foreach (var cam in Indicate.CockpitCamera)
            if (cam is { IsDestroyed: false }) view.AddCamera(cam.Owner);
    }
}
