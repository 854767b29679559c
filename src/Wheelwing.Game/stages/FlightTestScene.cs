/*
 * Registers and builds a free-flight scene, and draws its on-screen read-out. When the scene
 * loads, the registered builder sets sky and fog, lays out ground, runway, props, ring and
 * targets, then creates the player's bike and attaches the views to it. One height function shapes
 * the ground mesh and its collider and sets the scattered props on the slopes, so a change to it
 * moves them together. The read-out sits on the bike itself, looks up its flight and input
 * components once, and rebuilds its text only when a shown value changes.
 */
using Wheelwing.Game.Art;
using System.Globalization;
using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Packages.Input;
using Wheelwing.Packages.TouchInput;
using Wheelwing.Game.Screens;

namespace Wheelwing.Game.Stages;

/// <summary>
/// A free flight over a valley for trying the flying bike: scenery to dodge, a runway to land on, a ring that
/// mends the bike, and a few targets. Hits (the ground too) cost 40 hit points, so a scrape leaves the bike smoking.
/// </summary>
public static class FlightTestScene
{
    public const string Name = "FlightTest";
    public const string AirportTag = "Airport";
    /// <summary>
    /// Ties the balloons to the views: BuildTargets puts this tag on each one, and Build passes it
    /// to FlightViews.Attach so that they get marked.
    /// </summary>
    public const string TargetTag = "Enemy";
    public const int HitDamage = 40;
    /// <summary>
    /// Side of the square ground, which is centred on the world origin, so x and z run from -800 to
    /// 800.
    /// </summary>
    public const float Size = 1600f;

    /// <summary>Where the bike starts: in the air, short of the runway, flying along it.</summary>
    public static readonly Vector3 Start = new(0f, 45f, -380f);

    public static void Register(Engine.Hosting.Runtime runtime) => runtime.Scenes.Register(Name, Build);

    /// <summary>Flat along the runway, hills rising to both sides.</summary>
    public static float Height(float x, float z)
    {
        // Zero up to 60 units from the centre line, then rising to 1 at 260. Squaring it below
        // makes the slope start gently: at x = 160 side is 0.5, so the ground has a quarter of its
        // full hill height. The waves keep that full height between 10 and 50.
        float side = Mathx.Clamp01((MathF.Abs(x) - 60f) / 200f);
        return side * side * (30f + 12f * MathF.Sin(z * 0.01f) + 8f * MathF.Sin(x * 0.013f + z * 0.007f));
    }

    public static void Build()
    {
        RenderSettings.Current.SkyTop = Color.FromHex(0x2E7FD0);
        // The horizon and the fog share one colour, so distant ground fades into the sky without a
        // visible edge.
        RenderSettings.Current.SkyHorizon = Color.FromHex(0xBFE3F7);
        RenderSettings.Current.FogColor = Color.FromHex(0xBFE3F7);
        RenderSettings.Current.FogStart = 250f;
        RenderSettings.Current.FogEnd = 1200f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(50f, 30f, 0f);
        sun.Add(new Light { Kind = LightKind.Directional, Intensity = 1.1f, Color = Color.FromHex(0xFFF4E0) });

        // The mesh and collider callbacks get coordinates counted from the ground's corner. Adding
        // this origin turns them into the world coordinates Height expects, and both must use the
        // same shift or the bike would hit ground that isn't where it is drawn.
        var origin = new Vector3(-Size * 0.5f, 0f, -Size * 0.5f);
        var ground = new SceneObject("Ground") { Tag = "Ground" };
        ground.Transform.Position = origin;
        ground.Add(new MeshRenderer
        {
            Mesh = Meshes.Terrain((x, z) => Height(x + origin.X, z + origin.Z), Size, Size, 64, GroundColor),
            Material = new Material("Grass", Color.White),
            IsStatic = true,
            CastsShadow = false,
        });
        // 65 samples per side bound 64 cells of 25 units, which together span the full 1600.
        ground.Add(new TerrainCollider { HeightFunction = (x, z) => Height(x + origin.X, z + origin.Z), SamplesX = 65, SamplesZ = 65, CellSize = Size / 64f });

        BuildAirport();
        BuildScenery();
        BuildHealRing(new Vector3(0f, 40f, 200f));
        BuildTargets();

        var bike = FlyingBike.Build("Player", BikeModel.Paint(Core.Vrn_GameManager.Instance.CurrentPlayer), MainLevelsScene.Autoplay);
        bike.Transform.Position = Start;
        // Free flight has no riding bike to land into: here the valley floor hurts like scenery.
        var hits = bike.Get<FlightOnHit>()!;
        // Relies on FlyingBike.Build having added a FlightOnHit; without one, this line throws.
        hits.Damage = HitDamage;
        // Must match the tag given to the ground object above.
        hits.Tag.Add("Ground");
        // Goes on the bike because the read-out finds its components through its own Owner.
        bike.Add(new FlightTestHud());
        new SceneObject("FlyingControls").Add(new VirtualSticks());

        // Chase and cockpit views (C switches), the targets marked.
        FlightViews.Attach(bike, [TargetTag], [IndicatorArt.TargetMark], farClip: 2000f);
    }

    private static Color GroundColor(float height, float slope)
    {
        var low = Color.FromHex(0x5E9A3A);
        var high = Color.FromHex(0x9CC265);
        var earth = Color.FromHex(0x9C7B4F);
        // Height blends low grass to high grass over the first 30 units; slope then covers it with
        // earth, completely from 0.25 upward.
        return Color.Lerp(Color.Lerp(low, high, Mathx.Clamp01(height / 30f)), earth, Mathx.Clamp01(slope * 4f));
    }

    // A runway down the valley floor, with centre-line marks and a tower beside it.
    private static void BuildAirport()
    {
        var asphalt = new Material("Runway", Color.FromHex(0x3C4047));
        var paint = new Material("RunwayPaint", Color.FromHex(0xF4F1E8));
        // Centred at z = 150 and 700 long, so it runs from z = -200 to 500, inside the strip where
        // Height is zero. Its top lies at 0.3, and the marks sit just above that so they aren't
        // buried in it.
        var runway = Scenery.Static(new SceneObject("Airport"), "Runway", Meshes.UnitCube, asphalt, new Vector3(0f, 0.15f, 150f), Quaternion.Identity, new Vector3(30f, 0.3f, 700f));
        runway.Tag = AirportTag;
        runway.Add(new BoxCollider());
        var marks = new SceneObject("RunwayMarks");
        for (int i = 0; i < 24; i++)
            Scenery.Static(marks, "Mark", Meshes.UnitCube, paint, new Vector3(0f, 0.32f, -180f + i * 28f), Quaternion.Identity, new Vector3(0.8f, 0.02f, 12f));
        Scenery.Tower(marks, new Vector3(-40f, 0f, 120f), 28f);
        Scenery.House(marks, new Vector3(-45f, 0f, 40f), 0f);
        Scenery.House(marks, new Vector3(-45f, 0f, 60f), 0f);
    }

    private static void BuildScenery()
    {
        var root = new SceneObject("Scenery");
        // The fixed seed gives the same layout on every load. Adding, removing or reordering draws
        // in the loop changes all the props that follow.
        var rnd = new Random(4242);
        for (int i = 0; i < 160; i++)
        {
            float z = (float)rnd.NextDouble() * 1400f - 700f;
            float x = (rnd.Next(2) == 0 ? -1f : 1f) * (40f + (float)rnd.NextDouble() * 600f);
            // Distances start at 40, so this drops the few props that fall within 50 units of the
            // centre line. It skips before the kind and size are drawn.
            if (MathF.Abs(x) < 50f) continue;
            var at = new Vector3(x, Height(x, z), z);
            if (rnd.NextDouble() < 0.8) Scenery.Tree(root, at, 0.8f + (float)rnd.NextDouble() * 0.9f);
            else Scenery.Stone(root, at, 1.5f + (float)rnd.NextDouble() * 3f);
        }
        // A gate of towers beyond the runway's end to fly between.
        Scenery.Tower(root, new Vector3(-25f, 0f, 620f), 45f);
        // Height is zero at x = 25 and x = -25, so both towers can stand at y = 0 without sampling
        // the ground.
        Scenery.Tower(root, new Vector3(25f, 0f, 620f), 45f);
        for (int i = 0; i < 5; i++) Scenery.House(root, new Vector3(90f + i * 16f, Height(90f + i * 16f, -100f), -100f), 90f);
    }

    private static void BuildHealRing(Vector3 at)
    {
        var mend = new Material("HealRing", UiKit.Good) { Emission = UiKit.Good * 0.6f };
        var ring = new SceneObject("HealRing");
        ring.Transform.Position = at;
        ring.Add(new MeshRenderer { Mesh = Meshes.Torus(8f, 0.7f), Material = mend, CastsShadow = false });
        // A trigger with the same radius as the ring, so it covers the opening and the bike can
        // pass through.
        ring.Add(new SphereCollider { Radius = 8f, IsTrigger = true });
        ring.Add(new HealActive { HPFill = 100 });
    }

    // Balloons to aim at: each can be shot down.
    private static void BuildTargets()
    {
        var skin = new Material("Target", UiKit.Danger);
        var root = new SceneObject("Targets");
        ReadOnlySpan<Vector3> at = [new(-80f, 60f, 400f), new(70f, 50f, 520f), new(0f, 80f, 760f), new(-140f, 70f, 200f), new(150f, 65f, 60f)];
        for (int i = 0; i < at.Length; i++)
        {
            var t = new SceneObject("Target_" + (i + 1).ToString(CultureInfo.InvariantCulture), root) { Tag = TargetTag };
            t.Transform.Position = at[i];
            t.Add(new MeshRenderer { Mesh = Meshes.UnitSphere, Material = skin });
            t.Transform.LocalScale = new Vector3(5f);
            t.Add(new SphereCollider { Radius = 0.5f });
            t.Add(new DamageManager { HP = 100 });
        }
    }
}

/// <summary>The test flight's read-out: speed, hit points, throttle and the keys.</summary>
public sealed class FlightTestHud : Behaviour, IGuiPass
{
    private FlightSystem? _flight;
    private PlayerController? _input;
    /// <summary>
    /// Starting values that a real reading isn't expected to match, so the first OnGui builds the
    /// line.
    /// </summary>
    private int _shownSpeed = -1, _shownHp = int.MinValue, _shownThrottle = -1;
    private string _line = "";
    private static readonly GuiStyle Style = new() { FontSize = 20, Bold = true, Alignment = TextAnchor.UpperLeft };

    private string _help = "";
    /// <summary>
    /// The Bindings.Version that _help was built from; -1 stands for not built yet.
    /// </summary>
    private int _helpKeys = -1;

    // Written again only when a key is rebound.
    private string Help()
    {
        if (_helpKeys == Bindings.Version) return _help;
        _helpKeys = Bindings.Version;
        _help = KeyNames.Both(InputAction.FlyLeft, "/") + " and " + KeyNames.Both(InputAction.FlyRight, "/") + " bank and turn   "
            + KeyNames.Both(InputAction.FlyClimb, "/") + " and " + KeyNames.Both(InputAction.FlyDive, "/") + " climb and dive   "
            + KeyNames.One(InputAction.ThrottleFull) + " full throttle   " + KeyNames.One(InputAction.ThrottleIdle) + " idle   1-9 throttle   "
            + KeyNames.One(InputAction.SwitchCamera) + " view";
        return _help;
    }

    protected override void OnFirstFrame()
    {
        _flight = Owner.Get<FlightSystem>();
        _input = Owner.Get<PlayerController>();
    }

    public void OnGui()
    {
        // Draws nothing until OnFirstFrame has found a FlightSystem, or at all if the owner has
        // none.
        if (_flight is null) return;
        int speed = (int)MathF.Round(_flight.VelocitySpeed);
        // Turns the slider into a whole percentage, so 0.456 shows as 46; with no input or
        // throttle control it shows 0.
        int throttle = (int)MathF.Round((_input?.Throttle?.slideVal.X ?? 0f) * 100f);
        // The line is rebuilt only when a figure changes.
        if (speed != _shownSpeed || _flight.HP != _shownHp || throttle != _shownThrottle)
        {
            _shownSpeed = speed;
            _shownHp = _flight.HP;
            _shownThrottle = throttle;
            _line = "SPEED " + speed.ToString(CultureInfo.InvariantCulture) + "   HP " + _flight.HP.ToString(CultureInfo.InvariantCulture)
                + "   THROTTLE " + throttle.ToString(CultureInfo.InvariantCulture) + "%";
        }
        Gui.Label(new Rect(20f, 16f, 700f, 30f), _line, Style);
        Gui.Label(new Rect(20f, 44f, 1200f, 30f), Help(), Style);
    }
}
