using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Packages.Weapons;

namespace Wheelwing.Game.Tests.Flight;

/// <summary>Random draws chosen by the test: whole numbers and fractions handed out in order, then the last again.</summary>
internal sealed class FixedDraws(int[] ints, double[]? doubles = null) : Random
{
    private int _i, _d;
    private readonly double[] _doubles = doubles ?? [0.5];

    public override int Next(int minValue, int maxValue) => Math.Clamp(ints[Math.Min(_i++, ints.Length - 1)], minValue, maxValue - 1);

    public override double NextDouble() => _doubles[Math.Min(_d++, _doubles.Length - 1)];
}

/// <summary>Small combat scenes built in code for the tests.</summary>
internal static class CombatKit
{
    public static void Run(GameFixture g, Action build)
    {
        g.Runtime.Scenes.Register("Combat", build);
        g.Start("Combat");
    }

    public static SceneObject Bullet(int damage = 10, float speed = 400f)
    {
        var b = new SceneObject("Bullet", template: true);
        b.Add(new Projectile { Damage = damage, Speed = speed, LifeTime = 2f });
        b.Add(new PooledObject());
        return b;
    }

    /// <summary>An aircraft with a flight model (no gravity) and, when given, one gun.</summary>
    public static SceneObject Aircraft(string name, Vector3 at, SceneObject? bullet = null, string tag = "Untagged", int hp = 100)
    {
        var a = new SceneObject(name) { Tag = tag };
        a.Transform.Position = at;
        a.Add(new RigidBody { UseGravity = false });
        a.Add(new SphereCollider { Radius = 3f });
        if (bullet is not null)
        {
            var gun = new SceneObject("Gun", a);
            gun.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
            gun.Add(new WeaponLauncher { Missile = bullet, InfinityAmmo = true, FireRate = 0.05f });
        }
        a.Add(new FlightSystem { HP = hp });
        if (bullet is not null) a.Add(new WeaponController());
        return a;
    }
}
