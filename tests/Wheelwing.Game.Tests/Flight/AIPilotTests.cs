/*
 * Drives enemy pilots through simulated frames and checks how they find targets, lock on, chase,
 * avoid obstacles and respect a floor height. Scenes are built inside CombatKit.Run, then Frames
 * or RunSeconds moves time on before the results are read. A pilot asks the AIFinderPool for
 * objects carrying its target tags, and writes the point it wants to reach into its flight
 * system's PositionTarget. Chance is taken out by giving KorvaneRandom.Source fixed draws. Frame
 * counts matter, because the first request for a tag brings no targets.
 */
using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Timing;
using Wheelwing.Packages.Weapons;

namespace Wheelwing.Game.Tests.Flight;

public sealed class AIPilotTests
{
    /// <summary>
    /// Makes a bare tagged object. The default tag "T" matches the one Pilot searches for, so a
    /// target made without a tag argument can be found.
    /// </summary>
    private static SceneObject Target(string name, Vector3 at, string tag = "T")
    {
        var t = new SceneObject(name) { Tag = tag };
        t.Transform.Position = at;
        return t;
    }

    [Fact]
    public void A_tag_asked_for_the_first_time_yields_nothing_then_its_list_every_frame_it_is_asked_for()
    {
        using var g = new GameFixture();
        AIFinderPool pool = null!;
        CombatKit.Run(g, () =>
        {
            pool = new SceneObject("AIManager").Add(new AIFinderPool());
            Target("A", Vector3.Zero);
        });
        g.Frames(1);
        // The first request only registers the tag and returns null; the second, in the same
        // frame, already gets the list with A in it.
        Assert.Null(pool.FindTargetTag("T"));
        var c = pool.FindTargetTag("T");
        Assert.NotNull(c);
        Assert.Single(c!.Targets);
        Target("B", Vector3.One);
        g.Frames(1);
        // This frame refreshed the list because the tag had been asked for before it. The call
        // here is itself a request, so it keeps the list fresh for one more frame.
        Assert.Equal(2, pool.FindTargetTag("T")!.Targets.Count);
        Assert.Equal(1, pool.TargetTypeCount);
        // Not asked for in a frame: the list is not refreshed, however the scene changes.
        g.Frames(1);
        Target("C", Vector3.UnitX);
        g.Frames(1);
        // Reads the list held since the start instead of asking the pool, since asking would count
        // as a request and could bring C in.
        Assert.Equal(2, c.Targets.Count);
    }

    /// <summary>
    /// Builds a pilot that patrols and looks for the tag "T", with no waiting time before a lock
    /// unless one is given. Avoidance is off, so obstacle probes cannot change the aim point that
    /// the chase tests compare exactly.
    /// </summary>
    private static AIController Pilot(Vector3 at, float timeToLock = 0f, float attackRate = 100f, AIState state = AIState.Patrol)
    {
        var a = CombatKit.Aircraft("Pilot", at, CombatKit.Bullet());
        return a.Add(new AIController { TargetTag = ["T"], TimeToLock = timeToLock, AttackRate = attackRate, Avoidance = false, AIstate = state });
    }

    [Fact]
    public void No_lock_happens_before_the_time_to_lock_whatever_the_draw()
    {
        using var g = new GameFixture();
        // A draw of 99 would pass the threshold of 80 at once, so the waiting time is the only
        // thing that can hold the lock back.
        KorvaneRandom.Source = new FixedDraws([99]);
        AIController pilot = null!;
        CombatKit.Run(g, () =>
        {
            new SceneObject("AIManager").Add(new AIFinderPool());
            pilot = Pilot(Vector3.Zero, timeToLock: 5f);
            Target("Near", new Vector3(0f, 0f, 50f));
        });
        g.Host.RunSeconds(4.9f);
        Assert.Null(pilot.Target);
        Assert.Equal(AIState.Patrol, pilot.AIstate);
        // 4.9 + 0.2 = 5.1 seconds, just past the 5 seconds asked for; the two readings bracket the
        // moment of the lock.
        g.Host.RunSeconds(0.2f);
        Assert.NotNull(pilot.Target);
        Assert.Equal(AIState.Attacking, pilot.AIstate);
    }

    [Theory]
    [InlineData(81, true)]
    [InlineData(80, false)]
    public void A_lock_needs_a_draw_above_80(int draw, bool locks)
    {
        using var g = new GameFixture();
        KorvaneRandom.Source = new FixedDraws([draw]);
        AIController pilot = null!;
        CombatKit.Run(g, () =>
        {
            new SceneObject("AIManager").Add(new AIFinderPool());
            pilot = Pilot(Vector3.Zero);
            // The target is a million units away and is still locked with a draw of 81, so
            // distance does not decide this case; 80 itself is not enough.
            Target("Far", new Vector3(0f, 0f, 1e6f));
        });
        // One frame would not do, as the first request for the tag returns nothing.
        g.Frames(3);
        Assert.Equal(locks, pilot.Target is not null);
    }

    [Fact]
    public void A_lock_on_the_first_of_three_candidates_in_range_schedules_three_shots()
    {
        using var g = new GameFixture();
        KorvaneRandom.Source = new FixedDraws([99, 0]);
        AIController pilot = null!;
        CombatKit.Run(g, () =>
        {
            new SceneObject("AIManager").Add(new AIFinderPool());
            pilot = Pilot(Vector3.Zero);
            for (int i = 0; i < 3; i++) Target("C" + i, new Vector3(i * 10f, 0f, 100f));
        });
        g.Frames(1); // the first request only makes the list
        Assert.False(pilot.IsInvoking(nameof(AIController.Attack)));
        // Counted after the first frame and compared as a difference, so timers that were already
        // running do not enter the result.
        int before = g.Runtime.Timers.Count;
        g.Frames(1);
        // C0 stands straight ahead at 100 units, while C1 and C2 lie 10 and 20 to the side; it is
        // both the first created and the nearest.
        Assert.Equal("C0", pilot.Target!.Name);
        Assert.Equal(3, g.Runtime.Timers.Count - before);
    }

    [Fact]
    public void An_attacking_pilot_chases_its_target_and_goes_back_to_patrol_when_it_is_gone()
    {
        using var g = new GameFixture();
        KorvaneRandom.Source = new FixedDraws([99]);
        AIController pilot = null!;
        SceneObject target = null!;
        CombatKit.Run(g, () =>
        {
            new SceneObject("AIManager").Add(new AIFinderPool());
            pilot = Pilot(Vector3.Zero);
            target = Target("Prey", new Vector3(400f, 50f, 900f));
        });
        g.Frames(3);
        Assert.Equal(AIState.Attacking, pilot.AIstate);
        // Moves the target after the lock, so the aim point can match only if the pilot reads the
        // position again in the next frame instead of keeping the one it locked on.
        target.Transform.Position = new Vector3(-300f, 80f, 700f);
        g.Frames(1);
        Assert.Equal(new Vector3(-300f, 80f, 700f), pilot.Flight!.PositionTarget);
        Assert.True(pilot.Flight.FollowTarget);
        SceneObject.Destroy(target);
        // The pilot gets two frames to notice that the target is gone and drop the attack.
        g.Frames(2);
        Assert.Equal(AIState.Patrol, pilot.AIstate);
    }

    [Fact]
    public void With_all_five_probes_blocked_the_escape_aim_lies_the_probe_length_behind()
    {
        using var g = new GameFixture();
        AIController pilot = null!;
        CombatKit.Run(g, () =>
        {
            var a = CombatKit.Aircraft("Pilot", new Vector3(0f, 100f, 0f));
            pilot = a.Add(new AIController { AIstate = AIState.Idle, FlyDistance = -1f });
            var wall = new SceneObject("Wall") { Tag = "Scene" };
            wall.Transform.Position = new Vector3(0f, 100f, 40f);
            // The near face lies at z = 38 and the wall reaches 300 units to each side. A probe
            // tilted 45 degrees meets it after about 54 units, well within the probe length of
            // 100, so tilting does not get a probe past it.
            wall.Add(new BoxCollider { Size = new Vector3(600f, 600f, 4f) });
        });
        g.Frames(1);
        // The aircraft has moved and may have turned during the frame, so the expected point is
        // worked out from its present pose, and the check allows half a unit.
        var p = pilot.Transform.Position;
        var f = pilot.Transform.Forward;
        Assert.True(pilot.Flight!.FollowTarget);
        Assert.True(Vector3.Distance(p - f * 100f, pilot.Flight.PositionTarget) < 0.5f, $"{pilot.Flight.PositionTarget}");
    }

    [Fact]
    public void A_blocked_nose_with_a_free_sky_escapes_up_and_a_free_sky_leaves_the_aim_alone()
    {
        using var g = new GameFixture();
        AIController pilot = null!;
        SceneObject wall = null!;
        CombatKit.Run(g, () =>
        {
            pilot = CombatKit.Aircraft("Pilot", new Vector3(0f, 100f, 0f)).Add(new AIController { AIstate = AIState.Idle, FlyDistance = -1f });
            wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(0f, 100f, 60f);
            // Small enough to block the nose alone: it covers heights 90 to 110 with its near face
            // at z = 58, where a probe tilted up by 45 degrees from height 100 is already at 158.
            wall.Add(new BoxCollider { Size = new Vector3(20f, 20f, 4f) });
        });
        g.Frames(1);
        // Both sides are normalised, so the direction is compared and the length of the returned
        // vector does not matter.
        Assert.Equal(Vector3.Normalize(pilot.Transform.Forward + pilot.Transform.Up), Vector3.Normalize(pilot.AvoidDirection()));
        // Puts the wall far behind the aircraft, out of reach of the probes; a zero vector is then
        // the sign that nothing has to be avoided.
        wall.Transform.Position = new Vector3(0f, 100f, -500f);
        g.Frames(2);
        Assert.Equal(Vector3.Zero, pilot.AvoidDirection());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_probe_is_blocked_by_any_collider_a_trigger_as_well(bool trigger)
    {
        using var g = new GameFixture();
        AIController pilot = null!;
        CombatKit.Run(g, () =>
        {
            pilot = CombatKit.Aircraft("Pilot", new Vector3(0f, 100f, 0f)).Add(new AIController { AIstate = AIState.Idle, FlyDistance = -1f });
            var zone = new SceneObject("Zone");
            zone.Transform.Position = new Vector3(0f, 100f, 60f);
            // Same geometry as a wall that blocks the nose, with only the trigger flag varied; a
            // trigger lets bodies through, yet the probe has to count it as an obstacle.
            zone.Add(new BoxCollider { Size = new Vector3(20f, 20f, 4f), IsTrigger = trigger });
        });
        g.Frames(1);
        Assert.Equal(Vector3.Normalize(pilot.Transform.Forward + pilot.Transform.Up), Vector3.Normalize(pilot.AvoidDirection()));
        Assert.True(pilot.Flight!.FollowTarget);
    }

    [Fact]
    public void A_battle_centre_with_a_fixed_floor_lifts_a_low_aim_point_to_its_height()
    {
        using var g = new GameFixture();
        AIController pilot = null!;
        CombatKit.Run(g, () =>
        {
            var c = new SceneObject("Center");
            c.Transform.Position = new Vector3(10f, 50f, 10f);
            c.Add(new BattleCenter());
            var a = CombatKit.Aircraft("Pilot", new Vector3(0f, 100f, 0f));
            // The aim is set by hand and the pilot is idle with avoidance off, so neither a chase
            // nor an escape can replace it before the floor is applied.
            a.Get<FlightSystem>()!.PositionTarget = new Vector3(5f, 10f, 5f);
            pilot = a.Add(new AIController { AIstate = AIState.Idle, FlyDistance = -1f, Avoidance = false });
        });
        g.Frames(1);
        // Only the height is raised, from 10 to the centre's 50; x and z keep their 5 and are not
        // pulled to the centre's 10. It also shows that a BattleCenter has a fixed floor unless
        // told otherwise.
        Assert.Equal(new Vector3(5f, 50f, 5f), pilot.Flight!.PositionTarget);
        Assert.Equal(new Vector3(10f, 50f, 10f), pilot.BattlePosition);
    }

    [Theory]
    [InlineData(true, 50f)]
    [InlineData(false, 10f)]
    public void A_chase_below_a_fixed_floor_aims_at_the_floor_above_the_target(bool fixedFloor, float aimY)
    {
        using var g = new GameFixture();
        KorvaneRandom.Source = new FixedDraws([99]);
        AIController pilot = null!;
        CombatKit.Run(g, () =>
        {
            var c = new SceneObject("Center");
            c.Transform.Position = new Vector3(0f, 50f, 0f);
            c.Add(new BattleCenter { FixedFloor = fixedFloor });
            new SceneObject("AIManager").Add(new AIFinderPool());
            pilot = Pilot(new Vector3(0f, 100f, 0f));
            Target("Low", new Vector3(200f, 10f, 900f));
        });
        // Leaves room for the empty first request, the lock and the chase that follows it.
        g.Frames(4);
        Assert.Equal(AIState.Attacking, pilot.AIstate);
        // With the fixed floor the target's height of 10 is replaced by the centre's 50; without
        // it the aim goes to the target itself. The sideways and forward parts are the target's in
        // both cases.
        Assert.Equal(new Vector3(200f, aimY, 900f), pilot.Flight!.PositionTarget);
    }

    [Fact]
    public void Without_a_target_pool_every_searching_pilot_and_gunner_logs_the_error_and_locks_nothing()
    {
        using var g = new GameFixture();
        AIController pilot = null!;
        CombatKit.Run(g, () =>
        {
            pilot = Pilot(Vector3.Zero);
            // Without a random delay the gunner searches in each of the two frames, which the
            // count below relies on.
            new SceneObject("Gunner").Add(new AILook { RandomDelay = 0f });
            Target("A", Vector3.UnitZ);
        });
        g.Frames(2);
        Assert.Null(pilot.Target);
        // Two searchers over two frames give 2 x 2 = 4 messages. The error is therefore repeated
        // with each search and not logged just once, so a change that limits it has to change this
        // number.
        Assert.Equal(4, g.Captured.Lines.Count(l => l.Level == LogLevel.Error && l.Message == Korvane.MissingPoolError));
    }
}
