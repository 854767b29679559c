/*
 * Checks how touches, keys, the gamepad, tilt and the mouse become throttle, stick axes and the
 * flight model's roll, pitch and yaw. A test builds a scene with Player, sets the device state on
 * s.Game.Input and calls Steps so that the controller reads it. It then looks at the throttle
 * strip, at TouchInput's axes or at the FlightSystem. Input set without a following step has not
 * been read yet. TouchInput, MouseLock and App are reached through static members, and the
 * on-screen sticks exist only in the tests that start the "Rig" scene.
 */
using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Platform;
using Wheelwing.Packages.TouchInput;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Game.Tests.Flight;

public sealed class PlayerInputTests
{
    private const int W = 1280;

    /// <summary>
    /// Builds an aircraft flown by a PlayerController. The optional tune runs on the new
    /// FlightSystem before it is handed to the scene, so changed limits are in force from the first
    /// step.
    /// </summary>
    private static FlightScene Player(bool simple = false, Action<FlightSystem>? tune = null) =>
        new(build: o => o.Add(new PlayerController { SimpleControl = simple }), make: () =>
        {
            var f = new FlightSystem();
            tune?.Invoke(f);
            return f;
        });

    /// <summary>
    /// The finger number stays 0 from call to call, so a Began followed by Moved or Ended reads as
    /// one finger's drag and not as several touches.
    /// </summary>
    private static Touch At(float x, float y, TouchPhase phase = TouchPhase.Began) => new(0, new Vector2(x, y), Vector2.Zero, phase);

    /// <summary>
    /// The strip's value, running from 0 at its left end to 1 at its right.
    /// </summary>
    private static float Strip(FlightScene s) => s.Aircraft.Get<PlayerController>()!.Throttle!.slideVal.X;

    /// <summary>
    /// The strip covers the left 640 of 1280 across and reaches 50 high, both edges included, and
    /// the value is x / 640: 320 gives 0.5 and 639 gives 639/640. The points at y 50.5 and x 641
    /// lie just outside, so the throttle keeps its starting 0.
    /// </summary>
    [Theory]
    [InlineData(W / 2f, 25f, 1f)]
    [InlineData(W / 2f - 1f, 25f, 639f / 640f)]
    [InlineData(320f, 50f, 0.5f)]
    [InlineData(320f, 50.5f, 0f)]
    [InlineData(W / 2f + 1f, 25f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void A_touch_in_the_strip_sets_the_throttle_by_its_place_from_the_left(float x, float y, float expected)
    {
        using var s = Player();
        s.Steps(2);
        s.Game.Input.SetTouches(At(x, y));
        s.Steps(1);
        Assert.Equal(expected, Strip(s), 4);
    }

    [Fact]
    public void The_throttle_stays_where_the_last_touch_left_it_and_starts_at_none()
    {
        using var s = Player();
        s.Steps(5);
        Assert.Equal(0f, Strip(s));
        // With no throttle the aircraft flies at its base Speed.
        Assert.Equal(s.Flight.Speed, s.Flight.MoveSpeed, 1);
        s.Game.Input.SetTouches(At(480f, 10f));
        s.Steps(1);
        // Ends the touch in its own step and then empties the list, as a lifted finger does. The
        // value left behind is 480 / 640 = 0.75.
        s.Game.Input.SetTouches(At(480f, 10f, TouchPhase.Ended));
        s.Steps(1);
        s.Game.Input.SetTouches();
        s.Steps(10);
        Assert.Equal(0.75f, Strip(s), 4);
        // A touch elsewhere on the screen leaves it alone.
        s.Game.Input.SetTouches(At(900f, 300f));
        s.Steps(3);
        Assert.Equal(0.75f, Strip(s), 4);
    }

    [Theory]
    [InlineData(Key.LeftShift, 1f)]
    [InlineData(Key.RightShift, 1f)]
    [InlineData(Key.LeftControl, 0f)]
    [InlineData(Key.Digit5, 0.5f)]
    [InlineData(Key.Digit1, 0.1f)]
    [InlineData(Key.Digit9, 0.9f)]
    public void Throttle_keys_touch_the_strip_at_their_point_and_it_stays_after_the_release(Key key, float expected)
    {
        using var s = Player();
        s.Steps(2);
        // Puts the strip at 0.5 first. A key must then move a throttle that is already set, and
        // LeftControl's 0 cannot be mistaken for the starting value.
        s.Game.Input.SetTouches(At(320f, 20f));
        s.Steps(1);
        s.Game.Input.SetTouches();
        s.Game.Input.Hold(key);
        s.Steps(3);
        s.Game.Input.Release(key);
        s.Steps(3);
        Assert.Equal(expected, Strip(s), 4);
    }

    [Fact]
    public void The_gamepad_trigger_touches_the_strip_while_it_is_pressed()
    {
        using var s = Player();
        s.Game.Input.GamepadConnected = true;
        s.Steps(2);
        s.Game.Input.SetAxis(GamepadAxis.RightTrigger, 0.6f);
        s.Steps(2);
        Assert.Equal(0.6f, Strip(s), 3);
        s.Game.Input.SetAxis(GamepadAxis.RightTrigger, 1f);
        s.Steps(2);
        Assert.Equal(1f, Strip(s), 3);
        // A resting trigger leaves a throttle set by the keys alone.
        s.Game.Input.SetAxis(GamepadAxis.RightTrigger, 0f);
        s.Steps(2);
        s.Game.Input.Hold(Key.Digit3);
        s.Steps(2);
        s.Game.Input.Release(Key.Digit3);
        // Five steps with key and trigger both idle: a trigger at 0 that still wrote to the strip
        // would have pulled 0.3 down by now.
        s.Steps(5);
        Assert.Equal(0.3f, Strip(s), 3);
    }

    [Fact]
    public void A_diagonal_stick_is_scaled_to_length_one_before_the_gain()
    {
        // Wide limits, so that the flight model's clamp does not hide the stick's length.
        using var s = Player(tune: f => f.LimitAxisControl = new Vector2(10f, 10f));
        s.Steps(3);
        var f = s.Flight;
        // Roll and pitch start from 0 so that the single step below shows just what the stick
        // added.
        f.roll = 0f;
        f.pitch = 0f;
        s.Game.Input.Hold(Key.D);
        s.Game.Input.Hold(Key.S);
        s.Steps(1);
        // The length of one step in seconds. D and S together make a stick of (1, 1), scaled to
        // 0.707 on each axis; times 5 × 0.7 that is 2.475, and one step adds 2.475 × SpeedRoll ×
        // 0.02. Unscaled it would be 3.5 on each axis.
        float t = 0.02f;
        // First call eases toward the right stick (centred), the second toward the left stick × 5 × 0.7.
        float expect = (float)(1.0 / Math.Sqrt(2.0)) * 3.5f * f.SpeedRoll * t;
        Assert.Equal(expect, f.roll, 3);
        // Both axes get the same share of the stick, so dividing out the two speeds must leave
        // equal values. S gives a positive pitch, which is nose down.
        Assert.Equal(f.roll / f.SpeedRoll * f.SpeedPitch, f.pitch, 3);
    }

    [Fact]
    public void Climbing_keys_raise_the_nose_and_turning_keys_bank_and_turn_the_same_way()
    {
        using var s = Player(simple: true);
        s.Steps(3);
        s.Game.Input.Hold(Key.W);
        s.Game.Input.Hold(Key.Right);
        s.Steps(60);
        // A negative pitch raises the nose. The checks on Forward below confirm that the aircraft
        // really turned that way and that not just the numbers changed.
        Assert.True(s.Flight.pitch < 0f, "W did not pull the nose up");
        Assert.True(s.Flight.roll > 0f && s.Flight.yaw > 0f, "the right key did not bank and turn right");
        Assert.True(s.Aircraft.Transform.Forward.Y > 0.1f);
        Assert.True(s.Aircraft.Transform.Forward.X > 0.1f);
    }

    [Fact]
    public void While_inactive_the_axes_are_read_but_nothing_reaches_the_flight_model_and_yaw_fades()
    {
        using var s = Player();
        s.Steps(3);
        s.Game.Input.Hold(Key.D);
        // Builds up roll and yaw first, as values of 0 could not show what is held and what fades.
        s.Steps(30);
        var input = s.Aircraft.Get<PlayerController>()!;
        input.Active = false;
        var f = s.Flight;
        float roll = f.roll, pitch = f.pitch, yaw = f.yaw;
        // While active this key would set the strip to 0.9, so the 0 found below shows that the
        // throttle keys are ignored too.
        s.Game.Input.Hold(Key.Digit9);
        s.Steps(30);
        // Roll and pitch are compared exactly, because nothing may write to them, while yaw must
        // have shrunk without reaching or passing 0.
        Assert.Equal(roll, f.roll);
        Assert.Equal(pitch, f.pitch);
        Assert.True(f.yaw < yaw && f.yaw > 0f);
        Assert.Equal(0f, Strip(s));
        // D is still held, and its axis reads 1 although the controller is inactive: the axes are
        // filled whether or not anyone flies by them.
        Assert.Equal(1f, TouchInput.GetAxis(TouchInput.Horizontal));
    }

    [Fact]
    public void Tilt_steering_reads_the_device_tilt_with_its_fixed_axes_and_switches_at_run_time()
    {
        using var s = Player();
        s.Steps(3);
        var input = s.Aircraft.Get<PlayerController>()!;
        var f = s.Flight;
        Assert.True(f.FixedX);
        // Switched in a running scene; one step later the fixed axis must have changed from X to
        // Z.
        input.Acceleration = true;
        // Held so that y = -0.3: no pitch; tilted right: roll and yaw.
        s.Game.Input.Acceleration = new Vector3(0.3f, -0.3f, -0.9f);
        s.Steps(1);
        Assert.False(f.FixedX);
        Assert.True(f.FixedZ);
        s.Steps(30);
        Assert.True(f.roll > 0f);
        Assert.True(f.yaw > 0f);
        Assert.Equal(0f, f.pitch, 3);
    }

    [Fact]
    public void The_left_on_screen_stick_dragged_by_a_touch_gives_the_horizontal_and_vertical_axes()
    {
        using var s = Player();
        // The sticks live in a scene of their own, and starting it is what makes TouchInput.Sticks
        // available below.
        s.Game.Runtime.Scenes.Register("Rig", () => new Engine.Objects.SceneObject("Rig").Add(new VirtualSticks()));
        s.Game.Start("Rig");
        s.Steps(2);
        var stick = TouchInput.Sticks!.Left;
        // Centre and radius depend on the screen size, so they are asked for at 1280 by 720 and
        // not written as numbers.
        var c = stick.Centre(W, 720);
        float r = stick.Radius(720);
        s.Game.Input.SetTouches(At(c.X, c.Y));
        s.Steps(1);
        // The finger goes one radius across and two up, √5 ≈ 2.24 radii from the centre. Beyond
        // the ring only the direction counts, so the axes are 1/√5 ≈ 0.447 and 2/√5 ≈ 0.894,
        // together of length 1.
        s.Game.Input.SetTouches(At(c.X + r, c.Y + 2f * r, TouchPhase.Moved));
        s.Steps(1);
        Assert.Equal(1f / MathF.Sqrt(5f), TouchInput.GetAxis(TouchInput.Horizontal), 3);
        Assert.Equal(2f / MathF.Sqrt(5f), TouchInput.GetAxis(TouchInput.Vertical), 3);
        // A touch that began outside the ring does not take the stick.
        s.Game.Input.SetTouches();
        // A step without touches ends the first drag, so the next touch is judged by where it
        // begins.
        s.Steps(1);
        s.Game.Input.SetTouches(At(c.X + 3f * r, c.Y));
        s.Steps(1);
        s.Game.Input.SetTouches(At(c.X, c.Y, TouchPhase.Moved));
        s.Steps(1);
        Assert.Equal(0f, TouchInput.GetAxis(TouchInput.Horizontal));
    }

    [Fact]
    public void The_on_screen_sticks_show_only_while_dragged_or_on_a_touch_screen_never_for_keys_or_the_gamepad()
    {
        using var s = Player();
        s.Game.Runtime.Scenes.Register("Rig", () => new Engine.Objects.SceneObject("Rig").Add(new VirtualSticks()));
        s.Game.Start("Rig");
        s.Steps(2);
        var sticks = TouchInput.Sticks!;
        Assert.False(sticks.Shown);
        // Keys and the gamepad fly without them.
        s.Game.Input.Hold(Key.A);
        s.Game.Input.GamepadConnected = true;
        s.Game.Input.SetAxis(GamepadAxis.LeftX, 0.8f);
        s.Steps(3);
        Assert.False(sticks.Shown);
        s.Game.Input.Release(Key.A);
        s.Game.Input.SetAxis(GamepadAxis.LeftX, 0f);
        // A drag that begins on the right stick shows both while it lasts.
        var c = sticks.Right.Centre(W, 720);
        s.Game.Input.SetTouches(At(c.X, c.Y));
        s.Steps(1);
        Assert.True(sticks.Shown);
        s.Game.Input.SetTouches(At(c.X + 20f, c.Y, TouchPhase.Moved));
        s.Steps(1);
        Assert.True(sticks.Shown);
        s.Game.Input.SetTouches(At(c.X + 20f, c.Y, TouchPhase.Ended));
        s.Steps(1);
        s.Game.Input.SetTouches();
        s.Steps(1);
        Assert.False(sticks.Shown);
        // A click elsewhere on the screen is no drag of a stick.
        s.Game.Input.SetTouches(At(W * 0.5f, 360f));
        s.Steps(2);
        Assert.False(sticks.Shown);
        s.Game.Input.SetTouches();
        // The touch list has just been emptied, so the setting alone has to bring the sticks up.
        sticks.TouchScreen = true;
        s.Steps(1);
        Assert.True(sticks.Shown);
    }

    [Fact]
    public void Gamepad_sticks_and_the_locked_mouse_give_the_axes()
    {
        using var s = Player();
        s.Game.Input.GamepadConnected = true;
        s.Steps(2);
        s.Game.Input.SetAxis(GamepadAxis.LeftX, -0.5f);
        s.Game.Input.SetAxis(GamepadAxis.RightY, 0.1f); // inside the dead zone
        s.Steps(1);
        // Outside the dead zone the stick's value passes through unchanged: -0.5 stays exactly
        // -0.5.
        Assert.Equal(-0.5f, TouchInput.GetAxis("Horizontal"));
        Assert.Equal(0f, TouchInput.GetAxis("Mouse Y"));
        // A name that no device feeds here reads as 0 and does not throw.
        Assert.Equal(0f, TouchInput.GetAxis("Jump"));
        MouseLock.MouseLocked = true;
        Assert.False(App.PointerVisible);
        Assert.True(App.PointerLocked);
        // Moving the mouse by -5 in Y gives +5 on "Mouse Y": the vertical sign is turned round,
        // the horizontal one kept, and both are multiplied by the sensitivity.
        s.Game.Input.MoveMouse(new Vector2(10f, -5f));
        s.Steps(1);
        Assert.Equal(10f * TouchInput.MouseSensitivity, TouchInput.GetAxis("Mouse X"), 4);
        Assert.Equal(5f * TouchInput.MouseSensitivity, TouchInput.GetAxis("Mouse Y"), 4);
        // Lets go of the static lock again and checks that both pointer flags follow it back.
        MouseLock.MouseLocked = false;
        Assert.True(App.PointerVisible);
        Assert.False(App.PointerLocked);
    }

    [Fact]
    public void The_controller_registers_as_the_player_and_a_basic_controller_moves_a_unit_a_frame()
    {
        using var s = Player();
        s.Steps(1);
        Assert.Same(s.Aircraft.Get<PlayerController>(), KorvaneGame.playerController);
        var box = new Engine.Objects.SceneObject("Box");
        box.Add(new BasicController());
        s.Game.Input.Hold(Key.A);
        s.Game.Input.Hold(Key.Q);
        s.Steps(3);
        // Three steps with both keys down give 3 on X and 3 on Y, so the movement is counted per
        // frame and not scaled by elapsed time.
        Assert.Equal(new Vector3(3f, 3f, 0f), box.Transform.Position);
    }
}
