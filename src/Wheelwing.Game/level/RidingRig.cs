using Wheelwing.Game.Art;
using Wheelwing.Game.Core;
using System.Numerics;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Level;
using Wheelwing.Packages.Input;
using Wheelwing.Packages.Minimap;
using Wheelwing.Packages.Motorbike;
using Wheelwing.Game.Screens;

namespace Wheelwing.Game.Level;

/// <summary>
/// The player's vehicles for the game-play scene: the five riding bikes with their chase camera, the flying bike
/// the scene builder hands in, the switcher and spawner that connect them to the level rules, the on-screen
/// controls for both, the corner map and the pointer to the next checkpoint.
/// </summary>
public sealed class RidingRig
{
    public const string RootName = "Player";
    public const string PlayerTag = "Player";
    /// <summary>Index of "You touched the ground!" in the scene's loss reasons.</summary>
    public const int GroundReasonIndex = 2;

    public required SceneObject Root { get; init; }
    public required List<SceneObject> Bikes { get; init; }
    public required SceneObject BikeCam { get; init; }
    public required SceneObject FlyingBike { get; init; }
    public required SceneObject FlyingBikeCam { get; init; }
    public required SceneObject BikeControls { get; init; }
    public required SceneObject FlyControls { get; init; }
    public required SpawnPlayer Spawner { get; init; }
    public required SwitchPlayers Switch { get; init; }
    /// <summary>On the flying bike, off until a landing objective is current (see <see cref="AddLandingObjective"/>).</summary>
    public required CollisionCheck Landing { get; init; }
    public required Minimap Map { get; init; }
    public required CheckpointPointer Pointer { get; init; }
    /// <summary>The flying bike's speed and height read-out.</summary>
    public required PilotReadout Readout { get; init; }

    /// <summary>
    /// Builds the rig. <paramref name="spawnPoints"/> holds level n's start point at index n − 1 (its position and
    /// rotation are the bike's start); <paramref name="flyingBike"/> and <paramref name="flyingBikeCam"/> are the flight
    /// objects (they are moved under the rig and switched off until the first take-off); <paramref name="hud"/> is the
    /// canvas that holds the on-screen controls; <paramref name="flyControls"/> the flight's own on-screen controls, if any.
    /// </summary>
    public static RidingRig Build(IReadOnlyList<SceneObject> spawnPoints, SceneObject flyingBike, SceneObject flyingBikeCam,
        SceneObject hud, SceneObject? flyControls = null, BikeCatalogue? bikes = null)
    {
        var catalogue = bikes ?? BikeCatalogue.Current;
        var root = new SceneObject(RootName);

        var list = new List<SceneObject>();
        for (int i = 0; i < catalogue.Bikes.Count; i++) list.Add(BuildBike(catalogue.Bikes[i], i));

        var bikeCam = new SceneObject("BikeCam") { Tag = Camera.MainCameraTag };
        // The riding camera sees as far as the flight camera, which the scene sets to its fog.
        var flightLens = flyingBikeCam.Get<Camera>();
        bikeCam.Add(new Camera { FieldOfView = 60f, NearClip = 0.3f, FarClip = flightLens?.FarClip ?? 1500f });
        bikeCam.Add(new BikeChaseCamera());
        bikeCam.Add(new AudioListener());
        bikeCam.SetActive(false);

        // The vehicles stay at the top of the scene (the same parent, so local places are world places): messages
        // sent to an aircraft's root, such as "Landing", must reach the flying bike itself.
        flyingBike.SetParent(null);
        flyingBike.SetActive(false);
        flyingBikeCam.SetActive(false);
        var landing = flyingBike.Add(new CollisionCheck());
        landing.Enabled = false;
        flyingBike.Add(new WorldEdge());
        var readout = flyingBike.Add(new PilotReadout());

        var bikeControls = ControlsHint(hud, "BikeControls", () =>
            KeyNames.One(InputAction.RideThrottle) + " / " + KeyNames.One(InputAction.RideBrake) + "  throttle, brake    "
            + KeyNames.One(InputAction.RideLeft) + " / " + KeyNames.One(InputAction.RideRight) + "  steer    "
            + KeyNames.One(InputAction.RideReset) + "  back to the run-up    " + KeyNames.One(InputAction.Restart) + "  restart");
        // A keyboard pilot needs the flight's keys on screen too: the on-screen sticks show only while dragged.
        var flyKeys = ControlsHint(hud, flyControls is null ? "FlyControls" : "FlyKeys", () =>
            KeyNames.One(InputAction.FlyLeft) + " / " + KeyNames.One(InputAction.FlyRight) + "  turn    "
            + KeyNames.One(InputAction.FlyClimb) + " / " + KeyNames.One(InputAction.FlyDive) + "  climb, dive    "
            + KeyNames.One(InputAction.ThrottleFull) + " / " + KeyNames.One(InputAction.ThrottleIdle) + "  throttle    "
            + KeyNames.One(InputAction.Restart) + "  restart", lift: flyControls is null ? 0f : 44f);
        flyKeys.SetActive(false);
        var fly = flyControls ?? flyKeys;
        fly.SetActive(false);

        var chime = new SceneObject("CheckpointSound", root);
        chime.Add(new AudioSource { Clip = SoundBank.CheckpointChime, PlayOnEnable = false, Volume = 0.9f, Priority = 64 });

        var flashObj = new SceneObject("RingFlash");
        var flashRing = flashObj.Add(new MeshRenderer
        {
            Mesh = Meshes.Torus(7f, 0.6f),
            Material = new Material("RingFlash", Color.White) { Emission = Color.White, Unlit = true, Transparent = true },
            CastsShadow = false,
        });
        var flash = flashObj.Add(new CheckpointFlash { Ring = flashRing });
        flashObj.SetActive(false);

        var sw = new SwitchPlayers
        {
            bikeCam = bikeCam,
            flyingBike = flyingBike,
            flyingBikeCam = flyingBikeCam,
            bikeControls = bikeControls,
            flyControls = fly,
            flyKeys = flyControls is null ? null : flyKeys,
            GroundReason = GroundReasonIndex,
            flash = flash,
            RingOpening = Courses.CoursePlan.RingRadius,
        };
        root.Add(sw);
        var spawner = root.Add(new SpawnPlayer { Bikes = list, SpawnPoints = [.. spawnPoints], bikeCam = bikeCam });
        foreach (var b in list) b.Add(new VehicleContacts { Switch = sw });
        flyingBike.Add(new VehicleContacts { Switch = sw, Landings = true });

        // The level's own sounds: rings, take-off and landing, the clock's last seconds, coins.
        var levelSounds = new SceneObject("LevelSounds", root);
        levelSounds.Add(new LevelSounds { FlyingBike = flyingBike, Chime = chime.Get<AudioSource>() });

        var windObj = new SceneObject("Wind", root);
        var wind = windObj.Add(new AudioSource { Clip = SoundBank.Wind, Loop = true, Volume = 0f, PlayOnEnable = true, Priority = 120 });

        var mapObj = new SceneObject("Minimap");
        var map = mapObj.Add(new Minimap { ArrowColor = UiKit.Accent });
        foreach (var b in list) map.Players.Add(b.Transform);
        map.Players.Add(flyingBike.Transform);

        root.Add(new SpeedWind { Players = [.. map.Players], Wind = wind, FlightCamera = flightLens });

        var pointerObj = new SceneObject("CheckpointPointer");
        var pointer = pointerObj.Add(new CheckpointPointer { Players = [.. map.Players], FlyingBike = flyingBike.Transform, Map = map });

        return new RidingRig
        {
            Root = root,
            Bikes = list,
            BikeCam = bikeCam,
            FlyingBike = flyingBike,
            FlyingBikeCam = flyingBikeCam,
            BikeControls = bikeControls,
            FlyControls = fly,
            Spawner = spawner,
            Switch = sw,
            Landing = landing,
            Map = map,
            Pointer = pointer,
            Readout = readout,
        };
    }

    /// <summary>
    /// Makes <paramref name="finishPoint"/> (a landing objective's finish point, the pad) arm the touchdown count while it
    /// is shown; a touchdown counts on it or on the airfield's runway only.
    /// </summary>
    public void AddLandingObjective(SceneObject finishPoint)
    {
        finishPoint.Add(new LandingObjective { Check = Landing });
        Landing.Surfaces.Add(finishPoint);
    }

    /// <summary>Holds the bike still at the start until the player has acknowledged the lesson's last card.</summary>
    public void HoldDuring(GameTutorial lesson)
    {
        var hold = Root.Get<RideHold>();
        if (hold is null)
        {
            hold = new RideHold();
            foreach (var b in Bikes)
                if (b.Get<MotorbikeController>() is { } m) hold.Bikes.Add(m);
            Root.Add(hold);
        }
        hold.Lessons.Add(lesson);
    }

    /// <summary>
    /// Gives every riding bike the course's riding line; resets go to the nearest point of <paramref name="resetPoints"/>
    /// (the run-up to the ramps), or of the whole line without them.
    /// </summary>
    public void SetTrack(IReadOnlyList<Vector3> points, IReadOnlyList<Vector3>? resetPoints = null)
    {
        foreach (var b in Bikes)
        {
            if (b.Get<MotorbikeController>() is not { } m) continue;
            m.TrackPoints.Clear();
            m.TrackPoints.AddRange(points);
            m.ResetPoints.Clear();
            if (resetPoints is not null) m.ResetPoints.AddRange(resetPoints);
        }
    }

    /// <summary>The corner map's picture (from <see cref="MinimapTexture"/>) and the area it covers.</summary>
    public void SetMap(Texture picture, Vector2 areaMin, Vector2 areaMax)
    {
        Map.Background = picture;
        Map.AreaMin = areaMin;
        Map.AreaMax = areaMax;
    }

    /// <summary>Adds a map icon to a scene object (checkpoints, ramps, the start, the landing pad).</summary>
    public MinimapItem AddMapIcon(SceneObject obj, MinimapIcon icon, Color colour, float size = 12f, bool onTop = false)
    {
        var item = obj.Add(new MinimapItem { Icon = icon, Color = colour, Size = size, OnTop = onTop });
        Map.Items.Add(item);
        return item;
    }

    /// <summary>The bike currently ridden (after the first frame), else null.</summary>
    public SceneObject? Ridden => Spawner.Player;

    private static readonly Material Dust = new("Dust", new Color(0.72f, 0.62f, 0.48f, 0.26f)) { Transparent = true };

    private static SceneObject BuildBike(BikeDesign d, int index)
    {
        var bike = new SceneObject("Bike_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + d.Name) { Tag = PlayerTag };
        var model = RidingBikeModel.Build(bike, BikePaint.Design(index, d));
        float wheel = RidingBikeModel.WheelRadius(d), half = RidingBikeModel.HalfBase(d);
        // Swept: the box is 0.6 m tall, and a fall of some 35 m/s (0.7 m a physics step) passed through the ground.
        bike.Add(new RigidBody { Mass = 180f, UseGravity = true, LinearDrag = 0.05f, AngularDrag = 2f, Friction = 0.2f, ContinuousCollision = true });
        bike.Add(new BoxCollider { Size = new Vector3(0.5f, 0.6f, half * 2f + 0.3f), Center = new Vector3(0f, 0.55f, 0f) });
        var engine = new SceneObject("Engine", bike);
        var hum = engine.Add(new AudioSource { Clip = SoundBank.EngineHum, Loop = true, Volume = 0.25f, PlayOnEnable = true, Priority = 100 });
        var tyres = new SceneObject("Tyres", bike);
        tyres.Add(new AudioSource { Clip = SoundBank.Gravel, Loop = true, Volume = 0f, PlayOnEnable = true, Priority = 110, Spatial = true, MinDistance = 8f, MaxDistance = 150f });
        tyres.Add(new TyreSound());
        var controller = bike.Add(new MotorbikeController
        {
            TopSpeed = d.TopSpeed,
            Acceleration = d.Acceleration,
            Handling = d.Handling,
            WheelRadius = wheel,
            HalfBase = half,
            FrontWheel = model.Transform.Find(RidingBikeModel.FrontWheelName),
            BackWheel = model.Transform.Find(RidingBikeModel.BackWheelName),
            EngineSound = hum,
        });
        // Dust thrown up behind the back wheel while it rolls on the ground at speed.
        var dust = new SceneObject("Dust", bike);
        dust.Transform.LocalPosition = new Vector3(0f, 0.15f, -half - 0.2f);
        dust.Add(new SmokeTrail
        {
            Puffs = 8,
            Interval = 0.06f,
            Life = 0.5f,
            From = 0.2f,
            Grow = 1.1f,
            Rise = 0.6f,
            Material = Dust,
            Detail = true,
            While = () => controller.Grounded && MathF.Abs(controller.ForwardSpeed) > 5f,
        });
        bike.SetActive(false);
        return bike;
    }

    private static SceneObject ControlsHint(SceneObject hud, string name, Func<string> text, float lift = 0f)
    {
        var o = new SceneObject(name, hud);
        o.Add(Engine.Gui.UiRect.At(new Vector2(0.5f, 1f), new Vector2(0, -22 - lift), new Vector2(760, 30)));
        o.Add(new Engine.Gui.UiImage { Color = UiKit.Night.WithAlpha(0.5f), CatchesClicks = false });
        KeyText.On(UiKit.Label(o, "Text", "", Vector2.Zero, new Vector2(760, 30), 17, UiKit.Muted), text);
        return o;
    }
}
