/*
 * Gives drawing and input one shared set of rectangles in window pixels, worked out anew from the
 * current window size at each call.
 */
using Wheelwing.Engine.Hosting;
using Wheelwing.Packages.Common;

namespace Wheelwing.Packages.Ads;

/// <summary>Where the house ads' pieces sit in the window.</summary>
public static class HouseAdsLayout
{
    public static PixelRect Card(Runtime rt) => new(0, 0, rt.ScreenWidth, rt.ScreenHeight);

    public static PixelRect CloseButton(Runtime rt) => new(rt.ScreenWidth - 76, 20, 56, 56);

    public static PixelRect ProgressBar(Runtime rt) => new(rt.ScreenWidth * 0.15f, rt.ScreenHeight - 90, rt.ScreenWidth * 0.7f, 24);

    /// <summary>
    /// At the default height of 60 in a 720 pixel high window, a bottom banner starts at 660.
    /// </summary>
    public static PixelRect Banner(Runtime rt, BannerView view) => view.Position == BannerPosition.Top
        ? new(0, 0, rt.ScreenWidth, view.Height)
        : new(0, rt.ScreenHeight - view.Height, rt.ScreenWidth, view.Height);
}
