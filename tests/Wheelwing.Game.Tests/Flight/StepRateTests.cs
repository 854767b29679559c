/*
 * Checks speed and turn rate measured from sampled movement. One test runs a small registered
 * scene, a body at 40 along Z and a wind that is given only its transform, at five frame rates and
 * expects the same reading. The other feeds StepRate by hand.
 */
using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Tests.Flight;

/// <summary>What is measured from a moving body reads the same at every frame rate: it is sampled per physics step.</summary>
public sealed class StepRateTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    [InlineData(300)]
    public void The_wind_hears_the_same_speed_at_every_frame_rate(int fps)
    {
        using var g = new GameFixture(frameTime: 1f / fps);
        g.Runtime.Scenes.Register("WindProbe", () =>
        {
            var o = new SceneObject("Mover");
            o.Add(new RigidBody { Mass = 1f, UseGravity = false, Velocity = new Vector3(0f, 0f, 40f) });
            o.Add(new SphereCollider { Radius = 0.5f });
            var wind = new SceneObject("Wind");
            wind.Add(new SpeedWind { Players = [o.Transform] });
        });
        g.Start("WindProbe");
        g.Host.RunSeconds(3f);
        var mover = SceneObject.Find("Mover")!.Get<RigidBody>()!;
        // The velocity is put back to 40, so the last 3 seconds start at a known speed whatever
        // the first 3 did to it.
        mover.Velocity = new Vector3(0f, 0f, 40f);
        g.Host.RunSeconds(3f);
        Assert.InRange(SceneObject.FindFirst<SpeedWind>()!.Speed, 38f, 42f);
    }

    [Fact]
    public void A_rate_is_taken_over_one_physics_step_and_wraps_across_the_circle()
    {
        var r = new StepRate();
        r.Sample(350f, 0.02f);
        // One sample has nothing to be compared with, so the rate is still zero.
        Assert.Equal(0f, r.Rate);
        r.Sample(10f, 0.02f);
        // From 350 to 10 is 20 degrees the short way, and 20 / 0.02 = 1000; without the wrap it
        // would be -340 / 0.02 = -17000.
        Assert.Equal(1000f, r.Rate, 2);
        r.Reset();
        Assert.Equal(0f, r.Rate);
    }
}
