/*
 * Checks what Indicator and ModernIndicator leave in the GUI draw list for a given camera, target
 * and aircraft pose. Build registers a small scene with an aircraft, a cockpit camera and a chase
 * camera, starts it and runs a few frames; a test that then switches cameras or flags has to run
 * another frame before it looks. Drawn picks out the commands of one texture, so the static
 * textures double as labels for the parts. Expected rectangles are worked out by hand for a
 * 1280x720 screen, whose centre is (640, 360).
 */
using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Game.Tests.Flight;

public sealed class IndicatorTests
{
    /// <summary>
    /// Drawn tells the parts apart by texture alone, so each part needs its own. The sizes matter
    /// as well, because the expected positions are worked out from them.
    /// </summary>
    private static readonly Texture Cross = Texture.Solid("Cross", 64, 64, 255, 255, 255);
    private static readonly Texture CrossIn = Texture.Solid("CrossIn", 32, 48, 255, 255, 255);
    private static readonly Texture Mark = Texture.Solid("Mark", 40, 20, 255, 255, 255);
    private static readonly Texture Hline = Texture.Solid("Hline", 600, 10, 255, 255, 255);
    /// <summary>
    /// The ladder is expected with a UV height of 5, beyond the texture's own 0 to 1, so it has to
    /// repeat. Five times its 80 rows gives the 400 units of height expected on screen.
    /// </summary>
    private static readonly Texture Ladder = new Texture("Ladder", 200, 80, new byte[200 * 80 * 4]) { Wrap = TextureWrap.Repeat };

    /// <summary>Writes a mode after the indicator has worked out its own, as a death handler or a script might.</summary>
    private sealed class ModeWriter : Behaviour, ILateFrame
    {
        /// <summary>
        /// Has to be set before the first late frame, as OnLateFrame uses it without a null check.
        /// </summary>
        public Indicator? Into;
        public NavMode Mode;

        public void OnLateFrame() => Into!.Mode = Mode;
    }

    /// <summary>Draws a plain box after the indicators, as a later GUI component of the scene would.</summary>
    private sealed class LaterDrawer : Behaviour, IGuiPass
    {
        /// <summary>
        /// Passes plain white, so a tint left behind by an earlier GUI pass would show in the
        /// recorded colour.
        /// </summary>
        public void OnGui() => Gui.FillRect(new Rect(0, 0, 10, 10), Color.White);
    }

    /// <summary>
    /// Handles to the parts of the built scene. They stay null until the registered scene builder
    /// has run, which happens inside Build.
    /// </summary>
    private sealed class Scene
    {
        public SceneObject Aircraft = null!;
        public SceneObject Chase = null!;
        public SceneObject Cockpit = null!;
        public Indicator Indicator = null!;
    }

    /// <summary>
    /// An aircraft at the origin facing +z with a (disabled) cockpit camera, a chase camera at the origin looking the same
    /// way, and the indicator made by <paramref name="make"/>; <paramref name="extra"/> adds targets.
    /// </summary>
    private static Scene Build(GameFixture g, Func<Indicator> make, Action<Scene>? extra = null, int frames = 2)
    {
        var s = new Scene();
        g.Runtime.Scenes.Register("Indicator", () =>
        {
            s.Aircraft = new SceneObject("Aircraft");
            // Both views carry the main camera tag, so a test chooses the view by enabling one
            // camera and disabling the other.
            s.Cockpit = new SceneObject("Cockpit", s.Aircraft) { Tag = Camera.MainCameraTag };
            s.Cockpit.Add(new Camera { Enabled = false });
            s.Chase = new SceneObject("Chase") { Tag = Camera.MainCameraTag };
            s.Chase.Add(new Camera());
            // Added before extra runs, so that extra can reach it through s.Indicator, as the test
            // with the ModeWriter does.
            s.Indicator = s.Aircraft.Add(make());
            extra?.Invoke(s);
        });
        g.Start("Indicator");
        g.Frames(frames);
        return s;
    }

    private static Indicator Basic() => new()
    {
        TargetTag = ["Target"],
        NavTexture = [Mark],
        Crosshair = Cross,
        Crosshair_in = CrossIn,
    };

    /// <summary>
    /// The default tag is the one Basic and Modern look for, so a call without a tag makes an
    /// object they can mark.
    /// </summary>
    private static SceneObject Target(Vector3 at, string tag = "Target")
    {
        var o = new SceneObject("Target") { Tag = tag };
        o.Transform.Position = at;
        return o;
    }

    /// <summary>
    /// Keeps the order of the draw list. An empty result means that the texture was not drawn in
    /// the latest frame.
    /// </summary>
    private static List<DrawCommand> Drawn(GameFixture g, Texture t)
    {
        var list = new List<DrawCommand>();
        foreach (var c in g.Runtime.Gui.Commands.AsSpan())
            if (c.Kind == DrawKind.Texture && c.Texture == t) list.Add(c);
        return list;
    }

    /// <summary>
    /// The 64x64 sight starts at 640 - 32 = 608 and 360 - 32 = 328. The offset (10, -6) is added to
    /// that and gives (618, 322), so a positive y moves the sight down the screen.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 608f, 328f)]
    [InlineData(10f, -6f, 618f, 322f)]
    public void At_1280x720_the_outside_crosshair_sits_at_the_centre_moved_by_its_offset(float ox, float oy, float x, float y)
    {
        using var g = new GameFixture();
        Build(g, () => new Indicator { Crosshair = Cross, CrosshairOffset = new Vector2(ox, oy) });
        var c = Assert.Single(Drawn(g, Cross));
        Assert.Equal(new Rect(x, y, 64, 64), c.Rect);
        Assert.Equal(new Color(1f, 1f, 1f, 0.7f), c.Color);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)] // present but switched off: still the outside view
    public void The_cockpit_crosshair_is_drawn_only_while_the_primary_cockpit_camera_renders(bool cockpitOn, bool inside)
    {
        using var g = new GameFixture();
        var s = Build(g, () => new Indicator { Crosshair = Cross, Crosshair_in = CrossIn, CrosshairOffset_in = new Vector2(3f, 4f) });
        // Build has already run its frames with the chase camera on. The indicator works out its
        // mode anew as frames run, so one more is needed after the switch.
        s.Cockpit.Get<Camera>()!.Enabled = cockpitOn;
        s.Chase.Get<Camera>()!.Enabled = !cockpitOn;
        g.Frames(1);
        Assert.Equal(inside ? NavMode.Cockpit : NavMode.Third, s.Indicator.Mode);
        Assert.Equal(inside ? 0 : 1, Drawn(g, Cross).Count);
        var cross = Drawn(g, CrossIn);
        Assert.Equal(inside ? 1 : 0, cross.Count);
        // Half of the 32x48 sight is taken off the centre before the inside offset is added: x =
        // 640 - 16 + 3 = 627, y = 360 - 24 + 4 = 340.
        if (inside) Assert.Equal(new Rect(640 - 16 + 3, 360 - 24 + 4, 32, 48), cross[0].Rect);
    }

    [Fact]
    public void Cockpit_cameras_left_unconfigured_are_the_active_ones_on_the_aircraft_in_hierarchy_order()
    {
        using var g = new GameFixture();
        // The aircraft's own camera is added after the one on Cockpit yet is expected first, so
        // the order is that of the hierarchy and not of creation. A disabled camera component
        // still counts, while a camera on an inactive object does not. Chase is no child of the
        // aircraft and so is missing from the list.
        var s = Build(g, Basic, s =>
        {
            var own = s.Aircraft.Add(new Camera { Enabled = false });
            var off = new SceneObject("Parked", s.Aircraft);
            off.Add(new Camera());
            off.SetActive(false);
            var deep = new SceneObject("Deep", new SceneObject("Mount", s.Aircraft));
            deep.Add(new Camera { Enabled = false });
        });
        Assert.Equal(["Aircraft", "Cockpit", "Deep"], s.Indicator.CockpitCamera.Select(c => c!.Owner.Name));
    }

    /// <summary>
    /// The limit itself is outside: 799 is marked and 800 is not. Aircraft and chase camera both
    /// stand at the origin, so the distance is the same from either.
    /// </summary>
    [Theory]
    [InlineData(799f, true)]
    [InlineData(800f, false)]
    public void A_target_straight_ahead_is_marked_only_inside_the_range(float distance, bool marked)
    {
        using var g = new GameFixture();
        Build(g, Basic, _ => Target(new Vector3(0f, 0f, distance)));
        Assert.Equal(marked ? 1 : 0, Drawn(g, Mark).Count);
    }

    // Nose: marked from a dot product of 0.7 with the aircraft's nose. Camera: only above 0.5 with its axis.
    [Theory]
    [InlineData(0.702f, 1f, true)]
    [InlineData(0.698f, 1f, false)]
    [InlineData(1f, 0.502f, true)]
    [InlineData(1f, 0.498f, false)]
    [InlineData(1f, -1f, false)] // behind the camera: never projected
    public void A_target_is_marked_within_the_noses_cone_and_the_cameras_cone(float noseDot, float cameraDot, bool marked)
    {
        using var g = new GameFixture();
        // The dot product of two unit vectors is the cosine of the angle between them, so Acos
        // turns each limit into an angle. A camera dot of 0.502 is about 59.9 degrees and 0.498
        // about 60.1, just either side of the limit.
        float a = MathF.Acos(noseDot), b = MathF.Acos(cameraDot);
        var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        Build(g, Basic, s =>
        {
            // At 300 the target is well within range, which leaves the two cones as the only
            // reason for a missing marker.
            Target(dir * 300f);
            // The camera looks past the target by the given angle, the other way round from the nose.
            s.Chase.Transform.Rotation = Mathx.LookRotation(new Vector3(MathF.Sin(a + b), 0f, MathF.Cos(a + b)));
        });
        Assert.Equal(marked ? 1 : 0, Drawn(g, Mark).Count);
    }

    [Fact]
    public void A_marker_is_centred_on_its_target_as_the_camera_sees_it_and_uses_its_tags_texture()
    {
        using var g = new GameFixture();
        var other = Texture.Solid("Other", 10, 30, 255, 255, 255);
        var at = new Vector3(40f, -25f, 300f);
        var s = Build(g, () => new Indicator { TargetTag = ["Target", "Ring"], NavTexture = [Mark, other] }, _ =>
        {
            Target(at);
            Target(new Vector3(-30f, 10f, 200f), "Ring");
        });
        // WorldToScreen counts y up from the bottom while GUI rectangles count it down from the
        // top, hence 720 - p.Y below.
        var p = s.Chase.Get<Camera>()!.WorldToScreen(at);
        var c = Assert.Single(Drawn(g, Mark)).Rect;
        Assert.Equal(p.X, c.Center.X, 0.01f);
        Assert.Equal(720f - p.Y, c.Center.Y, 0.01f);
        // The Ring target takes the second texture, which shows that tags and textures are paired
        // by their place in the two lists.
        Assert.Single(Drawn(g, other));
    }

    [Fact]
    public void After_a_switch_to_the_cockpit_markers_are_placed_as_the_cockpit_camera_sees_them()
    {
        using var g = new GameFixture();
        var at = new Vector3(30f, 0f, 200f);
        var s = Build(g, Basic, s =>
        {
            Target(at);
            // Lifts the cockpit camera 20 units above the chase camera. Seen from the same point,
            // the target would have the same screen height in both views and the check could not
            // tell them apart.
            s.Cockpit.Transform.LocalPosition = new Vector3(0f, 20f, 0f);
        });
        s.Chase.Get<Camera>()!.Enabled = false;
        s.Cockpit.Get<Camera>()!.Enabled = true;
        g.Frames(1);
        var cockpit = s.Cockpit.Get<Camera>()!;
        Assert.Same(cockpit, s.Indicator.CurrentCamera);
        var p = cockpit.WorldToScreen(at);
        Assert.Equal(720f - p.Y, Assert.Single(Drawn(g, Mark)).Rect.Center.Y, 0.01f);
    }

    [Fact]
    public void Mode_none_draws_neither_crosshair_nor_markers_and_show_off_draws_nothing()
    {
        using var g = new GameFixture();
        var s = Build(g, Basic, s =>
        {
            Target(new Vector3(0f, 0f, 100f));
            // The writer sets the mode in the late frame, after the indicator has chosen its own
            // and before the GUI pass draws, so None is what the drawing sees.
            s.Aircraft.Add(new ModeWriter { Into = s.Indicator, Mode = NavMode.None });
        });
        Assert.Equal(0, g.Runtime.Gui.Commands.Count);
        // With the writer off, the indicator's own choice stands again, and the marker comes back
        // after one frame.
        s.Aircraft.Get<ModeWriter>()!.Enabled = false;
        g.Frames(1);
        Assert.Single(Drawn(g, Mark));
        s.Indicator.Show = false;
        g.Frames(1);
        Assert.Equal(0, g.Runtime.Gui.Commands.Count);
    }

    [Fact]
    public void No_tags_need_no_marker_textures_and_a_missing_texture_is_reported_once_not_thrown()
    {
        using var g = new GameFixture();
        Build(g, () => new Indicator { Crosshair = Cross }, _ => Target(new Vector3(0f, 0f, 100f)));
        // The target is in the scene, but with no tags listed the crosshair is the only command
        // expected.
        Assert.Single(g.Runtime.Gui.Commands.AsSpan().ToArray());
        Assert.DoesNotContain(g.Captured.Lines, l => l.Level == LogLevel.Error);

        using var h = new GameFixture();
        // Runs five frames, so a report repeated in each frame would leave more than one error
        // line.
        Build(h, () => new Indicator { TargetTag = ["Target"] }, _ => Target(new Vector3(0f, 0f, 100f)), frames: 5);
        Assert.Single(h.Captured.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The two offsets differ widely on purpose: a cockpit sight placed with (100, 100) instead of
    /// (5, 0) could not pass unnoticed.
    /// </summary>
    private static ModernIndicator Modern() => new()
    {
        TargetTag = ["Target"],
        NavTexture = [Mark],
        Crosshair = Cross,
        Crosshair_in = CrossIn,
        CrosshairOffset = new Vector2(5f, 0f),
        CrosshairOffset_in = new Vector2(100f, 100f),
        HlineTexture = Hline,
        HlineStepTexture = Ladder,
    };

    [Fact]
    public void The_cockpit_form_draws_nothing_from_outside()
    {
        using var g = new GameFixture();
        Build(g, Modern, _ => Target(new Vector3(0f, 0f, 100f)));
        Assert.Equal(0, g.Runtime.Gui.Commands.Count);
    }

    [Fact]
    public void At_1280x720_the_cockpit_form_places_ladder_horizon_and_speed_and_turns_them_with_the_roll()
    {
        using var g = new GameFixture();
        var s = Build(g, Modern, s =>
        {
            // A roll of 30 degrees makes the turned matrices differ from the identity, and a
            // height of 250 gives the ladder a UV offset of about 2.5.
            s.Aircraft.Transform.SetPositionAndRotation(new Vector3(0f, 250f, 0f), Mathx.Euler(0f, 0f, 30f));
            s.Aircraft.Add(new RigidBody { UseGravity = false, LinearDrag = 0f });
            s.Aircraft.Add(new FlightSystem());
            Target(new Vector3(0f, 250f, 100f));
        });
        s.Chase.Get<Camera>()!.Enabled = false;
        s.Cockpit.Get<Camera>()!.Enabled = true;
        // Measured after the frame's physics: the flight model sets the body's velocity every step.
        g.Frames(1);
        // Height, roll and speed are read back after the frame instead of using the starting
        // values, because the flight model has moved the aircraft by then.
        var body = s.Aircraft.Get<RigidBody>()!;
        float height = s.Aircraft.Transform.Position.Y;
        float roll = s.Aircraft.Transform.EulerAngles.Z;
        var green = new Color(0f, 1f, 0f, 1f);

        // The cockpit sight uses the outside offset.
        var cross = Assert.Single(Drawn(g, CrossIn));
        Assert.Equal(new Rect(640 - 16 + 5, 360 - 24, 32, 48), cross.Rect);
        Assert.Equal(green, cross.Color);
        Assert.Single(Drawn(g, Mark));

        // The roll is in degrees and CreateRotation takes radians. The turn is about the screen
        // centre, so horizon and ladder share one matrix and stay aligned.
        var turn = Matrix3x2.CreateRotation(roll * Mathx.Deg2Rad, new Vector2(640f, 360f));
        var line = Assert.Single(Drawn(g, Hline));
        // Centred: 640 - 300 = 340 and 360 - 5 = 355 for the 600x10 texture.
        Assert.Equal(new Rect(340, 355, 600, 10), line.Rect);
        Assert.Equal(turn, line.Matrix);
        var ladder = Assert.Single(Drawn(g, Ladder));
        Assert.Equal(new Rect(540, 160, 200, 400), ladder.Rect);
        // The UV offset grows by 0.01 for each unit of height, so climbing 100 units slides the
        // ladder by one whole repeat.
        Assert.Equal(new Rect(1f, height * 0.01f, 1f, 5f), ladder.Uv);
        Assert.Equal(turn, ladder.Matrix);

        // The text has to match character for character, so the test formats the speed with seven
        // significant digits and the invariant culture, whatever the machine's own culture is.
        string speed = body.Velocity.Length().ToString("G7", System.Globalization.CultureInfo.InvariantCulture);
        int i = g.Runtime.Gui.Commands.IndexOfText(speed);
        Assert.True(i >= 0, g.Runtime.Gui.Commands.AllText());
        var label = g.Runtime.Gui.Commands[i];
        Assert.Equal(new Vector2(470f, 210f), label.Rect.Position);
        Assert.True(label.Matrix.IsIdentity, "the label is not turned");
    }

    [Fact]
    public void Both_forms_leave_the_gui_colour_as_they_found_it_for_what_draws_after_them()
    {
        using var g = new GameFixture();
        var s = Build(g, Modern, s =>
        {
            s.Aircraft.Add(new RigidBody { UseGravity = false });
            s.Aircraft.Add(new FlightSystem());
            s.Aircraft.Add(new Indicator { Crosshair = Cross });
            // Created last, so that its box is drawn after both indicators and would pick up a
            // colour they left set.
            new SceneObject("Later").Add(new LaterDrawer());
        });
        s.Chase.Get<Camera>()!.Enabled = false;
        s.Cockpit.Get<Camera>()!.Enabled = true;
        g.Frames(1);
        // Makes sure that the cockpit form really drew, since it could not have left a colour
        // behind otherwise.
        Assert.Single(Drawn(g, Hline));
        foreach (var c in g.Runtime.Gui.Commands.AsSpan())
            if (c.Kind == DrawKind.FillRect) Assert.Equal(Color.White, c.Color);
    }
}
