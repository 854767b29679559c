using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Timing;
using Wheelwing.Packages.Weapons;

namespace KorvaneKit;

/// <summary>
/// The arcade flight model of every aircraft: each physics step it turns per-step pitch, yaw and roll increments,
/// a throttle and (for AI aircraft) an aim point into a new body rotation and velocity. No lift or drag: the
/// velocity is the forward speed along the nose plus a sink term when slow or climbing.
/// </summary>
public class FlightSystem : DamageManager, IPhysicsStep
{
    public float AccelerationSpeed = 0.5f;
    public float Speed = 50f;
    public float SpeedMax = 60f;
    public float RotationSpeed = 10f;
    public float SpeedTakeoff = 40f;
    public float SpeedPitch = 2f;
    public float SpeedRoll = 3f;
    public float SpeedYaw = 1f;
    public float DampingTarget = 10f;

    /// <summary>
    /// The largest sink speed, m/s: a terminal speed. Without it a dive from a high climb grew past 160 m/s, more than
    /// a physics step can hold, and the aircraft passed through the ground and fell under the world.
    /// </summary>
    public float MaxSinkSpeed = 60f;
    public bool AutoPilot;
    internal float MoveSpeed;
    public float VelocitySpeed;
    public bool SimpleControl;
    public bool FollowTarget;
    public Vector3 PositionTarget;
    public IWeaponController? WeaponControl;
    internal Vector3 positionTarget;
    public Quaternion mainRot = Quaternion.Identity;
    public float roll;
    public float pitch;
    public float yaw;
    public Vector2 LimitAxisControl = new(2f, 1f);
    public bool FixedX;
    public bool FixedY;
    public bool FixedZ;
    public bool IsLanding;
    internal float gravityVelocity;
    public float normalFlySpeed;
    internal float speedDelta;

    private RigidBody? _body;

    protected override void OnCreated()
    {
        base.OnCreated();
        _body = Owner.Get<RigidBody>();
    }

    protected override void OnFirstFrame()
    {
        WeaponControl = Owner.Get<IWeaponController>();
        mainRot = Transform.Rotation;
        MoveSpeed = Speed;
        _body ??= Owner.Get<RigidBody>();
        if (_body is not null) _body.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Starts a new flight from <paramref name="attitude"/> at cruise (the flying bike's next take-off after a landing): the
    /// commanded attitude, stick, sink and speed of the last flight, which a re-activation keeps, are dropped.
    /// </summary>
    public void Restart(Quaternion attitude)
    {
        mainRot = attitude;
        pitch = roll = yaw = 0f;
        gravityVelocity = 0f;
        IsLanding = false;
        MoveSpeed = Speed;
        VelocitySpeed = Speed + MoveSpeed;
    }

    /// <summary>The landing latch: set by the "Landing" message, cleared after the next physics step.</summary>
    public void Landing() => IsLanding = true;

    /// <summary>Stick input for this frame: x rolls, y pitches (positive lowers the nose).</summary>
    public void AxisControl(Vector2 axis)
    {
        float t = Clock.Delta;
        if (SimpleControl) LimitAxisControl.Y = LimitAxisControl.X;
        if (!IsLanding)
            roll = Mathx.Lerp(roll, Mathx.Clamp(axis.X, -LimitAxisControl.X, LimitAxisControl.X) * SpeedRoll, t);
        if (IsLanding && VelocitySpeed <= SpeedTakeoff) return;
        pitch = Mathx.Lerp(pitch, Mathx.Clamp(axis.Y, -LimitAxisControl.Y, LimitAxisControl.Y) * SpeedPitch,
            FlyingShare() * t);
    }

    // The share of full flying speed (2 × take-off speed). A take-off speed of 0 makes the first step's 0 / 0, whose
    // NaN would reach the body's rotation and stop the physics; at any speed, 0 included, such an aircraft is flying.
    private float FlyingShare()
    {
        float q = VelocitySpeed / (2f * SpeedTakeoff);
        return float.IsNaN(q) ? 1f : Mathx.Clamp01(q);
    }

    /// <summary>Yaw input for this frame.</summary>
    public void TurnControl(float turn) => yaw += Clock.Delta * turn * SpeedYaw;

    /// <summary>Throttle for this frame: any positive value accelerates; 1 or more also holds the speed.</summary>
    public void SpeedUp(float delta)
    {
        delta = MathF.Max(delta, 0f);
        if (delta > 0f) MoveSpeed = Mathx.Lerp(MoveSpeed, SpeedMax, Clock.Delta * AccelerationSpeed);
        speedDelta = delta;
    }

    /// <summary>Full throttle for this frame.</summary>
    public void SpeedUp()
    {
        MoveSpeed = Mathx.Lerp(MoveSpeed, SpeedMax, Clock.Delta * AccelerationSpeed);
        speedDelta = 1f;
    }

    /// <summary>The angle from a to b in degrees, signed by which side of the plane normal to n the turn goes.</summary>
    public static float SignedAngleBetween(Vector3 a, Vector3 b, Vector3 n)
    {
        float angle = Mathx.Angle(a, b);
        return Vector3.Dot(n, Vector3.Cross(a, b)) < 0f ? -angle : angle;
    }

    public void OnPhysicsStep()
    {
        var body = _body;
        if (body is null) return;
        float s = Clock.Delta;
        normalFlySpeed = FlyingShare();
        Vector3 v;
        Quaternion rot = body.Rotation;
        if (AutoPilot)
        {
            if (FollowTarget) rot = Follow(body.Position, rot, s);
            v = Vector3.Transform(Vector3.UnitZ, rot) * VelocitySpeed;
        }
        else
        {
            float k = IsLanding ? 0f : (1f - normalFlySpeed) * 0.5f;
            mainRot *= Mathx.Euler(pitch + k, yaw, -roll);
            if (SimpleControl)
            {
                Vector3 a = Mathx.ToEuler(mainRot);
                if (FixedX) a.X = 1f;
                if (FixedY) a.Y = 1f;
                if (FixedZ) a.Z = 1f;
                mainRot = Mathx.Nlerp(mainRot, Mathx.Euler(a), 2f * s);
            }
            v = Vector3.Transform(Vector3.UnitZ, rot) * VelocitySpeed;
            rot = Mathx.Nlerp(rot, mainRot, s * RotationSpeed);
        }

        if (IsLanding)
        {
            gravityVelocity = 0f;
            Vector3 a = Mathx.ToEuler(mainRot);
            mainRot = Mathx.Nlerp(mainRot, Mathx.Euler(1f, a.Y, 1f), 2f * s);
        }
        else if (body.UseGravity)
        {
            Vector3 g = Runtime.Physics.Gravity;
            Vector3 gDir = g.LengthSquared() > 0f ? Vector3.Normalize(g) : Vector3.Zero;
            Vector3 vDir = v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;
            gravityVelocity += s * g.Y * (1f - normalFlySpeed + Vector3.Dot(gDir, vDir + 0.5f * Vector3.UnitY));
            gravityVelocity = Mathx.Clamp(gravityVelocity, -MaxSinkSpeed, 0f);
            v.Y += gravityVelocity;
        }

        yaw = Mathx.Lerp(yaw, 0f, s);
        body.Rotation = rot;
        body.AddForce(v - body.Velocity, ForceMode.VelocityChange);

        if (IsLanding)
        {
            roll = Mathx.Lerp(roll, 0f, 0.5f);
            VelocitySpeed = MoveSpeed;
            if (speedDelta < 1f) MoveSpeed = Mathx.Lerp(MoveSpeed, 0f, s * 0.2f);
        }
        else
        {
            VelocitySpeed = Speed + MoveSpeed;
            if (speedDelta < 1f) MoveSpeed = Mathx.Lerp(MoveSpeed, Speed, s * 0.1f);
        }
        IsLanding = false;
    }

    // The auto-pilot's attitude: ease toward the smoothed aim point, then bank toward its side.
    private Quaternion Follow(Vector3 position, Quaternion rot, float s)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 toTarget = PositionTarget - position;
        Vector3 u = toTarget.LengthSquared() > 0f ? Vector3.Normalize(toTarget) : Vector3.Zero;
        float d = Vector3.Dot(forward, u);
        float rate;
        if (d > 0.3f)
        {
            positionTarget = Mathx.Lerp(positionTarget, PositionTarget, s * DampingTarget);
            rate = 0.1f;
        }
        else
        {
            Vector3 r = u - 2f * Vector3.Dot(forward, u) * forward;
            Vector3 q = position + new Vector3(0.3f * r.X, 0.5f * r.Y, r.Z);
            positionTarget = Mathx.Slerp(positionTarget, q, s * DampingTarget);
            if (d < -0.9f) positionTarget.Y += 0.1f;
            rate = 0.05f;
        }
        Vector3 toAim = positionTarget - position;
        Vector3 local = Vector3.Transform(toAim, Quaternion.Inverse(rot));
        float side = local.LengthSquared() > 0f ? Vector3.Normalize(local).X : 0f;
        // The smoothed point trails a turning aircraft and falls behind its nose (it follows a point a metre ahead
        // with a lag of several metres); looking back at it would flip the aircraft over or fly it straight on. Then
        // the aircraft looks along the target's direction mirrored in front of it, so it turns toward the target's side.
        Vector3 look = toAim;
        if (Vector3.Dot(look, forward) < 0f) look = u - 2f * Vector3.Dot(forward, u) * forward;
        if (look.LengthSquared() > 1e-8f)
            rot = Mathx.Nlerp(rot, Mathx.LookRotation(look, Vector3.UnitY), rate * RotationSpeed * s);
        return rot * Mathx.Euler(0f, 0f, side * -150f * SpeedRoll * s);
    }
}
