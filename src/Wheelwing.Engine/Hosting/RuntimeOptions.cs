using Wheelwing.Engine.Input;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Engine.Hosting;

/// <summary>How to set up an engine instance.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Folders; null means a fresh temporary folder (tests).</summary>
    public DataPaths? Paths { get; set; }

    public IInputDevice? Input { get; set; }

    public IUrlOpener? UrlOpener { get; set; }

    /// <summary>Write Player.log in the data folder.</summary>
    public bool LogToFile { get; set; } = true;

    public bool LogToConsole { get; set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>Frames a background scene load takes to reach full progress.</summary>
    public int BackgroundLoadFrames { get; set; } = 10;
}
