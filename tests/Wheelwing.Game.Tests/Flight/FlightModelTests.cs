/*
 * Drives a FlightSystem through exact physics steps and checks its speed, attitude, sink, landing
 * latch, stick, throttle and auto pilot against worked values; two short tests cover the signed
 * angle helper and the Wheel component. A typical test builds a FlightScene, takes a few steps so
 * that the standstill of the first step is over, overwrites public fields to set up one state,
 * then steps again and compares. One step lasts 0.02 s, so 50 steps make a second. Outside
 * landing, VelocitySpeed settles on Speed plus MoveSpeed.
 */
using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;

namespace Wheelwing.Game.Tests.Flight;

public sealed class FlightModelTests
{
    /// <summary>
    /// Taken as a signed difference from 0, so that angles on either side of level compare as small
    /// numbers. A positive result means the nose points down.
    /// </summary>
    private static float PitchOf(Quaternion q) => Mathx.DeltaAngle(0f, Mathx.ToEuler(q).X);

    private static float RollOf(Quaternion q) => Mathx.DeltaAngle(0f, Mathx.ToEuler(q).Z);

    [Fact]
    public void The_first_step_starts_from_rest_and_drops_the_nose_then_the_speed_is_base_plus_throttle_speed()
    {
        using var s = new FlightScene();
        var f = s.Flight;
        s.Steps(1);
        // The first step has no speed yet: no velocity, and the nose drops by half a degree.
        Assert.Equal(0f, f.normalFlySpeed);
        Assert.Equal(Vector3.Zero, s.Body.Velocity with { Y = 0f });
        Assert.Equal(0.5f, PitchOf(f.mainRot), 3);
        // VelocitySpeed reaches the full sum within the first step, but the body still has no
        // forward velocity then. That is why the body's speed is compared only after the second
        // step.
        Assert.Equal(f.Speed + f.MoveSpeed, f.VelocitySpeed, 3);
        Assert.Equal(100f, f.VelocitySpeed, 1);
        s.Steps(1);
        Assert.Equal(100f, s.Body.Velocity.Length(), 0);
    }

    [Fact]
    public void A_level_aircraft_at_cruise_flies_straight_at_base_plus_throttle_speed_and_the_throttle_speed_relaxes_to_base()
    {
        // The low AccelerationSpeed keeps the relaxation slow: after one second MoveSpeed has left
        // 60 but is still above its base of 50, so both ends of the range below mean something.
        using var s = new FlightScene(make: () => new FlightSystem { AccelerationSpeed = 0.5f });
        var f = s.Flight;
        s.Steps(2);
        f.MoveSpeed = 60f; // as after a burst of throttle
        var start = s.Aircraft.Transform.Position;
        s.Steps(50);
        var moved = s.Aircraft.Transform.Position - start;
        Assert.InRange(f.MoveSpeed, 50f, 59.5f);
        Assert.Equal(f.Speed + f.MoveSpeed, f.VelocitySpeed, 0);
        // One second at about 110 m/s along the nose, which the first step left half a degree down; no sink, no turn.
        Assert.InRange(moved.Z, 105f, 111f);
        Assert.InRange(MathF.Abs(moved.X), 0f, 0.01f);
        // Half a degree down costs about 0.94 m of height over 108 m forward. Adding that slope
        // back leaves only the height lost to sink, which must be close to zero.
        Assert.InRange(moved.Y + moved.Z * MathF.Tan(0.5f * Mathx.Deg2Rad), -0.3f, 0.05f);
        Assert.Equal(0f, f.gravityVelocity);
    }

    [Fact]
    public void At_take_off_speed_the_nose_drops_a_quarter_degree_a_step_and_the_sink_grows_once_it_points_down()
    {
        using var s = new FlightScene();
        var f = s.Flight;
        s.Steps(2);
        f.Speed = 20f;
        f.MoveSpeed = 20f;
        // normalFlySpeed is VelocitySpeed / (2 x SpeedTakeoff), here 0.5. The nose drop scales
        // with what is missing to 1, so half of the standstill's 0.5 degrees remains: 0.25 per
        // step.
        f.VelocitySpeed = f.SpeedTakeoff; // half of full flying speed
        f.mainRot = Quaternion.Identity;
        f.gravityVelocity = 0f;
        s.Body.Rotation = Quaternion.Identity;
        s.Steps(1);
        Assert.Equal(0.5f, f.normalFlySpeed, 4);
        Assert.Equal(0.25f, PitchOf(f.mainRot), 3);
        // Level flight at half flying speed: the bracket is 0.5 - 0.5 - 0 and the sink stays 0 in that step.
        Assert.Equal(0f, f.gravityVelocity, 4);
        f.VelocitySpeed = f.SpeedTakeoff;
        // Speed 0 plus MoveSpeed at take-off speed gives a sum equal to VelocitySpeed, and zero
        // acceleration stops MoveSpeed from relaxing. The aircraft so stays at half flying speed
        // for all 20 steps and the nose keeps dropping.
        f.Speed = 0f;
        f.MoveSpeed = f.SpeedTakeoff;
        f.AccelerationSpeed = 0f;
        s.Steps(20);
        Assert.True(PitchOf(s.Body.Rotation) > 1f);
        Assert.True(f.gravityVelocity < 0f, "the sink did not grow once the nose pointed down");
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1f, false)]
    [InlineData(3f, false)]
    public void Any_positive_throttle_accelerates_alike_but_only_full_throttle_holds_the_speed(float throttle, bool relaxes)
    {
        using var s = new FlightScene();
        var f = s.Flight;
        s.Steps(2);
        f.MoveSpeed = 50f;
        f.SpeedUp(1f);
        float byFull = f.MoveSpeed;
        // Starting again from the same 50 makes the two gains comparable: 0.5, 1 and 3 must all
        // add exactly what full throttle adds.
        f.MoveSpeed = 50f;
        f.SpeedUp(throttle);
        Assert.Equal(byFull, f.MoveSpeed);
        Assert.True(f.MoveSpeed > 50f);
        float before = f.MoveSpeed;
        s.Steps(1);
        // SpeedUp only raises MoveSpeed; the following step pulls it back towards the base unless
        // the throttle was at least 1. Of the three rows only 0.5 loses speed.
        Assert.Equal(relaxes, f.MoveSpeed < before);
    }

    [Fact]
    public void A_negative_throttle_counts_as_none()
    {
        using var s = new FlightScene();
        s.Steps(2);
        s.Flight.MoveSpeed = 55f;
        s.Flight.SpeedUp(-1f);
        Assert.Equal(55f, s.Flight.MoveSpeed);
        Assert.Equal(0f, s.Flight.speedDelta);
    }

    [Fact]
    public void The_landing_latch_lasts_one_step_and_drops_the_base_speed_levels_out_and_halves_the_roll()
    {
        using var s = new FlightScene();
        var f = s.Flight;
        s.Steps(5);
        f.roll = 2f;
        f.gravityVelocity = -3f;
        f.Landing();
        // A direct call and a message both go out before the step, yet a single step has to clear
        // the latch.
        s.Aircraft.Notify("Landing");
        Assert.True(f.IsLanding);
        s.Steps(1);
        Assert.False(f.IsLanding);
        Assert.Equal(0f, f.gravityVelocity);
        // While the latch is up the base Speed is left out of the sum. It returns on the next
        // step, when the latch is down again.
        Assert.Equal(f.MoveSpeed, f.VelocitySpeed, 0);
        Assert.InRange(f.roll, 0.9f, 1.1f);
        s.Steps(1);
        Assert.Equal(f.Speed + f.MoveSpeed, f.VelocitySpeed, 3);
    }

    [Fact]
    public void While_landing_the_stick_leaves_the_roll_and_ignores_pitch_below_take_off_speed()
    {
        using var s = new FlightScene();
        var f = s.Flight;
        s.Steps(2);
        // The latch is set by hand and no step follows, because a step would clear it before the
        // stick is read.
        f.IsLanding = true;
        f.roll = 1f;
        f.pitch = 0.3f;
        // Exactly take-off speed still counts as too slow for pitch input; twice that speed lets
        // it through. The roll stays at 1 in both cases.
        f.VelocitySpeed = f.SpeedTakeoff;
        f.AxisControl(new Vector2(2f, 1f));
        Assert.Equal(1f, f.roll);
        Assert.Equal(0.3f, f.pitch);
        f.VelocitySpeed = 2f * f.SpeedTakeoff;
        f.AxisControl(new Vector2(2f, 1f));
        Assert.Equal(1f, f.roll);
        Assert.True(f.pitch > 0.3f);
    }

    [Theory]
    [InlineData(true, false, false, 30f, 1f)]
    [InlineData(false, false, true, 30f, 1f)]
    [InlineData(false, false, false, 30f, 30f)]
    public void Simple_control_pulls_the_fixed_axes_to_one_degree(bool fixX, bool fixY, bool fixZ, float start, float expected)
    {
        using var s = new FlightScene(gravity: false);
        var f = s.Flight;
        s.Steps(3);
        f.SimpleControl = true;
        f.FixedX = fixX;
        f.FixedY = fixY;
        f.FixedZ = fixZ;
        // The tilt goes on the axis the row checks: pitch when X is fixed, otherwise roll. FixedY
        // is off in every row.
        var e = fixX ? new Vector3(start, 0f, 0f) : new Vector3(0f, 0f, start);
        f.mainRot = Mathx.Euler(e);
        s.Steps(400);
        float got = fixX ? PitchOf(f.mainRot) : RollOf(f.mainRot);
        Assert.Equal(expected, got, 1);
    }

    [Fact]
    public void The_sink_of_a_fast_aircraft_returns_to_zero_and_never_turns_into_lift()
    {
        using var s = new FlightScene();
        var f = s.Flight;
        s.Steps(2);
        f.gravityVelocity = -5f;
        float highest = float.MinValue;
        for (int i = 0; i < 100; i++)
        {
            s.Steps(1);
            // The peak is tracked at every step because an overshoot into positive values that
            // later fell back to zero would not show in the final value.
            highest = MathF.Max(highest, f.gravityVelocity);
        }
        Assert.Equal(0f, f.gravityVelocity);
        Assert.True(highest <= 0f);
    }

    [Fact]
    public void An_aircraft_switched_off_and_on_again_keeps_its_commanded_attitude()
    {
        using var s = new FlightScene();
        var f = s.Flight;
        s.Steps(3);
        f.mainRot = Mathx.Euler(0f, 40f, 0f);
        s.Steps(1);
        var kept = f.mainRot;
        float speed = f.VelocitySpeed;
        s.Aircraft.SetActive(false);
        // The transform is turned away from the commanded heading of 40 degrees while the aircraft
        // is off. Had switching on copied the transform into mainRot, the heading would be -90;
        // instead the body has to steer back to about 40 within two seconds.
        s.Aircraft.Transform.Rotation = Mathx.Euler(0f, -90f, 0f);
        s.Steps(2);
        s.Aircraft.SetActive(true);
        Assert.Equal(kept, f.mainRot);
        Assert.Equal(speed, f.VelocitySpeed);
        s.Steps(100);
        Assert.InRange(Mathx.ToEuler(s.Body.Rotation).Y, 30f, 50f);
    }

    [Fact]
    public void A_take_off_speed_of_zero_counts_every_speed_as_flying_instead_of_stopping_the_physics()
    {
        using var s = new FlightScene(make: () => new FlightSystem { SpeedTakeoff = 0f });
        var f = s.Flight;
        // The first step's speed is 0: 0 / (2 × 0) counts as fully flying, so the nose keeps level.
        s.Steps(1);
        Assert.Equal(1f, f.normalFlySpeed);
        Assert.Equal(0f, PitchOf(f.mainRot), 3);
        s.Steps(50);
        var p = s.Aircraft.Transform.Position;
        // A NaN or infinity from dividing by the zero take-off speed would spread through the
        // velocity into the position, so checking the position catches it wherever it arises.
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"the aircraft went to {p}");
        Assert.Equal(f.Speed + f.MoveSpeed, s.Body.Velocity.Length(), 0);
        // The stick's pitch answers at once at a standstill too.
        f.VelocitySpeed = 0f;
        f.pitch = 0f;
        f.AxisControl(new Vector2(0f, 1f));
        Assert.True(f.pitch > 0f, $"pitch {f.pitch}");
    }

    [Fact]
    public void Without_a_body_the_step_does_nothing_and_keeps_the_landing_latch()
    {
        // FlightScene adds a RigidBody to its aircraft, so this test registers its own scene with
        // a FlightSystem alone.
        using var g = new GameFixture(frameTime: FlightScene.Step);
        g.Runtime.Scenes.Register("Bodiless", () => new SceneObject("A").Add(new FlightSystem()));
        g.Start("Bodiless");
        var f = SceneObject.Find("A")!.Get<FlightSystem>()!;
        g.Frames(1);
        f.Landing();
        g.Frames(3);
        // The step that would lower the latch has no body to work on, so the landing request is
        // still pending after three frames.
        Assert.True(f.IsLanding);
        Assert.Equal(0f, f.VelocitySpeed);
    }

    [Fact]
    public void An_auto_pilot_without_a_target_flies_straight_along_its_nose()
    {
        using var s = new FlightScene(gravity: false, make: () => new FlightSystem { AutoPilot = true });
        s.Aircraft.Transform.Rotation = Mathx.Euler(0f, 30f, 0f);
        s.Steps(3);
        var from = s.Aircraft.Transform.Position;
        s.Steps(50);
        var d = Vector3.Normalize(s.Aircraft.Transform.Position - from);
        // A dot product above 0.9999 allows less than one degree between the flown path and the
        // nose.
        Assert.True(Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, 30f, 0f))) > 0.9999f);
    }

    [Theory]
    [InlineData(300f, 0f, 600f)]
    [InlineData(-400f, 50f, 200f)]
    [InlineData(0f, -100f, -500f)]
    [InlineData(500f, 200f, -100f)]
    public void An_auto_pilot_following_a_point_closes_on_it(float x, float y, float z)
    {
        using var s = new FlightScene(gravity: false, make: () => new FlightSystem { AutoPilot = true, FollowTarget = true });
        // The row's values are an offset from the aircraft's start at (0, 500, 0), so the second
        // and third rows include targets to the left and behind.
        var target = new Vector3(0f, 500f, 0f) + new Vector3(x, y, z);
        s.Flight.PositionTarget = target;
        float closest = float.MaxValue;
        // 3000 steps are 60 seconds of flight. The smallest distance counts, not the last, since
        // the aircraft does not stop at the point and may fly past it.
        for (int i = 0; i < 60 * 50; i++)
        {
            s.Steps(1);
            closest = MathF.Min(closest, Vector3.Distance(s.Aircraft.Transform.Position, target));
        }
        Assert.True(closest < 30f, $"came no closer than {closest:F0} m");
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 1f, -45f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(0f, 0f, 1f, 0f)]
    public void Signed_angle_takes_the_sign_of_the_turn_about_the_normal(float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, FlightSystem.SignedAngleBetween(Vector3.UnitZ, new Vector3(bx, by, bz), Vector3.UnitY), 2);
    }

    [Fact]
    public void A_wheel_turns_its_axes_degrees_a_second()
    {
        using var g = new GameFixture(frameTime: FlightScene.Step);
        g.Runtime.Scenes.Register("Wheel", () => new SceneObject("W").Add(new Wheel { Axis = new Vector3(0f, 45f, 0f) }));
        g.Start("Wheel");
        // 100 frames of 0.02 s are two seconds, and 45 degrees a second gives 90.
        g.Frames(100);
        Assert.Equal(90f, SceneObject.Find("W")!.Transform.EulerAngles.Y, 1);
    }
}
