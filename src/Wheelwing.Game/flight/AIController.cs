using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Timing;

namespace KorvaneKit;

/// <summary>States of an AI pilot.</summary>
public enum AIState
{
    Idle = 0,
    Patrol = 1,
    Attacking = 2,
    TurnPosition = 3,
}

/// <summary>
/// Flies an aircraft without a player: patrols until it locks a target of its tags, chases and shoots
/// it, and steers around what its five probes find ahead. It writes only the flight model's aim point,
/// its follow flag and its full throttle.
/// </summary>
public sealed class AIController : Behaviour, IFrame
{
    public List<string> TargetTag = [];
    public SceneObject? Target;
    public float TimeToLock;
    public float DistanceLock = float.MaxValue;
    public float DistanceAttack = 300f;
    public Vector3 BattlePosition;
    public BattleCenter? CenterOfBattle;
    public float FlyDistance = 1000f;
    public AIState AIstate = AIState.Patrol;
    public int WeaponSelected;
    public float AttackRate = 80f;
    public bool Avoidance = true;
    public float AvoidChackDistance = 100f;
    public float AvoidCheckOffset = 10f;

    private float timestatetemp;
    private float timetolockcount;
    private FlightSystem? flight;

    /// <summary>The flight model this pilot flies (found on the first frame).</summary>
    public FlightSystem? Flight => flight;

    protected override void OnFirstFrame()
    {
        timetolockcount = Clock.SceneTime;
        flight = Get<FlightSystem>();
        if (flight is not null) flight.AutoPilot = true;
        timestatetemp = 0f;
        CenterOfBattle ??= SceneObject.FindFirst<BattleCenter>();
    }

    public void OnFrame()
    {
        if (flight is null) return;
        float now = Clock.SceneTime;
        if (CenterOfBattle is { IsDestroyed: false } center)
        {
            BattlePosition = center.Transform.Position;
            if (center.FixedFloor && flight.PositionTarget.Y < BattlePosition.Y)
                flight.PositionTarget.Y = BattlePosition.Y;
        }
        switch (AIstate)
        {
            case AIState.Idle:
                if (Vector3.Distance(Transform.Position, flight.PositionTarget) <= FlyDistance)
                {
                    AIstate = AIState.Patrol;
                    timestatetemp = now;
                }
                break;
            case AIState.Patrol:
                if (!Patrol(now)) return;
                break;
            case AIState.Attacking:
                if (IsLive(Target))
                {
                    // Chase what is shot at: the aim point follows the target before avoidance may override it,
                    // and a fixed floor still holds it (the floor's rule is about every aim point of the pilot).
                    var p = Target!.Transform.Position;
                    flight.PositionTarget = p;
                    if (CenterOfBattle is { IsDestroyed: false, FixedFloor: true } && p.Y < BattlePosition.Y)
                        flight.PositionTarget.Y = BattlePosition.Y;
                    shootTarget(p);
                }
                else
                {
                    AIstate = AIState.Patrol;
                    timestatetemp = now;
                }
                break;
            case AIState.TurnPosition:
                if (now > timestatetemp + 7f)
                {
                    timestatetemp = now;
                    AIstate = AIState.Attacking;
                }
                var f = Transform.Forward;
                float s = flight.Speed;
                float y0 = flight.PositionTarget.Y;
                flight.PositionTarget.X += f.X * s;
                flight.PositionTarget.Z += f.Z * s;
                flight.PositionTarget.Y = y0 + s * 0.5f;
                break;
        }
        if (Avoidance)
        {
            var d = AvoidDirection();
            if (d.LengthSquared() > 1e-8f)
            {
                flight.FollowTarget = true;
                flight.PositionTarget = Transform.Position + Vector3.Normalize(d) * AvoidChackDistance;
            }
        }
    }

    // False when the pilot step ends here for this frame (no target pool).
    private bool Patrol(float now)
    {
        for (int t = 0; t < TargetTag.Count; t++)
        {
            var pool = Korvane.LivePool;
            if (pool is null)
            {
                Log.Error(Korvane.MissingPoolError);
                return false;
            }
            var c = pool.FindTargetTag(TargetTag[t]);
            if (c?.Targets is not { Count: > 0 } targets) continue;
            for (int i = 0; i < targets.Count; i++)
            {
                var e = targets[i];
                if (e is null || e.IsDestroyed) continue;
                if (now > timetolockcount + TimeToLock
                    && Vector3.Distance(Transform.Position, e.Transform.Position) < DistanceLock
                    && !IsLive(Target)
                    && KorvaneRandom.Range(0, 100) > 80)
                {
                    Target = e;
                    flight!.FollowTarget = true;
                    AIstate = AIState.Attacking;
                    timestatetemp = now;
                    WeaponSelected = KorvaneRandom.Range(0, flight.WeaponControl?.WeaponCount ?? 0);
                }
                if (IsLive(Target)) shootTarget(Target!.Transform.Position);
            }
        }
        return true;
    }

    /// <summary>Fires the selected weapon (the delayed call that <see cref="shootTarget"/> schedules).</summary>
    public void Attack() => flight?.WeaponControl?.LaunchWeapon(WeaponSelected);

    private void shootTarget(Vector3 p)
    {
        if (Vector3.Distance(Transform.Position, p) <= DistanceAttack) Invoke(nameof(Attack), AttackRate);
        else flight!.SpeedUp();
    }

    /// <summary>The escape direction from the five probes; zero when none is blocked.</summary>
    public Vector3 AvoidDirection()
    {
        var tr = Transform;
        var f = tr.Forward;
        var u = tr.Up;
        var r = tr.Right;
        var o = tr.Position + f * AvoidCheckOffset;
        var physics = Runtime.Physics;
        Span<Vector3> probes = [f + u, f - u, f, f + r, f - r];
        Span<bool> blocked = stackalloc bool[5];
        bool any = false;
        for (int i = 0; i < probes.Length; i++)
        {
            // Any collider blocks a probe, trigger volumes such as heal rings included.
            blocked[i] = physics.Raycast(o, Vector3.Normalize(probes[i]), AvoidChackDistance, ignoreTriggers: false);
            any |= blocked[i];
        }
        if (!any) return Vector3.Zero;
        // The same rays cast again would answer the same within one frame, so the first pass decides.
        for (int i = 0; i < probes.Length; i++)
            if (!blocked[i]) return probes[i];
        return -f;
    }

    internal static bool IsLive(SceneObject? o) => o is { IsDestroyed: false, ActiveInHierarchy: true };
}
