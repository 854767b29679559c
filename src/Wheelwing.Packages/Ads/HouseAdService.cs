using System.Globalization;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Packages.Common;

namespace Wheelwing.Packages.Ads;

/// <summary>The kind of full-window card on show.</summary>
public enum HouseAdKind
{
    Interstitial,
    RewardedVideo,
}

/// <summary>A full-window house ad card on show.</summary>
public sealed class HouseAdCard
{
    internal HouseAdCard(HouseAdKind kind, int sequenceId, HouseAdCreative creative, double shownAt)
    {
        Kind = kind;
        SequenceId = sequenceId;
        Creative = creative;
        ShownAt = shownAt;
    }

    public HouseAdKind Kind { get; }

    public int SequenceId { get; }

    public HouseAdCreative Creative { get; }

    /// <summary>Real (unscaled) engine time when the card came up.</summary>
    public double ShownAt { get; }

    /// <summary>Real seconds on screen so far.</summary>
    public double Elapsed { get; internal set; }

    /// <summary>The close button works (interstitials after their first second, rewarded videos at once).</summary>
    public bool Closable => Kind == HouseAdKind.RewardedVideo || Elapsed >= HouseAdService.InterstitialClosableAfter;

    /// <summary>0..1 of the rewarded video watched.</summary>
    public float Progress => Kind == HouseAdKind.RewardedVideo
        ? (float)System.Math.Clamp(Elapsed / HouseAdService.RewardedVideoLength, 0.0, 1.0)
        : 0f;
}

/// <summary>
/// Our own ad mediation service: full-window cards and a banner strip that promote the game itself.
/// Interstitials are capped at one per <see cref="InterstitialCapSeconds"/> of real time, as real
/// mediation services cap them; a request inside the cap, or while a card is up, is not filled.
/// Times are the engine's unscaled time, so the game's time scale does not touch the cards.
/// </summary>
public sealed class HouseAdService : IAdMediationService
{
    public const double InterstitialCapSeconds = 90;
    public const double InterstitialClosableAfter = 1;
    public const double InterstitialLength = 5;
    public const double RewardedVideoLength = 5;

    private readonly ServiceObject<HouseAdsOverlay> _overlay;
    private double _lastInterstitialAt = double.NegativeInfinity;
    private Runtime? _cardRuntime;

    public HouseAdService() => _overlay = new ServiceObject<HouseAdsOverlay>("HouseAds", () => new HouseAdsOverlay(this));

    public bool Initialized { get; private set; }

    public bool Consent { get; private set; }

    public string RatingAddress => AdMediation.DefaultRatingAddress;

    /// <summary>The card on show, or null.</summary>
    public HouseAdCard? Card { get; private set; }

    /// <summary>The banner view on show, or null.</summary>
    public BannerView? Banner { get; private set; }

    public event Action<int>? RewardedVideoCompleted;

    public void Initialize(bool userConsent)
    {
        Initialized = true;
        Consent = userConsent;
        Log.Info("House ads: initialised, consent " + (userConsent ? "given" : "not given"));
    }

    public void ShowInterstitial(int sequenceId)
    {
        if (!CanFill("interstitial", sequenceId)) return;
        double now = Now();
        double wait = _lastInterstitialAt + InterstitialCapSeconds - now;
        if (wait > 0)
        {
            Log.Info($"House ads: interstitial {Id(sequenceId)} not filled (one per {Id((int)InterstitialCapSeconds)} s; next in {Id((int)System.Math.Ceiling(wait))} s)");
            return;
        }
        _lastInterstitialAt = now;
        Open(new HouseAdCard(HouseAdKind.Interstitial, sequenceId, HouseAds.ForSequence(sequenceId), now));
    }

    public void ShowRewardedVideo(int sequenceId)
    {
        if (!CanFill("rewarded video", sequenceId)) return;
        Open(new HouseAdCard(HouseAdKind.RewardedVideo, sequenceId, HouseAds.ForSequence(sequenceId), Now()));
    }

    public void ShowBanner(int sequenceId, BannerView view)
    {
        if (!Initialized)
        {
            Log.Info($"House ads: banner {Id(sequenceId)} not filled (service not initialised)");
            return;
        }
        view.SequenceId = sequenceId;
        view.Visible = true;
        Banner = view;
        _overlay.Get();
    }

    public void HideBanner(BannerView view)
    {
        view.Visible = false;
        if (Banner == view) Banner = null;
    }

    /// <summary>The close button: an interstitial closes once closable; a rewarded video closed early pays nothing.</summary>
    public bool CloseCard()
    {
        var card = Card;
        if (card is null || !card.Closable) return false;
        if (card.Kind == HouseAdKind.RewardedVideo)
            Log.Info($"House ads: rewarded video {Id(card.SequenceId)} closed early, no reward");
        Close();
        return true;
    }

    /// <summary>Moves the card on to the engine's current real time (called every frame by the overlay).</summary>
    internal void Advance()
    {
        var card = Card;
        if (card is null) return;
        if (!Runtime.HasCurrent || Runtime.Current != _cardRuntime)
        {
            // The engine the card was shown in has gone (tests start new ones): the card goes with it.
            Card = null;
            _cardRuntime = null;
            return;
        }
        card.Elapsed = Now() - card.ShownAt;
        if (card.Kind == HouseAdKind.Interstitial && card.Elapsed >= InterstitialLength)
        {
            Close();
        }
        else if (card.Kind == HouseAdKind.RewardedVideo && card.Elapsed >= RewardedVideoLength)
        {
            Close();
            Log.Info($"House ads: rewarded video {Id(card.SequenceId)} watched to the end");
            RewardedVideoCompleted?.Invoke(card.SequenceId);
        }
    }

    private bool CanFill(string what, int sequenceId)
    {
        if (!Initialized)
        {
            Log.Info($"House ads: {what} {Id(sequenceId)} not filled (service not initialised)");
            return false;
        }
        if (Card is not null && _cardRuntime == Runtime.Current)
        {
            Log.Info($"House ads: {what} {Id(sequenceId)} not filled (an ad is on screen)");
            return false;
        }
        return true;
    }

    private void Open(HouseAdCard card)
    {
        Card = card;
        _cardRuntime = Runtime.Current;
        InputShield.Raise(_cardRuntime, this);
        _overlay.Get();
    }

    private void Close()
    {
        Card = null;
        if (_cardRuntime is { } rt) InputShield.Lower(rt, this);
        _cardRuntime = null;
    }

    private static double Now() => Runtime.Current.Clock.UnscaledTime;

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}
