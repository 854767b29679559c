using System.Numerics;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Packages.TouchInput;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Level;

/// <summary>
/// Plays a run's inputs into the engine: as its input device (keys, buttons, pointer, gamepad, touches, tilt), as the
/// virtual axes and touches the game read, and as its frame clock, so each frame is as long as it was when flown,
/// whatever the frame rate now. The real device stays behind it for the replay viewer's own keys.
/// </summary>
public sealed class ReplayPlayback : IInputDevice, IFrameClock, IInputOverlay
{
    private readonly TapeReader _reader;
    private readonly InputFrame _held = new();
    private InputFrame _shown;
    private bool _advanced;

    public ReplayPlayback(RunTape tape, IInputDevice live)
    {
        Tape = tape;
        Inner = live;
        _reader = new TapeReader(tape);
        _shown = _reader.Frame;
    }

    public RunTape Tape { get; }

    private Packages.Input.Binding[]? _bindingsBefore;
    private bool _invertBefore;
    private Runtime? _runtime;

    /// <summary>Puts a replay in front of the running engine's input and clock, with the settings it was flown with.</summary>
    public static ReplayPlayback Start(RunTape tape)
    {
        var rt = Runtime.Current;
        // A rewind starts a new playback over the same real device, not over the last one.
        var live = rt.Input is ReplayPlayback old ? old.Inner : rt.Input;
        var p = new ReplayPlayback(tape, live) { _runtime = rt };
        p._bindingsBefore = tape.ApplyBindings();
        p._invertBefore = Screens.GameSettings.InvertPitch;
        Screens.GameSettings.InvertPitch = tape.InvertPitch;
        rt.Input = p;
        rt.FrameClock = p;
        return p;
    }

    /// <summary>Gives the engine its own input, clock and the player's settings back.</summary>
    public void Stop()
    {
        if (_runtime is not { } rt) return;
        _runtime = null;
        if (ReferenceEquals(rt.Input, this)) rt.Input = Inner;
        if (ReferenceEquals(rt.FrameClock, this)) rt.FrameClock = null;
        if (_bindingsBefore is { } b) RunTape.RestoreBindings(b);
        Screens.GameSettings.InvertPitch = _invertBefore;
    }

    /// <summary>The real device, for the viewer's own keys (play, pause, rewind, camera).</summary>
    public IInputDevice Inner { get; set; }

    /// <summary>Held by the viewer: frames run with no time and repeat what is held, pressing nothing.</summary>
    public bool Paused { get; set; }

    /// <summary>Frames played so far.</summary>
    public int Position => _reader.Position;

    /// <summary>Every frame of the run has been played.</summary>
    public bool Finished => _reader.AtEnd;

    public float NextFrameTime(float hostFrameTime)
    {
        _advanced = true;
        if (Paused)
        {
            if (!ReferenceEquals(_shown, _held)) _held.CopyFrom(_shown);
            _held.Hold();
            _shown = _held;
            return 0f;
        }
        if (_reader.Next())
        {
            _shown = _reader.Frame;
            return _shown.Dt;
        }
        // Past the end nothing is held; the host's own time goes on.
        _held.Clear();
        _shown = _held;
        return hostFrameTime;
    }

    public void BeginFrame()
    {
        Inner.BeginFrame();
        // A host that does not ask the frame clock still moves the replay on, one frame a frame.
        if (!_advanced) NextFrameTime(0f);
        _advanced = false;
        TouchInput.Feed(_shown.Axis, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_shown.VirtualTouches));
    }

    /// <summary>Starts the run again from its first frame.</summary>
    public void Rewind()
    {
        _reader.Rewind();
        _shown = _reader.Frame;
    }

    public bool IsDown(Key key) => _shown.KeyDown[(int)key];

    public bool WasPressed(Key key) => _shown.KeyPressed[(int)key];

    public bool WasReleased(Key key) => _shown.KeyReleased[(int)key];

    public Vector2 MousePosition => _shown.MousePosition;

    public Vector2 MouseDelta => _shown.MouseDelta;

    public float MouseWheel => _shown.MouseWheel;

    public bool IsDown(MouseButton button) => _shown.MouseDown[(int)button];

    public bool WasPressed(MouseButton button) => _shown.MousePressed[(int)button];

    public bool WasReleased(MouseButton button) => _shown.MouseReleased[(int)button];

    public bool IsGamepadAvailable(int pad) => pad == 0 && _shown.PadAvailable;

    public float GetAxis(int pad, GamepadAxis axis) => pad == 0 && _shown.PadAvailable ? _shown.PadAxis[(int)axis] : 0f;

    public bool IsDown(int pad, GamepadButton button) => pad == 0 && _shown.PadDown[(int)button];

    public bool WasPressed(int pad, GamepadButton button) => pad == 0 && _shown.PadPressed[(int)button];

    public int TouchCount => _shown.DeviceTouches.Count;

    public Touch GetTouch(int index) => _shown.DeviceTouches[index];

    public Vector3 Acceleration => _shown.Acceleration;
}
