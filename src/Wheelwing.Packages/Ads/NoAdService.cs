/*
 * Accepts ad requests silently, remembering only the initialisation and consent and keeping the
 * banner view's state up to date.
 */
namespace Wheelwing.Packages.Ads;

/// <summary>Takes every request and shows nothing.</summary>
public sealed class NoAdService : IAdMediationService
{
    public bool Initialized { get; private set; }

    /// <summary>
    /// Null until Initialize has run, which tells "not asked yet" from a refusal.
    /// </summary>
    public bool? Consent { get; private set; }

    public string RatingAddress => AdMediation.DefaultRatingAddress;

    /// <summary>
    /// Handlers are discarded, so a rewarded video request never leads to a completion call.
    /// </summary>
    public event Action<int>? RewardedVideoCompleted
    {
        add { }
        remove { }
    }

    public void Initialize(bool userConsent)
    {
        Initialized = true;
        Consent = userConsent;
    }

    public void ShowInterstitial(int sequenceId)
    {
    }

    public void ShowRewardedVideo(int sequenceId)
    {
    }

    public void ShowBanner(int sequenceId, BannerView view)
    {
        view.SequenceId = sequenceId;
        view.Visible = true;
    }

    public void HideBanner(BannerView view) => view.Visible = false;
}
