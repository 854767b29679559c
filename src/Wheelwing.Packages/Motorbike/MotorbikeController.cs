using System.Numerics;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Timing;
using Wheelwing.Packages.Input;

namespace Wheelwing.Packages.Motorbike;

/// <summary>
/// Arcade riding: two ray-cast wheels on springs carry a rigid body; throttle, brake/reverse, steering and
/// lean come from the bindings table (keys, gamepad buttons, triggers and stick). The rider keeps the bike
/// upright while a wheel touches; a bike stuck or on its side is put back on the track.
/// </summary>
public sealed class MotorbikeController : Behaviour, IPhysicsStep, IFrame
{
    /// <summary>Top speed on the flat, m/s.</summary>
    public float TopSpeed = 30f;
    /// <summary>Acceleration from standstill, m/s².</summary>
    public float Acceleration = 8f;
    /// <summary>Steering rate at low speed, degrees per second.</summary>
    public float Handling = 100f;
    public float BrakeDeceleration = 16f;
    public float ReverseSpeed = 5f;
    public float MaxLean = 35f;
    /// <summary>How fast the steering follows a key, full lock per second: in over about 0.15 s, back in about 0.1 s.</summary>
    public float SteerRise = 6.5f;
    public float SteerReturn = 10f;

    /// <summary>Axle to tyre outside, m.</summary>
    public float WheelRadius = 0.34f;
    /// <summary>Axle to the bike's centre along its length, m.</summary>
    public float HalfBase = 0.7f;
    public float SuspensionTravel = 0.25f;
    public float Spring = 11000f;
    public float Damper = 1000f;

    /// <summary>The spinning wheel hubs of the model (optional).</summary>
    public Transform? FrontWheel;
    public Transform? BackWheel;
    /// <summary>The engine's looping sound; its pitch follows the speed (optional).</summary>
    public AudioSource? EngineSound;

    /// <summary>The riding line of the course, in order; a reset puts the bike on the nearest point (optional).</summary>
    public List<Vector3> TrackPoints = [];
    /// <summary>Where a reset may put the bike, in order (the run-up to a ramp); empty: anywhere on the riding line.</summary>
    public List<Vector3> ResetPoints = [];
    /// <summary>Seconds stuck or on its side before the bike is put back by itself.</summary>
    public float AutoResetDelay = 3f;

    /// <summary>While true the bike holds still (a lesson being read, a countdown).</summary>
    public bool Held;

    // Ray origins sit this far above the axle, inside the chassis collider, which the ray cast skips.
    private const float RayLift = 0.4f;
    // The chassis box's centre above the bike's origin, and how far its faces reach from it.
    private const float ChassisLift = 0.55f;
    private const float ChassisReach = 0.6f;
    /// <summary>Seconds with no ground at all below before the bike is put back.</summary>
    public float LostResetDelay = 0.5f;

    private RigidBody? _body;
    private float _yaw, _pitch, _lean;
    private float _throttle, _brake, _steer;
    private bool _resetPressed;
    private float _frontSpin, _backSpin;
    private float _frontDrop, _backDrop;
    private float _troubleTime;
    private float _lostTime;
    private Vector3 _safePosition;
    private float _safeYaw;
    private float _safeTimer;
    private bool _placed;

    /// <summary>Speed along the bike's heading, m/s (negative backwards).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>At least one wheel touches the ground.</summary>
    public bool Grounded { get; private set; }

    /// <summary>How many times the bike has been put back on the track.</summary>
    public int ResetCount { get; private set; }

    public float Throttle => _throttle;

    protected override void OnEnabled()
    {
        _body = Get<RigidBody>();
        // Heading from wherever the bike was put (the start point, or the flying bike's place after a landing).
        _yaw = Transform.EulerAngles.Y;
        _pitch = 0f;
        _lean = 0f;
        _troubleTime = 0f;
        _placed = false;
        // Back on wheels after a flight: the rider sets the bike upright on its heading.
        if (_body is not null)
        {
            _body.Rotation = Mathx.Euler(0f, _yaw, 0f);
            _body.AngularVelocity = Vector3.Zero;
        }
    }

    public void OnFrame()
    {
        _throttle = Mathx.Clamp01((Bindings.IsDown(InputAction.RideThrottle) ? 1f : 0f) + Engine.Input.Input.GetAxis(GamepadAxis.RightTrigger));
        _brake = Mathx.Clamp01((Bindings.IsDown(InputAction.RideBrake) ? 1f : 0f) + Engine.Input.Input.GetAxis(GamepadAxis.LeftTrigger));
        float stick = Engine.Input.Input.GetAxis(GamepadAxis.LeftX);
        float steer = Mathx.Clamp(Bindings.Axis(InputAction.RideLeft, InputAction.RideRight) + (MathF.Abs(stick) > 0.15f ? stick : 0f), -1f, 1f);
        // A key is all or nothing: eased in, a tap corrects the line instead of throwing the bike off it.
        bool returning = MathF.Abs(steer) < MathF.Abs(_steer) || steer * _steer < 0f;
        _steer = Mathx.MoveTowards(_steer, steer, (returning ? SteerReturn : SteerRise) * Clock.Delta);
        if (Bindings.WasPressed(InputAction.RideReset)) _resetPressed = true;
        if (Held) { _throttle = 0f; _steer = 0f; }

        if (EngineSound is not null)
        {
            float s = Mathx.Clamp01(MathF.Abs(ForwardSpeed) / TopSpeed);
            EngineSound.Pitch = 0.7f + 1.1f * s + 0.15f * _throttle;
            EngineSound.Volume = 0.22f + 0.18f * _throttle;
        }
        SpinWheel(FrontWheel, _frontSpin, _frontDrop, HalfBase);
        SpinWheel(BackWheel, _backSpin, _backDrop, -HalfBase);
    }

    public void OnPhysicsStep()
    {
        if (_body is not { IsSimulated: true } body) return;
        float dt = Clock.Delta;
        if (!_placed)
        {
            _placed = true;
            _yaw = Transform.EulerAngles.Y;
            _safePosition = Transform.Position;
            _safeYaw = _yaw;
        }
        if (_resetPressed)
        {
            _resetPressed = false;
            ResetToTrack();
            return;
        }

        bool upright = Transform.Up.Y > 0.5f;
        // The springs work along the bike's pitch, not its lean, so leaning into a turn does not drop it.
        var up = upright ? Vector3.Transform(Vector3.UnitY, Mathx.Euler(_pitch, _yaw, 0f)) : Transform.Up;
        var pos = Transform.Position;
        var fwd = Transform.Forward;
        bool front = Wheel(pos + fwd * HalfBase, up, body, dt, out var frontHit, out _frontDrop);
        bool back = Wheel(pos - fwd * HalfBase, up, body, dt, out var backHit, out _backDrop);
        Grounded = (front || back) && upright;

        var v = body.Velocity;
        Vector3 flatFwd = Vector3.Normalize(new Vector3(MathF.Sin(_yaw * Mathx.Deg2Rad), 0f, MathF.Cos(_yaw * Mathx.Deg2Rad)));
        ForwardSpeed = Vector3.Dot(v, fwd);

        if (Grounded)
        {
            // Drive along the ground under the wheels, grip across it.
            Vector3 normal = front && back ? Vector3.Normalize(frontHit.Normal + backHit.Normal) : front ? frontHit.Normal : backHit.Normal;
            Vector3 drive = Vector3.Normalize(flatFwd - normal * Vector3.Dot(flatFwd, normal));
            Vector3 side = Vector3.Normalize(Vector3.Cross(normal, drive));
            float along = Vector3.Dot(v, drive);
            float dv = 0f;
            if (_throttle > 0f && along < TopSpeed)
                dv += Acceleration * _throttle * Mathx.Clamp01((TopSpeed - along) / (TopSpeed * 0.3f)) * dt;
            if (_brake > 0f)
            {
                if (along > 0.5f) dv -= BrakeDeceleration * _brake * dt;
                else if (along > -ReverseSpeed) dv -= Acceleration * 0.5f * _brake * dt;
            }
            if (_throttle <= 0f && _brake <= 0f)
                dv -= MathF.Sign(along) * MathF.Min(MathF.Abs(along), (0.8f + 0.004f * along * along) * dt);
            // Below walking pace with nothing pressed the bike stands, instead of creeping down a slope.
            if (Held || (_throttle <= 0f && _brake <= 0f && MathF.Abs(along) < 0.4f)) dv = -along;
            float across = Vector3.Dot(v, side);
            body.AddForce(drive * dv - side * across * 0.9f, ForceMode.VelocityChange);
            ForwardSpeed = along + dv;

            // Steering: quick at walking pace, calmer at speed, reversed when backing up.
            float pace = Mathx.Clamp01(MathF.Abs(along) / 3f);
            float rate = Handling * pace / (1f + 0.9f * MathF.Abs(along) / TopSpeed);
            _yaw = Mathx.WrapDegrees(_yaw + _steer * rate * MathF.Sign(along) * dt);

            // Pitch from where the two tyres touch; lean into the turn with speed.
            float wantPitch = _pitch;
            if (front && back)
            {
                float rise = frontHit.Point.Y - backHit.Point.Y;
                float run = new Vector2(frontHit.Point.X - backHit.Point.X, frontHit.Point.Z - backHit.Point.Z).Length();
                wantPitch = -MathF.Atan2(rise, MathF.Max(run, 0.1f)) * Mathx.Rad2Deg;
            }
            else
            {
                Vector3 n = normal;
                wantPitch = -MathF.Asin(Mathx.Clamp(Vector3.Dot(n, -flatFwd), -1f, 1f)) * Mathx.Rad2Deg;
            }
            _pitch = Mathx.Lerp(_pitch, wantPitch, dt * 12f);
        }
        else if (upright)
        {
            // In the air the nose follows the flight path a little; the rider straightens up.
            Vector3 h = new(v.X, 0f, v.Z);
            if (h.LengthSquared() > 4f && MathF.Abs(v.Y) > 0.5f)
                _pitch = Mathx.Lerp(_pitch, Mathx.Clamp(-MathF.Atan2(v.Y, h.Length()) * Mathx.Rad2Deg, -35f, 35f), dt * 2f);
        }

        float leanWant = upright ? -_steer * MaxLean * Mathx.Clamp01(MathF.Abs(ForwardSpeed) / (TopSpeed * 0.6f)) : 0f;
        _lean = Mathx.Lerp(_lean, leanWant, dt * 5f);
        if (upright)
        {
            body.Rotation = Mathx.Euler(_pitch, _yaw, _lean);
            body.AngularVelocity = Vector3.Zero;
        }
        KeepOutOfSurfaces(body, dt);
        _frontSpin = Spin(_frontSpin, front ? ForwardSpeed : ForwardSpeed * 0.98f, dt);
        _backSpin = Spin(_backSpin, back ? ForwardSpeed : ForwardSpeed * 0.98f + _throttle * 4f * dt, dt);

        Watch(body, dt, pos, upright);
    }

    /// <summary>Puts the bike at a place, standing, heading along the rotation's yaw.</summary>
    public void Place(Vector3 position, Quaternion rotation)
    {
        _yaw = Mathx.ToEuler(rotation).Y;
        _pitch = 0f;
        _lean = 0f;
        _troubleTime = 0f;
        ForwardSpeed = 0f;
        if (_body is null) return;
        _body.Position = position;
        _body.Rotation = Mathx.Euler(0f, _yaw, 0f);
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Puts the bike back on the track: the nearest track point facing along it, else the last safe place.</summary>
    public void ResetToTrack()
    {
        if (_body is null) return;
        Vector3 at = _safePosition;
        float yaw = _safeYaw;
        var line = ResetPoints.Count > 0 ? ResetPoints : TrackPoints;
        if (line.Count > 0)
        {
            var here = Transform.Position;
            int best = 0;
            float bestD = float.MaxValue;
            for (int i = 0; i < line.Count; i++)
            {
                float d = Vector3.DistanceSquared(line[i], here);
                if (d < bestD) { bestD = d; best = i; }
            }
            at = line[best];
            Vector3 dir = best + 1 < line.Count ? line[best + 1] - at : best > 0 ? at - line[best - 1] : Vector3.UnitZ;
            yaw = MathF.Atan2(dir.X, dir.Z) * Mathx.Rad2Deg;
        }
        float ground = Runtime.Physics.Raycast(at + Vector3.UnitY * 50f, -Vector3.UnitY, 200f, out var hit) ? hit.Point.Y : at.Y;
        _yaw = yaw;
        _pitch = 0f;
        _lean = 0f;
        _body.Position = new Vector3(at.X, ground + WheelRadius + 0.6f, at.Z);
        _body.Rotation = Mathx.Euler(0f, yaw, 0f);
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _troubleTime = 0f;
        _lostTime = 0f;
        ForwardSpeed = 0f;
        ResetCount++;
    }

    // Spring and damper along the bike's down axis; true when the tyre touches.
    private bool Wheel(Vector3 axle, Vector3 up, RigidBody body, float dt, out RaycastHit hit, out float drop)
    {
        float rest = RayLift + WheelRadius;
        float reach = rest + SuspensionTravel;
        if (!Runtime.Physics.Raycast(axle + up * RayLift, -up, reach, out hit))
        {
            drop = SuspensionTravel * 0.6f;
            return false;
        }
        float compression = rest + SuspensionTravel * 0.4f - hit.Distance;
        drop = Mathx.Clamp(hit.Distance - rest, -SuspensionTravel * 0.5f, SuspensionTravel * 0.6f);
        float closing = -Vector3.Dot(body.Velocity, up);
        float force = Spring * compression + Damper * closing;
        if (force > 0f) body.AddForce(up * force * dt / body.Mass, ForceMode.VelocityChange);
        return true;
    }

    // The small chassis box moves up to a metre a step at speed: driven or dropped at a steep canyon wall or floor it
    // would pass into the ground's triangles and out under them. What the step would carry into a surface ahead on its
    // way is taken off, so the bike meets the surface and slides along it.
    private void KeepOutOfSurfaces(RigidBody body, float dt)
    {
        var v = body.Velocity;
        float move = v.Length() * dt;
        if (move < 0.2f) return;
        var dir = v / (move / dt);
        var centre = Transform.Position + Transform.Up * ChassisLift;
        if (!Runtime.Physics.Raycast(centre, dir, move + ChassisReach, out var hit)) return;
        float into = Vector3.Dot(v, hit.Normal);
        if (into < 0f) body.AddForce(-hit.Normal * into, ForceMode.VelocityChange);
    }

    // Stuck (pushing but not moving), on its side or under the ground for a while: back to the track. Also remembers
    // safe places.
    private void Watch(RigidBody body, float dt, Vector3 pos, bool upright)
    {
        bool pushing = _throttle > 0f || _brake > 0f;
        bool trouble = !upright || (pushing && !Held && body.Velocity.LengthSquared() < 0.5f) || pos.Y < -100f;
        _troubleTime = trouble ? _troubleTime + dt : 0f;
        // Nothing at all below: it has gone through the ground (or off the world's edge) and only falls on.
        bool lost = !Runtime.Physics.Raycast(pos + Vector3.UnitY * ChassisLift, -Vector3.UnitY, 500f, out _);
        _lostTime = lost ? _lostTime + dt : 0f;
        if (_troubleTime >= AutoResetDelay || _lostTime >= LostResetDelay)
        {
            ResetToTrack();
            return;
        }
        _safeTimer += dt;
        if (Grounded && _safeTimer > 1f && MathF.Abs(ForwardSpeed) > 2f)
        {
            _safeTimer = 0f;
            _safePosition = pos;
            _safeYaw = _yaw;
        }
    }

    private float Spin(float angle, float speed, float dt) => Mathx.WrapDegrees(angle + speed / WheelRadius * Mathx.Rad2Deg * dt);

    private static void SpinWheel(Transform? wheel, float angle, float drop, float z)
    {
        if (wheel is null) return;
        wheel.LocalRotation = Mathx.Euler(angle, 0f, 0f);
        wheel.LocalPosition = new Vector3(0f, -drop, z);
    }
}
