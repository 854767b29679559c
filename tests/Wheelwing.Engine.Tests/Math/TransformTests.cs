/*
 * Fixes the engine's rotation conventions and checks the transforms and interpolation built on
 * them. Z is forward, Y up and X right, and angles are in degrees. Most checks rotate a known
 * direction and compare the resulting point through Near, which is less brittle than comparing
 * quaternions, where q and -q mean the same rotation.
 */
using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;

namespace Wheelwing.Engine.Tests.Math;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers all three parts together. The default of 1e-3
    /// leaves room for expected values rounded to three or four digits.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The nose is the Z axis. Pitching it by 30 degrees gives (0, -sin 30, cos 30) = (0, -0.5,
    /// 0.866).
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0f, 0f, -0.5f, 0.866f)] // positive x lowers the nose
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)] // positive y turns the nose right
    [InlineData(0f, 0f, 45f, 0f, 0f, 1f)] // roll keeps the nose
    public void Euler_angles_follow_the_game_convention(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Mathx.Euler(x, y, z)));

    /// <summary>
    /// The left wing tip is at -X. With a roll of 20 degrees its height becomes -sin 20, about
    /// -0.34.
    /// </summary>
    [Fact]
    public void Positive_roll_lowers_the_left_wing() =>
        Assert.True(Vector3.Transform(-Vector3.UnitX, Mathx.Euler(0, 0, 20)).Y < 0f);

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-10f, 200f, -30f)]
    [InlineData(80f, 359f, 1f)]
    [InlineData(0f, 0f, 0f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var e = Mathx.ToEuler(Mathx.Euler(x, y, z));
        // Inputs are wrapped before comparing: -10 is read back as 350 and -30 as 330.
        Near(new Vector3(Mathx.WrapDegrees(x), Mathx.WrapDegrees(y), Mathx.WrapDegrees(z)), e, 0.05f);
        Assert.All([e.X, e.Y, e.Z], a => Assert.InRange(a, 0f, 359.9999f));
    }

    /// <summary>
    /// Close to 90 degrees of pitch, yaw and roll turn about nearly the same axis, so different
    /// angles can describe one rotation. The angles read back may differ from the input, and only
    /// the rotation rebuilt from them has to match.
    /// </summary>
    [Theory]
    [InlineData(89.9f, 40f, 30f)]
    [InlineData(-89.9f, 40f, 30f)]
    [InlineData(89.8f, 10f, 60f)]
    [InlineData(89.97f, 40f, 30f)]
    [InlineData(-89.99f, 120f, 70f)]
    [InlineData(90f, 40f, 30f)]
    [InlineData(-90f, 200f, 0f)]
    public void Euler_angles_near_straight_up_or_down_give_back_the_same_rotation(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        var back = Mathx.Euler(Mathx.ToEuler(q));
        // Compared through the axes: an angle from a quaternion dot product is blind below about 0.05 degrees.
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            float off = Vector3.Distance(Vector3.Transform(axis, q), Vector3.Transform(axis, back));
            // On a unit axis, 5e-4 is about 0.03 degrees.
            Assert.True(off < 5e-4f, $"axis {axis} off by {off}");
        }
    }

    [Fact]
    public void Child_points_convert_through_parent_position_rotation_and_scale()
    {
        using var f = new EngineFixture();
        SceneObject parent = null!, child = null!;
        f.Load("s", () =>
        {
            parent = new SceneObject("p");
            parent.Transform.Position = new Vector3(10, 0, 0);
            parent.Transform.Rotation = Mathx.Euler(0, 90, 0);
            parent.Transform.LocalScale = new Vector3(2, 2, 2);
            child = new SceneObject("c", parent);
            child.Transform.LocalPosition = new Vector3(0, 0, 1);
        });
        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned by 90 degrees to (2, 0, 0) and
        // moved by 10 to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));
        Assert.Same(parent.Transform, child.Transform.Root);
        child.SetParent(null);
        // Leaving the parent keeps the world position, so the local values have to take over the
        // parent's scale, turn and offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        child.Transform.LookAt(new Vector3(12, 0, 10));
        Near(Vector3.UnitZ, child.Transform.Forward);
        Near(Vector3.UnitY, child.Transform.Up);
        Near(Vector3.UnitX, child.Transform.Right);
    }

    [Fact]
    public void Interpolation_clamps_its_factor()
    {
        Assert.Equal(10f, Mathx.Lerp(0f, 10f, 2f));
        Assert.Equal(0f, Mathx.Lerp(0f, 10f, -1f));
        Assert.Equal(1f, Mathx.Clamp01(5f));
        // A factor of 3 is clamped to 1 and must end on the target, not turn past it.
        Assert.True(Mathx.Angle(Mathx.Euler(0, 90, 0), Mathx.Nlerp(Quaternion.Identity, Mathx.Euler(0, 90, 0), 3f)) < 0.01f);
        Near(new Vector3(0.7071f, 0, 0.7071f), Mathx.Slerp(Vector3.UnitZ, Vector3.UnitX, 0.5f));
        // A factor of 7 also counts as 1, and the result keeps the target's length of 2.
        Near(Vector3.UnitX * 2, Mathx.Slerp(Vector3.UnitZ, Vector3.UnitX * 2, 7f));
    }
}
