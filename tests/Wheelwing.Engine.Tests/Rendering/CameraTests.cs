/*
 * Checks the camera's mathematics without drawing anything: projection to the screen, rays back
 * from it, the choice of main camera and the test of boxes against the view. MakeCamera loads a
 * one-object scene and hands back its camera, and the tests then pass the screen size or aspect
 * ratio to each call. Screen positions count in pixels from the bottom-left corner, and Depth is
 * the signed distance along the camera's forward direction.
 */
using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// The camera is created inside the scene callback and carried out through the captured
    /// variable, so Load must have run the callback by the time it returns. The angles are in
    /// degrees.
    /// </summary>
    private static Camera MakeCamera(EngineFixture f, Vector3 position, Vector3 euler, string tag = Camera.MainCameraTag)
    {
        Camera cam = null!;
        f.Load("cam", () =>
        {
            var o = new SceneObject("Camera") { Tag = tag };
            o.Transform.Position = position;
            o.Transform.EulerAngles = euler;
            cam = o.Add(new Camera { FieldOfView = 60f });
        });
        return cam;
    }

    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(10, 5, -3), new Vector3(0, 90, 0) },
        { new Vector3(-4, 20, 7), new Vector3(30, 200, 15) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_point_straight_ahead_projects_to_the_screen_centre(Vector3 position, Vector3 euler)
    {
        using var f = new EngineFixture();
        var cam = MakeCamera(f, position, euler);
        // Whatever the pose, a point on the forward axis lands at half the width and half the
        // height, 1280 / 2 = 640 and 720 / 2 = 360, with the 25 units coming back as depth.
        var p = cam.WorldToScreen(position + cam.Transform.Forward * 25f, 1280, 720);
        Assert.Equal(640f, p.X, 2);
        Assert.Equal(360f, p.Y, 2);
        Assert.Equal(25f, p.Depth, 3);
        Assert.False(p.IsBehind);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_point_behind_the_camera_is_reported_as_behind(Vector3 position, Vector3 euler)
    {
        using var f = new EngineFixture();
        var cam = MakeCamera(f, position, euler);
        // The sideways shift takes the point off the axis but leaves the depth at -25, because
        // right is perpendicular to forward.
        var p = cam.WorldToScreen(position - cam.Transform.Forward * 25f + cam.Transform.Right * 3f, 1280, 720);
        Assert.True(p.IsBehind);
        Assert.Equal(-25f, p.Depth, 3);
    }

    [Fact]
    public void Right_and_up_of_the_view_land_right_of_and_above_the_centre()
    {
        using var f = new EngineFixture();
        var cam = MakeCamera(f, Vector3.Zero, Vector3.Zero);
        var right = cam.WorldToScreen(new Vector3(5, 0, 10), 1280, 720);
        var up = cam.WorldToScreen(new Vector3(0, 5, 10), 1280, 720);
        Assert.True(right.X > 640f);
        Assert.Equal(360f, right.Y, 2);
        Assert.True(up.Y > 360f, "screen y grows upward from the bottom-left");
        // GuiY measures from the top instead. Here up.Y is about 671.8 (360 + 360 · 0.5 / tan
        // 30°), so GuiY gives about 48.2.
        Assert.Equal(720f - up.Y, up.GuiY(720f));
        // The top edge of a 60° view at distance 10 is 10·tan 30° up.
        var top = cam.WorldToScreen(new Vector3(0, 10f * MathF.Tan(30f * Mathx.Deg2Rad), 10), 1280, 720);
        Assert.Equal(720f, top.Y, 2);
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(0f, 0f)]
    [InlineData(1200f, 100f)]
    public void A_ray_through_a_pixel_projects_back_onto_that_pixel(float x, float y)
    {
        using var f = new EngineFixture();
        var cam = MakeCamera(f, new Vector3(3, 4, 5), new Vector3(10, 40, 0));
        var ray = cam.ScreenToRay(new Vector2(x, y), 1280, 720);
        // Any point in front on the ray would do, since they share one pixel; 50 is just a
        // distance along it.
        var p = cam.WorldToScreen(ray.GetPoint(50f), 1280, 720);
        Assert.Equal(x, p.X, 1);
        Assert.Equal(y, p.Y, 1);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_main()
    {
        using var f = new EngineFixture();
        Camera main = null!, other = null!;
        f.Load("cams", () =>
        {
            other = new SceneObject("Cockpit").Add(new Camera { Depth = -5 });
            main = new SceneObject("Chase") { Tag = Camera.MainCameraTag }.Add(new Camera());
        });
        Assert.Same(main, Camera.Main);
        Assert.Null(Camera.Current);
        // Disabling the tagged camera leaves no main camera: the untagged one is not taken as a
        // substitute.
        main.Enabled = false;
        Assert.Null(Camera.Main);
        var sorted = new List<Camera>();
        main.Enabled = true;
        f.Runtime.Graphics.SortedCameras(sorted);
        // Lower Depth sorts first, so the cockpit camera at -5 precedes the chase camera, which
        // keeps the default.
        Assert.Equal([other, main], sorted);
    }

    [Fact]
    public void The_view_volume_keeps_boxes_ahead_and_drops_boxes_behind_or_beyond_the_far_plane()
    {
        using var f = new EngineFixture();
        var cam = MakeCamera(f, Vector3.Zero, Vector3.Zero);
        cam.FarClip = 100f;
        float aspect = 16f / 9f;
        Assert.True(cam.SeesBox(new Vector3(-1, -1, 9), new Vector3(1, 1, 11), aspect));
        Assert.False(cam.SeesBox(new Vector3(-1, -1, -11), new Vector3(1, 1, -9), aspect));
        Assert.False(cam.SeesBox(new Vector3(-1, -1, 120), new Vector3(1, 1, 130), aspect));
        // At distance 11 a 60° view reaches about 6.4 up and 11.3 sideways, so a box starting at x
        // = 40 is well outside.
        Assert.False(cam.SeesBox(new Vector3(40, -1, 9), new Vector3(42, 1, 11), aspect));
        // No corner of this wide box is in view, as the view is only about 52 wide to each side at
        // that distance, yet its middle crosses the screen. A test of corners alone would drop it.
        Assert.True(cam.SeesBox(new Vector3(-500, -1, 50), new Vector3(500, 1, 51), aspect));
    }
}
