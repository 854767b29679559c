/*
 * Each frame compares the hit points from DamageManager with the threshold at the same index as
 * each object.
 */
using Wheelwing.Engine.Objects;

namespace KorvaneKit;

/// <summary>Shows damage objects (smoke, fire) while the hit points are below their thresholds.</summary>
public sealed class DamageDecay : Behaviour, IFrame
{
    private DamageManager? damage;
    public List<int> DamageLowerThan = [10];
    public List<SceneObject?> DecayObject = [];

    protected override void OnFirstFrame() => damage = Owner.Get<DamageManager>();

    public void OnFrame()
    {
        if (damage is null || DecayObject.Count == 0 || DecayObject.Count != DamageLowerThan.Count) return;
        int hp = damage.HP;
        // Hiding runs before showing, so an object listed under 10 and 30 ends up shown at 20; at
        // exactly a threshold, that entry changes nothing.
        for (int i = 0; i < DecayObject.Count; i++)
            if (hp > DamageLowerThan[i]) DecayObject[i]?.SetActive(false);
        for (int i = 0; i < DecayObject.Count; i++)
            if (hp < DamageLowerThan[i]) DecayObject[i]?.SetActive(true);
    }
}
