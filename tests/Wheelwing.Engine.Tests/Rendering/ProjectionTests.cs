using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Engine.Tests.Rendering;

public sealed class ProjectionTests
{
    private static Camera Cam(EngineFixture f)
    {
        Camera cam = null!;
        f.Load("cam", () => cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.Add(new Camera { FieldOfView = 90f, NearClip = 0.3f }));
        return cam;
    }

    // Points on the camera's own plane (or a hair in front of it) have no place on the screen: they must say so.
    [Theory]
    [InlineData(0f)]
    [InlineData(1e-7f)]
    [InlineData(-1e-7f)]
    [InlineData(-5f)]
    public void A_point_on_or_behind_the_camera_plane_is_behind(float z)
    {
        using var f = new EngineFixture();
        var p = Cam(f).WorldToScreen(new Vector3(3f, 2f, z), 1000, 1000);
        Assert.True(p.IsBehind);
    }

    [Fact]
    public void A_point_on_the_near_plane_projects_like_any_point_in_front()
    {
        using var f = new EngineFixture();
        // 90° view, square screen: x = z lands on the right edge at every depth.
        var p = Cam(f).WorldToScreen(new Vector3(0.3f, 0f, 0.3f), 1000, 1000);
        Assert.False(p.IsBehind);
        Assert.Equal(1000f, p.X, 2);
        Assert.Equal(500f, p.Y, 2);
        Assert.Equal(0.3f, p.Depth, 5);
    }
}
