using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Tests.Flight;

public sealed class DamageTests
{
    /// <summary>Counts the messages that reach an object.</summary>
    private sealed class Ears : Behaviour
    {
        /// <summary>
        /// Counts start when the component is added, so messages sent earlier, such as during the
        /// take-off, are not in them.
        /// </summary>
        public int Landings;
        public int Deaths;

        public void Landing() => Landings++;

        public void OnDead() => Deaths++;
    }

    /// <summary>
    /// The position is the centre of the box, so the face towards an aircraft flying along z lies 4
    /// units nearer. The tag decides whether contact counts as a crash or a landing.
    /// </summary>
    private static SceneObject Wall(Vector3 at, string tag)
    {
        var wall = new SceneObject("Wall") { Tag = tag };
        wall.Transform.Position = at;
        wall.Add(new BoxCollider { Size = new Vector3(60f, 60f, 8f) });
        return wall;
    }

    /// <summary>
    /// The level number is set before the scene starts, so that it is in place when the scene is
    /// built. Two frames then pass before the controller is looked up.
    /// </summary>
    private static VRN_GameController Level(GameFixture g, int level)
    {
        Vrn_GameManager.Instance.CurrentLevel = level;
        g.Start("MainLevels");
        g.Frames(2);
        return SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!;
    }

    /// <summary>Rides up the level's ramp at full throttle until the flying bike takes over, and returns it.</summary>
    private static SceneObject Airborne(GameFixture g)
    {
        // The flying bike may be missing or inactive until the switch, and the pattern below
        // covers both. The throttle is released afterwards, so the bike is handed over without a
        // held key.
        var sw = SceneObject.FindFirst<SwitchPlayers>()!;
        g.Input.Hold(Engine.Input.Key.W);
        Assert.True(g.Host.RunUntil(() => sw.flyingBike is { ActiveInHierarchy: true }, 60 * 30), "no take-off");
        g.Input.Release(Engine.Input.Key.W);
        return sw.flyingBike!;
    }

    /// <summary>
    /// Follows one crash through its stages: death message and lost status, blast with light and
    /// sound, the failed panel after its delay, and the flash gone at the end.
    /// </summary>
    [Fact]
    public void Flying_into_scenery_wrecks_the_bike_at_once_loses_the_level_as_a_crash_and_leaves_an_explosion()
    {
        using var g = new GameFixture();
        var c = Level(g, 2);
        var bike = Airborne(g);
        var ears = bike.Add(new Ears());
        Wall(bike.Transform.Position + bike.Transform.Forward * 40f, Scenery.SceneTag);
        Assert.True(g.Host.RunUntil(() => bike.IsDestroyed, 60 * 5), "the bike never hit the wall");
        Assert.Equal(1, ears.Deaths);
        Assert.Equal("Loose", Vrn_GameManager.Instance.GameStatus);
        var blast = SceneObject.Find("Explosion");
        Assert.NotNull(blast);
        Assert.True(blast!.Get<Light>()!.Intensity > 0f);
        Assert.True(g.Runtime.Audio.Backend is Engine.Audio.RecordingAudioBackend rec && rec.WasPlayed(Engine.Audio.SoundBank.Explosion.Name));
        // The panel is due after LooseDelay, and the extra half second keeps the check off the
        // exact moment it appears.
        g.Host.RunSeconds(MainLevelsScene.LooseDelay + 0.5f);
        Assert.True(c.Game_Elements.LevelFailed!.ActiveInHierarchy);
        Assert.Equal("You crashed!", c.Game_Elements.GameOverText!.Text);
        // The flash fades out while the blast lives.
        g.Host.RunSeconds(2.5f);
        // By now more than three seconds have passed since the crash. The blast may already be
        // destroyed, in which case its light is not read.
        Assert.True(blast.IsDestroyed || blast.Get<Light>()!.Intensity <= 0f);
    }

    [Fact]
    public void Touching_an_airport_surface_lands_instead_of_damaging_even_when_the_damage_list_names_it()
    {
        // One frame lasts one physics step here, which lets the landing reports below be counted
        // per step.
        using var g = new GameFixture(frameTime: FlightScene.Step);
        var c = Level(g, 2);
        var bike = Airborne(g);
        var ears = bike.Add(new Ears());
        // With the airport tag on the damage list as well, both rules match the same contact, and
        // the landing has to win: hit points stay at 100 and the level stays undecided.
        bike.Get<FlightOnHit>()!.Tag.Add(FlightTestScene.AirportTag);
        var flight = bike.Get<FlightSystem>()!;
        Wall(bike.Transform.Position + bike.Transform.Forward * 40f, FlightTestScene.AirportTag);
        Assert.True(g.Host.RunUntil(() => ears.Landings > 0, 60 * 5), "no landing reported");
        g.Frames(5);
        Assert.False(bike.IsDestroyed);
        Assert.Equal(100, flight.HP);
        Assert.Null(Vrn_GameManager.Instance.GameStatus);
        Assert.False(c.Decided);
        // Each step of contact brings a new report, which the next step consumes.
        int before = ears.Landings;
        g.Frames(5);
        // Five steps of contact give about five reports; one more or fewer is accepted.
        Assert.InRange(ears.Landings - before, 4, 6);
    }

    /// <summary>
    /// Damage is subtracted if the hit points are zero or more, so 0 hit by 5 gives -5 and a death,
    /// while -1 stays at -1 with no death message. Negative damage heals: 10 hit by -30 gives 40.
    /// Results above the int range stop at int.MaxValue, as in 0 minus int.MinValue, which would
    /// otherwise wrap to a negative number and kill.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(0, 5, true, -5)]
    [InlineData(-1, 50, false, -1)]
    [InlineData(10, -30, false, 40)]
    [InlineData(100, 40, false, 60)]
    [InlineData(int.MaxValue, -1, false, int.MaxValue)]
    [InlineData(0, int.MinValue, false, int.MaxValue)]
    public void Hits_count_while_hit_points_are_zero_or_more_and_destroy_at_zero_or_below(int hp, int damage, bool dies, int left)
    {
        using var g = new GameFixture();
        g.Runtime.Scenes.Register("Target", () =>
        {
            var t = new SceneObject("Target");
            t.Add(new DamageManager { HP = hp });
            t.Add(new Ears());
        });
        g.Start("Target");
        var target = SceneObject.Find("Target")!;
        g.Frames(1);
        target.Notify("ApplyDamage", damage);
        // The components are fetched before the next frame, since the target may be destroyed in
        // it; their fields are still read afterwards.
        var dm = target.Get<DamageManager>()!;
        var ears = target.Get<Ears>()!;
        g.Frames(1);
        Assert.Equal(left, dm.HP);
        Assert.Equal(dies, target.IsDestroyed);
        Assert.Equal(dies ? 1 : 0, ears.Deaths);
    }

    /// <summary>
    /// With Fighters set, a deadly hit leaves the game status empty, the collider enabled and the
    /// body moving. These are checked straight after the message, before the frame in which the
    /// bike is destroyed.
    /// </summary>
    [Fact]
    public void A_fighter_player_dies_without_losing_the_level_and_keeps_its_collider()
    {
        using var g = new GameFixture();
        Level(g, 2);
        var bike = Airborne(g);
        var f = bike.Get<FlightSystem>()!;
        f.Fighters = true;
        var capsule = bike.Add(new CapsuleCollider { Radius = 0.5f, Height = 2f });
        bike.Notify("ApplyDamage", 100);
        Assert.Null(Vrn_GameManager.Instance.GameStatus);
        Assert.True(capsule.Enabled);
        Assert.False(bike.Get<RigidBody>()!.IsKinematic);
        g.Frames(1);
        Assert.True(bike.IsDestroyed);
    }

    /// <summary>
    /// The counterpart without the Fighters flag: the same 100 damage loses the level, disables the
    /// capsule and makes the body kinematic at once, within the message call.
    /// </summary>
    [Fact]
    public void A_player_wreck_outside_the_fighters_stops_colliding_and_moving()
    {
        using var g = new GameFixture();
        Level(g, 2);
        var bike = Airborne(g);
        var capsule = bike.Add(new CapsuleCollider { Radius = 0.5f, Height = 2f });
        bike.Notify("ApplyDamage", 100);
        Assert.Equal("Loose", Vrn_GameManager.Instance.GameStatus);
        Assert.False(capsule.Enabled);
        Assert.True(bike.Get<RigidBody>()!.IsKinematic);
    }

    /// <summary>
    /// The first hit already kills, so the second one in the same step must find the aircraft dead
    /// and cause neither another OnDead nor another blast.
    /// </summary>
    [Fact]
    public void Two_damaging_hits_in_one_step_destroy_an_aircraft_once_with_one_explosion()
    {
        using var s = new FlightScene(gravity: false, make: () => new FlightSystem { Effect = FlyingBike.Explosion() },
            build: o =>
            {
                o.Add(new FlightOnHit());
                o.Add(new Ears());
            });
        var ears = s.Aircraft.Get<Ears>()!;
        // Two walls side by side with their seam on the aircraft's path: it meets both in the same step.
        for (int i = 0; i < 2; i++)
            Wall(s.Aircraft.Transform.Position + new Vector3(i == 0 ? -30f : 30f, 0f, 60f), Scenery.SceneTag);
        s.Steps(80);
        Assert.True(s.Aircraft.IsDestroyed);
        Assert.Equal(1, ears.Deaths);
        // Blasts are counted by their FlashLight component, one for each explosion.
        var blasts = new List<FlashLight>();
        SceneObject.FindAll(blasts);
        Assert.Single(blasts);
    }

    [Fact]
    public void The_explosion_moves_on_with_the_speed_of_the_dying_body()
    {
        using var s = new FlightScene(gravity: false, make: () => new FlightSystem { Effect = FlyingBike.Explosion() });
        s.Steps(10);
        // The velocity is taken before the deadly hit, because the body goes with the aircraft.
        // The blast may differ by 5 percent of that speed after its first step.
        var v = s.Body.Velocity;
        s.Aircraft.Notify("ApplyDamage", 500);
        s.Steps(1);
        var blast = SceneObject.Find("Explosion")!;
        Assert.True(Vector3.Distance(blast.Get<RigidBody>()!.Velocity, v) < v.Length() * 0.05f);
    }

    /// <summary>
    /// With lists of equal length, an object shows when the hit points are below its threshold: 40
    /// against 10 and 50 hides the first and shows the second. Thresholds 10 and 50 with one object
    /// are unequal lists, and there firstShown is not consulted.
    /// </summary>
    [Theory]
    [InlineData(100, new[] { 10 }, 1, false)]
    [InlineData(5, new[] { 10 }, 1, true)]
    [InlineData(5, new[] { 10, 50 }, 1, false)]
    [InlineData(40, new[] { 10, 50 }, 2, false)]
    public void Damage_objects_show_below_their_threshold_and_unequal_lists_do_nothing(int hp, int[] thresholds, int objects, bool firstShown)
    {
        using var g = new GameFixture();
        g.Runtime.Scenes.Register("Decay", () =>
        {
            var o = new SceneObject("Wreck");
            o.Add(new DamageManager { HP = hp });
            var decay = new DamageDecay { DamageLowerThan = [.. thresholds] };
            for (int i = 0; i < objects; i++)
            {
                var smoke = new SceneObject("Smoke" + i, o);
                // The object starts switched on just in the unequal case, where it must stay so.
                // With equal lists it starts off, and a shown result has to come from DamageDecay.
                smoke.SetActive(i == 0 && thresholds.Length != objects);
                decay.DecayObject.Add(smoke);
            }
            o.Add(decay);
        });
        g.Start("Decay");
        g.Frames(2);
        var first = SceneObject.Find("Wreck")!.Transform.Find("Smoke0")!.Owner;
        if (thresholds.Length != objects) Assert.True(first.ActiveSelf, "unequal lists changed an object");
        else Assert.Equal(firstShown, first.ActiveSelf);
        if (objects == 2) Assert.True(SceneObject.Find("Wreck")!.Transform.Find("Smoke1")!.Owner.ActiveSelf);
    }

    /// <summary>
    /// At 10 hit points and a threshold of 10, neither showing nor hiding applies. One object
    /// starts on and the other off, so a switch in either direction would be noticed.
    /// </summary>
    [Fact]
    public void A_damage_object_at_exactly_its_threshold_keeps_its_state()
    {
        using var g = new GameFixture();
        g.Runtime.Scenes.Register("Edge", () =>
        {
            var o = new SceneObject("Wreck");
            o.Add(new DamageManager { HP = 10 });
            var on = new SceneObject("On", o);
            var off = new SceneObject("Off", o);
            off.SetActive(false);
            o.Add(new DamageDecay { DamageLowerThan = [10, 10], DecayObject = [on, off] });
        });
        g.Start("Edge");
        g.Frames(3);
        var wreck = SceneObject.Find("Wreck")!.Transform;
        Assert.True(wreck.Find("On")!.Owner.ActiveSelf);
        Assert.False(wreck.Find("Off")!.Owner.ActiveSelf);
    }

    /// <summary>
    /// One pass adds 100 once: 30 becomes 130, and int.MaxValue - 50 stops at int.MaxValue instead
    /// of wrapping. The ring stays active, ready for another pass.
    /// </summary>
    [Theory]
    [InlineData(30, 130)]
    [InlineData(int.MaxValue - 50, int.MaxValue)]
    public void A_heal_ring_adds_its_hit_points_without_a_cap_each_time_it_is_flown_through(int hp, int healed)
    {
        using var s = new FlightScene(gravity: false, build: o => o.Get<FlightSystem>()!.HP = hp);
        var ring = new SceneObject("Ring");
        ring.Transform.Position = s.Aircraft.Transform.Position + new Vector3(0f, 0f, 60f);
        ring.Add(new SphereCollider { Radius = 10f, IsTrigger = true });
        ring.Add(new HealActive { HPFill = 100 });
        s.Steps(60);
        Assert.Equal(healed, s.Flight.HP);
        Assert.True(ring.ActiveSelf);
    }

    /// <summary>
    /// Ten frames of 0.1 s at a rate of 2 per second take 2 off the intensity, from 3 to 1.
    /// Switching the object off and on restores 3 at once, with no frame in between.
    /// </summary>
    [Fact]
    public void A_flash_fades_by_its_rate_and_flashes_again_when_enabled_again()
    {
        using var g = new GameFixture(frameTime: 0.1f);
        g.Runtime.Scenes.Register("Flash", () =>
        {
            var o = new SceneObject("Flash");
            o.Add(new Light { Kind = LightKind.Point, Intensity = 3f });
            o.Add(new FlashLight { LightMult = 2f });
        });
        g.Start("Flash");
        var flash = SceneObject.Find("Flash")!;
        var light = flash.Get<Light>()!;
        g.Frames(10);
        Assert.Equal(1f, light.Intensity, 3);
        flash.SetActive(false);
        flash.SetActive(true);
        Assert.Equal(3f, light.Intensity, 3);
    }

    /// <summary>
    /// Five steps run, yet the speed matches one step of force, so the push is not repeated. The
    /// random crate may end anywhere between the negative and positive value on each axis; with no
    /// force on y, that axis stays at exactly zero.
    /// </summary>
    [Fact]
    public void A_push_is_given_once_and_a_random_one_stays_within_its_bounds()
    {
        using var g = new GameFixture(frameTime: FlightScene.Step);
        g.Runtime.Scenes.Register("Push", () =>
        {
            for (int i = 0; i < 2; i++)
            {
                var o = new SceneObject("Crate" + i);
                o.Add(new RigidBody { Mass = 2f, UseGravity = false });
                o.Add(new BoxCollider());
                o.Add(new AddForce { Force = new Vector3(100f, 0f, 40f), RandomForce = i == 1 });
                o.Transform.Position = new Vector3(i * 10f, 0f, 0f);
            }
        });
        g.Start("Push");
        g.Frames(5);
        var steady = SceneObject.Find("Crate0")!.Get<RigidBody>()!.Velocity;
        // 100 N on 2 kg for one 0.02 s step.
        Assert.Equal(1f, steady.X, 2);
        Assert.Equal(0.4f, steady.Z, 2);
        var random = SceneObject.Find("Crate1")!.Get<RigidBody>()!.Velocity;
        Assert.InRange(random.X, -1f, 1f);
        Assert.InRange(random.Z, -0.4f, 0.4f);
        Assert.Equal(0f, random.Y);
    }
}
