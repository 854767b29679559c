using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Game.Core;
using Wheelwing.Packages.Weapons;

namespace KorvaneKit;

/// <summary>Hit points of an object; takes "ApplyDamage" and, when they run out, destroys it with an effect and says "OnDead".</summary>
public class DamageManager : Behaviour, IHitTaker
{
    public SceneObject? Effect;
    public int HP = 100;
    public bool Player;
    public bool Fighters;
    private IPooledObject? objPool;
    public SceneObject? LatestHit;

    // Projectiles name their shooter here before they send "ApplyDamage", so kills can be credited.
    SceneObject? IHitTaker.LastAttacker { get => LatestHit; set => LatestHit = value; }

    /// <summary>The loss reason the player's death reports to the level (the level's reason list: 1 is the crash).</summary>
    public int LooseReason;

    // Dead has run in this life: the object is gone at the end of the step, but another hit of the same step
    // (a second wall, a second bullet) still counts on 0 hit points and would run it again, with a second effect.
    private bool _dead;

    protected override void OnCreated() => objPool = Owner.Get<IPooledObject>();

    // A pooled object taken out again lives anew.
    protected override void OnEnabled() => _dead = false;

    public void ApplyDamage(int damage)
    {
        if (HP < 0) return;
        // Stops at the largest count: a negative amount (a repair) at the largest hit points wrapped round and killed.
        HP = Saturated((long)HP - damage);
        if (HP <= 0 && !_dead) Dead();
    }

    /// <summary>A sum of hit points held within the 32-bit range instead of wrapping round.</summary>
    internal static int Saturated(long hp) => (int)Math.Clamp(hp, int.MinValue, int.MaxValue);

    public void Dead()
    {
        _dead = true;
        var body = Owner.Get<RigidBody>();
        if (Player && !Fighters)
        {
            Vrn_GameManager.Instance.GameLoose(LooseReason);
            var capsule = Owner.Get<CapsuleCollider>();
            if (capsule is not null) capsule.Enabled = false;
            if (body is not null) body.IsKinematic = true;
        }
        if (Effect is not null)
        {
            // A pooled effect comes from the weapons package's shared pool when the scene has one.
            var copy = ObjectPool.Shared is { } pool && Effect.Get<IPooledObject>() is not null
                ? pool.Spawn(Effect, Transform.Position, Transform.Rotation)
                : SceneObject.Instantiate(Effect, Transform.Position, Transform.Rotation);
            var copyBody = copy.Get<RigidBody>();
            if (copyBody is not null && body is not null)
                copyBody.AddForce(body.Velocity, ForceMode.VelocityChange);
        }
        if (objPool is not null) objPool.ReturnToPool();
        else SceneObject.Destroy(Owner);
        Owner.Notify("OnDead");
    }
}
