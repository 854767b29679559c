/*
 * Checks the immediate-mode GUI by what it records: draw calls made during a pass become commands,
 * and the tests read their rectangle, colour, text or matrix after the frame instead of looking at
 * pixels. WithGui puts a test's drawing delegate on a scene object, and each frame then runs it
 * once. Mouse tests script the pointer between frames, since a click is built up from a press and
 * a release. The command list is static and holds the last pass only, so it is read after the
 * frames have run.
 */
using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using GuiApi = Wheelwing.Engine.Gui.Gui;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Tests.Gui;

public sealed class ImmediateGuiTests
{
    /// <summary>
    /// Carries a delegate into the scene as a component, so a test can draw from inside a real GUI
    /// pass and keep its counters in captured locals.
    /// </summary>
    private sealed class Pass : Behaviour, IGuiPass
    {
        public Action Draw = () => { };
        public void OnGui() => Draw();
    }

    /// <summary>
    /// Loading the scene doesn't draw yet; a test has to run at least one frame before it reads
    /// commands. The caller owns the fixture and must dispose of it.
    /// </summary>
    private static EngineFixture WithGui(Action draw)
    {
        var f = new EngineFixture();
        f.Load("gui", () => new SceneObject("hud").Add(new Pass { Draw = draw }));
        return f;
    }

    // The headless measure makes each character 0.55 of the font size wide and a line 1.2 of it high.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, 100f + (200f - 44f) / 2f, 50f + (100f - 24f) / 2f)]
    [InlineData(TextAnchor.LowerRight, 300f - 44f, 150f - 24f)]
    [InlineData(TextAnchor.UpperRight, 300f - 44f, 50f)]
    public void A_label_is_placed_in_its_rectangle_by_its_alignment(TextAnchor anchor, float x, float y)
    {
        var style = new GuiStyle { Alignment = anchor, FontSize = 20 };
        using var f = WithGui(() => GuiApi.Label(new Rect(100, 50, 200, 100), "Kill", style));
        f.Frames(1);
        var cmds = GuiApi.Commands;
        Assert.Equal(1, cmds.Count);
        Assert.Equal(DrawKind.Text, cmds[0].Kind);
        // Positions land on whole pixels, hence the rounding. For MiddleCenter, "Kill" is 4 * 0.55
        // * 20 = 44 wide and 24 high, which gives x = 100 + 78 = 178 and y = 50 + 38 = 88.
        Assert.Equal(MathF.Round(x), cmds[0].Rect.X);
        Assert.Equal(MathF.Round(y), cmds[0].Rect.Y);
        Assert.Equal(20f, cmds[0].FontSize);
    }

    [Fact]
    public void Word_wrap_breaks_at_spaces_so_every_line_fits_and_no_word_is_lost()
    {
        // At size 10 a character is 5.5 wide, so at most 18 fit in 100. The 54 characters
        // therefore need several lines, yet the longest word, "checkpoint" at 55, still fits on
        // one.
        const string text = "fly through every checkpoint before the clock runs out";
        var style = new GuiStyle { FontSize = 10, WordWrap = true };
        using var f = WithGui(() => GuiApi.Label(new Rect(0, 0, 100, 200), text, style));
        f.Frames(1);
        var cmds = GuiApi.Commands;
        Assert.True(cmds.Count > 1);
        var words = new List<string>();
        for (int i = 0; i < cmds.Count; i++)
        {
            Assert.True(cmds[i].Rect.Width <= 100f, $"line {i} is {cmds[i].Rect.Width} wide");
            if (i > 0) Assert.Equal(cmds[i - 1].Rect.Y + 12f, cmds[i].Rect.Y);
            // Rejoining the lines' words and comparing them in order catches a lost, repeated or
            // split word. A space left at the end of a line would also fail, as Split would give
            // an empty entry for it.
            words.AddRange(cmds[i].TextSpan.ToString().Split(' '));
        }
        Assert.Equal(text.Split(' '), words);
    }

    [Fact]
    public void Commands_are_recorded_afresh_every_pass()
    {
        int n = 0;
        using var f = WithGui(() =>
        {
            n++;
            GuiApi.Label(new Rect(0, 0, 400, 30), "pass " + n);
        });
        // Three frames must leave one command reading "pass 3": the delegate ran once a frame, and
        // each pass dropped the commands of the one before.
        f.Frames(3);
        Assert.Equal(1, GuiApi.Commands.Count);
        Assert.Equal("pass 3", GuiApi.Commands[0].TextSpan.ToString());
    }

    [Theory]
    [InlineData(150f, 120f, 150f, 120f, true)]
    [InlineData(10f, 10f, 10f, 10f, false)]
    [InlineData(10f, 10f, 150f, 120f, false)] // pressed outside, released inside
    [InlineData(150f, 120f, 10f, 10f, false)] // pressed inside, dragged off
    public void A_button_reports_a_click_when_pressed_and_released_over_it(float px, float py, float rx, float ry, bool expected)
    {
        var clicks = new List<long>();
        using var f = WithGui(() =>
        {
            if (GuiApi.Button(new Rect(100, 100, 100, 40), "Resume")) clicks.Add(Wheelwing.Engine.Timing.Clock.FrameCount);
        });
        // Each mouse step gets a frame of its own, so the button sees hover, press, drag and
        // release in separate passes. The second frame after the release shows that a click is
        // reported once and not repeated.
        f.Input.MoveMouse(new Vector2(px, py));
        f.Frames(1);
        f.Input.Hold(MouseButton.Left);
        f.Frames(1);
        f.Input.MoveMouse(new Vector2(rx, ry));
        f.Frames(1);
        f.Input.Release(MouseButton.Left);
        f.Frames(2);
        Assert.Equal(expected ? 1 : 0, clicks.Count);
    }

    [Fact]
    public void Of_two_overlapping_buttons_only_the_first_drawn_takes_the_click()
    {
        int first = 0, second = 0;
        using var f = WithGui(() =>
        {
            if (GuiApi.Button(new Rect(0, 0, 100, 100), "a")) first++;
            if (GuiApi.Button(new Rect(50, 50, 100, 100), "b")) second++;
        });
        // (75, 75) lies in the 50 to 100 square that both buttons cover, so only drawing order can
        // decide between them.
        f.Input.Click(new Vector2(75, 75));
        f.Frames(3);
        Assert.Equal((1, 0), (first, second));
    }

    [Fact]
    public void A_button_shows_its_hover_and_pressed_looks()
    {
        var style = new GuiStyle
        {
            Normal = new GuiStyleState { Background = Color.Red },
            Hover = new GuiStyleState { Background = Color.Green },
            Active = new GuiStyleState { Background = Color.Blue },
        };
        // With no text, the button's first command is its background, whose colour tells which
        // state was picked. The pointer starts well outside the rectangle so that the normal look
        // is seen before the other two.
        using var f = WithGui(() => GuiApi.Button(new Rect(0, 0, 100, 100), null, style));
        f.Input.MoveMouse(new Vector2(500, 500));
        f.Frames(1);
        Assert.Equal(Color.Red, GuiApi.Commands[0].Color);
        f.Input.MoveMouse(new Vector2(50, 50));
        f.Frames(1);
        Assert.Equal(Color.Green, GuiApi.Commands[0].Color);
        f.Input.Hold(MouseButton.Left);
        f.Frames(1);
        Assert.Equal(Color.Blue, GuiApi.Commands[0].Color);
    }

    [Fact]
    public void Hit_testing_follows_the_gui_matrix()
    {
        // Half a turn about the screen centre puts the button's rectangle in the opposite corner of the screen.
        int clicks = 0;
        using var f = WithGui(() =>
        {
            GuiApi.RotateAbout(new Vector2(640, 360), 180f);
            if (GuiApi.Button(new Rect(0, 0, 100, 100), "x")) clicks++;
        });
        f.Input.Click(new Vector2(50, 50));
        f.Frames(3);
        Assert.Equal(0, clicks);
        // Half a turn about (640, 360) sends (x, y) to (1280 - x, 720 - y), so this is where the
        // point (50, 50) of the button now appears. The click before it, at the unrotated place,
        // had to miss.
        f.Input.Click(new Vector2(1280 - 50, 720 - 50));
        f.Frames(3);
        Assert.Equal(1, clicks);
        var m = GuiApi.Commands[0].Matrix;
        var corner = Vector2.Transform(new Vector2(0, 0), m);
        Assert.Equal(1280f, corner.X, 3);
        Assert.Equal(720f, corner.Y, 3);
    }

    [Fact]
    public void Colour_matrix_and_texture_coordinates_reach_the_commands_and_reset_each_pass()
    {
        var strip = new Texture("ladder", 16, 80) { Wrap = TextureWrap.Repeat };
        bool tinted = true;
        using var f = WithGui(() =>
        {
            // These run at the start of both passes. In the second they show that the colour and
            // rotation left behind by the first have been reset.
            Assert.Equal(Color.White, GuiApi.Color);
            Assert.Equal(Matrix3x2.Identity, GuiApi.Matrix);
            if (tinted) GuiApi.Color = new Color(0, 1, 0, 1);
            GuiApi.RotateAbout(new Vector2(10, 10), 90f);
            // A height of 400 over an 80-high texture is five repeats, hence the 5 in the texture
            // coordinates. They start at 1, outside the 0 to 1 range, and must reach the command
            // unwrapped.
            GuiApi.DrawTextureWithTexCoords(new Rect(0, 0, 16, 400), strip, new Rect(1, 0.5f, 1, 5));
            GuiApi.DrawTexture(5, 6, strip);
        });
        f.Frames(2);
        var c = GuiApi.Commands;
        Assert.Equal(new Rect(1, 0.5f, 1, 5), c[0].Uv);
        Assert.Equal(new Color(0, 1, 0, 1), c[0].Color);
        // Drawn by position alone, the texture takes its own size of 16 by 80.
        Assert.Equal(new Rect(5, 6, 16, 80), c[1].Rect);
        Assert.NotEqual(Matrix3x2.Identity, c[1].Matrix);
    }

    [Fact]
    public void Style_changes_stay_in_the_skin_for_later_passes()
    {
        int pass = 0;
        using var f = WithGui(() =>
        {
            // Only the first pass touches the skin. The commands read afterwards come from the
            // second, so they can show the new size and alignment only if the skin kept them: two
            // characters at size 30 are 33 wide, which puts x at 200 - 33 = 167.
            if (pass++ == 0)
            {
                GuiApi.Skin.Label.Alignment = TextAnchor.UpperRight;
                GuiApi.Skin.Label.FontSize = 30;
            }
            GuiApi.Label(new Rect(0, 0, 200, 50), "ab");
        });
        f.Frames(2);
        Assert.Equal(30f, GuiApi.Commands[0].FontSize);
        Assert.Equal(MathF.Round(200f - 2 * 30 * 0.55f), GuiApi.Commands[0].Rect.X);
    }
}
