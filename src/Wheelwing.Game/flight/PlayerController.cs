using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;
using Wheelwing.Packages.TouchInput;
using Wheelwing.Engine.Math;

namespace KorvaneKit;

/// <summary>
/// The player's flight input: every frame the virtual sticks (or the device's tilt) and the throttle strip become the
/// flight model's stick and throttle calls.
/// </summary>
public sealed class PlayerController : Behaviour, IFrame
{
    /// <summary>Height of the throttle strip at the bottom of the left half of the screen, in pixels.</summary>
    public const int StripHeight = 50;

    private FlightSystem? flight;
    public bool Active = true;
    public bool SimpleControl;
    public bool Acceleration;
    public float AccelerationSensitivity = 5f;
    private TouchScreenVal? sliceTouch;
    private float moveX;
    private float moveY;

    /// <summary>The throttle strip (created on the first frame).</summary>
    public TouchScreenVal? Throttle => sliceTouch;

    public FlightSystem? Flight => flight;

    protected override void OnCreated() => KorvaneGame.playerController = this;

    protected override void OnFirstFrame()
    {
        flight = Owner.Get<FlightSystem>();
        sliceTouch = new TouchScreenVal(new Rect(0, 0, Screen.Width / 2, StripHeight));
        RegisterStrip();
    }

    protected override void OnEnabled()
    {
        if (sliceTouch is not null) RegisterStrip();
    }

    // The throttle keys and the gamepad trigger touch the strip at their point.
    private void RegisterStrip()
    {
        var r = sliceTouch!.AreaTouch;
        TouchInput.Throttle = new ThrottleArea(r.X, r.Y, r.Width, r.Height);
    }

    public void OnFrame()
    {
        moveX = TouchInput.GetAxis(TouchInput.Horizontal);
        // The player's settings: pitch may be inverted, the mouse scaled.
        float pitchSign = Wheelwing.Game.Screens.GameSettings.InvertPitch ? -1f : 1f;
        moveY = TouchInput.GetAxis(TouchInput.Vertical) * pitchSign;
        var f = flight;
        if (f is null || !Active) return;
        f.SimpleControl = SimpleControl;
        float k = AccelerationSensitivity;
        float dt = Clock.Delta;
        if (Acceleration)
        {
            var a = Input.Acceleration;
            var v = new Vector2(a.X, (a.Y + 0.3f) * 0.5f) * k;
            f.FixedX = false;
            f.FixedY = false;
            f.FixedZ = true;
            f.AxisControl(v);
            f.yaw += v.X * dt * f.SpeedYaw;
        }
        else
        {
            f.FixedX = true;
            f.FixedY = false;
            f.FixedZ = true;
            f.AxisControl(new Vector2(TouchInput.GetAxis(TouchInput.MouseX), TouchInput.GetAxis(TouchInput.MouseY) * pitchSign)
                * Wheelwing.Game.Screens.GameSettings.MouseSensitivity);
            var m = new Vector2(moveX, moveY);
            if (m.LengthSquared() > 1f) m = Vector2.Normalize(m);
            f.AxisControl(m * k * 0.7f);
            f.yaw += dt * (k * m.X * 0.3f) * f.SpeedYaw;
        }
        sliceTouch!.OnDragDirection(true);
        f.SpeedUp(sliceTouch.slideVal.X);
    }
}
