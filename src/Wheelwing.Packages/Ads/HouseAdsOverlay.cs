/*
 * Connects the house ad service to the engine: it feeds the service frames and input, and paints
 * what the service has on show. While enabled it keeps two draw callbacks registered with
 * OverlayPainter, one for the banner layer and one for the card layer. OnFrame handles closing and
 * then lets the service advance the card's time; the draw callbacks read the service's Card and
 * Banner and change nothing. HouseAdsLayout supplies the rectangles for both drawing and hit
 * testing, so the close button is clicked where it is drawn.
 */
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Packages.Common;
using Wheelwing.Packages.Input;
using Wheelwing.Engine.Math;

namespace Wheelwing.Packages.Ads;

/// <summary>
/// Runs the house ads' cards every frame and draws the cards and the banner strip on top of
/// everything the game draws (at the end of the GUI pass). Its close button reads the real input
/// device: the game's own input is shielded while a card is up.
/// </summary>
public sealed class HouseAdsOverlay : Behaviour, IFrame
{
    // Countdown texts made once, so a card on screen builds no strings.
    private static readonly string[] ClosesIn = Countdown("Closes in {0} s");
    /// <summary>
    /// Seconds limits its index by the length of ClosesIn for both tables, so the two must stay
    /// equally long.
    /// </summary>
    private static readonly string[] RewardIn = Countdown("Reward in {0} s");

    private readonly HouseAdService _service;
    /// <summary>
    /// The delegates are kept in fields so that OnDisabled removes the same instances that
    /// OnEnabled added.
    /// </summary>
    private Action? _drawBanner;
    private Action? _drawCard;
    private Runtime? _hooked;

    internal HouseAdsOverlay(HouseAdService service) => _service = service;

    protected override void OnEnabled()
    {
        _drawBanner ??= DrawBanner;
        _drawCard ??= DrawCard;
        // Remembers which runtime the callbacks went to, so they are removed from that one even if
        // another is current by then.
        _hooked = Runtime.Current;
        OverlayPainter.Add(_hooked, OverlayLayer.Banner, _drawBanner);
        OverlayPainter.Add(_hooked, OverlayLayer.Card, _drawCard);
    }

    protected override void OnDisabled()
    {
        if (_hooked is null) return;
        OverlayPainter.Remove(_hooked, _drawBanner!);
        OverlayPainter.Remove(_hooked, _drawCard!);
        _hooked = null;
    }

    public void OnFrame()
    {
        var card = _service.Card;
        if (card is null) return;
        var input = InputShield.RealDevice(Runtime.Current);
        // Closing is tried before the card advances. A press in an interstitial's first second is
        // refused by CloseCard, and the frame carries on to Advance as usual.
        if (Bindings.WasPressed(InputAction.Back, input) || (input.WasPressed(MouseButton.Left) && HouseAdsLayout.CloseButton(Runtime.Current).Contains(input.MousePosition)))
        {
            if (_service.CloseCard()) return;
        }
        _service.Advance();
    }

    private void DrawBanner()
    {
        // The banner is not painted while a card is up, but the service keeps it, so it comes back
        // when the card closes.
        if (_service.Banner is { Visible: true } banner && _service.Card is null) DrawBanner(Runtime.Current, banner);
    }

    private void DrawCard()
    {
        if (_service.Card is { } card) DrawCard(Runtime.Current, card);
    }

    private void DrawBanner(Runtime rt, BannerView view)
    {
        // The creative is looked up at each draw, so a replaced list shows at once.
        var creative = HouseAds.ForSequence(view.SequenceId);
        var r = OverlayStyles.ToRect(HouseAdsLayout.Banner(rt, view));
        Gui.FillRect(r, Color.FromBytes(creative.Red, creative.Green, creative.Blue));
        Gui.FillRect(new Rect(r.X, r.Y, r.Width, 2), OverlayStyles.Accent);
        Gui.FillRect(new Rect(r.X + 12, r.Y + 14, 34, r.Height - 28), OverlayStyles.Accent);
        Gui.Label(new Rect(r.X + 12, r.Y + 14, 34, r.Height - 28), "AD", OverlayStyles.Centered);
        Gui.Label(new Rect(r.X + 60, r.Y, r.Width * 0.4f, r.Height), creative.Title, OverlayStyles.Row);
        // The headline ends at 60 plus 40% of the width and this line starts 10 further on, ending
        // 20 short of the right edge.
        Gui.Label(new Rect(r.X + r.Width * 0.4f + 70, r.Y, r.Width * 0.6f - 90, r.Height), creative.Line, OverlayStyles.SmallRight);
    }

    private void DrawCard(Runtime rt, HouseAdCard card)
    {
        var c = card.Creative;
        var full = OverlayStyles.ToRect(HouseAdsLayout.Card(rt));
        var tone = Color.FromBytes(c.Red, c.Green, c.Blue);
        Gui.FillRect(full, new Color(tone.R * 0.45f, tone.G * 0.45f, tone.B * 0.45f, 1f));
        // A lighter band behind the headline.
        Gui.FillRect(new Rect(0, full.Height * 0.28f, full.Width, full.Height * 0.34f), tone);
        Gui.Label(new Rect(full.Width * 0.1f, full.Height * 0.28f, full.Width * 0.8f, full.Height * 0.2f), c.Title, OverlayStyles.Headline);
        Gui.Label(new Rect(full.Width * 0.15f, full.Height * 0.49f, full.Width * 0.7f, full.Height * 0.12f), c.Line, OverlayStyles.Line);

        Gui.FillRect(new Rect(20, 24, 54, 28), OverlayStyles.Accent);
        Gui.Label(new Rect(20, 24, 54, 28), "AD", OverlayStyles.Centered);
        Gui.Label(new Rect(84, 24, 300, 28), card.Kind == HouseAdKind.RewardedVideo ? "Rewarded video" : "Sponsored", OverlayStyles.Small);

        var close = OverlayStyles.ToRect(HouseAdsLayout.CloseButton(rt));
        // The button is drawn from the same condition that CloseCard checks, so it appears at the
        // moment it starts to work.
        if (card.Closable)
        {
            Gui.FillRect(close, OverlayStyles.ButtonFill);
            Gui.Label(close, "X", OverlayStyles.Title);
        }

        if (card.Kind == HouseAdKind.RewardedVideo)
        {
            var bar = OverlayStyles.ToRect(HouseAdsLayout.ProgressBar(rt));
            Gui.FillRect(bar, new Color(0f, 0f, 0f, 0.6f));
            Gui.FillRect(new Rect(bar.X, bar.Y, bar.Width * card.Progress, bar.Height), OverlayStyles.Accent);
            Gui.Label(new Rect(bar.X, bar.Y - 34, bar.Width, 30), RewardIn[Seconds(HouseAdService.RewardedVideoLength - card.Elapsed)], OverlayStyles.Centered);
        }
        else
        {
            Gui.Label(new Rect(full.Width - 320, close.YMax + 8, 300, 24), ClosesIn[Seconds(HouseAdService.InterstitialLength - card.Elapsed)], OverlayStyles.SmallRight);
        }
    }

    /// <summary>
    /// Rounds up, so 4.2 seconds left reads as 5 and 0 appears when the time is over. The clamp
    /// keeps late frames and longer times inside the table.
    /// </summary>
    private static int Seconds(double left) => System.Math.Clamp((int)System.Math.Ceiling(left), 0, ClosesIn.Length - 1);

    private static string[] Countdown(string format)
    {
        // Six texts cover 0 to 5 seconds, matching the two ad lengths of 5; a longer ad would show
        // 5 until its last five seconds.
        var a = new string[6];
        for (int i = 0; i < a.Length; i++) a[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, i);
        return a;
    }
}
