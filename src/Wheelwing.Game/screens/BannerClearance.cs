using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Services;
using Wheelwing.Packages.Ads;

namespace Wheelwing.Game.Screens;

/// <summary>
/// Keeps a menu element clear of the ad banner while the banner is shown: a bottom-anchored one rises by the banner's
/// height, a centred card (<see cref="Share"/> 0.5) by half of it, so it sits in the middle of the room left.
/// </summary>
public sealed class BannerClearance : Behaviour, IFrame
{
    /// <summary>The share of the banner's height the element rises by.</summary>
    public float Share = 1f;

    private UiRect? _rect;
    private float _baseY;

    protected override void OnCreated()
    {
        _rect = Owner.Get<UiRect>();
        if (_rect is not null) _baseY = _rect.AnchoredPosition.Y;
    }

    public void OnFrame()
    {
        if (_rect is null) return;
        var banner = VRN_AdsManager.BannerView;
        float lift = 0f;
        // The banner's height is in window pixels; the last layout tells how many pixels a canvas unit is.
        if (banner.Visible && banner.Position == BannerPosition.Bottom && _rect.ScreenRect.Height > 0f)
            lift = Share * banner.Height * _rect.SizeDelta.Y / _rect.ScreenRect.Height;
        _rect.AnchoredPosition.Y = _baseY - lift;
    }
}
