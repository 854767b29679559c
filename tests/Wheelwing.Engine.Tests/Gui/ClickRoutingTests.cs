/*
 * Checks which element of the retained UI receives a click when elements are nested, overlap or
 * disappear during the click. A test builds a canvas inside a headless engine, runs one frame,
 * then scripts the mouse and runs further frames so that the press and the release are both
 * handled. Results are collected through listeners that append to a list, so a missing, doubled or
 * misdirected click shows up as a wrong sequence. Positions are screen pixels from the top left,
 * because the canvas has no scaler.
 */
using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Engine.Tests.Gui;

public sealed class ClickRoutingTests
{
    private static SceneObject Canvas()
    {
        var c = new SceneObject("Canvas");
        c.Add(new UiCanvas());
        return c;
    }

    [Fact]
    public void A_toggle_turns_off_when_clicked_on_its_own_check_mark()
    {
        using var f = new EngineFixture();
        UiToggle toggle = null!;
        var flips = new List<bool>();
        f.Load("ui", () =>
        {
            var t = new SceneObject("Music", Canvas());
            t.Add(UiRect.At(Vector2.Zero, new Vector2(100, 100), new Vector2(40, 40)));
            t.Add(new UiImage { Color = Color.Gray });
            var mark = new SceneObject("Mark", t);
            // The mark is inset by 4, so it covers 104 to 136 inside the toggle's 100 to 140. The
            // click at (120, 120) therefore lands on the mark's image first and has to be passed
            // up to the toggle that owns it.
            mark.Add(UiRect.Stretch(4f));
            mark.Add(new UiImage { Color = Color.Green });
            toggle = t.Add(new UiToggle { Checkmark = mark });
            toggle.OnValueChanged.Add(flips.Add);
        });
        f.Frames(1);
        f.Input.Click(new Vector2(120, 120));
        // A scripted click is pressed in one frame and released in the next, so it must be played
        // out before the second click is queued.
        f.Frames(3);
        f.Input.Click(new Vector2(120, 120));
        f.Frames(3);
        Assert.Equal([true, false], flips);
    }

    [Fact]
    public void A_click_on_a_button_icon_reaches_the_button_but_an_image_over_it_from_elsewhere_still_stops_it()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        SceneObject cover = null!;
        f.Load("ui", () =>
        {
            var c = Canvas();
            var b = new SceneObject("Play", c);
            b.Add(UiRect.At(Vector2.Zero, new Vector2(0, 0), new Vector2(200, 100)));
            b.Add(new UiImage());
            b.Add(new UiButton()).OnClick.Add(() => log.Add("play"));
            var icon = new SceneObject("Icon", b);
            icon.Add(UiRect.At(Vector2.Zero, new Vector2(10, 10), new Vector2(30, 30)));
            icon.Add(new UiImage { Color = Color.Red });
            // The cover is a sibling of the button, not a child like the icon. That is the
            // difference under test: an image below the button in the tree hands its click up,
            // while one from another branch blocks it.
            cover = new SceneObject("Cover", c);
            cover.Add(UiRect.Stretch());
            cover.Add(new UiImage { Color = new Color(0, 0, 0, 0.5f) });
            cover.SetActive(false);
        });
        f.Frames(1);
        f.Input.Click(new Vector2(20, 20)); // on the icon
        f.Frames(3);
        Assert.Equal(["play"], log);
        cover.SetActive(true);
        f.Frames(1);
        // Same point as before, now under the cover. The log must still hold the single entry from
        // the first click.
        f.Input.Click(new Vector2(20, 20));
        f.Frames(3);
        Assert.Equal(["play"], log);
    }

    [Fact]
    public void Pressing_one_button_and_releasing_on_another_clicks_neither()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        f.Load("ui", () =>
        {
            var c = Canvas();
            // Button a spans x 0 to 200 and b spans 300 to 500, so x = 50 is on a, x = 350 is on
            // b, and the two never overlap.
            foreach (var (name, x) in new[] { ("a", 0f), ("b", 300f) })
            {
                var o = new SceneObject(name, c);
                o.Add(UiRect.At(Vector2.Zero, new Vector2(x, 0), new Vector2(200, 100)));
                o.Add(new UiImage());
                o.Add(new UiButton()).OnClick.Add(() => log.Add(name));
            }
        });
        f.Frames(1);
        f.Input.MoveMouse(new Vector2(50, 50));
        f.Frames(1);
        f.Input.Hold(MouseButton.Left);
        // The press gets a frame of its own while the pointer is still on a. Without it the move
        // could be seen together with the press and the test would no longer drag from one button
        // to the other.
        f.Frames(1);
        f.Input.MoveMouse(new Vector2(350, 50));
        f.Frames(1);
        f.Input.Release(MouseButton.Left);
        f.Frames(2);
        Assert.Empty(log);
    }

    [Fact]
    public void A_panel_hidden_by_its_own_click_passes_nothing_to_the_panel_it_opens_and_shows_no_press_when_back()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        SceneObject menu = null!, dialog = null!;
        UiButton open = null!;
        f.Load("ui", () =>
        {
            var c = Canvas();
            menu = new SceneObject("Menu", c);
            dialog = new SceneObject("Dialog", c);
            open = Button(menu, "open", log);
            // The handler hides the panel that holds the clicked button, so the switch happens in
            // the middle of click handling.
            open.OnClick.Add(() => { menu.SetActive(false); dialog.SetActive(true); });
            Button(dialog, "close", log).OnClick.Add(() => { dialog.SetActive(false); menu.SetActive(true); });
            dialog.SetActive(false);
        });
        f.Frames(1);
        f.Input.Click(new Vector2(50, 50));
        f.Frames(3);
        // Both buttons lie under the pointer at the same place. If the click leaked into the newly
        // opened dialog, "close" would already be in the log.
        Assert.Equal(["open"], log);
        Assert.True(dialog.ActiveSelf);
        f.Input.Click(new Vector2(50, 50));
        f.Frames(3);
        Assert.Equal(["open", "close"], log);
        // Moves off both buttons, so a hover or press still reported by the reopened menu could
        // only be left over from before it was hidden.
        f.Input.MoveMouse(new Vector2(600, 600));
        f.Frames(2);
        Assert.True(menu.ActiveSelf);
        Assert.False(open.IsPressed);
        Assert.False(open.IsHovered);
    }

    private static UiButton Button(SceneObject parent, string name, List<string> log)
    {
        var o = new SceneObject(name, parent);
        o.Add(UiRect.At(Vector2.Zero, Vector2.Zero, new Vector2(200, 100)));
        o.Add(new UiImage());
        var b = o.Add(new UiButton());
        b.OnClick.Add(() => log.Add(name));
        return b;
    }
}
