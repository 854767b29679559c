/*
 * Each frame either serves the held target or searches for one: while the target is live the
 * gunner turns and fires, otherwise it scans the per-tag lists of AIFinderPool. OnFirstFrame draws
 * the start delay and finds the weapon; without one the gunner still turns. Dropping the target
 * after 3 seconds lets the next frame search again.
 */
using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Timing;
using Wheelwing.Packages.Weapons;

namespace KorvaneKit;

/// <summary>
/// A gunner without flight: turns toward the nearest target of its tags, fires while the target lies
/// nearly straight ahead, and chooses again every 3 seconds.
/// </summary>
public sealed class AILook : Behaviour, IFrame
{
    public List<string> TargetTag = ["Enemy"];
    private int indexWeapon;
    private SceneObject? target;
    public WeaponController? weapon;
    private float timeAIattack;
    private float delay;
    public float RandomDelay = 10f;

    /// <summary>The gunner's current target.</summary>
    public SceneObject? CurrentTarget => target;

    /// <summary>Scene time before which the gunner stays idle.</summary>
    public float Delay => delay;

    protected override void OnFirstFrame()
    {
        // Compared with scene time, not time since spawning: a gunner appearing at 12 s with the
        // default bound of 10 starts at once.
        delay = KorvaneRandom.Range(0f, RandomDelay);
        weapon = Get<WeaponController>();
    }

    public void OnFrame()
    {
        float now = Clock.SceneTime;
        if (now < delay) return;
        if (AIController.IsLive(target))
        {
            var tr = Transform;
            var to = target!.Transform.Position - tr.Position;
            if (to.LengthSquared() > 1e-8f)
            {
                tr.Rotation = Mathx.Nlerp(tr.Rotation, Mathx.LookRotation(to, Vector3.UnitY), Clock.Delta * 3f);
                // Forward is read after this frame's turn; 0.9 allows about 26 degrees off the
                // line to the target.
                if (Vector3.Dot(Vector3.Normalize(to), tr.Forward) > 0.9f && weapon is not null)
                    weapon.LaunchWeapon(indexWeapon);
            }
            if (now > timeAIattack + 3f) target = null;
            return;
        }
        for (int t = 0; t < TargetTag.Count; t++)
        {
            var pool = Korvane.LivePool;
            if (pool is null)
            {
                Log.Error(Korvane.MissingPoolError);
                return;
            }
            // The first request for a tag returns null, so a new tag gives no targets this frame.
            var c = pool.FindTargetTag(TargetTag[t]);
            if (c?.Targets is not { Count: > 0 } targets) continue;
            // Starts over for each tag, so a later tag's pick replaces an earlier one even if
            // farther away.
            float nearest = 2147483648f;
            for (int i = 0; i < targets.Count; i++)
            {
                var e = targets[i];
                if (e is null || e.IsDestroyed) continue;
                float r = Vector3.Distance(Transform.Position, e.Transform.Position);
                if (r < nearest)
                {
                    target = e;
                    if (weapon is not null) indexWeapon = KorvaneRandom.Range(0, weapon.WeaponCount);
                    timeAIattack = now;
                    nearest = r;
                }
            }
        }
    }
}
