using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Packages.Weapons;

/// <summary>
/// A shot in flight: a bullet flies straight, a missile turns toward its target. Each physics step it
/// casts a ray over the stretch it covers; what it hits learns the shooter and takes "ApplyDamage".
/// </summary>
public sealed class Projectile : Behaviour, IPhysicsStep
{
    /// <summary>Damage sent with "ApplyDamage" to the object hit.</summary>
    public int Damage = 10;

    /// <summary>Speed added to the shooter's own, world units per second.</summary>
    public float Speed = 400f;

    /// <summary>Seconds before an unspent shot goes back to the pool.</summary>
    public float LifeTime = 2f;

    /// <summary>Homing: turn toward <see cref="Target"/>.</summary>
    public bool Homing;

    /// <summary>Turn rate of a homing shot, degrees per second.</summary>
    public float TurnRate = 120f;

    /// <summary>Seconds of straight flight before a homing shot starts turning.</summary>
    public float HomingDelay = 0.2f;

    /// <summary>Effect made where the shot strikes (pooled when the pool has it).</summary>
    public SceneObject? Impact;

    /// <summary>The root object of whoever fired the shot; its own colliders are flown through.</summary>
    public SceneObject? Shooter;

    /// <summary>The object a homing shot chases.</summary>
    public SceneObject? Target;

    /// <summary>Tags of the shooter's side: their aircraft are flown through, not hit.</summary>
    public string[] FriendlyTag = [];

    private Vector3 _velocity;
    private float _age;
    private bool _spent;

    /// <summary>Sets the shot off from where it stands along its nose, with the shooter's velocity added.</summary>
    public void Launch(SceneObject? shooter, Vector3 inheritedVelocity, SceneObject? target, string[]? friends = null)
    {
        FriendlyTag = friends ?? [];
        Shooter = shooter;
        Target = target;
        _velocity = Transform.Forward * Speed + inheritedVelocity;
        _age = 0f;
        _spent = false;
    }

    public Vector3 Velocity => _velocity;

    public void OnPhysicsStep()
    {
        if (_spent) return;
        float dt = Clock.Delta;
        _age += dt;
        if (_age >= LifeTime)
        {
            Finish(null, Transform.Position);
            return;
        }
        if (Homing && _age >= HomingDelay && Target is { IsDestroyed: false, ActiveInHierarchy: true } target)
        {
            float speed = _velocity.Length();
            var to = target.Transform.Position - Transform.Position;
            if (speed > 1e-3f && to.LengthSquared() > 1e-6f)
            {
                var dir = _velocity / speed;
                var want = Vector3.Normalize(to);
                float angle = Mathx.Angle(dir, want);
                float step = TurnRate * dt;
                if (angle > 1e-3f)
                    dir = Vector3.Normalize(Mathx.Slerp(dir, want, step >= angle ? 1f : step / angle));
                _velocity = dir * speed;
                Transform.Rotation = Mathx.LookRotation(dir);
            }
        }
        var from = Transform.Position;
        float length = _velocity.Length() * dt;
        if (length <= 0f) return;
        var along = _velocity / _velocity.Length();
        if (Cast(from, along, length, out var hit))
        {
            Strike(hit.Object);
            Finish(hit.Object, hit.Point);
            return;
        }
        Transform.Position = from + along * length;
    }

    // The nearest hit that is not the shooter's own aircraft (a second cast starts past the shooter).
    private bool Cast(Vector3 from, Vector3 along, float length, out RaycastHit hit)
    {
        var physics = Engine.Hosting.Runtime.Current.Physics;
        for (int tries = 0; tries < 3; tries++)
        {
            if (!physics.Raycast(from, along, length, out hit)) return false;
            var root = hit.Object.Root;
            if ((Shooter is null || root != Shooter) && !IsFriend(root)) return true;
            float skip = hit.Distance + 0.05f;
            from += along * skip;
            length -= skip;
            if (length <= 0f) return false;
        }
        hit = default;
        return false;
    }

    private bool IsFriend(SceneObject root)
    {
        for (int i = 0; i < FriendlyTag.Length; i++)
            if (root.CompareTag(FriendlyTag[i])) return true;
        return false;
    }

    private void Strike(SceneObject victim)
    {
        var taker = victim.GetInParents<IHitTaker>();
        var receiver = taker is Behaviour b ? b.Owner : victim;
        if (taker is not null) taker.LastAttacker = Shooter;
        receiver.Notify("ApplyDamage", Boxed.Int(Damage));
    }

    private void Finish(SceneObject? victim, Vector3 at)
    {
        _spent = true;
        if (victim is not null && Impact is not null)
        {
            var rot = Transform.Rotation;
            if (ObjectPool.Shared is { } pool && Impact.Get<PooledObject>() is not null) pool.Spawn(Impact, at, rot);
            else SceneObject.Instantiate(Impact, at, rot);
        }
        if (Get<PooledObject>() is { } pooled) pooled.Return();
        else SceneObject.Destroy(Owner);
    }
}

/// <summary>Boxed small integers made once, so sending an amount by message boxes nothing per shot.</summary>
public static class Boxed
{
    private static readonly object[] Small = Make();

    public static object Int(int value) => value is >= -256 and < 1024 ? Small[value + 256] : value;

    private static object[] Make()
    {
        var a = new object[1280];
        for (int i = 0; i < a.Length; i++) a[i] = i - 256;
        return a;
    }
}
