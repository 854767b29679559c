/*
 * Plays the menus, the store, the settings, the pause panel and the attract mode inside a
 * GameFixture, and checks the result on screen, in the live SaveData and Inventory, and in the
 * files on disk. Tests mostly open a scene with Open, which runs a few frames so the controls get
 * their rectangles, and press a control with Click, which aims at the middle of that rectangle.
 * SaveData, Vrn_GameManager, the clock and the ad banner are statics, so a test prepares them
 * after creating the fixture and before opening the scene that reads them. Tests of what is kept
 * dispose one fixture and build another over the same folder, as a next launch. Layout checks
 * allow half a pixel for rounding.
 */
using System.Numerics;
using Microsoft.Data.Sqlite;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Packages.GamesService;
using Wheelwing.Game.Screens;
using Wheelwing.Packages.Common;
using Wheelwing.Packages.Lifetime;
using Wheelwing.Packages.Input;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Math;
using Wheelwing.Game.Level;
using Wheelwing.Game.Menus;

namespace Wheelwing.Game.Tests.Screens;

/// <summary>The menus driven as a player would: clicks on the buttons' rectangles through the interface's click routing.</summary>
public sealed class FrontEndTests
{
    /// <summary>
    /// Sends a click to the middle of the control, as a pointer would, so whatever lies on top of
    /// it gets the click instead. The width is checked first because a control without a layout has
    /// no middle to aim at. The three frames let the click and what it sets off happen before the
    /// caller looks at the result.
    /// </summary>
    private static void Click(GameFixture g, UiSelectable control)
    {
        var r = control.ScreenRect;
        Assert.True(r.Width > 0, control.Owner.Name + " has not been laid out");
        g.Input.Click(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
        g.Frames(3);
    }

    /// <summary>
    /// Searches the whole scene by object name. A name that matches nothing, or an object without a
    /// button, ends the test with a null reference here or in Click.
    /// </summary>
    private static UiButton ButtonNamed(string name) => SceneObject.Find(name)!.Get<UiButton>()!;

    /// <summary>
    /// Starts a scene and runs enough frames for its layout. Anything the screen reads when it
    /// opens must be set before this call.
    /// </summary>
    private static void Open(GameFixture g, string scene, int frames = 3)
    {
        g.Start(scene);
        g.Frames(frames);
    }

    /// <summary>
    /// The order is by number, not by text: 1, 2, 10 take positions 1, 2, 3, so the button named 10
    /// starts level 3. Sorted as text, 10 would come second and start level 2.
    /// </summary>
    [Fact]
    public void Level_buttons_are_ordered_by_their_names_and_start_levels_by_position()
    {
        // Buttons named 10, 2 and 1 in that order start levels 1, 2 and 3.
        int[] expected = [3, 2, 1];
        // Each button gets a fixture of its own, because a click leaves the picker for the next
        // scene.
        for (int i = 0; i < 3; i++)
        {
            using var g = new GameFixture();
            g.Runtime.Scenes.Register("Picker", () =>
            {
                var canvas = UiKit.Canvas("Canvas", 0);
                var panel = new SceneObject("LevelsPanel", canvas);
                panel.Add(UiRect.Stretch());
                string[] names = ["10", "2", "1"];
                // The centres lie at x -200, 0 and 200 and the buttons are 150 wide, so 50 units
                // stay free between them and a click cannot hit a neighbour.
                for (int k = 0; k < 3; k++)
                    UiKit.Button(panel, names[k], names[k], new Vector2((k - 1) * 200, 0), new Vector2(150, 100), false);
                new SceneObject("Screen").Add(new VRN_LevelSelection { LevelsPanel = panel, PlayableLevels = 6, NextScene = Scenes.PlayerSelection });
            });
            Open(g, "Picker");
            string name = new[] { "10", "2", "1" }[i];
            Click(g, ButtonNamed(name));
            Assert.Equal(expected[i], Vrn_GameManager.Instance.CurrentLevel);
            // The level is set within the frames Click runs; the change of scene is given fifteen
            // more.
            g.Frames(15);
            Assert.Equal("PlayerSelection", g.Runtime.SceneName);
        }
    }

    /// <summary>
    /// Progress opens that many levels, but no more than the six playable ones: 7 and 40 both give
    /// 6, although there are ten buttons. With Locked off the progress of 3 does not count and all
    /// six are open.
    /// </summary>
    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(7, true, 6)]
    [InlineData(3, false, 6)]
    [InlineData(40, true, 6)]
    public void Levels_open_by_progress_up_to_the_playable_count(int progress, bool locked, int open)
    {
        using var g = new GameFixture();
        GameLoader.InitializeGame();
        // InitializeGame comes first because it sets up the record; the progress is then put over
        // it before the screen opens and reads it.
        SaveData.Instance.Level = progress;
        g.Runtime.Scenes.Register("Picker", () =>
        {
            var canvas = UiKit.Canvas("Canvas", 0);
            var panel = new SceneObject("LevelsPanel", canvas);
            // The buttons all lie on one spot, which does no harm here: none is clicked, only
            // their Interactable flag is read.
            for (int k = 1; k <= 10; k++) UiKit.Button(panel, k.ToString(System.Globalization.CultureInfo.InvariantCulture), "", Vector2.Zero, new Vector2(10, 10), false);
            new SceneObject("Screen").Add(new VRN_LevelSelection { LevelsPanel = panel, PlayableLevels = 6, Locked = locked });
        });
        Open(g, "Picker");
        var screen = SceneObject.FindFirst<VRN_LevelSelection>()!;
        Assert.Equal(10, screen.Buttons.Count);
        // Index k holds level k + 1, so with three levels open the indexes 0, 1 and 2 are
        // interactable and 3 to 9 are not.
        for (int k = 0; k < 10; k++) Assert.Equal(k < open, screen.Buttons[k].Interactable);
    }

    [Fact]
    public void Best_times_of_earlier_versions_become_records_once_and_leave_the_preferences()
    {
        using var g = new GameFixture();
        GameLoader.InitializeGame();
        // Progress of 5 means that levels 1 to 4 are won, so each of them has something to show
        // besides its lock.
        SaveData.Instance.Level = 5;
        // Seconds left of the best win, as earlier versions kept them: level 3 has a 39-second clock, level 4 79 seconds.
        App.Prefs.SetFloat(BestTimes.Prefix + "1", 3f); // a level without a clock has no time left to keep
        App.Prefs.SetFloat(BestTimes.Prefix + "2", 30f); // a level with a record of its own keeps it
        // The preference holds time left and a record holds time used: 39 - 12.5 = 26.5 seconds,
        // which the card shows as 0:26.500.
        App.Prefs.SetFloat(BestTimes.Prefix + "3", 12.5f);
        App.Prefs.SetFloat(BestTimes.Prefix + "4", 90f); // more left than the clock holds: not a time
        // Level 2 gets its own record of 16,250 milliseconds before the screen opens, so the 30
        // seconds left in the preferences must neither replace it nor join it.
        GamesServices.Records.Record(new RunRecord(2, 16_250, 0, [5_000, 16_250]));
        Open(g, "LevelSelection");
        // Gives an empty string when the part is missing, so a comparison fails with a readable
        // difference. The level's own object has to exist.
        static string Text(string level, string part) => SceneObject.Find(level)!.FindChild("Details/" + part)?.Get<UiText>()?.Text ?? "";
        Assert.Equal("COMPLETED", Text("1", "Best"));
        Assert.Equal("BEST 0:16.250", Text("2", "Best"));
        Assert.Equal("BEST 0:26.500", Text("3", "Best"));
        Assert.Equal("GOLD", Text("3", "Medal"));
        Assert.Equal("COMPLETED", Text("4", "Best"));
        // The old preference held a time and no bike, so the record made from it carries the
        // marker for an unknown one.
        Assert.Equal(RunRecord.BikeNotKnown, GamesServices.Records.BestOf(3)!.Value.Bike);
        Assert.Single(GamesServices.Records.Best(2));
        // All four keys are gone, those of levels 1, 2 and 4 too, though none of these became a
        // record. A key left behind would be looked at again on the next visit.
        for (int n = 1; n <= 4; n++) Assert.False(App.Prefs.HasKey(BestTimes.Prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // Carried once: the main menu after it counts the medal and adds no second record.
        Open(g, "MainMenu");
        Assert.Single(GamesServices.Records.Best(3));
        Assert.Contains("GOLD 1", SceneObject.Find("Medals")!.Get<UiText>()!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_won_level_without_a_clock_reads_completed_not_unflown()
    {
        using var g = new GameFixture();
        GameLoader.InitializeGame();
        // Progress of 3 means levels 1 and 2 are won and level 3 is open but not won, so the three
        // cards show three different texts: won without a record, won with one, and not flown.
        SaveData.Instance.Level = 3;
        GamesServices.Records.Record(new RunRecord(2, 16_250, 0, [5_000, 16_250]));
        Open(g, "LevelSelection");
        static string Record(string level) => SceneObject.Find(level)!.FindChild("Details/Best")!.Get<UiText>()!.Text;
        Assert.Equal("COMPLETED", Record("1"));
        Assert.Equal("BEST 0:16.250", Record("2"));
        Assert.Equal("NOT FLOWN YET", Record("3"));
        // Rewards are written plain, as every coin figure is.
        Assert.Equal("1000", SceneObject.Find("2")!.FindChild("Details/Coins")!.Get<UiText>()!.Text);
    }

    [Fact]
    public void The_game_s_level_selection_shows_locks_coins_and_goes_back_on_escape()
    {
        using var g = new GameFixture();
        // No record is prepared, so this is a fresh game: level 1 is open, and level 2 is closed
        // and wears its lock.
        Open(g, "LevelSelection");
        var screen = SceneObject.FindFirst<VRN_LevelSelection>()!;
        Assert.True(screen.Buttons[0].Interactable);
        Assert.False(screen.Buttons[1].Interactable);
        Assert.True(screen.Buttons[1].Owner.FindChild("Lock")!.ActiveSelf);
        Assert.False(screen.Buttons[0].Owner.FindChild("Lock")!.ActiveSelf);
        Assert.Equal("500", SceneObject.Find("1")!.FindChild("Details/Coins")!.Get<UiText>()!.Text);
        // The number in the request is the sequence ID that the log line names as well.
        Assert.Contains("interstitial 2", g.Ads.Requests);
        Assert.True(g.Captured.Contains("Show Ad Called ----------> Sequence ID : 2 | Scene : Level Selection"));
        g.Input.Tap(Key.Escape);
        g.Frames(3);
        Assert.Equal("MainMenu", g.Runtime.SceneName);
    }

    /// <summary>
    /// The key is held for a few frames or for many, so in the longer cases it is still down when
    /// the menu has replaced the level selection. The menu must not take that same press as its
    /// own.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(30)]
    public void One_press_of_escape_in_the_level_selection_goes_back_once_and_asks_nothing(int framesHeld)
    {
        // A press of a tenth of a second went back to the menu and, still held there, opened its quit question.
        using var g = new GameFixture();
        Open(g, "LevelSelection");
        g.Input.Hold(Key.Escape);
        g.Frames(framesHeld);
        g.Input.Release(Key.Escape);
        // These frames run with the key up, so the next Hold counts as a new press.
        g.Frames(3);
        Assert.Equal("MainMenu", g.Runtime.SceneName);
        Assert.Null(SceneObject.Find("ExitDialogue"));
        // A new press in the menu asks as before.
        g.Input.Hold(Key.Escape);
        g.Frames(2);
        Assert.NotNull(SceneObject.Find("ExitDialogue"));
    }

    /// <summary>
    /// Opens the bike selection with the given coins. They are set in the live record alone; the
    /// file keeps what InitializeGame left there until something saves.
    /// </summary>
    private static VRN_PlayerSelection Bikes(GameFixture g, int coins)
    {
        GameLoader.InitializeGame();
        SaveData.Instance.Coins = coins;
        Open(g, "PlayerSelection");
        return SceneObject.FindFirst<VRN_PlayerSelection>()!;
    }

    [Fact]
    public void A_fresh_game_owns_the_first_bike_and_shows_the_others_prices_with_arrows_only_where_there_is_a_bike()
    {
        using var g = new GameFixture();
        var s = Bikes(g, 0);
        var ui = s.Selection_UI;
        var buy = ui.Buy!;
        Assert.False(buy.Owner.ActiveSelf);
        Assert.True(ui.PlayBtn!.Interactable);
        Assert.False(ui.PrevBtn!.ActiveSelf);
        Assert.True(ui.NextBtn!.ActiveSelf);
        var catalogue = BikeCatalogue.Current;
        // Starts at 1 because bike 0 is owned and already on show. Each round clicks Next once, so
        // i and Current stay in step and the loop ends on the last bike, where the Next arrow must
        // be gone.
        for (int i = 1; i < catalogue.Bikes.Count; i++)
        {
            Click(g, ui.NextBtn.Get<UiButton>()!);
            Assert.Equal(i, s.Current);
            Assert.True(buy.Owner.ActiveSelf);
            Assert.Equal(catalogue.Bikes[i].Price.ToString(System.Globalization.CultureInfo.InvariantCulture), buy.Owner.Children[0].Get<UiText>()!.Text);
            Assert.False(ui.PlayBtn.Interactable);
            // The catalogue gives the bar as a percentage and the image takes a fraction, so a
            // figure of 60 fills 0.6 of it.
            Assert.Equal(BikeCatalogue.SpeedBar(catalogue.Bikes[i]) / 100f, ui.Speed_Bar!.FillAmount);
            Assert.True(s.Players[i].PlayerObject!.ActiveSelf);
            Assert.False(s.Players[0].PlayerObject!.ActiveSelf);
        }
        Assert.False(ui.NextBtn.ActiveSelf);
        Assert.True(ui.PrevBtn.ActiveSelf);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_and_saves_and_play_stores_the_bike()
    {
        using var g = new GameFixture();
        // Exactly the price is the smallest sum that buys; one coin less is refused in the dialog
        // test below.
        int price = BikeCatalogue.Current.Bikes[1].Price;
        var s = Bikes(g, price);
        Click(g, s.Selection_UI.NextBtn!.Get<UiButton>()!);
        Click(g, s.Selection_UI.Buy!);
        Assert.Equal(0, SaveData.Instance.Coins);
        Assert.True(SaveData.Instance.bikes[1]);
        Assert.False(s.Selection_UI.Buy!.Owner.ActiveSelf);
        Assert.True(s.Selection_UI.PlayBtn!.Interactable);
        // Read before anything else is pressed, so it was the purchase itself that saved.
        Assert.Contains("\"Coins\": 0", File.ReadAllText(g.SavePath));
        Click(g, s.Selection_UI.PlayBtn);
        Assert.Equal(1, Vrn_GameManager.Instance.CurrentPlayer);
        Assert.True(s.Selection_UI.LoadingScreen!.ActiveSelf);
        // The loading screen is up after the click and the level needs further frames to replace
        // it.
        g.Frames(20);
        Assert.Equal("MainLevels", g.Runtime.SceneName);
    }

    /// <summary>
    /// With nothing to spare a second charge could not be paid anyway. The largest sum leaves
    /// plenty for one, so there a double charge would show as coins - 2 * price.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(int.MaxValue)]
    public void A_bike_is_paid_once_however_often_buy_is_pressed_before_the_button_hides(int spare)
    {
        using var g = new GameFixture();
        int price = BikeCatalogue.Current.Bikes[1].Price;
        // The sum is made in long because price + int.MaxValue does not fit an int; it is then cut
        // to int.MaxValue, the most the record can hold.
        int coins = (int)Math.Min((long)price + spare, int.MaxValue);
        var s = Bikes(g, coins);
        Click(g, s.Selection_UI.NextBtn!.Get<UiButton>()!);
        // Two clicks handled in one frame, before the owned bike's button is hidden.
        s.BuyBtn();
        s.BuyBtn();
        // The check comes after some frames, so a charge delayed to a later frame would be caught
        // too.
        g.Frames(3);
        Assert.Equal(coins - price, SaveData.Instance.Coins);
        Assert.True(SaveData.Instance.bikes[1]);
        Assert.Contains($"\"Coins\": {coins - price}", File.ReadAllText(g.SavePath));
    }

    [Fact]
    public void Too_few_coins_show_the_dialog_for_0_8_seconds_and_change_nothing()
    {
        using var g = new GameFixture();
        int price = BikeCatalogue.Current.Bikes[1].Price;
        // One coin short, the largest sum that must still be refused.
        var s = Bikes(g, price - 1);
        Click(g, s.Selection_UI.NextBtn!.Get<UiButton>()!);
        // Taken after the click on Next and right before Buy, so a difference later can come from
        // the refused purchase alone.
        var before = File.GetLastWriteTimeUtc(g.SavePath);
        string text = File.ReadAllText(g.SavePath);
        Click(g, s.Selection_UI.Buy!);
        Assert.True(s.dialog!.ActiveSelf);
        Assert.False(s.player!.ActiveSelf);
        // Click has already run three frames of the dialog's time, so the stop at 0.7 seconds
        // stays a little short of 0.8, and another 0.15 carries it past.
        g.Host.RunSeconds(0.7f);
        Assert.True(s.dialog.ActiveSelf);
        g.Host.RunSeconds(0.15f);
        Assert.False(s.dialog.ActiveSelf);
        Assert.True(s.player.ActiveSelf);
        Assert.Equal(price - 1, SaveData.Instance.Coins);
        Assert.False(SaveData.Instance.bikes[1]);
        Assert.Equal(text, File.ReadAllText(g.SavePath));
        // The time stamp also catches a save that rewrites the file with the same text.
        Assert.Equal(before, File.GetLastWriteTimeUtc(g.SavePath));
    }

    /// <summary>
    /// The item costs 400, so the two cases lie on either side of the limit: 400 leaves 0 coins and
    /// gives ten missiles, 399 leaves everything as it was.
    /// </summary>
    [Theory]
    [InlineData(400, true)]
    [InlineData(399, false)]
    public void The_store_takes_the_exact_price_and_grants_the_item_or_refuses_and_says_why(int coins, bool bought)
    {
        using var g = new GameFixture();
        GameLoader.InitializeGame();
        SaveData.Instance.Coins = coins;
        // Saved before the store opens, so the file already holds these coins and any later change
        // to it comes from the purchase.
        VRN_SaveLoad.SaveProgress();
        Open(g, "MainMenu");
        Click(g, ButtonNamed("Store"));
        var store = SceneObject.FindFirst<VRN_StoreManager>()!;
        var missiles = store.VirtualItems[0];
        // The test depends on missiles at 400 coins being the first item. These two checks report
        // a changed catalogue before the purchase can fail in a less clear way.
        Assert.Equal(Inventory.Missiles, missiles.ItemKey);
        Assert.Equal(400, missiles.Price);
        string saved = File.ReadAllText(g.SavePath);
        Click(g, missiles.ItemButton!);
        Assert.Equal(bought ? 0 : coins, SaveData.Instance.Coins);
        Assert.Equal(bought ? 10 : 0, Inventory.Current.Count(Inventory.Missiles));
        // The file must change exactly when the item was bought: a refusal writes nothing, and a
        // purchase is saved without waiting for another save.
        Assert.Equal(bought, saved != File.ReadAllText(g.SavePath));
        Assert.Equal(bought ? "Bought 10 Missiles." : "Not enough coins for 10 Missiles: it costs 400, you have 399. Win levels to earn more.", store.Message!.Text);
        // The panel's balance follows the record on the same frame, and reads as the menu's badge beside it does.
        SaveData.Instance.Coins = 12345;
        g.Frames(1);
        Assert.Equal("12345", store.Coins!.Text);
        Assert.Equal("12345", SceneObject.FindFirst<CoinBadge>()!.Text!.Text);
    }

    [Fact]
    public void The_store_spells_armor_as_its_item_and_the_fight_s_armor_read_out_do()
    {
        using var g = new GameFixture();
        Open(g, "MainMenu");
        Click(g, ButtonNamed("Store"));
        var texts = new List<UiText>();
        // Collected after the store is opened, so its texts are among them.
        SceneObject.FindAll(texts);
        Assert.Contains(texts, t => t.Text == "Armor Plate");
        // Ignores case, so the other spelling is found in a caption written in capitals too.
        Assert.DoesNotContain(texts, t => t.Text.Contains("armour", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// A folder standing where a file's temporary name should go makes the write fail, while the
    /// other file can still be written. Both sides of the purchase must then keep their old values:
    /// 1000 coins and no missiles.
    /// </summary>
    [Fact]
    public void A_purchase_whose_item_cannot_be_saved_takes_no_coins_and_says_so()
    {
        string dir = Directory.CreateTempSubdirectory("ww-store-").FullName;
        using (var g = new GameFixture(dir))
        {
            GameLoader.InitializeGame();
            SaveData.Instance.Coins = 1000;
            // The first save is made while everything can be written, so the next start has a good
            // file with 1000 coins to read.
            VRN_SaveLoad.SaveProgress();
            // The inventory's file cannot be written (its temporary name is taken by a folder); the save file can.
            Directory.CreateDirectory(Engine.Platform.AtomicFile.TempPathOf(Path.Combine(dir, Inventory.FileName)));
            Open(g, "MainMenu");
            Click(g, ButtonNamed("Store"));
            var store = SceneObject.FindFirst<VRN_StoreManager>()!;
            Click(g, store.VirtualItems[0].ItemButton!);
            // Checked in memory first; the second fixture below checks what reached the disk.
            Assert.Equal(1000, SaveData.Instance.Coins);
            Assert.Equal(0, Inventory.Current.Count(Inventory.Missiles));
            Assert.Equal("The purchase could not be saved, so no coins were taken.", store.Message!.Text);
            Assert.True(g.Captured.Contains("could not be written", Engine.Platform.LogLevel.Error));
        }
        // The next start has the coins; nothing was paid for an item it does not hold.
        using (new GameFixture(dir))
        {
            GameLoader.InitializeGame();
            Assert.Equal(1000, SaveData.Instance.Coins);
        }
    }

    /// <summary>
    /// The opposite failure to the test above: the item can be stored but the payment cannot. An
    /// item kept here would be free, so the count must be back at 0 both in memory and at the next
    /// start.
    /// </summary>
    [Fact]
    public void A_purchase_whose_payment_cannot_be_saved_is_undone_and_hands_out_nothing()
    {
        string dir = Directory.CreateTempSubdirectory("ww-store-").FullName;
        using (var g = new GameFixture(dir))
        {
            GameLoader.InitializeGame();
            SaveData.Instance.Coins = 1000;
            // Must come before the folder is made, for after that the save file can no longer be
            // replaced.
            VRN_SaveLoad.SaveProgress();
            // The inventory can be written; the save file cannot (its temporary name is taken by a folder).
            Directory.CreateDirectory(Engine.Platform.AtomicFile.TempPathOf(g.SavePath));
            Open(g, "MainMenu");
            Click(g, ButtonNamed("Store"));
            var store = SceneObject.FindFirst<VRN_StoreManager>()!;
            Click(g, store.VirtualItems[0].ItemButton!);
            Assert.Equal(1000, SaveData.Instance.Coins);
            Assert.Equal(0, Inventory.Current.Count(store.VirtualItems[0].ItemKey));
            Assert.Equal(VRN_StoreManager.NotSaved, store.Message!.Text);
            // The store's own line says it: no notice is laid over the store's title.
            Assert.Equal("", Notice.Current);
            Assert.True(g.Captured.Contains("could not be written", Engine.Platform.LogLevel.Error));
        }
        // The next start has the coins and not the item.
        using (new GameFixture(dir))
        {
            GameLoader.InitializeGame();
            Assert.Equal(1000, SaveData.Instance.Coins);
            Assert.Equal(0, Inventory.Current.Count(Inventory.Missiles));
        }
    }

    /// <summary>
    /// The failure comes between two writes: the first succeeds and the later ones do not, so the
    /// purchase cannot count on a further write to repair what the first one did.
    /// </summary>
    [Fact]
    public void A_purchase_on_a_disk_with_room_for_one_file_more_hands_out_nothing_and_takes_nothing()
    {
        string dir = Directory.CreateTempSubdirectory("ww-store-").FullName;
        using (var g = new GameFixture(dir))
        {
            GameLoader.InitializeGame();
            SaveData.Instance.Coins = 1000;
            VRN_SaveLoad.SaveProgress();
            // The menu and the store are opened before the disk is limited, so nothing they write
            // counts as the one file that fits.
            Open(g, "MainMenu");
            Click(g, ButtonNamed("Store"));
            var store = SceneObject.FindFirst<VRN_StoreManager>()!;
            // One file more fits; every write after it finds the disk full, an undo's write too.
            int writes = 0;
            // The hook is handed each write's stream. The first call raises writes to 1 and passes
            // the stream through; from the second call on it is wrapped in a disk with no room.
            AtomicFile.Disk = (_, s) => ++writes > 1 ? new Engine.Tests.Platform.FullDisk(s, room: 0) : s;
            try
            {
                Click(g, store.VirtualItems[0].ItemButton!);
            }
            finally
            {
                // The hook is static, so it is taken off even when the click throws; otherwise the
                // second fixture and later tests would write to a full disk.
                AtomicFile.Disk = null;
            }
            Assert.Equal(1000, SaveData.Instance.Coins);
            Assert.Equal(0, Inventory.Current.Count(store.VirtualItems[0].ItemKey));
            Assert.Equal(VRN_StoreManager.NotSaved, store.Message!.Text);
            // A failed write must also clear away its temporary file.
            Assert.Empty(Directory.GetFiles(dir, ".*.tmp"));
        }
        // The next start has the coins and not the item.
        using (new GameFixture(dir))
        {
            GameLoader.InitializeGame();
            Assert.Equal(1000, SaveData.Instance.Coins);
            Assert.Equal(0, Inventory.Current.Count(Inventory.Missiles));
        }
    }

    /// <summary>
    /// The same blocked save as in the store, met in the bike selection: the coins stay and the
    /// bike is not marked as owned.
    /// </summary>
    [Fact]
    public void A_bike_whose_payment_cannot_be_saved_is_not_bought()
    {
        using var g = new GameFixture();
        int price = BikeCatalogue.Current.Bikes[1].Price;
        var s = Bikes(g, price);
        // Placed after Bikes, because InitializeGame must still be able to write the new save.
        Directory.CreateDirectory(Engine.Platform.AtomicFile.TempPathOf(g.SavePath));
        Click(g, s.Selection_UI.NextBtn!.Get<UiButton>()!);
        s.BuyBtn();
        g.Frames(3);
        Assert.Equal(price, SaveData.Instance.Coins);
        Assert.False(SaveData.Instance.bikes[1]);
        // This screen reports the failure through the shared notice, whereas the store uses its
        // own message line and leaves the notice empty.
        Assert.Equal(VRN_SaveLoad.NotSaved, Notice.Current);
    }

    /// <summary>
    /// Closing must not simply switch the sound on: the audio pause has to end up as the player's
    /// setting says, in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_the_store_resumes_time_and_sound_but_keeps_the_players_mute_setting(bool muted)
    {
        using var g = new GameFixture();
        GameLoader.InitializeGame();
        // Despite its name, musicon set to true goes with paused audio: the check below expects
        // Paused to equal it.
        SaveData.Instance.musicon = muted;
        Open(g, "MainMenu");
        Click(g, ButtonNamed("Store"));
        // Time and sound are stopped by hand, so that closing has something to put back.
        Engine.Timing.Clock.Scale = 0f;
        AudioSystem.Paused = true;
        SceneObject.FindFirst<VRN_StoreManager>()!.CloseStore();
        Assert.Equal(1f, Engine.Timing.Clock.Scale);
        Assert.Equal(muted, AudioSystem.Paused);
        // Checked without running a frame: the store is gone as soon as CloseStore returns.
        Assert.False(SceneObject.FindFirst<VRN_StoreManager>() is not null);
    }

    /// <summary>
    /// With no design height, a display of 1080 lines or more becomes the reference itself, and
    /// 1079 lines keep 1280 x 720. With a design height of 720 the width follows the display's
    /// shape: 2400 * 720 / 1080 = 1600, and 3840 * 720 / 2160 = 1280.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1280, 720)]
    [InlineData(2400, 1080, 0f, 2400, 1080)]
    [InlineData(1920, 1079, 0f, 1280, 720)]
    [InlineData(3840, 2160, 720f, 1280, 720)]
    [InlineData(2400, 1080, 720f, 1600, 720)]
    public void Canvases_take_the_display_resolution_from_1080_pixels_up(int w, int h, float designHeight, float refW, float refH)
    {
        using var g = new GameFixture();
        g.Runtime.ScreenWidth = w;
        g.Runtime.ScreenHeight = h;
        g.Runtime.Scenes.Register("Fit", () =>
        {
            var a = UiKit.Canvas("A", 0);
            var b = UiKit.Canvas("B", 1);
            // Two canvases are given so that an adjuster which stops after the first one would
            // fail.
            new SceneObject("Fit").Add(new UIAdjuster { canvases = [a.Get<UiCanvas>()!, b.Get<UiCanvas>()!], DesignHeight = designHeight });
        });
        Open(g, "Fit", 1);
        foreach (var name in new[] { "A", "B" })
            Assert.Equal(new Vector2(refW, refH), SceneObject.Find(name)!.Get<UiCanvasScaler>()!.ReferenceResolution);
    }

    [Fact]
    public void An_empty_canvas_list_changes_nothing()
    {
        using var g = new GameFixture();
        // Tall enough that the adjuster would act if it had a canvas.
        g.Runtime.ScreenHeight = 2160;
        g.Runtime.Scenes.Register("Fit", () => new SceneObject("Fit").Add(new UIAdjuster()));
        Open(g, "Fit", 2);
        Assert.Empty(SceneObject.FindFirst<UIAdjuster>()!.canvases);
    }

    /// <summary>
    /// One fixture serves all rounds: the size is set, then the scene is opened anew, so each round
    /// is laid out for its own size.
    /// </summary>
    [Fact]
    public void Every_front_end_screen_keeps_its_controls_on_screen_at_every_size_and_follows_a_resize()
    {
        using var g = new GameFixture();
        foreach (var scene in new[] { "MainMenu", "LevelSelection", "PlayerSelection" })
        {
            // Besides two 16:9 sizes there is a narrow 4:3 one and a wide one, the shapes in which
            // controls at the edges are first to leave the screen.
            foreach (var (w, h) in new[] { (1280, 720), (3840, 2160), (1024, 768), (2560, 1080) })
            {
                g.Runtime.ScreenWidth = w;
                g.Runtime.ScreenHeight = h;
                Open(g, scene, 2);
                var buttons = new List<UiButton>();
                SceneObject.FindAll(buttons);
                foreach (var b in buttons)
                {
                    var r = b.ScreenRect;
                    Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= w + 0.5f && r.Y + r.Height <= h + 0.5f, $"{scene} {w}x{h}: {b.Owner.Name} at {r}");
                }
                // Text grows with the screen: a caption is at least as tall, in pixels, as at 720 lines in proportion.
                var play = buttons.First(b => b.Owner.Name is "Play" or "1" or "PlayBtn");
                // The main button's height as a share of the screen's. The range allows 43 to 288
                // pixels at 720 lines and 130 to 864 at 2160, so a button that kept its pixel size
                // on a large screen would fall out below.
                Assert.InRange(play.ScreenRect.Height / h, 0.06f, 0.4f);
            }
        }
    }

    /// <summary>
    /// Checks three things in turn: with the banner shown the buttons clear it, in moving up they
    /// do not land on one another, and once it is hidden they return to where they were.
    /// </summary>
    [Theory]
    [InlineData("MainMenu", 1280, 720)]
    [InlineData("MainMenu", 3840, 2160)]
    [InlineData("LevelSelection", 1280, 720)]
    [InlineData("PlayerSelection", 1280, 720)]
    public void No_button_lies_under_the_ad_banner(string scene, int w, int h)
    {
        using var g = new GameFixture();
        g.Runtime.ScreenWidth = w;
        g.Runtime.ScreenHeight = h;
        Open(g, scene, 2);
        var banner = Wheelwing.Game.Services.VRN_AdsManager.BannerView;
        // Hidden first, whatever state it was in, to measure where the row rests.
        banner.Visible = false;
        g.Frames(3);
        // One button stands for the bottom row: Reset in the main menu, Back in the other two
        // screens.
        var back = ButtonNamed(scene == "MainMenu" ? "Reset" : "Back");
        float bottom = back.ScreenRect.Y + back.ScreenRect.Height;
        banner.Visible = true;
        g.Frames(3);
        var buttons = new List<UiButton>();
        SceneObject.FindAll(buttons);
        foreach (var b in buttons)
        {
            var r = b.ScreenRect;
            if (r.Width <= 0) continue; // a closed panel's button
            // Y grows downwards and the banner covers the last banner.Height pixels, so a button's
            // lower edge may reach h - banner.Height at most.
            Assert.True(r.Y + r.Height <= h - banner.Height + 0.5f, $"{scene} {w}x{h}: {b.Owner.Name} at {r} under the banner");
            // Lifted, it lies on no other button.
            foreach (var o in buttons)
            {
                var q = o.ScreenRect;
                // A button is not compared with itself, with one that has no layout, or with its
                // own parent or child, which overlap by design.
                if (o == b || q.Width <= 0 || o.Owner.Parent == b.Owner || b.Owner.Parent == o.Owner) continue;
                // Two rectangles are apart when they are separated on at least one axis. The half
                // pixel lets neighbours touch: a right edge at 300 and a left edge at 299.8 still
                // count as apart.
                bool apart = r.X + r.Width <= q.X + 0.5f || q.X + q.Width <= r.X + 0.5f || r.Y + r.Height <= q.Y + 0.5f || q.Y + q.Height <= r.Y + 0.5f;
                Assert.True(apart, $"{scene} {w}x{h}: {b.Owner.Name} at {r} on {o.Owner.Name} at {q}");
            }
        }
        // Not every screen has a promotion panel, so this part runs where one is found.
        if (SceneObject.Find("Promotion")?.Get<UiRect>() is { } promo)
        {
            // A button inside a lifted panel moves with the panel, not twice.
            var p = promo.ScreenRect;
            var get = ButtonNamed("GetIt").ScreenRect;
            // The button belongs in the lower half of its panel. If the lift were applied to the
            // button as well as to the panel, it would climb out of that half.
            Assert.True(get.Y + get.Height <= p.Y + p.Height + 0.5f && get.Y >= p.Y + p.Height * 0.5f, $"GET IT at {get} in {p}");
        }
        banner.Visible = false;
        g.Frames(3);
        // Without the banner the row goes back to its place.
        Assert.Equal(bottom, back.ScreenRect.Y + back.ScreenRect.Height, 1);
    }

    /// <summary>
    /// True when the rectangles are separated on at least one axis, with half a pixel allowed so
    /// that touching edges do not count as an overlap.
    /// </summary>
    private static bool Apart(Rect a, Rect b) =>
        a.XMax <= b.X + 0.5f || b.XMax <= a.X + 0.5f || a.YMax <= b.Y + 0.5f || b.YMax <= a.Y + 0.5f;

    /// <summary>
    /// Walks up the parents until it meets the given one or runs out. The walk starts at o's
    /// parent, so an object is not within itself.
    /// </summary>
    private static bool Within(SceneObject o, SceneObject parent)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p == parent) return true;
        return false;
    }

    /// <summary>
    /// Besides the usual 1280 x 720 this takes a narrow window and a low, wide one of 500 lines,
    /// where a tall card has the least room above the banner.
    /// </summary>
    [Theory]
    [InlineData("Settings", 1280, 720)]
    [InlineData("Settings", 800, 600)]
    [InlineData("Settings", 1600, 500)]
    [InlineData("Store", 1280, 720)]
    [InlineData("Store", 1600, 500)]
    [InlineData("Help", 1280, 720)]
    [InlineData("Help", 1600, 500)]
    [InlineData("Reset", 1280, 720)]
    [InlineData("Exit", 1280, 720)]
    public void A_panel_opened_from_the_main_menu_sits_whole_above_the_ad_banner(string opener, int w, int h)
    {
        using var g = new GameFixture();
        g.Runtime.ScreenWidth = w;
        g.Runtime.ScreenHeight = h;
        Open(g, "MainMenu", 2);
        var banner = Wheelwing.Game.Services.VRN_AdsManager.BannerView;
        // The banner is up before the panel opens, so the panel has to allow for it from its first
        // layout.
        banner.Visible = true;
        g.Frames(3);
        // Looked up under the MainMenu canvas, so an object of the same name elsewhere in the
        // scene is not picked by mistake.
        var menuButton = SceneObject.Find("MainMenu")!.FindChild(opener)!.Get<UiButton>()!;
        Click(g, menuButton);
        var cards = new List<UiRect>();
        SceneObject.FindAll(cards);
        // Closed panels may have a Card of their own, so inactive cards and those without a width
        // are dropped; exactly one, the opened panel's, must be left.
        cards.RemoveAll(r => r.Owner.Name != "Card" || !r.IsActiveAndEnabled || r.ScreenRect.Width <= 0f);
        var card = Assert.Single(cards);
        var c = card.ScreenRect;
        // The banner sits at the bottom, so its upper edge is the screen height less its own: a
        // 50-pixel banner on 720 lines would start at 670.
        float bannerTop = h - banner.Height;
        Assert.True(c.Y >= -0.5f && c.YMax <= bannerTop + 0.5f, $"{opener} {w}x{h}: the card at {c} runs under the banner from y {bannerTop}");
        var buttons = new List<UiButton>();
        SceneObject.FindAll(buttons);
        // The menu's buttons behind the panel are still in the list; only those below the card in
        // the tree are wanted.
        buttons.RemoveAll(b => !b.IsActiveAndEnabled || b.ScreenRect.Width <= 0f || !Within(b.Owner, card.Owner));
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var r = b.ScreenRect;
            Assert.True(r.X >= c.X - 0.5f && r.XMax <= c.XMax + 0.5f && r.Y >= c.Y - 0.5f && r.YMax <= c.YMax + 0.5f,
                $"{opener} {w}x{h}: {b.Owner.Name} at {r} is cut by its card at {c}");
        }
    }

    [Theory]
    [InlineData("MainMenu", 1280, 720)]
    [InlineData("PlayerSelection", 1280, 720)]
    [InlineData("PlayerSelection", 800, 600)]
    [InlineData("PlayerSelection", 1600, 500)]
    public void With_the_ad_banner_shown_no_button_lies_on_a_card_of_the_screen(string scene, int w, int h)
    {
        using var g = new GameFixture();
        g.Runtime.ScreenWidth = w;
        g.Runtime.ScreenHeight = h;
        Open(g, scene, 2);
        // Hidden first, then shown, in the same open screen: the layout must hold in both states
        // and through the change between them.
        foreach (bool shown in new[] { false, true })
        {
            Wheelwing.Game.Services.VRN_AdsManager.BannerView.Visible = shown;
            g.Frames(3);
            // The screen's cards: pictures laid straight on its canvas that take clicks (not its backdrop's emblem).
            var canvas = SceneObject.Find(scene)!;
            var cards = new List<SceneObject>();
            // Picks images that take clicks, are not buttons themselves and are narrower than nine
            // tenths of the screen. At 1280 pixels that limit is 1152, which leaves out pictures
            // as wide as the screen.
            foreach (var child in canvas.Children)
                if (child.ActiveInHierarchy && child.Get<UiImage>() is { CatchesClicks: true } img && img.Get<UiButton>() is null
                    && img.ScreenRect.Width > 0f && img.ScreenRect.Width < w * 0.9f) cards.Add(child);
            Assert.NotEmpty(cards);
            var buttons = new List<UiButton>();
            SceneObject.FindAll(buttons);
            foreach (var b in buttons)
            {
                if (!b.IsActiveAndEnabled || b.ScreenRect.Width <= 0f) continue;
                foreach (var card in cards)
                {
                    // A card may be a button's own owner or hold the button inside it; overlaps
                    // with any other card are errors.
                    if (b.Owner == card || Within(b.Owner, card)) continue;
                    var r = card.Get<UiImage>()!.ScreenRect;
                    Assert.True(Apart(b.ScreenRect, r), $"{scene} {w}x{h}, banner {(shown ? "shown" : "hidden")}: {b.Owner.Name} at {b.ScreenRect} lies on the card {card.Name} at {r}");
                }
            }
        }
    }

    [Fact]
    public void Mute_switches_at_once_and_reaches_the_file_only_with_the_next_save()
    {
        using var g = new GameFixture();
        GameLoader.InitializeGame();
        // musicon set to true means muted: the menu opens with paused audio and the toggle on. It
        // is saved too, so the file has a known value to compare with at the end.
        SaveData.Instance.musicon = true;
        VRN_SaveLoad.SaveProgress();
        Open(g, "MainMenu");
        Assert.True(AudioSystem.Paused);
        var toggle = SceneObject.Find("Music")!.Get<UiToggle>()!;
        Assert.True(toggle.IsOn);
        Click(g, toggle);
        Assert.False(AudioSystem.Paused);
        Assert.False(SaveData.Instance.musicon);
        // The file still says true though the live record already says false: the switch itself
        // does not save.
        Assert.Contains("\"musicon\": true", File.ReadAllText(g.SavePath));
    }

    /// <summary>
    /// Both answers run through the same steps. Yes must bring coins, level, bikes and inventory
    /// back to their starting values; No must leave all of them.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reset_asks_first_and_only_yes_wipes_progress(bool yes)
    {
        using var g = new GameFixture();
        GameLoader.InitializeGame();
        SaveData.Instance.Coins = 9000;
        SaveData.Instance.Level = 5;
        SaveData.Instance.bikes[2] = true;
        SaveData.Instance.musicon = true;
        VRN_SaveLoad.SaveProgress();
        // Items are counted by Inventory and not by SaveData, so this shows that the reset reaches
        // both.
        Inventory.Current.Add(Inventory.Armor, 2);
        Open(g, "MainMenu");
        Click(g, ButtonNamed("Reset"));
        Assert.NotNull(SceneObject.Find("ResetDialog"));
        // Asking alone must not touch the record yet.
        Assert.Equal(9000, SaveData.Instance.Coins);
        Click(g, SceneObject.Find("ResetDialog")!.FindChild("Card/" + (yes ? "Yes" : "No"))!.Get<UiButton>()!);
        Assert.Null(SceneObject.Find("ResetDialog"));
        Assert.Equal(yes ? 0 : 9000, SaveData.Instance.Coins);
        Assert.Equal(yes ? 1 : 5, SaveData.Instance.Level);
        Assert.Equal(!yes, SaveData.Instance.bikes[2]);
        Assert.Equal(yes ? 0 : 2, Inventory.Current.Count(Inventory.Armor));
        Assert.Contains(yes ? "\"Level\": 1" : "\"Level\": 5", File.ReadAllText(g.SavePath));
        // The audio pause stays as it was until the next screen applies the record.
        Assert.True(AudioSystem.Paused);
        Assert.Equal(1, App.Prefs.GetInt(ConsentScript.ConsentKey, 1));
    }

    /// <summary>
    /// One press does one thing: the first closes the open help and, still held, must not go on to
    /// ask about quitting. It takes a release and a new press to get the question.
    /// </summary>
    [Fact]
    public void Escape_opens_the_exit_question_only_when_no_panel_is_open_and_holding_keeps_it_open()
    {
        using var g = new GameFixture();
        Open(g, "MainMenu");
        Click(g, ButtonNamed("Help"));
        Assert.NotNull(SceneObject.Find("HelpScreen"));
        g.Input.Hold(Key.Escape);
        g.Frames(5);
        Assert.Null(SceneObject.Find("HelpScreen"));
        Assert.Null(SceneObject.Find("ExitDialogue"));
        g.Input.Release(Key.Escape);
        // The key has to be seen as up for some frames before the next Hold can count as a new
        // press.
        g.Frames(2);
        g.Input.Hold(Key.Escape);
        g.Frames(2);
        Assert.NotNull(SceneObject.Find("ExitDialogue"));
        g.Input.Release(Key.Escape);
        g.Frames(5);
        // Letting go of the key must not close what the press opened.
        Assert.NotNull(SceneObject.Find("ExitDialogue"));
        Click(g, SceneObject.Find("ExitDialogue")!.FindChild("Card/Yes")!.Get<UiButton>()!);
        Assert.True(g.Runtime.QuitRequested);
    }

    /// <summary>
    /// Until a key is used nothing needs the focus. The first press does not move on from the main
    /// button but lands on it, though the key is Down.
    /// </summary>
    [Theory]
    [InlineData("Consent", "Accept")]
    [InlineData("MainMenu", "Play")]
    [InlineData("PlayerSelection", "PlayBtn")]
    public void The_first_key_press_puts_the_focus_on_the_screens_main_button(string scene, string main)
    {
        using var g = new GameFixture();
        Open(g, scene);
        g.Input.Tap(Key.Down);
        g.Frames(2);
        Assert.Equal(main, SceneObject.FindFirst<MenuNavigator>()!.Focus?.Owner.Name);
    }

    /// <summary>
    /// Enter needs no arrow key before it: on a screen just opened it goes straight to the main
    /// button.
    /// </summary>
    [Theory]
    [InlineData("Consent", "SplashScreen")]
    [InlineData("MainMenu", "LevelSelection")]
    public void Enter_on_a_new_screen_presses_its_main_button_at_once(string scene, string next)
    {
        using var g = new GameFixture();
        Open(g, scene);
        // Keys were already in use on an earlier screen: that must not spend this screen's first Enter either.
        g.Input.Tap(Key.Down);
        g.Frames(2);
        // The same scene is started again, so the press above belongs to a screen that is gone.
        g.Start(scene);
        g.Frames(3);
        g.Input.Tap(Key.Enter);
        g.Frames(5);
        Assert.Equal(next, g.Runtime.SceneName);
    }

    [Fact]
    public void Keys_navigate_the_menu_and_enter_presses_the_focused_button()
    {
        using var g = new GameFixture();
        Open(g, "MainMenu");
        var nav = SceneObject.FindFirst<MenuNavigator>()!;
        g.Input.Tap(Key.Down);
        g.Frames(2);
        Assert.NotNull(nav.Focus);
        // Tabs on until Play has the focus. The limit of 30 ends the loop when Play cannot be
        // reached, and the check after it then names the button that was focused instead.
        for (int i = 0; i < 30 && nav.Focus!.Owner.Name != "Play"; i++)
        {
            g.Input.Tap(Key.Tab);
            g.Frames(2);
        }
        Assert.Equal("Play", nav.Focus!.Owner.Name);
        // From Play, Down goes to Dogfight and then to Store, so this also pins the order of the
        // menu's column.
        g.Input.Tap(Key.Down);
        g.Frames(2);
        Assert.Equal("Dogfight", nav.Focus!.Owner.Name);
        g.Input.Tap(Key.Down);
        g.Frames(2);
        Assert.Equal("Store", nav.Focus!.Owner.Name);
        g.Input.Tap(Key.Enter);
        g.Frames(2);
        Assert.NotNull(SceneObject.Find("Store"));
        // The open store keeps the focus to itself.
        g.Input.Tap(Key.Tab);
        g.Frames(2);
        // After Tab the focus must be on a button of the store's card or on one of its items, not
        // on the menu behind.
        Assert.True(nav.Focus!.Owner.Parent?.Name == "Card" || nav.Focus.Owner.Name.StartsWith("Item", StringComparison.Ordinal));
    }

    [Fact]
    public void The_fullscreen_key_sets_the_setting_so_it_is_kept_shown_and_applied()
    {
        using var g = new GameFixture();
        Open(g, "MainMenu");
        Click(g, ButtonNamed("Settings"));
        // Counts how often the settings are applied: one change must apply them exactly once,
        // neither skipped nor repeated.
        int applied = 0;
        void Count() => applied++;
        GameSettings.Applied += Count;
        try
        {
            // F11 in the window: before, it turned the window alone, and the next setting changed put it back.
            GameSettings.SetFullscreen(true);
            g.Frames(1);
            Assert.Equal("ON", SceneObject.Find("Row_3")!.FindChild("Value")!.Get<UiText>()!.Text);
            Assert.Equal(1, App.Prefs.GetInt(GameSettings.Prefix + "fullscreen"));
            Assert.Equal(1, applied);
        }
        finally
        {
            // The event and the settings are static, so the handler is removed and the defaults
            // restored even when a check fails; otherwise later tests would inherit both.
            GameSettings.Applied -= Count;
            GameSettings.ResetToDefaults();
        }
    }

    [Fact]
    public void A_key_bound_elsewhere_is_refused_with_the_holder_named_and_a_free_one_is_kept()
    {
        using var g = new GameFixture();
        Open(g, "MainMenu");
        Click(g, ButtonNamed("Settings"));
        var s = SceneObject.FindFirst<SettingsPanel>()!;
        // Switches the panel to its page of key bindings, where the Bind_ rows are found.
        s.ShowPage(true);
        g.Frames(2);
        Click(g, SceneObject.Find("Bind_FlyLeft")!.FindChild("Keys")!.Get<UiButton>()!);
        // The click makes the panel wait for a key: Capturing names the action until a key has
        // been taken or refused.
        Assert.Equal(InputAction.FlyLeft, s.Capturing);
        g.Input.Tap(Key.W);
        g.Frames(3);
        // A refused key ends the waiting as well, so the button has to be clicked again before J
        // can be tried.
        Assert.Null(s.Capturing);
        Assert.Equal("W is already bound to Fly climb.", s.Message!.Text);
        Assert.Equal(Key.A, Bindings.Get(InputAction.FlyLeft).Primary);
        Click(g, SceneObject.Find("Bind_FlyLeft")!.FindChild("Keys")!.Get<UiButton>()!);
        g.Input.Tap(Key.J);
        g.Frames(3);
        Assert.Equal(Key.J, Bindings.Get(InputAction.FlyLeft).Primary);
        // The new key stands first in the stored list, and the other places are kept beside it.
        Assert.Equal("J,Left,DpadLeft,-", App.Prefs.GetString(Bindings.PrefsPrefix + "FlyLeft"));
        // The settings screen stays open: Escape cancelled nothing and the menu did not take the keys.
        Assert.NotNull(SceneObject.Find("Settings"));
        // The menu's help beside it names the new key.
        var help = SceneObject.FindFirst<VRN_MainMenu>()!.HelpScreen!;
        // The help is shown by hand while the settings are still open; its text must name the new
        // key without the menu being reloaded.
        help.SetActive(true);
        g.Frames(1);
        Assert.Contains("Turn: J / Left", help.FindChild("Card/Text")!.Get<UiText>()!.Text, StringComparison.Ordinal);
        // It tells how to ride to the ramp, too.
        Assert.Contains("Ride / brake: W / Up / pad South  and  S / Down / pad West", help.FindChild("Card/Text")!.Get<UiText>()!.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// P and S already belong to other actions, so a clash is refused from either side: a play
    /// action asking for the pause key, and Pause asking for a key of play. F11, F12 and F3 are
    /// refused for an action of any kind.
    /// </summary>
    [Theory]
    [InlineData("RideThrottle", Key.P)]
    [InlineData("FlyClimb", Key.P)]
    [InlineData("Pause", Key.S)]
    [InlineData("FlyClimb", Key.F11)]
    [InlineData("Fire", Key.F12)]
    [InlineData("Confirm", Key.F3)]
    public void A_key_of_play_and_the_pause_key_are_never_one_key_nor_the_game_s_own_keys(string action, Key key)
    {
        // A climb rebound to P paused the game at every press; on F11 it would switch the window at every press.
        using var g = new GameFixture();
        Open(g, "MainMenu");
        Click(g, ButtonNamed("Settings"));
        var s = SceneObject.FindFirst<SettingsPanel>()!;
        var a = Enum.Parse<InputAction>(action);
        var before = Bindings.Get(a);
        // Rebind is called directly, without clicking the row first. A refusal returns false and
        // must leave the whole binding as it was, not just its first key.
        Assert.False(s.Rebind(a, key));
        Assert.Equal(before, Bindings.Get(a));
        // The refusal says which rule applied: a reserved key is kept for something, any other is
        // bound to something, and both texts begin with the key's name.
        Assert.StartsWith(key + (Bindings.IsReserved(key) ? " is kept for " : " is already bound to "), s.Message!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_graphics_quality_setting_reaches_the_renderer_and_is_kept()
    {
        string dir = Directory.CreateTempSubdirectory("ww-quality-").FullName;
        using (var g = new GameFixture(dir))
        {
            Assert.Equal(GraphicsQuality.High, g.Runtime.Graphics.Quality);
            Open(g, "MainMenu");
            Click(g, ButtonNamed("Settings"));
            var s = SceneObject.FindFirst<SettingsPanel>()!;
            // The row is looked up by its label, so the test goes on working when rows are added
            // or moved; the row objects are named by that index.
            int row = s.Rows.FindIndex(r => r.Name == "Graphics quality");
            Click(g, SceneObject.Find("Row_" + row.ToString(System.Globalization.CultureInfo.InvariantCulture))!.FindChild("Less")!.Get<UiButton>()!);
            Assert.Equal(GraphicsQuality.Medium, g.Runtime.Graphics.Quality);
            Assert.Equal("MEDIUM", s.Rows[row].Value!.Text);
        }
        // The quality is checked before any scene is opened, so it is the start itself that
        // applies the stored setting.
        using (var g = new GameFixture(dir))
            Assert.Equal(GraphicsQuality.Medium, g.Runtime.Graphics.Quality);
    }

    /// <summary>
    /// Has two halves: the first fixture changes two settings through the panel, then the file is
    /// edited by hand and a second fixture reads it. Four entries are spoilt and two are left
    /// alone, so both the fallback and the reading back are seen.
    /// </summary>
    [Fact]
    public void Settings_are_saved_applied_at_once_and_read_back_while_wrong_types_fall_back_with_one_warning()
    {
        string dir = Directory.CreateTempSubdirectory("ww-settings-").FullName;
        using (var g = new GameFixture(dir))
        {
            Open(g, "MainMenu");
            Click(g, ButtonNamed("Settings"));
            var s = SceneObject.FindFirst<SettingsPanel>()!;
            // Row_1 is the music volume. It is compared to three decimals because 0.7 has no exact
            // float form.
            Click(g, SceneObject.Find("Row_1")!.FindChild("Less")!.Get<UiButton>()!);
            Assert.Equal(0.7f, GameSettings.MusicVolume, 3);
            Assert.Equal(0.7f, g.Runtime.Audio.MusicVolume, 3);
            Click(g, SceneObject.Find("Row_6")!.FindChild("More")!.Get<UiButton>()!);
            Assert.Equal(30, GameSettings.FpsCap);
            Assert.Equal(30, g.Runtime.FrameRateCap);
            Assert.Equal("70 %", s.Rows[1].Value!.Text);
        }
        // The file is read after the first fixture is disposed, so what was still to be written
        // has reached it and nothing overwrites the edit.
        string prefs = Path.Combine(dir, "prefs.json");
        if (!File.Exists(prefs)) prefs = Directory.GetFiles(dir, "prefs.json", SearchOption.AllDirectories).Single();
        var o = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(prefs))!.AsObject();
        Assert.Equal(30, (int)o["settings.fpsCap"]!);
        // Text in place of a number, then a number in place of a switch, a size that is no size,
        // and a binding with a key name that does not exist.
        o["settings.masterVolume"] = "loud";
        o["settings.vsync"] = 7;
        o["settings.windowSize"] = "huge";
        o[Bindings.PrefsPrefix + "Pause"] = "Escape,P,Nonsense,-";
        File.WriteAllText(prefs, o.ToJsonString());
        using (var g = new GameFixture(dir))
        {
            Assert.Equal(1f, GameSettings.MasterVolume);
            Assert.True(GameSettings.Vsync);
            Assert.Equal((1280, 720), (GameSettings.WindowWidth, GameSettings.WindowHeight));
            // The two entries left alone keep the player's values; a bad neighbour does not reset
            // the whole file.
            Assert.Equal(0.7f, GameSettings.MusicVolume, 3);
            Assert.Equal(30, GameSettings.FpsCap);
            // One line covers all four bad entries, and the next check shows that it names each of
            // them.
            Assert.Equal(1, g.Captured.Count("could not be read; their defaults are used"));
            Assert.True(g.Captured.Contains("settings.masterVolume, settings.windowSize, settings.vsync, input.binding.Pause", LogLevel.Warning));
            // One unknown key name makes the whole binding fall back, although Escape and P in it
            // are good.
            Assert.Equal(Bindings.Defaults()[(int)InputAction.Pause], Bindings.Get(InputAction.Pause));
        }
    }

    /// <summary>
    /// The limit is 30: 29 is replaced by 0 and 30 is taken. There is no upper limit up to the 1000
    /// tried here, and a written 0 is a valid value, so it is used without a warning.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    [InlineData(29, 0)]
    [InlineData(30, 30)]
    [InlineData(45, 45)]
    [InlineData(1000, 1000)]
    [InlineData(0, 0)]
    public void A_hand_edited_frame_rate_cap_below_the_lowest_offered_falls_back_with_one_warning(int written, int used)
    {
        // At one frame a second each frame moved the game on by a quarter second: the whole game ran at a quarter speed.
        string dir = Directory.CreateTempSubdirectory("ww-fpscap-").FullName;
        // Written before the fixture is created, because the preferences are read when it starts.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"settings.fpsCap\": " + written.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");
        using var g = new GameFixture(dir);
        Open(g, "MainMenu");
        Assert.Equal(used, GameSettings.FpsCap);
        Assert.Equal(used, g.Runtime.FrameRateCap);
        Assert.Equal(written == used ? 0 : 1, g.Captured.Count("settings.fpsCap"));
    }

    /// <summary>
    /// The menu decides by what is registered, so the scene is taken out before the menu opens.
    /// </summary>
    [Fact]
    public void The_dogfight_button_shows_only_when_its_scene_exists_and_Mainmenu_is_the_menu()
    {
        using (var g = new GameFixture())
        {
            g.Runtime.Scenes.Unregister(FrontEndScenes.DogfightScene);
            // The other spelling of the scene's name must open the same menu.
            Open(g, "Mainmenu");
            Assert.NotNull(SceneObject.FindFirst<VRN_MainMenu>());
            Assert.Null(SceneObject.Find("Dogfight"));
        }
        using (var g = new GameFixture())
        {
            // An almost empty scene takes the place of the fight, so the test ends at the change
            // of scene without running it.
            g.Runtime.Scenes.Register(FrontEndScenes.DogfightScene, () => _ = new SceneObject("Arena"));
            Open(g, "MainMenu");
            Click(g, ButtonNamed("Dogfight"));
            Assert.Equal(FrontEndScenes.DogfightScene, g.Runtime.SceneName);
        }
    }

    [Fact]
    public void The_menu_requests_its_ads_at_creation_and_sends_its_events()
    {
        using var g = new GameFixture();
        Open(g, "MainMenu");
        // Keeps the requests of sequence 1, the main menu's, and drops the rest, such as the start
        // of the ads. The interstitial must come before the banner.
        Assert.Equal(["interstitial 1", "banner 1"], g.Ads.Requests.Where(r => r.EndsWith(" 1", StringComparison.Ordinal)));
        Assert.True(g.Captured.Contains("Show Banner Called ----------> Sequence ID : 1 | Scene : Main Menu"));
        Click(g, ButtonNamed("Play"));
        g.Frames(2);
        Assert.Equal("LevelSelection", g.Runtime.SceneName);
    }

    /// <summary>
    /// Goes through the whole game without a click: from the consent dialog by way of the menus to
    /// a won level 1 and into level 2, then checks the preference, the save file and the recorded
    /// events.
    /// </summary>
    [Fact]
    public void The_attract_mode_plays_from_a_fresh_start_through_level_1_and_on_to_level_2()
    {
        using var g = new GameFixture();
        AttractMode.Start(g.Runtime);
        g.Start(GameScenes.Consent);
        // All three must hold together: progress alone rises when level 1 is won, before level 2
        // is on screen. The limit makes a run that gets stuck fail instead of going on for ever.
        Assert.True(g.Host.RunUntil(() => SaveData.Instance.Level == 2 && g.Runtime.SceneName == "MainLevels" && Vrn_GameManager.Instance.CurrentLevel == 2, 6000));
        Assert.Equal(1, App.Prefs.GetInt(ConsentScript.ConsentKey));
        Assert.Equal(0, Vrn_GameManager.Instance.CurrentPlayer);
        string save = File.ReadAllText(g.SavePath);
        Assert.Contains("\"Level\": 2", save);
        // Matches the 500 coins which the card of level 1 promises in the level selection.
        Assert.Contains("\"Coins\": 500", save);
        // The services are shut down before the test opens their database itself.
        PlatformServices.Shutdown();
        var names = new List<string>();
        // Without pooling the connection lets go of the file as soon as it is disposed, so the
        // fixture's folder can be cleared away.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(g.Folder, "analytics.db"), Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT name FROM events ORDER BY id";
            using var r = cmd.ExecuteReader();
            while (r.Read()) names.Add(r.GetString(0));
        }
        // Compares the first seven events, in the order of their ids, because the run has gone on
        // into level 2 and may have recorded more.
        Assert.Equal(
            ["main_menu_started", "main_menu_ended", "level_selection_started", "level_selection_ended", "bike_selection_started", "gameplay_started1", "gameplay_win1"],
            names.Take(7));
    }

    [Theory]
    [InlineData("Consent")]
    [InlineData("SplashScreen")]
    [InlineData("MainMenu")]
    [InlineData("LevelSelection")]
    [InlineData("PlayerSelection")]
    [InlineData("MainLevels")]
    public void Every_text_of_a_screen_and_its_hidden_panels_is_in_the_font(string scene)
    {
        using var g = new GameFixture();
        Open(g, scene, 5);
        var texts = new List<UiText>();
        // Goes through every root with inactive objects included, so the texts of closed panels
        // are checked without opening them.
        foreach (var root in g.Runtime.Roots) root.GetAllInChildren(texts, includeInactive: true);
        Assert.NotEmpty(texts);
        foreach (var t in texts)
            Assert.True(Glyphs.FirstMissing(t.Text) is null, $"{t.Owner.Name}: '{t.Text}' has U+{Glyphs.FirstMissing(t.Text):X4}");
        // Text drawn through the GUI commands belongs to no UiText, so it is gathered and checked
        // separately.
        string gui = g.Runtime.Gui.Commands.AllText();
        Assert.True(Glyphs.FirstMissing(gui) is null, $"GUI text '{gui}'");
    }

    /// <summary>
    /// Two layers share the Escape key: with the settings on top, one press closes them alone and
    /// must not also resume the game beneath.
    /// </summary>
    [Fact]
    public void Settings_open_from_the_pause_panel_and_escape_closes_them_leaving_the_game_paused()
    {
        using var g = new GameFixture();
        Vrn_GameManager.Instance.CurrentLevel = 2;
        Open(g, "MainLevels", 5);
        g.Input.Tap(Key.Escape);
        g.Frames(3);
        var pause = SceneObject.Find("PauseMenu")!;
        Assert.Equal(0f, Engine.Timing.Clock.Scale);
        Click(g, pause.FindChild("Card/Settings")!.Get<UiButton>()!);
        Assert.NotNull(SceneObject.FindFirst<SettingsPanel>());
        g.Input.Tap(Key.Escape);
        g.Frames(3);
        Assert.Null(SceneObject.FindFirst<SettingsPanel>());
        Assert.True(pause.ActiveSelf);
        // Closing the settings must not start the clock again; that is for the pause panel to do.
        Assert.Equal(0f, Engine.Timing.Clock.Scale);
    }

    [Fact]
    public void A_resized_window_refits_the_open_screen_at_once()
    {
        using var g = new GameFixture();
        Open(g, "MainMenu");
        var play = ButtonNamed("Play");
        // Measured at the starting size, to compare with after each resize.
        float small = play.ScreenRect.Height;
        g.Runtime.ScreenWidth = 2560;
        g.Runtime.ScreenHeight = 1440;
        g.Frames(2);
        Assert.Equal(new Vector2(1280, 720), SceneObject.Find("MainMenu")!.Get<UiCanvasScaler>()!.ReferenceResolution);
        // 1440 lines over a design height of 720 give a scale of 2, so the button doubles while
        // the reference stays at 1280 x 720.
        Assert.Equal(small * 2f, play.ScreenRect.Height, 1);
        g.Runtime.ScreenWidth = 3440;
        g.Runtime.ScreenHeight = 1440;
        g.Frames(2);
        // A wider window keeps the design height and gains width.
        Assert.Equal(new Vector2(1720, 720), SceneObject.Find("MainMenu")!.Get<UiCanvasScaler>()!.ReferenceResolution);
        // 3440 * 720 / 1440 = 1720 is the new design width. The scale is still 2, so the button's
        // height does not change with the width.
        Assert.Equal(small * 2f, play.ScreenRect.Height, 1);
    }
}
