using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;
using Wheelwing.Packages.TouchInput;

namespace Wheelwing.Game.Level;

/// <summary>
/// The demo pilot (--autoplay): flies toward the checkpoint that is shown with the player's own controls, a hand on the
/// virtual sticks and a finger on the throttle strip; it never touches the body. It sits on the bike before the
/// player's controller, so what it writes is read in the same frame.
/// </summary>
public sealed class DemoPilot : Behaviour, IFrame, IPhysicsStep
{
    /// <summary>Heading error (degrees) that asks for the full stick.</summary>
    public float TurnGain = 1f / 25f;

    /// <summary>Climb error (degrees) that asks for the full stick.</summary>
    public float ClimbGain = 1f / 12f;

    /// <summary>Height above the ground below which the pilot pulls up whatever the ring asks.</summary>
    public float Floor = 8f;

    public float Throttle = 1f;

    /// <summary>Seconds ahead at which the pilot judges the heading.</summary>
    public float Lead = 0.8f;

    private StepRate _turn;

    /// <summary>The bike's tightest turn at full stick, metres.</summary>
    public float TurnRadius = 26f;

    private readonly List<SceneObject> _rings = [];
    public void OnPhysicsStep() => _turn.Sample(Heading(Transform.Forward), Clock.Delta);

    private static float Heading(Vector3 fwd) => MathF.Atan2(fwd.X, fwd.Z) * Mathx.Rad2Deg;

    protected override void OnEnabled() => _turn.Reset();

    protected override void OnDisabled()
    {
        TouchInput.SetScripted(VirtualAxis.Horizontal, 0f);
        TouchInput.SetScripted(VirtualAxis.Vertical, 0f);
    }

    public void OnFrame()
    {
        TouchInput.PlaceThrottle(Throttle);
        _rings.Clear();
        SceneObject.FindAllWithTag("CheckPoint", _rings);
        float h = 0f, v = 0f;
        var pos = Transform.Position;
        var fwd = Transform.Forward;
        if (_rings.Count > 0)
        {
            Vector3 to = _rings[0].Transform.Position - pos;
            // Steer by the heading and climb angles in the world, so a bank does not confuse the two.
            float wantYaw = MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;
            float yaw = Heading(fwd);
            // The turn goes on after the stick is centred: steer by where the heading will be, not where it is.
            float err = Mathx.DeltaAngle(yaw + _turn.Rate * Lead, wantYaw);
            h = Mathx.Clamp(err * TurnGain, -1f, 1f);
            // A ring inside the turning circle cannot be reached by turning: fly on until it is outside.
            var right = Vector3.Normalize(new Vector3(fwd.Z, 0f, -fwd.X));
            var centre = pos + right * (MathF.Sign(err) * TurnRadius);
            var off = _rings[0].Transform.Position - centre;
            if (MathF.Abs(err) > 20f && off.X * off.X + off.Z * off.Z < TurnRadius * TurnRadius) h = 0f;
            float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
            float wantClimb = MathF.Atan2(to.Y, MathF.Max(flat, 1f)) * Mathx.Rad2Deg;
            float climb = MathF.Asin(Mathx.Clamp(fwd.Y, -1f, 1f)) * Mathx.Rad2Deg;
            // Pulling back (negative) raises the nose.
            v = Mathx.Clamp(-(wantClimb - climb) * ClimbGain, -1f, 1f);
        }
        if (Runtime.Physics.Raycast(pos, -Vector3.UnitY, Floor, out _) && fwd.Y < 0.2f) v = -1f;
        TouchInput.SetScripted(VirtualAxis.Horizontal, h);
        TouchInput.SetScripted(VirtualAxis.Vertical, v);
    }
}
