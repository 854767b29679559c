using System.Runtime.InteropServices;

namespace Wheelwing.Desktop.Input;

/// <summary>
/// Counts mouse-button presses and releases as the X server reports them (XInput2 raw events on a connection of
/// our own). raylib keeps only each button's state at its poll, so a press and release that land between two polls
/// (a touchpad tap, a synthetic click) leave no trace there; these counts keep them. Absent without X11 or XInput2.
/// </summary>
internal sealed unsafe class X11Taps : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    private const int Success = 0;

    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly byte[] _event = new byte[192]; // sizeof(XEvent) on 64-bit

    private X11Taps(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Opens the counter, or null where there is no X display with XInput 2.</summary>
    public static X11Taps? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is null) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            // From XInput 2.1 on, raw events reach a root-window listener during another client's grab too
            // (a pressed button grabs the pointer for the window under it until the release).
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[3];
            bits[0] = 0;
            bits[1] = 1 << (XIRawButtonPress - 8);
            bits[2] = 1 << (XIRawButtonRelease - 16);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = bits };
            // A server that refuses the raw events leaves nothing to listen to: no taps, as without XInput.
            if (XISelectEvents(d, XDefaultRootWindow(d), &mask, 1) != Success)
            {
                _ = XCloseDisplay(d);
                return null;
            }
            // XFlush, XNextEvent and XCloseDisplay return no error of their own (X reports errors to its handler).
            _ = XFlush(d);
            return new X11Taps(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Adds the presses and releases since the last call to the counts, by our button index (left, right, middle).</summary>
    public void Drain(int[] presses, int[] releases)
    {
        fixed (byte* ev = _event)
        {
            while (XPending(_display) > 0)
            {
                _ = XNextEvent(_display, ev);
                // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
                if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
                int kind = *(int*)(ev + 36);
                if (kind is not (XIRawButtonPress or XIRawButtonRelease)) continue;
                if (XGetEventData(_display, ev) == 0) continue;
                byte* raw = *(byte**)(ev + 48);
                // XIRawEvent: detail (the X button number) at 56.
                int button = raw is null ? 0 : *(int*)(raw + 56);
                XFreeEventData(_display, ev);
                int index = button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (index < 0) continue;
                if (kind == XIRawButtonPress) presses[index]++;
                else releases[index]++;
            }
        }
    }

    public void Dispose() => _ = XCloseDisplay(_display);
}
