using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Screens;
using Wheelwing.Packages.Input;
using Wheelwing.Packages.TouchInput;

namespace Wheelwing.Game.Level;

/// <summary>
/// The flying keys as a person needs them, through the same virtual axes the keys write (so the flight model is
/// untouched): a key eases in instead of being a full, sudden stick; a key held since riding counts only once let go
/// and pressed again; and, with the assists on, letting go of the turn keys levels the wings and stops the turn,
/// letting go of the pitch keys holds the height. It sits on the flying bike before the player's controller.
/// </summary>
public sealed class FlightAssist : Behaviour, IFrame, IPhysicsStep
{
    /// <summary>Seconds a key takes to reach the full stick; letting go returns it in <see cref="EaseOut"/>.</summary>
    public float EaseIn = 0.35f;
    public float EaseOut = 0.08f;

    /// <summary>With the assists on, a turn key asks for this turn rate (degrees a second) and a pitch key for this climb (degrees).</summary>
    public float TurnRate = 70f;
    public float KeyClimb = 35f;

    /// <summary>Stick per degree-per-step of turn (yaw) off the asked rate, and per degree-per-step of roll left.</summary>
    public float YawGain = 3.5f;
    public float RollGain = 0.6f;

    /// <summary>Stick per degree of climb off the asked climb, and per share of the full pitch rate still applied.</summary>
    public float ClimbGain = 1f / 9f;
    public float PitchGain = 1.2f;
    /// <summary>The most the height hold ever asks of the stick (a gentle hand).</summary>
    public float MaxHold = 0.45f;

    /// <summary>Degrees of climb asked per metre off the held height, and the most asked.</summary>
    public float HeightGain = 0.8f;
    public float MaxClimb = 8f;

    private FlightSystem? _flight;
    private DemoPilot? _demo;
    private bool _latchLeft, _latchRight, _latchClimb, _latchDive;
    private float _h, _v;
    private float _heldHeight;
    private bool _holding;
    private bool _wrote;
    private float _climb;

    /// <summary>The stick the keys give this frame after easing (−1..1), before any assist.</summary>
    public Vector2 Keys => new(_h, _v);

    protected override void OnFirstFrame()
    {
        _flight = Get<FlightSystem>();
        _demo = Get<DemoPilot>();
    }

    // A key held when the flight begins (W rode the bike up the ramp) is the rider's, not the pilot's.
    protected override void OnEnabled()
    {
        _latchLeft = Bindings.IsDown(InputAction.FlyLeft);
        _latchRight = Bindings.IsDown(InputAction.FlyRight);
        _latchClimb = Bindings.IsDown(InputAction.FlyClimb);
        _latchDive = Bindings.IsDown(InputAction.FlyDive);
        _h = _v = 0f;
        _holding = false;
    }

    protected override void OnDisabled()
    {
        if (!_wrote) return;
        TouchInput.SetScripted(VirtualAxis.Horizontal, 0f);
        TouchInput.SetScripted(VirtualAxis.Vertical, 0f);
        _wrote = false;
    }

    // The climb angle of the path, per physics step as the body moves.
    public void OnPhysicsStep()
    {
        var f = Transform.Forward;
        _climb = MathF.Asin(Mathx.Clamp(f.Y, -1f, 1f)) * Mathx.Rad2Deg;
    }

    private static bool Live(InputAction a, ref bool latch)
    {
        bool down = Bindings.IsDown(a);
        if (!down) latch = false;
        return down && !latch;
    }

    public void OnFrame()
    {
        // The demo pilot has its hand on the sticks itself.
        if (_demo is { Enabled: true }) return;
        float dt = Clock.Delta;
        bool left = Live(InputAction.FlyLeft, ref _latchLeft), right = Live(InputAction.FlyRight, ref _latchRight);
        bool climb = Live(InputAction.FlyClimb, ref _latchClimb), dive = Live(InputAction.FlyDive, ref _latchDive);
        float wantH = (right ? 1f : 0f) - (left ? 1f : 0f);
        float wantV = (dive ? 1f : 0f) - (climb ? 1f : 0f);
        _h = Ease(_h, wantH, dt);
        _v = Ease(_v, wantV, dt);

        float pitchSign = GameSettings.InvertPitch ? -1f : 1f;
        float stickH = _h, stickV = _v;
        if (GameSettings.Assists && _flight is { } f)
        {
            // The keys ask for a turn rate and a climb; the stick is whatever gets the flight model there. Let go, the
            // asked rate is 0 (wings level, the turn stops) and the climb holds the height.
            float step = MathF.Max(Clock.PhysicsStep, 1e-4f);
            float wantYaw = TurnRate * step * _h / MathF.Max(f.SpeedYaw, 1e-3f);
            stickH = Mathx.Clamp(YawGain * (wantYaw - f.yaw) - RollGain * f.roll * (1f - MathF.Abs(_h)), -1f, 1f);
            float wantClimb;
            float most = 1f;
            if (wantV == 0f && MathF.Abs(_v) < 1e-3f)
            {
                if (!_holding)
                {
                    _heldHeight = Transform.Position.Y;
                    _holding = true;
                }
                wantClimb = Mathx.Clamp((_heldHeight - Transform.Position.Y) * HeightGain, -MaxClimb, MaxClimb);
                most = MaxHold;
            }
            else
            {
                _holding = false;
                wantClimb = -_v * pitchSign * KeyClimb;
            }
            // Positive lowers the nose: too steep a climb, or a nose still coming up, asks for it.
            float hold = (_climb - wantClimb) * ClimbGain - PitchGain * f.pitch / MathF.Max(f.SpeedPitch, 1e-3f);
            stickV = Mathx.Clamp(hold, -most, most);
        }
        // The axes add the keys' full value themselves: write the difference to what the keys should give.
        float rawH = Bindings.Axis(InputAction.FlyLeft, InputAction.FlyRight);
        float rawV = Bindings.Axis(InputAction.FlyClimb, InputAction.FlyDive);
        TouchInput.SetScripted(VirtualAxis.Horizontal, stickH - rawH);
        // The keys' part of the axis is turned by the pitch setting downstream; the assist's is in the flight's sense.
        TouchInput.SetScripted(VirtualAxis.Vertical, GameSettings.Assists ? stickV * pitchSign - rawV : _v - rawV);
        _wrote = true;
    }

    private float Ease(float now, float want, float dt)
    {
        // Toward a stronger stick slowly, back toward the centre (or across it) fast.
        bool rising = want != 0f && MathF.Sign(want) == MathF.Sign(now) && MathF.Abs(want) > MathF.Abs(now) || now == 0f;
        float rate = rising ? 1f / MathF.Max(EaseIn, 1e-3f) : 1f / MathF.Max(EaseOut, 1e-3f);
        return Mathx.MoveTowards(now, want, rate * dt);
    }
}
