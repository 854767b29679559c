using System.Diagnostics;
using Raylib_cs;
using Wheelwing.Desktop.Gui;
using Wheelwing.Desktop.Input;
using Wheelwing.Desktop.Rendering;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Desktop;

public static unsafe partial class WindowedHost
{
    /// <summary>
    /// The window's frames: step the game, draw, present, pace. With nothing pacing the frames, the next game step
    /// runs while the rasteriser's threads draw this frame (see <see cref="Present"/>).
    /// </summary>
    private sealed class FrameLoop
    {
        private readonly Runtime _runtime;
        private readonly WindowOptions _options;
        private readonly IWindowSettings _settings;
        private readonly RaylibInput _input;
        private readonly SceneRenderer _renderer;
        private readonly GuiPainter _painter;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private double _last;
        private double _deadline;
        private bool _pointerLocked;
        // What the last step left for the frame that draws it: whether it already ran, the host's keys, the window size.
        private bool _stepped;
        private bool _shoot;
        private int _width;
        private int _height;
        private double _stepTime;
        private long _stepBytes;

        public FrameLoop(Runtime runtime, WindowOptions options, IWindowSettings settings, RaylibInput input, SceneRenderer renderer, GuiPainter painter)
        {
            _runtime = runtime;
            _options = options;
            _settings = settings;
            _input = input;
            _renderer = renderer;
            _painter = painter;
            _last = _deadline = Now;
        }

        public long Frames { get; private set; }

        public int ExitCode { get; private set; }

        public FrameStats Stats { get; } = new();

        public bool Running =>
            !Raylib.WindowShouldClose() && !_runtime.QuitRequested && (_options.Frames is null || Frames < _options.Frames);

        private double Now => _clock.Elapsed.TotalSeconds;

        public void RunFrame()
        {
            double frameStart = Now;
            if (!_stepped) Step();
            double game = _stepTime;
            long allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            double draw = Draw();
            // The frame's own work; screenshots below are not counted.
            long allocated = _stepBytes + GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
            Frames++;
            bool lastFrame = _options.Frames is { } limit && Frames >= limit;
            TakeScreenshots(lastFrame);
            double swap = Present(lastFrame);
            Stats.Add(Frames, game, draw, swap, Now - frameStart, allocated);
        }

        // One game step: the keys the host owns, the window's size, then the engine frame.
        private void Step()
        {
            double now = Now;
            float dt = _options.FixedStep ? _options.FrameTime : Frames == 0 ? 1f / 60f : (float)System.Math.Min(now - _last, 0.25);
            _last = now;
            if (Raylib.IsKeyPressed(KeyboardKey.F11) ||
                (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
                _settings.SetFullscreen(!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)); // the window follows the setting
            _shoot = Raylib.IsKeyPressed(KeyboardKey.F12);
            _width = Raylib.GetScreenWidth();
            _height = Raylib.GetScreenHeight();
            _runtime.ScreenWidth = _width;
            _runtime.ScreenHeight = _height;
            _input.FrameTime = dt;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            _runtime.Tick(dt);
            _stepBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            _stepTime = Now - now;
        }

        // The 3D scene, the retained UI and the immediate-mode GUI, in that order; returns the drawing phase's time.
        private double Draw()
        {
            Raylib.BeginDrawing();
            SceneRenderer.ClearFrame();
            ApplyPointer(_runtime, ref _pointerLocked);
            double drawStart = Now;
            _renderer.Draw(_runtime, _width, _height);
            _painter.Paint(_runtime.Ui.Commands);
            _painter.Paint(_runtime.Gui.Commands);
            Rlgl.DrawRenderBatchActive();
            return Now - drawStart;
        }

        private void TakeScreenshots(bool lastFrame)
        {
            // A screenshot is named after the wall-clock time it was taken (held within the dates a name can show).
            if (_shoot && Screenshot(_settings, Path.Combine(_runtime.Paths.DataFolder, "screenshots", $"{ShotName}-{UtcClock.Now(TimeProvider.System).ToLocalTime():yyyyMMdd-HHmmss-fff}.png")) is { } saved)
                _settings.Notify("Screenshot saved: " + saved);
            // A picture asked for on the command line that could not be written is a failed run, not a quiet one.
            if (lastFrame && _options.ScreenshotPath is { } path && Screenshot(_settings, path) is null) ExitCode = 1;
        }

        private string ShotName => _options.Title.Length > 0 ? _options.Title.ToLowerInvariant() : "screenshot";

        // Hands the frame to the display and paces the next; returns the swap's time.
        private double Present(bool lastFrame)
        {
            // With nothing pacing the frames, the next game step runs while the rasteriser's threads draw this
            // frame: the flush starts them now instead of at the swap. A paced frame steps after its wait instead,
            // so what it draws is as fresh as the input.
            bool overlap = !lastFrame && !Raylib.WindowShouldClose() && (_options.Uncapped ||
                (_runtime.PacedFrameRate <= 0 && !Raylib.IsWindowState(ConfigFlags.VSyncHint)));
            if (overlap)
            {
                SceneRenderer.Flush();
                Raylib.PollInputEvents();
                Step();
            }
            _stepped = overlap;
            double swapStart = Now;
            // Our own end of frame: raylib's would also take its own F12 screenshot into the working folder.
            Raylib.SwapScreenBuffer();
            double swapEnd = Now;
            if (!overlap)
            {
                _deadline = Pace(_runtime, _options, _clock, _deadline);
                Raylib.PollInputEvents();
            }
            else _deadline = swapEnd;
            return swapEnd - swapStart;
        }
    }
}
