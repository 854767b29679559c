/*
 * Stands in for an ad service by logging each request and, for banners, updating the caller's
 * view, without drawing anything or keeping state of its own.
 */
using System.Globalization;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Packages.Ads;

/// <summary>An ad service that shows nothing and writes each request to the log.</summary>
public sealed class LoggingAdService : IAdMediationService
{
    public string RatingAddress => AdMediation.DefaultRatingAddress;

    /// <summary>
    /// The interface demands the event, but handlers are discarded: a rewarded video request here
    /// never reports completion, so no reward may be expected from it.
    /// </summary>
    public event Action<int>? RewardedVideoCompleted
    {
        add { }
        remove { }
    }

    public void Initialize(bool userConsent) => Log.Info("Ads (log): initialise, consent " + (userConsent ? "given" : "not given"));

    public void ShowInterstitial(int sequenceId) => Log.Info("Ads (log): interstitial " + Id(sequenceId));

    public void ShowRewardedVideo(int sequenceId) => Log.Info("Ads (log): rewarded video " + Id(sequenceId));

    public void ShowBanner(int sequenceId, BannerView view)
    {
        // The view is updated as a real banner would be, so code reading it sees the request as
        // filled.
        view.SequenceId = sequenceId;
        view.Visible = true;
        Log.Info("Ads (log): banner " + Id(sequenceId));
    }

    public void HideBanner(BannerView view)
    {
        view.Visible = false;
        Log.Info("Ads (log): hide banner");
    }

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}
