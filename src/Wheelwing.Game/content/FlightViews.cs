using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Packages.Input;

namespace Wheelwing.Game.Content;

/// <summary>Puts the chase camera, the cockpit camera and the target indicators on a flying bike.</summary>
public static class FlightViews
{
    public const string ChaseCameraName = "FlightCamera";
    public const string CockpitCameraName = "CockpitCamera";

    /// <summary>Where the rider's eyes are on the bike: just in front of the helmet, above the tank.</summary>
    public static readonly Vector3 CockpitEye = new(0f, 1.55f, 0.25f);

    /// <summary>
    /// Gives the bike a cockpit camera (off until the player switches to it), both indicators and the player marker,
    /// and makes the chase camera that follows it. <paramref name="targetTags"/> pairs with <paramref name="markers"/>.
    /// </summary>
    public static FlightView Attach(SceneObject bike, string[] targetTags, Texture[] markers, float farClip = 2500f)
    {
        var cockpit = new SceneObject(CockpitCameraName, bike) { Tag = Camera.MainCameraTag };
        cockpit.Transform.LocalPosition = CockpitEye;
        cockpit.Add(new Camera { FieldOfView = 70f, NearClip = 0.05f, FarClip = farClip, Enabled = false });
        cockpit.Add(new CameraSway());

        var outside = bike.Add(new Indicator
        {
            TargetTag = targetTags,
            NavTexture = markers,
            Crosshair = IndicatorArt.Crosshair,
            Crosshair_in = IndicatorArt.CrosshairIn,
        });
        var inside = bike.Add(new ModernIndicator
        {
            TargetTag = targetTags,
            NavTexture = markers,
            Crosshair_in = IndicatorArt.CrosshairIn,
            HlineTexture = IndicatorArt.Horizon,
            HlineStepTexture = IndicatorArt.Ladder,
        });
        bike.Add(new IndicatorViews { Outside = outside, Inside = inside });
        bike.Add(new PlayerManager());

        var chase = new SceneObject(ChaseCameraName) { Tag = Camera.MainCameraTag };
        chase.Add(new Camera { FieldOfView = 60f, NearClip = 0.3f, FarClip = farClip });
        chase.Add(new AudioListener());
        var view = chase.Add(new FlightView { Target = bike });
        chase.Add(new CameraSwitchKey { View = view });
        // Start behind the bike, so the first frames already show it.
        chase.Transform.Position = bike.Transform.TransformPoint(new Vector3(0f, 5f, -10f));
        return view;
    }
}

/// <summary>Switches the flight view with the bound key or gamepad button (C by default).</summary>
public sealed class CameraSwitchKey : Behaviour, IFrame
{
    public FlightView? View;

    public void OnFrame()
    {
        if (View is { IsActiveAndEnabled: true } v && Bindings.WasPressed(InputAction.SwitchCamera)) v.SwitchCameras();
    }
}

/// <summary>Shows the outside indicator except while the cockpit indicator is drawing, so markers are not drawn twice.</summary>
public sealed class IndicatorViews : Behaviour, ILateFrame
{
    public Indicator? Outside;
    public ModernIndicator? Inside;

    public void OnLateFrame()
    {
        if (Outside is null) return;
        Outside.Show = !(Inside is { IsActiveAndEnabled: true, Show: true } && Inside.Mode == NavMode.Cockpit);
    }
}
