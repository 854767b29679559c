using Wheelwing.Packages.Common;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Packages.Ads;

/// <summary>Where a banner view sits in the window.</summary>
public enum BannerPosition
{
    Bottom,
    Top,
}

/// <summary>The one banner slot of the game, owned by the ad facade and passed to every banner request.</summary>
public sealed class BannerView
{
    /// <summary>The service's default banner: a strip along the bottom edge.</summary>
    public const int DefaultHeight = 60;

    public bool Visible { get; set; }

    public int SequenceId { get; set; } = -1;

    public BannerPosition Position { get; set; } = BannerPosition.Bottom;

    /// <summary>Height in window pixels.</summary>
    public int Height { get; set; } = DefaultHeight;
}

/// <summary>The ad mediation service as the game uses it: fire-and-forget requests.</summary>
public interface IAdMediationService
{
    void Initialize(bool userConsent);

    void ShowInterstitial(int sequenceId);

    void ShowRewardedVideo(int sequenceId);

    void ShowBanner(int sequenceId, BannerView view);

    void HideBanner(BannerView view);

    /// <summary>The store page where players rate the game.</summary>
    string RatingAddress { get; }

    /// <summary>A rewarded video of the given sequence id was watched to the end (main thread).</summary>
    event Action<int>? RewardedVideoCompleted;
}

/// <summary>Which ad service the running game uses.</summary>
public enum AdServiceKind
{
    /// <summary>Our own house ads: cards and a banner promoting the game itself.</summary>
    House,

    /// <summary>Requests are only written to the log.</summary>
    Log,

    /// <summary>No service instance at all.</summary>
    Off,
}

/// <summary>Where the running ad service is found; null when the game runs without one.</summary>
public static class AdMediation
{
    public const string DefaultRatingAddress = "https://store.wheelwing.example/app?id=com.wheelwing.game";

    private static readonly PerRuntime<IAdMediationService?> s_instance = new(() => null);
    private static IAdMediationService? instance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly PerRuntime<bool> s_chosen = new(() => default);
    private static bool chosen { get => s_chosen.Value; set => s_chosen.Value = value; }

    /// <summary>The service; chosen from the settings on first use unless set in code.</summary>
    public static IAdMediationService? Instance
    {
        get
        {
            if (!chosen)
            {
                chosen = true;
                instance = Create(KindFromSettings());
            }
            return instance;
        }
        set
        {
            chosen = true;
            instance = value;
        }
    }

    /// <summary>The kind named by the "WHEELWING_ADS" variable or the "services.ads" preference; house ads by default.</summary>
    public static AdServiceKind KindFromSettings()
    {
        string v = ServiceSettings.Read(ServiceSettings.AdsVariable, ServiceSettings.AdsPreference, "house");
        switch (v)
        {
            case "house": return AdServiceKind.House;
            case "log": return AdServiceKind.Log;
            case "off" or "none": return AdServiceKind.Off;
            default:
                Engine.Platform.Log.Warning($"Unknown ad service '{v}' (house, log or off); house ads are used.");
                return AdServiceKind.House;
        }
    }

    public static IAdMediationService? Create(AdServiceKind kind) => kind switch
    {
        AdServiceKind.Log => new LoggingAdService(),
        AdServiceKind.Off => null,
        _ => new HouseAdService(),
    };
}
