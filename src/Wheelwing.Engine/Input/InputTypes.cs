using System.Numerics;

namespace Wheelwing.Engine.Input;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    PageUp, PageDown, Home, End, Minus, Equal,
    Count,
}

public enum MouseButton
{
    Left,
    Right,
    Middle,
}

public enum GamepadButton
{
    South, East, West, North,
    LeftBumper, RightBumper,
    Back, Start,
    LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}

/// <summary>Stick axes run −1..1 with x positive to the right and y positive pushed up (away from the player).</summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY,
    /// <summary>0 released .. 1 fully pressed.</summary>
    LeftTrigger,
    RightTrigger,
    Count,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>One finger on the screen, in pixels with the origin at the bottom-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Everything the game reads of the player's devices; refreshed once a frame by the host.</summary>
public interface IInputDevice
{
    /// <summary>Called by the host at the start of each frame, before the game reads anything.</summary>
    void BeginFrame();

    /// <summary>Held down.</summary>
    bool IsDown(Key key);

    /// <summary>Went down this frame.</summary>
    bool WasPressed(Key key);

    /// <summary>Came up this frame.</summary>
    bool WasReleased(Key key);

    /// <summary>Pointer in window pixels, origin top-left.</summary>
    Vector2 MousePosition { get; }

    Vector2 MouseDelta { get; }

    float MouseWheel { get; }

    bool IsDown(MouseButton button);

    bool WasPressed(MouseButton button);

    bool WasReleased(MouseButton button);

    bool IsGamepadAvailable(int pad);

    float GetAxis(int pad, GamepadAxis axis);

    bool IsDown(int pad, GamepadButton button);

    bool WasPressed(int pad, GamepadButton button);

    int TouchCount { get; }

    Touch GetTouch(int index);

    /// <summary>The device's tilt as an acceleration in g: (0, 0, -1) lying flat, screen up.</summary>
    Vector3 Acceleration { get; }
}
