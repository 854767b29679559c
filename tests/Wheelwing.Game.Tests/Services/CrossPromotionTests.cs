/*
 * Exercises VRN_CrossPromotion, the rotating advertisement for a publisher's other games, against
 * XML lists written to a temporary content folder. Content writes the lists, Screen builds a scene
 * with the panels and the component, the fixture runs game time forward, and Opened presses the
 * promotion to learn which game is current. The loaded list and the Initialized flag are static on
 * the component, so assertions that expect them empty or false depend on a fixture starting with
 * them unset. The list is loaded within the first frame, while the first game appears only after
 * one second.
 */
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Services;

namespace Wheelwing.Game.Tests.Services;

public sealed class CrossPromotionTests
{
    /// <summary>
    /// The indentation of the closing quotes is stripped from the lines, which puts the XML
    /// declaration at the very first character, the only place XML allows it.
    /// </summary>
    private const string ThreeGames = """
        <?xml version="1.0" encoding="utf-8"?>
        <games>
          <game><name>Ramp Kings</name><bundleid>com.skyramp.rampkings</bundleid><appid>1</appid></game>
          <game><name>Glider Mail</name><bundleid>com.skyramp.glidermail</bundleid><appid>2</appid></game>
          <game><name>Cloud Courier</name><bundleid>com.skyramp.cloudcourier</bundleid><appid>3</appid></game>
        </games>
        """;

    /// <summary>A content folder holding the given publisher lists (member name to XML text).</summary>
    private static string Content(params (Developers Member, string Xml)[] lists)
    {
        string root = Directory.CreateTempSubdirectory("wheelwing-content-").FullName;
        // Made even when no list is passed, so the missing-list test lacks just the file and not
        // the folder.
        Directory.CreateDirectory(Path.Combine(root, "CrossPromotion", "Developers"));
        // The file is named after the enum member, so SkyRampGames is read from
        // CrossPromotion/Developers/SkyRampGames.xml.
        foreach (var (m, xml) in lists) File.WriteAllText(Path.Combine(root, "CrossPromotion", "Developers", m + ".xml"), xml);
        return root;
    }

    /// <summary>
    /// Handles to what Screen builds. They are assigned while the scene is built, so they are null
    /// until f.Scene has run the builder.
    /// </summary>
    private sealed class Panels
    {
        public SceneObject Promotion = null!;
        public SceneObject Banner = null!;
        public SceneObject Frame = null!;
        public VRN_CrossPromotion Promo = null!;
        public UiImage BannerIcon = null!;
        public UiImage FrameIcon = null!;
        public UiText BannerName = null!;
    }

    /// <summary>
    /// Both panels are children of the promotion area. The scene name is a parameter so that one
    /// test can build a second screen in the same fixture.
    /// </summary>
    private static Panels Screen(ServicesFixture f, Action<VRN_CrossPromotion>? configure = null, string scene = "Test")
    {
        var p = new Panels();
        f.Scene(scene, () =>
        {
            p.Promotion = new SceneObject("PromotionPanel");
            p.Banner = new SceneObject("BannerPanel", p.Promotion);
            p.Frame = new SceneObject("FramePanel", p.Promotion);
            p.BannerIcon = new SceneObject("Icon", p.Banner).Add(new UiImage());
            p.BannerName = new SceneObject("Name", p.Banner).Add(new UiText());
            p.FrameIcon = new SceneObject("Icon", p.Frame).Add(new UiImage());
            var c = new VRN_CrossPromotion
            {
                EnabePromotion = true,
                Developr = Developers.SkyRampGames,
                PromotionPanel = p.Promotion,
                BannerPanel = p.Banner,
                FramePanel = p.Frame,
                Icon_banner = p.BannerIcon,
                Icon_frame = p.FrameIcon,
                Name_banner = p.BannerName,
            };
            // Runs before the component is added to an object, so a test's changes replace the
            // defaults above before the component can start.
            configure?.Invoke(c);
            p.Promo = new SceneObject("CrossPromotion").Add(c);
        });
        return p;
    }

    /// <summary>
    /// Earlier addresses stay in the recorder, so the count before and after the press tells
    /// whether this press opened one. Null means it opened nothing. AbsoluteUri gives the escaped
    /// form.
    /// </summary>
    private static string? Opened(ServicesFixture f, VRN_CrossPromotion c)
    {
        var opened = ((RecordingUrlOpener)f.Runtime.UrlOpener).Opened;
        int before = opened.Count;
        c.OpenPromoGame();
        return opened.Count > before ? opened[^1].AbsoluteUri : null;
    }

    /// <summary>
    /// Joins without escaping, which suits bundle names of letters and dots. The escaping test
    /// spells its address out instead.
    /// </summary>
    private static string Store(string bundle) => VRN_CrossPromotion.StoreAddress + bundle;

    [Fact]
    public void Three_games_rotate_in_file_order_first_after_one_second_then_every_repeat_rate()
    {
        using var f = new ServicesFixture(content: Content((Developers.SkyRampGames, ThreeGames)));
        var p = Screen(f);
        // Sampled half-way between steps: 0.5 s, 1.5 s, ... 17.5 s.
        var seen = new List<string?>();
        var names = new List<string>();
        // The half-second offset keeps the samples well away from the steps, which fall on whole
        // seconds, so rounding of frame times cannot move a sample across one.
        f.Seconds(0.5f);
        for (int s = 0; s <= 17; s++)
        {
            seen.Add(Opened(f, p.Promo));
            names.Add(p.BannerName.Text);
            f.Seconds(1f);
        }
        string a = Store("com.skyramp.rampkings"), b = Store("com.skyramp.glidermail"), c = Store("com.skyramp.cloudcourier");
        // With the default repeat rate of 5 s the steps come at 1, 6, 11 and 16 s. Sample 0
        // precedes them, samples 1 to 5 show the first game, 6 to 10 the second, 11 to 15 the
        // third, and 16 and 17 the first again.
        Assert.Equal([null, a, a, a, a, a, b, b, b, b, b, c, c, c, c, c, a, a], seen);
        Assert.Equal("Ramp Kings", names[1]);
        Assert.Equal("Glider Mail", names[6]);
        Assert.Equal("Cloud Courier", names[11]);
        Assert.Equal("Ramp Kings", names[16]);
        Assert.True(p.Promotion.ActiveSelf);
        Assert.True(p.Banner.ActiveSelf);
        // The banner is the default type, so starting the promotion switches the frame panel off.
        Assert.False(p.Frame.ActiveSelf);
    }

    [Fact]
    public void A_one_game_list_shows_the_same_game_at_every_step()
    {
        const string one = "<games><game><name>Solo</name><bundleid>com.solo</bundleid><appid>7</appid></game></games>";
        using var f = new ServicesFixture(content: Content((Developers.SkyRampGames, one)));
        var p = Screen(f, c => { c.PromoType = Promo.Frame; c.RepeatRate = 2f; });
        // One frame loads the list. The icon has to be set between that and the first step at 1 s,
        // which copies it to the panel.
        f.Frames(1);
        var icon = new Engine.Rendering.Sprite("solo", Engine.Rendering.Texture.Solid("solo", 4, 4, 1, 2, 3));
        VRN_CrossPromotion.PromoGames[0].Icon = icon;
        for (int i = 0; i < 4; i++)
        {
            // At a rate of 2 s the steps come at 1, 3, 5 and 7 s, and the samples follow each of
            // them by about 0.1 s.
            f.Seconds(i == 0 ? 1.1f : 2f);
            Assert.Equal(Store("com.solo"), Opened(f, p.Promo));
            Assert.Same(icon, p.FrameIcon.Sprite);
        }
        // The frame type writes to the frame's widgets only, so the banner's text and picture stay
        // as they were built.
        Assert.Equal("", p.BannerName.Text);
        Assert.Null(p.BannerIcon.Sprite);
        Assert.True(p.Frame.ActiveSelf);
        Assert.False(p.Banner.ActiveSelf);
    }

    /// <summary>
    /// The third case does hold a game and still yields an empty list: the games are taken from the
    /// children of the document's last node, which there is the comment.
    /// </summary>
    [Theory]
    [InlineData("<games/>")]
    [InlineData("<games></games><!-- the list ends here -->")]
    [InlineData("<?xml version=\"1.0\"?><games><game><name>A</name><bundleid>a</bundleid><appid>1</appid></game></games><!-- a comment last -->")]
    public void An_empty_list_or_a_comment_as_the_last_node_rotates_through_nothing(string xml)
    {
        using var f = new ServicesFixture(content: Content((Developers.SkyRampGames, xml)));
        var p = Screen(f);
        // Long enough to pass the steps due at 1, 6 and 11 s, so an index error on the empty list
        // would show up in the log.
        f.Seconds(12f);
        Assert.True(VRN_CrossPromotion.Initialized);
        Assert.Empty(VRN_CrossPromotion.PromoGames);
        Assert.Null(Opened(f, p.Promo));
        Assert.True(p.Promotion.ActiveSelf);
        Assert.DoesNotContain(f.Captured.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// A comment between two games is refused, although one after the root element is accepted. The
    /// second argument is a word the logged reason must contain.
    /// </summary>
    [Theory]
    [InlineData("<games><game><name>A</name><bundleid>a</bundleid><appid>1</appid></game><!-- between --><game><name>B</name><bundleid>b</bundleid><appid>2</appid></game></games>", "comment")]
    [InlineData("<games><game><name>A</name><bundleid>a</bundleid><appid>1</appid></game><game><name>B</name><appid>2</appid></game></games>", "bundleid")]
    [InlineData("<games><game><name>A</name><bundleid>a</bundleid>", "")]
    [InlineData("<games>loose text<game><name>A</name><bundleid>a</bundleid><appid>1</appid></game></games>", "text")]
    [InlineData("", "")]
    [InlineData("<?xml version=\"1.0x\"?><games/>", "version")] // the XML reader throws an argument error for this one
    public void A_malformed_list_is_logged_and_starts_no_rotation_and_changes_no_panel(string xml, string why)
    {
        using var f = new ServicesFixture(content: Content((Developers.SkyRampGames, xml)));
        // With the promotion off, a good list would hide the area. Finding it still active below
        // shows that a refused list stops the component before it touches a panel.
        var p = Screen(f, c => c.EnabePromotion = false);
        f.Seconds(3f);
        // Assert.Single fails on a second error too, so the refusal has to be logged once and not
        // repeated during the 3 s.
        var error = Assert.Single(f.Captured.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("CrossPromotion/Developers/SkyRampGames is refused", error.Message);
        Assert.Contains(why, error.Message);
        Assert.False(VRN_CrossPromotion.Initialized);
        Assert.Empty(VRN_CrossPromotion.PromoGames);
        Assert.True(p.Promotion.ActiveSelf);
        Assert.Null(Opened(f, p.Promo));
    }

    [Fact]
    public void A_missing_list_is_logged_and_changes_nothing()
    {
        using var f = new ServicesFixture(content: Content());
        var p = Screen(f);
        f.Seconds(3f);
        Assert.True(f.Captured.Contains("there is no list CrossPromotion/Developers/SkyRampGames", LogLevel.Error));
        // A successful start would have switched one of the two inner panels off, so all three
        // being active means that nothing was changed.
        Assert.True(p.Promotion.ActiveSelf && p.Banner.ActiveSelf && p.Frame.ActiveSelf);
    }

    [Fact]
    public void A_list_with_a_document_type_is_refused_and_its_external_entity_is_never_fetched()
    {
        // The entity points at a file that really exists, so expanding it would succeed and leave
        // a recognisable text behind.
        string secretFile = Path.Combine(Directory.CreateTempSubdirectory("wheelwing-secret-").FullName, "secret.txt");
        File.WriteAllText(secretFile, "TOP-SECRET");
        string xml = $"""
            <?xml version="1.0"?>
            <!DOCTYPE games [ <!ENTITY leak SYSTEM "{new Uri(secretFile).AbsoluteUri}"> ]>
            <games><game><name>&leak;</name><bundleid>a</bundleid><appid>1</appid></game></games>
            """;
        using var f = new ServicesFixture(content: Content((Developers.SkyRampGames, xml)));
        Screen(f);
        f.Seconds(2f);
        Assert.Empty(VRN_CrossPromotion.PromoGames);
        Assert.True(f.Captured.Contains("is refused", LogLevel.Error));
        // The log is searched as well as the list, because a refusal message could quote what was
        // read.
        Assert.DoesNotContain(f.Captured.Lines, l => l.Message.Contains("TOP-SECRET"));
    }

    [Fact]
    public void An_internal_entity_declaration_is_refused_too()
    {
        // Fully expanded this is only 100 characters, too little to meet a size limit, so the
        // refusal has to come from the declaration itself.
        const string bomb = """
            <!DOCTYPE games [ <!ENTITY a "aaaaaaaaaa"> <!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;"> ]>
            <games><game><name>&b;</name><bundleid>a</bundleid><appid>1</appid></game></games>
            """;
        using var f = new ServicesFixture(content: Content((Developers.SkyRampGames, bomb)));
        Screen(f);
        f.Frames(2);
        Assert.False(VRN_CrossPromotion.Initialized);
        Assert.True(f.Captured.Contains("DTD", LogLevel.Error));
    }

    [Fact]
    public void Two_screens_for_different_accounts_both_show_the_list_of_the_one_that_started_first()
    {
        const string other = "<games><game><name>Frost Drift</name><bundleid>com.northgate.frostdrift</bundleid><appid>1</appid></game></games>";
        using var f = new ServicesFixture(content: Content((Developers.SkyRampGames, ThreeGames), (Developers.NorthGateArcade, other)));
        Screen(f);
        f.Frames(1);
        // The first screen has loaded its list by now and the static list is not replaced. This
        // screen's own account has one game, yet it shows the first of the other account's three.
        var second = Screen(f, c => c.Developr = Developers.NorthGateArcade, scene: "Other");
        f.Seconds(1.1f);
        Assert.Equal(Store("com.skyramp.rampkings"), Opened(f, second.Promo));
        Assert.Equal(3, VRN_CrossPromotion.PromoGames.Count);
    }

    [Fact]
    public void With_the_promotion_off_the_list_is_still_read_and_the_area_hidden()
    {
        using var f = new ServicesFixture(content: Content((Developers.SkyRampGames, ThreeGames)));
        var p = Screen(f, c => c.EnabePromotion = false);
        // Covers the steps that would fall at 1 and 6 s, so a rotation running behind the hidden
        // area would give the press below a game to open.
        f.Seconds(7f);
        Assert.True(VRN_CrossPromotion.Initialized);
        Assert.Equal(["Ramp Kings", "Glider Mail", "Cloud Courier"], VRN_CrossPromotion.PromoGames.Select(g => g.Name));
        Assert.False(p.Promotion.ActiveSelf);
        Assert.Null(Opened(f, p.Promo));
    }

    [Fact]
    public void Values_are_the_untrimmed_text_of_the_first_element_of_each_name_and_the_link_is_escaped()
    {
        const string xml = """
            <games>
              <entry>
                <extra>ignored</extra>
                <name> Sky <b>Ramp</b> </name>
                <name>second name</name>
                <bundleid>com.odd id&amp;x=1</bundleid>
                <appid>42</appid>
              </entry>
            </games>
            """;
        using var f = new ServicesFixture(content: Content((Developers.SkyRampGames, xml)));
        var p = Screen(f);
        f.Seconds(1.1f);
        var g = Assert.Single(VRN_CrossPromotion.PromoGames);
        // The name joins " Sky ", "Ramp" and the single space after the inner element, so
        // whitespace-only text has to survive loading. The second name element and the unknown one
        // are ignored, and the record need not be called game.
        Assert.Equal((" Sky Ramp ", "com.odd id&x=1", "42"), (g.Name, g.BundleID, g.AppID));
        Assert.Null(g.Icon);
        // Space, ampersand and equals sign become %20, %26 and %3D, which keeps the odd bundle id
        // a single query value.
        Assert.Equal("https://store.wheelwing.example/app?id=com.odd%20id%26x%3D1", Opened(f, p.Promo));
    }

    [Fact]
    public void The_shipped_lists_read_and_every_game_has_its_icon()
    {
        foreach (var member in Enum.GetValues<Developers>())
        {
            // Each member needs a fixture of its own, because within one the first list loaded is
            // kept for later screens. Without a content argument the shipped lists are used.
            using var f = new ServicesFixture();
            Screen(f, c => c.Developr = member);
            f.Frames(1);
            Assert.True(VRN_CrossPromotion.Initialized, member.ToString());
            Assert.NotEmpty(VRN_CrossPromotion.PromoGames);
            Assert.All(VRN_CrossPromotion.PromoGames, g => Assert.Equal((128, 128), (g.Icon!.Texture.Width, g.Icon.Texture.Height)));
        }
    }
}
