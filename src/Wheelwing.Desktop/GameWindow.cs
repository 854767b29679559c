using Wheelwing.Engine.Hosting;
using Wheelwing.Game.Screens;
using Wheelwing.Packages.Device;

namespace Wheelwing.Desktop;

/// <summary>The game's window: the command line over the player's settings, and those settings handed to the host.</summary>
public static class GameWindow
{
    /// <summary>An option given on the command line wins for this run.</summary>
    public static WindowOptions Options(CommandLine cli) => new()
    {
        Title = "Wheelwing",
        Width = cli.SizeGiven ? cli.Width : GameSettings.WindowWidth,
        Height = cli.SizeGiven ? cli.Height : GameSettings.WindowHeight,
        FitToDisplay = !cli.SizeGiven,
        Fullscreen = cli.Fullscreen || (GameSettings.Fullscreen && !cli.SizeGiven),
        Frames = cli.Frames,
        ScreenshotPath = cli.Screenshot,
        Vsync = !cli.NoVsync && GameSettings.Vsync,
        Msaa = cli.Msaa || GameSettings.Msaa,
        Uncapped = cli.Uncapped,
        FixedStep = cli.FixedStep,
        FrameTime = cli.FrameTime,
        Quality = cli.Quality ?? GameSettings.Quality,
    };

    /// <summary>Opens the window as the command line asks and runs the game in it.</summary>
    public static int Run(Runtime runtime, CommandLine cli) => WindowedHost.Run(runtime, Options(cli), new Settings());

    /// <summary>The player's settings, read in the runtime running the window.</summary>
    private sealed class Settings : IWindowSettings
    {
        public bool Fullscreen => GameSettings.Fullscreen;

        public int WindowWidth => GameSettings.WindowWidth;

        public int WindowHeight => GameSettings.WindowHeight;

        public bool Vsync => GameSettings.Vsync;

        public float DeadZone => GameSettings.DeadZone;

        public void SetFullscreen(bool on) => GameSettings.SetFullscreen(on);

        public void Notify(string message) => Notice.Show(message);

        public void DisplayFound(string? graphicsDevice, int refreshRate)
        {
            if (graphicsDevice is not null) DeviceInfo.GraphicsDeviceName = graphicsDevice;
            if (refreshRate > 0) DeviceInfo.RefreshRate = refreshRate;
        }

        public event Action? Changed
        {
            add => GameSettings.Applied += value;
            remove => GameSettings.Applied -= value;
        }
    }
}
