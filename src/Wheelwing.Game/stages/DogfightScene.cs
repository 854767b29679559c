using Wheelwing.Game.Art;
using Wheelwing.Game.Level;
using System.Globalization;
using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Packages.Weapons;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Game.Stages;

/// <summary>What the player's aircraft takes into the fight beyond its standard load (the store's items).</summary>
public static class CombatLoadout
{
    /// <summary>Extra homing missiles per magazine (the store's "Missiles").</summary>
    private static readonly PerRuntime<int> s_ExtraMissiles = new(() => default);
    public static int ExtraMissiles { get => s_ExtraMissiles.Value; set => s_ExtraMissiles.Value = value; }

    /// <summary>Extra armour points (the store's "Armor").</summary>
    private static readonly PerRuntime<int> s_ExtraArmor = new(() => default);
    public static int ExtraArmor { get => s_ExtraArmor.Value; set => s_ExtraArmor.Value = value; }
}

/// <summary>
/// The combat scene "Dogfight": the player's fighter against waves of AI fighters over a valley with
/// rock towers, flak gunners on the ground and heal rings in the air.
/// </summary>
public static class DogfightScene
{
    public const string Name = "Dogfight";
    public const string EnemyTag = "Enemy";
    public const string PlayerTag = "Player";
    public const string SceneryTag = "Scene";
    public const string HealTag = "Heal";
    public const string GunnerTag = "Gunner";

    // The enemy side's shots fly through the enemy side.
    private static readonly string[] Hostile = [EnemyTag, GunnerTag];
    public const float TerrainSize = 8000f;
    public const int PlayerArmor = 1000;

    /// <summary>Where the player's fighter starts, flying along +z; the lane ahead is kept free of towers.</summary>
    public static readonly Vector3 PlayerStart = new(0f, 160f, -700f);
    private const float StartLaneHalfWidth = 60f;
    private const float StartLaneLength = 900f;

    /// <summary>The demo pilot flies the player's aircraft (--autoplay).</summary>
    private static readonly PerRuntime<bool> s_Autoplay = new(() => default);
    public static bool Autoplay { get => s_Autoplay.Value; set => s_Autoplay.Value = value; }

    /// <summary>How the registered scene is built (the command line may change it before the scene loads).</summary>
    private static readonly PerRuntime<DogfightOptions> s_Start = new(() => new DogfightOptions());
    public static DogfightOptions Start { get => s_Start.Value; set => s_Start.Value = value; }


    /// <summary>Armour points one bought armour plate adds.</summary>
    public const int ArmorPerPlate = 250;

    public static void Register(Engine.Hosting.Runtime runtime) => runtime.Scenes.Register(Name, () =>
    {
        // What the player bought in the store goes into every fight.
        CombatLoadout.ExtraMissiles = Core.Inventory.Current.Count(Core.Inventory.Missiles);
        CombatLoadout.ExtraArmor = (int)Math.Min((long)Core.Inventory.Current.Count(Core.Inventory.Armor) * ArmorPerPlate, int.MaxValue);
        // The main menu's banner would lie over the HUD's weapon icon and hints for the whole fight.
        Services.VRN_AdsManager.HideBanner();
        Build(Start);
    });

    /// <summary>The end-of-run line of a headless fight, or none outside a combat scene.</summary>
    public static string? Summary()
    {
        if (KorvaneGame.gameManager is not { IsDestroyed: false } gm) return null;
        int hp = KorvaneGame.playerController is { } pc && pc.Get<DamageManager>() is { } d ? d.HP : 0;
        return string.Create(CultureInfo.InvariantCulture, $"Dogfight: {gm.Killed} kills, score {gm.Score}, player HP {hp}");
    }

    /// <summary>
    /// The valley: a broad floor with rolling hills and ridges, rising to higher hills toward the edge. The rise stays
    /// low and uneven, so the skyline lies flat under the fog instead of a ring of walls around the arena.
    /// </summary>
    public static float Height(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        float swell = 0.5f + 0.5f * MathF.Sin(x * 0.0023f + 1.3f) * MathF.Cos(z * 0.0019f - 0.7f);
        float ridge = 1f - MathF.Abs(MathF.Sin(x * 0.0031f + MathF.Sin(z * 0.0021f) * 1.8f));
        float hills = 42f * swell * swell + 18f * ridge * ridge * swell;
        float rim = MathF.Min(MathF.Max(0f, r - 2300f) * 0.12f, 140f) * (0.75f + 0.25f * MathF.Sin(x * 0.0041f - z * 0.0033f));
        return 6f * MathF.Sin(x * 0.004f) * MathF.Cos(z * 0.005f) + 14f * MathF.Sin((x - z) * 0.0017f) + hills + rim;
    }

    public static void Build(DogfightOptions o)
    {
        SoundBank.MakeEffects();
        Meshes.MakeUnitShapes();
        KorvaneRandom.Reseed(o.Seed);
        RenderSettings.Current.SkyTop = Color.FromHex(0x3A6EA5);
        // The sky meets the ground in the fog's own colour: no seam where the last hills stand against it.
        RenderSettings.Current.SkyHorizon = Color.FromHex(0xD9C7A8);
        RenderSettings.Current.FogColor = Color.FromHex(0xD9C7A8);
        RenderSettings.Current.FogStart = 600f;
        RenderSettings.Current.FogEnd = 3200f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(35f, -40f, 0f);
        sun.Add(new Light { Kind = LightKind.Directional, Intensity = 1.15f, Color = Color.FromHex(0xFFE9C8) });

        BuildGround();
        BuildTowers(o.Seed);

        var manager = new SceneObject("AIManager");
        manager.Add(new AIFinderPool());
        manager.Add(new GameManager());
        manager.Add(new GameUI { skin = CombatArt.Skin, Logo = CombatArt.Logo });
        var pool = manager.Add(new ObjectPool());

        var center = new SceneObject("BattleCenter");
        center.Transform.Position = new Vector3(0f, 100f, 0f);
        center.Add(new BattleCenter { FixedFloor = true });

        var explosion = Explosion("Explosion", 6f, 1.6f, SoundBank.Explosion);
        var spark = Explosion("Spark", 1.6f, 0.35f, SoundBank.Hit, light: false);
        var bullet = Shot("Bullet", new Vector3(0.2f, 0.2f, 7f), Color.FromHex(0xFFE27A), 6, 520f, 1.3f, homing: false, spark);
        var enemyBullet = Shot("EnemyBullet", new Vector3(0.24f, 0.24f, 6f), Color.FromHex(0xFF6A4A), 5, 600f, 1.1f, homing: false, spark);
        var missile = Shot("Missile", new Vector3(0.5f, 0.5f, 2.4f), Color.FromHex(0xF4F1E8), 60, 170f, 5f, homing: true, explosion);
        var flak = Shot("Flak", new Vector3(0.5f, 0.5f, 0.5f), Color.FromHex(0xFFB040), 3, 300f, 2.2f, homing: false, spark);
        pool.Prewarm(bullet, 120);
        // About the shots in the air at once: a fighter in range keeps four or five of its own.
        pool.Prewarm(enemyBullet, Math.Max(240, o.Enemies * 6));
        pool.Prewarm(spark, 80);
        pool.Prewarm(explosion, Math.Max(24, o.Enemies / 4));
        pool.Prewarm(missile, 12);
        pool.Prewarm(flak, 60);

        var player = BuildPlayer(o, bullet, missile, explosion);
        // A pilot in range schedules its next burst every frame, AttackRate ahead: about ten calls pending each.
        var runtime = Engine.Hosting.Runtime.Current;
        runtime.Timers.Reserve(Math.Max(240, o.Enemies * 12 + 60));
        // Every copy in the pools may be live at a peak, besides the fighters and the scenery.
        int pooled = pool.Created + o.Enemies * 16 + 512;
        runtime.Reserve(pooled, pooled);

        var enemy = EnemyTemplate(enemyBullet, missile, explosion);
        int spawners = Math.Max(1, o.Spawners);
        int left = o.Enemies;
        for (int i = 0; i < spawners; i++)
        {
            float a = i * MathF.PI * 2f / spawners;
            var s = new SceneObject("EnemySpawner " + (i + 1).ToString(CultureInfo.InvariantCulture));
            s.Transform.Position = new Vector3(MathF.Sin(a) * 700f, 150f + 30f * i, 400f + MathF.Cos(a) * 700f);
            int count = left / (spawners - i);
            left -= count;
            s.Add(new EnemySpawner { Objectman = [enemy], enemyCount = count, radius = o.SpawnRadius, Tag = EnemyTag });
        }
        if (o.Waves)
        {
            var waveSpawner = new SceneObject("WaveSpawner", template: true);
            waveSpawner.Add(new EnemySpawner { Objectman = [enemy], enemyCount = 4, radius = 120, Tag = EnemyTag });
            new SceneObject("Waves").Add(new EnemyWaves { SpawnerTemplate = waveSpawner, FirstWave = Math.Max(4, o.Enemies), GrowBy = 2, MaxWave = Math.Max(16, o.Enemies) });
        }

        if (o.Gunners)
        {
            ReadOnlySpan<Vector2> sites = [new(-420f, 380f), new(520f, 760f), new(-200f, 1300f), new(900f, -200f), new(-900f, 100f)];
            foreach (var p in sites) Gunner(new Vector3(p.X, Height(p.X, p.Y), p.Y), flak, explosion);
        }
        ReadOnlySpan<Vector3> rings = [new(0f, 140f, 200f), new(-600f, 180f, 900f), new(700f, 120f, 1100f), new(300f, 220f, -500f)];
        foreach (var p in rings) HealRing(p);

        var cloud = new SceneObject("Cloud", template: true) { Tag = "Cloud" };
        cloud.Transform.LocalScale = new Vector3(9f, 9f, 9f);
        cloud.Add(new MeshRenderer { Mesh = Meshes.UnitSphere, Material = CombatArt.Cloud, CastsShadow = false });
        var clouds = new SceneObject("Clouds");
        clouds.Transform.Position = new Vector3(0f, 320f, 400f);
        clouds.Add(new Spawner { radian = 2200, Template = cloud, PopulationCap = o.Clouds, IntervalCap = 2 });

        var music = new SceneObject("CombatMusic");
        music.Add(new AudioSource { Clip = GameMusic.For(MusicMood.Dogfight), Loop = true, Volume = 0.5f, PlayOnEnable = true, Music = true, FadeIn = 1.5f, FadeOut = 1.2f });
        _ = player;
    }

    private static void BuildGround()
    {
        var origin = new Vector3(-TerrainSize * 0.5f, 0f, -TerrainSize * 0.5f);
        var ground = new SceneObject("Ground") { Tag = SceneryTag };
        ground.Transform.Position = origin;
        ground.Add(new MeshRenderer
        {
            Mesh = Meshes.Terrain((x, z) => Height(x + origin.X, z + origin.Z), TerrainSize, TerrainSize, 80, GroundColor),
            Material = new Material("DesertFloor", Color.White) { Pattern = new Pattern(PatternKind.Ground, 3), TextureScale = new Vector2(0.6f) },
            IsStatic = true,
            CastsShadow = false,
        });
        ground.Add(new TerrainCollider
        {
            HeightFunction = (x, z) => Height(x + origin.X, z + origin.Z),
            SamplesX = 65,
            SamplesZ = 65,
            CellSize = TerrainSize / 64f,
        });
    }

    private static Color GroundColor(float height, float slope)
    {
        var sand = Color.FromHex(0xC9A66B);
        var scrub = Color.FromHex(0x8E9A55);
        var rock = Color.FromHex(0x8A6A4E);
        // The alpha picks the floor pattern's rock detail over its scrub and sand.
        float stone = Mathx.Clamp01(slope * 2.5f);
        return Color.Lerp(Color.Lerp(scrub, sand, Mathx.Clamp01((height + 10f) / 30f)), rock, stone) with { A = stone };
    }

    // Rock towers to fly between; each is scenery, so hitting one costs armour.
    private static void BuildTowers(int seed)
    {
        var rnd = new Random(seed * 31 + 7);
        var root = new SceneObject("Towers");
        for (int i = 0; i < 36; i++)
        {
            float a = (float)rnd.NextDouble() * MathF.PI * 2f;
            float r = 300f + (float)rnd.NextDouble() * 1900f;
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r + 400f;
            float w = 30f + (float)rnd.NextDouble() * 50f, h = 90f + (float)rnd.NextDouble() * 170f;
            // The player starts flying along +z from the start point: a tower in that lane meets a new pilot head-on.
            if (MathF.Abs(x - PlayerStart.X) < StartLaneHalfWidth + w && z > PlayerStart.Z - w && z < PlayerStart.Z + StartLaneLength) continue;
            var tower = new SceneObject("Tower", root) { Tag = SceneryTag };
            tower.Transform.Position = new Vector3(x, Height(x, z) + h * 0.5f - 4f, z);
            tower.Transform.Rotation = Mathx.Euler(0f, (float)rnd.NextDouble() * 90f, 0f);
            tower.Add(new BoxCollider { Size = new Vector3(w, h, w * 0.8f) });
            Spire(tower, w, h, i);
        }
    }

    // A rock spire filling its collider's box (w by h by 0.8 w): one of four weathered shapes, a scree skirt at its foot.
    private static void Spire(SceneObject tower, float w, float h, int n)
    {
        var size = new Vector3(w, h, w * 0.8f);
        Piece(tower, "Spire", RockSpire.Side(n), CombatArt.Rock, Vector3.Zero, size, 0f);
        Piece(tower, "Crown", RockSpire.Top(n), CombatArt.RockCap, Vector3.Zero, size, 0f, shadow: false);
        Piece(tower, "Scree", Meshes.UnitCone, CombatArt.Rock, new Vector3(0f, -h * 0.5f + h * 0.09f, 0f), new Vector3(w * 1.5f, h * 0.18f, w * 1.25f), n * 37f, shadow: false);
    }

    private static void Piece(SceneObject tower, string name, Mesh mesh, Material m, Vector3 at, Vector3 scale, float yaw, bool shadow = true)
    {
        var o = new SceneObject(name, tower);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Mathx.Euler(0f, yaw, 0f);
        o.Transform.LocalScale = scale;
        o.Add(new MeshRenderer { Mesh = mesh, Material = m, IsStatic = true, CastsShadow = shadow });
    }

    private static SceneObject BuildPlayer(DogfightOptions o, SceneObject bullet, SceneObject missile, SceneObject explosion)
    {
        var player = new SceneObject("PlayerFighter") { Tag = PlayerTag };
        player.Transform.Position = PlayerStart;
        player.Add(new RigidBody { Mass = 150f, UseGravity = true, LinearDrag = 0f });
        player.Add(new SphereCollider { Radius = 3f });
        FighterModel.Build(player, Color.FromHex(0x2F6FB5), Color.FromHex(0xF4F1E8));
        var guns = Launcher(player, "Guns", new Vector3(0f, -0.3f, 5f), new WeaponLauncher
        {
            Icon = CombatArt.GunIcon,
            Missile = bullet,
            FireRate = 0.08f,
            InfinityAmmo = true,
            Spread = 0.5f,
            Sound = SoundBank.GunShot,
            SoundVolume = 0.25f,
        });
        // Sums stop at the largest count instead of wrapping to a negative one.
        int missiles = (int)Math.Min(6L + Math.Max(0, CombatLoadout.ExtraMissiles), int.MaxValue);
        var rack = Launcher(player, "Missiles", new Vector3(0f, -1f, 2f), new WeaponLauncher
        {
            Icon = CombatArt.MissileIcon,
            Missile = missile,
            FireRate = 0.5f,
            Ammo = missiles,
            AmmoMax = missiles,
            ReloadTime = 6f,
            TargetTag = [EnemyTag],
            LockDistance = 900f,
            Sound = SoundBank.MissileLaunch,
            SoundVolume = 0.6f,
        });
        player.Add(new FlightSystem
        {
            HP = (int)Math.Min((long)o.PlayerArmor + Math.Max(0, CombatLoadout.ExtraArmor), int.MaxValue),
            Player = true,
            Fighters = true,
            Effect = explosion,
            Speed = 45f,
            SpeedMax = 70f,
            SpeedTakeoff = 40f,
            RotationSpeed = 8f,
        });
        player.Add(new WeaponController { WeaponLists = [guns, rack], Crosshair = IndicatorArt.Crosshair, CrosshairDistance = 250f });
        player.Add(new PlayerController { SimpleControl = true });
        player.Add(new Plane_Player());
        player.Add(new PlayerDead());
        player.Add(new FlightOnHit { Damage = 150 });
        player.Add(new PlayerWeapons());
        player.Add(new CombatRadar { EnemyTag = EnemyTag });
        player.Add(new DamageWarning());
        var view = FlightViews.Attach(player, [EnemyTag], [IndicatorArt.TargetMark], farClip: 4000f);
        // No speed lens drives the fight's chase camera; this one keeps its side view on an upright window.
        view.Owner.Add(new SideViewLens { BaseFieldOfView = view.Get<Camera>()?.FieldOfView ?? 60f });
        // The guns' own sight marks where the shots go, so the outside view needs no second one at the centre.
        if (player.Get<Indicator>() is { } outside) outside.Crosshair = null;
        if (player.FindChild(FlightViews.CockpitCameraName) is { } cockpit) cockpit.Transform.LocalPosition = new Vector3(0f, 1.35f, 1.1f);
        view.Owner.Transform.Position = player.Transform.TransformPoint(new Vector3(0f, 5f, -10f));
        if (o.Autoplay ?? Autoplay) player.Add(new CombatAutopilot { Ground = Height, EnemyTag = EnemyTag, HealTag = HealTag });
        return player;
    }

    private static WeaponLauncher Launcher(SceneObject aircraft, string name, Vector3 at, WeaponLauncher launcher)
    {
        var o = new SceneObject(name, aircraft);
        o.Transform.LocalPosition = at;
        return o.Add(launcher);
    }

    private static SceneObject EnemyTemplate(SceneObject bullet, SceneObject missile, SceneObject explosion)
    {
        var e = new SceneObject("EnemyFighter", template: true) { Tag = EnemyTag };
        e.Add(new RigidBody { Mass = 120f, UseGravity = true, LinearDrag = 0f });
        e.Add(new SphereCollider { Radius = 3f });
        // Drawn a third larger than it is hit: a fighter at gun range is still a shape, not a speck.
        FighterModel.Build(e, Color.FromHex(0xB8332B), Color.FromHex(0x2A2A2A), scale: 1.35f);
        var smoke = new SceneObject("Smoke", e);
        smoke.Transform.LocalPosition = new Vector3(0f, 0.5f, -4.5f);
        smoke.Add(new MeshRenderer { Mesh = Meshes.UnitSphere, Material = CombatArt.Smoke, CastsShadow = false });
        smoke.Transform.LocalScale = new Vector3(2.2f, 2.2f, 3.5f);
        smoke.SetActive(false);
        var guns = Launcher(e, "Guns", new Vector3(0f, -0.3f, 5f), new WeaponLauncher
        {
            Icon = CombatArt.GunIcon,
            Missile = bullet,
            FireRate = 0.2f,
            InfinityAmmo = true,
            Spread = 1.2f,
            FriendlyTag = Hostile,
        });
        var rack = Launcher(e, "Missiles", new Vector3(0f, -1f, 2f), new WeaponLauncher
        {
            Icon = CombatArt.MissileIcon,
            Missile = missile,
            FireRate = 4f,
            Ammo = 1,
            AmmoMax = 1,
            ReloadTime = 14f,
            TargetTag = [PlayerTag],
            LockDistance = 700f,
            FriendlyTag = Hostile,
            Sound = SoundBank.MissileLaunch,
            SoundVolume = 0.5f,
        });
        e.Add(new FlightSystem { HP = 60, Effect = explosion, Speed = 42f, SpeedMax = 60f, RotationSpeed = 9f, SpeedRoll = 0.4f });
        e.Add(new WeaponController { WeaponLists = [guns, guns, guns, rack], ShowCrosshair = false });
        e.Add(new AIController
        {
            TargetTag = [PlayerTag],
            TimeToLock = 1.5f,
            DistanceLock = 4000f,
            DistanceAttack = 400f,
            AttackRate = 0.15f,
            AvoidChackDistance = 220f,
            AvoidCheckOffset = 8f,
        });
        e.Add(new Plane_AI());
        e.Add(new EnemyDead { ScoreAdd = 250 });
        e.Add(new FlightOnHit());
        e.Add(new DamageDecay { DamageLowerThan = [30], DecayObject = [smoke] });
        return e;
    }

    private static void Gunner(Vector3 at, SceneObject flak, SceneObject explosion)
    {
        var b = new SceneObject("GunnerBase") { Tag = SceneryTag };
        b.Transform.Position = at + new Vector3(0f, 3f, 0f);
        b.Add(new MeshRenderer { Mesh = Meshes.Cylinder(5f, 6f, 12), Material = CombatArt.Bunker, IsStatic = true });
        b.Add(new BoxCollider { Size = new Vector3(9f, 6f, 9f) });
        var turret = new SceneObject("Gunner") { Tag = GunnerTag };
        turret.Transform.Position = at + new Vector3(0f, 8f, 0f);
        Model.Part(turret, "Head", Meshes.UnitSphere, CombatArt.Bunker, Vector3.Zero, new Vector3(4f, 3f, 4f));
        Model.Part(turret, "Barrel", Meshes.UnitCylinder, CombatArt.Barrel, new Vector3(0f, 0.4f, 3f), new Vector3(0.6f, 4f, 0.6f), new Vector3(90f, 0f, 0f));
        var gun = Launcher(turret, "Flak", new Vector3(0f, 0.4f, 5.5f), new WeaponLauncher
        {
            Missile = flak,
            FireRate = 0.45f,
            InfinityAmmo = true,
            Spread = 3f,
            FriendlyTag = Hostile,
        });
        turret.Add(new SphereCollider { Radius = 2.5f });
        turret.Add(new DamageManager { HP = 120, Effect = explosion });
        turret.Add(new WeaponController { WeaponLists = [gun], ShowCrosshair = false });
        turret.Add(new AILook { TargetTag = [PlayerTag], RandomDelay = 10f });
    }

    private static void HealRing(Vector3 at)
    {
        var ring = new SceneObject("HealRing") { Tag = HealTag };
        ring.Transform.Position = at;
        ring.Add(new MeshRenderer { Mesh = Meshes.Torus(9f, 0.8f), Material = CombatArt.Heal, CastsShadow = false });
        ring.Add(new SphereCollider { Radius = 9f, IsTrigger = true });
        ring.Add(new HealActive { HPFill = 150 });
        ring.Add(new Wheel { Axis = new Vector3(0f, 40f, 0f) });
    }

    private static readonly Material MissileSmoke = new("MissileSmoke", new Color(0.92f, 0.9f, 0.86f, 0.45f)) { Transparent = true };

    // Gun rounds are long thin streaks of light (tracers), so a burst reads as lines toward where it flies.
    private static SceneObject Shot(string name, Vector3 size, Color color, int damage, float speed, float life, bool homing, SceneObject impact)
    {
        var s = new SceneObject(name, template: true);
        s.Add(new MeshRenderer { Mesh = Meshes.Box(size), Material = new Material(name, color) { Emission = color, Unlit = true }, CastsShadow = false });
        s.Add(new Projectile { Damage = damage, Speed = speed, LifeTime = life, Homing = homing, TurnRate = 100f, Impact = impact });
        s.Add(new PooledObject());
        if (homing)
        {
            var flame = new SceneObject("Flame", s);
            flame.Transform.LocalPosition = new Vector3(0f, 0f, -1.6f);
            flame.Add(new MeshRenderer { Mesh = Meshes.UnitSphere, Material = CombatArt.Flame, CastsShadow = false });
            flame.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1.4f);
            // A pale smoke trail marks the missile's path across the sky.
            var trail = new SceneObject("Trail", s);
            trail.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
            trail.Add(new SmokeTrail { Puffs = 18, Interval = 0.045f, Life = 0.8f, Material = MissileSmoke, From = 0.5f, Grow = 2.2f, Detail = true });
        }
        return s;
    }

    private static readonly Material BlastSmoke = new("BlastSmoke", new Color(0.3f, 0.28f, 0.26f, 0.55f)) { Transparent = true };
    private static readonly Material Wreck = new("Wreck", Color.FromHex(0x2B2B2B));

    // A fireball with a hot core; a full explosion also leaves smoke that rises and throws wreckage.
    private static SceneObject Explosion(string name, float size, float life, AudioClip? sound, bool light = true)
    {
        var e = new SceneObject(name, template: true);
        e.Add(new PooledObject { LifeTime = light ? life * 1.9f : life });
        Blast(e, "Fireball", CombatArt.Fire, size, life);
        Blast(e, "Core", CombatArt.Flame, size * 0.55f, life * 0.55f);
        // A spark lives a third of a second and lights a few metres: its light would only add point-light work to every draw near it.
        if (light)
        {
            Blast(e, "Smoke", BlastSmoke, size * 1.5f, life * 1.3f, delay: life * 0.45f, rise: 6f, detail: true);
            for (int i = 0; i < 6; i++)
            {
                float a = i * 2.39996f;
                var dir = new Vector3(MathF.Cos(a), 0.5f + 0.15f * (i % 3), MathF.Sin(a));
                var piece = Model.Part(e, "Wreck", Meshes.UnitCube, Wreck, Vector3.Zero, new Vector3(0.9f, 0.35f, 1.3f) * (size / 6f), castsShadow: false);
                piece.Add(new Shrapnel { Velocity = dir * (14f + i % 3 * 5f), Spin = new Vector3(320f + i * 50f, 210f, 80f), Ground = Height });
            }
            e.Add(new Light { Kind = LightKind.Point, Color = Color.FromHex(0xFFA040), Intensity = 2f, Range = size * 8f });
            e.Add(new FlashLight { LightMult = 2f / life });
        }
        if (sound is not null) e.Add(new AudioSource { Clip = sound, Volume = 0.8f, PlayOnEnable = true, Spatial = true });
        return e;
    }

    private static void Blast(SceneObject e, string name, Material m, float size, float life, float delay = 0f, float rise = 0f, bool detail = false)
    {
        var o = new SceneObject(name, e);
        o.Add(new MeshRenderer { Mesh = Meshes.UnitSphere, Material = m, CastsShadow = false });
        o.Add(new BlastGrow { Size = size, Life = life, Delay = delay, Rise = rise, Detail = detail });
    }
}

/// <summary>How a Dogfight is built: the numbers the benchmarks and tests change.</summary>
public sealed class DogfightOptions
{
    public int Enemies = 6;
    public int Spawners = 3;
    public int SpawnRadius = 120;
    public bool Waves = true;
    public bool Gunners = true;
    public int Clouds = 14;
    public int Seed = KorvaneRandom.DefaultSeed;
    public int PlayerArmor = DogfightScene.PlayerArmor;

    /// <summary>The demo pilot on the player's aircraft; none follows <see cref="DogfightScene.Autoplay"/>.</summary>
    public bool? Autoplay;
}
