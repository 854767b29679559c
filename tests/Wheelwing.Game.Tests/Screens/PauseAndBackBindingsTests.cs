/*
 * Presses keys and gamepad buttons through the scripted input and checks that a level, its help
 * card, the games service's screen and a rewarded video react to the pause and back bindings. The
 * level tests build a GameFixture, where custom bindings come from a preferences file written
 * beforehand; the service tests use a ServicesFixture and change the static bindings table
 * directly. Gamepad presses are holds, so Press is followed by ReleasePad wherever the same button
 * must count again.
 */
using System.Numerics;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;
using Wheelwing.Game.Services;
using Wheelwing.Game.Tests.Services;
using Wheelwing.Packages.Ads;
using Wheelwing.Packages.GamesService;
using Wheelwing.Packages.Input;

namespace Wheelwing.Game.Tests.Screens;

/// <summary>Pausing a level and closing the service screens follow the one bindings table: the gamepad and rebound keys work there too.</summary>
public sealed class PauseAndBackBindingsTests
{
    /// <summary>
    /// Start and East are held down on the gamepad until ReleasePad; other names are parsed as
    /// keyboard keys and tapped. A name that is no Key makes Enum.Parse throw, so a typing error in
    /// a test row does not pass unnoticed.
    /// </summary>
    private static void Press(ScriptedInput input, string how)
    {
        switch (how)
        {
            case "Start": input.Hold(GamepadButton.Start); break;
            case "East": input.Hold(GamepadButton.East); break;
            default: input.Tap(Enum.Parse<Key>(how)); break;
        }
    }

    /// <summary>
    /// Lets go of both buttons whichever was pressed, so callers need not know if the press came
    /// from the keyboard or the gamepad.
    /// </summary>
    private static void ReleasePad(ScriptedInput input)
    {
        input.Release(GamepadButton.Start);
        input.Release(GamepadButton.East);
    }

    /// <summary>A data folder whose preferences bind pause and back as given (null: the defaults).</summary>
    private static string Folder(string? pause, string? back)
    {
        // A null binding is left out of the file instead of being written as empty. With both null
        // the file holds just an empty object.
        string dir = Directory.CreateTempSubdirectory("ww-pause-keys-").FullName;
        var o = new System.Text.Json.Nodes.JsonObject();
        if (pause is not null) o[Bindings.PrefsPrefix + nameof(InputAction.Pause)] = pause;
        if (back is not null) o[Bindings.PrefsPrefix + nameof(InputAction.Back)] = back;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), o.ToJsonString());
        return dir;
    }

    /// <summary>
    /// The rebound rows replace both keyboard keys: "F1,None,Start,-" frees P, and "P,None,Start,-"
    /// leaves Escape to the back action alone, which must not pause a level.
    /// </summary>
    public static TheoryData<string, string?, string?, string, string?> LevelCases() => new()
    {
        // what, pause binding, back binding, the press that pauses and resumes, a press that must not pause
        { "the gamepad's start button", null, null, "Start", null },
        { "the default Escape", null, null, "Escape", null },
        { "pause moved to F1", "F1,None,Start,-", null, "F1", "P" },
        { "pause moved off Escape", "P,None,Start,-", null, "P", "Escape" },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void A_level_pauses_and_resumes_on_the_pause_binding_only(string what, string? pause, string? back, string press, string? not)
    {
        // The folder has to be complete before the fixture is built, since the bindings are read
        // from its preferences.
        using var g = new GameFixture(Folder(pause, back));
        g.Input.GamepadConnected = true;
        Vrn_GameManager.Instance.CurrentLevel = 3;
        g.Start("MainLevels");
        g.Frames(2);
        var c = SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!;
        // Tried before any pause, while the panel is known to be closed. A clock scale of 1 shows
        // that the level kept running too.
        if (not is not null)
        {
            Press(g.Input, not);
            g.Frames(2);
            Assert.False(c.Game_Elements.PauseMenu!.ActiveSelf, what + ": " + not + " paused");
            Assert.Equal(1f, Clock.Scale);
        }
        Press(g.Input, press);
        g.Frames(2);
        // The button has to go up and a frame has to pass before the next press, or the second
        // hold would be a continuation of the first and not a new press.
        ReleasePad(g.Input);
        g.Frames(1);
        Assert.True(c.Game_Elements.PauseMenu!.ActiveSelf, what + ": no pause");
        Assert.Equal(0f, Clock.Scale);
        // The same press must undo the pause: the scale goes from 1 to 0 and back to 1.
        Press(g.Input, press);
        g.Frames(2);
        ReleasePad(g.Input);
        g.Frames(1);
        Assert.False(c.Game_Elements.PauseMenu.ActiveSelf, what + ": no resume");
        Assert.Equal(1f, Clock.Scale);
    }

    [Theory]
    [InlineData("East")]
    [InlineData("Backspace")]
    public void The_back_binding_closes_the_help_card_of_the_pause_panel(string press)
    {
        using var g = new GameFixture();
        g.Input.GamepadConnected = true;
        Vrn_GameManager.Instance.CurrentLevel = 3;
        g.Start("MainLevels");
        g.Frames(2);
        var c = SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!;
        // Pauses with P, as the help card is opened over the pause panel.
        g.Input.Tap(Key.P);
        g.Frames(2);
        c.Get<GamePlayKeys>()!.ShowHelp(true);
        Press(g.Input, press);
        g.Frames(2);
        ReleasePad(g.Input);
        // One press closes one layer: the card goes and the pause panel under it stays. East and
        // Backspace belong to back and not to pause, so a resume here would mean that the press
        // went too far.
        Assert.False(c.Game_Elements.HelpScreen!.ActiveSelf);
        Assert.True(c.Game_Elements.PauseMenu!.ActiveSelf);
    }

    public static TheoryData<string, string?, string, string?> ScreenCases() => new()
    {
        // what, back binding, the press that closes, a press that must not
        { "the gamepad's back button", null, "East", null },
        { "the default Escape", null, "Escape", null },
        { "back moved to F2", "F2,Backspace,East,-", "F2", "Escape" },
    };

    [Theory]
    [MemberData(nameof(ScreenCases))]
    public void The_games_service_s_screen_closes_on_the_back_binding(string what, string? back, string press, string? not)
    {
        using var f = new ServicesFixture();
        f.Input.GamepadConnected = true;
        try
        {
            // The table is static and this fixture takes no bindings file, so the binding is set
            // in place and the finally block puts the defaults back for later tests.
            if (back is not null) Bindings.Set(InputAction.Back, Bindings.Parse(back)!.Value);
            var s = new LocalGamesService(Path.Combine(f.Folder, "games.db"), GamesServiceCatalogue.Catalogue, false, "rider", null, signInDelay: 0.1);
            // Installed before the scene creates its GPG_Manager, so that the manager meets this
            // service from the start.
            GamesServices.Instance = s;
            GPG_Manager? m = null;
            f.Scene("MainMenu", () => m = new SceneObject("Leaderboard").Add(new GPG_Manager()));
            // Half a second outlasts the sign-in delay of 0.1 seconds, so the achievements are
            // asked for after sign-in.
            f.Seconds(0.5f);
            m!.ShowAchievementsUI();
            f.Frames(2);
            Assert.Equal(GamesScreen.Achievements, s.Screen);
            // The old key comes first, while the screen is still open; after the closing press it
            // could prove nothing.
            if (not is not null)
            {
                Press(f.Input, not);
                f.Frames(2);
                Assert.True(s.Screen == GamesScreen.Achievements, what + ": " + not + " closed the screen");
            }
            Press(f.Input, press);
            f.Frames(2);
            Assert.True(s.Screen == GamesScreen.None, what + ": the screen stayed");
        }
        finally
        {
            Bindings.ResetToDefaults();
        }
    }

    [Theory]
    [InlineData("East")]
    [InlineData("Escape")]
    public void A_rewarded_video_closes_early_on_the_back_binding(string press)
    {
        using var f = new ServicesFixture();
        f.Input.GamepadConnected = true;
        var ads = new HouseAdService();
        ads.Initialize(true);
        f.Scene("Test", () => { });
        ads.ShowRewardedVideo(3);
        f.Frames(2);
        // The card must be up first, or its absence after the press would prove nothing.
        Assert.NotNull(ads.Card);
        Press(f.Input, press);
        f.Frames(2);
        Assert.Null(ads.Card);
        // The log line tells an early close from a video that ran to its end, and the count of one
        // rules out a second close on the next frame.
        Assert.Equal(1, f.Lines("closed early, no reward"));
    }
}
