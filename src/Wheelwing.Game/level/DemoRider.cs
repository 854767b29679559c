using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Packages.Input;
using Wheelwing.Packages.TouchInput;

namespace Wheelwing.Game.Level;

/// <summary>
/// The demo pilot's riding half: clicks through lesson cards, rides the bike to the nearest take-off ramp and
/// lands where it must, all by pressing the player's own keys on the scripted input and the flight's virtual
/// sticks and throttle strip (never moving a body). The flying bike's own demo pilot flies the checkpoints.
/// </summary>
public sealed class DemoRider : Behaviour, IFrame, IPhysicsStep
{
    public SwitchPlayers? Switch;
    /// <summary>Seconds a lesson card stays up before the pilot clicks it, as if read.</summary>
    public float ReadTime = 1.2f;
    /// <summary>Degrees off the ramp's line within which the pilot rides straight.</summary>
    public float DeadBand = 2.5f;
    /// <summary>Seconds of flight ahead, and metres below, within which ground makes the pilot pull up.</summary>
    public float PullUpTime = 0.6f;
    public float PullUpHeight = 2.5f;
    /// <summary>Within this many metres of the next ring the pilot does not pull up.</summary>
    public float RingNear = 40f;

    /// <summary>
    /// The flight is another pilot's at the keys (the newcomer): the keys held over the lip stay down for it, the
    /// rider does not fly, and after a landing with rings still to fly it presses R to go back on the track.
    /// </summary>
    public bool HandOverKeys;

    private readonly List<SceneObject> _ramps = [];
    private bool _resetDown;
    private bool _flew;
    private readonly List<GameTutorial> _lessons = [];
    private float _reading;
    private bool _riding;
    private StepRate _turn;

    // The scripted device of a headless run, or the overlay in front of the real one in a window.
    private IKeyScript? Keys => Runtime.Input as IKeyScript;

    protected override void OnDisabled() => ReleaseAll();

    // The flying bike's turn rate, for the landing approach: taken per physics step, as the body moves.
    public void OnPhysicsStep()
    {
        if (Switch?.flyingBike is { ActiveInHierarchy: true } flyer)
        {
            var f = flyer.Transform.Forward;
            _turn.Sample(MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg, Engine.Timing.Clock.Delta);
        }
        else _turn.Reset();
    }

    public void OnFrame()
    {
        if (Keys is not { } keys) return;
        float dt = Engine.Timing.Clock.UnscaledDelta;
        if (ClickLessonCard(keys, dt)) { ReleaseAll(); return; }

        var bike = Switch?.bike;
        if (bike is null || !bike.ActiveInHierarchy)
        {
            if (_riding && !HandOverKeys) ReleaseAll();
            _riding = false;
            _flew = true;
            if (!HandOverKeys && Switch?.flyingBike is { ActiveInHierarchy: true } flyer) Fly(flyer);
            return;
        }
        if (!_riding && HandOverKeys) ReleaseAll();
        _riding = true;
        if (HandOverKeys && BackOnTrack(keys)) return;
        var motor = bike.Get<Packages.Motorbike.MotorbikeController>();
        var ramp = NearestRamp(bike.Transform.Position);
        Set(keys, InputAction.RideBrake, false);
        if (ramp is null)
        {
            // Nothing left to take off from: stand still.
            Set(keys, InputAction.RideThrottle, false);
            Set(keys, InputAction.RideLeft, false);
            Set(keys, InputAction.RideRight, false);
            return;
        }
        // Aim at the ramp's foot first, then along its line, so the bike climbs it straight.
        var rt = ramp.Transform;
        Vector3 rampFwd = rt.Forward with { Y = 0f };
        rampFwd = rampFwd.LengthSquared() > 1e-4f ? Vector3.Normalize(rampFwd) : Vector3.UnitZ;
        Vector3 to = rt.Position - bike.Transform.Position;
        float along = Vector3.Dot(to, rampFwd);
        Vector3 aim = along > 25f ? rt.Position - rampFwd * MathF.Min(along * 0.5f, 30f) : rt.Position + rampFwd * 10f;
        // On a course with a riding line, follow the line until the ramp is close ahead.
        if (motor is { TrackPoints.Count: > 1 } && to.LengthSquared() > 45f * 45f)
            aim = AlongTrack(motor.TrackPoints, bike.Transform.Position, 10f + MathF.Abs(motor.ForwardSpeed) * 0.6f);
        Vector3 d = aim - bike.Transform.Position;
        float want = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
        float off = Mathx.DeltaAngle(bike.Transform.EulerAngles.Y, want);
        Set(keys, InputAction.RideLeft, off < -DeadBand);
        Set(keys, InputAction.RideRight, off > DeadBand);
        Set(keys, InputAction.RideThrottle, MathF.Abs(off) < 70f || d.LengthSquared() > 400f);
    }

    // Down on the grass after a flight with rings still to fly: R, once, puts the bike back on the track.
    private bool BackOnTrack(IKeyScript keys)
    {
        if (_resetDown)
        {
            Set(keys, InputAction.RideReset, false);
            _resetDown = false;
            return true;
        }
        if (!_flew || SceneObject.FindWithTag(SwitchPlayers.CheckPointTag) is null) return false;
        _flew = false;
        ReleaseAll();
        Set(keys, InputAction.RideReset, true);
        _resetDown = true;
        return true;
    }

    // With no ring left to fly and a landing to make, take the stick from the flying pilot and come down on the pad.
    private void Fly(SceneObject flyer)
    {
        var pilot = flyer.Get<DemoPilot>();
        var pad = SceneObject.FindFirst<LandingObjective>();
        bool landing = pad is not null && SceneObject.FindWithTag(SwitchPlayers.CheckPointTag) is null;
        // Ground close ahead on the flight path: a touch would end the flight, so pull up first.
        bool pullUp = !landing && GroundAhead(flyer);
        bool own = landing || pullUp;
        if (pilot is not null && pilot.Enabled == own) pilot.Enabled = !own;
        if (pullUp)
        {
            TouchInput.PlaceThrottle(1f);
            TouchInput.SetScripted(VirtualAxis.Horizontal, 0f);
            TouchInput.SetScripted(VirtualAxis.Vertical, -1f);
            return;
        }
        if (!landing || pad is null) return;

        var pos = flyer.Transform.Position;
        var fwd = flyer.Transform.Forward;
        var target = pad.Transform.Position;
        Vector3 to = target - pos;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        float wantYaw = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * Mathx.Rad2Deg;
        float err = Mathx.DeltaAngle(yaw + _turn.Rate * 0.8f, wantYaw);
        float h = Mathx.Clamp(err / 25f, -1f, 1f);
        // Keep height while turning toward the pad; once lined up, glide down to it (steeper when close).
        float wantClimb = MathF.Abs(err) > 25f ? 0f : MathF.Atan2(to.Y, MathF.Max(flat, 1f)) * Mathx.Rad2Deg;
        if (MathF.Abs(err) > 25f && pos.Y - target.Y < 15f) wantClimb = 10f;
        float climb = MathF.Asin(Mathx.Clamp(fwd.Y, -1f, 1f)) * Mathx.Rad2Deg;
        float v = Mathx.Clamp(-(wantClimb - climb) / 12f, -1f, 1f);
        TouchInput.PlaceThrottle(flat < 150f ? 0.3f : 1f);
        TouchInput.SetScripted(VirtualAxis.Horizontal, h);
        TouchInput.SetScripted(VirtualAxis.Vertical, v);
    }

    private bool GroundAhead(SceneObject flyer)
    {
        var pos = flyer.Transform.Position;
        // Closing on a ring low over the ground, the ring's line is the one to fly.
        if (SceneObject.FindWithTag(SwitchPlayers.CheckPointTag) is { } ring && Vector3.DistanceSquared(ring.Transform.Position, pos) < RingNear * RingNear)
            return false;
        var v = flyer.Get<RigidBody>()?.Velocity ?? Vector3.Zero;
        float speed = v.Length();
        var physics = Runtime.Physics;
        if (physics.Raycast(pos, -Vector3.UnitY, PullUpHeight, out var below) && below.Object.Tag == SwitchPlayers.GroundTag && v.Y < 2f) return true;
        if (speed < 1f || v.Y > 0f) return false;
        return physics.Raycast(pos, v / speed, speed * PullUpTime, out var ahead) && ahead.Object.Tag == SwitchPlayers.GroundTag;
    }

    // A lesson card waiting for its button: read it a moment, then click the button where it is drawn.
    private bool ClickLessonCard(IKeyScript keys, float dt)
    {
        _lessons.Clear();
        SceneObject.FindAll(_lessons);
        foreach (var t in _lessons)
        {
            if (!t.nextMsg || t.x < 1 || t.x > t.Instruction.Count) continue;
            var card = t.Instruction[t.x - 1];
            if (!card.ActiveInHierarchy) continue;
            var button = card.FindChild("GotIt")?.Get<UiButton>();
            if (button is null || button.ScreenRect.Width <= 0f) return true;
            _reading += dt;
            if (_reading >= ReadTime)
            {
                _reading = 0f;
                keys.Click(button.ScreenRect.Center);
            }
            return true;
        }
        _reading = 0f;
        return false;
    }

    // The point a distance ahead along the riding line from where it passes nearest the bike.
    private static Vector3 AlongTrack(List<Vector3> line, Vector3 from, float ahead)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < line.Count; i++)
        {
            float d = Vector3.DistanceSquared(line[i], from);
            if (d < bestD) { bestD = d; best = i; }
        }
        float left = ahead;
        for (int i = best; i + 1 < line.Count; i++)
        {
            float seg = Vector3.Distance(line[i], line[i + 1]);
            if (seg >= left) return Vector3.Lerp(line[i], line[i + 1], left / seg);
            left -= seg;
        }
        return line[^1];
    }

    private SceneObject? NearestRamp(Vector3 from)
    {
        _ramps.Clear();
        SceneObject.FindAllWithTag(SwitchPlayers.FlyTag, _ramps);
        SceneObject? best = null;
        float bestD = float.MaxValue;
        foreach (var r in _ramps)
        {
            if (r.Get<BoxCollider>() is not { Enabled: true }) continue;
            float dd = Vector3.DistanceSquared(r.Transform.Position, from);
            if (dd < bestD) { bestD = dd; best = r; }
        }
        return best;
    }

    private static void Set(IKeyScript keys, InputAction action, bool down)
    {
        var key = Bindings.Get(action).Primary;
        if (key == Key.None) return;
        if (down) keys.Hold(key);
        else keys.Release(key);
    }

    private void ReleaseAll()
    {
        if (Keys is not { } keys) return;
        Set(keys, InputAction.RideThrottle, false);
        Set(keys, InputAction.RideBrake, false);
        Set(keys, InputAction.RideLeft, false);
        Set(keys, InputAction.RideRight, false);
    }
}
