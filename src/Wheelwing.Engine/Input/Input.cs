/*
 * Gives game code read-only access to input and screen size, either through a view bound to one
 * runtime or through static classes that find the current thread's runtime on each call. A static
 * input call goes to the current runtime's InputView, which forwards it to that runtime's
 * IInputDevice. Nothing is cached here, so results change when the host refreshes the device at
 * the start of a frame. Screen skips ScreenView and reads the runtime directly.
 */
using System.Numerics;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Engine.Input;

/// <summary>A runtime's input device as game code reads it.</summary>
public sealed class InputView
{
    private readonly Runtime _runtime;

    internal InputView(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Looked up on each read, so a view kept for a long time still follows the device its runtime
    /// holds now.
    /// </summary>
    private IInputDevice D => _runtime.Input;

    public bool IsDown(Key key) => D.IsDown(key);
    public bool WasPressed(Key key) => D.WasPressed(key);
    public bool WasReleased(Key key) => D.WasReleased(key);
    /// <summary>
    /// The origin is top-left, while touches count from the bottom-left: in a 720-pixel-high
    /// window, mouse y 20 matches touch y 700.
    /// </summary>
    public Vector2 MousePosition => D.MousePosition;
    public Vector2 MouseDelta => D.MouseDelta;
    public float MouseWheel => D.MouseWheel;
    public bool IsDown(MouseButton b) => D.IsDown(b);
    public bool WasPressed(MouseButton b) => D.WasPressed(b);
    public bool WasReleased(MouseButton b) => D.WasReleased(b);
    public bool IsGamepadAvailable(int pad = 0) => D.IsGamepadAvailable(pad);
    /// <summary>
    /// The pad moves from last here, where it can default to 0, to first in the device's signature.
    /// </summary>
    public float GetAxis(GamepadAxis axis, int pad = 0) => D.GetAxis(pad, axis);
    public bool IsDown(GamepadButton b, int pad = 0) => D.IsDown(pad, b);
    public bool WasPressed(GamepadButton b, int pad = 0) => D.WasPressed(pad, b);
    public int TouchCount => D.TouchCount;
    public Touch GetTouch(int index) => D.GetTouch(index);
    public Vector3 Acceleration => D.Acceleration;
}

/// <summary>The input of the runtime running on this thread, for code with no behaviour at hand (behaviours have their own <c>Input</c>).</summary>
public static class Input
{
    /// <summary>
    /// Resolved per call, so the same static call can read different devices on different threads.
    /// </summary>
    private static InputView D => Runtime.Current.Facades.Input;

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
    /// Keeps InputView's order; the swap to pad-first happens there.
    /// </summary>
    public static float GetAxis(GamepadAxis axis, int pad = 0) => D.GetAxis(axis, pad);
    public static bool IsDown(GamepadButton b, int pad = 0) => D.IsDown(b, pad);
    public static bool WasPressed(GamepadButton b, int pad = 0) => D.WasPressed(b, pad);
    public static int TouchCount => D.TouchCount;
    public static Touch GetTouch(int index) => D.GetTouch(index);
    public static Vector3 Acceleration => D.Acceleration;
}

/// <summary>A runtime's drawing area in pixels.</summary>
public sealed class ScreenView
{
    private readonly Runtime _runtime;

    internal ScreenView(Runtime runtime) => _runtime = runtime;

    public int Width => _runtime.ScreenWidth;
    public int Height => _runtime.ScreenHeight;
}

/// <summary>The size of the drawing area of the runtime running on this thread, in pixels.</summary>
public static class Screen
{
    public static int Width => Runtime.Current.ScreenWidth;
    public static int Height => Runtime.Current.ScreenHeight;
}
