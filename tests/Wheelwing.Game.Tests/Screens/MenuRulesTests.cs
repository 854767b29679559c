/*
 * Runs whole menu scenes in the fixture and compares the texts on screen with the shared SaveData
 * instance. Each test starts a scene and lets frames run before it looks anything up, because
 * Click aims at a button's screen rectangle and needs a finished layout. Saved state is put in
 * place before the scene starts, so the screens have it from their first frame.
 */
using System.Globalization;
using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Core;
using Wheelwing.Game.Screens;
using Wheelwing.Game.Menus;

namespace Wheelwing.Game.Tests.Screens;

/// <summary>The menus' rules where one screen meets the next: a key held across a scene change, the balance on a purchase's frame.</summary>
public sealed class MenuRulesTests
{
    /// <summary>
    /// First throws when no button has the name, so a renamed button fails the test here. With
    /// duplicate names, the first one found is used.
    /// </summary>
    private static UiButton Named(string name)
    {
        var all = new List<UiButton>();
        SceneObject.FindAll(all);
        return all.First(b => b.Owner.Name == name);
    }

    /// <summary>
    /// Clicks by position, so the press takes the same route as a player's. A button with no width
    /// yet has no usable centre, hence the check first.
    /// </summary>
    private static void Click(GameFixture g, UiButton b)
    {
        var r = b.ScreenRect;
        Assert.True(r.Width > 0, b.Owner.Name + " has not been laid out");
        g.Input.Click(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
    }

    [Theory]
    [InlineData("MainMenu", 12_345)]
    [InlineData("PlayerSelection", 12_345)]
    public void The_balance_is_plain_decimal_and_follows_a_purchase_on_its_frame(string scene, int coins)
    {
        using var g = new GameFixture();
        GameLoader.InitializeGame();
        SaveData.Instance.Coins = coins;
        g.Start(scene);
        g.Frames(3);
        var shown = new List<UiText> { SceneObject.Find("CoinBadge")!.FindChild("Coins")!.Get<UiText>()! };
        UiButton buy;
        if (scene == "MainMenu")
        {
            Click(g, Named("Store"));
            g.Frames(3);
            var store = SceneObject.FindFirst<VRN_StoreManager>()!;
            shown.Add(store.Coins!);
            buy = store.VirtualItems[0].ItemButton!;
        }
        else
        {
            var s = SceneObject.FindFirst<VRN_PlayerSelection>()!;
            shown.Add(s.Coins!);
            Click(g, s.Selection_UI.NextBtn!.Get<UiButton>()!);
            g.Frames(3);
            buy = s.Selection_UI.Buy!;
        }
        // The invariant format has no grouping: 12345 must read "12345", not "12,345".
        foreach (var t in shown) Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), t.Text);
        Click(g, buy);
        // Steps one frame at a time and stops on the frame that changes the balance. No frame runs
        // between that and the text check, so a text that catches up one frame later fails.
        int frames = 0;
        while (SaveData.Instance.Coins == coins && frames++ < 5) g.Frames(1);
        // Without this, a purchase that never happened would pass, as neither balance nor text
        // would have moved.
        Assert.NotEqual(coins, SaveData.Instance.Coins);
        foreach (var t in shown) Assert.Equal(SaveData.Instance.Coins.ToString(CultureInfo.InvariantCulture), t.Text);
    }

    [Fact]
    public void More_fun_and_every_control_bound_to_it_change_nothing()
    {
        using var g = new GameFixture();
        g.Start("MainMenu");
        // Long enough for the promotion beside it to show a game that a click could open.
        g.Host.RunSeconds(6f);
        var menu = SceneObject.FindFirst<VRN_MainMenu>()!;
        var opened = ((Engine.Platform.RecordingUrlOpener)g.Runtime.UrlOpener).Opened;
        // Taken after the menu has run for a while, so requests made by the menu itself are not
        // counted against the button.
        int ads = g.Ads.Requests.Count;
        var all = new List<UiButton>();
        SceneObject.FindAll(all);
        // Listeners are matched by method name, so one wrapped in a lambda would not be found. The
        // direct call after the loop exercises the method even if no button matches.
        foreach (var b in all.Where(b => b.OnClick.Any(a => a.Method.Name == nameof(VRN_MainMenu.MoreFunBtn))))
        {
            Click(g, b);
            g.Frames(3);
        }
        menu.MoreFunBtn();
        g.Frames(3);
        Assert.Empty(opened);
        Assert.Equal(ads, g.Ads.Requests.Count);
        Assert.Equal("MainMenu", g.Runtime.SceneName);
    }

    [Fact]
    public void A_process_that_opens_on_the_level_selection_shows_the_saved_wins()
    {
        string dir = Directory.CreateTempSubdirectory("ww-levels-").FullName;
        // This fixture is disposed before the second opens the same folder.
        using (new GameFixture(dir))
        {
            GameLoader.InitializeGame();
            SaveData.Instance.Level = 3;
            VRN_SaveLoad.SaveProgress();
        }
        using var g = new GameFixture(dir);
        g.Start("LevelSelection");
        g.Frames(3);
        // With the saved level at 3, the entry named "2" lies behind the player and must read as
        // completed.
        Assert.Equal("COMPLETED", SceneObject.Find("2")!.FindChild("Details/Best")!.Get<UiText>()!.Text);
        Assert.Equal(1, g.Captured.Count("Game Load Successful"));
    }
}
