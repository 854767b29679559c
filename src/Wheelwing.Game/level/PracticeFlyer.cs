using System.Numerics;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Game.Level;

/// <summary>
/// A simple flying bike for the levels until the full flight model and the riding bike take over:
/// steady speed, arrow keys or WASD turn and climb, Shift boosts. With <see cref="Autopilot"/> it
/// steers itself toward the checkpoint that is shown.
/// </summary>
public sealed class PracticeFlyer : Behaviour, IPhysicsStep
{
    public float Speed = 32f;
    public float BoostSpeed = 48f;
    public float TurnRate = 70f;
    public float ClimbRate = 50f;
    public float MinHeight = 4f;
    public bool Autopilot;

    private float _yaw;
    private float _pitch;
    private float _roll;
    private RigidBody? _body;
    private readonly List<SceneObject> _checkpoints = [];

    private bool _headed;

    protected override void OnFirstFrame() => _body = Get<RigidBody>();

    public void OnPhysicsStep()
    {
        // The heading is read at the first step, after the level has put the bike at its start.
        if (!_headed)
        {
            _headed = true;
            _yaw = Transform.EulerAngles.Y;
        }
        float dt = Clock.Delta;
        float turn = 0f, climb = 0f;
        bool boost = false;
        if (Autopilot && NextCheckpoint() is { } target) Steer(target, out turn, out climb);
        else
        {
            if (Input.IsDown(Key.Left) || Input.IsDown(Key.A)) turn -= 1f;
            if (Input.IsDown(Key.Right) || Input.IsDown(Key.D)) turn += 1f;
            if (Input.IsDown(Key.Up) || Input.IsDown(Key.W)) climb += 1f;
            if (Input.IsDown(Key.Down) || Input.IsDown(Key.S)) climb -= 1f;
            turn += Input.GetAxis(GamepadAxis.LeftX);
            climb -= Input.GetAxis(GamepadAxis.LeftY);
            boost = Input.IsDown(Key.LeftShift) || Input.GetAxis(GamepadAxis.RightTrigger) > 0.5f;
        }
        _yaw = Mathx.WrapDegrees(_yaw + Mathx.Clamp(turn, -1f, 1f) * TurnRate * dt);
        _pitch = Mathx.Lerp(_pitch, -Mathx.Clamp(climb, -1f, 1f) * 35f, dt * 3f);
        _roll = Mathx.Lerp(_roll, -Mathx.Clamp(turn, -1f, 1f) * 35f, dt * 3f);
        var rot = Mathx.Euler(_pitch, _yaw, _roll);
        Vector3 velocity = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(_pitch, _yaw, 0f)) * (boost ? BoostSpeed : Speed);
        var pos = Transform.Position;
        // Keep clear of the ground below (the ray starts inside the bike's own collider, which it skips).
        float ground = Runtime.Physics.Raycast(pos, -Vector3.UnitY, 500f, out var hit) ? hit.Point.Y : 0f;
        if (pos.Y < ground + MinHeight && velocity.Y < 0f) velocity.Y = (ground + MinHeight - pos.Y) / dt * 0.5f;
        if (_body is { IsSimulated: true })
        {
            _body.Rotation = rot;
            _body.Velocity = velocity;
        }
        else
        {
            Transform.Rotation = rot;
            Transform.Position = pos + velocity * dt;
        }
    }

    private SceneObject? NextCheckpoint()
    {
        _checkpoints.Clear();
        SceneObject.FindAllWithTag("CheckPoint", _checkpoints);
        return _checkpoints.Count > 0 ? _checkpoints[0] : null;
    }

    private void Steer(SceneObject target, out float turn, out float climb)
    {
        Vector3 to = target.Transform.Position - Transform.Position;
        float wantYaw = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;
        turn = Mathx.Clamp(Mathx.DeltaAngle(_yaw, wantYaw) / 20f, -1f, 1f);
        climb = Mathx.Clamp(to.Y / 15f, -1f, 1f);
    }
}
