/*
 * Checks where the checkpoint pointer and the minimap are drawn by reading the pointer's state and
 * the GUI's draw commands after headless frames. Most pointer tests call Field, which starts the
 * flat ride scene with one ring, then move that ring and run a couple of frames before reading
 * anything. The panel and window-shape tests start the real MainLevels scene instead. Pixel limits
 * written as plain numbers assume a 1280x720 screen, while the window-shape test scales its limits
 * by the counter's height.
 */
using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;
using Wheelwing.Packages.Minimap;
using Wheelwing.Packages.Motorbike;

namespace Wheelwing.Game.Tests.Riding;

/// <summary>The pointer to the next ring and the corner map, on the flat field with one ring placed by the test.</summary>
public sealed class HudTests
{
    /// <summary>
    /// The ring carries the checkpoint tag and a trigger box, so it stands in the scene as a
    /// checkpoint the bike can pass through. The 30 frames let the scene settle before the pointer
    /// is read.
    /// </summary>
    private static (MotorbikeController Bike, CheckpointPointer Pointer, SceneObject Ring) Field(GameFixture g, Vector3 ringAt)
    {
        RideScene.Register(g);
        g.Start(RideScene.Name);
        var ring = new SceneObject("Ring") { Tag = SwitchPlayers.CheckPointTag };
        ring.Transform.Position = ringAt;
        ring.Add(new BoxCollider { Size = new Vector3(12f, 12f, 2f), IsTrigger = true });
        g.Frames(30);
        var bike = SceneObject.FindFirst<SwitchPlayers>()!.bike!.Get<MotorbikeController>()!;
        return (bike, SceneObject.FindFirst<CheckpointPointer>()!, ring);
    }

    [Fact]
    public void A_ring_ahead_is_marked_where_it_is_with_its_distance()
    {
        using var g = new GameFixture();
        var (_, pointer, _) = Field(g, new Vector3(0f, 20f, 200f));
        Assert.True(pointer.Showing);
        Assert.False(pointer.OffScreen);
        // The ring lies straight ahead, so the marker belongs near the middle of the 1280 pixel
        // width: 640, give or take 40.
        Assert.InRange(pointer.ShownAt.X, 600f, 680f);
        Assert.Equal("200 m", pointer.ShownDistance);
    }

    [Fact]
    public void A_ring_in_view_high_up_has_its_marker_below_it_clear_of_the_hud_s_top_row()
    {
        using var g = new GameFixture();
        var (_, pointer, ring) = Field(g, new Vector3(0f, 20f, 200f));
        // Positions that are off screen are skipped below, so without this flag the test could
        // pass having checked no high ring at all.
        bool seenHigh = false;
        for (float y = 40f; y <= 140f; y += 5f)
        {
            // The ring climbs from 40 to 140 m in 5 m steps, and two frames after each move let
            // the pointer catch up before it is read.
            ring.Transform.Position = new Vector3(0f, y, 200f);
            g.Frames(2);
            if (!pointer.Showing || pointer.OffScreen) continue;
            int i = g.Runtime.Gui.Commands.IndexOfText(pointer.ShownDistance);
            Assert.True(i >= 0, "no distance drawn");
            var label = g.Runtime.Gui.Commands[i].Rect;
            // The HUD's top row ends 92 pixels down at 1280x720.
            Assert.True(label.Y >= 92f, $"the distance at {label} lies on the top row (ring at {pointer.ShownAt})");
            // High means within 38 pixels of the top row's lower end at 92, where a label placed
            // above the marker would run into that row.
            seenHigh |= pointer.ShownAt.Y < 130f;
        }
        Assert.True(seenHigh, "no ring was seen high up in view");
    }

    [Theory]
    [InlineData(0f, -150f)] // behind
    [InlineData(400f, 10f)] // far out to the right
    [InlineData(-1500f, -300f)] // far out to the left and behind: a long distance
    public void A_ring_out_of_view_gets_an_arrow_at_the_screen_edge_on_its_side(float x, float z)
    {
        using var g = new GameFixture();
        var (_, pointer, _) = Field(g, new Vector3(x, 15f, z));
        Assert.True(pointer.Showing);
        Assert.True(pointer.OffScreen);
        var at = pointer.ShownAt;
        // This is the distance to the nearest of the four screen edges: an arrow at (1240, 360)
        // has 40 to the right edge and 360 to the top and bottom, so edge is 40.
        float edge = MathF.Min(MathF.Min(at.X, 1280f - at.X), MathF.Min(at.Y, 720f - at.Y));
        Assert.InRange(edge, 0f, 80f);
        if (x > 0f) Assert.True(at.X > 1100f, $"arrow at {at}");
        else if (x < 0f) Assert.True(at.X < 180f, $"arrow at {at}");
        // A ring behind points to a side edge, the way to turn round: down would read as "dive".
        else Assert.True((at.X < 60f || at.X > 1220f) && at.Y > 180f && at.Y < 540f, $"arrow at {at}");
        // The arrow (40 pixels across) stays off the controls strip along the bottom and its text.
        var strip = SceneObject.Find("BikeControls")!.Get<Engine.Gui.UiRect>()!.ScreenRect;
        // The arrow's position is its centre, so half its 40 pixels is added to get its lower end.
        Assert.True(at.Y + 20f <= strip.Y, $"arrow at {at}, the controls strip from {strip.Y}");
        // The distance is read beside the arrow, never on it.
        int i = g.Runtime.Gui.Commands.IndexOfText(pointer.ShownDistance);
        Assert.True(i >= 0, "no distance drawn");
        var text = g.Runtime.Gui.Commands[i].Rect;
        // Two boxes are apart as soon as they are clear of each other on one side, so any one of
        // the four gaps is enough. The text may touch the arrow's box but not overlap it.
        bool apart = text.X >= at.X + 20f || text.X + text.Width <= at.X - 20f || text.Y >= at.Y + 20f || text.Y + text.Height <= at.Y - 20f;
        Assert.True(apart, $"the distance {pointer.ShownDistance} at {text} lies on the arrow at {at}");
    }

    [Fact]
    public void An_edge_arrow_up_and_to_the_right_keeps_off_the_corner_map()
    {
        using var g = new GameFixture();
        var (_, pointer, ring) = Field(g, new Vector3(0f, 20f, 200f));
        var map = SceneObject.FindFirst<Minimap>()!.ScreenRect;
        // Counts the arrows that came close to the map, since a sweep that never went near it
        // would prove nothing.
        int nearMap = 0;
        // Rings out of view above and to the right, from nearly straight up to nearly level.
        for (float up = 20f; up <= 400f; up *= 1.25f)
            for (float right = 20f; right <= 400f; right *= 1.25f)
            {
                // Both offsets grow by a quarter each step, from 20 to about 364, which gives 14
                // values each and 196 directions. Growth by ratio spreads the angles more evenly
                // than equal steps in metres would.
                ring.Transform.Position = new Vector3(right, up, 30f);
                g.Frames(2);
                if (!pointer.Showing || !pointer.OffScreen) continue;
                var at = pointer.ShownAt;
                // The arrow is 40 pixels across at 1280x720; the map's frame is 3 more round its picture.
                bool apart = at.X + 20f <= map.X - 3f || at.Y - 20f >= map.Y + map.Height + 3f;
                Assert.True(apart, $"the arrow at {at} lies on the map {map} (ring at {ring.Transform.Position})");
                if (at.X > map.X - 60f && at.Y < map.Y + map.Height + 60f) nearMap++;
            }
        Assert.True(nearMap > 0, "no arrow came near the map");
    }

    [Fact]
    public void The_map_draws_shown_icons_and_the_players_arrow_and_hides_an_icon_on_request()
    {
        using var g = new GameFixture();
        var (_, _, ring) = Field(g, new Vector3(0f, 20f, 100f));
        var map = SceneObject.FindFirst<Minimap>()!;
        var icon = ring.Add(new MinimapItem { Icon = MinimapIcon.Ring });
        // The ring was made by the test, so its icon is entered in the map's list by hand before
        // the map can draw it.
        map.Items.Add(icon);
        g.Frames(1);
        int shown = Textures(g, "MinimapRing");
        Assert.Equal(1, shown);
        Assert.Equal(1, Textures(g, "MinimapArrow"));
        // Only the icon is hidden and the ring itself stays in the scene, so the zero below comes
        // from the icon's own state.
        icon.Hide();
        g.Frames(1);
        Assert.Equal(0, Textures(g, "MinimapRing"));
    }

    [Fact]
    public void Map_and_pointer_hide_under_the_pause_and_settings_panels_and_come_back_after()
    {
        using var g = new GameFixture();
        Vrn_GameManager.Instance.CurrentLevel = 3;
        g.Start("MainLevels");
        g.Frames(2);
        var c = SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!;
        var pointer = SceneObject.FindFirst<CheckpointPointer>()!;
        g.Frames(2);
        // Shown first, so that the zeros under the panel mean hidden and not never drawn.
        Assert.True(Textures(g, "MinimapArrow") > 0);
        Assert.True(pointer.Showing);
        c.PauseGame();
        // Pausing and showing the panel are separate steps here, and both are undone below before
        // the map and pointer are expected back.
        c.Game_Elements.PauseMenu?.SetActive(true);
        g.Frames(2);
        Assert.Equal(0, Textures(g, "MinimapArrow"));
        Assert.Equal(0, Textures(g, "MinimapRing"));
        Assert.False(pointer.Showing);
        c.Game_Elements.PauseMenu?.SetActive(false);
        c.ResumeGame();
        g.Frames(2);
        Assert.True(Textures(g, "MinimapArrow") > 0);
        Assert.True(pointer.Showing);
    }

    [Fact]
    public void Map_and_pointer_stay_off_an_outcome_panel_shown_before_the_game_freezes()
    {
        using var g = new GameFixture();
        Vrn_GameManager.Instance.CurrentLevel = 3;
        g.Start("MainLevels");
        g.Frames(4);
        var c = SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!;
        var pointer = SceneObject.FindFirst<CheckpointPointer>()!;
        Assert.True(pointer.Showing);
        Vrn_GameManager.Instance.GameLoose(1);
        // The failure panel is up while the game still runs, until the freeze one delay later.
        g.Host.RunSeconds(MainLevelsScene.LooseDelay + 0.2f);
        Assert.True(c.Game_Elements.LevelFailed!.ActiveInHierarchy);
        // The clock still runs, so it must be the panel that hides the map and pointer, not a
        // frozen game.
        Assert.True(Engine.Timing.Clock.Scale > 0f);
        Assert.Equal(0, Textures(g, "MinimapArrow"));
        Assert.False(pointer.Showing);
        Assert.True(SceneObject.FindFirst<OutcomeCover>()!.Strip!.Hidden);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1080, 1350)]
    [InlineData(1600, 500)]
    [InlineData(800, 600)]
    public void The_map_sits_under_the_ring_counter_at_its_scale_on_every_window_shape(int w, int h)
    {
        using var g = new GameFixture();
        // The window size is set before the level starts, so the interface is laid out and drawn
        // at that size from the first frame.
        g.Runtime.ScreenWidth = w;
        g.Runtime.ScreenHeight = h;
        Vrn_GameManager.Instance.CurrentLevel = 1;
        g.Start("MainLevels");
        g.Frames(5);
        var map = SceneObject.FindFirst<Minimap>()!;
        Wheelwing.Engine.Math.Rect? drawn = null;
        // The map is recognised by its background texture, and drawn keeps the last match. It
        // stays null if the map was not drawn, which the next assertion reports.
        foreach (ref readonly var c in g.Runtime.Gui.Commands.AsSpan())
            if (c.Texture is not null && c.Texture == map.Background) drawn = c.Rect;
        Assert.NotNull(drawn);
        var counter = SceneObject.Find("Checkpoints")!.Get<Wheelwing.Engine.Gui.UiRect>()!.ScreenRect;
        var pause = SceneObject.Find("PauseButton")!.Get<Wheelwing.Engine.Gui.UiRect>()!.ScreenRect;
        var r = drawn.Value;
        // The counter is 64 units high, so its height in pixels gives the interface's scale. A
        // counter 96 pixels high makes a unit 1.5 pixels, and the map may then be 225 to 390
        // pixels wide.
        float unit = counter.Height / 64f;
        Assert.InRange(r.Y - counter.YMax, 0f, 24f * unit);
        // The map's right edge lines up with the pause button's, within 6 units either way.
        Assert.InRange(r.XMax, pause.XMax - 6f * unit, pause.XMax + 6f * unit);
        Assert.InRange(r.Width, 150f * unit, 260f * unit);
    }

    /// <summary>
    /// Counts the draw commands in the current GUI list whose texture has this name. Commands
    /// without a texture compare as null and are passed over.
    /// </summary>
    private static int Textures(GameFixture g, string name)
    {
        int n = 0;
        foreach (ref readonly var c in g.Runtime.Gui.Commands.AsSpan())
            if (c.Texture?.Name == name) n++;
        return n;
    }
}
