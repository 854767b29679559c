using System.Runtime.InteropServices;
using Raylib_cs;
using Wheelwing.Packages.Device;

namespace Wheelwing.Desktop.Platform;

/// <summary>Tells the game which graphics device and display it runs on (the frame-rate overlay shows them).</summary>
internal static partial class GraphicsDevice
{
    private const uint GlRenderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);

    /// <summary>Reads the GL renderer string and the monitor's refresh rate; call with the window open.</summary>
    public static void Describe()
    {
        try
        {
            string? renderer = Marshal.PtrToStringUTF8(GlGetString(GlRenderer));
            if (!string.IsNullOrWhiteSpace(renderer)) DeviceInfo.GraphicsDeviceName = renderer;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            DeviceInfo.GraphicsDeviceName = "unknown";
        }
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        if (hz > 0) DeviceInfo.RefreshRate = hz;
    }
}
