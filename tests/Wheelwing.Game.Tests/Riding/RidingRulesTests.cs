/*
 * Checks the rules that join riding and flying by playing real levels and then moving bodies
 * straight to the place under test. A test sets level and bike, starts the scene, rides up the
 * ramp with TakeOff, and then sets the flying bike on a ring, in a zone or on the ground.
 * TouchDown and SetDown do the landings, and both need a bike already in the air. Results are read
 * from the game manager's count and status, the level controller, and which of the two bikes is on
 * show.
 */
using System.Numerics;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;
using Wheelwing.Packages.Minimap;
using Wheelwing.Packages.Motorbike;

using static Wheelwing.Game.Tests.Riding.RideSteps;

namespace Wheelwing.Game.Tests.Riding;

/// <summary>Take-off, checkpoints, the ground rule and landing, played through the game-play scene's rig.</summary>
public sealed class RidingRulesTests
{
    /// <summary>
    /// Level counts from 1 and bike from 0. Both go into the shared game manager before the scene
    /// starts, since the scene is set up from them; two frames then pass before the rig is looked
    /// up.
    /// </summary>
    private static SwitchPlayers Start(GameFixture g, int level, int bike = 0)
    {
        Vrn_GameManager.Instance.CurrentLevel = level;
        Vrn_GameManager.Instance.CurrentPlayer = bike;
        g.Start("MainLevels");
        g.Frames(2);
        return SceneObject.FindFirst<SwitchPlayers>()!;
    }

    /// <summary>Sets the flying bike down on the terrain below it, or on <paramref name="pad"/> laid there first.</summary>
    private static void TouchDown(GameFixture g, SwitchPlayers sw, SceneObject? pad = null)
    {
        // Clear of the ramp first: the ramp taken off from is no landing ground.
        g.Host.RunSeconds(1.5f);
        var body = sw.flyingBike!.Get<RigidBody>()!;
        // Past the ramp it took off from (its deck is no ground), onto what lies below.
        var ahead = body.Transform.Forward with { Y = 0f };
        // With the height taken out before normalising, the step is 30 m over the ground whatever
        // the pitch: a nose-down bike would otherwise be moved less far and could still be over
        // the ramp.
        var p = body.Position + Vector3.Normalize(ahead) * 30f;
        // The ray starts 50 m above the point and so reaches 450 m below it, which finds the
        // ground even where it rises ahead of the bike.
        Assert.True(g.Runtime.Physics.Raycast(p + Vector3.UnitY * 50f, -Vector3.UnitY, 500f, out var hit), "no ground below the flying bike");
        if (pad is not null)
        {
            // The pad's deck 0.3 m above the ground there.
            pad.Transform.Position = hit.Point + new Vector3(0f, 0.3f, 0f);
            pad.Transform.Rotation = Quaternion.Identity;
            g.Frames(1);
            // Raises the height used below to match the pad: the bike's centre ends 0.9 m above
            // the field instead of 0.3 m.
            hit.Point += new Vector3(0f, 0.6f, 0f);
        }
        // Low enough that the bike's box (0.45 m below its centre) meets the ground.
        body.Position = new Vector3(p.X, hit.Point.Y + 0.3f, p.Z);
        body.Velocity = new Vector3(0f, -3f, 0f);
        g.Frames(3);
    }

    [Fact]
    public void Bike_2_starts_at_level_4s_start_point_with_its_rotation_and_the_riding_camera_on_it()
    {
        using var g = new GameFixture();
        Vrn_GameManager.Instance.CurrentLevel = 4;
        Vrn_GameManager.Instance.CurrentPlayer = 2;
        g.Start("MainLevels");
        var spawner = SceneObject.FindFirst<SpawnPlayer>()!;
        var start = spawner.SpawnPoints[3].Transform;
        // Turned after the scene starts but before its first frame, so the bike can face 40
        // degrees only if the start point is read from that frame on.
        start.LocalRotation = Mathx.Euler(0f, 40f, 0f);
        var startAt = start.Position;
        g.Frames(1);

        var bike = spawner.Bikes[2];
        Assert.Same(bike, spawner.Player);
        Assert.True(Shown(bike));
        for (int i = 0; i < spawner.Bikes.Count; i++)
            if (i != 2) Assert.False(Shown(spawner.Bikes[i]), $"bike {i} is out too");
        Assert.True(Vector3.Distance(startAt, bike.Transform.Position) < 0.2f, $"bike at {bike.Transform.Position}, start at {startAt}");
        // DeltaAngle takes the short way round, so a bike at 39.5 degrees gives about 0.5 and a
        // full turn makes no difference.
        Assert.InRange(Mathx.DeltaAngle(bike.Transform.EulerAngles.Y, 40f), -1f, 1f);

        var chase = spawner.bikeCam!.Get<BikeChaseCamera>()!;
        Assert.True(Shown(spawner.bikeCam));
        Assert.Same(bike.Transform, chase.Target);
        Assert.Same(bike.Transform.GetChild(0).GetChild(0), chase.Rider);
        Assert.Equal("Rider", chase.Rider!.Owner.Name);
        g.Frames(30);
        Assert.True(Vector3.Distance(chase.Transform.Position, bike.Transform.Position) < 12f, "the camera stayed behind");
    }

    /// <summary>
    /// Index 7 lies past the last bike, 4. The rig must report it as an error and still give a bike
    /// to ride, not stop the level.
    /// </summary>
    [Fact]
    public void A_bike_index_the_scene_does_not_hold_is_named_and_bike_0_is_ridden()
    {
        using var g = new GameFixture();
        var sw = Start(g, 3, bike: 7);
        Assert.True(g.Captured.Contains("There is no bike 7 in this scene (bikes 0 to 4); bike 0 is ridden instead.", Engine.Platform.LogLevel.Error));
        Assert.Same(SceneObject.FindFirst<SpawnPlayer>()!.Bikes[0], sw.bike);
    }

    [Fact]
    public void Riding_into_the_take_off_trigger_swaps_to_the_flying_bike_once_a_flight()
    {
        using var g = new GameFixture();
        var sw = Start(g, 3);
        var bike = sw.bike!;
        var ramps = new List<SceneObject>();
        SceneObject.FindAllWithTag(SwitchPlayers.FlyTag, ramps);
        Assert.NotEmpty(ramps);
        Vector3 at = default;
        Quaternion rot = default;
        g.Input.Hold(Key.W);
        // Each check before the swap stores the bike's pose, and the check that sees the flying
        // bike returns first. So the two variables keep the last pose on wheels, to compare with
        // where the swap left both bikes.
        Assert.True(g.Host.RunUntil(() =>
        {
            if (Shown(sw.flyingBike)) return true;
            at = bike.Transform.Position;
            rot = bike.Transform.LocalRotation;
            return false;
        }, 60 * 20));
        g.Input.Release(Key.W);

        Assert.False(Shown(bike));
        Assert.False(Shown(sw.bikeCam));
        Assert.False(Shown(sw.bikeControls));
        Assert.True(Shown(sw.flyingBike));
        Assert.True(Shown(sw.flyingBikeCam));
        Assert.True(Shown(sw.flyControls));
        Assert.False(sw.ground);
        var trigger = ramps.Find(r => r.Get<BoxCollider>() is { Enabled: false });
        Assert.NotNull(trigger);
        // Only the trigger ridden into is switched off; a level's other ramps stay ready.
        Assert.Single(ramps, r => r.Get<BoxCollider>() is { Enabled: false });
        // Placed where the bike was in the step it touched the trigger (one step's travel at most).
        Assert.True(Vector3.Distance(at, bike.Transform.Position) < 1.5f);
        Assert.True(Vector3.Distance(bike.Transform.Position, sw.flyingBike!.Transform.Position) < 2f);
        Assert.InRange(Mathx.Angle(rot, bike.Transform.LocalRotation), 0f, 5f);

        // Land, then ride through the same trigger again: back on its wheels, the bike takes off from it again.
        TouchDown(g, sw);
        // Landing switches the trigger on again. Without that the second ride would pass through
        // it and no flight would start.
        Assert.True(trigger.Get<BoxCollider>()!.Enabled);
        Assert.True(Shown(bike));
        var start = SceneObject.FindFirst<SpawnPlayer>()!.SpawnPoints[2].Transform;
        bike.Get<MotorbikeController>()!.Place(start.Position, start.Rotation);
        g.Input.Hold(Key.W);
        // Follows the smallest distance over the ground, height left out, and stops within 2 m or
        // after 900 frames. The check after it allows 3 m, so a bike that passed at 2.6 m still
        // counts as having reached the trigger.
        float nearest = float.MaxValue;
        for (int i = 0; i < 15 * 60 && nearest > 2f; i++)
        {
            g.Frames(1);
            var d = bike.Transform.Position - trigger.Transform.Position;
            nearest = MathF.Min(nearest, new Vector2(d.X, d.Z).Length());
        }
        Assert.True(nearest < 3f, $"the bike came no nearer than {nearest} m to the take-off point");
        // W is still held, so this second carries the bike over the last metres into the trigger.
        g.Host.RunSeconds(1f);
        Assert.True(Shown(sw.flyingBike));
        Assert.False(Shown(bike));
        Assert.False(trigger.Get<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_checkpoint_chimes_hides_its_map_icon_and_counts_once()
    {
        using var g = new GameFixture();
        var sw = Start(g, 3);
        TakeOff(g, sw);
        var gm = Vrn_GameManager.Instance;
        int before = gm.Objectives;
        var ring = SceneObject.FindWithTag(SwitchPlayers.CheckPointTag)!;
        var icon = ring.Get<MinimapItem>()!;
        var body = sw.flyingBike!.Get<RigidBody>()!;
        var audio = (RecordingAudioBackend)g.Runtime.Audio.Backend;
        // Counted before the ring is touched, so that only the chime from this pass is measured.
        int chimes = audio.PlayCount(SoundBank.CheckpointChime.Name);

        body.Position = ring.Transform.Position;
        g.Frames(5);
        Assert.Equal(before - 1, gm.Objectives);
        Assert.Equal(chimes + 1, audio.PlayCount(SoundBank.CheckpointChime.Name));
        Assert.False(icon.Shown);
        Assert.False(ring.Get<BoxCollider>()!.Enabled);
        // A missing flash object reads as 0 flashes, so the check fails with a count instead of a
        // null reference.
        Assert.Equal(1, SceneObject.Find("RingFlash")?.Get<CheckpointFlash>()?.Flashes ?? 0);

        // Back out and through the same ring again (shown again as if it were still current): nothing more counts.
        ring.SetActive(true);
        // 30 m back takes the bike clear of the ring, and the frames after it let the physics see
        // it outside. The next move is then a fresh entry, not one long contact.
        body.Position = ring.Transform.Position - Vector3.UnitZ * 30f;
        g.Frames(3);
        body.Position = ring.Transform.Position;
        g.Frames(5);
        Assert.Equal(before - 1, gm.Objectives);
    }

    /// <summary>
    /// The two cases sit on either side of the limit: level 7 is the last where the zone loses,
    /// level 8 the first where it does not.
    /// </summary>
    [Theory]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void A_ground_zone_loses_a_flight_in_levels_up_to_7_only(int level, bool loses)
    {
        using var g = new GameFixture();
        var sw = Start(g, level);
        TakeOff(g, sw);
        var water = new SceneObject("Water") { Tag = SwitchPlayers.GroundTag };
        water.Transform.Position = sw.flyingBike!.Transform.Position;
        // Centred on the bike and 100 m to each side, so the bike is still inside after the three
        // frames, however fast it flies.
        water.Add(new BoxCollider { Size = new Vector3(200f, 6f, 200f), IsTrigger = true });
        g.Frames(3);

        var c = Controller();
        Assert.Equal(loses, Vrn_GameManager.Instance.GameStatus == "Loose");
        Assert.Equal(loses, c.Decided);
        // A zone is not a landing: even when it loses the level, the flying bike stays out.
        Assert.True(Shown(sw.flyingBike));
        if (loses)
        {
            // The level is decided at once, but the text is read only after the delay, with 0.2 s
            // to spare. Only the level 7 case gets here, hence the fixed number in the outcome
            // line.
            g.Host.RunSeconds(MainLevelsScene.LooseDelay + 0.2f);
            Assert.Equal("You touched the ground!", c.Game_Elements.GameOverText!.Text);
            Assert.Equal("Level 7: lost (You touched the ground!)", LevelOutcomeLine.Last);
        }
    }

    /// <summary>
    /// Level 2 is one where a ground zone loses a flight, so here only the missing take-off keeps
    /// the level going.
    /// </summary>
    [Fact]
    public void Riding_into_a_ground_zone_before_any_take_off_loses_nothing()
    {
        using var g = new GameFixture();
        var sw = Start(g, 2);
        var water = new SceneObject("Water") { Tag = SwitchPlayers.GroundTag };
        water.Transform.Position = sw.bike!.Transform.Position;
        water.Add(new BoxCollider { Size = new Vector3(40f, 6f, 40f), IsTrigger = true });
        g.Frames(3);

        Assert.Null(Vrn_GameManager.Instance.GameStatus);
        Assert.False(Controller().Decided);
        Assert.True(Shown(sw.bike));
    }

    [Fact]
    public void Landing_puts_the_rider_back_on_wheels_and_later_ground_contacts_do_nothing()
    {
        using var g = new GameFixture();
        var sw = Start(g, 8);
        TakeOff(g, sw);
        g.Host.RunSeconds(1f);
        TouchDown(g, sw);
        var bike = sw.bike!;
        Assert.True(sw.ground);
        Assert.True(Shown(bike));
        Assert.True(Shown(sw.bikeCam));
        Assert.True(Shown(sw.bikeControls));
        Assert.False(Shown(sw.flyingBike));
        Assert.False(Shown(sw.flyingBikeCam));
        Assert.False(Shown(sw.flyControls));
        Assert.True(Vector3.Distance(bike.Transform.LocalPosition, sw.flyingBike!.Transform.LocalPosition) < 2f);
        // Taken after the touchdown, so the check below covers only what riding on might count.
        int objectives = Vrn_GameManager.Instance.Objectives;

        // Riding on: the bike touches ground all the time, and a ground zone is no loss once landed.
        var water = new SceneObject("Water") { Tag = SwitchPlayers.GroundTag };
        water.Transform.Position = bike.Transform.Position;
        water.Add(new BoxCollider { Size = new Vector3(50f, 6f, 50f), IsTrigger = true });
        g.Input.Hold(Key.W);
        g.Host.RunSeconds(3f);
        Assert.True(Shown(bike));
        Assert.False(Shown(sw.flyingBike));
        Assert.Null(Vrn_GameManager.Instance.GameStatus);
        Assert.Equal(objectives, Vrn_GameManager.Instance.Objectives);
        // Shows that the wheels really were on the ground, so the unchanged count means the
        // contacts were ignored and not that there were none.
        Assert.True(bike.Get<MotorbikeController>()!.Grounded);
    }

    /// <summary>
    /// The check on the flying bike is off while rings are left, on once the landing is the current
    /// objective, and off again when it has counted.
    /// </summary>
    [Fact]
    public void A_landing_objective_counts_the_touchdown_only_while_it_is_current()
    {
        using var g = new GameFixture();
        var sw = Start(g, 4);
        var check = sw.flyingBike!.Get<CollisionCheck>()!;
        var objectives = Controller().Levels[3].Objectives;
        var pad = objectives[^1].FinishPoint!;
        Assert.NotNull(pad.Get<LandingObjective>());
        TakeOff(g, sw);
        int before = Vrn_GameManager.Instance.Objectives;
        Assert.False(check.Enabled);
        // Rings still to fly: a touchdown on the airfield's runway counts nothing.
        SetDown(g, sw, SceneObject.Find("Runway")!.Transform.Position);
        Assert.Equal(before, Vrn_GameManager.Instance.Objectives);

        // Starting at 1 completes all but the last objective: with five it makes four calls and
        // leaves the landing.
        for (int i = 1; i < objectives.Count; i++) Vrn_GameManager.Instance.TaskComplete();
        Assert.True(Shown(pad));
        Assert.True(check.Enabled);
        SetDown(g, sw, pad.Transform.Position);
        Assert.Equal(0, Vrn_GameManager.Instance.Objectives);
        Assert.False(Shown(pad));
        Assert.False(check.Enabled);
    }

    /// <summary>Sets the flying bike down on whatever lies below a point.</summary>
    private static void SetDown(GameFixture g, SwitchPlayers sw, Vector3 at)
    {
        var body = sw.flyingBike!.Get<RigidBody>()!;
        // Starting 50 m up, the ray meets the top of a runway or pad even when the given point
        // lies inside it.
        Assert.True(g.Runtime.Physics.Raycast(at + Vector3.UnitY * 50f, -Vector3.UnitY, 500f, out var hit));
        // The centre goes 0.3 m above the surface while the box reaches 0.45 m below it, so the
        // bike starts 0.15 m into the ground and contact comes within the three frames.
        body.Position = new Vector3(at.X, hit.Point.Y + 0.3f, at.Z);
        body.Velocity = new Vector3(0f, -3f, 0f);
        g.Frames(3);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(4, true)]
    [InlineData(7, false)]
    [InlineData(10, false)]
    [InlineData(10, true)]
    public void A_landing_asked_for_on_the_pad_is_made_only_on_the_pad(int level, bool onPad)
    {
        using var g = new GameFixture();
        // Comes before the level starts. The coins at the end are compared with whole amounts, not
        // with a count taken earlier, so the test relies on starting from none.
        GameLoader.InitializeGame();
        var sw = Start(g, level);
        TakeOff(g, sw);
        // The rings flown: the landing is the objective left.
        while (Vrn_GameManager.Instance.Objectives > 1) Vrn_GameManager.Instance.TaskComplete();
        // Looked up after the rings are done, when the pad is on show. TouchDown then lays this
        // same pad under the bike, so the case does not depend on where the level put it.
        var pad = SceneObject.FindFirst<LandingObjective>()!.Owner;
        Assert.True(Shown(pad));
        TouchDown(g, sw, onPad ? pad : null);
        Assert.False(Shown(sw.flyingBike));
        Assert.Equal(onPad, Controller().Decided);
        Assert.Equal(onPad ? 0 : 1, Vrn_GameManager.Instance.Objectives);
        // The reward is paid after the win delay, so coins are read only once that has passed. The
        // field case waits as long, to show that nothing is paid late.
        g.Host.RunSeconds(MainLevelsScene.WinDelay + 0.5f);
        Assert.Equal(onPad ? SaveData.Instance.LevelReward[level - 1] : 0, SaveData.Instance.Coins);
        // A touchdown in the field leaves the level to be won on the pad or lost on the clock.
        Assert.Null(Vrn_GameManager.Instance.GameStatus);
    }
}
