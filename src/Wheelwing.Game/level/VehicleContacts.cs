using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;

namespace Wheelwing.Game.Level;

/// <summary>
/// Passes one vehicle's trigger and contact reports to the rig's single <see cref="SwitchPlayers"/>, so the riding
/// and the flying bike share one take-off and landing state.
/// </summary>
public sealed class VehicleContacts : Behaviour, ITriggerEntered, ITriggerExited, ICollisionBegan
{
    public SwitchPlayers? Switch;
    /// <summary>Pass on collisions too (the flying bike's touchdown); the riding bike's own ground contacts are no landing.</summary>
    public bool Landings;

    public void OnTriggerEntered(Collider other) => Switch?.OnTriggerEntered(other);

    public void OnTriggerExited(Collider other) => Switch?.OnTriggerExited(other);

    public void OnCollisionBegan(Contact contact)
    {
        if (Landings) Switch?.OnCollisionBegan(contact);
    }
}
