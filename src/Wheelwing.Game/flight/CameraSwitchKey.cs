using Wheelwing.Engine.Objects;
using Wheelwing.Packages.Input;

namespace KorvaneKit;

/// <summary>Switches the flight view with the bound key or gamepad button (C by default).</summary>
public sealed class CameraSwitchKey : Behaviour, IFrame
{
    public FlightView? View;

    /// <summary>The view to select on the first frame (0: whatever the scene enabled, the chase camera).</summary>
    public int StartView;

    private bool _started;

    public void OnFrame()
    {
        // Every first frame has run by now, so the cockpit cameras are on the view's list.
        if (!_started)
        {
            _started = true;
            if (View is { } first) for (int i = 0; i < StartView; i++) first.SwitchCameras();
        }
        if (View is { IsActiveAndEnabled: true } v && Bindings.WasPressed(InputAction.SwitchCamera)) v.SwitchCameras();
    }
}
