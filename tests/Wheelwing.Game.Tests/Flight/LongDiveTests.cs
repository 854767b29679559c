using System.Numerics;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Courses;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Tests.Flight;

/// <summary>However high or far the flying bike goes, its flight ends on the ground or as a loss, never in a fall for ever.</summary>
public sealed class LongDiveTests
{
    [Theory]
    [InlineData(220)]
    [InlineData(400)]
    public void A_dive_from_a_long_climb_lands_instead_of_falling_through_the_ground(int climbSeconds)
    {
        using var g = new GameFixture();
        // Level 8's course without its clock, as the untimed first level lets a player climb for minutes.
        var levels = LevelCatalogue.Load();
        levels.Levels[7].Timed = false;
        g.Runtime.Scenes.Register("UntimedCourse", () => MainLevelsScene.Build(levels, levels.Levels.Count));
        Vrn_GameManager.Instance.CurrentLevel = 8;
        g.Start("UntimedCourse");
        // The raw flight model's steepest climb and dive, without the assists' gentler ones.
        Wheelwing.Game.Screens.GameSettings.Assists = false;
        g.Frames(2);
        // Ride up the ramp, then W again in the air and climb at full throttle.
        g.Input.Hold(Key.W);
        g.Input.Hold(Key.LeftShift);
        var flying = SceneObject.FindFirst<SwitchPlayers>()!.flyingBike!;
        Assert.True(g.Host.RunUntil(() => flying.ActiveInHierarchy, 60 * 30), "no take-off");
        g.Input.Release(Key.W);
        g.Frames(1);
        g.Input.Hold(Key.W);
        g.Host.RunSeconds(climbSeconds);
        Assert.True(flying.ActiveInHierarchy);
        float top = flying.Transform.Position.Y;
        Assert.True(top > 4000f, $"the climb reached only {top:F0} m");
        // Then the nose down until the flight ends.
        g.Input.Release(Key.W);
        g.Input.Hold(Key.S);
        float fastest = 0f;
        Assert.True(g.Host.RunUntil(() =>
        {
            if (flying.Get<RigidBody>() is { } body) fastest = MathF.Max(fastest, body.Velocity.Length());
            return !flying.ActiveInHierarchy || flying.Transform.Position.Y < -50f;
        }, 60 * 300), "the dive never ended");
        Assert.False(flying.ActiveInHierarchy, $"the flying bike went under the ground at {fastest:F0} m/s: {flying.Transform.Position}");
        Assert.True(fastest < 110f, $"{fastest:F0} m/s");
    }
    [Fact]
    public void A_flight_past_the_ground_s_edge_that_comes_down_is_lost_as_a_crash()
    {
        // The untimed first level: nothing else would ever end it.
        using var g = new GameFixture();
        Vrn_GameManager.Instance.CurrentLevel = 1;
        g.Start("MainLevels");
        g.Frames(2);
        var c = SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!;
        var flying = SceneObject.FindFirst<SwitchPlayers>()!.flyingBike!;
        // Through the lesson cards to the ramp at full throttle.
        g.Input.Hold(Key.LeftShift);
        g.Input.Hold(Key.W);
        for (int i = 0; i < 40 && !flying.ActiveInHierarchy; i++)
        {
            g.Input.Tap(Key.Enter);
            g.Frames(40);
        }
        Assert.True(flying.ActiveInHierarchy, "no take-off");
        // W held over the lip climbs only once pressed again.
        g.Input.Release(Key.W);
        g.Frames(1);
        // Straight on at about 150 m until well past the ground's edge, 9 km out.
        while (new Vector2(flying.Transform.Position.X, flying.Transform.Position.Z).Length() < CourseTerrain.Reach + 1500f)
        {
            if (flying.Transform.Position.Y < 150f) g.Input.Hold(Key.W);
            else g.Input.Release(Key.W);
            g.Frames(10);
            Assert.False(c.Decided, "the level ended on the way out");
            Assert.True(g.Runtime.Clock.Time < 600f, "the flight never got past the edge");
        }
        g.Input.Release(Key.W);
        g.Input.Hold(Key.S);
        Assert.True(g.Host.RunUntil(() => c.Decided, 60 * 120), $"the flight went on under the world: {flying.Transform.Position}");
        Assert.Equal("Loose", Vrn_GameManager.Instance.GameStatus);
        g.Host.RunSeconds(MainLevelsScene.LooseDelay + 0.5f);
        Assert.Equal(MainLevelsScene.Reasons[FlyingBike.CrashReason], c.Game_Elements.GameOverText!.Text);
    }
}
