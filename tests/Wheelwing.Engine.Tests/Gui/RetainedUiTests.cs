/*
 * Drives the retained UI through an EngineFixture: a test builds its scene inside Load, runs a
 * frame, sends pointer input, runs more frames and then checks what came out. Clicks are observed
 * through a shared string log, drawing through the commands the runtime's UI holds after a frame,
 * and layout through resolved rectangles. Canvas and Button build the common scene pieces, and
 * because siblings created later lie on top, creation order is part of the set-up. The fill and
 * nesting tests call the geometry methods directly and need no engine.
 */
using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Tests.Gui;

public sealed class RetainedUiTests
{
    /// <summary>
    /// With no reference the canvas gets no scaler. With one, the match value of 0.5 weighs width
    /// and height equally, which the scaler test counts on.
    /// </summary>
    private static SceneObject Canvas(Vector2? reference = null)
    {
        var c = new SceneObject("Canvas");
        c.Add(new UiCanvas());
        if (reference is { } r) c.Add(new UiCanvasScaler { ReferenceResolution = r, MatchWidthOrHeight = 0.5f });
        return c;
    }

    /// <summary>
    /// Anchors the button at the canvas origin, so r can be read as screen coordinates on an
    /// unscaled canvas. A click appends the button's name to log, which lets tests check both who
    /// was hit and in what order.
    /// </summary>
    private static UiButton Button(SceneObject parent, string name, Rect r, List<string> log)
    {
        var o = new SceneObject(name, parent);
        o.Add(UiRect.At(Vector2.Zero, r.Position, r.Size));
        o.Add(new UiImage());
        var b = o.Add(new UiButton());
        b.OnClick.Add(() => log.Add(name));
        return b;
    }

    [Fact]
    public void A_click_goes_to_the_topmost_interactable_element_under_it()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        f.Load("ui", () =>
        {
            var c = Canvas();
            Button(c, "below", new Rect(100, 100, 200, 100), log);
            Button(c, "above", new Rect(150, 120, 200, 100), log);
        });
        f.Frames(1);
        // x 200 lies in 100..300 and 150..350, y 150 in 100..200 and 120..220, so both buttons are
        // candidates.
        f.Input.Click(new Vector2(200, 150)); // both
        f.Frames(3);
        // x 120 is left of the upper button, which starts at 150.
        f.Input.Click(new Vector2(120, 110)); // only the lower one
        f.Frames(3);
        // Comparing the whole list also proves that the first click did not pass on to the lower
        // button.
        Assert.Equal(["above", "below"], log);
    }

    [Fact]
    public void Inactive_panels_neither_draw_nor_take_clicks()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        SceneObject panel = null!;
        f.Load("ui", () =>
        {
            var c = Canvas();
            Button(c, "menu", new Rect(0, 0, 400, 400), log);
            // Created after the menu button and with a button of the same size, so while active
            // the dialog covers the menu completely.
            panel = new SceneObject("Dialog", c);
            panel.Add(UiRect.Stretch());
            Button(panel, "dialog", new Rect(0, 0, 400, 400), log);
            panel.Add(new UiText { Text = "Are you sure?" });
        });
        f.Frames(1);
        // Proves the text is drawn while the panel is active; without this the -1 expected after
        // hiding would show nothing.
        Assert.NotEqual(-1, f.Runtime.Ui.Commands.IndexOfText("Are you sure?"));
        panel.SetActive(false);
        f.Frames(1);
        Assert.Equal(-1, f.Runtime.Ui.Commands.IndexOfText("Are you sure?"));
        f.Input.Click(new Vector2(50, 50));
        f.Frames(3);
        // The menu's entry shows that the hidden dialog button no longer blocks what lies beneath
        // it, and the missing "dialog" that it took no click itself.
        Assert.Equal(["menu"], log);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void An_image_over_a_button_stops_the_click_unless_it_lets_clicks_through(bool catches, bool reached)
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        f.Load("ui", () =>
        {
            var c = Canvas();
            Button(c, "play", new Rect(0, 0, 200, 200), log);
            var cover = new SceneObject("Cover", c);
            cover.Add(UiRect.Stretch());
            // The alpha is the same in both cases, so CatchesClicks alone decides whether the
            // button below is reached.
            cover.Add(new UiImage { Color = new Color(0, 0, 0, 0.5f), CatchesClicks = catches });
        });
        f.Frames(1);
        f.Input.Click(new Vector2(50, 50));
        f.Frames(3);
        Assert.Equal(reached, log.Count == 1);
    }

    [Fact]
    public void A_button_made_not_interactable_ignores_clicks_and_shows_its_disabled_tint()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        UiButton b = null!;
        f.Load("ui", () => b = Button(Canvas(), "buy", new Rect(0, 0, 100, 50), log));
        // b is assigned inside the scene builder, so this line relies on Load having run the
        // builder before it returned.
        b.Interactable = false;
        f.Frames(1);
        f.Input.Click(new Vector2(10, 10));
        f.Frames(3);
        Assert.Empty(log);
        // The button's image is the one thing drawn in this scene, so command 0 is its image.
        Assert.Equal(b.Colors.Disabled, f.Runtime.Ui.Commands[0].Color);
    }

    /// <summary>
    /// A horizontal fill keeps the left part: 0.25 of 100 is 25 wide, still starting at x 10. A
    /// vertical fill keeps the bottom part: 0.25 of 40 is 10 high, so y becomes 20 + 40 - 10 = 50.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 10f, 20f, 25f, 40f)]
    [InlineData(FillMethod.Vertical, 0.25f, 10f, 50f, 100f, 10f)]
    [InlineData(FillMethod.Horizontal, 1.5f, 10f, 20f, 100f, 40f)] // clamped to 1
    [InlineData(FillMethod.Horizontal, -1f, 10f, 20f, 0f, 40f)] // clamped to 0
    public void Fill_amount_shows_the_matching_part_of_an_image(FillMethod method, float amount, float x, float y, float w, float h)
    {
        var img = new UiImage { Fill = method, FillAmount = amount };
        var (r, uv) = img.Visible(new Rect(10, 20, 100, 40));
        Assert.Equal(new Rect(x, y, w, h), r);
        // The texture is cut along with the rectangle rather than squeezed into it. A horizontal
        // fill of 0.25 therefore shows a uv width of 0.25, while a vertical fill leaves the uv
        // width at 1.
        Assert.Equal(method == FillMethod.Horizontal ? System.Math.Clamp(amount, 0f, 1f) : 1f, uv.Width, 4);
    }

    [Fact]
    public void A_radial_fill_paints_a_slice_and_an_empty_bar_paints_nothing()
    {
        using var f = new EngineFixture();
        UiImage bar = null!;
        f.Load("ui", () =>
        {
            var o = new SceneObject("Bar", Canvas());
            o.Add(UiRect.At(Vector2.Zero, Vector2.Zero, new Vector2(64, 64)));
            bar = o.Add(new UiImage { Fill = FillMethod.Radial, FillAmount = 0.3f, Sprite = Sprite.Of(Texture.Solid("dot", 4, 4, 255, 255, 255)) });
        });
        f.Frames(1);
        // Unlike the straight fills, which shrink the rectangle, a radial fill hands its amount on
        // in the draw command.
        Assert.Equal(DrawKind.RadialFill, f.Runtime.Ui.Commands[0].Kind);
        Assert.Equal(0.3f, f.Runtime.Ui.Commands[0].Fill);
        bar.FillAmount = 0f;
        f.Frames(1);
        // The bar is the sole drawable, so a total of zero means it issued no command at all, not
        // even an empty one.
        Assert.Equal(0, f.Runtime.Ui.Commands.Count);
    }

    /// <summary>
    /// At 1600 x 1200 both ratios to 800 x 600 are 2. At 1600 x 600 they are 2 and 1, and equal
    /// weights give the square root of 2 * 1, about 1.414, not the average 1.5.
    /// </summary>
    [Theory]
    [InlineData(1600, 1200, 2f)]
    [InlineData(800, 600, 1f)]
    [InlineData(1600, 600, 1.41421354f)] // half-way between width (2) and height (1), geometrically
    public void The_scaler_stretches_the_reference_resolution_to_the_screen(int w, int h, float scale)
    {
        using var f = new EngineFixture();
        // The size is set before the scene loads, so the frame below lays out against it.
        f.Runtime.ScreenWidth = w;
        f.Runtime.ScreenHeight = h;
        UiRect r = null!;
        f.Load("ui", () =>
        {
            var o = new SceneObject("Box", Canvas(new Vector2(800, 600)));
            // Anchored to the bottom right corner, with that corner of the box 10 units in from
            // both edges.
            r = o.Add(UiRect.At(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 50)));
        });
        f.Frames(1);
        // The offset scales together with the size: at scale 2 on a 1600 wide screen the left edge
        // is 1600 - 110 * 2 = 1380.
        Assert.Equal(w - (100 + 10) * scale, r.ScreenRect.X, 3);
        Assert.Equal(h - (50 + 10) * scale, r.ScreenRect.Y, 3);
        Assert.Equal(100 * scale, r.ScreenRect.Width, 3);
    }

    [Fact]
    public void Stretched_rectangles_nest_inside_their_parents()
    {
        var parent = new Rect(100, 100, 400, 200);
        // The margin is in canvas units, so at scale 2 it takes 20 pixels off each side: x is 100
        // + 20 and the width 400 - 40.
        var child = UiRect.Stretch(10f).Resolve(parent, 2f);
        Assert.Equal(new Rect(120, 120, 360, 160), child);
        // The anchor point is (100 + 0.5 * 400, 100 + 200) = (300, 300). The pivot puts the box's
        // bottom centre there, so x is 300 - 25 and y is 300 - 20.
        var bottomCentre = new UiRect { AnchorMin = new(0.5f, 1f), AnchorMax = new(0.5f, 1f), Pivot = new(0.5f, 1f), SizeDelta = new(50, 20) }
            .Resolve(parent, 1f);
        Assert.Equal(new Rect(275, 280, 50, 20), bottomCentre);
    }

    [Fact]
    public void A_slider_follows_the_pointer_while_held_and_a_toggle_flips_on_click()
    {
        using var f = new EngineFixture();
        UiSlider slider = null!;
        UiToggle toggle = null!;
        var values = new List<float>();
        var flips = new List<bool>();
        f.Load("ui", () =>
        {
            var c = Canvas();
            var s = new SceneObject("Volume", c);
            // The track runs from x 100 to 300, so pointer x 150 means 0.25 and 250 means 0.75.
            s.Add(UiRect.At(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 20)));
            slider = s.Add(new UiSlider());
            slider.OnValueChanged.Add(values.Add);
            var t = new SceneObject("Music", c);
            t.Add(UiRect.At(Vector2.Zero, new Vector2(100, 200), new Vector2(30, 30)));
            toggle = t.Add(new UiToggle());
            toggle.OnValueChanged.Add(flips.Add);
        });
        f.Frames(1);
        f.Input.MoveMouse(new Vector2(150, 110));
        f.Input.Hold(MouseButton.Left);
        f.Frames(1);
        f.Input.MoveMouse(new Vector2(250, 300)); // dragging off the slider keeps it
        f.Frames(1);
        f.Input.Release(MouseButton.Left);
        f.Frames(1);
        // The exact list also shows that letting go of the button reports no further value.
        Assert.Equal([0.25f, 0.75f], values);
        f.Input.Click(new Vector2(110, 210));
        f.Frames(3);
        f.Input.Click(new Vector2(110, 210));
        f.Frames(3);
        // Two separate clicks, with frames run between them, turn the toggle on and off again,
        // each reported once.
        Assert.Equal([true, false], flips);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Buttons_copied_from_a_template_keep_the_template_listeners_and_get_their_own()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        // The template is built outside any scene load, and its listener is attached before the
        // first copy is made.
        var template = new SceneObject("LevelButton", template: true);
        template.Add(UiRect.At(Vector2.Zero, Vector2.Zero, new Vector2(100, 40)));
        template.Add(new UiButton()).OnClick.Add(() => log.Add("click"));
        var copies = new List<UiButton>();
        f.Load("levels", () =>
        {
            var c = Canvas();
            for (int i = 0; i < 3; i++)
            {
                var b = SceneObject.Instantiate(template, c).Get<UiButton>()!;
                // A local per turn, because the listener runs after the loop: capturing i itself
                // would make it read the final 3 in all the copies.
                int level = i + 1;
                b.OnClick.Add(() => log.Add("level " + level));
                copies.Add(b);
            }
        });
        // Click is called on the control itself, so no layout, pointer or frame is involved.
        copies[1].Click();
        // The listener inherited from the template runs before the one added to the copy.
        Assert.Equal(["click", "level 2"], log);
        // The copies must own their listener lists; with a shared list the template would have
        // gathered all the level listeners too.
        Assert.Single(template.Get<UiButton>()!.OnClick);
    }
}
