using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Engine.Tests.Timing;

public sealed class FramePacingTests
{
    private sealed class AsksForSpeed : Behaviour
    {
        protected override void OnFirstFrame() => App.TargetFrameRate = 300;
    }

    [Fact]
    public void A_levels_frame_rate_lasts_until_the_next_scene_loads()
    {
        using var f = new EngineFixture();
        f.Load("level", () => new SceneObject("controller").Add(new AsksForSpeed()));
        f.Frames(2);
        Assert.Equal(300, f.Runtime.PacedFrameRate);
        f.Runtime.FrameRateCap = 144;
        f.Load("menu", () => _ = new SceneObject("menu"));
        f.Frames(2);
        Assert.Equal(60, f.Runtime.PacedFrameRate);
        Assert.Equal(144, f.Runtime.FrameRateCap);
    }

    [Theory]
    [InlineData(300, 0, 1f, 300)]
    [InlineData(300, 0, 0f, 60)] // paused: an open panel needs no more than 60 frames a second
    [InlineData(30, 0, 0f, 30)] // a game that asks for fewer keeps them
    [InlineData(0, 0, 0f, 60)] // "as fast as possible" is capped too
    [InlineData(0, 0, 1f, 0)]
    [InlineData(300, 144, 1f, 144)] // the player's cap holds while playing
    [InlineData(0, 144, 1f, 144)]
    [InlineData(300, 30, 0f, 30)] // and below the idle rate
    [InlineData(60, 240, 1f, 60)]
    public void The_pace_is_the_games_target_within_the_players_cap_and_the_idle_rate(int target, int cap, float timeScale, int paced)
    {
        using var f = new EngineFixture();
        f.Runtime.TargetFrameRate = target;
        f.Runtime.FrameRateCap = cap;
        f.Runtime.Clock.Scale = timeScale;
        Assert.Equal(paced, f.Runtime.PacedFrameRate);
    }
}
