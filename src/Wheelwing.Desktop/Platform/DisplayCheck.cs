using System.Runtime.InteropServices;

namespace Wheelwing.Desktop;

/// <summary>Finds out before the window opens whether there is a display to open it on.</summary>
public static class DisplayCheck
{
    public const string NoDisplay = "There is no display to open the game's window on; --headless runs the game without one.";

    /// <summary>Null when a window can be opened; otherwise the line to print.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable);

    /// <summary>The same, reading the environment through <paramref name="env"/>.</summary>
    public static string? Problem(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux()) return null;
        bool wayland = !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
        string? x = env("DISPLAY");
        if (string.IsNullOrEmpty(x)) return wayland ? null : NoDisplay;
        return wayland || CanOpenX(x) ? null : NoDisplay;
    }

    // The window library crashes rather than failing cleanly on a display it cannot reach: try it first.
    private static bool CanOpenX(string display)
    {
        try
        {
            IntPtr d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return false;
            _ = XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window library has nothing to open a window with either.
            return false;
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern IntPtr XOpenDisplay(string display);

    [DllImport("libX11.so.6")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int XCloseDisplay(IntPtr display);
}
