/*
 * Builds the front-end scenes in code: Register ties each scene name to a builder, which runs when
 * that scene is loaded. A builder makes the shared canvas with FrontEnd.Screen, places controls at
 * fixed offsets in canvas units (y grows downward from the anchor), and hands them to a controller
 * such as VRN_MainMenu. The controller is created early, so that buttons can name its methods, and
 * joins the scene near the end, when its fields are filled. Panels are built together with their
 * screen and shown or hidden by SetActive. The small behaviours at the end work after the build:
 * they follow the save record, the session's ad state and the bike on show, or turn the stage.
 */
using Wheelwing.Game.Art;
using System.Globalization;
using System.Numerics;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;
using Wheelwing.Game.Screens;
using Wheelwing.Game.Services;
using Wheelwing.Packages.Input;
using Wheelwing.Game.Courses;
using Wheelwing.Game.Menus;

namespace Wheelwing.Game.Stages;

/// <summary>The main menu, the level selection and the bike selection, with the store, settings and help panels.</summary>
public static class FrontEndScenes
{
    /// <summary>
    /// Inside this class the plain name means this string and hides the type of the same name,
    /// which is why StoreItems writes Stages.DogfightScene to reach the armor figure. The main menu
    /// compares the string with the registered scenes, so it must equal the name the dogfight is
    /// registered under.
    /// </summary>
    public const string DogfightScene = "Dogfight";
    public const int MenuSequenceId = 1;
    /// <summary>
    /// Also passed as the LoadingSequenceID of the bike selection, so a change here reaches both
    /// screens.
    /// </summary>
    public const int LevelSelectionSequenceId = 2;
    public const int OfferSequenceId = 5;

    /// <summary>Room kept between the bike stage and the controls around it, in canvas units.</summary>
    private const float StageGap = 16f;

    /// <summary>
    /// Only stores the builders; nothing is built until a scene is loaded. A name registered here
    /// for a menu must also stand in FrontEnd.MenuScenes, spelled the same: MenuMusic compares
    /// exact strings and destroys itself when a scene outside that list loads.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        // nameof makes the key follow the member's spelling, so renaming the member changes the
        // scene's name, while the literals in FrontEnd.MenuScenes stay as they are.
        runtime.Scenes.Register(nameof(Scenes.MainMenu), BuildMainMenu);
        // The combat HUD asks for the menu by this spelling.
        runtime.Scenes.Register("Mainmenu", BuildMainMenu);
        runtime.Scenes.Register(nameof(Scenes.LevelSelection), BuildLevelSelection);
        runtime.Scenes.Register(nameof(Scenes.PlayerSelection), BuildPlayerSelection);
    }

    /// <summary>The store's items: each grants something the game uses.</summary>
    public static List<VirtualItem> StoreItems() =>
    [
        new() { Name = "10 Missiles", ItemKey = Inventory.Missiles, Price = 400, AmountToGive = 10, Icon = Icons.Missile, Gives = "+10 missiles in every dogfight" },
        new()
        {
            Name = "Armor Plate", ItemKey = Inventory.Armor, Price = 700, AmountToGive = 1, Icon = Icons.Shield,
            Gives = "+" + Stages.DogfightScene.ArmorPerPlate.ToString(CultureInfo.InvariantCulture) + " armor in every dogfight",
        },
        new() { Name = "Gold Paint", ItemKey = Inventory.GoldPaint, Price = 1500, AmountToGive = 1, Icon = Icons.Drop, MaxHeld = 1, Gives = "Gold paint on every bike" },
    ];

    /// <summary>
    /// The panels are built before the buttons that open them, because the button lambdas capture
    /// the panel objects. The controller gets the help, exit and other panels only after all of
    /// them exist.
    /// </summary>
    private static void BuildMainMenu()
    {
        // Has to come first: it creates the UIAdjuster that FrontEnd.Layer looks up. A layer made
        // with no adjuster in the scene raises no error but is left out of the fitting to the
        // window.
        var canvas = FrontEnd.Screen("MainMenu");
        FrontEnd.Title(canvas, "RIDE IT. LAUNCH IT. FLY IT.");
        FrontEnd.CoinBadge(canvas);
        // The medals won in all, under the main column (best times of earlier versions counted in).
        var catalogue = LevelCatalogue.Load();
        // Must run before RunRecords.MedalLine below, or the carried-over times would be missing
        // from the medal count on this visit.
        BestTimes.CarryOver(catalogue);
        FrontEnd.Text(canvas, "Medals", RunRecords.MedalLine(catalogue), new Vector2(0f, 0.5f), new Vector2(60, 196), new Vector2(620, 26), 17, UiKit.Muted, TextAnchor.MiddleLeft, true);
        var panels = FrontEnd.Layer("MenuPanels", 10);

        // Not attached to an object yet. The buttons below only need the instance, for method
        // groups such as menu.PlayBtn; its panels are assigned at the end of the build.
        var menu = new VRN_MainMenu { NextScene = Scenes.LevelSelection, SequenceID = MenuSequenceId };
        var root = new SceneObject("MainMenuController");

        // The main column.
        var left = new Vector2(0f, 0.5f);
        // x and w are shared by the whole column, while y runs down it. The step after PLAY is 88
        // for its height of 72, a gap of 25 to the next button's edge since buttons are centred on
        // y; the later steps of 66 leave 12 between buttons 54 high.
        float x = 60, y = -150, w = 340;
        FrontEnd.Button(canvas, "Play", "PLAY", left, new Vector2(x, y), new Vector2(w, 72), true, Icons.Play, menu.PlayBtn);
        y += 88;
        // The button appears only when a dogfight scene is registered. y advances inside the
        // block, so without it the rest closes up: HELP is centred at 136 with the dogfight and at
        // 70 without, in both cases above the medal line at 196.
        if (Runtime.Current.Scenes.Contains(DogfightScene))
        {
            FrontEnd.Button(canvas, "Dogfight", "DOGFIGHT", left, new Vector2(x, y), new Vector2(w, 54), false, Icons.Star, () => Runtime.Current.LoadScene(DogfightScene));
            y += 66;
        }
        // Only the dialog object is needed here, for the STORE button and the menu's panel list;
        // the store's own controller already sits on that object.
        BuildStore(panels, out var storeObj);
        FrontEnd.Button(canvas, "Store", "STORE", left, new Vector2(x, y), new Vector2(w, 54), false, Icons.Coin, () => storeObj.SetActive(true));
        y += 66;
        var settings = SettingsScreen.Build(panels, closesOnBack: false);
        FrontEnd.Button(canvas, "Settings", "SETTINGS", left, new Vector2(x, y), new Vector2(w, 54), false, Icons.Gear, () => settings.SetActive(true));
        y += 66;
        var help = BuildHelp(panels);
        FrontEnd.Button(canvas, "Help", "HELP", left, new Vector2(x, y), new Vector2(w, 54), false, Icons.Info, () => help.SetActive(true));

        // The games service and the rest along the bottom.
        var bottom = new Vector2(0f, 1f);
        // bx is the left edge of the next button, as the anchor is also the pivot. Each step is
        // the button's width plus 12: 60 + 256 + 12 = 328, then 328 + 270 + 12 = 610, then 610 +
        // 184 + 12 = 806. A changed width needs its step changed too.
        float bx = 60;
        // Wide enough that the longest captions keep clear of their icons in a wide font.
        FrontEnd.Button(canvas, "Leaderboard", "LEADERBOARD", bottom, new Vector2(bx, -40), new Vector2(256, 48), false, Icons.Trophy, menu.LB);
        bx += 268;
        FrontEnd.Button(canvas, "Achievements", "ACHIEVEMENTS", bottom, new Vector2(bx, -40), new Vector2(270, 48), false, Icons.Star, menu.Achiev);
        bx += 282;
        FrontEnd.Button(canvas, "Rate", "RATE US", bottom, new Vector2(bx, -40), new Vector2(184, 48), false, Icons.Star, menu.ShowRateUs);
        bx += 196;
        var reset = BuildReset(panels, menu);
        FrontEnd.Button(canvas, "Reset", "RESET", bottom, new Vector2(bx, -40), new Vector2(140, 48), false, null, () => reset.SetActive(true));
        var exit = BuildExit(panels, menu);
        // Anchored to the right corner, apart from the running bx, so the gap between RESET, which
        // ends at 946, and EXIT depends on the canvas width.
        FrontEnd.Button(canvas, "Exit", "EXIT", new Vector2(1f, 1f), new Vector2(-30, -40), new Vector2(150, 48), false, Icons.Exit, () => exit.SetActive(true));

        // The mute switch beside the coins.
        var mute = new SceneObject("Music", canvas);
        mute.Add(UiRect.At(new Vector2(1f, 0f), new Vector2(-256, 26), new Vector2(52, 52)));
        mute.Add(new UiImage { Color = Color.White });
        var onIcon = new SceneObject("On", mute);
        onIcon.Add(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(32, 32)));
        onIcon.Add(new UiImage { Sprite = Icons.SpeakerOn, Color = UiKit.Text, CatchesClicks = false });
        var offIcon = new SceneObject("Off", mute);
        offIcon.Add(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(32, 32)));
        offIcon.Add(new UiImage { Sprite = Icons.SpeakerOff, Color = UiKit.Danger, CatchesClicks = false });
        // The toggle is on while muted, as the record's flag is.
        var toggle = mute.Add(new UiToggle
        {
            Checkmark = offIcon,
            Colors = new ColorBlock { Normal = UiKit.CardEdge, Hover = Color.FromHex(0x3A6190), Pressed = Color.FromHex(0x22405F), Disabled = UiKit.CardEdge },
        });
        // Receives the toggle's new value, where true means muted. MuteSwitch sets the first state
        // without notifying, so this listener is not called merely because the menu opened.
        toggle.OnValueChanged.Add(menu.ToggleMusic);
        // The off icon is the toggle's Checkmark, but the on icon has no such link, so this
        // listener gives it the opposite of the toggle's value. Without it, the on icon would keep
        // its first state after a click.
        toggle.OnValueChanged.Add(on => onIcon.SetActive(!on));
        // Sits on the controller's object and brings toggle and icon in line with the record on
        // its first frame; the build itself reads no mute flag.
        root.Add(new MuteSwitch { Toggle = toggle, OnIcon = onIcon });

        BuildOfferAndPromotion(canvas);

        menu.HelpScreen = help;
        menu.ExitDialogue = exit;
        // Help and exit have fields of their own, so only the other three dialogs go in this list.
        // A new dialog on the menu has to be handed over here as well, or the controller has no
        // reference to it.
        menu.Panels = [storeObj, settings, reset];
        // Added after its fields are set, so code that runs on or after the adding finds the
        // panels in place.
        root.Add(menu);
        GameScenes.EnsureServices();
    }

    /// <summary>
    /// Both blocks hang on the screen's right side but from different anchors: the offer from the
    /// middle, the promotion from the bottom. Their distance therefore changes with the canvas
    /// height, and moving one means checking it against the other.
    /// </summary>
    private static void BuildOfferAndPromotion(SceneObject canvas)
    {
        var right = new Vector2(1f, 0.5f);
        // The rewarded offer: its panel opens above the button (below it lies the promotion card), and the button
        // hides once the reward is given.
        var panel = new SceneObject("OfferPanel", canvas);
        panel.Add(UiRect.At(right, new Vector2(-30, -165), new Vector2(420, 150)));
        panel.Add(new UiImage { Color = UiKit.Card });
        FrontEnd.Text(panel, "Text", "Watch a video: no ads for this session", new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(380, 60), 22, UiKit.Text, bold: true);
        // The offer's controller gets an object of its own, outside the panel, so NOT NOW can
        // deactivate the panel without deactivating the controller.
        var offer = new SceneObject("Offer").Add(new VRN_OfferWall { OfferWall = panel, SequenceID = OfferSequenceId });
        // Wide enough for the caption beside its icon.
        FrontEnd.Button(panel, "Watch", "WATCH VIDEO", new Vector2(0.5f, 1f), new Vector2(-85, -16), new Vector2(240, 48), true, Icons.Video, offer.ShowRewardedVideo);
        FrontEnd.Button(panel, "NotNow", "NOT NOW", new Vector2(0.5f, 1f), new Vector2(125, -16), new Vector2(150, 48), false, null, () => panel.SetActive(false));
        var noAds = FrontEnd.Button(canvas, "NoAds", "NO ADS", right, new Vector2(-30, -60), new Vector2(190, 50), false, Icons.Video, () => panel.SetActive(true));
        // Put on the canvas and not on the button it switches, so hiding the button leaves the
        // object that does the checking active.
        canvas.Add(new OfferButton { Button = noAds.Owner });

        // Cross-promotion: games of the same maker, one after another; its button opens the one on show.
        var area = new SceneObject("Promotion", canvas);
        area.Add(UiRect.At(new Vector2(1f, 1f), new Vector2(-30, -110), new Vector2(420, 130)));
        // FrontEnd.Button adds this by itself only to bottom-anchored buttons that are direct
        // children of a canvas. The promotion card is a plain object, so it needs its own; GET IT
        // inside the card then moves with it.
        area.Add(new BannerClearance());
        area.Add(new UiImage { Color = UiKit.Card.WithAlpha(0.9f) });
        // Measured down from the card's top edge, -24 lifts the heading above the card, clear of
        // the icon and name inside.
        FrontEnd.Text(area, "Heading", "MORE GAMES", new Vector2(0f, 0f), new Vector2(14, -24), new Vector2(200, 22), 16, UiKit.Muted, TextAnchor.MiddleLeft, true);
        var banner = new SceneObject("BannerPanel", area);
        banner.Add(UiRect.Stretch());
        // Banner and frame both stretch over the same card. They are two layouts for one
        // promotion, and PromoType below asks for the banner; only that one has a name text and
        // the GET IT button.
        var frame = new SceneObject("FramePanel", area);
        frame.Add(UiRect.Stretch());
        var iconObj = new SceneObject("Icon", banner);
        iconObj.Add(UiRect.At(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(100, 100)));
        var icon = iconObj.Add(new UiImage { PreserveAspect = true, CatchesClicks = false });
        var name = FrontEnd.Text(banner, "Name", "", new Vector2(0f, 0f), new Vector2(128, 14), new Vector2(270, 56), 22, UiKit.Text, TextAnchor.MiddleLeft, true);
        var frameIconObj = new SceneObject("Icon", frame);
        frameIconObj.Add(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100)));
        var frameIcon = frameIconObj.Add(new UiImage { PreserveAspect = true, CatchesClicks = false });
        var promo = area.Add(new VRN_CrossPromotion
        {
            EnabePromotion = true,
            Developr = Developers.WheelwingStudio,
            PromoType = Promo.Banner,
            RepeatRate = 5f,
            PromotionPanel = area,
            BannerPanel = banner,
            FramePanel = frame,
            Icon_banner = icon,
            Icon_frame = frameIcon,
            Name_banner = name,
        });
        FrontEnd.Button(banner, "GetIt", "GET IT", new Vector2(1f, 1f), new Vector2(-14, -12), new Vector2(130, 42), true, null, promo.OpenPromoGame);
    }

    /// <summary>
    /// Builds the dialog with one card per store item, gives the items and texts to a
    /// VRN_StoreManager on the dialog, and leaves the dialog hidden until STORE activates it. The
    /// cards' icon, name, price and other texts start blank: the values stay in the VirtualItem,
    /// which gets a reference to its button.
    /// </summary>
    private static VRN_StoreManager BuildStore(SceneObject panels, out SceneObject storeObj)
    {
        var card = UiKit.Dialog(panels, "Store", new Vector2(1040, 560), out storeObj, "STORE", UiKit.Accent);
        var balance = new SceneObject("Balance", card);
        balance.Add(UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 84), new Vector2(300, 40)));
        var coinIcon = new SceneObject("Coin", balance);
        coinIcon.Add(UiRect.At(new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(32, 32)));
        coinIcon.Add(new UiImage { Sprite = Icons.Coin, Color = UiKit.Accent, CatchesClicks = false });
        var coins = FrontEnd.Text(balance, "Coins", "0", new Vector2(0f, 0.5f), new Vector2(84, 0), new Vector2(200, 40), 30, UiKit.Text, TextAnchor.MiddleLeft, true);
        var items = StoreItems();
        for (int k = 0; k < items.Count; k++)
        {
            // The cards sit at x = -320, 0 and 320 for k = 0, 1, 2, with 30 between cards 290
            // wide. The formula centres exactly three items: a fourth would be centred at 640,
            // beyond the half width of 520 of the dialog, so a longer list needs a new layout.
            var b = UiKit.Button(card, "Item" + k.ToString(CultureInfo.InvariantCulture), "", new Vector2((k - 1) * 320, 30), new Vector2(290, 250), false);
            var o = b.Owner;
            // The card draws its own texts, so the caption that comes with the button is switched
            // off. The ! rests on UiKit.Button making a child named Caption even for an empty
            // string.
            o.FindChild("Caption")!.SetActive(false);
            var icon = new SceneObject("Icon", o);
            icon.Add(UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(84, 84)));
            icon.Add(new UiImage { Color = UiKit.Accent, CatchesClicks = false });
            FrontEnd.Text(o, "Name", "", new Vector2(0.5f, 0f), new Vector2(0, 104), new Vector2(270, 34), 24, UiKit.Text, bold: true);
            var pc = new SceneObject("Coin", o);
            pc.Add(UiRect.At(new Vector2(0.5f, 0f), new Vector2(-46, 146), new Vector2(28, 28)));
            pc.Add(new UiImage { Sprite = Icons.Coin, Color = UiKit.Accent, CatchesClicks = false });
            var priceText = new SceneObject("Price", o);
            priceText.Add(UiRect.At(new Vector2(0.5f, 0f), new Vector2(24, 142), new Vector2(100, 36)));
            priceText.Add(new UiText { FontSize = 26, Color = UiKit.Accent, Bold = true, Alignment = TextAnchor.MiddleLeft });
            FrontEnd.Text(o, "Gives", "", new Vector2(0.5f, 0f), new Vector2(0, 184), new Vector2(276, 24), 17, UiKit.Text);
            FrontEnd.Text(o, "Held", "", new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(270, 26), 17, UiKit.Muted, bold: true);
            // The link from item to card. The store manager receives the item list but no list of
            // buttons, so an item without this line has no button to go with it.
            items[k].ItemButton = b;
        }
        var message = UiKit.Label(card, "Message", "Missiles and armor go with you into the dogfight; gold paint dresses every bike.",
            new Vector2(0, 184), new Vector2(960, 30), 19, UiKit.Muted);
        // Added while the dialog is still active; the dialog is hidden only after its controller
        // and CLOSE button are in place.
        var store = storeObj.Add(new VRN_StoreManager { VirtualItems = items, Coins = coins, Message = message });
        UiKit.Button(card, "Close", "CLOSE", new Vector2(0, 236), new Vector2(220, 50), true, store.CloseStore);
        storeObj.SetActive(false);
        return store;
    }

    private static SceneObject BuildHelp(SceneObject panels)
    {
        var card = UiKit.Dialog(panels, "HelpScreen", new Vector2(860, 560), out var help, "HOW TO PLAY", UiKit.Sky);
        // Looks the binding up at each call. Because the text below is handed over as a function
        // and not as a finished string, running it again gives the keys bound at that moment.
        static string Keys(InputAction a) => SettingsPanel.Describe(Bindings.Get(a));
        // Written again after a rebind in the settings beside it.
        KeyText.On(UiKit.Label(card, "Text", "", new Vector2(0, 0), new Vector2(780, 360), 21, UiKit.Text, TextAnchor.MiddleLeft), () =>
            "Ride to the take-off ramp, launch, and fly through the glowing rings in order before the clock runs out. " +
            "Won levels pay coins and open the next one; coins buy faster bikes and store items.\n\n" +
            "Ride / brake: " + Keys(InputAction.RideThrottle) + "  and  " + Keys(InputAction.RideBrake) + "\n" +
            "Turn: " + Keys(InputAction.FlyLeft) + "  and  " + Keys(InputAction.FlyRight) + "\n" +
            "Climb / dive: " + Keys(InputAction.FlyClimb) + "  and  " + Keys(InputAction.FlyDive) + "\n" +
            "Boost: " + Keys(InputAction.ThrottleFull) + "     Pause: " + Keys(InputAction.Pause) + "\n" +
            "Menus: arrow keys or d-pad, Tab, Enter or A; Escape or B goes back.\n" +
            "F3 frame rate, F11 fullscreen, F12 screenshot. Every key can be changed in Settings.");
        UiKit.Button(card, "Back", "BACK", new Vector2(0, 230), new Vector2(220, 50), true, () => help.SetActive(false));
        help.SetActive(false);
        return help;
    }

    private static SceneObject BuildReset(SceneObject panels, VRN_MainMenu menu)
    {
        // The title and text are the only warning before the record is cleared, so a new kind of
        // saved progress that ResetSaveData clears should be named in the text too.
        var card = UiKit.Dialog(panels, "ResetDialog", new Vector2(600, 320), out var dialog, "RESET ALL PROGRESS?", UiKit.Danger);
        UiKit.Label(card, "Text", "Coins, bikes, store items, open levels, best times and replays are lost for good.", new Vector2(0, -10), new Vector2(540, 60), 22, UiKit.Text);
        // The actions are listed in working order: reset the record, close the dialog, then
        // announce it. YES is passed as not primary and NO as primary, so the emphasis lies on the
        // choice that loses nothing. The coin badge needs no call, since its OnGui compares the
        // balance with the one shown.
        UiKit.Button(card, "Yes", "YES, RESET", new Vector2(-110, 90), new Vector2(200, 54), false, menu.ResetSaveData, () => dialog.SetActive(false),
            () => Notice.Show("All progress was reset."));
        UiKit.Button(card, "No", "NO", new Vector2(110, 90), new Vector2(200, 54), true, () => dialog.SetActive(false));
        dialog.SetActive(false);
        return dialog;
    }

    private static SceneObject BuildExit(SceneObject panels, VRN_MainMenu menu)
    {
        var card = UiKit.Dialog(panels, "ExitDialogue", new Vector2(560, 300), out var dialog, "QUIT WHEELWING?", UiKit.Danger);
        UiKit.Label(card, "Text", "Your progress is saved.", new Vector2(0, -10), new Vector2(500, 40), 22, UiKit.Text);
        // As in the reset dialog, the button that leaves is not primary and the one that stays is.
        UiKit.Button(card, "Yes", "QUIT", new Vector2(-100, 80), new Vector2(180, 54), false, menu.Exit);
        UiKit.Button(card, "No", "STAY", new Vector2(100, 80), new Vector2(180, 54), true, () => dialog.SetActive(false));
        return dialog;
    }

    private static void BuildLevelSelection()
    {
        // The buttons show the record's rewards and wins, so a process that opens on this screen loads it first.
        GameLoader.EnsureInitialized();
        var canvas = FrontEnd.Screen("LevelSelection");
        FrontEnd.Title(canvas, "CHOOSE A LEVEL");
        FrontEnd.CoinBadge(canvas);
        var screen = new VRN_LevelSelection
        {
            PreviousScene = Scenes.MainMenu,
            NextScene = Scenes.PlayerSelection,
            Locked = true,
            PlayableLevels = MainLevelsScene.PlayableLevels,
            SequenceID = LevelSelectionSequenceId,
            // The menu's interstitial is the one a player meets on the way to play.
            LoadingSequence = false,
            LoadingSequenceID = LevelSelectionSequenceId,
        };
        // Two sources meet on each button: the catalogue gives a level's medal limits, the run
        // records its best time. CarryOver has to run before BestOfEach reads the records.
        var catalogue = LevelCatalogue.Load();
        BestTimes.CarryOver(catalogue);
        // Indexed by level - 1, with null for a level that has no timed run. The list may be
        // shorter than the ten buttons, so the loop checks its length before reading.
        var records = RunRecords.BestOfEach(MainLevelsScene.PlayableLevels);
        var levels = new SceneObject("LevelsPanel", canvas);
        // High enough that BACK, lifted over an ad banner, stays clear of the bottom row.
        levels.Add(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(1100, 440)));
        // Presses are heard through the menus' own sounds (MenuSounds), so the buttons need no click of their own.
        for (int i = 0; i < 10; i++)
        {
            int level = i + 1;
            // i % 5 gives the column and the whole-number division i / 5 the row: i = 7 lands at x
            // = (2 - 2) * 216 = 0 and y = (1 - 0.5) * 214 = 107. Buttons of 196 then stand 20
            // apart sideways and 18 apart vertically. No click action is given here; the
            // controller receives the buttons through LevelsPanel.
            var b = UiKit.Button(levels, level.ToString(CultureInfo.InvariantCulture), "", new Vector2((i % 5 - 2) * 216, (i / 5 - 0.5f) * 214), new Vector2(196, 196), i == 0);
            // The same colours for all ten, replacing those chosen by the primary flag that only
            // the first button was given.
            b.Colors = new ColorBlock { Normal = UiKit.CardEdge, Hover = Color.FromHex(0x3A6190), Pressed = Color.FromHex(0x22405F), Disabled = UiKit.Card };
            var o = b.Owner;
            var caption = o.FindChild("Caption")!;
            caption.Get<UiRect>()!.AnchoredPosition = new Vector2(0, -30);
            var capText = caption.Get<UiText>()!;
            capText.Text = level.ToString(CultureInfo.InvariantCulture);
            capText.FontSize = 64;
            capText.Color = UiKit.Text;
            var lockIcon = new SceneObject("Lock", o);
            lockIcon.Add(UiRect.At(new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(56, 56)));
            lockIcon.Add(new UiImage { Sprite = Icons.Lock, Color = UiKit.Muted, CatchesClicks = false });
            var details = new SceneObject("Details", o);
            details.Add(UiRect.At(new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(180, 70)));
            // A level beyond the record's reward array shows 0 instead of failing on the index.
            int reward = level - 1 < SaveData.Instance.LevelReward.Length ? SaveData.Instance.LevelReward[level - 1] : 0;
            var coin = new SceneObject("Coin", details);
            coin.Add(UiRect.At(new Vector2(0.5f, 1f), new Vector2(-64, 0), new Vector2(24, 24)));
            coin.Add(new UiImage { Sprite = Icons.Coin, Color = UiKit.Accent, CatchesClicks = false });
            FrontEnd.Text(details, "Coins", reward.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 1f), new Vector2(22, 0), new Vector2(120, 28), 22, UiKit.Accent, TextAnchor.MiddleLeft, true);
            var best = level <= records.Count ? records[level - 1] : null;
            // A stored time wins. Without one, a level below the record's Level counts as won:
            // with Level = 4 and no times, level 2 reads COMPLETED and level 4 reads NOT FLOWN
            // YET.
            string record = best is { } r ? "BEST " + MedalTimes.Clock(r.TimeMs) : level < SaveData.Instance.Level ? "COMPLETED" : "NOT FLOWN YET";
            FrontEnd.Text(details, "Best", record, new Vector2(0.5f, 1f), new Vector2(0, -32), new Vector2(180, 24), 16, UiKit.Muted, bold: true);
            // The catalogue may also hold fewer levels than there are buttons; such a level has no
            // limits and so no medal.
            var medals = level <= catalogue.Levels.Count ? catalogue.Levels[level - 1].MedalTimes() : null;
            // A medal needs both a time and limits. If either is missing the result is Medal.None,
            // and the line below the record is left out.
            var medal = best is { } won && medals is not null ? medals.For(won.TimeMs) : Medal.None;
            if (medal != Medal.None)
                FrontEnd.Text(details, "Medal", MedalTimes.Name(medal), new Vector2(0.5f, 1f), new Vector2(0, -56), new Vector2(180, 24), 18, MedalTimes.ColorOf(medal), bold: true);
        }
        // Asks for the image form of the loading bar, so the slider comes back null and is
        // discarded. Sort order 20 puts the overlay above the level buttons, whose canvas has 0.
        screen.LoadingScreen = FrontEnd.Loading(FrontEnd.Layer("Loading", 20), false, out var img, out _);
        screen.FillBar = img;
        screen.LevelsPanel = levels;
        FrontEnd.Button(canvas, "Back", "BACK", new Vector2(0f, 1f), new Vector2(60, -40), new Vector2(180, 52), false, Icons.ArrowLeft, screen.BackBtn);
        new SceneObject("LevelSelectionController").Add(screen);
        GameScenes.EnsureServices();
    }

    private static void BuildPlayerSelection()
    {
        // The steps depend on each other: the turntable must exist before the bikes, the coin
        // badge before the controller that shows it, and card and buttons before the StageFraming
        // that measures them.
        var cameraObj = BikeStageCameraAndLights();
        var stage = BikeStage(out var turn);
        var catalogue = BikeCatalogue.Current;
        // Built without the backdrop, a full-screen image that would cover the stage the camera
        // draws.
        var canvas = FrontEnd.Screen("PlayerSelection", background: false);
        FrontEnd.Title(canvas, "CHOOSE YOUR BIKE");
        var coins = FrontEnd.CoinBadge(canvas);
        var screen = new VRN_PlayerSelection
        {
            PreviousScene = Scenes.LevelSelection,
            NextScene = Scenes.MainLevels,
            LoadingSequence = false,
            LoadingSequenceID = LevelSelectionSequenceId,
            Coins = coins,
            player = stage,
        };
        // Fills screen.Players before the controller joins the scene.
        BikesOnShow(turn, catalogue, screen);
        var info = BikeCard(canvas, catalogue, screen);
        var next = BikeSelectionButtons(canvas, screen);
        // Gets the rectangles that bound the free space for the stage. PlayBtn is set by
        // BikeSelectionButtons, so this must stay after that call; the ! would otherwise fail on
        // null. The coin text's parent is the badge itself, whose rectangle stands for the top
        // bar.
        cameraObj.Add(new StageFraming
        {
            Stage = stage,
            Card = info.Get<UiRect>(),
            Arrow = next.Owner.Get<UiRect>(),
            TopBar = coins.Owner.Parent!.Get<UiRect>(),
            Buttons = screen.Selection_UI.PlayBtn!.Owner.Get<UiRect>(),
            Gap = StageGap,
        });
        BikeSelectionOverlays(screen);
        new SceneObject("PlayerSelectionController").Add(screen);
        GameScenes.EnsureServices();
    }

    // The sky, the camera on the stage, a key light and a rim light in the accent's sky blue.
    private static SceneObject BikeStageCameraAndLights()
    {
        RenderSettings.Current.SkyTop = Color.FromHex(0x0E1A2B);
        RenderSettings.Current.SkyHorizon = Color.FromHex(0x2B4A6F);
        RenderSettings.Current.Fog = false;
        var cameraObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // A starting pose, since StageFraming is added to this object later. From a height of 2.3
        // and 8.2 back, a view tilted down by 10 degrees crosses z = 0 at about 2.3 - 8.2 * 0.176
        // = 0.86, roughly the middle of a bike on the floor.
        cameraObj.Transform.Position = new Vector3(0f, 2.3f, -8.2f);
        cameraObj.Transform.Rotation = Mathx.Euler(10f, 0f, 0f);
        cameraObj.Add(new Camera { FieldOfView = 40f, NearClip = 0.1f, FarClip = 200f });
        cameraObj.Add(new AudioListener());
        var sun = new SceneObject("KeyLight");
        sun.Transform.Rotation = Mathx.Euler(40f, 35f, 0f);
        sun.Add(new Light { Kind = LightKind.Directional, Intensity = 1.15f, Color = Color.FromHex(0xFFF1DC) });
        var rim = new SceneObject("RimLight");
        rim.Transform.Position = new Vector3(-3f, 3f, 3f);
        rim.Add(new Light { Kind = LightKind.Point, Intensity = 2f, Range = 12f, Color = UiKit.Sky });

        return cameraObj;
    }

    // The stage turns the bike on show; only that bike's model is active.
    private static SceneObject BikeStage(out SceneObject turn)
    {
        var stage = new SceneObject("Stage");
        // Set to the right of the camera's axis, because the information card takes the left of
        // the screen.
        stage.Transform.Position = new Vector3(1.2f, 0f, 0f);
        var floor = new SceneObject("Floor", stage);
        // The disc is 0.1 thick, so lowering its centre by 0.05 puts the top face at y = 0, the
        // height the wheels are placed on.
        floor.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
        floor.Add(new MeshRenderer { Mesh = Meshes.Cylinder(2.6f, 0.1f), Material = new Material("Stage", Color.FromHex(0x2B4A6F)), CastsShadow = false });
        var ringObj = new SceneObject("StageRing", stage);
        // Tips the torus over to lie flat around the floor's rim; both use the radius 2.6 and must
        // change together.
        ringObj.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        ringObj.Add(new MeshRenderer { Mesh = Meshes.Torus(2.6f, 0.05f), Material = new Material("StageRing", UiKit.Accent) { Emission = UiKit.Accent * 0.8f }, CastsShadow = false });
        // A separate child of the stage, so the bikes turn while floor and ring stand still.
        turn = new SceneObject("Turntable", stage);
        turn.Add(new Turntable { DegreesPerSecond = 28f });
        return stage;
    }

    // Every bike of the catalogue on the turntable, in its paint, with the figures its card shows.
    private static void BikesOnShow(SceneObject turn, BikeCatalogue catalogue, VRN_PlayerSelection screen)
    {
        // Adds one Players entry per catalogue bike, in catalogue order. BikeCard uses the
        // controller's Current as an index into the catalogue, so skipping or sorting bikes here
        // would put another bike's name and figures beside the model.
        for (int i = 0; i < catalogue.Bikes.Count; i++)
        {
            var d = catalogue.Bikes[i];
            var holder = new SceneObject("Bike_" + i.ToString(CultureInfo.InvariantCulture), turn);
            // The model's origin is at wheel-centre height, so lifting it by the wheel radius sets
            // the tyres on the floor at y = 0, whatever the wheel size.
            holder.Transform.LocalPosition = new Vector3(0f, RidingBikeModel.WheelRadius(d), 0f);
            RidingBikeModel.Build(holder, BikePaint.Design(i, d));
            screen.Players.Add(new PlayerAttributes
            {
                PlayerObject = holder,
                Speed = BikeCatalogue.SpeedBar(d),
                Handling = BikeCatalogue.HandlingBar(d),
                Acceleration = BikeCatalogue.AccelerationBar(d),
                NameSprite = NamePlate(d),
                Price = d.Price.ToString(CultureInfo.InvariantCulture),
            });
        }

    }

    // The information card on the left: the name plate, three bars and the figures.
    private static SceneObject BikeCard(SceneObject canvas, BikeCatalogue catalogue, VRN_PlayerSelection screen)
    {
        // The card's left offset 60 and width 430 are written again in BikeSelectionButtons, where
        // the left arrow starts at 60 + 430 + 16 = 506. Change them in both places, or the arrow
        // overlaps the card or drifts away from it.
        var info = new SceneObject("Info", canvas);
        // Short enough that BACK below it, lifted over an ad banner, stays clear of the card's corner.
        info.Add(UiRect.At(new Vector2(0f, 0.5f), new Vector2(60, -22), new Vector2(430, 336)));
        info.Add(new UiImage { Color = UiKit.Card.WithAlpha(0.92f) });
        var nameObj = new SceneObject("Name", info);
        nameObj.Add(UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(390, 70)));
        var nameImage = nameObj.Add(new UiImage { CatchesClicks = false });
        var nameText = FrontEnd.Text(nameObj, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 60), 40, UiKit.Night, bold: true);
        screen.Selection_UI.Name = nameImage;
        // The bars are spaced 60 apart. Each takes 46 of that, a caption and then a track ending
        // at y + 46, so the last ends at 270, above the figures at 286.
        screen.Selection_UI.Speed_Bar = Bar(info, "Speed", "TOP SPEED", 104);
        screen.Selection_UI.Acceleration_Bar = Bar(info, "Acceleration", "ACCELERATION", 164);
        screen.Selection_UI.Handling_Bar = Bar(info, "Handling", "HANDLING", 224);
        var figures = FrontEnd.Text(info, "Figures", "", new Vector2(0.5f, 0f), new Vector2(0, 286), new Vector2(390, 30), 17, UiKit.Muted);
        info.Add(new BikeCard { Screen = screen, BikeName = nameText, Figures = figures, Catalogue = catalogue });

        return info;
    }

    // Play (or buy, over it), the arrows beside the stage and back; returns the right arrow, which the framing keeps clear.
    private static UiButton BikeSelectionButtons(SceneObject canvas, VRN_PlayerSelection screen)
    {
        var bottom = new Vector2(0.5f, 1f);
        // Has the same place and size as the buy button below, so the two must be moved or resized
        // together. Buy is created later and so lies on top.
        screen.Selection_UI.PlayBtn = FrontEnd.Button(canvas, "PlayBtn", "PLAY", bottom, new Vector2(160, -44), new Vector2(260, 64), true, Icons.Play, screen.PlayLevel);
        // The buy button lies over play while the bike is not owned; its first child is the price text.
        screen.Selection_UI.Buy = FrontEnd.Button(canvas, "Buy", "0", bottom, new Vector2(160, -44), new Vector2(260, 64), true, Icons.Coin, screen.BuyBtn);
        // The arrows flank the stage: the left one beside the card, the right one at the screen's edge.
        var prev = FrontEnd.IconButton(canvas, "PrevBtn", Icons.ArrowLeft, new Vector2(0f, 0.5f), new Vector2(60 + 430 + StageGap, 0), 72, screen.Previous);
        // Anchored to the screen's right edge, unlike the left arrow, which keeps its distance
        // from the card; on a wider canvas only this one moves away from the card.
        var next = FrontEnd.IconButton(canvas, "NextBtn", Icons.ArrowRight, new Vector2(1f, 0.5f), new Vector2(-40, 0), 72, screen.Next);
        screen.Selection_UI.PrevBtn = prev.Owner;
        screen.Selection_UI.NextBtn = next.Owner;
        FrontEnd.Button(canvas, "Back", "BACK", new Vector2(0f, 1f), new Vector2(60, -44), new Vector2(180, 52), false, Icons.ArrowLeft, screen.BackBtn);
        return next;
    }

    // The dialog for a bike the coins do not reach, and the loading screen.
    private static void BikeSelectionOverlays(VRN_PlayerSelection screen)
    {
        // Sort order 15 puts the dialog over the screen's canvas at 0 and under the loading
        // overlay at 20, so a started load covers it.
        var card = UiKit.Dialog(FrontEnd.Layer("Dialog", 15), "NotEnoughCoins", new Vector2(520, 220), out var dialog, "NOT ENOUGH COINS", UiKit.Danger);
        UiKit.Label(card, "Text", "Win more levels to earn coins for this bike.", new Vector2(0, 20), new Vector2(480, 60), 22, UiKit.Text);
        dialog.SetActive(false);
        screen.dialog = dialog;
        // This screen's controller takes a slider where the level selection takes an image, hence
        // true here; the image result is null and discarded.
        screen.Selection_UI.LoadingScreen = FrontEnd.Loading(FrontEnd.Layer("Loading", 20), true, out _, out var slider);
        screen.Selection_UI.FillBar = slider;
    }

    /// <summary>
    /// y is the caption's top, measured from the top of the card. The dark track stays visible as
    /// the empty part, and the returned fill on it starts at 0, so the bar looks empty until
    /// FillAmount is set. The track's 24 + 382 = 406 leaves the same margin of 24 on the right of
    /// the card, 430 wide.
    /// </summary>
    private static UiImage Bar(SceneObject info, string name, string caption, float y)
    {
        FrontEnd.Text(info, name + "Caption", caption, new Vector2(0f, 0f), new Vector2(24, y), new Vector2(300, 24), 17, UiKit.Muted, TextAnchor.MiddleLeft, true);
        var track = new SceneObject(name + "Track", info);
        track.Add(UiRect.At(new Vector2(0f, 0f), new Vector2(24, y + 28), new Vector2(382, 18)));
        track.Add(new UiImage { Color = UiKit.Night, CatchesClicks = false });
        var fill = new SceneObject(name + "_Bar", track);
        fill.Add(UiRect.Stretch());
        return fill.Add(new UiImage { Color = UiKit.Accent, Fill = FillMethod.Horizontal, FillAmount = 0f, CatchesClicks = false });
    }

    // The name plate: the bike's paint fading out to the right; the name is written on it.
    private static Sprite NamePlate(BikeDesign d)
    {
        const int w = 128, h = 16;
        var px = new byte[w * h * 4];
        var c = d.PaintColor;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Four bytes per pixel, row after row; the last pixel starts at (15 * 128 + 127) *
                // 4 = 8188 and fills the array to its end at 8191.
                int k = (y * w + x) * 4;
                px[k] = Color.ToByte(c.R);
                px[k + 1] = Color.ToByte(c.G);
                px[k + 2] = Color.ToByte(c.B);
                // Whole-number arithmetic: alpha is 255 at x = 0, 195 at x = 64 and 255 - 119 =
                // 136 at x = 127. The plate never fades out fully, so the dark name has paint
                // behind it along its whole length, and the value always fits a byte.
                px[k + 3] = (byte)(255 - x * 120 / w);
            }
        }
        return Sprite.Of(new Texture("NamePlate" + d.Name, w, h, px) { Smooth = true });
    }
}

/// <summary>Keeps the mute switch showing the record's mute flag (set before the menu's first frame reads it).</summary>
public sealed class MuteSwitch : Behaviour
{
    public UiToggle? Toggle;
    public SceneObject? OnIcon;

    protected override void OnFirstFrame()
    {
        // The flag is only meaningful once the record is loaded, so this must stay ahead of the
        // read, for a process that opens on the menu.
        GameLoader.EnsureInitialized();
        // True means the music is muted, the reverse of what the name suggests; the on icon
        // therefore gets !muted.
        bool muted = SaveData.Instance.musicon;
        // Set without notifying, as a normal change would call menu.ToggleMusic just for showing
        // the stored state. The icon listener is skipped as well, so the next line sets the on
        // icon by hand.
        Toggle?.SetIsOnWithoutNotify(muted);
        OnIcon?.SetActive(!muted);
    }
}

/// <summary>Hides the "no ads" offer button once the reward is given.</summary>
public sealed class OfferButton : Behaviour, IFrame
{
    public SceneObject? Button;

    public void OnFrame()
    {
        // The button should be visible exactly while SessionAd is false, so equal values mean it
        // is in the wrong state. Visible with SessionAd true gives true == true and hides it; once
        // hidden, false == true leaves it alone, and SetActive is called only on a change.
        if (Button is not null && Button.ActiveSelf == Vrn_GameManager.Instance.SessionAd) Button.SetActive(!Vrn_GameManager.Instance.SessionAd);
    }
}

/// <summary>Turns the selection stage.</summary>
public sealed class Turntable : Behaviour, IFrame
{
    public float DegreesPerSecond = 30f;

    /// <summary>
    /// The angle in degrees at which the first bike is seen; it belongs to the turntable, so
    /// changing bikes does not start the turn again.
    /// </summary>
    private float angle = 200f;

    public void OnFrame()
    {
        // Unscaled time keeps the stage turning at the same rate whatever the game's time scale
        // is. Wrapping keeps the angle small, so the float does not lose precision on a screen
        // left open. At 28 degrees per second a full turn takes about 13 seconds.
        angle = Mathx.WrapDegrees(angle + DegreesPerSecond * Engine.Timing.Clock.UnscaledDelta);
        Transform.LocalRotation = Mathx.Euler(0f, angle, 0f);
    }
}

/// <summary>The bike selection's name and figures, following the bike on show.</summary>
public sealed class BikeCard : Behaviour, IFrame
{
    /// <summary>
    /// The new modifier hides an inherited member called Screen; in this class the name means the
    /// selection controller.
    /// </summary>
    public new VRN_PlayerSelection? Screen;
    public UiText? BikeName;
    public UiText? Figures;
    public BikeCatalogue? Catalogue;

    /// <summary>
    /// The index last handled. -1 differs from the first bike's index 0, so the first frame writes
    /// the texts.
    /// </summary>
    private int shown = -1;

    public void OnFrame()
    {
        if (Screen is null || Catalogue is null || Screen.Current == shown) return;
        // Stored before the range check, so an index outside the catalogue is handled once and
        // then skipped by the test above; the texts of the previous bike stay until a valid index
        // comes.
        shown = Screen.Current;
        if (shown < 0 || shown >= Catalogue.Bikes.Count) return;
        var d = Catalogue.Bikes[shown];
        if (BikeName is not null) BikeName.Text = d.Name;
        var inv = CultureInfo.InvariantCulture;
        // TopSpeed is in m/s, and 3.6 turns it into km/h: 32 gives 115.2, shown as 115.
        // Acceleration keeps at most one decimal and drops a zero, so 6 shows as 6 and 6.27 as
        // 6.3. The invariant culture keeps the decimal point the same on every system.
        if (Figures is not null)
            Figures.Text = ((int)MathF.Round(d.TopSpeed * 3.6f)).ToString(inv) + " km/h   " + d.Acceleration.ToString("0.#", inv) + " m/s²   " + d.Handling.ToString("0", inv) + " °/s";
    }
}
