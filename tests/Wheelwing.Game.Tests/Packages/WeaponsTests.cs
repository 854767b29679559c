/*
 * Fires weapons in a small simulated scene and checks ammunition, reloading, fire rate, switching,
 * homing, player input and the reuse of pooled objects. Armed builds an object pool and an
 * aircraft whose gun is weapon 0 and whose missile rack is weapon 1. The tests then call
 * LaunchWeapon or feed input, and advance time in frames of a sixtieth of a second, because
 * cooldowns, reloads and flight progress only as frames run.
 */
using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Tests.Flight;
using Wheelwing.Packages.Weapons;

namespace Wheelwing.Game.Tests.Packages;

public sealed class WeaponsTests
{
    /// <summary>
    /// The gun is added before the rack, which gives them indexes 0 and 1. Extra parts passed in
    /// more are added during the same set-up, before the first frame. The tuple is filled inside
    /// the callback and returned after it.
    /// </summary>
    private static (WeaponController W, WeaponLauncher Gun, WeaponLauncher Rack) Armed(GameFixture g, Action<SceneObject>? more = null)
    {
        (WeaponController, WeaponLauncher, WeaponLauncher) r = default;
        CombatKit.Run(g, () =>
        {
            new SceneObject("Pool").Add(new ObjectPool());
            var a = new SceneObject("Aircraft");
            var gun = new SceneObject("Gun", a).Add(new WeaponLauncher { Missile = CombatKit.Bullet(), InfinityAmmo = true, FireRate = 0.1f });
            var rack = new SceneObject("Rack", a).Add(new WeaponLauncher { Missile = CombatKit.Bullet(), Ammo = 2, AmmoMax = 2, ReloadTime = 4f, FireRate = 0f });
            var w = a.Add(new WeaponController());
            more?.Invoke(a);
            r = (w, gun, rack);
        });
        g.Frames(1);
        return r;
    }

    [Fact]
    public void A_missile_rack_runs_dry_reloads_with_falling_progress_and_refuses_shots_meanwhile()
    {
        using var g = new GameFixture();
        var (w, _, rack) = Armed(g);
        Assert.True(w.LaunchWeapon(1));
        g.Frames(1);
        Assert.True(w.LaunchWeapon(1));
        Assert.Equal(0, rack.Ammo);
        Assert.Equal(1f, rack.ReloadingProcess);
        Assert.False(w.LaunchWeapon(1));
        // ReloadingProcess is the share of the reload still to go: after 3 of 4 seconds it is
        // about 0.25. The further 1.05 s passes the 4 s mark, and the rack is back at its full 2.
        g.Host.RunSeconds(3f);
        Assert.InRange(rack.ReloadingProcess, 0.24f, 0.26f);
        Assert.False(w.LaunchWeapon(1));
        g.Host.RunSeconds(1.05f);
        Assert.Equal((2, 0f), (rack.Ammo, rack.ReloadingProcess));
        Assert.True(w.LaunchWeapon(1));
    }

    [Fact]
    public void A_machine_gun_never_runs_dry_and_keeps_its_rate()
    {
        using var g = new GameFixture();
        var (w, gun, _) = Armed(g);
        for (int i = 0; i < 600; i++)
        {
            w.LaunchWeapon(0);
            g.Frames(1);
        }
        // An interval of 0.1 s is six frames, so 600 frames give about 100 shots, plus one for a
        // shot at the very start. Intervals that slipped to seven frames would give only about 86
        // and fail.
        Assert.InRange(gun.Fired, 95, 101); // 10 s at one shot per 0.1 s
        Assert.Equal(0f, gun.ReloadingProcess);
    }

    /// <summary>
    /// Valid indexes are 0 and 1, so these are the nearest values outside. A refused launch must
    /// leave CurrentWeapon at 1, from where SwitchWeapon wraps round to 0.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Launching_a_weapon_outside_the_list_does_nothing(int index)
    {
        using var g = new GameFixture();
        var (w, gun, rack) = Armed(g);
        w.CurrentWeapon = 1;
        Assert.False(w.LaunchWeapon(index));
        Assert.Equal(1, w.CurrentWeapon);
        Assert.Equal(0, gun.Fired + rack.Fired);
        w.SwitchWeapon();
        Assert.Equal(0, w.CurrentWeapon);
    }

    [Fact]
    public void A_warm_pool_makes_no_new_shots()
    {
        using var g = new GameFixture();
        var (w, gun, _) = Armed(g);
        // Four seconds of fire let the first shots end and return to the pool. The next twenty
        // seconds must run on those alone. The check on Fired, at most about 240, shows that the
        // gun really was shooting.
        for (int i = 0; i < 240; i++) { w.LaunchWeapon(0); g.Frames(1); }
        int made = ObjectPool.Shared!.Created;
        for (int i = 0; i < 1200; i++) { w.LaunchWeapon(0); g.Frames(1); }
        Assert.Equal(made, ObjectPool.Shared.Created);
        Assert.True(gun.Fired > 200);
    }

    [Fact]
    public void A_homing_missile_turns_onto_a_target_off_its_nose_and_names_the_shooter()
    {
        using var g = new GameFixture();
        SceneObject target = null!;
        var (w, _, rack) = Armed(g, a =>
        {
            target = new SceneObject("Target") { Tag = "Enemy" };
            // The target sits 250 units away, turned 30 degrees, which puts it 125 units to the
            // side. With a radius of 3, a missile flying straight ahead would miss it widely.
            target.Transform.Position = Vector3.Transform(new Vector3(0f, 0f, 250f), Mathx.Euler(0f, 30f, 0f));
            target.Add(new Wheelwing.Engine.Physics.SphereCollider { Radius = 3f });
            target.Add(new DamageManager());
        });
        var damage = target.Get<DamageManager>()!;
        var homing = CombatKit.Bullet(damage: 30, speed: 150f);
        homing.Get<Projectile>()!.Homing = true;
        rack.Missile = homing;
        rack.TargetTag = ["Enemy"];
        Assert.True(w.LaunchWeapon(1));
        // At speed 150 the 250 units take about 1.7 s, so 2.5 s leaves time for the turn. The 70
        // HP left match a single hit of 30.
        g.Host.RunSeconds(2.5f);
        Assert.Equal(70, damage.HP);
        Assert.Same(w.Owner, damage.LatestHit);
    }

    [Theory]
    [InlineData("space")]
    [InlineData("mouse")]
    [InlineData("trigger")]
    public void The_player_fires_with_space_the_left_button_or_a_trigger_and_switches_with_the_right_button(string how)
    {
        using var g = new GameFixture();
        var (w, gun, _) = Armed(g, a => a.Add(new PlayerWeapons()));
        switch (how)
        {
            case "space": g.Input.Hold(Key.Space); break;
            case "mouse": g.Input.Hold(MouseButton.Left); break;
            default:
                g.Input.GamepadConnected = true;
                g.Input.SetAxis(GamepadAxis.LeftTrigger, 1f);
                break;
        }
        g.Frames(30);
        Assert.True(gun.Fired > 0);
        // The button is down for one frame and must switch once. With two weapons, a second switch
        // would wrap back to 0.
        g.Input.Hold(MouseButton.Right);
        g.Frames(1);
        g.Input.Release(MouseButton.Right);
        g.Frames(1);
        Assert.Equal(1, w.CurrentWeapon);
    }

    [Fact]
    public void A_deaths_pooled_effect_comes_from_the_shared_pool_and_goes_back_after_its_life()
    {
        using var g = new GameFixture();
        var victims = new List<SceneObject>();
        CombatKit.Run(g, () =>
        {
            var pool = new SceneObject("Pool").Add(new ObjectPool());
            var blast = new SceneObject("Blast", template: true);
            blast.Add(new PooledObject { LifeTime = 0.5f });
            // Prewarming makes the single effect that Created counts. The first death uses it, and
            // one second outlasts its 0.5 s life, so the second death must find it back in the
            // pool; otherwise Created would be 2.
            pool.Prewarm(blast, 1);
            for (int i = 0; i < 2; i++)
            {
                var v = new SceneObject("Victim" + i);
                v.Add(new DamageManager { Effect = blast });
                victims.Add(v);
            }
        });
        g.Frames(1);
        victims[0].Notify("ApplyDamage", 100);
        g.Host.RunSeconds(1f);
        victims[1].Notify("ApplyDamage", 100);
        g.Frames(1);
        Assert.Equal(1, ObjectPool.Shared!.Created);
    }
}
