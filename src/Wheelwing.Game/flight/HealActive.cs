using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;

namespace KorvaneKit;

/// <summary>A trigger that gives hit points to whatever flies into it; it stays for the next visit.</summary>
public sealed class HealActive : Behaviour, ITriggerEntered
{
    public int HPFill = 100;

    public void OnTriggerEntered(Collider other)
    {
        // No cap, but no wrap either: past the largest count the hit points would turn negative and ignore every hit.
        if (other.Owner.Get<DamageManager>() is { } d) d.HP = DamageManager.Saturated((long)d.HP + HPFill);
    }
}
