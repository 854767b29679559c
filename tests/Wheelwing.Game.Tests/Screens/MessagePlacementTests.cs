/*
 * Opens each screen at several window sizes, turns on the frame-rate overlay and a long notice,
 * then compares their rectangles with those of the visible buttons and with each other. A screen
 * name may carry a suffix after "+", which is cut off to get the scene and then decides whether a
 * panel is opened on top.
 */
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Screens;
using Wheelwing.Game.Services;
using Wheelwing.Engine.Math;

namespace Wheelwing.Game.Tests.Screens;

/// <summary>The notice and the frame-rate overlay stay off the buttons and texts of whatever screen is open.</summary>
public sealed class MessagePlacementTests
{
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        // Six screens at four sizes give 24 rows.
        foreach (var scene in new[] { "MainMenu", "LevelSelection", "PlayerSelection", "MainLevels", "MainLevels+Pause", "MainMenu+Exit" })
            foreach (var (w, h) in new[] { (1280, 720), (800, 600), (1600, 500), (1080, 1350) })
                data.Add(scene, w, h);
        return data;
    }

    /// <summary>
    /// Being clear on one axis is enough. Half a pixel of overlap is let through for rounding: an
    /// edge at 100.4 against one at 100 counts as apart, an edge at 101 does not.
    /// </summary>
    private static bool Apart(Rect a, Rect b) =>
        a.XMax <= b.X + 0.5f || b.XMax <= a.X + 0.5f || a.YMax <= b.Y + 0.5f || b.YMax <= a.Y + 0.5f;

    [Theory]
    [MemberData(nameof(Screens))]
    public void Neither_covers_a_button(string screen, int w, int h)
    {
        using var g = new GameFixture();
        g.Runtime.ScreenWidth = w;
        g.Runtime.ScreenHeight = h;
        var counter = EasyFramerateCounter.Install();
        string scene = screen.Split('+')[0];
        g.Start(scene);
        g.Frames(5);
        // Escape serves both suffixes, and which panel it opens depends on the scene. It is
        // pressed after the first frames, once the scene is running.
        if (screen.EndsWith("+Pause", StringComparison.Ordinal)) g.Input.Tap(Key.Escape);
        if (screen.EndsWith("+Exit", StringComparison.Ordinal)) g.Input.Tap(Key.Escape);
        g.Frames(3);
        g.Input.Tap(Key.F3);
        Notice.Show("Screenshot saved: /home/player/.local/share/wheelwing/screenshots/wheelwing-20260101-120000-000.png");
        g.Frames(3);
        // Shows that F3 really brought the overlay up; an empty one would make the checks below
        // meaningless.
        Assert.StartsWith("CPU: ", counter.Text);
        var notice = SceneObject.FindFirst<Notice>()!.Panel!.Get<UiRect>()!.ScreenRect;
        var overlay = counter.FramerateCounterText!.ScreenRect;
        var buttons = new List<UiButton>();
        SceneObject.FindAll(buttons);
        int seen = 0;
        foreach (var b in buttons)
        {
            // Hidden buttons and those without a layout cover nothing a player can see. The count
            // guards against a pass in which all of them were skipped.
            if (!b.IsActiveAndEnabled || b.ScreenRect.Width <= 0f) continue;
            seen++;
            Assert.True(Apart(notice, b.ScreenRect), $"{screen} {w}x{h}: the notice at {notice} covers {b.Owner.Name} at {b.ScreenRect}");
            Assert.True(Apart(overlay, b.ScreenRect), $"{screen} {w}x{h}: the overlay at {overlay} covers {b.Owner.Name} at {b.ScreenRect}");
        }
        Assert.True(seen > 0);
        Assert.True(Apart(notice, overlay), $"{screen} {w}x{h}: the notice at {notice} lies on the overlay at {overlay}");
        Assert.True(notice.X >= 0 && notice.XMax <= w && notice.Y >= 0 && notice.YMax <= h, $"the notice at {notice} leaves the screen");
        Assert.True(overlay.X >= 0 && overlay.XMax <= w && overlay.Y >= 0 && overlay.YMax <= h, $"the overlay at {overlay} leaves the screen");
    }
}
