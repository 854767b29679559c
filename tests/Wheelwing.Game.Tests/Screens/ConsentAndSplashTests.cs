/*
 * Runs the consent scene and the splash scene inside a GameFixture and checks what the player
 * sees, what is stored and which scene follows. The consent tests build two fixtures over one
 * folder, one after the other, so the second acts as the next launch and reads what the first left
 * behind. The splash tests start the scene and count frames or seconds to pin the moment it moves
 * on. Preferences, the save record, the game state and the clock are reached through statics, so a
 * fixture has to exist before a test touches them.
 */
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Game.Screens;
using Wheelwing.Engine.Hosting;
using Wheelwing.Game.Menus;

namespace Wheelwing.Game.Tests.Screens;

public sealed class ConsentAndSplashTests
{
    /// <summary>
    /// One frame runs before the lookup. The script is still found when consent was given earlier,
    /// since the scene is left a frame later; the second launch below relies on that.
    /// </summary>
    private static ConsentScript Consent(GameFixture g)
    {
        g.Start(GameScenes.Consent);
        g.Frames(1);
        return SceneObject.FindFirst<ConsentScript>()!;
    }

    private static bool DialogShown() => SceneObject.Find("ConsentDialog") is not null;

    [Fact]
    public void The_first_launch_shows_the_dialog_and_accepting_remembers_it()
    {
        string dir = Directory.CreateTempSubdirectory("ww-consent-").FullName;
        using (var g = new GameFixture(dir))
        {
            var c = Consent(g);
            Assert.True(DialogShown());
            // Thirty frames without an answer show that the dialog does not time out.
            g.Frames(30);
            Assert.Equal(GameScenes.Consent, g.Runtime.SceneName);
            c.Yes();
            // The dialog goes within the call itself, while the scene change needs the next frame.
            Assert.False(DialogShown());
            g.Frames(1);
            Assert.Equal("SplashScreen", g.Runtime.SceneName);
            Assert.Equal(1, App.Prefs.GetInt(ConsentScript.ConsentKey));
        }
        using (var g = new GameFixture(dir))
        {
            Consent(g);
            Assert.False(DialogShown());
            g.Frames(1);
            Assert.Equal("SplashScreen", g.Runtime.SceneName);
        }
    }

    [Fact]
    public void Declining_goes_on_but_asks_again_at_the_next_launch()
    {
        string dir = Directory.CreateTempSubdirectory("ww-consent-").FullName;
        using (var g = new GameFixture(dir))
        {
            Consent(g).No();
            g.Frames(1);
            Assert.Equal("SplashScreen", g.Runtime.SceneName);
            // Looks for the key, not its value, so a stored refusal would fail here as well.
            Assert.False(App.Prefs.HasKey(ConsentScript.ConsentKey));
        }
        using (var g = new GameFixture(dir))
        {
            Consent(g);
            Assert.True(DialogShown());
        }
    }

    [Fact]
    public void Opening_the_links_leaves_the_dialog_open_and_undecided()
    {
        using var g = new GameFixture();
        var c = Consent(g);
        c.openPrivacyPolicy();
        c.openTermPolicy();
        g.Frames(5);
        var opened = ((RecordingUrlOpener)g.Runtime.UrlOpener).Opened;
        // Opened holds Uri objects, so the constants must already be written as AbsoluteUri
        // returns them, and the order is that of the two calls.
        Assert.Equal([GameScenes.PrivacyPolicyLink, GameScenes.TermsLink], opened.Select(u => u.AbsoluteUri));
        Assert.True(DialogShown());
        Assert.False(App.Prefs.HasKey(ConsentScript.ConsentKey));
        Assert.Equal(GameScenes.Consent, g.Runtime.SceneName);
    }

    [Fact]
    public void The_splash_resets_time_and_audio_loads_progress_starts_ads_and_moves_on_after_its_wait()
    {
        using var g = new GameFixture();
        g.Runtime.Scenes.Register("MainMenu", () => _ = new SceneObject("menu"));
        Clock.Scale = 0f;
        Engine.Audio.AudioSystem.Paused = true;
        g.Start("SplashScreen");
        g.Frames(1);
        Assert.Equal(1f, Clock.Scale);
        Assert.False(Engine.Audio.AudioSystem.Paused);
        Assert.True(Vrn_GameManager.Instance.Initialized);
        Assert.True(File.Exists(g.SavePath));
        Assert.Equal(["initialize True"], g.Ads.Requests);
        g.Host.RunSeconds(2.3f);
        Assert.Equal("SplashScreen", g.Runtime.SceneName);
        // Still waiting after 2.3 seconds and gone after 2.7, so the wait ends between the two.
        g.Host.RunSeconds(0.4f);
        Assert.Equal("MainMenu", g.Runtime.SceneName);
    }

    [Fact]
    public void A_second_visit_does_not_load_the_progress_again()
    {
        using var g = new GameFixture();
        g.Start("SplashScreen");
        g.Frames(1);
        SaveData.Instance.Coins = 42; // unsaved change in the live record
        g.Start("SplashScreen");
        g.Frames(1);
        // The 42 was never written to the file, so a second load would have replaced it.
        Assert.Equal(42, SaveData.Instance.Coins);
        Assert.Equal(1, g.Captured.Count("New Game Creation Successful"));
        Assert.Equal(0, g.Captured.Count("Game Load Successful"));
    }

    [Fact]
    public void A_zero_wait_loads_the_next_scene_one_frame_after_the_start()
    {
        using var g = new GameFixture();
        // With no wait the splash still stays for the first frame and leaves on the second.
        g.Runtime.Scenes.Register("Zero", () => new SceneObject("s").Add(new VRN_SplashScreen { NextScene = Scenes.LevelSelection, WaitTime = 0f }));
        g.Runtime.Scenes.Register("LevelSelection", () => { });
        g.Start("Zero");
        g.Frames(1);
        Assert.Equal("Zero", g.Runtime.SceneName);
        g.Frames(1);
        Assert.Equal("LevelSelection", g.Runtime.SceneName);
    }

    [Fact]
    public void The_game_state_starts_at_level_1_and_the_owned_bike_0_and_keeps_choices_across_loads()
    {
        using var g = new GameFixture();
        Assert.Equal(1, Vrn_GameManager.Instance.CurrentLevel);
        Assert.Equal(0, Vrn_GameManager.Instance.CurrentPlayer);
        Assert.Null(Vrn_GameManager.Instance.GameStatus);
        // Chosen before the splash runs its loading, which must leave both choices alone.
        Vrn_GameManager.Instance.CurrentLevel = 4;
        Vrn_GameManager.Instance.CurrentPlayer = 2;
        g.Start("SplashScreen");
        g.Frames(2);
        Assert.Equal(4, Vrn_GameManager.Instance.CurrentLevel);
        Assert.Equal(2, Vrn_GameManager.Instance.CurrentPlayer);
    }
}
