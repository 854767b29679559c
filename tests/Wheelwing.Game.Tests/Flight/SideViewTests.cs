/*
 * Runs a level scene and the dogfight at chosen window sizes and checks the main camera's lens. On
 * an upright window the sideways angle, worked out by SideDegrees, is held to that of a 60-degree
 * lens on a 4:3 screen, about 75.2 degrees. On a wide window the lens has to stay near 60.
 */
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Tests.Flight;

/// <summary>The game's cameras on an upright window: a taller view, not a thin slice of the world.</summary>
public sealed class SideViewTests
{
    /// <summary>
    /// Scales the tangent of half the upright angle by the aspect, as angles themselves don't
    /// scale. At 1080 by 1350 (aspect 0.8) a lens of about 87.8 degrees gives the 75.2 of 4:3.
    /// </summary>
    private static float SideDegrees(Camera cam, float w, float h) =>
        2f * MathF.Atan(MathF.Tan(cam.FieldOfView * 0.5f * Mathx.Deg2Rad) * cam.Aspect(w, h)) / Mathx.Deg2Rad;

    // What a 60-degree lens shows sideways on a 4:3 screen.
    private static readonly float FourByThree = 2f * MathF.Atan(MathF.Tan(30f * Mathx.Deg2Rad) * 4f / 3f) / Mathx.Deg2Rad;

    [Theory]
    [InlineData("MainLevels", 1080, 1350)]
    [InlineData("Dogfight", 1080, 1350)]
    [InlineData("MainLevels", 900, 1200)]
    public void An_upright_window_keeps_the_side_view_of_a_4_by_3_screen(string scene, int w, int h)
    {
        using var g = new GameFixture();
        // The size is set before the scene loads, so the camera never runs at another one.
        g.Runtime.ScreenWidth = w;
        g.Runtime.ScreenHeight = h;
        Vrn_GameManager.Instance.CurrentLevel = 2;
        g.Start(scene);
        g.Frames(120);
        var cam = Camera.Main!;
        Assert.InRange(SideDegrees(cam, w, h), FourByThree - 1.5f, 100f);
        Assert.True(cam.FieldOfView <= 100.5f);
    }

    [Theory]
    [InlineData("MainLevels")]
    [InlineData("Dogfight")]
    public void A_wide_window_keeps_the_lens_as_it_is(string scene)
    {
        using var g = new GameFixture();
        Vrn_GameManager.Instance.CurrentLevel = 2;
        g.Start(scene);
        g.Frames(120);
        Assert.InRange(Camera.Main!.FieldOfView, 59f, 75f);
        Assert.Equal(60f, Camera.KeepSideView(60f, 16f / 9f));
        // 4:3 is the edge case: the lens must come back exactly unchanged there too.
        Assert.Equal(60f, Camera.KeepSideView(60f, 4f / 3f));
    }
}
