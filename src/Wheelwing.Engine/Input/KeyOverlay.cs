using System.Numerics;

namespace Wheelwing.Engine.Input;

/// <summary>Key holds and clicks made by code (a demo pilot), as a script or a replay would press them.</summary>
public interface IKeyScript
{
    void Hold(Key key);

    void Release(Key key);

    void Click(Vector2 position);
}

/// <summary>A device that sits in front of the real one; the windowed host puts its own device behind it when it opens the window.</summary>
public interface IInputOverlay
{
    IInputDevice Inner { get; set; }
}

/// <summary>
/// A device in front of the real one that adds keys held and clicks made by code, so a demo pilot plays a windowed
/// run through the same keys as the player, who can still use the real ones.
/// </summary>
public sealed class KeyOverlay(IInputDevice inner) : IInputDevice, IKeyScript, IInputOverlay
{
    private readonly ScriptedInput _script = new();
    private int _clickFrames;

    /// <summary>The real device (the windowed host puts its own here when it opens the window).</summary>
    public IInputDevice Inner { get; set; } = inner;

    public void Hold(Key key) => _script.Hold(key);

    public void Release(Key key) => _script.Release(key);

    public void Click(Vector2 position)
    {
        _script.Click(position);
        _clickFrames = 3;
    }

    public void BeginFrame()
    {
        Inner.BeginFrame();
        _script.BeginFrame();
        if (_clickFrames > 0) _clickFrames--;
    }

    public bool IsDown(Key key) => _script.IsDown(key) || Inner.IsDown(key);

    public bool WasPressed(Key key) => _script.WasPressed(key) || Inner.WasPressed(key);

    public bool WasReleased(Key key) => _script.WasReleased(key) || Inner.WasReleased(key);

    // While a scripted click is under way the pointer is where it clicks.
    public Vector2 MousePosition => _clickFrames > 0 ? _script.MousePosition : Inner.MousePosition;

    public Vector2 MouseDelta => Inner.MouseDelta;

    public float MouseWheel => Inner.MouseWheel;

    public bool IsDown(MouseButton button) => _script.IsDown(button) || Inner.IsDown(button);

    public bool WasPressed(MouseButton button) => _script.WasPressed(button) || Inner.WasPressed(button);

    public bool WasReleased(MouseButton button) => _script.WasReleased(button) || Inner.WasReleased(button);

    public bool IsGamepadAvailable(int pad) => Inner.IsGamepadAvailable(pad);

    public float GetAxis(int pad, GamepadAxis axis) => Inner.GetAxis(pad, axis);

    public bool IsDown(int pad, GamepadButton button) => Inner.IsDown(pad, button);

    public bool WasPressed(int pad, GamepadButton button) => Inner.WasPressed(pad, button);

    public int TouchCount => Inner.TouchCount;

    public Touch GetTouch(int index) => Inner.GetTouch(index);

    public Vector3 Acceleration => Inner.Acceleration;
}
