namespace Wheelwing.Packages.Ads;

/// <summary>The one banner slot of the game, owned by the ad facade and passed to every banner request.</summary>
public sealed class BannerView
{
    public bool Visible { get; set; }

    public int SequenceId { get; set; } = -1;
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
}

/// <summary>Where the running ad service is found; null when the game runs without one.</summary>
public static class AdMediation
{
    public static IAdMediationService? Instance { get; set; } = new NoAdService();
}

/// <summary>Takes every request and shows nothing.</summary>
public sealed class NoAdService : IAdMediationService
{
    public bool Initialized { get; private set; }

    public bool? Consent { get; private set; }

    public string RatingAddress => "https://store.wheelwing.example/app?id=com.wheelwing.game";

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
