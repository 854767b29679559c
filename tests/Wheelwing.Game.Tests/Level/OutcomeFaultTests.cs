/*
 * Plays a level inside a GameFixture, reports its objectives as done and checks what reaches the
 * save, the HUD and the audio state. Play picks the level and starts the scene, then Complete uses
 * the controller that Play returns. Tests about saved results open a second fixture on the first
 * one's folder and call InitializeGame again, so they read what was stored and not what was in
 * memory.
 */
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Tests.Level;

/// <summary>Wrong results at the edges of a level: a game closed early, a huge balance, a fallback level, a muted player.</summary>
public sealed class OutcomeFaultTests
{
    /// <summary>
    /// CurrentLevel is set before the scene starts, and the controller is looked up by tag only
    /// after two frames have run.
    /// </summary>
    private static VRN_GameController Play(GameFixture g, int level)
    {
        Vrn_GameManager.Instance.CurrentLevel = level;
        g.Start("MainLevels");
        g.Frames(2);
        return SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!;
    }

    /// <summary>
    /// currentLevel counts from 1 and Levels from 0, so level 3 takes its objectives from
    /// Levels[2]. One TaskComplete per objective finishes the level.
    /// </summary>
    private static void Complete(VRN_GameController c)
    {
        for (int i = 0; i < c.Levels[c.currentLevel - 1].Objectives.Count; i++) Vrn_GameManager.Instance.TaskComplete();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void A_game_closed_right_after_the_decision_keeps_both_the_unlock_and_the_pay(int framesAfter)
    {
        using var g = new GameFixture();
        GameLoader.InitializeGame();
        // The save stands at the level about to be played, so winning level 3 must move it to 4.
        SaveData.Instance.Level = 3;
        VRN_SaveLoad.SaveProgress();
        var c = Play(g, 3);
        Complete(c);
        g.Frames(framesAfter);
        Assert.False(c.Game_Elements.LevelComplete!.ActiveInHierarchy); // the panel keeps its delay
        g.Stop(); // the game is closed or killed here

        using var next = new GameFixture(g.Folder);
        GameLoader.InitializeGame();
        Assert.Equal((4, 1500), (SaveData.Instance.Level, SaveData.Instance.Coins));
    }

    /// <summary>
    /// The win pays 1500. From int.MaxValue - 100 only 100 fits, and plain int addition would wrap
    /// to a negative balance. The panel must still show the full 1500.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MaxValue - 100)]
    public void A_payment_stops_at_the_largest_balance_instead_of_wrapping(int balance)
    {
        using var g = new GameFixture();
        GameLoader.InitializeGame();
        SaveData.Instance.Coins = balance;
        VRN_SaveLoad.SaveProgress();
        var c = Play(g, 3);
        Complete(c);
        g.Host.RunSeconds(MainLevelsScene.WinDelay + 0.1f);
        Assert.Equal(int.MaxValue, SaveData.Instance.Coins);
        Assert.Equal("1500", c.LevelText!.Text);

        using var next = new GameFixture(g.Folder);
        GameLoader.InitializeGame();
        Assert.Equal(int.MaxValue, SaveData.Instance.Coins);
    }

    /// <summary>
    /// Levels 11 and 0 cannot be played, so the level falls back to 1 and the label must follow the
    /// fallback, not the request.
    /// </summary>
    [Theory]
    [InlineData(3, "LEVEL 3")]
    [InlineData(11, "LEVEL 1")]
    [InlineData(0, "LEVEL 1")]
    public void The_hud_names_the_level_that_is_played(int asked, string label)
    {
        using var g = new GameFixture();
        var c = Play(g, asked);
        Assert.Equal(label, c.LevelLabel!.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Resuming_from_the_pause_panel_keeps_the_players_mute_setting(bool muted)
    {
        using var g = new GameFixture();
        GameLoader.InitializeGame();
        // A true musicon means silence here: the audio is expected to be paused exactly when it is
        // true.
        SaveData.Instance.musicon = muted;
        var c = Play(g, 3);
        Assert.Equal(muted, AudioSystem.Paused);
        g.Input.Tap(Key.Escape);
        g.Frames(1);
        Assert.True(c.Game_Elements.PauseMenu!.ActiveInHierarchy);
        Assert.True(AudioSystem.Paused);
        g.Frames(2);
        // The second Escape resumes play. The clock must run at 1 again, while the audio goes back
        // to the player's setting and is not simply switched on.
        g.Input.Tap(Key.Escape);
        g.Frames(1);
        Assert.Equal(1f, Clock.Scale);
        Assert.Equal(muted, AudioSystem.Paused);
    }
}
