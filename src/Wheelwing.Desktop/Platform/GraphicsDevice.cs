using System.Runtime.InteropServices;
using Raylib_cs;

namespace Wheelwing.Desktop.Platform;

/// <summary>Which graphics device and display the window runs on (the game's frame-rate overlay shows them).</summary>
internal static partial class GraphicsDevice
{
    private const uint GlRenderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);

    /// <summary>
    /// The GL renderer string (null when the driver gives none, "unknown" without GL) and the monitor's refresh rate
    /// (0 when unknown); call with the window open.
    /// </summary>
    public static (string? Name, int RefreshRate) Describe()
    {
        string? name;
        try
        {
            name = Marshal.PtrToStringUTF8(GlGetString(GlRenderer));
            if (string.IsNullOrWhiteSpace(name)) name = null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            name = "unknown";
        }
        return (name, System.Math.Max(0, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())));
    }
}
