/*
 * Rides the bikes headless with simulated keys and checks speed, steering, wheel spin, resets, the
 * hold during the lesson and the camera and wind effects. Ride sets the bike up in the small ride
 * scene for level 1, and FaceOpenGround then turns it off the ramp's line before the throttle is
 * held. Each test reads the MotorbikeController after a stretch of simulated time. The lesson test
 * starts MainLevels instead, since it needs the GameTutorial found there.
 */
using System.Numerics;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;
using Wheelwing.Packages.Motorbike;

namespace Wheelwing.Game.Tests.Riding;

/// <summary>The riding bikes on the game-play scene's terrain: speed from the bike data, steering, resets.</summary>
public sealed class MotorbikeTests
{
    /// <summary>
    /// Level and bike are chosen before the scene starts, and the two frames after it let the
    /// objects come up before the bike is looked up.
    /// </summary>
    private static MotorbikeController Ride(GameFixture g, int bike, int level = 1)
    {
        Vrn_GameManager.Instance.CurrentLevel = level;
        Vrn_GameManager.Instance.CurrentPlayer = bike;
        if (level == 1)
        {
            RideScene.Register(g);
            g.Start(RideScene.Name);
        }
        else g.Start("MainLevels");
        g.Frames(2);
        return SceneObject.FindFirst<SwitchPlayers>()!.bike!.Get<MotorbikeController>()!;
    }

    private static MotorbikeController MainLevels(GameFixture g)
    {
        Vrn_GameManager.Instance.CurrentLevel = 1;
        Vrn_GameManager.Instance.CurrentPlayer = 0;
        g.Start("MainLevels");
        g.Frames(2);
        return SceneObject.FindFirst<SwitchPlayers>()!.bike!.Get<MotorbikeController>()!;
    }

    /// <summary>
    /// Height is left out, so a bike that only settles on its wheels does not count as having
    /// moved.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    // Turned to face open ground sideways, away from the ramp.
    private static void FaceOpenGround(MotorbikeController m, float yaw = 90f)
    {
        // The position is kept and only the heading changes. The default yaw of 90 degrees points
        // the bike along +X.
        m.Place(m.Transform.Position, Mathx.Euler(0f, yaw, 0f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Full_throttle_on_the_flat_settles_near_the_bikes_top_speed(int bike)
    {
        using var g = new GameFixture();
        var m = Ride(g, bike);
        var design = BikeCatalogue.Current.Bikes[bike];
        Assert.Equal(design.TopSpeed, m.TopSpeed);
        FaceOpenGround(m);
        g.Input.Hold(Key.W);
        g.Host.RunSeconds(2f);
        float early = m.ForwardSpeed;
        g.Host.RunSeconds(8f);
        // From a standstill, two seconds at the design's acceleration would give twice that
        // number. For an acceleration of 10, speeds from 12 to 22 pass, which leaves room for a
        // soft start.
        Assert.InRange(early, design.Acceleration * 2f * 0.6f, design.Acceleration * 2f * 1.1f);
        Assert.InRange(m.ForwardSpeed, design.TopSpeed * 0.85f, design.TopSpeed * 1.05f);
        Assert.True(m.Grounded);
    }

    [Fact]
    public void Steering_turns_the_bike_and_leans_it_into_the_turn_and_braking_stops_then_reverses()
    {
        using var g = new GameFixture();
        var m = Ride(g, 1);
        FaceOpenGround(m);
        g.Input.Hold(Key.W);
        g.Host.RunSeconds(3f);
        float yaw = m.Transform.EulerAngles.Y;
        g.Input.Hold(Key.D);
        g.Host.RunSeconds(1f);
        // DeltaAngle takes the short way round, so a turn from 350 to 10 degrees counts as 20 and
        // not as -340. A right turn raises the yaw.
        Assert.InRange(Mathx.DeltaAngle(yaw, m.Transform.EulerAngles.Y), 20f, 120f);
        float lean = Mathx.DeltaAngle(0f, m.Transform.EulerAngles.Z);
        // Leaning to the right is a negative roll, so a bike leaning out of the turn would fail
        // here too.
        Assert.InRange(lean, -40f, -8f);
        g.Input.Release(Key.D);
        g.Input.Release(Key.W);
        g.Input.Hold(Key.S);
        g.Host.RunSeconds(5f);
        // Five seconds are enough to brake to a stop and go backwards, so the speed must be
        // negative but at most 5% beyond ReverseSpeed.
        Assert.InRange(m.ForwardSpeed, -m.ReverseSpeed * 1.05f, -1f);
    }

    [Fact]
    public void A_tap_of_a_steering_key_corrects_the_line_a_little_and_the_steering_lets_go_at_once()
    {
        using var g = new GameFixture();
        var m = Ride(g, 1);
        FaceOpenGround(m);
        g.Input.Hold(Key.W);
        g.Host.RunSeconds(3f);
        float yaw = m.Transform.EulerAngles.Y;
        // A tenth of a second at riding speed: a correction of a few degrees, not a swerve.
        g.Input.Hold(Key.A);
        g.Host.RunSeconds(0.1f);
        g.Input.Release(Key.A);
        // The short wait lets the rest of the turn run out before the heading is measured. A left
        // tap gives a negative angle.
        g.Host.RunSeconds(0.15f);
        float tapped = Mathx.DeltaAngle(yaw, m.Transform.EulerAngles.Y);
        Assert.InRange(tapped, -3.5f, -0.5f);
        // Once let go the bike runs straight on.
        g.Host.RunSeconds(0.5f);
        // Compared to one decimal, so even a slow drift over the half second fails.
        Assert.Equal(tapped, Mathx.DeltaAngle(yaw, m.Transform.EulerAngles.Y), 1);
    }

    [Fact]
    public void The_wheels_spin_with_the_speed()
    {
        using var g = new GameFixture();
        var m = Ride(g, 2);
        FaceOpenGround(m);
        var a = m.FrontWheel!.LocalRotation;
        g.Frames(10);
        // The wheel must stand exactly still without throttle, so the turn measured below comes
        // from riding.
        Assert.Equal(a, m.FrontWheel.LocalRotation);
        g.Input.Hold(Key.W);
        g.Frames(30);
        Assert.True(Mathx.Angle(a, m.FrontWheel.LocalRotation) > 1f);
        Assert.True(m.EngineSound!.Pitch > 0.9f);
    }

    [Fact]
    public void A_bike_stuck_against_a_wall_is_put_back_on_the_track_after_3_seconds()
    {
        using var g = new GameFixture();
        var m = Ride(g, 0);
        FaceOpenGround(m);
        var p = m.Transform.Position;
        var wall = new SceneObject("Wall");
        // The wall is 1 m thick with its centre 2.5 m ahead, so its near face is 2 m from the
        // bike's position. It is 10 m wide, too wide to slip round with the throttle held
        // straight.
        wall.Transform.Position = p + new Vector3(2.5f, 1f, 0f);
        wall.Add(new BoxCollider { Size = new Vector3(1f, 4f, 10f) });
        m.TrackPoints.Clear();
        // The track becomes a line along +Z through the start, at right angles to the way the bike
        // faces. A reset must therefore turn it from 90 degrees to 0, which is checked below.
        m.TrackPoints.AddRange([p + new Vector3(0, 0, -20), p + new Vector3(0, 0, 40)]);
        g.Input.Hold(Key.W);
        g.Host.RunSeconds(2.5f);
        Assert.Equal(0, m.ResetCount);
        // Four seconds have passed by the end of this wait, enough for one reset but not for the
        // three more seconds stuck that a second would take.
        g.Host.RunSeconds(1.5f);
        Assert.Equal(1, m.ResetCount);
        // On the nearest track point, facing along the track, upright and still.
        Assert.True(MathF.Abs(m.Transform.Position.X - p.X) < 0.5f, $"put at {m.Transform.Position}");
        Assert.InRange(Mathx.DeltaAngle(0f, m.Transform.EulerAngles.Y), -1f, 1f);
        Assert.True(m.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void A_bike_on_its_side_is_stood_up_after_3_seconds_and_R_does_it_at_once()
    {
        using var g = new GameFixture();
        var m = Ride(g, 3);
        var body = m.Owner.Get<RigidBody>()!;
        // Held on its side (as if wedged there) until the bike is put back by itself.
        int frames = 0;
        while (m.ResetCount == 0 && frames < 600)
        {
            // The pose is forced again before each frame, as the bike would otherwise move out of
            // it and no longer count as lying on its side. The loop gives up after 600 frames.
            body.Rotation = Mathx.Euler(0f, 0f, 90f);
            body.AngularVelocity = Vector3.Zero;
            g.Frames(1);
            frames++;
        }
        // At 60 frames a second this allows 174 to 192 frames, so the reset may come neither early
        // nor late.
        Assert.InRange(frames / 60f, 2.9f, 3.2f);
        g.Frames(5);
        Assert.True(m.Transform.Up.Y > 0.95f);

        g.Input.Tap(Key.R);
        g.Frames(3);
        // One reset came by itself and one from the key. Three frames are far too short for the
        // timed reset, so the second must be the key's.
        Assert.Equal(2, m.ResetCount);
    }

    [Fact]
    public void The_bike_holds_still_at_the_start_until_the_lesson_is_done()
    {
        using var g = new GameFixture();
        var m = MainLevels(g);
        var start = m.Transform.Position;
        g.Input.Hold(Key.W);
        g.Host.RunSeconds(3f);
        // The throttle has been held all this time, so the small allowance covers only settling,
        // not riding.
        Assert.True(Flat(start, m.Transform.Position) < 0.3f, "the bike rode off during the lesson");
        var lesson = SceneObject.FindFirst<GameTutorial>()!;
        // Instructions are numbered from 1, so the loop includes Count. Each is given 3.1 seconds
        // before the next is shown.
        for (int i = 1; i <= lesson.Instruction.Count; i++)
        {
            lesson.ShowInstruction(i);
            g.Host.RunSeconds(3.1f);
        }
        g.Host.RunSeconds(2f);
        Assert.True(Flat(start, m.Transform.Position) > 5f, "the bike did not ride after the lesson");
    }

    [Fact]
    public void Speed_widens_the_riding_camera_and_raises_the_wind()
    {
        using var g = new GameFixture();
        var m = Ride(g, 4);
        FaceOpenGround(m);
        var cam = SceneObject.FindFirst<BikeChaseCamera>()!;
        var wind = SceneObject.FindFirst<SpeedWind>()!;
        // Half a second at rest lets the camera settle, so the wider view measured later is due to
        // speed.
        g.Frames(30);
        float fovStill = cam.Get<Engine.Rendering.Camera>()!.FieldOfView;
        Assert.Equal(0f, wind.Wind!.Volume, 3);
        g.Input.Hold(Key.W);
        g.Host.RunSeconds(6f);
        Assert.True(cam.Get<Engine.Rendering.Camera>()!.FieldOfView > fovStill + 5f);
        Assert.True(wind.Wind.Volume > 0.05f);
        // The wind's own speed reading must follow the bike's within 10%, which ties the louder
        // wind to the riding speed.
        Assert.InRange(wind.Speed, m.ForwardSpeed * 0.9f, m.ForwardSpeed * 1.1f);
    }
}
