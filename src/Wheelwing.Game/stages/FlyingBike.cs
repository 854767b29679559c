using Wheelwing.Game.Art;
using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Stages;

/// <summary>Builds the player's flying bike: body, colliders, flight model and input tuned for the 0.02 s step, smoke, explosion, engine sound.</summary>
public static class FlyingBike
{
    /// <summary>Loss reason of a crash in the level's reason list ("You crashed!").</summary>
    public const int CrashReason = 1;

    /// <summary>Hit points below which the bike trails smoke.</summary>
    public const int SmokeBelow = 50;

    /// <summary>Cruise 2 × 16 = 32 m/s, full throttle toward 16 + 22 = 38 m/s; fully flying from 30 m/s.</summary>
    public static FlightSystem Tuned() => new()
    {
        Speed = 16f,
        SpeedMax = 22f,
        SpeedTakeoff = 15f,
        AccelerationSpeed = 0.6f,
        RotationSpeed = 6f,
        SpeedPitch = 1.6f,
        SpeedRoll = 1.1f,
        SpeedYaw = 1.2f,
        Player = true,
        LooseReason = CrashReason,
    };

    /// <param name="newcomerSeed">The newcomer pilot flies at the keys with this seed (autoplay only).</param>
    public static SceneObject Build(string name, Color paint, bool demoPilot, int? newcomerSeed = null)
    {
        var bike = new SceneObject(name) { Tag = RidingRig.PlayerTag };
        bike.Add(new RigidBody { Mass = 180f, UseGravity = true, LinearDrag = 0f, AngularDrag = 20f });
        // No continuous collision: with it, a body whose velocity is set every step sinks through static colliders.
        // One box over frame and wings: a wing tip that brushes a tree crown hits it.
        bike.Add(new BoxCollider { Size = new Vector3(5.8f, 1.1f, 3.2f), Center = new Vector3(0f, 0.1f, 0f) });
        var flight = Tuned();
        flight.Effect = Explosion();
        bike.Add(flight);
        bike.Add(new FlightOnHit { SoundOnHit = [SoundBank.Explosion] });
        if (newcomerSeed is { } seed) bike.Add(new NewcomerPilot { Seed = seed });
        else if (demoPilot) bike.Add(new DemoPilot());
        // The demo pilot holds the sticks itself; a person's keys (and the newcomer pilot's) go through the assist.
        if (!demoPilot || newcomerSeed is not null) bike.Add(new FlightAssist());
        bike.Add(new PlayerController { SimpleControl = true });
        bike.Add(new Plane_Player());
        bike.Add(new ThrottleStripView());
        BikeModel.Build(bike, paint);

        var smoke = new SceneObject("Smoke", bike);
        smoke.Transform.LocalPosition = new Vector3(0f, 0.2f, -1.6f);
        smoke.Add(new SmokeTrail());
        smoke.SetActive(false);
        bike.Add(new DamageDecay { DamageLowerThan = [SmokeBelow], DecayObject = [smoke] });
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var tip = new SceneObject("Contrail", bike);
            tip.Transform.LocalPosition = new Vector3(side * 2.8f, 0.1f, -0.6f);
            tip.Add(new Contrail());
        }
        bike.Add(new TakeOffBurst());

        var engine = new SceneObject("EngineHum", bike);
        engine.Add(new AudioSource { Clip = SoundBank.JetHum, Loop = true, Volume = 0.3f, PlayOnEnable = true });
        engine.Add(new EngineSound());
        return bike;
    }

    /// <summary>The explosion left where the bike dies: a fireball, a flash, flying debris and the bang; gone after a few seconds.</summary>
    public const string ExplosionName = "Explosion";

    public static SceneObject Explosion()
    {
        var fx = new SceneObject(ExplosionName, template: true);
        fx.Add(new RigidBody { Mass = 1f, UseGravity = false, LinearDrag = 1.5f });
        fx.Add(new Light { Kind = LightKind.Point, Color = Color.FromHex(0xFFB050), Intensity = 4f, Range = 60f });
        fx.Add(new FlashLight { LightMult = 2f });
        fx.Add(new AudioSource { Clip = SoundBank.Explosion, PlayOnEnable = true, Volume = 1f, Spatial = true, MinDistance = 10f, MaxDistance = 400f });
        var fire = new Material("Fireball", Color.FromHex(0xFF5E14).WithAlpha(0.8f)) { Unlit = true, Transparent = true };
        var core = new Material("FireCore", Color.FromHex(0xFFD24A).WithAlpha(0.9f)) { Unlit = true, Transparent = true };
        var soot = new Material("Soot", Color.FromHex(0x5A5A5A).WithAlpha(0.45f)) { Transparent = true };
        var cloud = Model.Part(fx, "Soot", Meshes.UnitSphere, soot, new Vector3(0f, 1f, 0f), new Vector3(0.01f), castsShadow: false);
        cloud.Add(new Burst { Grow = 9f, Life = 3f, Rise = 4f, Delay = 0.35f });
        var ball = Model.Part(fx, "Fireball", Meshes.UnitSphere, fire, Vector3.Zero, new Vector3(0.01f), castsShadow: false);
        ball.Add(new Burst { Grow = 8f, Life = 1.1f });
        var inner = Model.Part(fx, "Core", Meshes.UnitSphere, core, Vector3.Zero, new Vector3(0.01f), castsShadow: false);
        inner.Add(new Burst { Grow = 4.5f, Life = 0.6f });
        var debris = new Material("Debris", Color.FromHex(0x2A2A2A));
        for (int i = 0; i < 10; i++)
        {
            float a = i * 2.39996f;
            var dir = new Vector3(MathF.Cos(a), 0.6f + 0.08f * (i % 4), MathF.Sin(a));
            var piece = Model.Part(fx, "Debris", Meshes.UnitCube, debris, Vector3.Zero, new Vector3(0.35f, 0.2f, 0.5f), castsShadow: false);
            piece.Add(new Debris { Velocity = dir * (9f + i % 3 * 3f), Spin = new Vector3(300f + i * 40f, 200f, 90f) });
        }
        // A crash into a wall or the ground leaves the fire there, not carried on through what was hit.
        fx.Add(new StopAtSurface());
        fx.Add(new Lifetime { Seconds = 4f });
        return fx;
    }
}
