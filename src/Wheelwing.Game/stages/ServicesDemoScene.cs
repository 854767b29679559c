/*
 * Builds a scene that puts the ad, analytics, games-service and promotion components on one
 * canvas, then adds a panel that drives them by hand. Build creates the components first and hands
 * the offer panel and both promotions to ServicesDemoPanel through its fields. From then on the
 * panel works in two passes: OnGui draws the buttons and turns a click into a service call, and
 * OnFrame polls the services and remakes the status text that OnGui draws. The offer panel is
 * shared: the offer wall holds it as well, and the "Offer" button switches it on again.
 */
using System.Globalization;
using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Core;
using Wheelwing.Packages.Ads;
using Wheelwing.Packages.Analytics;
using Wheelwing.Packages.GamesService;
using Wheelwing.Engine.Math;
using Wheelwing.Game.Services;
using Wheelwing.Game.Screens;

namespace Wheelwing.Game.Stages;

/// <summary>
/// The "Services" scene: every service component at work on one screen: ads and the rewarded
/// offer, analytics, the games service with its screens, both promotion panels and the frame-rate
/// counter (F3).
/// </summary>
public static class ServicesDemoScene
{
    public const string Name = "Services";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    private static void Build()
    {
        new SceneObject("Leaderboard").Add(new GPG_Manager());
        new SceneObject("Analytics").Add(new FirebaseAnalytics());

        var canvas = new SceneObject("Canvas");
        canvas.Add(new UiCanvas());
        // Offsets and sizes below are laid out for a 1280 x 720 canvas, so changing the reference
        // resolution means checking them again.
        canvas.Add(new UiCanvasScaler { ReferenceResolution = new Vector2(1280f, 720f), MatchWidthOrHeight = 0.5f });

        // The rewarded offer: hidden when the scene starts, shown again by the demo's "Offer" button.
        var offerPanel = Panel(canvas, "OfferPanel", new Vector2(1f, 0f), new Vector2(-40f, 200f), new Vector2(380f, 170f), new Color(0.12f, 0.22f, 0.18f, 0.95f));
        Label(offerPanel, "Watch one video: no more ads for the rest of this run.", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(340f, 70f), 20f);
        // The wall needs the finished panel, and the button on the next line needs the wall for
        // its click handler, so the order is panel, wall, button.
        var offer = new SceneObject("Offer").Add(new VRN_OfferWall { OfferWall = offerPanel, SequenceID = 5 });
        Button(offerPanel, "Watch video", new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(220f, 50f), offer.ShowRewardedVideo);

        // Cross-promotion: a banner and a frame panel, each with its own component.
        var bannerPromo = PromoPanel(canvas, Promo.Banner, new Vector2(1f, 1f), new Vector2(-40f, -90f));
        // The two offsets differ by 400 units and each promotion panel is 360 wide, which leaves a
        // gap of 40 between them.
        var framePromo = PromoPanel(canvas, Promo.Frame, new Vector2(1f, 1f), new Vector2(-440f, -90f));

        // A counter that already exists is reused and one is installed when none is found, so
        // building the scene again does not stack a second counter on the first.
        var counter = SceneObject.FindFirst<EasyFramerateCounter>() ?? EasyFramerateCounter.Install();
        counter.visible = true;

        new SceneObject("ServicesDemo").Add(new ServicesDemoPanel
        {
            OfferPanel = offerPanel,
            BannerPromotion = bannerPromo,
            FramePromotion = framePromo,
        });
    }

    /// <summary>
    /// Builds one promotion panel with both a banner and a frame sub-panel, whatever the type,
    /// because the component is given references to both. The type picks the developer, the caption
    /// and which sub-panel gets the button.
    /// </summary>
    private static VRN_CrossPromotion PromoPanel(SceneObject canvas, Promo type, Vector2 anchor, Vector2 offset)
    {
        var area = Panel(canvas, type + "Promotion", anchor, offset, new Vector2(360f, 150f), new Color(0.1f, 0.12f, 0.2f, 0.95f));
        var banner = new SceneObject("BannerPanel", area);
        var frame = new SceneObject("FramePanel", area);
        var bannerIcon = Image(banner, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(110f, 110f));
        var name = Label(banner, "", new Vector2(1f, 0f), new Vector2(-12f, 16f), new Vector2(210f, 60f), 22f);
        var frameIcon = Image(frame, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(100f, 100f));
        // The children are made before the component so its references are complete when it is
        // added; the button comes after because its click handler is a method of this component.
        var promo = area.Add(new VRN_CrossPromotion
        {
            EnabePromotion = true,
            Developr = type == Promo.Banner ? Developers.SkyRampGames : Developers.LanternByteLabs,
            PromoType = type,
            RepeatRate = 3f,
            PromotionPanel = area,
            BannerPanel = banner,
            FramePanel = frame,
            Icon_banner = bannerIcon,
            Icon_frame = frameIcon,
            Name_banner = name,
        });
        if (type == Promo.Banner) Button(banner, "Get it", new Vector2(1f, 1f), new Vector2(-12f, -14f), new Vector2(140f, 44f), promo.OpenPromoGame);
        else Button(frame, "Get it", new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(140f, 30f), promo.OpenPromoGame);
        // The negative offset puts the caption outside the panel: 26 units out for a height of 24,
        // so it clears the edge by 2.
        Label(area, type == Promo.Banner ? "More games (banner)" : "More games (frame)", new Vector2(0f, 0f), new Vector2(8f, -26f), new Vector2(300f, 24f), 16f);
        return promo;
    }

    private static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Add(UiRect.At(anchor, offset, size));
        o.Add(new UiImage { Color = color });
        return o;
    }

    /// <summary>
    /// Returns the text component rather than its object, so a caller can hand it on, as PromoPanel
    /// does with Name_banner.
    /// </summary>
    private static UiText Label(SceneObject parent, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize)
    {
        var o = new SceneObject("Text", parent);
        o.Add(UiRect.At(anchor, offset, size));
        return o.Add(new UiText { Text = text, FontSize = fontSize });
    }

    private static UiImage Image(SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = new SceneObject("Icon", parent);
        o.Add(UiRect.At(anchor, offset, size));
        return o.Add(new UiImage { PreserveAspect = true });
    }

    /// <summary>
    /// The click area and its background share one object, while the caption sits on a child named
    /// "Text". The object's name is the text plus "Button", so "Get it" gives "Get itButton".
    /// </summary>
    private static UiButton Button(SceneObject parent, string text, Vector2 anchor, Vector2 offset, Vector2 size, Action click)
    {
        var o = new SceneObject(text + "Button", parent);
        o.Add(UiRect.At(anchor, offset, size));
        o.Add(new UiImage { Color = new Color(0.22f, 0.3f, 0.46f) });
        var b = o.Add(new UiButton());
        b.OnClick.Add(click);
        var label = new SceneObject("Text", o);
        label.Add(new UiText { Text = text, FontSize = 20f, Bold = true });
        return b;
    }
}

/// <summary>The demo's buttons and status lines (immediate-mode GUI).</summary>
public sealed class ServicesDemoPanel : Behaviour, IGuiPass, IFrame
{
    public SceneObject? OfferPanel;
    public VRN_CrossPromotion? BannerPromotion;
    public VRN_CrossPromotion? FramePromotion;

    private static readonly GuiStyle Status = new() { FontSize = 16, WordWrap = true };
    private static readonly GuiStyle Heading = new() { FontSize = 26, Bold = true };

    private string _status = "";
    private int _events;
    /// <summary>
    /// The values the status text was last made from. The event count of -1 cannot occur in
    /// practice, so the first frame differs and builds the text.
    /// </summary>
    private (bool, bool, long, bool?, int) _shown = (false, false, -1, null, -1);

    protected override void OnFirstFrame()
    {
        // Started straight from the command line the splash screen has not run: start the ad service here.
        AdMediation.Instance?.Initialize(true);
        // The banner is requested after Initialize because the house ad service leaves a banner
        // unfilled until it has been initialised.
        VRN_AdsManager.ShowBanner(1, "Services");
    }

    public void OnFrame()
    {
        // The status text is remade only when something in it changes.
        var gpg = GPG_Manager.Instance;
        // A client of another type has no count to read; -1 marks that and is shown as "?".
        long written = AnalyticsService.Client is LocalAnalyticsClient c ? c.Written : -1;
        // A snapshot of what the text depends on, compared by position with the previous one. The
        // login state has three values: null means there is no manager. A new changing value in
        // the text must be added here too, or the text stays stale.
        var now = (Vrn_GameManager.Instance.SessionAd, VRN_AdsManager.BannerView.Visible, written, gpg?.IsUserLoggedIn, _events);
        if (now == _shown) return;
        _shown = now;
        var inv = CultureInfo.InvariantCulture;
        string ads = AdMediation.Instance switch
        {
            null => "off (no service)",
            HouseAdService => "house ads",
            LoggingAdService => "log only",
            { } other => other.GetType().Name,
        };
        // The written count is halved by integer division, so 5 is shown as 2.
        _status = "Ad service: " + ads + "\n"
                  + "Ad-free reward: " + (now.SessionAd ? "yes" : "no") + "   Banner: " + (now.Visible ? "shown" : "hidden") + "\n"
                  + "Analytics: " + _events.ToString(inv) + " sent, " + (written < 0 ? "?" : (written / 2).ToString(inv)) + " written to " + AnalyticsService.DatabaseName + "\n"
                  + "Games service: " + (gpg is null ? "no manager" : gpg.IsUserLoggedIn ? "signed in" : "not signed in") + "\n"
                  + "F3: frame-rate counter";
    }

    /// <summary>
    /// Row draws its button as well as reporting the click, so each Row call has to run in every
    /// pass. The nine buttons start at y 80, 124, 168 and so on down to 432.
    /// </summary>
    public void OnGui()
    {
        Gui.Label(new Rect(40, 30, 600, 40), "Services", Heading);
        float y = 80;
        if (Row(ref y, "Interstitial")) VRN_AdsManager.ShowInterstitial(2, "Services");
        if (Row(ref y, "Offer")) OfferPanel?.SetActive(true);
        if (Row(ref y, "Show banner")) VRN_AdsManager.ShowBanner(1, "Services");
        if (Row(ref y, "Hide banner")) VRN_AdsManager.HideBanner();
        if (Row(ref y, "Analytics event"))
        {
            // Counting the event changes the snapshot, which makes OnFrame rebuild the text.
            FirebaseAnalytics.Event("main_menu_started", "main_menu_started", "started");
            _events++;
        }
        if (Row(ref y, "Leaderboard")) GPG_Manager.Instance?.ShowAllLeaderBoards();
        if (Row(ref y, "Achievements")) GPG_Manager.Instance?.ShowAchievementsUI();
        if (Row(ref y, "Unlock Bronze Cup")) GPG_Manager.Instance?.UnlockAchievement(GPGSIds.achievement_bronze_cup);
        if (Row(ref y, "Score 2500")) GPG_Manager.Instance?.AddScoreToLeaderBorad(GPGSIds.leaderboard_best_player, 2500);
        Gui.Label(new Rect(300, 84, 460, 120), _status, Status);
    }

    /// <summary>
    /// Moves y on by 44, the button's 38 plus a gap of 6, so rows can be inserted or removed
    /// without renumbering the others.
    /// </summary>
    private bool Row(ref float y, string text)
    {
        bool clicked = Gui.Button(new Rect(40, y, 220, 38), text);
        y += 44;
        return clicked;
    }
}
