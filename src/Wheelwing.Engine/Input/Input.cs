/*
 * Forwards static calls to the current Runtime's input device and screen size, keeping no state
 * here. The runtime is looked up on each call, so replacing its Input or making another engine
 * current takes effect at once. Until a Runtime has been constructed, these members throw
 * InvalidOperationException.
 */
using System.Numerics;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Engine.Input;

/// <summary>Static access to the running engine's input device.</summary>
public static class Input
{
    private static IInputDevice D => Runtime.Current.Input;

    public static bool IsDown(Key key) => D.IsDown(key);
    public static bool WasPressed(Key key) => D.WasPressed(key);
    public static bool WasReleased(Key key) => D.WasReleased(key);
    public static Vector2 MousePosition => D.MousePosition;
    public static Vector2 MouseDelta => D.MouseDelta;
    public static float MouseWheel => D.MouseWheel;
    public static bool IsDown(MouseButton b) => D.IsDown(b);
    public static bool WasPressed(MouseButton b) => D.WasPressed(b);
    public static bool WasReleased(MouseButton b) => D.WasReleased(b);
    public static bool IsGamepadAvailable(int pad = 0) => D.IsGamepadAvailable(pad);
    /// <summary>
    /// The device takes the pad first; here it comes last so that it can default to 0.
    /// </summary>
    public static float GetAxis(GamepadAxis axis, int pad = 0) => D.GetAxis(pad, axis);
    public static bool IsDown(GamepadButton b, int pad = 0) => D.IsDown(pad, b);
    public static bool WasPressed(GamepadButton b, int pad = 0) => D.WasPressed(pad, b);
    public static int TouchCount => D.TouchCount;
    public static Touch GetTouch(int index) => D.GetTouch(index);
    public static Vector3 Acceleration => D.Acceleration;
}

/// <summary>The size of the drawing area in pixels.</summary>
public static class Screen
{
    /// <summary>
    /// Starts at 1280 unless RuntimeOptions says otherwise, then follows whatever is assigned to
    /// ScreenWidth.
    /// </summary>
    public static int Width => Runtime.Current.ScreenWidth;
    public static int Height => Runtime.Current.ScreenHeight;
}
