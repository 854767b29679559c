/*
 * Tests three input pieces: scripted keys and clicks as a behaviour sees them frame by frame, the
 * pointer turned into a touch, and key-driven tilt. Only the first needs an engine; PointerTouch
 * and Tilt are stepped by hand through Update.
 */
using System.Numerics;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using InputApi = Wheelwing.Engine.Input.Input;

namespace Wheelwing.Engine.Tests.Input;

public sealed class InputTests
{
    /// <summary>
    /// Writes one entry per frame: P, D, R for Space pressed, down and released, then the same in
    /// lower case for the left button. Seen must be set before the first frame.
    /// </summary>
    private sealed class KeyLog : Behaviour, IFrame
    {
        public List<string> Seen = null!;

        public void OnFrame()
        {
            string s = (InputApi.WasPressed(Key.Space) ? "P" : "") + (InputApi.IsDown(Key.Space) ? "D" : "") + (InputApi.WasReleased(Key.Space) ? "R" : "");
            s += "|" + (InputApi.WasPressed(MouseButton.Left) ? "p" : "") + (InputApi.IsDown(MouseButton.Left) ? "d" : "") + (InputApi.WasReleased(MouseButton.Left) ? "r" : "");
            Seen.Add(s);
        }
    }

    [Fact]
    public void Scripted_taps_and_clicks_press_for_one_frame_and_release_on_the_next()
    {
        using var f = new EngineFixture();
        var seen = new List<string>();
        f.Load("keys", () => new SceneObject("log").Add(new KeyLog { Seen = seen }));
        f.Input.Tap(Key.Space);
        f.Input.Click(new Vector2(10, 20));
        f.Frames(3);
        Assert.Equal(["PD|pd", "R|r", "|"], seen);
        Assert.Equal(new Vector2(10, 20), InputApi.MousePosition);
    }

    [Fact]
    public void A_held_pointer_becomes_one_touch_through_every_phase_with_y_from_the_bottom()
    {
        var t = new PointerTouch();
        var phases = new List<string>();
        void Step(bool held, float x, float y)
        {
            // The touch's y is counted up from the bottom of a 720 px screen, so 700 becomes 20
            // and 690 becomes 30.
            t.Update(held, new Vector2(x, y), 720f);
            phases.Add(t.Current is { } c ? $"{c.Phase}@{c.Position.X},{c.Position.Y}" : "none");
        }
        Step(false, 100, 700);
        Step(true, 100, 700);
        Step(true, 100, 700);
        Step(true, 130, 690);
        Step(false, 130, 690);
        Step(false, 130, 690);
        Assert.Equal(["none", "Began@100,20", "Stationary@100,20", "Moved@130,30", "Ended@130,30", "none"], phases);
    }

    [Fact]
    public void Tilt_starts_flat_and_eases_to_the_full_angle()
    {
        var tilt = new Tilt { MaxAngle = 45f, Rate = 90f };
        Assert.Equal(new Vector3(0, 0, -1), tilt.Acceleration);
        // A quarter second at 90 degrees per second gives 22.5.
        tilt.Update(1f, 0f, 0.25f);
        Assert.Equal(22.5f, tilt.RollDegrees, 3);
        // A full second more would reach 112.5, so the roll stops at MaxAngle, and X becomes sin
        // 45.
        tilt.Update(1f, 0f, 1f);
        Assert.Equal(MathF.Sin(MathF.PI / 4), tilt.Acceleration.X, 4);
        Assert.Equal(1f, tilt.Acceleration.Length(), 4);
        // Ten seconds are ample for the roll to return to zero and the other axis to reach its
        // limit, where Y is about -0.707.
        tilt.Update(0f, -1f, 10f);
        Assert.Equal(0f, tilt.Acceleration.X, 4);
        Assert.True(tilt.Acceleration.Y < -0.7f);
    }
}
