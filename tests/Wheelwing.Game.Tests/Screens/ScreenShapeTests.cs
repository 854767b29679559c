/*
 * Lays out the menus and the level's panels at many window sizes and compares screen rectangles:
 * buttons must stay inside the window and clear of each other, of titles, of the offer and of the
 * bike stage. The size is set on the runtime before the scene starts, and frames run before any
 * rectangle is read, because layout happens in them. A second class swaps the static text measure
 * for a wide one and checks that captions still fit beside their icons.
 */
using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Math;

namespace Wheelwing.Game.Tests.Screens;

/// <summary>The front end on windows of every shape: small, 4:3, very wide, tall and 4K.</summary>
public sealed class ScreenShapeTests
{
    /// <summary>
    /// Four scenes at five sizes give 20 rows.
    /// </summary>
    public static TheoryData<string, int, int> ScreensAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "Consent", "MainMenu", "LevelSelection", "PlayerSelection" })
            foreach (var (w, h) in new[] { (800, 600), (1024, 768), (1600, 500), (1080, 1350), (3840, 2160) })
                data.Add(scene, w, h);
        return data;
    }

    /// <summary>
    /// Two rectangles are apart when one ends before the other begins on either axis. Half a pixel
    /// is allowed for rounding, so neighbours that share an edge pass.
    /// </summary>
    private static bool Apart(Rect a, Rect b) =>
        a.XMax <= b.X + 0.5f || b.XMax <= a.X + 0.5f || a.YMax <= b.Y + 0.5f || b.YMax <= a.Y + 0.5f;

    /// <summary>
    /// Walks up from the parent, not from the object itself, so an object is not inside itself. Any
    /// depth counts, and a root object ends the walk with false.
    /// </summary>
    private static bool Inside(SceneObject o, SceneObject parent)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p == parent) return true;
        return false;
    }

    /// <summary>
    /// A zero width means hidden or not laid out, and such an element would give false results in
    /// the overlap checks.
    /// </summary>
    private static bool Shown(UiElement e) => e.IsActiveAndEnabled && e.ScreenRect.Width > 0f;

    [Theory]
    [MemberData(nameof(ScreensAndSizes))]
    public void Every_button_stays_on_screen_clear_of_the_others_and_of_the_title(string scene, int w, int h)
    {
        using var g = new GameFixture();
        g.Runtime.ScreenWidth = w;
        g.Runtime.ScreenHeight = h;
        g.Start(scene);
        g.Frames(3);
        // The dialog is switched on by hand, so two more frames follow to lay it out before its
        // buttons are collected.
        if (scene == "Consent") SceneObject.Find("ConsentDialog")!.SetActive(true);
        g.Frames(2);
        var buttons = new List<UiButton>();
        SceneObject.FindAll(buttons);
        buttons.RemoveAll(b => !Shown(b));
        Assert.NotEmpty(buttons);
        var texts = new List<UiText>();
        SceneObject.FindAll(texts);
        // Only texts with these three object names are compared; others, such as prices or
        // captions, are left out.
        texts.RemoveAll(t => !Shown(t) || t.Owner.Name is not ("Title" or "Subtitle" or "Text"));
        foreach (var b in buttons)
        {
            var r = b.ScreenRect;
            // The right and bottom edges get half a pixel for rounding, while the left and top
            // edges must not go below zero.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f, $"{b.Owner.Name} at {r} leaves the screen");
            // A button directly inside another one overlaps it by design, so parent and child are
            // skipped in both directions. Deeper nesting is not excused.
            foreach (var o in buttons)
                if (o != b && o.Owner.Parent != b.Owner && b.Owner.Parent != o.Owner)
                    Assert.True(Apart(r, o.ScreenRect), $"{b.Owner.Name} at {r} lies on {o.Owner.Name} at {o.ScreenRect}");
            // A button's own label lies on it by design, so texts beneath it in the hierarchy are
            // skipped.
            foreach (var t in texts)
                if (!Inside(t.Owner, b.Owner))
                    Assert.True(Apart(r, t.ScreenRect), $"{b.Owner.Name} at {r} lies on the text {t.Owner.Name} at {t.ScreenRect}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1600, 500)]
    [InlineData(1080, 1350)]
    public void The_no_ads_offer_opens_clear_of_the_menu_s_other_cards(int w, int h)
    {
        using var g = new GameFixture();
        g.Runtime.ScreenWidth = w;
        g.Runtime.ScreenHeight = h;
        g.Start("MainMenu");
        g.Frames(3);
        // Read before the click, as the click needs the button's place in the closed menu.
        var noAds = SceneObject.Find("NoAds")!.Get<UiButton>()!.ScreenRect;
        g.Input.Click(noAds.Center);
        g.Frames(2);
        var offer = SceneObject.Find("OfferPanel")!.Get<UiRect>()!.ScreenRect;
        Assert.True(offer.X >= 0 && offer.Y >= 0 && offer.XMax <= w + 0.5f && offer.YMax <= h + 0.5f, $"the offer at {offer} leaves the screen");
        foreach (var name in new[] { "Promotion", "NoAds", "Play", "CoinBadge" })
        {
            // A card that is absent from the scene, or has no rectangle, is passed over and does
            // not fail the test.
            if (SceneObject.Find(name)?.Get<UiRect>() is not { } other) continue;
            Assert.True(Apart(offer, other.ScreenRect), $"the offer at {offer} lies on {name} at {other.ScreenRect}");
        }
    }

    public static TheoryData<string, int, int> PanelsAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var panel in new[] { "Pause", "Won", "Lost" })
            foreach (var (w, h) in new[] { (800, 600), (1600, 500), (1080, 1350), (3840, 2160) })
                data.Add(panel, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(PanelsAndSizes))]
    public void The_level_s_pause_and_outcome_panels_keep_their_buttons_on_screen_and_apart(string panel, int w, int h)
    {
        using var g = new GameFixture();
        g.Runtime.ScreenWidth = w;
        g.Runtime.ScreenHeight = h;
        // Set before the scene starts, so that MainLevels opens with this level.
        Wheelwing.Game.Core.Vrn_GameManager.Instance.CurrentLevel = 2;
        g.Start("MainLevels");
        g.Frames(5);
        switch (panel)
        {
            case "Pause": g.Input.Tap(Wheelwing.Engine.Input.Key.Escape); break;
            case "Lost": Wheelwing.Game.Core.Vrn_GameManager.Instance.GameLoose(0); break;
            default:
                // Completes tasks in a row to win the level; the check for the Next button below
                // confirms that the win was reached.
                for (int i = 0; i < 8; i++) Wheelwing.Game.Core.Vrn_GameManager.Instance.TaskComplete();
                break;
        }
        // Leaves ample time for the panel to appear and settle before the buttons are collected.
        g.Frames(600);
        var buttons = new List<UiButton>();
        SceneObject.FindAll(buttons);
        // Only what the panel on top leaves reachable.
        buttons.RemoveAll(b => !Shown(b) || g.Runtime.Ui.HitTest(b.ScreenRect.Center) != b);
        // Proves that the expected panel is the one on top. Without it, a panel that never opened
        // would leave the wrong buttons, or none, to be checked.
        Assert.Contains(buttons, b => b.Owner.Name == (panel switch { "Pause" => "Resume", "Won" => "Next", _ => "Retry" }));
        foreach (var b in buttons)
        {
            var r = b.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f, $"{panel}: {b.Owner.Name} at {r} leaves the screen");
            foreach (var o in buttons)
                if (o != b)
                    Assert.True(Apart(r, o.ScreenRect), $"{panel}: {b.Owner.Name} at {r} lies on {o.Owner.Name} at {o.ScreenRect}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(1600, 500)]
    [InlineData(1080, 1350)]
    public void The_bike_stage_shows_whole_between_the_card_the_arrows_and_the_buttons(int w, int h)
    {
        using var g = new GameFixture();
        g.Runtime.ScreenWidth = w;
        g.Runtime.ScreenHeight = h;
        g.Start("PlayerSelection");
        g.Frames(4);
        var cam = Camera.Main!;
        var stage = SceneObject.Find("Stage")!.Transform.Position;
        var card = SceneObject.Find("Info")!.Get<UiRect>()!.ScreenRect;
        var next = SceneObject.Find("NextBtn")!.Get<UiButton>()!.ScreenRect;
        var play = SceneObject.Find("PlayBtn")!.Get<UiButton>()!.ScreenRect;
        // Samples a level circle of radius 2.65 around the stage every 15 degrees. Point 0 is
        // offset by 2.65 along X and point 6, at 90 degrees, by 2.65 along Z.
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24f;
            var p = cam.WorldToScreen(stage + new Vector3(MathF.Cos(a) * 2.65f, 0f, MathF.Sin(a) * 2.65f));
            // WorldToScreen counts Y up from the bottom while the interface counts down from the
            // top. In a window 720 high, a point at 200 becomes 520.
            float y = h - p.Y;
            Assert.False(p.IsBehind);
            // Each point must lie right of the card, left of the next arrow, below the window's
            // top and above the play button.
            Assert.True(p.X > card.XMax && p.X < next.X && y > 0 && y < play.Y, $"{w}x{h}: the ring's point {i} at ({p.X}, {y}); card ends {card.XMax}, arrow at {next.X}, play at {play.Y}");
        }
        // The left arrow lies beside the stage, not on it.
        g.Input.Click(next.Center);
        g.Frames(3);
        // Looked up after stepping one bike on, so the arrow is measured with a previous bike to
        // return to.
        var prev = SceneObject.Find("PrevBtn")!.Get<UiButton>()!.ScreenRect;
        // The stage's edge is taken at minus 2.65 along X, and the arrow must fit between the card
        // and that point.
        Assert.True(prev.X >= card.XMax && prev.XMax < cam.WorldToScreen(stage - new Vector3(2.65f, 0f, 0f)).X, $"{w}x{h}: left arrow at {prev}");
    }
}

/// <summary>Captions beside their icons, measured with a wide font as some machines have.</summary>
public sealed class CaptionRoomTests
{
    /// <summary>
    /// Gives every character the same width, so results do not depend on installed fonts. Eight
    /// characters at size 20 measure 96, or 108.8 in bold.
    /// </summary>
    private sealed class WideFont : ITextMeasure
    {
        public float Width(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.68f : 0.6f);

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("LevelSelection")]
    [InlineData("PlayerSelection")]
    public void Every_caption_clears_its_button_s_icon_and_stays_inside_the_button(string scene)
    {
        // The measure is static and shared, so it is saved here and restored in the finally block
        // even when a check fails. It is replaced before the fixture starts, so the scene is laid
        // out with the wide font from the beginning.
        var saved = TextLayout.Measure;
        TextLayout.Measure = new WideFont();
        try
        {
            using var g = new GameFixture();
            g.Start(scene);
            g.Frames(3);
            // The menu's offer opens from its NO ADS button.
            SceneObject.FindFirst<Wheelwing.Game.Services.VRN_OfferWall>()?.OfferWall?.SetActive(true);
            g.Frames(1);
            var buttons = new List<UiButton>();
            SceneObject.FindAll(buttons);
            foreach (var b in buttons)
            {
                // Only visible buttons with both an icon and a caption can have the two collide;
                // the rest are skipped.
                if (!b.IsActiveAndEnabled || b.Owner.FindChild("Icon") is not { } icon || b.Owner.FindChild("Caption") is not { } caption) continue;
                var text = caption.Get<UiText>()!;
                if (text.Text.Length == 0 || !caption.ActiveSelf) continue;
                var r = caption.Get<UiRect>()!.ScreenRect;
                // Ratio of the height on screen to the design height: a button designed 60 high
                // and shown at 90 gives 1.5. Font size and gap are multiplied by it to match the
                // screen rectangles.
                float scale = b.ScreenRect.Height / b.Owner.Get<UiRect>()!.SizeDelta.Y;
                float width = TextLayout.Measure.Width(text.Text, text.FontSize * scale, text.Bold);
                // The caption is taken as centred in its rectangle, so half the measured width
                // lies on each side. A width of 96 around 200 runs from 152 to 248.
                float left = r.Center.X - width * 0.5f;
                var i = icon.Get<UiRect>()!.ScreenRect;
                // Asks for a gap of two design units after the icon, which is 3 pixels at a scale
                // of 1.5.
                Assert.True(left >= i.XMax + 2f * scale, $"{scene}: \"{text.Text}\" starts at {left}, its icon ends at {i.XMax}");
                Assert.True(r.Center.X + width * 0.5f <= b.ScreenRect.XMax, $"{scene}: \"{text.Text}\" runs out of its button");
            }
        }
        finally
        {
            TextLayout.Measure = saved;
        }
    }
}
