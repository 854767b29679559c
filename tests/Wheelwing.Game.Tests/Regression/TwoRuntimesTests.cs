/*
 * Flies the level 3 demo in two game fixtures within one process, first interleaved on one thread,
 * then on a thread each, and compares the end state with the hash pinned in LevelReplayHashTests.
 * Settings, the autoplay switch and the game manager are reached through static members, so the
 * tests touch them inside a runtime's Enter scope, which decides whose values they see.
 * StartLevel3 prepares the same flight for both tests.
 */
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Game.Screens;

namespace Wheelwing.Game.Tests.Regression;

/// <summary>Two games in one process keep apart: each flies as it would alone, whatever the other does beside it.</summary>
public sealed class TwoRuntimesTests
{
    /// <summary>
    /// The result is compared with a pinned hash, so another level, bike or pilot here would fly
    /// another course and fail both tests.
    /// </summary>
    private static void StartLevel3(GameFixture g)
    {
        using var scope = g.Runtime.Enter();
        MainLevelsScene.Autoplay = true;
        Vrn_GameManager.Instance.CurrentLevel = 3;
        Vrn_GameManager.Instance.CurrentPlayer = 1;
        g.Start("MainLevels");
    }

    [Fact]
    public void Two_runtimes_on_one_thread_frame_by_frame_each_fly_as_alone()
    {
        using var a = new GameFixture();
        using var b = new GameFixture();
        StartLevel3(a);
        using (b.Runtime.Enter())
        {
            // The other game is elsewhere: another level, other settings, a quiet menu.
            GameSettings.MasterVolume = 0.25f;
            GameSettings.Assists = false;
            Vrn_GameManager.Instance.CurrentLevel = 7;
            b.Start("MainMenu");
        }
        for (int i = 0; i < LevelReplayHashTests.Frames; i++)
        {
            // The games advance in turn, so anything one leaves in shared state reaches the other
            // before its next frame and shows in the hash.
            a.Frames(1);
            b.Frames(1);
        }
        Assert.Equal(LevelReplayHashTests.Pinned, LevelReplayHashTests.Hash(a.Runtime.Roots));
        using (a.Runtime.Enter())
        {
            Assert.Equal(1f, GameSettings.MasterVolume);
            Assert.True(GameSettings.Assists);
            Assert.Equal(3, Vrn_GameManager.Instance.CurrentLevel);
        }
        using (b.Runtime.Enter())
        {
            Assert.Equal(0.25f, GameSettings.MasterVolume);
            Assert.Equal(7, Vrn_GameManager.Instance.CurrentLevel);
            // Autoplay was switched on only in the first game's scope, so the second must still
            // read false.
            Assert.False(MainLevelsScene.Autoplay);
        }
        // Each log has its own game's lines only.
        Assert.True(a.Captured.Contains(a.Folder));
        Assert.False(a.Captured.Contains(b.Folder));
        Assert.False(a.Captured.Contains("Scene : Main Menu"));
        Assert.True(b.Captured.Contains(b.Folder));
        Assert.False(b.Captured.Contains(a.Folder));
        Assert.True(b.Captured.Contains("Scene : Main Menu"));
    }

    [Fact]
    public void Two_runtimes_on_two_threads_at_once_both_fly_as_alone()
    {
        var hashes = new string?[2];
        var failures = new Exception?[2];
        var threads = new Thread[2];
        for (int k = 0; k < 2; k++)
        {
            // The lambda captures a variable, not its value, and a for loop has a single k, which
            // may have moved on before the thread reads it.
            int n = k;
            threads[n] = new Thread(() =>
            {
                try
                {
                    using var g = new GameFixture();
                    StartLevel3(g);
                    g.Frames(LevelReplayHashTests.Frames);
                    hashes[n] = LevelReplayHashTests.Hash(g.Runtime.Roots);
                }
                catch (Exception e)
                {
                    // An exception that escapes a thread ends the process, so it is kept here and
                    // asserted after the join.
                    failures[n] = e;
                }
            });
            threads[n].Start();
        }
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(2)), "a game hangs");
        Assert.Null(failures[0]);
        Assert.Null(failures[1]);
        Assert.Equal(LevelReplayHashTests.Pinned, hashes[0]);
        Assert.Equal(LevelReplayHashTests.Pinned, hashes[1]);
    }
}
