using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Game.Content;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Tests.Flight;

/// <summary>However high the flying bike climbs, a dive from there ends on the ground, never under it.</summary>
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
        g.Frames(2);
        // Ride up the ramp and climb at full throttle.
        g.Input.Hold(Key.W);
        g.Input.Hold(Key.LeftShift);
        g.Host.RunSeconds(climbSeconds);
        var flying = SceneObject.Find("FlyingBike")!;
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
}
