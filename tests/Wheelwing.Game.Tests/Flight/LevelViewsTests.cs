/*
 * Plays real levels to check how the chase view and the cockpit display hand over to each other:
 * by the C key, after a crash and when a flight starts in the cockpit. A level begins on the
 * riding bike, so Airborne has to run first; only then are the flying bike and its views active.
 * Press then sends single key strokes, and Count reads from the draw list how often a piece of
 * indicator art was drawn in the latest frame.
 */
using KorvaneKit;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Content;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Tests.Flight;

public sealed class LevelViewsTests
{
    /// <summary>
    /// Returns a number and not just a yes or no, because a ring marked twice, once by each
    /// indicator, would be as wrong as one not marked.
    /// </summary>
    private static int Count(GameFixture g, Texture t)
    {
        int n = 0;
        foreach (var c in g.Runtime.Gui.Commands.AsSpan())
            if (c.Kind == DrawKind.Texture && c.Texture == t) n++;
        return n;
    }

    // A level starts on the riding bike: ride up the ramp until the flying bike and its views take over.
    private static void Airborne(GameFixture g)
    {
        g.Input.Hold(Key.W);
        // The pattern is false both for a bike that is not found and for one that is still
        // inactive, so the run goes on through either. The limit of 60 * 30 = 1800 makes a failed
        // take-off end the test.
        Assert.True(g.Host.RunUntil(() => SceneObject.Find("FlyingBike") is { ActiveInHierarchy: true }, 60 * 30), "no take-off");
        g.Input.Release(Key.W);
        g.Frames(2);
    }

    private static void Press(GameFixture g, Key key)
    {
        // Down for one frame and up for one: without the second frame, a following Press of the
        // same key could look like one long hold instead of a new stroke.
        g.Input.Hold(key);
        g.Frames(1);
        g.Input.Release(key);
        g.Frames(1);
    }

    [Fact]
    public void In_a_level_C_switches_between_the_chase_view_and_the_cockpit_head_up_display_marking_the_ring_once()
    {
        using var g = new GameFixture();
        // Set before Start, so that the level number is in place when the scene is built.
        Vrn_GameManager.Instance.CurrentLevel = 2;
        g.Start("MainLevels");
        Airborne(g);
        g.Frames(10);
        var view = SceneObject.FindFirst<FlightView>()!;
        var chase = view.Get<Camera>()!;
        var cockpit = SceneObject.Find("FlyingBike")!.FindChild(FlightViews.CockpitCameraName)!.Get<Camera>()!;
        // The order matters: SelectedIndex counts in this list, so 0 is the chase view and 1 the
        // cockpit.
        Assert.Equal([view.Owner, cockpit.Owner], view.Cameras);
        Assert.Same(chase, Camera.Main);
        Assert.Equal(1, Count(g, IndicatorArt.Crosshair));
        Assert.Equal(1, Count(g, IndicatorArt.RingMark));
        Assert.Equal(0, Count(g, IndicatorArt.Horizon));

        Press(g, Key.C);
        Assert.True(cockpit.IsActiveAndEnabled);
        Assert.False(chase.IsActiveAndEnabled);
        Assert.Same(cockpit, Camera.Main);
        Assert.Equal(0, Count(g, IndicatorArt.Crosshair));
        Assert.Equal(1, Count(g, IndicatorArt.CrosshairIn));
        Assert.Equal(1, Count(g, IndicatorArt.Horizon));
        Assert.Equal(1, Count(g, IndicatorArt.Ladder));
        // Marked by the cockpit display alone, as the cockpit camera sees it.
        Assert.Equal(1, Count(g, IndicatorArt.RingMark));
        Assert.Same(cockpit, SceneObject.Find("FlyingBike")!.Get<ModernIndicator>()!.CurrentCamera);

        Press(g, Key.C);
        Assert.True(chase.IsActiveAndEnabled);
        Assert.False(cockpit.IsActiveAndEnabled);
        Assert.Equal(1, Count(g, IndicatorArt.Crosshair));
        Assert.Equal(0, Count(g, IndicatorArt.Horizon));
    }

    [Fact]
    public void A_crash_seen_from_the_cockpit_hands_the_view_back_to_the_chase_camera_which_stays_over_the_wreck()
    {
        using var g = new GameFixture();
        Vrn_GameManager.Instance.CurrentLevel = 2;
        g.Start("MainLevels");
        Airborne(g);
        g.Frames(10);
        var view = SceneObject.FindFirst<FlightView>()!;
        // Goes into the cockpit first, and the next line confirms that the chase camera is off, so
        // that its return after the crash means something.
        Press(g, Key.C);
        Assert.False(view.Get<Camera>()!.IsActiveAndEnabled);

        SceneObject.Find("FlyingBike")!.Notify("ApplyDamage", 100, requireReceiver: false);
        g.Frames(2);
        Assert.True(view.Get<Camera>()!.IsActiveAndEnabled);
        Assert.Same(view.Get<Camera>(), Camera.Main);
        // Taken two frames after the crash and compared exactly 30 frames later, so even a slow
        // drift of the camera would fail.
        var at = view.Transform.Position;
        g.Frames(30);
        Assert.Equal(at, view.Transform.Position);
    }

    [Fact]
    public void A_flight_can_start_in_the_cockpit_and_C_then_goes_out_to_the_chase_view()
    {
        using var g = new GameFixture();
        // The flag is static and outlives the fixture. The finally block puts it back even when
        // the start throws, or later tests would begin in the cockpit too. Two frames after Start
        // it is no longer needed: the bike takes off after the reset and still flies in the
        // cockpit view.
        FlightViews.StartInCockpit = true;
        try
        {
            Vrn_GameManager.Instance.CurrentLevel = 2;
            g.Start("MainLevels");
            g.Frames(2);
        }
        finally
        {
            FlightViews.StartInCockpit = false;
        }
        Airborne(g);
        var view = SceneObject.FindFirst<FlightView>()!;
        Assert.Equal(1, view.SelectedIndex);
        Assert.Equal(NavMode.Cockpit, SceneObject.Find("FlyingBike")!.Get<ModernIndicator>()!.Mode);
        Press(g, Key.C);
        Assert.Equal(0, view.SelectedIndex);
        Assert.True(view.Get<Camera>()!.IsActiveAndEnabled);
    }
}
