using System.Globalization;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Core;
using Wheelwing.Packages.Ads;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Game.Services;

/// <summary>
/// The one way the screens request ads: every request is logged, interstitials and banners are
/// skipped while the ad-free reward holds, and a missing ad service is tolerated.
/// </summary>
public static class VRN_AdsManager
{
    public const string InstanceNotFound = "Consoli Ads Instance Not Found !";

    private static readonly PerRuntime<BannerView?> s_bannerView = new(() => null);
    private static BannerView? bannerView { get => s_bannerView.Value; set => s_bannerView.Value = value; }

    /// <summary>The game's one banner view, made with the service's default size and position at the facade's first use.</summary>
    public static BannerView BannerView
    {
        get
        {
            if (bannerView is null)
            {
                bannerView = new BannerView();
                HouseAdsCatalogue.Apply();
            }
            return bannerView;
        }
    }

    public static void ShowInterstitial(int sequenceID, string SceneName)
    {
        if (Service() is not { } ads) return;
        if (Vrn_GameManager.Instance.SessionAd) return;
        Log.Info("Show Ad Called ----------> Sequence ID : " + Id(sequenceID) + " | Scene : " + SceneName);
        ads.ShowInterstitial(sequenceID);
    }

    public static void ShowBanner(int sequenceID, string SceneName)
    {
        if (Service() is not { } ads) return;
        if (Vrn_GameManager.Instance.SessionAd) return;
        Log.Info("Show Banner Called ----------> Sequence ID : " + Id(sequenceID) + " | Scene : " + SceneName);
        ads.ShowBanner(sequenceID, BannerView);
    }

    /// <summary>Rewarded videos are requested during the ad-free period too.</summary>
    public static void ShowRewardedVideo(int sequenceID, string SceneName)
    {
        if (Service() is not { } ads) return;
        Log.Info("Show Ad Called ----------> Sequence ID : " + Id(sequenceID) + " | Scene : " + SceneName);
        ads.ShowRewardedVideo(sequenceID);
    }

    public static void HideBanner()
    {
        if (Service() is not { } ads) return;
        Log.Info("Hide Banner Called ---------->");
        ads.HideBanner(BannerView);
    }

    private static IAdMediationService? Service()
    {
        _ = BannerView;
        var ads = AdMediation.Instance;
        if (ads is null) Log.Warning(InstanceNotFound);
        return ads;
    }

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

}
