/*
 * Checks FlightView, the chase camera: where it settles behind its target, how it finds a target
 * by the player marker, and how it cycles through the cockpit cameras. The helpers build small
 * scenes from bare objects, and Run registers such a scene, starts it, steps frames and hands back
 * the view. The follow tests compare the settled camera with positions worked out from the
 * aircraft's pose; the switching tests read which cameras and listeners are enabled.
 */
using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Game.Tests.Flight;

public sealed class FlightViewTests
{
    /// <summary>Moves its object along its nose at a steady speed, once per physics step.</summary>
    private sealed class Cruise : Behaviour, IPhysicsStep
    {
        /// <summary>
        /// In units per second, since each move is scaled by the clock's delta.
        /// </summary>
        public float Speed;

        public void OnPhysicsStep() => Transform.Position += Transform.Forward * Speed * Clock.Delta;
    }

    /// <summary>
    /// A null target leaves the view to look for the player marker by itself.
    /// </summary>
    private static SceneObject ChaseCamera(SceneObject? target, Vector3 at)
    {
        var o = new SceneObject("Chase") { Tag = Camera.MainCameraTag };
        o.Transform.Position = at;
        o.Add(new Camera());
        o.Add(new AudioListener());
        o.Add(new FlightView { Target = target });
        return o;
    }

    private static SceneObject Aircraft(Vector3 at, Quaternion rot, float speed = 0f)
    {
        var o = new SceneObject("Aircraft");
        o.Transform.SetPositionAndRotation(at, rot);
        // Without a speed no mover is added, so the aircraft hovers where it was placed.
        if (speed > 0f) o.Add(new Cruise { Speed = speed });
        return o;
    }

    /// <summary>
    /// The build action must create a FlightView, because the first one found in the scene is
    /// returned as non-null.
    /// </summary>
    private static FlightView Run(GameFixture g, Action build, int frames)
    {
        g.Runtime.Scenes.Register("Views", build);
        g.Start("Views");
        g.Frames(frames);
        return SceneObject.FindFirst<FlightView>()!;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 135f, 0f)]
    [InlineData(-20f, 60f, 0f)] // climbing
    [InlineData(0f, 250f, 40f)] // banked: "above" is along the aircraft's own up
    public void A_hovering_target_draws_the_camera_to_ten_behind_and_five_above_looking_ahead(float pitch, float heading, float bank)
    {
        using var g = new GameFixture();
        var rot = Mathx.Euler(pitch, heading, bank);
        var at = new Vector3(40f, 120f, -30f);
        var view = Run(g, () =>
        {
            var a = Aircraft(at, rot);
            ChaseCamera(a, new Vector3(300f, 10f, 200f));
        }, 60 * 40);
        // Turning the unit Z and Y axes by the target's rotation gives its nose and its own up, so
        // the expected point tilts with the bank.
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rot), u = Vector3.Transform(Vector3.UnitY, rot);
        var cam = view.Transform;
        // Near the rest point the catch-up slows with the lag (the gap shrinks like 1 / (gain x time)), so "close" is 0.1.
        Assert.True(Vector3.Distance(at - f * 10f + u * 5f, cam.Position) < 0.1f, $"camera at {cam.Position}");
        // The camera aims at a point ten ahead of the aircraft, not at the aircraft itself. A dot
        // product above 0.9999 allows about 0.8 degrees of error.
        Vector3 look = Vector3.Normalize(at + f * 10f - cam.Position);
        Assert.True(Vector3.Dot(look, cam.Forward) > 0.9999f);
        Assert.True(cam.Up.Y > 0f, "the chase camera stays upright");
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    public void A_target_in_level_flight_is_followed_from_behind_and_five_above_with_a_lag_that_grows_with_speed(float speed)
    {
        using var g = new GameFixture();
        var view = Run(g, () =>
        {
            var a = Aircraft(new Vector3(0f, 80f, 0f), Mathx.Euler(0f, 30f, 0f), speed);
            // Starts at the aircraft's height and off its line of flight, so both the climb to
            // five above and the swing to straight behind have to happen.
            ChaseCamera(a, new Vector3(0f, 80f, -40f));
        }, 60 * 20);
        var target = view.Target!.Transform;
        Vector3 rel = view.Transform.Position - target.Position;
        Vector3 f = target.Forward;
        Assert.Equal(5f, rel.Y, 0.05f);
        // With a level unit forward, the cross product's Y is the sideways distance from the line
        // of flight.
        Assert.True(Vector3.Cross(f, rel).Y is > -0.05f and < 0.05f, "straight behind, not off to a side");
        // The catch-up gain grows with the lag: it settles where lag x gain x lag equals the speed
        // (measured before or after the target's own move of the step, by the order of the callbacks).
        float behind = -Vector3.Dot(rel, f);
        // Solving gain x lag x lag = speed for the lag gives this root, so going from 20 to 60
        // lengthens the lag by about 1.73 times, not 3.
        float lag = MathF.Sqrt(speed / view.FollowSpeedMult);
        // The lower bound allows one physics step of travel, for example 60 x 0.02 = 1.2 units at
        // the higher speed.
        Assert.InRange(behind, 10f + lag - speed * Clock.PhysicsStep - 0.05f, 10f + lag + 0.05f);
    }

    [Fact]
    public void Without_a_target_or_a_player_marker_the_camera_stays_where_it_is()
    {
        using var g = new GameFixture();
        var start = new Vector3(5f, 6f, 7f);
        var view = Run(g, () =>
        {
            // An aircraft is present but carries no PlayerManager, so a moving object alone must
            // not attract the camera.
            Aircraft(Vector3.Zero, Quaternion.Identity, 20f);
            ChaseCamera(null, start);
        }, 120);
        Assert.Null(view.Target);
        Assert.Equal(start, view.Transform.Position);
    }

    [Fact]
    public void With_no_target_configured_the_camera_follows_the_aircraft_with_the_player_marker()
    {
        using var g = new GameFixture();
        SceneObject? player = null;
        var view = Run(g, () =>
        {
            // Built first and left unmarked, so a view that simply took the first aircraft would
            // choose the wrong one.
            Aircraft(new Vector3(100f, 0f, 0f), Quaternion.Identity);
            player = Aircraft(new Vector3(0f, 50f, 0f), Quaternion.Identity);
            player.Add(new PlayerManager());
            ChaseCamera(null, new Vector3(0f, 50f, -30f));
        }, 600);
        Assert.Same(player, view.Target);
        // The rest point is 50 + 5 up and 0 - 10 behind. The tolerance is wider than in the
        // hovering test because the camera gets 600 frames to settle instead of 2400.
        Assert.True(Vector3.Distance(new Vector3(0f, 55f, -10f), view.Transform.Position) < 0.3f);
    }

    /// <summary>A player aircraft whose indicator lists two cockpit cameras with an empty slot between them.</summary>
    private static (SceneObject Cockpit1, SceneObject Cockpit2) PlayerWithCockpits()
    {
        var a = Aircraft(new Vector3(0f, 50f, 0f), Quaternion.Identity);
        var c1 = new SceneObject("Cockpit1", a);
        // The cockpit cameras start disabled, so the chase camera is the one in use until the
        // first switch.
        c1.Add(new Camera { Enabled = false });
        c1.Add(new AudioListener { Enabled = false });
        var c2 = new SceneObject("Cockpit2", a);
        // This cockpit has no listener, so switching must cope with a camera object that lacks
        // one.
        c2.Add(new Camera { Enabled = false });
        a.Add(new Indicator { CockpitCamera = [c1.Get<Camera>(), null, c2.Get<Camera>()] });
        a.Add(new PlayerManager());
        return (c1, c2);
    }

    private static bool On(SceneObject o) => o.Get<Camera>()!.IsActiveAndEnabled;

    [Fact]
    public void The_player_marker_hands_over_the_cockpit_cameras_in_order_skipping_empty_slots_and_switching_cycles_through_them()
    {
        using var g = new GameFixture();
        SceneObject c1 = null!, c2 = null!;
        var view = Run(g, () =>
        {
            (c1, c2) = PlayerWithCockpits();
            ChaseCamera(null, new Vector3(0f, 50f, -30f));
        }, 2);
        var chase = view.Owner;
        // The chase camera comes first and the empty slot is dropped, which leaves indexes 0 to 2
        // without a gap.
        Assert.Equal([chase, c1, c2], view.Cameras);
        Assert.True(On(chase) && !On(c1) && !On(c2));

        var listener = chase.Get<AudioListener>()!;
        view.SwitchCameras();
        Assert.Equal(1, view.SelectedIndex);
        Assert.True(!On(chase) && On(c1) && !On(c2));
        // Hearing moves with the view: the chase listener goes off as the cockpit's comes on.
        Assert.False(listener.Enabled);
        Assert.True(c1.Get<AudioListener>()!.Enabled);

        view.SwitchCameras();
        Assert.True(!On(chase) && !On(c1) && On(c2));
        Assert.False(c1.Get<AudioListener>()!.Enabled);

        // The third switch wraps from index 2 back to 0.
        view.SwitchCameras();
        Assert.Equal(0, view.SelectedIndex);
        Assert.True(On(chase) && !On(c1) && !On(c2));
        Assert.True(listener.Enabled);
    }

    [Fact]
    public void Switching_with_the_chase_camera_alone_keeps_it_and_re_enables_it()
    {
        using var g = new GameFixture();
        var view = Run(g, () => ChaseCamera(null, Vector3.Zero), 2);
        var cam = view.Get<Camera>()!;
        // Switched off by hand, so the check below proves that switching turns it on again. With
        // one entry the next index wraps to 0 at once.
        cam.Enabled = false;
        view.SwitchCameras();
        Assert.Equal(0, view.SelectedIndex);
        Assert.True(cam.IsActiveAndEnabled);
        Assert.Equal([view.Owner], view.Cameras);
    }

    [Fact]
    public void When_every_listed_camera_is_switched_off_from_outside_the_chase_camera_comes_back_the_next_frame()
    {
        using var g = new GameFixture();
        SceneObject c1 = null!, c2 = null!;
        var view = Run(g, () =>
        {
            (c1, c2) = PlayerWithCockpits();
            ChaseCamera(null, new Vector3(0f, 50f, -30f));
        }, 2);
        // Moves to the first cockpit, so the chase camera is already off before the others are
        // taken away.
        view.SwitchCameras();
        view.Get<AudioListener>()!.Enabled = false;
        c1.Get<Camera>()!.Enabled = false;
        // A destroyed view counts as switched off too.
        SceneObject.Destroy(c2);
        g.Frames(1);
        Assert.True(view.Get<Camera>()!.IsActiveAndEnabled);
        Assert.True(view.Get<AudioListener>()!.Enabled);
        // The fallback must bring back the chase camera, not revive the cockpit that was switched
        // off.
        Assert.False(On(c1));
    }

    [Theory]
    [InlineData(Key.C, null)]
    [InlineData(Key.None, GamepadButton.RightStick)]
    public void The_switch_key_or_gamepad_button_changes_the_view(Key key, GamepadButton? pad)
    {
        using var g = new GameFixture();
        // Connected for both rows, so the keyboard row also shows that the key works with a
        // gamepad present.
        g.Input.GamepadConnected = true;
        SceneObject c1 = null!;
        var view = Run(g, () =>
        {
            (c1, _) = PlayerWithCockpits();
            var chase = ChaseCamera(null, new Vector3(0f, 50f, -30f));
            chase.Add(new CameraSwitchKey { View = chase.Get<FlightView>() });
        }, 2);
        if (pad is { } b) g.Input.Hold(b); else g.Input.Hold(key);
        // The input stays held for three frames yet the index must be 1: a switch on each frame
        // would go 1, 2, 0.
        g.Frames(3);
        Assert.Equal(1, view.SelectedIndex);
        Assert.True(On(c1));
        Assert.False(On(view.Owner));
    }
}
