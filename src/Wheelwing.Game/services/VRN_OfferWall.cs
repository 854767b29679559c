using System.Collections;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Core;
using Wheelwing.Packages.Ads;

namespace Wheelwing.Game.Services;

/// <summary>Offers a rewarded video in exchange for an ad-free rest of the run.</summary>
public sealed class VRN_OfferWall : Behaviour
{
    public const string PlacementText = "Rewarded Video";

    /// <summary>The offer panel.</summary>
    public SceneObject? OfferWall;

    /// <summary>Sequence id of the rewarded-video placement.</summary>
    public int SequenceID;

    private IAdMediationService? listening;

    protected override void OnFirstFrame()
    {
        // The ad service calls back when a rewarded video was watched to the end.
        listening = AdMediation.Instance;
        if (listening is not null) listening.RewardedVideoCompleted += OnRewardedVideoWatched;
        if (OfferWall is null) return;
        OfferWall.SetActive(false);
        if (!Vrn_GameManager.Instance.SessionAd) StartRoutine(CheckRewardedVideo());
    }

    protected override void OnDestroyed()
    {
        if (listening is not null) listening.RewardedVideoCompleted -= OnRewardedVideoWatched;
        listening = null;
    }

    /// <summary>Bound to the offer's button.</summary>
    public void ShowRewardedVideo() => VRN_AdsManager.ShowRewardedVideo(SequenceID, PlacementText);

    /// <summary>The reward: no interstitials or banners for the rest of the process.</summary>
    public void RewardedVideoCompleted()
    {
        Vrn_GameManager.Instance.SessionAd = true;
        VRN_AdsManager.HideBanner();
        OfferWall?.SetActive(false);
    }

    public IEnumerator CheckRewardedVideo()
    {
        yield return new WaitSeconds(2f);
    }

    private void OnRewardedVideoWatched(int sequenceId)
    {
        if (IsDestroyed) return;
        RewardedVideoCompleted();
    }
}
