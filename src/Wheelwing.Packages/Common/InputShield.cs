using System.Numerics;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;

namespace Wheelwing.Packages.Common;

/// <summary>
/// Stands in front of the engine's input device while a service overlay is up: the game sees no keys,
/// no clicks, no touches and a still pointer, so nothing below the overlay fires. The overlay reads
/// <see cref="Device"/>, the real device. Removed again when the last overlay closes, once the keys and
/// buttons held at that moment are let go: the press that closed the overlay never reaches the screen below.
/// </summary>
public sealed class InputShield : IInputDevice
{
    private readonly HashSet<object> _holders = [];
    private Runtime? _draining;

    private InputShield(IInputDevice device) => Device = device;

    /// <summary>The device the shield stands in front of.</summary>
    public IInputDevice Device { get; }

    /// <summary>Puts the shield in front of the runtime's input for <paramref name="holder"/>; returns the real device.</summary>
    public static IInputDevice Raise(Runtime runtime, object holder)
    {
        if (runtime.Input is not InputShield shield)
        {
            shield = new InputShield(runtime.Input);
            runtime.Input = shield;
        }
        shield._holders.Add(holder);
        shield._draining = null;
        return shield.Device;
    }

    /// <summary>Takes <paramref name="holder"/>'s hold away; the real device is back once nobody holds the shield.</summary>
    public static void Lower(Runtime runtime, object holder)
    {
        if (runtime.Input is not InputShield shield) return;
        shield._holders.Remove(holder);
        if (shield._holders.Count > 0) return;
        // Escape or a click that closed the overlay is still down: the screen below must not take it as its own.
        if (shield.AnythingHeld()) shield._draining = runtime;
        else runtime.Input = shield.Device;
    }

    private bool AnythingHeld()
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (Device.IsDown(k)) return true;
        if (Device.IsDown(MouseButton.Left) || Device.IsDown(MouseButton.Right) || Device.IsDown(MouseButton.Middle)) return true;
        if (Device.IsGamepadAvailable(0))
            for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
                if (Device.IsDown(0, b)) return true;
        return false;
    }

    /// <summary>The real device of the runtime, behind a shield or not.</summary>
    public static IInputDevice RealDevice(Runtime runtime) =>
        runtime.Input is InputShield s ? s.Device : runtime.Input;

    public void BeginFrame()
    {
        Device.BeginFrame();
        if (_draining is { } rt && _holders.Count == 0 && !AnythingHeld())
        {
            _draining = null;
            if (rt.Input == this) rt.Input = Device;
        }
    }

    public bool IsDown(Key key) => false;

    public bool WasPressed(Key key) => false;

    public bool WasReleased(Key key) => false;

    // The pointer is far off the window: a press already held on a button below ends outside it, so it never clicks.
    public Vector2 MousePosition => new(-100_000f, -100_000f);

    public Vector2 MouseDelta => Vector2.Zero;

    public float MouseWheel => 0f;

    public bool IsDown(MouseButton button) => false;

    public bool WasPressed(MouseButton button) => false;

    public bool WasReleased(MouseButton button) => false;

    public bool IsGamepadAvailable(int pad) => Device.IsGamepadAvailable(pad);

    public float GetAxis(int pad, GamepadAxis axis) => 0f;

    public bool IsDown(int pad, GamepadButton button) => false;

    public bool WasPressed(int pad, GamepadButton button) => false;

    public int TouchCount => 0;

    public Touch GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index), "No touches reach the game while an overlay is up.");

    public Vector3 Acceleration => Device.Acceleration;
}
