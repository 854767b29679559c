using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;

namespace Wheelwing.Game.Screens;

/// <summary>
/// Fits the canvases to large screens: from 1080 pixels of height up, each listed canvas's reference resolution
/// becomes the display's own. With <see cref="DesignHeight"/> set, it becomes the display's shape at that height
/// instead, so a layout drawn for that height keeps its size; with <see cref="FollowResize"/> it follows a resized window.
/// </summary>
public sealed class UIAdjuster : Behaviour, IFrame
{
    public const int LargeHeight = 1080;

    public List<UiCanvas> canvases = [];

    /// <summary>0: the display's resolution itself. Otherwise the reference keeps this height and the display's aspect.</summary>
    public float DesignHeight;

    /// <summary>
    /// With <see cref="DesignHeight"/>: the layout's width. A screen narrower than the design's shape keeps this
    /// width instead of the height, so a tall screen does not squeeze the layout sideways. 0: no width rule.
    /// </summary>
    public float DesignWidth;

    /// <summary>Re-fit when the window's size changes (the first-frame rule applied again).</summary>
    public bool FollowResize;

    private int width, height;

    protected override void OnFirstFrame() => Adjust(Runtime.ScreenWidth, Runtime.ScreenHeight);

    public void OnFrame()
    {
        if (FollowResize && (Runtime.ScreenWidth != width || Runtime.ScreenHeight != height))
            Adjust(Runtime.ScreenWidth, Runtime.ScreenHeight);
    }

    /// <summary>The fitting rule for a screen of this size.</summary>
    public void Adjust(int screenWidth, int screenHeight)
    {
        width = screenWidth;
        height = screenHeight;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (screenHeight < LargeHeight) continue;
            if (canvases[i]?.Owner.Get<UiCanvasScaler>() is not { } scaler) continue;
            if (DesignHeight <= 0f) scaler.ReferenceResolution = new Vector2(screenWidth, screenHeight);
            else if (DesignWidth > 0f && screenWidth * DesignHeight < DesignWidth * screenHeight)
                scaler.ReferenceResolution = new Vector2(DesignWidth, DesignWidth * screenHeight / screenWidth);
            else scaler.ReferenceResolution = new Vector2(screenWidth * DesignHeight / screenHeight, DesignHeight);
        }
    }
}
