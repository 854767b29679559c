using System.Numerics;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Timing;
using Wheelwing.Packages.Input;
using EInput = Wheelwing.Engine.Input.Input;

namespace Wheelwing.Packages.TouchInput;

/// <summary>The four virtual axes of the flying controls.</summary>
public enum VirtualAxis
{
    /// <summary>"Horizontal": the left stick across, right positive.</summary>
    Horizontal,

    /// <summary>"Vertical": the left stick pushed forward (away from the player), positive; in flight it lowers the nose.</summary>
    Vertical,

    /// <summary>"Mouse X": the right stick or the locked mouse across.</summary>
    MouseX,

    /// <summary>"Mouse Y": the right stick or the locked mouse pushed forward.</summary>
    MouseY,

    Count,
}

/// <summary>
/// The touch-input package: virtual axes from on-screen sticks (touches, the mouse as a touch), the bindings table's
/// flight keys, a gamepad's sticks and the locked mouse; and the list of touches, the device's plus those placed by
/// code (throttle keys, the gamepad trigger, the demo pilot). Read once a frame, lazily, so the order of readers
/// does not matter.
/// </summary>
public static class TouchInput
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    /// <summary>Sticks' dead zone and the mouse gain (axis units per pixel of movement).</summary>
    private static readonly PerRuntime<float> s_PadDeadZone = new(() => 0.15f);
    public static float PadDeadZone { get => s_PadDeadZone.Value; set => s_PadDeadZone.Value = value; }
    private static readonly PerRuntime<float> s_MouseSensitivity = new(() => 0.04f);
    public static float MouseSensitivity { get => s_MouseSensitivity.Value; set => s_MouseSensitivity.Value = value; }

    /// <summary>Finger ids of placed touches start here, clear of the device's own.</summary>
    public const int PlacedFingerBase = 100;

    private static readonly PerRuntime<Runtime?> s_runtime = new(() => null);
    private static Runtime? _runtime { get => s_runtime.Value; set => s_runtime.Value = value; }
    private static readonly PerRuntime<long> s_frame = new(() => -1);
    private static long _frame { get => s_frame.Value; set => s_frame.Value = value; }
    // Each runtime's axes and touches of the frame: runtimes side by side read their own.
    private sealed class FrameState
    {
        public readonly float[] Axes = new float[(int)VirtualAxis.Count];
        public readonly float[] Scripted = new float[(int)VirtualAxis.Count];
        public readonly Touch[] Touches = new Touch[16];
        public readonly Vector2[] PlacedAt = new Vector2[8];
        public readonly bool[] PlacedLastFrame = new bool[8];
        public readonly bool[] PlacedThisFrame = new bool[8];
        // What the readers of the frame saw, and what a recording fed.
        public readonly float[] ReadAxes = new float[(int)VirtualAxis.Count];
        public readonly Touch[] ReadTouches = new Touch[16];
        public int ReadTouchCount;
        public long ReadFrame = -1;
        public int Version;
        public int ReadVersion = -1;
        public int SplitReads;
        public long FedFrame = -1;
    }

    private static readonly PerRuntime<FrameState> s_state = new(() => new FrameState());
    private static float[] Axes => s_state.Value.Axes;
    private static float[] Scripted => s_state.Value.Scripted;
    private static Touch[] Touches => s_state.Value.Touches;
    private static Vector2[] PlacedAt => s_state.Value.PlacedAt;
    private static bool[] PlacedLastFrame => s_state.Value.PlacedLastFrame;
    private static bool[] PlacedThisFrame => s_state.Value.PlacedThisFrame;
    private static readonly PerRuntime<int> s_touchCount = new(() => default);
    private static int _touchCount { get => s_touchCount.Value; set => s_touchCount.Value = value; }
    private static readonly PerRuntime<float> s_lastTrigger = new(() => default);
    private static float _lastTrigger { get => s_lastTrigger.Value; set => s_lastTrigger.Value = value; }

    /// <summary>The strip that throttle keys and the gamepad trigger touch, in touch pixels (origin bottom-left); empty: none.</summary>
    public static ThrottleArea Throttle
    {
        get
        {
            Sync();
            return _throttle;
        }
        set
        {
            Sync();
            _throttle = value;
        }
    }

    private static readonly PerRuntime<ThrottleArea> s_throttle = new(() => default);
    private static ThrottleArea _throttle { get => s_throttle.Value; set => s_throttle.Value = value; }

    /// <summary>The active on-screen sticks, if a flying controls rig is on.</summary>
    public static VirtualSticks? Sticks
    {
        get
        {
            Sync();
            return _sticks;
        }
        internal set
        {
            Sync();
            _sticks = value;
        }
    }

    private static readonly PerRuntime<VirtualSticks?> s_sticks = new(() => null);
    private static VirtualSticks? _sticks { get => s_sticks.Value; set => s_sticks.Value = value; }

    /// <summary>An axis by its name ("Horizontal", "Vertical", "Mouse X", "Mouse Y"); 0 for any other name.</summary>
    public static float GetAxis(string name) => name switch
    {
        Horizontal => GetAxis(VirtualAxis.Horizontal),
        Vertical => GetAxis(VirtualAxis.Vertical),
        MouseX => GetAxis(VirtualAxis.MouseX),
        MouseY => GetAxis(VirtualAxis.MouseY),
        _ => 0f,
    };

    public static float GetAxis(VirtualAxis axis)
    {
        Refresh();
        NoteRead();
        return Axes[(int)axis];
    }

    /// <summary>
    /// A hand on the sticks from code (the demo pilot, the flight assist): added to the axis until changed. It reaches
    /// −2..2, so it can take a held key's full stick the other way; the axis itself stays in −1..1.
    /// </summary>
    public static void SetScripted(VirtualAxis axis, float value)
    {
        Sync();
        Scripted[(int)axis] = Mathx.Clamp(value, -2f, 2f);
        _frame = -1;
    }

    public static float GetScripted(VirtualAxis axis)
    {
        Sync();
        return Scripted[(int)axis];
    }

    /// <summary>Places a touch for the current frame at a point in touch pixels (origin bottom-left); slot 1..7, each its own finger.</summary>
    public static void PlaceTouch(int slot, Vector2 position)
    {
        Refresh();
        if (slot <= DeviceThrottleSlot || slot >= PlacedThisFrame.Length) return;
        PlacedThisFrame[slot] = true;
        PlacedAt[slot] = position;
        _frame = -1;
    }

    /// <summary>Places a touch (slot 1) in the throttle strip at <paramref name="fraction"/> of its width (0 idle, 1 full).</summary>
    public static void PlaceThrottle(float fraction)
    {
        Refresh();
        if (_throttle.Width <= 0f) return;
        PlaceTouch(1, _throttle.PointAt(fraction));
    }

    private const int DeviceThrottleSlot = 0;

    public static int TouchCount
    {
        get
        {
            Refresh();
            NoteRead();
            return _touchCount;
        }
    }

    public static Touch GetTouch(int index)
    {
        Refresh();
        NoteRead();
        return Touches[index];
    }

    private static void AddTouch(Touch t)
    {
        if (_touchCount < Touches.Length) Touches[_touchCount++] = t;
    }

    private static void AddPlaced(int slot)
    {
        var phase = PlacedLastFrame[slot] ? TouchPhase.Stationary : TouchPhase.Began;
        AddTouch(new Touch(PlacedFingerBase + slot, PlacedAt[slot], Vector2.Zero, phase));
    }

    // A new engine (a new game process in tests) starts from nothing.
    private static void Sync()
    {
        var rt = Runtime.Current;
        if (ReferenceEquals(rt, _runtime)) return;
        _runtime = rt;
        _frame = -1;
        Array.Clear(Scripted);
        Array.Clear(PlacedLastFrame);
        Array.Clear(PlacedThisFrame);
        _throttle = default;
        _sticks = null;
        _lastTrigger = 0f;
        _fedFrame = -1;
        _readFrame = -1;
        _readVersion = -1;
        _splitReads = 0;
    }

    /// <summary>Reads this frame's devices now, if nothing has yet.</summary>
    public static void Update() => Refresh();

    /// <summary>
    /// What the game reads this frame, once keys, sticks, assists and pilots have all written: the four axes (in
    /// <see cref="VirtualAxis"/> order) and the touches. A recorder takes it at the end of the frame.
    /// </summary>
    public static void Capture(Span<float> axes, List<Touch> touches)
    {
        Refresh();
        // What the game read is what counts: a pilot that writes after the last reader changes nothing this frame.
        bool read = _readFrame == Clock.FrameCount;
        (read ? ReadAxes : Axes).AsSpan().CopyTo(axes);
        touches.Clear();
        int n = read ? _readTouchCount : _touchCount;
        var from = read ? ReadTouches : Touches;
        for (int i = 0; i < n; i++) touches.Add(from[i]);
    }

    /// <summary>Frames in which readers saw two different states (a writer between two readers): a replay of them may not be exact.</summary>
    public static int SplitReads
    {
        get
        {
            Sync();
            return _splitReads;
        }
    }

    private static float[] ReadAxes => s_state.Value.ReadAxes;
    private static Touch[] ReadTouches => s_state.Value.ReadTouches;
    private static int _readTouchCount { get => s_state.Value.ReadTouchCount; set => s_state.Value.ReadTouchCount = value; }
    private static long _readFrame { get => s_state.Value.ReadFrame; set => s_state.Value.ReadFrame = value; }
    private static int _version { get => s_state.Value.Version; set => s_state.Value.Version = value; }
    private static int _readVersion { get => s_state.Value.ReadVersion; set => s_state.Value.ReadVersion = value; }
    private static int _splitReads { get => s_state.Value.SplitReads; set => s_state.Value.SplitReads = value; }

    // Keeps the state a reader saw; a second, different state read in the same frame is counted.
    private static void NoteRead()
    {
        long frame = Clock.FrameCount;
        if (_readFrame == frame && _readVersion == _version) return;
        if (_readFrame == frame && !SameAsRead()) _splitReads++;
        _readFrame = frame;
        _readVersion = _version;
        Array.Copy(Axes, ReadAxes, Axes.Length);
        Array.Copy(Touches, ReadTouches, _touchCount);
        _readTouchCount = _touchCount;
    }

    private static bool SameAsRead()
    {
        if (_readTouchCount != _touchCount) return false;
        for (int i = 0; i < Axes.Length; i++)
            if (BitConverter.SingleToInt32Bits(Axes[i]) != BitConverter.SingleToInt32Bits(ReadAxes[i])) return false;
        for (int i = 0; i < _touchCount; i++)
            if (Touches[i] != ReadTouches[i]) return false;
        return true;
    }

    /// <summary>Gives this frame's axes and touches from a recording: the devices and code are not read until the next frame.</summary>
    public static void Feed(ReadOnlySpan<float> axes, ReadOnlySpan<Touch> touches)
    {
        Sync();
        long frame = Clock.FrameCount;
        axes[..Axes.Length].CopyTo(Axes);
        _touchCount = 0;
        for (int i = 0; i < touches.Length; i++) AddTouch(touches[i]);
        _fedFrame = frame;
        _frame = frame;
        _version++;
    }

    private static long _fedFrame { get => s_state.Value.FedFrame; set => s_state.Value.FedFrame = value; }

    private static void Refresh()
    {
        Sync();
        long frame = Clock.FrameCount;
        if (frame == _frame || frame == _fedFrame) return;
        bool newFrame = frame != _lastBuiltFrame;
        _frame = frame;
        _version++;
        _lastBuiltFrame = frame;
        if (newFrame)
        {
            Array.Copy(PlacedThisFrame, PlacedLastFrame, PlacedThisFrame.Length);
            Array.Clear(PlacedThisFrame);
        }
        _touchCount = 0;
        PlacedThisFrame[DeviceThrottleSlot] = false;
        int n = EInput.TouchCount;
        for (int i = 0; i < n; i++) AddTouch(EInput.GetTouch(i));
        PlaceThrottleFromDevices();
        for (int i = 0; i < PlacedThisFrame.Length; i++)
            if (PlacedThisFrame[i]) AddPlaced(i);

        float h = Bindings.Axis(InputAction.FlyLeft, InputAction.FlyRight);
        // Climbing pulls the stick back: the "Vertical" axis is the stick pushed forward.
        float v = Bindings.Axis(InputAction.FlyClimb, InputAction.FlyDive);
        float mx = 0f, my = 0f;
        if (EInput.IsGamepadAvailable())
        {
            h += Dead(EInput.GetAxis(GamepadAxis.LeftX));
            v += Dead(EInput.GetAxis(GamepadAxis.LeftY));
            mx += Dead(EInput.GetAxis(GamepadAxis.RightX));
            my += Dead(EInput.GetAxis(GamepadAxis.RightY));
        }
        if (Runtime.Current.PointerLocked)
        {
            var d = EInput.MouseDelta;
            mx += d.X * MouseSensitivity;
            my -= d.Y * MouseSensitivity;
        }
        if (_sticks is { } s)
        {
            s.Track();
            h += s.Left.Value.X;
            v += s.Left.Value.Y;
            mx += s.Right.Value.X;
            my += s.Right.Value.Y;
        }
        Axes[(int)VirtualAxis.Horizontal] = Mathx.Clamp(h + Scripted[(int)VirtualAxis.Horizontal], -1f, 1f);
        Axes[(int)VirtualAxis.Vertical] = Mathx.Clamp(v + Scripted[(int)VirtualAxis.Vertical], -1f, 1f);
        Axes[(int)VirtualAxis.MouseX] = Mathx.Clamp(mx + Scripted[(int)VirtualAxis.MouseX], -1f, 1f);
        Axes[(int)VirtualAxis.MouseY] = Mathx.Clamp(my + Scripted[(int)VirtualAxis.MouseY], -1f, 1f);
    }

    private static readonly PerRuntime<long> s_lastBuiltFrame = new(() => -1);
    private static long _lastBuiltFrame { get => s_lastBuiltFrame.Value; set => s_lastBuiltFrame.Value = value; }

    private static float Dead(float v) => MathF.Abs(v) < PadDeadZone ? 0f : v;

    // Shift full, Ctrl idle, 1..9 tenths, the gamepad's right trigger where it is pressed to.
    private static void PlaceThrottleFromDevices()
    {
        if (_throttle.Width <= 0f) return;
        float? at = null;
        if (Bindings.IsDown(InputAction.ThrottleIdle)) at = 0f;
        for (int k = 1; k <= 9; k++)
            if (EInput.IsDown(Key.Digit0 + k)) at = k / 10f;
        if (Bindings.IsDown(InputAction.ThrottleFull)) at = 1f;
        if (EInput.IsGamepadAvailable())
        {
            float trigger = EInput.GetAxis(GamepadAxis.RightTrigger);
            // The trigger touches the strip while it moves or is held; a released trigger leaves the strip alone.
            if (trigger > 0.02f || _lastTrigger > 0.02f) at ??= trigger;
            _lastTrigger = trigger;
        }
        if (at is { } f)
        {
            PlacedThisFrame[DeviceThrottleSlot] = true;
            PlacedAt[DeviceThrottleSlot] = _throttle.PointAt(f);
        }
    }
}

/// <summary>The throttle strip as the package sees it: a rectangle in touch pixels (origin bottom-left).</summary>
public readonly record struct ThrottleArea(float X, float Y, float Width, float Height)
{
    /// <summary>The point whose strip value is <paramref name="fraction"/>: the strip reads (p.x − x) / (x + width).</summary>
    public Vector2 PointAt(float fraction) =>
        new(MathF.Min(X + Mathx.Clamp01(fraction) * (X + Width), X + Width), Y + Height * 0.5f);
}
