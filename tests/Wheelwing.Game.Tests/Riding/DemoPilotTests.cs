using Wheelwing.Engine.Objects;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Tests.Riding;

/// <summary>The demo pilot plays whole levels through the player's keys and clicks: ride, take off, fly, win.</summary>
public sealed class DemoPilotTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(8, 2)]
    [InlineData(9, 3)]
    [InlineData(10, 4)]
    public void The_demo_pilot_wins_the_level_in_its_time(int level, int bike) => WinsAt(level, bike, 1f / 60f);

    // The pilot steered by a turn rate taken per frame: at 300 frames a second it read 0 between physics steps and
    // then a jump, and lost these levels (a crash, timeouts).
    [Theory]
    [InlineData(2, 0, 300)]
    [InlineData(4, 4, 300)]
    [InlineData(10, 0, 300)]
    [InlineData(6, 4, 240)]
    [InlineData(2, 0, 30)]
    [InlineData(10, 4, 144)]
    public void The_demo_pilot_wins_at_any_frame_rate(int level, int bike, int fps) => WinsAt(level, bike, 1f / fps);

    private static void WinsAt(int level, int bike, float frameTime)
    {
        using var g = new GameFixture(frameTime: frameTime);
        MainLevelsScene.Autoplay = true;
        try
        {
            Vrn_GameManager.Instance.CurrentLevel = level;
            Vrn_GameManager.Instance.CurrentPlayer = bike;
            g.Start("MainLevels");
            g.Frames(1);
            var c = SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!;
            var e = c.Game_Elements;
            // The controller's own completion: its panel, not a shortcut.
            bool decided = g.Host.RunUntil(() => c.Decided && (e.LevelComplete is { ActiveInHierarchy: true }
                || e.FinalComplete is { ActiveInHierarchy: true } || e.LevelFailed is { ActiveInHierarchy: true }), (int)(240f / frameTime));
            Assert.True(decided, $"undecided with {c.checkpoint_collected_txt!.Text}");
            Assert.Matches($@"^Level {level}: won (with \d\d:\d\d left|\(no time limit\))$", LevelOutcomeLine.Last);
            Assert.False(e.LevelFailed!.ActiveInHierarchy);
        }
        finally
        {
            MainLevelsScene.Autoplay = false;
        }
    }
}
