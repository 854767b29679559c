using Wheelwing.Game.Art;
using Wheelwing.Game.Level;
using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Game.Stages;

/// <summary>Puts the chase camera, the cockpit camera and the target indicators on a flying bike.</summary>
public static class FlightViews
{
    public const string ChaseCameraName = "FlightCamera";
    public const string CockpitCameraName = "CockpitCamera";

    /// <summary>The chase camera's look-ahead, height factor and distance for the bike.</summary>
    public static readonly Vector3 ChaseOffset = new(40f, 0.4f, 11f);

    public const float ChaseFollow = 1.5f;

    /// <summary>Flights start in the cockpit view instead of the chase view (--cockpit).</summary>
    private static readonly PerRuntime<bool> s_StartInCockpit = new(() => default);
    public static bool StartInCockpit { get => s_StartInCockpit.Value; set => s_StartInCockpit.Value = value; }

    /// <summary>Where the rider's eyes are on the bike: at the top front of the helmet, clear of its surface.</summary>
    public static readonly Vector3 CockpitEye = new(0f, 1.55f, 0.25f);

    /// <summary>
    /// Gives the bike a cockpit camera (off until the player switches to it), both indicators and the player marker,
    /// and makes the chase camera that follows it. <paramref name="targetTags"/> pairs with <paramref name="markers"/>.
    /// </summary>
    public static FlightView Attach(SceneObject bike, string[] targetTags, Texture[] markers, float farClip = 2500f)
    {
        var cockpit = new SceneObject(CockpitCameraName, bike) { Tag = Camera.MainCameraTag };
        cockpit.Transform.LocalPosition = CockpitEye;
        cockpit.Add(new Camera { FieldOfView = 70f, NearClip = 0.1f, FarClip = farClip, Enabled = false });
        cockpit.Add(new CameraSway());
        cockpit.Add(new SideViewLens { BaseFieldOfView = 70f });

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
        // Looking well ahead puts the bike low in the picture and the screen centre on where it is heading;
        // a stiffer follow keeps the lag at cruise speed to a few metres.
        var view = chase.Add(new FlightView { Target = bike, Offset = ChaseOffset, FollowSpeedMult = ChaseFollow });
        chase.Add(new CameraSwitchKey { View = view, StartView = StartInCockpit ? 1 : 0 });
        // Start behind the bike, so the first frames already show it.
        chase.Transform.Position = bike.Transform.TransformPoint(new Vector3(0f, 5f, -10f));
        return view;
    }
}
