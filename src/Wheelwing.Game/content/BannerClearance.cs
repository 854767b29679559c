using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Services;
using Wheelwing.Packages.Ads;

namespace Wheelwing.Game.Content;

/// <summary>Keeps a bottom-anchored menu element above the ad banner while the banner is shown.</summary>
public sealed class BannerClearance : Behaviour, IFrame
{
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
            lift = banner.Height * _rect.SizeDelta.Y / _rect.ScreenRect.Height;
        _rect.AnchoredPosition.Y = _baseY - lift;
    }
}
