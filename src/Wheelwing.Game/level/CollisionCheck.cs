using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Level;

/// <summary>Counts every new contact with the ground as a completed objective (a landing objective).</summary>
public sealed class CollisionCheck : Behaviour, ICollisionBegan
{
    /// <summary>
    /// The surfaces a landing is asked for (the airfield's pad), and <see cref="AlsoTag"/> surfaces (its runway):
    /// while any is listed, only a touch of one of them counts, not the first field the vehicle comes down in.
    /// Empty: every ground contact counts.
    /// </summary>
    public List<SceneObject> Surfaces = [];
    public string AlsoTag = "Airport";

    public void OnCollisionBegan(Contact contact)
    {
        if (Surfaces.Count == 0)
        {
            if (contact.OtherTag == SwitchPlayers.GroundTag) Vrn_GameManager.Instance.TaskComplete();
            return;
        }
        if (contact.OtherTag == AlsoTag || Surfaces.Contains(contact.Other)) Vrn_GameManager.Instance.TaskComplete();
    }
}
