using Wheelwing.Engine.Rendering;

namespace Wheelwing.Desktop;

/// <summary>How the window opens and how long it runs.</summary>
public sealed class WindowOptions
{
    public string Title { get; set; } = "";

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>The size comes from the settings, not the command line: it is fitted to the display.</summary>
    public bool FitToDisplay { get; set; }

    /// <summary>Start in borderless fullscreen at the desktop's resolution.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Stop after this many frames (null: until the window closes or the game quits).</summary>
    public long? Frames { get; set; }

    /// <summary>Write a PNG of the last frame here.</summary>
    public string? ScreenshotPath { get; set; }

    public bool Vsync { get; set; } = true;

    /// <summary>4× multisampling (costs about a quarter of the frame rate on a software renderer).</summary>
    public bool Msaa { get; set; }

    /// <summary>Ignore the engine's target frame rate and vsync: draw as fast as possible (measuring).</summary>
    public bool Uncapped { get; set; }

    /// <summary>Each frame advances the game by a fixed 1/60 s (measuring: every run shows the same frames).</summary>
    public bool FixedStep { get; set; }

    /// <summary>The game time each fixed-step frame moves on.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>The drawing quality to start with (the settings may change it while the game runs).</summary>
    public GraphicsQuality Quality { get; set; } = GraphicsQuality.High;

    /// <summary>A window size no larger than the display's (a size kept from a larger display, or edited by hand); a display of unknown size changes nothing.</summary>
    public static (int W, int H) Fit(int width, int height, int displayWidth, int displayHeight) =>
        displayWidth <= 0 || displayHeight <= 0 ? (width, height) : (Math.Min(width, displayWidth), Math.Min(height, displayHeight));
}
