/*
 * Checks AI gunners and the two spawners in small scenes started through CombatKit. A gunner needs
 * an AIFinderPool in the scene to list its targets; the tests then look at whether it fires, which
 * target it holds and when it starts. The spawner tests count the tagged copies and check where
 * they stand, including empty, negative and zero settings and a population cap.
 */
using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Packages.Weapons;

namespace Wheelwing.Game.Tests.Flight;

public sealed class GunnerAndSpawnTests
{
    private static (AILook Look, WeaponLauncher Gun) Gunner(Vector3 at, float randomDelay = 0f)
    {
        var o = new SceneObject("Gunner");
        o.Transform.Position = at;
        var gunObj = new SceneObject("Gun", o);
        gunObj.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        // Endless ammunition and a very short fire interval leave aim as the thing that decides
        // whether a shot is counted.
        var gun = gunObj.Add(new WeaponLauncher { Missile = CombatKit.Bullet(), InfinityAmmo = true, FireRate = 0.01f });
        o.Add(new WeaponController());
        return (o.Add(new AILook { TargetTag = ["Enemy"], RandomDelay = randomDelay }), gun);
    }

    private static SceneObject Enemy(string name, Vector3 at)
    {
        // The tag has to match the gunner's TargetTag, or the enemy is not taken as a target.
        var e = new SceneObject(name) { Tag = "Enemy" };
        e.Transform.Position = at;
        return e;
    }

    [Theory]
    [InlineData(20f, true)]   // well inside the cone (dot 0.94)
    [InlineData(30f, false)]  // outside it (dot 0.87): the gunner turns first
    public void A_gunner_fires_only_while_its_target_is_within_about_26_degrees_of_its_nose(float degrees, bool fires)
    {
        using var g = new GameFixture();
        WeaponLauncher gun = null!;
        CombatKit.Run(g, () =>
        {
            new SceneObject("AIManager").Add(new AIFinderPool());
            (_, gun) = Gunner(Vector3.Zero);
            Enemy("E", Vector3.Transform(Vector3.UnitZ * 200f, Mathx.Euler(0f, degrees, 0f)));
        });
        g.Frames(3); // list made, target chosen, first aimed frame
        // The run is kept short on purpose: the gunner turns towards its target, so with more
        // frames the enemy at 30 degrees would come into the cone as well. The limit of about 26
        // degrees is a dot product of about 0.9.
        Assert.Equal(fires, gun.Fired > 0);
    }

    [Fact]
    public void A_gunner_takes_the_nearest_target_and_chooses_again_after_3_seconds_though_the_old_one_lives()
    {
        using var g = new GameFixture();
        AILook look = null!;
        SceneObject far = null!;
        CombatKit.Run(g, () =>
        {
            new SceneObject("AIManager").Add(new AIFinderPool());
            (look, _) = Gunner(Vector3.Zero);
            far = Enemy("Far", new Vector3(0f, 0f, 300f));
            Enemy("Near", new Vector3(0f, 0f, 100f));
        });
        g.Frames(3);
        Assert.Equal("Near", look.CurrentTarget!.Name);
        // Far is now at 50 and closer than Near at 100. The gunner still holds Near after 2.5 s
        // and changes only once the 3 seconds have passed.
        far.Transform.Position = new Vector3(0f, 0f, 50f);
        g.Host.RunSeconds(2.5f);
        Assert.Equal("Near", look.CurrentTarget!.Name);
        g.Host.RunSeconds(1f);
        Assert.Equal("Far", look.CurrentTarget?.Name);
    }

    [Fact]
    public void A_gunner_stays_idle_until_the_scene_reaches_its_drawn_delay()
    {
        using var g = new GameFixture();
        // Set before the scene is built, so the gunner's delay comes from the fixed draw: 0.7 of a
        // RandomDelay of 10 is 7 seconds. The checks at about 6.9 and 7.1 seconds lie on either
        // side of it.
        KorvaneRandom.Source = new FixedDraws([0], [0.7]);
        AILook look = null!;
        CombatKit.Run(g, () =>
        {
            new SceneObject("AIManager").Add(new AIFinderPool());
            (look, _) = Gunner(Vector3.Zero, randomDelay: 10f);
            Enemy("E", new Vector3(0f, 0f, 100f));
        });
        g.Host.RunSeconds(6.9f);
        Assert.Equal(7f, look.Delay, 3);
        Assert.Null(look.CurrentTarget);
        g.Host.RunSeconds(0.2f);
        Assert.NotNull(look.CurrentTarget);
    }

    [Fact]
    public void A_spawner_makes_its_copies_once_at_whole_offsets_within_the_radius_all_of_one_template()
    {
        using var g = new GameFixture();
        // The fractions matter: offsets can only come out whole if they are added to the spawner's
        // position, not if world positions were rounded.
        var spawnerAt = new Vector3(100.5f, 40f, -20.25f);
        CombatKit.Run(g, () =>
        {
            var a = new SceneObject("TemplateA", template: true);
            var b = new SceneObject("TemplateB", template: true);
            var s = new SceneObject("Spawner");
            s.Transform.Position = spawnerAt;
            s.Add(new EnemySpawner { Objectman = [a, b], enemyCount = 3, radius = 10 });
        });
        g.Frames(5);
        var found = new List<SceneObject>();
        SceneObject.FindAllWithTag("Enemy", found);
        Assert.Equal(3, found.Count);
        // Copies of both templates would give two different names, so a single name shows that the
        // template is chosen once for the whole group.
        Assert.Single(found.Select(f => f.Name).Distinct());
        foreach (var f in found)
        {
            var d = f.Transform.Position - spawnerAt;
            Assert.Equal(0f, d.Y);
            // Offsets run from -radius up to radius - 1, so with a radius of 10 the value +10 does
            // not occur.
            Assert.InRange(d.X, -10f, 9f);
            Assert.InRange(d.Z, -10f, 9f);
            Assert.Equal(MathF.Round(d.X), d.X, 3);
            Assert.Equal(MathF.Round(d.Z), d.Z, 3);
            Assert.Equal(Quaternion.Identity, f.Transform.Rotation);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(4, 0)]
    public void A_spawner_with_no_count_or_radius_zero_stays_in_bounds(int count, int radius)
    {
        using var g = new GameFixture();
        CombatKit.Run(g, () =>
        {
            var s = new SceneObject("Spawner");
            s.Add(new EnemySpawner { Objectman = [new SceneObject("T", template: true)], enemyCount = count, radius = radius });
            // An empty template list must add nothing in spite of its count of 5, so the total
            // below comes from the other spawner alone.
            new SceneObject("Empty").Add(new EnemySpawner { Objectman = [], enemyCount = 5 });
        });
        g.Frames(2);
        var found = new List<SceneObject>();
        SceneObject.FindAllWithTag("Enemy", found);
        // A negative count behaves like zero. With radius 0 the offsets vanish and the copies
        // stand on the spawner at the origin.
        Assert.Equal(Math.Max(0, count), found.Count);
        Assert.All(found, f => Assert.Equal(Vector3.Zero, f.Transform.Position));
    }

    [Fact]
    public void The_area_spawner_keeps_its_population_at_the_cap_one_copy_per_interval()
    {
        using var g = new GameFixture();
        CombatKit.Run(g, () =>
        {
            var cloud = new SceneObject("Cloud", template: true) { Tag = "Cloud" };
            cloud.Transform.LocalScale = new Vector3(3f, 3f, 3f);
            new SceneObject("Sky").Add(new Spawner { Template = cloud, PopulationCap = 4, IntervalCap = 5, radian = 50 });
        });
        var found = new List<SceneObject>();
        // Nine frames hold one full interval of 5 but not two, so exactly one copy exists. The
        // single match also shows that the template, which has the same tag, is not counted.
        g.Frames(9);
        SceneObject.FindAllWithTag("Cloud", found);
        Assert.Single(found);
        // Over 100 more frames make about 20 intervals, far more than the four copies allowed, so
        // it is the cap that stops the spawning.
        g.Frames(100);
        found.Clear();
        SceneObject.FindAllWithTag("Cloud", found);
        Assert.Equal(4, found.Count);
        Assert.All(found, f =>
        {
            Assert.Equal(20f, f.Transform.Position.Y);
            // Only the width is varied, from 5 to 19; the height keeps the template's scale of 3.
            Assert.InRange(f.Transform.LocalScale.X, 5f, 19f);
            Assert.Equal(3f, f.Transform.LocalScale.Y);
        });
    }
}
