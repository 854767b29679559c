/*
 * Sends ad requests through VRN_AdsManager and checks what reaches the service in
 * AdMediation.Instance, what is logged and what the house ad service puts on screen. HouseAds
 * installs a recorder around a HouseAdService, so a test can compare the requests passed on with
 * the card or banner now showing. The service tests create a ServicesFixture first, then install
 * or choose a service, build a scene if they need one, and move time on with Frames or Seconds.
 * One test stands apart and holds the ad texts against the bike and level catalogues.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Core;
using Wheelwing.Game.Services;
using Wheelwing.Packages.Ads;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Math;

namespace Wheelwing.Game.Tests.Services;

public sealed class AdsManagerTests
{
    [Fact]
    public void The_house_ads_promise_only_bikes_and_levels_the_game_has()
    {
        // They once promised a "Level 15" and three bikes no garage held.
        using var g = new GameFixture();
        var bikes = Wheelwing.Game.Core.BikeCatalogue.Current.Bikes.Select(b => b.Name).ToHashSet(StringComparer.Ordinal);
        var levels = Wheelwing.Game.Courses.LevelCatalogue.Load().Levels;
        foreach (var ad in HouseAdsCatalogue.Creatives)
        {
            string text = ad.Title + " " + ad.Line;
            // Any whole word of three or more capitals counts as a bike name, so an ad that shouts
            // "NEW" fails here unless a bike has that name. The set compares ordinally, so case
            // matters too.
            foreach (Match m in Regex.Matches(text, @"\b[A-Z]{3,}\b"))
                Assert.True(bikes.Contains(m.Value), $"'{ad.Title}' names a bike the game does not have: {m.Value}");
            // Reads the title alone, not the line below it. "Level 3: Some Name" gives 3 and "Some
            // Name"; a title without that shape yields no match and passes.
            foreach (Match m in Regex.Matches(ad.Title, @"Level (\d+): (.+)$"))
            {
                int n = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                // Titles count levels from 1 while the list counts from 0. Checking the range
                // first makes a bad number fail with this message instead of an index exception at
                // levels[n - 1].
                Assert.True(n >= 1 && n <= levels.Count, $"'{ad.Title}' names a level the game does not have");
                Assert.Equal(Wheelwing.Game.Courses.LevelCatalogue.LoadCourse(levels[n - 1])!.Name, m.Groups[2].Value);
            }
        }
    }

    /// <summary>
    /// Installs the recorder as the current service and empties its request list after Initialize,
    /// so a test sees nothing but what it asked for itself. With initialize false the house service
    /// stays as constructed, which is how the "not initialised" answers are reached.
    /// </summary>
    private static RecordingAdService HouseAds(ServicesFixture f, bool initialize = true)
    {
        var ads = new RecordingAdService(new HouseAdService());
        AdMediation.Instance = ads;
        if (initialize) ads.Initialize(true);
        ads.Requests.Clear();
        return ads;
    }

    /// <summary>
    /// The cast holds for recorders made by HouseAds, which wraps a HouseAdService; around another
    /// service it would throw.
    /// </summary>
    private static HouseAdService House(RecordingAdService ads) => (HouseAdService)ads.Inner;

    /// <summary>
    /// The rows cover each branch of Request. The id -1 must come through unchanged, and the hide
    /// row's id and place are placeholders that Request does not pass on.
    /// </summary>
    [Theory]
    [InlineData("interstitial", 3, "Main Menu", "Show Ad Called ----------> Sequence ID : 3 | Scene : Main Menu", "interstitial 3")]
    [InlineData("banner", 7, "Main Menu", "Show Banner Called ----------> Sequence ID : 7 | Scene : Main Menu", "banner 7")]
    [InlineData("rewarded", 12, "Rewarded Video", "Show Ad Called ----------> Sequence ID : 12 | Scene : Rewarded Video", "rewarded 12")]
    [InlineData("interstitial", -1, "Game Play - Level : 3", "Show Ad Called ----------> Sequence ID : -1 | Scene : Game Play - Level : 3", "interstitial -1")]
    [InlineData("hide", 0, "", "Hide Banner Called ---------->", "hide banner")]
    public void Each_request_is_logged_on_one_line_and_passed_to_the_service(string op, int id, string place, string line, string request)
    {
        using var f = new ServicesFixture();
        var ads = HouseAds(f);
        Request(op, id, place);
        // The arrow picks out the manager's own request lines and leaves out what the house
        // service logs about filling them. Comparing the whole filtered list also proves that the
        // line is written once.
        Assert.Equal([(LogLevel.Info, line)], f.Captured.Lines.Where(l => l.Message.Contains("---------->")).ToList());
        Assert.Equal([request], ads.Requests);
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("banner")]
    [InlineData("rewarded")]
    [InlineData("hide")]
    public void Without_a_service_every_request_logs_the_warning_and_the_game_goes_on(string op)
    {
        using var f = new ServicesFixture();
        AdMediation.Instance = null;
        Request(op, 1, "Main Menu");
        // Compares all captured lines, so an extra message fails as well as a missing one.
        // Reaching this point shows that the request did not throw on the null service.
        Assert.Equal([(LogLevel.Warning, "Consoli Ads Instance Not Found !")], f.Captured.Lines.ToList());
    }

    [Fact]
    public void The_off_setting_leaves_the_game_without_a_service()
    {
        using var f = new ServicesFixture();
        // Unlike the test above, Instance is not set to null by hand: the preference alone must
        // lead to no service, so it is written before the first request.
        App.Prefs.SetString("services.ads", "off");
        VRN_AdsManager.ShowInterstitial(1, "Main Menu");
        VRN_AdsManager.ShowBanner(1, "Main Menu");
        Assert.Null(AdMediation.Instance);
        Assert.Equal(2, f.Lines("Consoli Ads Instance Not Found !"));
    }

    /// <summary>
    /// " LOG " shows that the value is trimmed and compared without regard to case. An empty or
    /// unknown value falls back to the house ads rather than to no service.
    /// </summary>
    [Theory]
    [InlineData("house", typeof(HouseAdService))]
    [InlineData(" LOG ", typeof(LoggingAdService))]
    [InlineData("", typeof(HouseAdService))]
    [InlineData("carrier-pigeon", typeof(HouseAdService))]
    public void The_setting_chooses_the_service(string setting, Type expected)
    {
        using var f = new ServicesFixture();
        App.Prefs.SetString("services.ads", setting);
        Assert.IsType(expected, AdMediation.Instance);
    }

    [Fact]
    public void The_environment_variable_wins_over_the_preference()
    {
        using var f = new ServicesFixture();
        App.Prefs.SetString("services.ads", "house");
        // Environment variables belong to the whole process, so the finally block removes this one
        // even when the assertion fails; left behind, it would switch ads off for tests that run
        // later.
        Environment.SetEnvironmentVariable("WHEELWING_ADS", "off");
        try
        {
            Assert.Null(AdMediation.Instance);
        }
        finally
        {
            Environment.SetEnvironmentVariable("WHEELWING_ADS", null);
        }
    }

    [Fact]
    public void After_a_rewarded_video_watched_to_the_end_no_interstitial_or_banner_reaches_the_service()
    {
        using var f = new ServicesFixture();
        var ads = HouseAds(f);
        VRN_OfferWall? offer = null;
        SceneObject? panel = null;
        // The scene's builder fills the two captured variables, so they may be used once Scene has
        // returned.
        f.Scene("Test", () =>
        {
            panel = new SceneObject("OfferPanel");
            offer = new SceneObject("Offer").Add(new VRN_OfferWall { OfferWall = panel, SequenceID = 4 });
        });
        f.Frames(1);
        VRN_AdsManager.ShowBanner(2, "Main Menu");
        Assert.True(VRN_AdsManager.BannerView.Visible);

        offer!.ShowRewardedVideo();
        Assert.NotNull(House(ads).Card);
        // A rewarded card runs for 5 s, so 5.1 s takes it just past its end and the reward is
        // given.
        f.Seconds(5.1f);

        Assert.Null(House(ads).Card);
        Assert.True(Vrn_GameManager.Instance.SessionAd);
        Assert.False(VRN_AdsManager.BannerView.Visible);
        // The order matters: the banner is hidden after the video was requested, as part of giving
        // the reward, and the hide goes through the service like any other request.
        Assert.Equal(["banner 2", "rewarded 4", "hide banner"], ads.Requests);

        // Both records are emptied so that the zero counts below speak of the calls made after the
        // reward.
        f.Captured.Clear();
        ads.Requests.Clear();
        VRN_AdsManager.ShowInterstitial(1, "Main Menu");
        VRN_AdsManager.ShowBanner(1, "Main Menu");
        Assert.Empty(ads.Requests);
        // With SessionAd set, the manager stops before it writes its log line. That differs from a
        // request the service declines, which is still logged.
        Assert.Equal(0, f.Lines("Show Ad Called"));
        Assert.Equal(0, f.Lines("Show Banner Called"));

        // The reward silences interstitials and banners but not rewarded videos, so the player can
        // still ask for another one.
        offer.ShowRewardedVideo();
        Assert.Equal(["rewarded 4"], ads.Requests);
        Assert.Equal(1, f.Lines("Show Ad Called ----------> Sequence ID : 4 | Scene : Rewarded Video"));
    }

    [Fact]
    public void Closing_a_rewarded_video_early_gives_nothing()
    {
        using var f = new ServicesFixture();
        var ads = HouseAds(f);
        f.Scene("Test", () => new SceneObject("Offer").Add(new VRN_OfferWall { SequenceID = 4 }));
        f.Frames(1);
        VRN_AdsManager.ShowRewardedVideo(4, "Rewarded Video");
        f.Seconds(4.5f);
        // 4.5 s of 5 s is 0.9; the tolerance of 0.02 allows 0.1 s, a few frames either way.
        Assert.Equal(0.9f, House(ads).Card!.Progress, 0.02f);
        f.Input.Click(Center(Wheelwing.Packages.Ads.HouseAdsLayout.CloseButton(f.Runtime)));
        f.Frames(1);
        Assert.Null(House(ads).Card);
        // Two more seconds carry the clock past the moment the video would have ended, so a reward
        // that was merely delayed would show up here.
        f.Seconds(2f);
        Assert.False(Vrn_GameManager.Instance.SessionAd);
        Assert.True(f.Captured.Contains("closed early, no reward"));
    }

    [Fact]
    public void The_offer_hides_its_panel_and_after_the_reward_starts_no_routine()
    {
        using var f = new ServicesFixture();
        HouseAds(f);
        // Set before the scene is built, so the offer finds the reward already given when it
        // starts. It must then hide its panel and leave no routine running.
        Vrn_GameManager.Instance.SessionAd = true;
        SceneObject? panel = null;
        f.Scene("Test", () =>
        {
            panel = new SceneObject("OfferPanel");
            new SceneObject("Offer").Add(new VRN_OfferWall { OfferWall = panel });
        });
        f.Frames(1);
        Assert.False(panel!.ActiveSelf);
        Assert.Equal(0, f.Runtime.Routines.Count);
    }

    [Fact]
    public void Interstitials_are_capped_at_one_per_ninety_seconds_of_real_time_whatever_the_time_scale()
    {
        using var f = new ServicesFixture();
        var ads = HouseAds(f);
        f.Scene("Test", () => { });
        // Game time stands still from here on. The card's five seconds and the ninety-second cap
        // must both run on real time, or the card would never go away.
        Clock.Scale = 0f;
        VRN_AdsManager.ShowInterstitial(1, "Game Play - Level : 3");
        Assert.NotNull(House(ads).Card);
        f.Seconds(5.1f);
        Assert.Null(House(ads).Card);

        // About 5.1 s after the first card, well inside the ninety seconds: the request is logged
        // and passed on, but no card appears.
        VRN_AdsManager.ShowInterstitial(2, "Game Play - Level : 3");
        Assert.Null(House(ads).Card);
        Assert.True(f.Captured.Contains("House ads: interstitial 2 not filled"));
        Assert.Equal(2, f.Lines("Show Ad Called"));

        // 5.1 s and 85 s make 90.1 s since the first card came up. The cap therefore counts from
        // the showing, not from the card's end, and the refused request in between does not start
        // it again.
        f.Seconds(85f);
        VRN_AdsManager.ShowInterstitial(3, "Main Menu");
        Assert.NotNull(House(ads).Card);
        Assert.Equal(0f, Clock.Scale);
    }

    [Fact]
    public void An_interstitial_can_be_closed_after_one_second_and_is_gone_after_five()
    {
        using var f = new ServicesFixture();
        var ads = HouseAds(f);
        f.Scene("Test", () => { });
        VRN_AdsManager.ShowInterstitial(1, "Main Menu");
        var close = Center(HouseAdsLayout.CloseButton(f.Runtime));
        // The click at 0.5 s is too early and must be ignored. The next comes after two frames and
        // 0.6 s more, at about 1.13 s, and closes the card.
        f.Seconds(0.5f);
        f.Input.Click(close);
        f.Frames(2);
        Assert.NotNull(House(ads).Card);
        f.Seconds(0.6f);
        f.Input.Click(close);
        f.Frames(2);
        Assert.Null(House(ads).Card);

        // Waits out the ninety-second cap; otherwise the second interstitial would not be filled
        // and the timing check would have no card to look at.
        f.Seconds(90f);
        VRN_AdsManager.ShowInterstitial(1, "Main Menu");
        f.Seconds(4.9f);
        Assert.NotNull(House(ads).Card);
        f.Seconds(0.2f);
        Assert.Null(House(ads).Card);
    }

    [Fact]
    public void While_a_card_is_up_clicks_and_keys_do_not_reach_the_game()
    {
        using var f = new ServicesFixture();
        HouseAds(f);
        InputProbe? probe = null;
        f.Scene("Test", () => probe = new SceneObject("Probe").Add(new InputProbe()));
        f.Frames(1);
        VRN_AdsManager.ShowInterstitial(1, "Main Menu");
        f.Input.Click(new Vector2(300, 300));
        f.Input.Tap(Engine.Input.Key.Space);
        f.Frames(3);
        Assert.Equal((0, 0), (probe!.Clicks, probe.Keys));

        // The card came up three frames ago, so five more seconds take it past its end, and the
        // same click and key must now arrive once each.
        f.Seconds(5f);
        f.Input.Click(new Vector2(300, 300));
        f.Input.Tap(Engine.Input.Key.Space);
        f.Frames(3);
        Assert.Equal((1, 1), (probe.Clicks, probe.Keys));
        // With the card gone the runtime must read the fixture's own input object again, not one
        // put in its place to keep input from the game.
        Assert.Same(f.Input, f.Runtime.Input);
    }

    [Fact]
    public void Requests_before_the_service_is_initialised_are_not_filled()
    {
        using var f = new ServicesFixture();
        var ads = HouseAds(f, initialize: false);
        f.Scene("Test", () => { });
        VRN_AdsManager.ShowInterstitial(1, "Main Menu");
        VRN_AdsManager.ShowBanner(1, "Main Menu");
        Assert.Null(House(ads).Card);
        Assert.Null(House(ads).Banner);
        // One line for the interstitial and one for the banner: the requests do reach the service,
        // which declines them itself.
        Assert.Equal(2, f.Lines("not filled (service not initialised)"));
    }

    /// <summary>
    /// Half the size added to the corner: a button at X 100 with width 40 is clicked at 120.
    /// </summary>
    private static Vector2 Center(Wheelwing.Packages.Common.PixelRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// Turns the operation named in a test row into a call. An unknown name falls through and calls
    /// nothing, so a misspelt row shows up as a missing request or log line.
    /// </summary>
    private static void Request(string op, int id, string place)
    {
        switch (op)
        {
            case "interstitial": VRN_AdsManager.ShowInterstitial(id, place); break;
            case "banner": VRN_AdsManager.ShowBanner(id, place); break;
            case "rewarded": VRN_AdsManager.ShowRewardedVideo(id, place); break;
            case "hide": VRN_AdsManager.HideBanner(); break;
        }
    }

    /// <summary>The game's own GUI: one label and one button every frame.</summary>
    private sealed class MenuGui : Behaviour, IGuiPass
    {
        public int Pressed;

        public void OnGui()
        {
            Gui.Label(new Rect(10, 10, 200, 30), "Menu");
            // Covers x 500 to 700 and y 300 to 360, so the test's click at (600, 330) lands in its
            // middle.
            if (Gui.Button(new Rect(500, 300, 200, 60), "Play")) Pressed++;
        }
    }

    [Fact]
    public void The_card_is_drawn_over_the_game_and_its_buttons_below_do_not_fire()
    {
        using var f = new ServicesFixture();
        HouseAds(f);
        MenuGui? menu = null;
        f.Scene("Test", () => menu = new SceneObject("Menu").Add(new MenuGui()));
        f.Frames(1);
        VRN_AdsManager.ShowRewardedVideo(0, "Rewarded Video");
        f.Input.Click(new Vector2(600, 330));
        // Halfway through the five seconds about 2.5 s remain, which the countdown shows as 3.
        f.Seconds(2.5f);
        var cmds = f.Runtime.Gui.Commands;
        int game = cmds.IndexOfText("Menu");
        int card = cmds.IndexOfText(Wheelwing.Packages.Ads.HouseAds.ForSequence(0).Title);
        // Commands are drawn in list order, so a higher index lies on top. A text that is not
        // found gives a negative index, which is why the menu's own index is checked as well.
        Assert.True(game >= 0 && card > game);
        Assert.True(cmds.IndexOfText("Reward in 3 s") > game);
        Assert.Equal(0, menu!.Pressed);

        // 5.5 s in all, so the card is gone and the same click must now press the button.
        f.Seconds(3f);
        f.Input.Click(new Vector2(600, 330));
        f.Frames(3);
        Assert.Equal(1, menu.Pressed);
    }

    [Fact]
    public void The_banner_is_a_strip_along_the_bottom_of_the_window()
    {
        using var f = new ServicesFixture();
        HouseAds(f);
        f.Scene("Test", () => { });
        VRN_AdsManager.ShowBanner(1, "Main Menu");
        f.Frames(1);
        // The scene is empty, so the banner's background is the first thing drawn. In the 1280 by
        // 720 window its top edge is 720 less the banner height.
        var strip = f.Runtime.Gui.Commands.AsSpan()[0];
        Assert.Equal(DrawKind.FillRect, strip.Kind);
        Assert.Equal(new Rect(0, 720 - BannerView.DefaultHeight, 1280, BannerView.DefaultHeight), strip.Rect);
        Assert.True(f.Runtime.Gui.Commands.IndexOfText(Wheelwing.Packages.Ads.HouseAds.ForSequence(1).Title) >= 0);

        VRN_AdsManager.HideBanner();
        f.Frames(1);
        Assert.Equal(0, f.Runtime.Gui.Commands.Count);
    }

    [Fact]
    public void A_press_held_on_a_button_when_a_card_comes_up_does_not_click_it()
    {
        using var f = new ServicesFixture();
        HouseAds(f);
        int clicks = 0;
        f.Scene("Test", () =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.Add(new UiCanvas());
            var b = new SceneObject("Button", canvas);
            // Anchored at the middle with no offset, so in a 1280 by 720 window its centre is
            // (640, 360), where the mouse is moved below.
            b.Add(UiRect.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f)));
            b.Add(new UiButton()).OnClick.Add(() => clicks++);
        });
        f.Frames(2);
        f.Input.MoveMouse(new Vector2(640, 360));
        f.Input.Hold(Engine.Input.MouseButton.Left);
        f.Frames(2);
        // The card comes up between press and release. The release must not finish the click,
        // neither under the card nor after it has gone, and the last click shows that the button
        // still works.
        VRN_AdsManager.ShowInterstitial(1, "Main Menu");
        f.Frames(2);
        f.Input.Release(Engine.Input.MouseButton.Left);
        f.Frames(2);
        f.Seconds(5.5f);
        Assert.Equal(0, clicks);
        f.Input.Click(new Vector2(640, 360));
        f.Frames(3);
        Assert.Equal(1, clicks);
    }
}
