/*
 * Turns calls made from code into per-frame device state. Keys, buttons, pointer moves, wheel and
 * touches are first stored as pending, and BeginFrame copies them into the state the queries read,
 * so they show only after its next call. Presses and releases come from comparing that state with
 * a copy of the frame before. Axes, acceleration and the gamepad's connection bypass this and read
 * back at once.
 */
using System.Numerics;

namespace Wheelwing.Engine.Input;

/// <summary>
/// Input set from code: tests and the demo pilot hold and release keys, move the pointer and touch.
/// Presses and releases show for exactly one frame.
/// </summary>
public sealed class ScriptedInput : IInputDevice, IKeyScript
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _prevKeys = new bool[(int)Key.Count];
    /// <summary>
    /// Indexed by MouseButton, which has no Count member, so the size must follow that enum by
    /// hand.
    /// </summary>
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _prevMouse = new bool[3];
    private readonly bool[] _pad = new bool[(int)GamepadButton.Count];
    private readonly bool[] _prevPad = new bool[(int)GamepadButton.Count];
    private readonly float[] _axes = new float[(int)GamepadAxis.Count];
    private readonly List<Touch> _touches = [];
    private readonly bool[] _pendingKeys = new bool[(int)Key.Count];
    private readonly bool[] _pendingMouse = new bool[3];
    private readonly bool[] _pendingPad = new bool[(int)GamepadButton.Count];
    private Vector2 _mouseNow;
    private Vector2 _mousePrev;
    private float _wheelPending;

    public bool GamepadConnected { get; set; }

    public Vector3 Acceleration { get; set; } = new(0f, 0f, -1f);

    public Vector2 MousePosition => _mouseNow;

    public Vector2 MouseDelta { get; private set; }

    public float MouseWheel { get; private set; }

    public int TouchCount => _touches.Count;

    /// <summary>Holds a key from the next frame on.</summary>
    public void Hold(Key key) => _pendingKeys[(int)key] = true;

    public void Release(Key key) => _pendingKeys[(int)key] = false;

    /// <summary>Clicks: down on the next frame, up on the one after (call <see cref="Release(Key)"/> or use <see cref="Tap"/>).</summary>
    public void Tap(Key key)
    {
        // A key already held shows no new press, but still comes up on the second frame.
        _pendingKeys[(int)key] = true;
        _tapKeys.Add(key);
    }

    private readonly List<Key> _tapKeys = [];
    private readonly List<Key> _releaseNext = [];
    private bool _clickPending;
    private bool _releaseClickNext;

    public void MoveMouse(Vector2 position) => _mouseNext = position;

    /// <summary>
    /// Null when no move is waiting, which leaves the pointer in place and makes the next
    /// MouseDelta zero. The last of several moves before a frame wins.
    /// </summary>
    private Vector2? _mouseNext;

    public void Hold(MouseButton b) => _pendingMouse[(int)b] = true;

    public void Release(MouseButton b) => _pendingMouse[(int)b] = false;

    /// <summary>Moves the pointer and clicks the left button (down next frame, up the frame after).</summary>
    public void Click(Vector2 position)
    {
        _mouseNext = position;
        _pendingMouse[0] = true;
        _clickPending = true;
    }

    /// <summary>
    /// Amounts add up until the next frame: 1 then 2 gives a MouseWheel of 3 for one frame, then 0.
    /// </summary>
    public void Scroll(float amount) => _wheelPending += amount;

    /// <summary>
    /// Kept until set again, and not clamped to the axis range.
    /// </summary>
    public void SetAxis(GamepadAxis axis, float value) => _axes[(int)axis] = value;

    public void Hold(GamepadButton b) => _pendingPad[(int)b] = true;

    public void Release(GamepadButton b) => _pendingPad[(int)b] = false;

    /// <summary>Replaces the touches seen from the next frame on.</summary>
    public void SetTouches(params Touch[] touches)
    {
        // The touches repeat with the same phase and delta each frame until replaced; a call with
        // no arguments clears them.
        _touchesNext = [.. touches];
    }

    private List<Touch>? _touchesNext;

    public void BeginFrame()
    {
        // Must run before the current arrays are overwritten, or no press or release would show.
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_mouse, _prevMouse, _mouse.Length);
        Array.Copy(_pad, _prevPad, _pad.Length);
        // Clears keys tapped a frame ago before the copy to _keys; new taps are queued only after
        // it. So Tap(Key.A) is down after the first BeginFrame and up after the second.
        foreach (var k in _releaseNext) _pendingKeys[(int)k] = false;
        _releaseNext.Clear();
        Array.Copy(_pendingKeys, _keys, _keys.Length);
        _releaseNext.AddRange(_tapKeys);
        _tapKeys.Clear();
        if (_releaseClickNext)
        {
            _pendingMouse[0] = false;
            _releaseClickNext = false;
        }
        Array.Copy(_pendingMouse, _mouse, _mouse.Length);
        // Set after the copy, so the button stays down for this frame and is cleared in the next.
        if (_clickPending)
        {
            _clickPending = false;
            _releaseClickNext = true;
        }
        Array.Copy(_pendingPad, _pad, _pad.Length);
        _mousePrev = _mouseNow;
        if (_mouseNext is { } m) { _mouseNow = m; _mouseNext = null; }
        MouseDelta = _mouseNow - _mousePrev;
        MouseWheel = _wheelPending;
        _wheelPending = 0f;
        if (_touchesNext is not null)
        {
            _touches.Clear();
            _touches.AddRange(_touchesNext);
            _touchesNext = null;
        }
    }

    public bool IsDown(Key key) => _keys[(int)key];

    public bool WasPressed(Key key) => _keys[(int)key] && !_prevKeys[(int)key];

    public bool WasReleased(Key key) => !_keys[(int)key] && _prevKeys[(int)key];

    public bool IsDown(MouseButton button) => _mouse[(int)button];

    public bool WasPressed(MouseButton button) => _mouse[(int)button] && !_prevMouse[(int)button];

    public bool WasReleased(MouseButton button) => !_mouse[(int)button] && _prevMouse[(int)button];

    public bool IsGamepadAvailable(int pad) => pad == 0 && GamepadConnected;

    public float GetAxis(int pad, GamepadAxis axis) => pad == 0 && GamepadConnected ? _axes[(int)axis] : 0f;

    /// <summary>
    /// Disconnecting hides the stored buttons without clearing them, so one still held reads as
    /// down again on reconnecting.
    /// </summary>
    public bool IsDown(int pad, GamepadButton button) => pad == 0 && GamepadConnected && _pad[(int)button];

    public bool WasPressed(int pad, GamepadButton button) =>
        pad == 0 && GamepadConnected && _pad[(int)button] && !_prevPad[(int)button];

    /// <summary>
    /// Throws when the index is outside 0 to TouchCount - 1.
    /// </summary>
    public Touch GetTouch(int index) => _touches[index];
}
