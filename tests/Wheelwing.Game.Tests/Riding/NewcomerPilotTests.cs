/*
 * Plays one level per case to its end, with autoplay on and a newcomer seated by seed, and judges
 * the result by the outcome line rather than by the state of the bike. Seat, level and bike are
 * all chosen before the scene starts. The run must end with an end panel on show, then a win, then
 * enough of the clock left.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Tests.Riding;

/// <summary>
/// The scripted newcomer plays whole levels at the player's keys, through the assists, with a person's late, on-or-off
/// hands, one overshoot and one ring missed and flown back to, and still wins with some of the clock left.
/// </summary>
public sealed class NewcomerPilotTests
{
    [Theory]
    [InlineData(1, 0, 1, 60)]
    [InlineData(3, 4, 2, 144)]
    [InlineData(4, 4, 2, 60)]
    [InlineData(6, 0, 2, 144)]
    [InlineData(7, 0, 2, 60)]
    [InlineData(9, 4, 3, 144)]
    [InlineData(10, 4, 2, 60)]
    public void The_newcomer_at_the_keys_wins_with_time_to_spare(int level, int bike, int seed, int fps)
    {
        using var g = new GameFixture(frameTime: 1f / fps);
        MainLevelsScene.Autoplay = true;
        try
        {
            PilotSeat.TakeNewcomer(seed);
            Vrn_GameManager.Instance.CurrentLevel = level;
            Vrn_GameManager.Instance.CurrentPlayer = bike;
            g.Start("MainLevels");
            g.Frames(1);
            var c = SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!;
            var e = c.Game_Elements;
            // The limit is 300 played seconds at any frame rate: 18000 frames at 60 fps, 43200 at
            // 144.
            bool decided = g.Host.RunUntil(() => c.Decided && (e.LevelComplete is { ActiveInHierarchy: true }
                || e.FinalComplete is { ActiveInHierarchy: true } || e.LevelFailed is { ActiveInHierarchy: true }), 300 * fps);
            Assert.True(decided, $"undecided with {c.checkpoint_collected_txt!.Text}");
            Assert.Matches($@"^Level {level}: won (with \d\d:\d\d left|\(no time limit\))$", LevelOutcomeLine.Last);
            var left = Regex.Match(LevelOutcomeLine.Last ?? "", @"(\d\d):(\d\d) left");
            if (left.Success)
            {
                int seconds = int.Parse(left.Groups[1].Value, CultureInfo.InvariantCulture) * 60
                    + int.Parse(left.Groups[2].Value, CultureInfo.InvariantCulture);
                // At least 5 percent of the level's time, rounded up: of 90 s, 4.5 becomes 5. A
                // level won with no time limit has no match and skips this.
                Assert.InRange(seconds, (int)MathF.Ceiling(0.05f * c.Levels[level - 1].TotalSeconds), int.MaxValue);
            }
        }
        finally
        {
            // Autoplay is static, so left on it would reach into later tests.
            MainLevelsScene.Autoplay = false;
        }
    }
}
