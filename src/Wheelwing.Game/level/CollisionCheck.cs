using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Level;

/// <summary>Counts a new contact with the ground as a completed objective (a landing objective).</summary>
public sealed class CollisionCheck : Behaviour, ICollisionBegan
{
    /// <summary>The one ground object whose touch counts (the landing pad); null: any ground contact counts.</summary>
    public SceneObject? Target;

    public void OnCollisionBegan(Contact contact)
    {
        if (contact.OtherTag != SwitchPlayers.GroundTag) return;
        // A landing asked for on the pad is not made by a touchdown in the field beside it.
        if (Target is not null && contact.Other != Target) return;
        Vrn_GameManager.Instance.TaskComplete();
    }
}
