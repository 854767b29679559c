/*
 * Flies the "MainLevels" scene through the fixture and checks which camera shows the flight, what
 * that view draws and what a crash does to it. A test sets CurrentLevel before Start, because the
 * scene is started for that level, then calls Airborne, since the flying bike and its views take
 * over only at take-off. From there Press sends C to change view or damage or a wall ends the
 * flight. The tests then read the cameras' enabled state, Camera.Main and the GUI command list.
 * That list is read after stepping frames, so a change of state needs at least one frame before it
 * can be seen there.
 */
using Wheelwing.Game.Art;
using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Tests.Flight;

public sealed class LevelViewsTests
{
    /// <summary>
    /// Counts how often a texture was drawn according to the current command list. A number, not a
    /// yes or no, lets a test catch one mark drawn by two views at once: that would give 2.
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
        // The limit is a number of frames worked out from 30 seconds of game time, about 1800 at
        // 60 frames a second, so a slower or faster frame rate gets the same time to take off. The
        // pattern fails for a missing bike as well as for an inactive one.
        Assert.True(g.Host.RunUntil(() => SceneObject.Find("FlyingBike") is { ActiveInHierarchy: true }, (int)(30f / g.Host.FrameTime)), "no take-off");
        g.Input.Release(Key.W);
        g.Frames(2);
    }

    /// <summary>
    /// Gives the key one frame down and one frame up, so that a second Press of the same key reads
    /// as a new press and not as one long hold.
    /// </summary>
    private static void Press(GameFixture g, Key key)
    {
        g.Input.Hold(key);
        g.Frames(1);
        g.Input.Release(key);
        g.Frames(1);
    }

    [Fact]
    public void In_a_level_C_switches_between_the_chase_view_and_the_cockpit_head_up_display_marking_the_ring_once()
    {
        using var g = new GameFixture();
        Vrn_GameManager.Instance.CurrentLevel = 2;
        g.Start("MainLevels");
        Airborne(g);
        g.Frames(10);
        var view = SceneObject.FindFirst<FlightView>()!;
        var chase = view.Get<Camera>()!;
        var cockpit = SceneObject.Find("FlyingBike")!.FindChild(FlightViews.CockpitCameraName)!.Get<Camera>()!;
        // The order matters: SelectedIndex counts in this list, so 0 is the chase camera and 1 the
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
        // The two views have separate crosshair art, so the chase one must vanish as the cockpit
        // one appears; a count of 1 for each would mean both displays were drawing.
        Assert.Equal(0, Count(g, IndicatorArt.Crosshair));
        Assert.Equal(1, Count(g, IndicatorArt.CrosshairIn));
        Assert.Equal(1, Count(g, IndicatorArt.Horizon));
        Assert.Equal(1, Count(g, IndicatorArt.Ladder));
        // Marked by the cockpit display alone, as the cockpit camera sees it.
        Assert.Equal(1, Count(g, IndicatorArt.RingMark));
        // The indicator has to follow the switch, because the ring mark is placed as seen from its
        // CurrentCamera.
        Assert.Same(cockpit, SceneObject.Find("FlyingBike")!.Get<ModernIndicator>()!.CurrentCamera);

        Press(g, Key.C);
        Assert.True(chase.IsActiveAndEnabled);
        Assert.False(cockpit.IsActiveAndEnabled);
        Assert.Equal(1, Count(g, IndicatorArt.Crosshair));
        Assert.Equal(0, Count(g, IndicatorArt.Horizon));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(300)]
    public void The_pilot_s_read_out_shows_speed_and_height_in_both_views_clear_of_the_other_hud_pieces(int fps)
    {
        // Running the same flight at 60 and 300 frames a second shows that the read-out does not
        // depend on the length of a frame.
        using var g = new GameFixture(frameTime: 1f / fps);
        Vrn_GameManager.Instance.CurrentLevel = 2;
        g.Start("MainLevels");
        Airborne(g);
        g.Host.RunSeconds(1f);
        var bike = SceneObject.Find("FlyingBike")!;
        var readout = bike.Get<Wheelwing.Game.Level.PilotReadout>()!;
        var body = bike.Get<RigidBody>()!;
        // Metres per second times 3.6 give km/h, and adding 0.5 before the cast rounds to the
        // nearest whole number: 25.2 m/s is 90.72, then 91.22, shown as "91 km/h". The invariant
        // culture keeps the expected text the same on any machine.
        Assert.Equal(((int)(body.Velocity.Length() * 3.6f + 0.5f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " km/h", readout.ShownSpeed);
        // An independent measure of the height: a ray straight down from 0.45 below the bike's
        // position. The tolerance of 1 either way takes in that offset.
        Assert.True(g.Runtime.Physics.Raycast(bike.Transform.Position - new Vector3(0f, 0.45f, 0f), -Vector3.UnitY, 5000f, out var ground));
        Assert.InRange(readout.Height, ground.Distance - 1f, ground.Distance + 1f);
        Assert.EndsWith(" m", readout.ShownHeight, StringComparison.Ordinal);
        var box = readout.ShownAt;
        float w = g.Runtime.ScreenWidth, h = g.Runtime.ScreenHeight;
        Assert.True(box.X >= 0f && box.XMax <= w && box.Y >= 0f && box.YMax <= h, $"the read-out at {box} leaves the screen");
        // Clear of the throttle strip (the left half of the bottom) and of the HUD's texts and the corner map.
        var strip = bike.Get<PlayerController>()!.Throttle!.AreaTouch;
        Assert.True(box.X >= strip.X + strip.Width, $"the read-out at {box} lies on the throttle strip");
        var texts = new List<UiText>();
        SceneObject.FindAll(texts);
        foreach (var t in texts)
        {
            // Texts that are switched off or have no width take up no room on the screen, so they
            // cannot collide with the read-out.
            if (!t.IsActiveAndEnabled || t.ScreenRect.Width <= 0f) continue;
            var r = t.ScreenRect;
            // Two rectangles are apart when one ends before the other begins on at least one axis.
            // Edges that only touch pass: a text whose XMax is 900 is clear of a read-out starting
            // at X 900.
            bool apart = r.XMax <= box.X || box.XMax <= r.X || r.YMax <= box.Y || box.YMax <= r.Y;
            Assert.True(apart, $"the read-out at {box} lies on {t.Owner.Name} at {r}");
        }
        // The cockpit view shows it too.
        Press(g, Key.C);
        g.Frames(2);
        Assert.NotEqual("", readout.ShownSpeed);
        // Compares with the rectangle taken before the switch, so changing the view must neither
        // move nor resize the read-out.
        Assert.Equal(box, readout.ShownAt);
    }

    [Fact]
    public void A_crash_seen_from_the_cockpit_hands_the_view_back_to_the_chase_camera_which_shows_the_explosion()
    {
        using var g = new GameFixture();
        Vrn_GameManager.Instance.CurrentLevel = 2;
        g.Start("MainLevels");
        Airborne(g);
        g.Frames(10);
        var view = SceneObject.FindFirst<FlightView>()!;
        Press(g, Key.C);
        // Makes sure the chase camera is really off before the crash; otherwise finding it on
        // afterwards would prove nothing.
        Assert.False(view.Get<Camera>()!.IsActiveAndEnabled);

        SceneObject.Find("FlyingBike")!.Notify("ApplyDamage", 100, requireReceiver: false);
        g.Frames(2);
        Assert.True(view.Get<Camera>()!.IsActiveAndEnabled);
        Assert.Same(view.Get<Camera>(), Camera.Main);
        // The chase camera shows the explosion, not the sky where the bike was heading.
        var fx = SceneObject.Find(FlyingBike.ExplosionName)!;
        g.Frames(30);
        var sp = Camera.Main!.WorldToScreen(fx.Transform.Position);
        // Checked before X, since a point behind the camera can still project to an X within the
        // screen.
        Assert.False(sp.IsBehind);
        Assert.InRange(sp.X, 0f, g.Runtime.ScreenWidth);
    }

    // A wall straight ahead of the flying bike, of the kind that wrecks it.
    private static SceneObject WallAhead(float metres)
    {
        var bike = SceneObject.Find("FlyingBike")!.Transform;
        // Dropping the vertical part and normalising again makes the distance count along the
        // ground, so the wall stands at the bike's own height even in a climb. The bike must not
        // point straight up or down, as a zero vector cannot be normalised.
        var flat = Vector3.Normalize(bike.Forward with { Y = 0f });
        var wall = new SceneObject("TestWall") { Tag = "Scene" };
        wall.Transform.Position = bike.Position + flat * metres;
        // Turns the wall's Z axis along the heading: flying along +Z gives a yaw of 0, along +X
        // Atan2(1, 0), a quarter turn.
        wall.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(flat.X, flat.Z), 0f, 0f);
        // 80 wide and high so a small change of course still hits it, and 4 thick along the
        // flight. The box is centred on its position, so at 40 metres the near face is 38 away.
        wall.Add(new BoxCollider { Size = new Vector3(80f, 80f, 4f) });
        return wall;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(300)]
    public void A_crash_in_the_chase_view_holds_the_camera_on_the_explosion_until_the_panel(int fps)
    {
        using var g = new GameFixture(frameTime: 1f / fps);
        Vrn_GameManager.Instance.CurrentLevel = 2;
        g.Start("MainLevels");
        Airborne(g);
        // A sixth of a second at either rate: 10 frames at 60, 50 at 300.
        g.Frames(fps / 6);
        var wall = WallAhead(40f);
        Assert.True(g.Host.RunUntil(() => SceneObject.Find("FlyingBike") is null, fps * 10), "the bike never met the wall");
        var c = SceneObject.FindWithTag("GameController")!.Get<Wheelwing.Game.Level.VRN_GameController>()!;
        // Ties the loss to the crash itself, so a level lost for another reason on the way to the
        // wall fails here.
        Assert.Equal(MainLevelsScene.Reasons[FlyingBike.CrashReason], c.Game_Elements.GameOverText!.Text);
        var fx = SceneObject.Find(FlyingBike.ExplosionName);
        Assert.NotNull(fx);
        var crashAt = fx!.Transform.Position;
        var debris = new List<Debris>();
        int frames = 0;
        // Steps one frame at a time so the checks hold all the way from crash to panel, not just
        // at the end. A panel that is null counts as not yet shown.
        while (c.Game_Elements.LevelFailed is not { ActiveInHierarchy: true })
        {
            g.Frames(1);
            frames++;
            Assert.True(frames < fps * 5, "no panel");
            var cam = Camera.Main!;
            Assert.Same(SceneObject.FindFirst<FlightView>()!.Get<Camera>(), cam);
            var at = fx.Transform.Position;
            // The fire stays at the wall, not carried on through it.
            Assert.True(Vector3.Distance(at, crashAt) < 6f, $"the explosion moved {Vector3.Distance(at, crashAt)} m from the crash");
            // Gives the camera half a second to come round. The skip covers everything below it,
            // the pointer check included.
            if (frames < fps / 2) continue;
            // Held in the picture from half a second on, from a distance that shows the fireball and what it threw.
            var sp = cam.WorldToScreen(at);
            Assert.False(sp.IsBehind, "the explosion is behind the camera");
            // The explosion must lie in the middle three fifths of the picture: on a screen 1280
            // wide, between 256 and 1024.
            Assert.InRange(sp.X, g.Runtime.ScreenWidth * 0.2f, g.Runtime.ScreenWidth * 0.8f);
            Assert.InRange(sp.Y, g.Runtime.ScreenHeight * 0.2f, g.Runtime.ScreenHeight * 0.8f);
            Assert.InRange(Vector3.Distance(cam.Transform.Position, at), 15f, 45f);
            // Nothing points on to a ring: the flight is over.
            Assert.False(SceneObject.FindFirst<Wheelwing.Game.Level.CheckpointPointer>()!.Showing);
        }
        // Frames divided by the rate are seconds, so the panel is due after 60 to 120 frames at 60
        // a second and after 300 to 600 at 300.
        Assert.InRange(frames / (float)fps, 1f, 2f);
        // The thrown pieces came to rest on something instead of falling under the world.
        fx.GetAllInChildren(debris, includeInactive: true);
        // Without this the loop below would pass on an empty list.
        Assert.NotEmpty(debris);
        g.Frames(fps);
        foreach (var d in debris)
            Assert.True(d.Transform.Position.Y > crashAt.Y - 200f, $"a piece of debris fell to {d.Transform.Position.Y}");
        SceneObject.Destroy(wall);
    }

    [Fact]
    public void A_flight_can_start_in_the_cockpit_and_C_then_goes_out_to_the_chase_view()
    {
        using var g = new GameFixture(start: new StartOptions { Cockpit = true });
        Vrn_GameManager.Instance.CurrentLevel = 2;
        g.Start("MainLevels");
        g.Frames(2);
        Airborne(g);
        var view = SceneObject.FindFirst<FlightView>()!;
        // Index 1 is the cockpit in FlightView's camera list, chosen here by the start option with
        // no key pressed.
        Assert.Equal(1, view.SelectedIndex);
        Assert.Equal(NavMode.Cockpit, SceneObject.Find("FlyingBike")!.Get<ModernIndicator>()!.Mode);
        Press(g, Key.C);
        Assert.Equal(0, view.SelectedIndex);
        Assert.True(view.Get<Camera>()!.IsActiveAndEnabled);
    }
}
