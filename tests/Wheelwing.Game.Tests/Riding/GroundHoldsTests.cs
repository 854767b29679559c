using System.Numerics;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;
using Wheelwing.Packages.Motorbike;

namespace Wheelwing.Game.Tests.Riding;

/// <summary>The riding bike stays on the ground it falls or rides onto, however fast: it never drops through it.</summary>
public sealed class GroundHoldsTests
{
    private static SwitchPlayers Start(GameFixture g, int level)
    {
        Vrn_GameManager.Instance.CurrentLevel = level;
        g.Start("MainLevels");
        g.Frames(2);
        return SceneObject.FindFirst<SwitchPlayers>()!;
    }

    [Theory]
    [InlineData(6, 0f, 400f, 30f)]
    [InlineData(6, 0f, 400f, 80f)]
    [InlineData(6, 0f, 400f, 150f)]
    [InlineData(2, 0f, 100f, 120f)]
    public void A_bike_that_falls_from_high_comes_to_rest_on_the_ground_below(int level, float x, float z, float height)
    {
        using var g = new GameFixture();
        var bike = Start(g, level).bike!;
        Assert.True(g.Runtime.Physics.Raycast(new Vector3(x, 500f, z), -Vector3.UnitY, 1000f, out var hit));
        bike.Get<MotorbikeController>()!.Place(new Vector3(x, hit.Point.Y + height, z), Quaternion.Identity);
        float lowest = float.MaxValue;
        for (int i = 0; i < 60 * 8; i++)
        {
            g.Frames(1);
            lowest = MathF.Min(lowest, bike.Transform.Position.Y);
        }
        Assert.True(lowest > hit.Point.Y - 1f, $"the bike dropped to {lowest:F1} m through the ground at {hit.Point.Y:F1} m");
        Assert.True(MathF.Abs(bike.Transform.Position.Y - hit.Point.Y) < 2f, $"at {bike.Transform.Position.Y:F1} m, not on the ground at {hit.Point.Y:F1} m");
    }

    [Fact]
    public void A_rider_thrown_about_level_6_s_canyon_never_drops_under_its_floor()
    {
        // A careless rider's keys, drawn from a fixed seed: it rides down into the canyon (55 m deep) and once dropped
        // through the terrain there, fell to 222 m below it before the stuck-bike reset caught it.
        using var g = new GameFixture();
        var sw = Start(g, 6);
        var c = SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!;
        var rnd = new Random(6);
        Key[] keys = [Key.S, Key.A, Key.D, Key.LeftShift, Key.LeftControl, Key.C, Key.Space, Key.Enter];
        float deepest = 0f;
        for (int t = 0; t < 600; t++)
        {
            c.TimerPaused = true;
            foreach (var k in keys)
            {
                if (rnd.NextDouble() < 0.25) g.Input.Hold(k);
                else g.Input.Release(k);
            }
            if (rnd.NextDouble() < 0.7) g.Input.Hold(Key.W);
            else g.Input.Release(Key.W);
            if (rnd.NextDouble() < 0.01) g.Input.Tap(Key.R);
            g.Frames(18);
            // The ground straight above a bike that has dropped through it is hit before the bike.
            var p = sw.bike!.Transform.Position;
            if (g.Runtime.Physics.Raycast(p with { Y = 500f }, -Vector3.UnitY, 1000f, out var hit) && hit.Object != sw.bike)
                deepest = MathF.Max(deepest, hit.Point.Y - p.Y);
        }
        Assert.True(deepest < 1.5f, $"the bike dropped {deepest:F0} m under the ground");
    }
}
