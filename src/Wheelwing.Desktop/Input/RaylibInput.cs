using System.Numerics;
using Raylib_cs;
using Wheelwing.Engine.Input;
using EAxis = Wheelwing.Engine.Input.GamepadAxis;
using EButton = Wheelwing.Engine.Input.GamepadButton;
using EMouse = Wheelwing.Engine.Input.MouseButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;
using RlMouse = Raylib_cs.MouseButton;

namespace Wheelwing.Desktop.Input;

/// <summary>
/// Keyboard, mouse and gamepads through raylib, read once a frame. The left mouse button doubles as one touch
/// (origin bottom-left). The tilt (acceleration) follows the first gamepad's left stick when it is pushed, otherwise
/// the keys I/K (top edge away / toward you) and J/L (left / right side down); it eases back flat on release.
/// </summary>
public sealed class RaylibInput : IInputDevice, IDisposable
{
    public const int MaxPads = 4;

    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mousePressed = new bool[3];
    private readonly bool[] _mouseReleased = new bool[3];
    private readonly bool[] _padOn = new bool[MaxPads];
    private readonly X11Taps? _taps = X11Taps.TryOpen();
    private readonly int[] _rawPresses = new int[3];
    private readonly int[] _rawReleases = new int[3];
    private readonly ShortClicks[] _shortClicks = [new(), new(), new()];
    private readonly float[,] _axes = new float[MaxPads, (int)EAxis.Count];
    private readonly bool[,] _padDown = new bool[MaxPads, (int)EButton.Count];
    private readonly bool[,] _padPressed = new bool[MaxPads, (int)EButton.Count];
    private readonly PointerTouch _touch = new();
    private readonly Tilt _tilt = new();

    /// <summary>Stick travel below which a stick reads as centred (the settings' gamepad dead zone).</summary>
    public float DeadZone { get; set; } = 0.15f;

    /// <summary>Seconds since the last frame; the host sets it before the engine's frame.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public float MouseWheel { get; private set; }

    public int TouchCount => _touch.Current is null ? 0 : 1;

    public Vector3 Acceleration => _tilt.Acceleration;

    private static KeyboardKey[] BuildKeyMap()
    {
        var m = new KeyboardKey[(int)Key.Count];
        for (int i = 0; i < 26; i++) m[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) m[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) m[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        m[(int)Key.Space] = KeyboardKey.Space;
        m[(int)Key.Enter] = KeyboardKey.Enter;
        m[(int)Key.Escape] = KeyboardKey.Escape;
        m[(int)Key.Tab] = KeyboardKey.Tab;
        m[(int)Key.Backspace] = KeyboardKey.Backspace;
        m[(int)Key.Up] = KeyboardKey.Up;
        m[(int)Key.Down] = KeyboardKey.Down;
        m[(int)Key.Left] = KeyboardKey.Left;
        m[(int)Key.Right] = KeyboardKey.Right;
        m[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        m[(int)Key.RightShift] = KeyboardKey.RightShift;
        m[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        m[(int)Key.RightControl] = KeyboardKey.RightControl;
        m[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        m[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        m[(int)Key.PageUp] = KeyboardKey.PageUp;
        m[(int)Key.PageDown] = KeyboardKey.PageDown;
        m[(int)Key.Home] = KeyboardKey.Home;
        m[(int)Key.End] = KeyboardKey.End;
        m[(int)Key.Minus] = KeyboardKey.Minus;
        m[(int)Key.Equal] = KeyboardKey.Equal;
        return m;
    }

    // A click whose press and release both fell between two of raylib's polls shows in the X server's events but
    // not in raylib's state. Once its release is in and raylib has shown nothing of it, it is replayed a frame later
    // (raylib may still report a click that straddled a poll) as a press that frame and a release the next.
    private void RecoverShortClicks()
    {
        if (_taps is null) return;
        Array.Clear(_rawPresses);
        Array.Clear(_rawReleases);
        _taps.Drain(_rawPresses, _rawReleases);
        bool inside = Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        for (int b = 0; b < 3; b++)
        {
            bool raylibSaw = _mousePressed[b] || _mouseDown[b] || _mouseReleased[b];
            if (!_shortClicks[b].Frame(raylibSaw, _rawPresses[b], _rawReleases[b], inside)) continue;
            _mouseDown[b] = _mousePressed[b] = true;
            ShortClicksRecovered++;
        }
    }

    /// <summary>Clicks replayed from the X server's counts since the window opened.</summary>
    public int ShortClicksRecovered { get; private set; }

    public void Dispose() => _taps?.Dispose();

    private static int KeyIndex(KeyboardKey k)
    {
        for (int i = 1; i < KeyMap.Length; i++)
            if (KeyMap[i] == k) return i;
        return 0;
    }

    private static readonly RlButton[] PadMap =
    [
        RlButton.RightFaceDown, RlButton.RightFaceRight, RlButton.RightFaceLeft, RlButton.RightFaceUp,
        RlButton.LeftTrigger1, RlButton.RightTrigger1,
        RlButton.MiddleLeft, RlButton.MiddleRight,
        RlButton.LeftThumb, RlButton.RightThumb,
        RlButton.LeftFaceUp, RlButton.LeftFaceDown, RlButton.LeftFaceLeft, RlButton.LeftFaceRight,
    ];

    public void BeginFrame()
    {
        for (int i = 1; i < (int)Key.Count; i++)
        {
            var k = KeyMap[i];
            if (k == KeyboardKey.Null) continue;
            bool was = _down[i];
            _down[i] = Raylib.IsKeyDown(k);
            _pressed[i] = Raylib.IsKeyPressed(k);
            // Released also when the last frame's down came from a tap (below) that raylib never showed as down.
            _released[i] = Raylib.IsKeyReleased(k) || (was && !_down[i]);
        }
        // raylib's key state misses a press and release that both land between two polls; its queue of
        // pressed keys keeps them. Such a tap reads as down and pressed for one frame, released the next.
        for (int n = 0; n < 32; n++)
        {
            int code = Raylib.GetKeyPressed();
            if (code == 0) break;
            int i = KeyIndex((KeyboardKey)code);
            if (i <= 0 || _down[i]) continue;
            _down[i] = _pressed[i] = true;
        }
        for (int b = 0; b < 3; b++)
        {
            var rb = (RlMouse)b;
            bool was = _mouseDown[b];
            _mouseDown[b] = Raylib.IsMouseButtonDown(rb);
            _mousePressed[b] = Raylib.IsMouseButtonPressed(rb);
            _mouseReleased[b] = Raylib.IsMouseButtonReleased(rb) || (was && !_mouseDown[b]);
        }
        RecoverShortClicks();
        MousePosition = Raylib.GetMousePosition();
        MouseDelta = Raylib.GetMouseDelta();
        MouseWheel = Raylib.GetMouseWheelMove();
        for (int p = 0; p < MaxPads; p++)
        {
            bool on = Raylib.IsGamepadAvailable(p);
            _padOn[p] = on;
            for (int a = 0; a < (int)EAxis.Count; a++) _axes[p, a] = on ? ReadAxis(p, (EAxis)a, DeadZone) : 0f;
            for (int b = 0; b < (int)EButton.Count; b++)
            {
                _padDown[p, b] = on && Raylib.IsGamepadButtonDown(p, PadMap[b]);
                _padPressed[p, b] = on && Raylib.IsGamepadButtonPressed(p, PadMap[b]);
            }
        }
        _touch.Update(_mouseDown[0], MousePosition, Raylib.GetScreenHeight());
        float roll = 0f, pitch = 0f;
        if (_padOn[0] && (MathF.Abs(_axes[0, 0]) > 0.15f || MathF.Abs(_axes[0, 1]) > 0.15f))
        {
            roll = _axes[0, 0];
            pitch = _axes[0, 1];
        }
        else
        {
            roll = (_down[(int)Key.L] ? 1f : 0f) - (_down[(int)Key.J] ? 1f : 0f);
            pitch = (_down[(int)Key.I] ? 1f : 0f) - (_down[(int)Key.K] ? 1f : 0f);
        }
        _tilt.Update(roll, pitch, FrameTime);
    }

    private static float ReadAxis(int pad, EAxis a, float deadZone)
    {
        float v;
        switch (a)
        {
            case EAxis.LeftX: v = Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftX); break;
            case EAxis.LeftY: v = -Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftY); break; // raylib's y grows downward
            case EAxis.RightX: v = Raylib.GetGamepadAxisMovement(pad, RlAxis.RightX); break;
            case EAxis.RightY: v = -Raylib.GetGamepadAxisMovement(pad, RlAxis.RightY); break;
            case EAxis.LeftTrigger: return Trigger(Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftTrigger));
            default: return Trigger(Raylib.GetGamepadAxisMovement(pad, RlAxis.RightTrigger));
        }
        // Resting sticks drift; travel inside the dead zone reads as centred.
        return MathF.Abs(v) < deadZone ? 0f : System.Math.Clamp(v, -1f, 1f);
    }

    // raylib reports triggers from −1 (released) to 1 (pressed).
    private static float Trigger(float v) => System.Math.Clamp((v + 1f) * 0.5f, 0f, 1f);

    public bool IsDown(Key key) => key is > Key.None and < Key.Count && _down[(int)key];

    public bool WasPressed(Key key) => key is > Key.None and < Key.Count && _pressed[(int)key];

    public bool WasReleased(Key key) => key is > Key.None and < Key.Count && _released[(int)key];

    public bool IsDown(EMouse button) => _mouseDown[(int)button];

    public bool WasPressed(EMouse button) => _mousePressed[(int)button];

    public bool WasReleased(EMouse button) => _mouseReleased[(int)button];

    public bool IsGamepadAvailable(int pad) => pad is >= 0 and < MaxPads && _padOn[pad];

    public float GetAxis(int pad, EAxis axis) => pad is >= 0 and < MaxPads ? _axes[pad, (int)axis] : 0f;

    public bool IsDown(int pad, EButton button) => pad is >= 0 and < MaxPads && button < EButton.Count && _padDown[pad, (int)button];

    public bool WasPressed(int pad, EButton button) => pad is >= 0 and < MaxPads && button < EButton.Count && _padPressed[pad, (int)button];

    public Touch GetTouch(int index) =>
        index == 0 && _touch.Current is { } t ? t : throw new ArgumentOutOfRangeException(nameof(index));
}
