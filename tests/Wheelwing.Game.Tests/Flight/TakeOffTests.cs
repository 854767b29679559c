/*
 * Drives the game by scripted keys and checks what the aircraft does. The first test plays a whole
 * level start, from the run-up to the first ring. The others use Bike, a lone aircraft with the
 * flight assist and simple control, let it fly 2 seconds, press a key for a set time and compare
 * heading or height before and after.
 */
using KorvaneKit;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Tests.Flight;

/// <summary>Keys as a person presses them, with the assists on: W held up the ramp meets the first ring; short taps give short, settled changes.</summary>
public sealed class TakeOffTests
{
    [Theory]
    [InlineData(1, 60)]
    [InlineData(1, 300)]
    [InlineData(3, 60)]
    [InlineData(3, 300)]
    [InlineData(5, 60)]
    public void W_held_from_the_run_up_through_the_lip_passes_the_first_ring(int level, int fps)
    {
        using var g = new GameFixture(frameTime: 1f / fps);
        Vrn_GameManager.Instance.CurrentLevel = level;
        g.Start("MainLevels");
        g.Frames(2);
        var c = SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!;
        var lesson = SceneObject.FindFirst<GameTutorial>();
        var flying = SceneObject.FindFirst<SwitchPlayers>()!.flyingBike!;
        // With a tutorial, one objective is not a ring, so it is taken off the count here and the
        // counter must read 2 instead of 1 once the first ring is passed.
        int rings = c.Levels[level - 1].Objectives.Count - (lesson is null ? 0 : 1);
        string passed = (lesson is null ? 1 : 2) + "/" + c.Levels[level - 1].Objectives.Count;
        bool flew = false;
        float read = 0f;
        // The first card read and acknowledged, then W down for good; later cards acknowledged with Enter a moment after they show.
        if (lesson is not null)
        {
            g.Host.RunSeconds(1.5f);
            g.Input.Tap(Key.Enter);
            g.Frames(2);
        }
        g.Input.Hold(Key.W);
        // The limit is counted in frames: fps * 40 is 2400 frames at 60 and 12000 at 300, 40
        // seconds in both cases.
        Assert.True(g.Host.RunUntil(() =>
        {
            // Time adds up only while a card waits to be acknowledged, because the && skips the
            // sum otherwise; Enter then comes after 0.8 s at any frame rate.
            if (lesson is { nextMsg: true } && (read += g.Host.FrameTime) > 0.8f)
            {
                g.Input.Tap(Key.Enter);
                read = 0f;
            }
            // Stays true once the flying bike has been active, so that "not active" below can mean
            // a flight that ended and not one that has yet to begin.
            flew |= flying.ActiveInHierarchy;
            // Stopping at the end of a flight also ends a failed run early; the counter check
            // below then reports it.
            return c.checkpoint_collected_txt!.Text == passed || (flew && !flying.ActiveInHierarchy);
        }, fps * 40), $"level {level}: neither the ring nor the end of the flight in 40 s");
        Assert.True(rings > 0);
        Assert.True(flew, "no take-off");
        Assert.Equal(passed, c.checkpoint_collected_txt!.Text);
        // The ring is passed in flight: the flight's keys are on screen for a keyboard pilot (the sticks are hidden).
        var keys = SceneObject.Find("FlyKeys")!;
        Assert.True(flying.ActiveInHierarchy && keys.ActiveInHierarchy, "no flight keys on screen in flight");
        // One more frame runs before the text of the keys is read.
        g.Frames(1);
        Assert.Contains("W / S  climb, dive", keys.FindChild("Text")!.Get<Engine.Gui.UiText>()!.Text, StringComparison.Ordinal);
    }

    private static FlightScene Bike(float frameTime) => new(build: o =>
    {
        o.Add(new FlightAssist());
        o.Add(new PlayerController { SimpleControl = true });
    }, make: FlyingBike.Tuned, frameTime: frameTime);

    /// <summary>
    /// Degrees in the ground plane: 0 along +Z, 90 along +X. Climb and dive don't change it while
    /// the nose stays short of vertical.
    /// </summary>
    private static float Heading(FlightScene s)
    {
        var f = s.Aircraft.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
    }

    [Theory]
    [InlineData(Key.A, 1f / 60f)]
    [InlineData(Key.A, 1f / 300f)]
    [InlineData(Key.D, 1f / 144f)]
    public void A_quarter_second_tap_of_a_turn_key_turns_a_few_degrees_and_stops_within_half_a_second(Key key, float frameTime)
    {
        using var s = Bike(frameTime);
        s.Game.Host.RunSeconds(2f);
        float h0 = Heading(s);
        s.Game.Input.Hold(key);
        s.Game.Host.RunSeconds(0.25f);
        s.Game.Input.Release(key);
        s.Game.Host.RunSeconds(0.5f);
        // DeltaAngle takes the short way round, so a turn across 180 degrees still reads as a few
        // degrees.
        float settled = Mathx.DeltaAngle(h0, Heading(s));
        s.Game.Host.RunSeconds(2f);
        float total = Mathx.DeltaAngle(h0, Heading(s));
        float sign = key == Key.A ? -1f : 1f;
        // A turns towards negative headings; the sign makes one range serve both keys.
        Assert.InRange(total * sign, 3f, 9f);
        // What is still turned after the first half second may be at most 0.8 degrees, in either
        // direction.
        Assert.InRange(total - settled, -0.8f, 0.8f);
    }

    [Fact]
    public void Taps_of_the_turn_key_turn_in_proportion_to_how_long_they_are_held()
    {
        // Each hold is flown in a new scene, so no turn starts from the bank or heading another
        // one left.
        float Turn(float held)
        {
            using var s = Bike(1f / 60f);
            s.Game.Host.RunSeconds(2f);
            float h0 = Heading(s);
            s.Game.Input.Hold(Key.D);
            s.Game.Host.RunSeconds(held);
            s.Game.Input.Release(Key.D);
            s.Game.Host.RunSeconds(2f);
            return Mathx.DeltaAngle(h0, Heading(s));
        }
        float a = Turn(0.25f), b = Turn(0.5f), c = Turn(1f);
        Assert.True(a < b && b < c, $"{a:0.0} {b:0.0} {c:0.0}");
        // Twice the hold would give exactly 2 if the turn were strictly proportional; the range
        // leaves room for rolling in and out.
        Assert.InRange(c / b, 1.5f, 3f);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void A_tap_of_W_climbs_levels_off_and_holds_the_height_it_reached(float held)
    {
        using var s = Bike(1f / 60f);
        s.Game.Host.RunSeconds(2f);
        float y0 = s.Aircraft.Transform.Position.Y;
        s.Game.Input.Hold(Key.W);
        s.Game.Host.RunSeconds(held);
        s.Game.Input.Release(Key.W);
        s.Game.Host.RunSeconds(1.5f);
        float levelled = s.Aircraft.Transform.Position.Y;
        s.Game.Host.RunSeconds(4f);
        float later = s.Aircraft.Transform.Position.Y;
        // The bounds grow with the hold: 0.6 to 4.5 of height for 0.3 s, 2 to 15 for 1 s.
        Assert.InRange(levelled - y0, held * 2f, held * 15f);
        Assert.InRange(later - levelled, -1f, 1f);
    }
}
