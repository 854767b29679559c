using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Game.Services;

/// <summary>
/// Shows the publisher's other games one after another in a banner or a frame panel; the panel's
/// button opens the store page of the game on show. The list is read once per process.
/// </summary>
public sealed class VRN_CrossPromotion : Behaviour
{
    public const string ListFolder = "CrossPromotion/Developers/";
    public const string IconFolder = "CrossPromotion/Icons/";
    public const string StoreAddress = "https://store.wheelwing.example/app?id=";

    public bool EnabePromotion;
    public Developers Developr = Developers.WheelwingStudio;
    public Promo PromoType = Promo.Banner;

    /// <summary>Seconds of game time between two games.</summary>
    public float RepeatRate = 5f;

    public SceneObject? PromotionPanel;
    public SceneObject? BannerPanel;
    public SceneObject? FramePanel;
    public UiImage? Icon_banner;
    public UiImage? Icon_frame;
    public UiText? Name_banner;

    private string? DeveloperFile;
    private string promoLink = "";
    private string promoName = "";
    private int index;

    /// <summary>The promoted games in file order, shared by every instance for the whole process.</summary>
    private static readonly PerRuntime<List<Games>> s_PromoGames = new(() => new List<Games>());
    public static List<Games> PromoGames { get => s_PromoGames.Value; set => s_PromoGames.Value = value; }

    /// <summary>The list has been read completely.</summary>
    private static readonly PerRuntime<bool> s_Initialized = new(() => default);
    public static bool Initialized { get => s_Initialized.Value; set => s_Initialized.Value = value; }

    protected override void OnFirstFrame()
    {
        if (!Initialized)
        {
            GetGames();
            // A list that could not be read leaves the panels as they are and starts no rotation.
            if (!Initialized) return;
        }
        if (!EnabePromotion)
        {
            PromotionPanel?.SetActive(false);
            return;
        }
        InvokeRepeating(nameof(RepeatPromo), 1f, RepeatRate);
        PromotionPanel?.SetActive(true);
        bool frame = PromoType == Promo.Frame;
        FramePanel?.SetActive(frame);
        BannerPanel?.SetActive(!frame);
    }

    /// <summary>Reads this instance's publisher list into <see cref="PromoGames"/>.</summary>
    public void GetGames()
    {
        string member = Developr.ToString();
        string path = ListFolder + member;
        DeveloperFile = App.Content.LoadText(path, PromoListReader.MaxChars, out string? unread);
        if (unread is not null)
        {
            // Too large, not a regular file, or unreadable: refused before any of it is parsed.
            Log.Error($"Cross promotion: the list {path} is refused: the file {unread}.");
            return;
        }
        if (DeveloperFile is null)
        {
            Log.Error($"Cross promotion: there is no list {path}.");
            return;
        }
        var entries = PromoListReader.Read(DeveloperFile, out string? problem);
        if (entries is null)
        {
            // Nothing of a refused list is kept, so a later screen does not see half of it twice.
            Log.Error($"Cross promotion: the list {path} is refused: {problem}");
            return;
        }
        foreach (var e in entries)
        {
            var icon = App.Content.LoadPicture(IconFolder + member + "/" + e.BundleId);
            PromoGames.Add(new Games(e.Name, icon is null ? null : Sprite.Of(icon), e.BundleId, e.AppId));
        }
        Initialized = true;
    }

    /// <summary>Shows the next game; run by the repeating call.</summary>
    public void RepeatPromo()
    {
        if (PromoGames.Count == 0) return;
        if (index >= PromoGames.Count) index = 0;
        var g = PromoGames[index];
        if (PromoType == Promo.Frame)
        {
            if (Icon_frame is not null) Icon_frame.Sprite = g.Icon;
            promoName = g.Name;
        }
        else
        {
            if (Icon_banner is not null) Icon_banner.Sprite = g.Icon;
            promoName = g.Name;
            if (Name_banner is not null) Name_banner.Text = promoName;
        }
        promoLink = StoreAddress + Uri.EscapeDataString(g.BundleID);
        index++;
        if (index >= PromoGames.Count) index = 0;
    }

    /// <summary>Bound to the panel's button: opens the store page of the game on show.</summary>
    public void OpenPromoGame()
    {
        if (promoLink.Length == 0) return;
        App.OpenUrl(promoLink);
    }

}
