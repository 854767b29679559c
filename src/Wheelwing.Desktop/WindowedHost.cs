using System.Diagnostics;
using Raylib_cs;
using Wheelwing.Desktop.Audio;
using Wheelwing.Desktop.Gui;
using Wheelwing.Desktop.Input;
using Wheelwing.Desktop.Platform;
using Wheelwing.Desktop.Rendering;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Desktop;

/// <summary>
/// The game's window: runs one engine frame per drawn frame, then paints the 3D scene, the retained UI and the
/// immediate-mode GUI (in that order, so the GUI is on top). F11 or Alt+Enter toggles borderless fullscreen,
/// F12 saves a screenshot into the data folder's screenshots/.
/// </summary>
public static unsafe partial class WindowedHost
{
    /// <summary>
    /// Opens the window and runs until it closes, the game quits or the frame limit is reached; returns the exit code.
    /// The game's <paramref name="settings"/> (none: the window stays as the options open it) resize it while it runs.
    /// </summary>
    public static int Run(Runtime runtime, WindowOptions options, IWindowSettings? settings = null)
    {
        settings ??= new FixedWindowSettings(options);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Vsync && !options.Uncapped) flags |= ConfigFlags.VSyncHint;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        NativeHeap.KeepLargeBlocks();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display?).");
            return 1;
        }
        if (options.FitToDisplay) FitToDisplay(options.Width, options.Height);
        var (device, hz) = Platform.GraphicsDevice.Describe();
        settings.DisplayFound(device, hz);
        SetIcon();
        // Escape belongs to the game (pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var input = new RaylibInput { DeadZone = settings.DeadZone };
        // A demo pilot's or the attract mode's key overlay stays in front of the real device.
        if (runtime.Input is IInputOverlay overlay) overlay.Inner = input;
        else runtime.Input = input;
        var applier = new SettingsApplier(input, options, settings);
        settings.Changed += applier.Apply;
        if (runtime.UrlOpener is RecordingUrlOpener) runtime.UrlOpener = new XdgUrlOpener();
        runtime.Graphics.Quality = options.Quality;
        var renderer = new SceneRenderer();
        if (!renderer.ShaderReady) Log.Warning("The lighting shader did not compile; surfaces are drawn unlit.");
        var fonts = new FontSet();
        var previousMeasure = TextLayout.Measure;
        TextLayout.Measure = fonts;
        var painter = new GuiPainter(fonts, renderer.Gpu);
        var audio = RaylibAudio.TryOpen();
        if (audio is not null) runtime.Audio.Backend = audio;
        _ = runtime.Gui; // the GUI and UI hook into the frame from the start
        _ = runtime.Ui;

        var loop = new FrameLoop(runtime, options, settings, input, renderer, painter);
        int code = 0;
        try
        {
            while (loop.Running) loop.RunFrame();
            code = loop.ExitCode;
            if (loop.Frames > 0)
                Log.Info($"Drew {loop.Frames} frames at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}: {loop.Stats.Describe()}; {renderer.StaticMemberCount} static objects in {renderer.StaticBatchCount} batches, {renderer.DrawCalls} draws of {renderer.Triangles} triangles in the last frame; {renderer.Gpu.MeshCount} meshes and {renderer.Gpu.TextureCount} textures held on the GPU.");
        }
        catch (Exception e)
        {
            Log.Exception(e);
            code = 1;
        }
        finally
        {
            settings.Changed -= applier.Apply;
            if (input.ShortClicksRecovered > 0) Log.Info($"{input.ShortClicksRecovered} short clicks were recovered from the X server's button events.");
            input.Dispose();
            audio?.Dispose();
            TextLayout.Measure = previousMeasure;
            fonts.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return code;
    }

    /// <summary>Frame times after the first frames (which load fonts, shaders and batches).</summary>
    private sealed class FrameStats
    {
        private const int WarmUp = 30;
        private double _game, _draw, _swap, _total;
        private long _n;
        private long _allocated;
        private double _cpuAtStart;

        public void Add(long frame, double game, double draw, double swap, double total, long allocated)
        {
            if (frame <= WarmUp) return;
            if (_n == 0) _cpuAtStart = ProcessCpuSeconds();
            _allocated += allocated;
            _game += game;
            _draw += draw;
            _swap += swap;
            _total += total;
            _n++;
        }

        // The whole process: a software renderer's own threads do most of the drawing.
        private static double ProcessCpuSeconds()
        {
            using var self = Process.GetCurrentProcess();
            return self.TotalProcessorTime.TotalSeconds;
        }

        public string Describe()
        {
            if (_n == 0) return "too few frames to measure";
            double ms = 1000.0 / _n;
            return $"{_n / _total:F1} fps on average after {WarmUp} warm-up frames (per frame: game {_game * ms:F2} ms, drawing {_draw * ms:F2} ms, presenting {_swap * ms:F2} ms; {_allocated / _n} bytes allocated; CPU {(ProcessCpuSeconds() - _cpuAtStart) * ms:F2} ms on all threads)";
        }
    }

    // Frames are due on a steady beat, so a slow frame is paid back by shorter waits after it; a frame more than
    // one beat late starts the beat afresh instead of rushing to catch up.
    // The game hides and locks the pointer through the engine (the combat view); raylib's cursor follows on a change.
    /// <summary>Shrinks a window the settings made larger than the display to the display, centred, with one warning.</summary>
    internal static void FitToDisplay(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = WindowOptions.Fit(width, height, mw, mh);
        if (w == width && h == height) return;
        Log.Warning($"The window size {width}x{height} of the settings is larger than the display ({mw}x{mh}); the window opens at {w}x{h}.");
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
    }

    private static void ApplyPointer(Runtime runtime, ref bool locked)
    {
        bool want = runtime.PointerLocked || !runtime.PointerVisible;
        if (want == locked) return;
        locked = want;
        if (want) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }

    private static double Pace(Runtime runtime, WindowOptions options, Stopwatch clock, double deadline)
    {
        double now = clock.Elapsed.TotalSeconds;
        int rate = runtime.PacedFrameRate;
        if (options.Uncapped || rate <= 0) return now;
        double beat = 1.0 / rate;
        deadline += beat;
        if (now > deadline + beat) return now;
        if (deadline > now) Raylib.WaitTime(deadline - now);
        return deadline;
    }

    private static void SetIcon()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "wheelwing.png");
        if (Wheelwing.Engine.Platform.BoundedFile.KindOf(path) != "a regular file") return;
        var icon = Raylib.LoadImage(path);
        if (icon.Width > 0) Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>Saves what the frame drew so far as a PNG; returns the path, or null when it could not be written.</summary>
    private static string? Screenshot(IWindowSettings settings, string path)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        byte* px = Rlgl.ReadScreenPixels(w, h);
        try
        {
            PngWriter.Write(path, new ReadOnlySpan<byte>(px, w * h * 4), w, h);
            Log.Info($"Screenshot saved to {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save the screenshot {path}: {e.Message}");
            settings.Notify("The screenshot could not be saved: " + e.Message);
            return null;
        }
        finally
        {
            Raylib.MemFree(px);
        }
    }
}
