using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Packages.Motorbike;

/// <summary>
/// The riding camera: follows its target from behind and above, looks past the rider down the road,
/// keeps above the ground, and widens its view with speed.
/// </summary>
public sealed class BikeChaseCamera : Behaviour, ILateFrame, IPhysicsStep
{
    /// <summary>The follow target: the riding bike.</summary>
    public Transform? Target;
    /// <summary>The rider reference: the camera aims just past the rider's head.</summary>
    public Transform? Rider;
    public float Distance = 6.5f;
    public float Height = 2.4f;
    public float Stiffness = 6f;
    public float BaseFieldOfView = 60f;
    /// <summary>Degrees added to the field of view at <see cref="FullSpeed"/>.</summary>
    public float SpeedWidening = 14f;
    public float FullSpeed = 40f;
    /// <summary>A move of the target farther than this in one frame, metres, is a jump the camera follows at once.</summary>
    public float JumpDistance = 25f;

    private Camera? _camera;
    private Vector3 _lastTarget;
    private bool _placed;
    private Vector3 _lastStep;
    private bool _stepped;
    private float _speed;

    protected override void OnEnabled()
    {
        _camera = Get<Camera>();
        _placed = false;
        _stepped = false;
        _speed = 0f;
    }

    // The target's speed, per physics step as the body moves (per frame it read 0, then a jump, at high frame rates).
    public void OnPhysicsStep()
    {
        if (Target is null) return;
        float s = Clock.Delta;
        var at = Target.Position;
        if (_stepped && s > 0f)
        {
            float raw = Vector3.Distance(at, _lastStep) / s;
            _speed = raw > JumpDistance / s ? 0f : raw;
        }
        _lastStep = at;
        _stepped = true;
    }

    public void OnLateFrame()
    {
        if (Target is null) return;
        float dt = Clock.UnscaledDelta;
        Vector3 flat = Target.Forward with { Y = 0f };
        flat = flat.LengthSquared() < 1e-4f ? Vector3.UnitZ : Vector3.Normalize(flat);
        Vector3 look = Rider is not null ? Rider.Position + Vector3.UnitY * 0.6f : Target.Position + Vector3.UnitY * 1.2f;
        Vector3 want = Target.Position - flat * Distance + Vector3.UnitY * Height;
        // Stay above the ground between the bike and the camera's place.
        if (Runtime.Physics.Raycast(want + Vector3.UnitY * 20f, -Vector3.UnitY, 40f, out var hit) && want.Y < hit.Point.Y + 0.8f)
            want.Y = hit.Point.Y + 0.8f;
        // A bike put somewhere else (back on the track, at a new start) is picked up there at once: easing across
        // would sweep the view through the hills between, with a field of view widened by the jump's "speed".
        if (_placed && Vector3.DistanceSquared(Target.Position, _lastTarget) > JumpDistance * JumpDistance) _placed = false;
        float t = _placed ? 1f - MathF.Exp(-Stiffness * dt) : 1f;
        Transform.Position = Vector3.Lerp(Transform.Position, want, t);
        Transform.LookAt(look + flat * 4f);

        float speed = _placed ? _speed : 0f;
        _lastTarget = Target.Position;
        _placed = true;
        if (_camera is not null)
        {
            float fov = Camera.KeepSideView(BaseFieldOfView + SpeedWidening * Mathx.Clamp01(speed / FullSpeed), _camera.Aspect(Runtime.ScreenWidth, Runtime.ScreenHeight));
            _camera.FieldOfView = Mathx.Lerp(_camera.FieldOfView, fov, dt * 3f);
        }
    }
}
