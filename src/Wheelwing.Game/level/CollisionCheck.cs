using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Level;

/// <summary>Counts every new contact with the ground as a completed objective (a landing objective).</summary>
public sealed class CollisionCheck : Behaviour, ICollisionBegan
{
    public void OnCollisionBegan(Contact contact)
    {
        if (contact.OtherTag == SwitchPlayers.GroundTag) Vrn_GameManager.Instance.TaskComplete();
    }
}
