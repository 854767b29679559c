using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Game.Courses;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;

using static Wheelwing.Game.Tests.Riding.RideSteps;

namespace Wheelwing.Game.Tests.Riding;

/// <summary>Levels played the way a person plays them: coming down too early, passing beside a ring, landing off the pad.</summary>
public sealed class PlayerRunTests
{
    private static SwitchPlayers Start(GameFixture g, int level)
    {
        Vrn_GameManager.Instance.CurrentLevel = level;
        Vrn_GameManager.Instance.CurrentPlayer = 0;
        g.Start("MainLevels");
        g.Frames(2);
        // The lesson of level 1 holds the bike until its cards are read.
        if (SceneObject.FindFirst<GameTutorial>() is { } lesson)
        {
            for (int m = 1; m <= lesson.Instruction.Count; m++)
            {
                lesson.ShowInstruction(m);
                g.Host.RunSeconds(3.1f);
            }
        }
        return SceneObject.FindFirst<SwitchPlayers>()!;
    }

    /// <summary>Puts the flying bike on a straight line through <paramref name="at"/>, looking along <paramref name="rotation"/>.</summary>
    private static void Aim(SwitchPlayers sw, Vector3 at, Quaternion rotation)
    {
        var body = sw.flyingBike!.Get<RigidBody>()!;
        body.Position = at;
        body.Rotation = rotation;
        sw.flyingBike.Get<FlightSystem>()!.mainRot = rotation;
    }

    [Theory]
    [InlineData(3)] // a ground-rule level: coming down on the meadow beside the canyon loses nothing
    [InlineData(8)]
    public void A_bike_that_comes_down_with_rings_left_is_put_back_before_the_ramp_and_flies_again(int level)
    {
        using var g = new GameFixture();
        var sw = Start(g, level);
        var trigger = SceneObject.FindWithTag(SwitchPlayers.FlyTag)!;
        TakeOff(g, sw);
        // Straight down into the field past the ramp.
        g.Input.Hold(Key.S);
        Assert.True(g.Host.RunUntil(() => Shown(sw.bike), 60 * 20), "the dive never reached the ground");
        g.Input.Release(Key.S);
        Assert.Null(Vrn_GameManager.Instance.GameStatus);
        Assert.Equal(Controller().Levels[level - 1].Objectives.Count, Vrn_GameManager.Instance.Objectives);

        // R puts the bike back on the run-up, facing the ramp with room to gather speed.
        g.Input.Tap(Key.R);
        g.Frames(3);
        var bike = sw.bike!.Transform;
        var toRamp = trigger.Transform.Position - bike.Position;
        Assert.True(new Vector2(toRamp.X, toRamp.Z).Length() > 40f, $"put back {toRamp.Length():F0} m from the lip");
        Assert.True(Vector3.Dot(Vector3.Normalize(toRamp with { Y = 0f }), bike.Forward with { Y = 0f }) > 0.95f, "not facing the ramp");
        // On wheels the pointer leads to the ramp, not to the ring out of reach.
        var pointer = SceneObject.FindFirst<CheckpointPointer>()!;
        var ring = SceneObject.FindWithTag(SwitchPlayers.CheckPointTag)!.Transform;
        Assert.Equal(Metres(toRamp.Length()), pointer.ShownDistance);

        // Up the same ramp again, then W climbs: the new flight starts from the bike's attitude, not the old dive.
        TakeOff(g, sw);
        g.Input.Hold(Key.W);
        float lift = sw.flyingBike!.Transform.Position.Y;
        g.Host.RunSeconds(1.5f);
        Assert.True(Shown(sw.flyingBike), "the second flight came straight down");
        Assert.True(sw.flyingBike.Transform.Position.Y > lift + 8f, $"climbed {sw.flyingBike.Transform.Position.Y - lift:F1} m");
        Assert.False(trigger.Get<BoxCollider>()!.Enabled);
        Assert.Equal(Metres(Vector3.Distance(ring.Position, sw.flyingBike.Transform.Position)), pointer.ShownDistance);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(300)]
    public void A_missed_ring_says_the_way_back_in_the_air_and_on_the_wheels_until_R_returns_the_bike_to_the_run_up(int fps)
    {
        using var g = new GameFixture(frameTime: 1f / fps);
        var sw = Start(g, 8);
        var way = SceneObject.FindFirst<WayBack>()!;
        var hint = way.Hint!;
        g.Input.Hold(Key.W);
        Assert.True(g.Host.RunUntil(() => Shown(sw.flyingBike), fps * 20), "no take-off");
        g.Input.Release(Key.W);
        Assert.False(Shown(hint));
        // Past the ring, 25 m to its side, and on away from it.
        var ring = SceneObject.FindWithTag(SwitchPlayers.CheckPointTag)!.Transform;
        Aim(sw, ring.Position + ring.Right * 25f - ring.Forward * 60f, ring.Rotation);
        g.Host.RunSeconds(1f);
        Assert.False(Shown(hint), "a ring still ahead is not missed");
        Assert.True(g.Host.RunUntil(() => way.Showing == WayBack.State.Missed, fps * 3), "the miss was never told");
        Assert.True(Shown(hint));
        Assert.Equal("Missed the ring: turn back to it, or land and press R to return to the run-up.", way.Text!.Text);
        Assert.True(ring.Owner.ActiveInHierarchy);
        // The pointer leads back to the ring behind.
        var pointer = SceneObject.FindFirst<CheckpointPointer>()!;
        Assert.True(pointer.Showing && pointer.OffScreen);
        Assert.Equal(Metres(Vector3.Distance(ring.Position, sw.flyingBike!.Transform.Position)), pointer.ShownDistance);
        // Down on the grass: the key that returns to the run-up.
        g.Input.Hold(Key.S);
        Assert.True(g.Host.RunUntil(() => Shown(sw.bike), fps * 30), "the dive never reached the ground");
        g.Input.Release(Key.S);
        g.Host.RunSeconds(0.1f);
        Assert.Equal(WayBack.State.Landed, way.Showing);
        Assert.Equal("Press R to return to the run-up, then ride up the ramp and take off again.", way.Text.Text);
        g.Input.Tap(Key.R);
        g.Host.RunSeconds(0.2f);
        Assert.Equal(WayBack.State.None, way.Showing);
        Assert.False(Shown(hint));
    }

    private static string Metres(float m) => ((int)(m / 5f + 0.5f) * 5).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";

    [Theory]
    [InlineData(0f, 0f, 1f, true)]
    [InlineData(6f, 0f, 1f, true)]
    [InlineData(0f, -6f, 1f, true)]
    [InlineData(0f, 0f, -1f, true)] // through from the far side, coming back for it
    [InlineData(8f, 0f, 1f, false)] // beside the ring: only a wing tip in its trigger
    [InlineData(-9.5f, 0f, 1f, false)]
    [InlineData(6f, 6f, 1f, false)] // past its rim at the corner of the trigger box
    public void A_ring_counts_when_the_bike_flies_through_it_and_not_when_it_passes_beside(float right, float up, float way, bool counts)
    {
        using var g = new GameFixture();
        var sw = Start(g, 3);
        TakeOff(g, sw);
        var ring = SceneObject.FindWithTag(SwitchPlayers.CheckPointTag)!.Transform;
        int before = Vrn_GameManager.Instance.Objectives;
        var heading = way > 0f ? ring.Rotation : ring.Rotation * Mathx.Euler(0f, 180f, 0f);
        Aim(sw, ring.Position + ring.Right * right + ring.Up * up - Vector3.Transform(Vector3.UnitZ, heading) * 8f, heading);
        g.Frames(30);
        Assert.Equal(counts ? before - 1 : before, Vrn_GameManager.Instance.Objectives);
        if (counts) return;
        // Missed, it is still the ring to fly: turned back through its middle, it counts.
        Assert.True(ring.Owner.ActiveInHierarchy);
        heading *= Mathx.Euler(0f, 180f, 0f);
        Aim(sw, ring.Position - Vector3.Transform(Vector3.UnitZ, heading) * 8f, heading);
        g.Frames(30);
        Assert.Equal(before - 1, Vrn_GameManager.Instance.Objectives);
    }

    [Fact]
    public void After_the_last_ring_the_pointer_leads_to_the_landing_pad()
    {
        using var g = new GameFixture();
        var sw = Start(g, 4);
        var objectives = Controller().Levels[3].Objectives;
        for (int i = 1; i < objectives.Count; i++) Vrn_GameManager.Instance.TaskComplete();
        TakeOff(g, sw);
        g.Frames(2);
        var pointer = SceneObject.FindFirst<CheckpointPointer>()!;
        Assert.True(pointer.Showing, "no pointer once the rings are flown");
        var pad = objectives[^1].FinishPoint!.Transform.Position;
        Assert.Equal(Metres(Vector3.Distance(pad, sw.flyingBike!.Transform.Position)), pointer.ShownDistance);
    }

    [Theory]
    [InlineData("Field", false)]
    [InlineData("Runway", true)]
    [InlineData("LandingPad", true)]
    public void A_landing_counts_on_the_airfield_only(string where, bool counts)
    {
        using var g = new GameFixture();
        var sw = Start(g, 4);
        var c = Controller();
        for (int i = 1; i < c.Levels[3].Objectives.Count; i++) Vrn_GameManager.Instance.TaskComplete();
        TakeOff(g, sw);
        g.Host.RunSeconds(1.5f);
        var body = sw.flyingBike!.Get<RigidBody>()!;
        Vector3 p;
        if (where == "Field")
        {
            // Well past the ramp, in the meadow on the way to the airfield.
            p = body.Position + Vector3.Normalize(body.Transform.Forward with { Y = 0f }) * 30f;
        }
        else
        {
            p = SceneObject.Find(where)!.Transform.Position;
        }
        Assert.True(g.Runtime.Physics.Raycast(p + Vector3.UnitY * 50f, -Vector3.UnitY, 500f, out var hit));
        body.Position = new Vector3(p.X, hit.Point.Y + 0.3f, p.Z);
        body.Velocity = new Vector3(0f, -3f, 0f);
        g.Frames(3);
        Assert.Equal(counts ? 0 : 1, Vrn_GameManager.Instance.Objectives);
        Assert.Equal(counts, c.Decided);
    }

    [Fact]
    public void The_riding_camera_picks_the_bike_up_where_it_is_put_back()
    {
        using var g = new GameFixture();
        var sw = Start(g, 8);
        var motor = sw.bike!.Get<Wheelwing.Packages.Motorbike.MotorbikeController>()!;
        // Far out in the fields, as after riding off and getting stuck; then R.
        var far = sw.bike.Transform.Position + new Vector3(250f, 0f, 300f);
        Assert.True(g.Runtime.Physics.Raycast(far with { Y = far.Y + 200f }, -Vector3.UnitY, 400f, out var hit));
        motor.Place(hit.Point + Vector3.UnitY * 0.8f, sw.bike.Transform.Rotation);
        g.Frames(30);
        var cam = sw.bikeCam!.Transform;
        Assert.True(Vector3.Distance(cam.Position, sw.bike.Transform.Position) < 12f);
        g.Input.Tap(Key.R);
        for (int i = 0; i < 5; i++)
        {
            g.Frames(1);
            Assert.True(Vector3.Distance(cam.Position, sw.bike.Transform.Position) < 12f, $"frame {i}: the camera is {Vector3.Distance(cam.Position, sw.bike.Transform.Position):F0} m from the bike");
        }
        Assert.InRange(sw.bikeCam.Get<Engine.Rendering.Camera>()!.FieldOfView, 50f, 80f);
    }

    /// <summary>The height of the course's ground under a point (not of bridges, ramps or scenery over it).</summary>
    private static float Terrain(GameFixture g, Vector3 p)
    {
        var from = p with { Y = 400f };
        for (int k = 0; k < 8 && g.Runtime.Physics.Raycast(from, -Vector3.UnitY, 900f, out var hit); k++)
        {
            if (hit.Object.Name is "Terrain" or "FarGround") return hit.Point.Y;
            from = hit.Point - Vector3.UnitY * 0.05f;
        }
        return float.NaN;
    }

    [Theory]
    [InlineData(3, -1f)]
    [InlineData(3, 1f)]
    [InlineData(9, 1f)]
    public void A_bike_ridden_off_a_canyon_s_rim_stays_on_its_wall_and_floor(int level, float side)
    {
        using var g = new GameFixture();
        var sw = Start(g, level);
        var canyon = LevelCatalogue.Load().Levels[level - 1].Layout!.Canyons[0];
        var a = new Vector3(canyon.Points[1].X, 0f, canyon.Points[1].Z);
        var b = new Vector3(canyon.Points[2].X, 0f, canyon.Points[2].Z);
        var dir = Vector3.Normalize(b - a);
        var across = new Vector3(dir.Z, 0f, -dir.X) * side;
        // 50 m out from the top of the wall, full throttle straight at the canyon.
        var start = (a + b) * 0.5f + across * (canyon.Width * 0.5f + canyon.Wall + 50f);
        var motor = sw.bike!.Get<Wheelwing.Packages.Motorbike.MotorbikeController>()!;
        motor.Place(start with { Y = Terrain(g, start) + 0.8f }, Mathx.Euler(0f, MathF.Atan2(-across.X, -across.Z) * Mathx.Rad2Deg, 0f));
        g.Input.Hold(Key.W);
        float deepest = 0f;
        for (int i = 0; i < 60 * 8; i++)
        {
            g.Frames(1);
            var p = sw.bike.Transform.Position;
            deepest = MathF.Max(deepest, Terrain(g, p) - p.Y);
        }
        Assert.True(deepest < 1f, $"the bike went {deepest:F1} m into the ground");
    }

    [Fact]
    public void A_bike_that_has_gone_under_the_ground_is_put_back_at_once()
    {
        using var g = new GameFixture();
        var sw = Start(g, 3);
        var motor = sw.bike!.Get<Wheelwing.Packages.Motorbike.MotorbikeController>()!;
        var p = sw.bike.Transform.Position + new Vector3(40f, 0f, 60f);
        motor.Place(p with { Y = Terrain(g, p) - 15f }, sw.bike.Transform.Rotation);
        g.Host.RunSeconds(1f);
        Assert.Equal(1, motor.ResetCount);
        Assert.True(sw.bike.Transform.Position.Y > Terrain(g, sw.bike.Transform.Position) - 0.5f);
    }

    [Theory]
    [InlineData(0.6f, 90f)]
    [InlineData(0.9f, -90f)]
    public void A_bike_ridden_at_a_ramp_s_side_does_not_pass_into_it(float along, float fromSide)
    {
        using var g = new GameFixture();
        var sw = Start(g, 8);
        var ramp = SceneObject.FindWithTag(SwitchPlayers.FlyTag)!.Parent!.Transform;
        var design = LevelCatalogue.Load().Levels[7].Layout!.Ramps[0];
        var motor = sw.bike!.Get<Wheelwing.Packages.Motorbike.MotorbikeController>()!;
        // 20 m out from the side, level with a point part way up, riding straight at it.
        var rotation = ramp.Rotation * Mathx.Euler(0f, fromSide, 0f);
        var start = ramp.Position + ramp.Forward * (along * design.Length) - Vector3.Transform(Vector3.UnitZ, rotation) * 20f;
        Assert.True(g.Runtime.Physics.Raycast(start with { Y = start.Y + 100f }, -Vector3.UnitY, 300f, out var hit));
        motor.Place(hit.Point + Vector3.UnitY * 0.8f, rotation);
        g.Input.Hold(Key.W);
        for (int i = 0; i < 150; i++)
        {
            g.Frames(1);
            var local = Vector3.Transform(sw.bike.Transform.Position - ramp.Position, Quaternion.Inverse(ramp.Rotation));
            float deck = design.Height * local.Z / design.Length;
            bool inside = MathF.Abs(local.X) < design.Width * 0.5f - 0.3f && local.Z > 1f && local.Z < design.Length && local.Y < deck - 0.3f;
            Assert.False(inside, $"the bike is inside the ramp at {local}");
        }
    }

    [Theory]
    [InlineData(90f, -1)] // the bike looks 90 degrees right of the ring: the ring is on the left
    [InlineData(135f, -1)]
    [InlineData(170f, -1)] // behind, a little to the left
    [InlineData(-170f, 1)]
    [InlineData(-120f, 1)]
    public void The_pointer_leads_back_to_a_ring_behind_by_the_side_to_turn_to(float lookAway, int side)
    {
        using var g = new GameFixture();
        var sw = Start(g, 8);
        TakeOff(g, sw);
        var ring = SceneObject.FindWithTag(SwitchPlayers.CheckPointTag)!.Transform;
        var body = sw.flyingBike!.Get<RigidBody>()!;
        // Level with the ring, 150 m from it, looking away from it by the given angle.
        var back = Vector3.Normalize((body.Position - ring.Position) with { Y = 0f });
        float bearing = MathF.Atan2(-back.X, -back.Z) * Mathx.Rad2Deg;
        Aim(sw, ring.Position + back * 150f, Mathx.Euler(0f, bearing + lookAway, 0f));
        g.Frames(20);
        var pointer = SceneObject.FindFirst<CheckpointPointer>()!;
        Assert.True(pointer.Showing && pointer.OffScreen);
        float w = Engine.Input.Screen.Width, h = Engine.Input.Screen.Height;
        // At the side edge of the turn, about level: not at the bottom edge, which reads as "dive".
        Assert.True(side < 0 ? pointer.ShownAt.X < w * 0.1f : pointer.ShownAt.X > w * 0.9f, $"the arrow is at {pointer.ShownAt}");
        Assert.InRange(pointer.ShownAt.Y, h * 0.25f, h * 0.75f);
    }

    /// <summary>
    /// Out from a lake's middle along one of its axes: the outermost point with water over 2.5 m deep for 5 m around it,
    /// the first point of dry bank beyond it (course ground, not bridges) and the way from the bank to the water.
    /// </summary>
    private static (Vector3 Deep, Vector3 Bank, float Heading, LakeDesign Lake) Shore(int level)
    {
        var design = LevelCatalogue.Load().Levels[level - 1];
        var plan = new CoursePlan(design.Layout!, design.Objectives);
        var lake = design.Layout!.Lakes[0];
        foreach (float heading in (ReadOnlySpan<float>)[90f, 0f, 270f, 180f])
        {
            var dir = new Vector2(MathF.Sin(heading * Mathx.Deg2Rad), MathF.Cos(heading * Mathx.Deg2Rad));
            float radius = MathF.Abs(dir.X) * lake.RadiusX + MathF.Abs(dir.Y) * lake.RadiusZ;
            float Depth(Vector2 p) => lake.Level - plan.Ground(p.X, p.Y);
            float deep = 0f, dry = 0f;
            for (float e = 0.5f; e < 1.6f && dry == 0f; e += 0.01f)
            {
                var p = new Vector2(lake.X, lake.Z) + dir * (e * radius);
                var side = new Vector2(dir.Y, -dir.X) * 5f;
                if (MathF.Min(Depth(p + dir * 5f), MathF.Min(Depth(p + side), Depth(p - side))) > 2.5f) deep = e;
                else if (deep > 0f && Depth(p) < -0.5f) dry = e;
            }
            // Past three quarters of the radius: the water there once had no zone over it.
            if (deep < 0.77f || dry == 0f) continue;
            var at = new Vector2(lake.X, lake.Z) + dir * (deep * radius);
            var bank = new Vector2(lake.X, lake.Z) + dir * (dry * radius + 20f);
            return (new Vector3(at.X, lake.Level, at.Y), new Vector3(bank.X, plan.Ground(bank.X, bank.Y), bank.Y), heading + 180f, lake);
        }
        Assert.Fail($"level {level}: no shore with deep water past three quarters of the lake's radius");
        return default;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(7)]
    public void A_flight_that_dips_into_the_water_near_its_shore_is_lost(int level)
    {
        using var g = new GameFixture();
        var sw = Start(g, level);
        var water = Shore(level).Deep;
        TakeOff(g, sw);
        var body = sw.flyingBike!.Get<RigidBody>()!;
        // Down to the water line, well clear of the bank.
        body.Position = water;
        g.Frames(3);
        Assert.True("Loose" == Vrn_GameManager.Instance.GameStatus, $"at {water} now {body.Position} flying {Shown(sw.flyingBike)} bike {Shown(sw.bike)}");
    }

    [Fact]
    public void Over_a_lake_the_pilot_s_height_counts_to_the_water_not_to_its_bed()
    {
        using var g = new GameFixture();
        var sw = Start(g, 2);
        var (deep, _, heading, lake) = Shore(2);
        TakeOff(g, sw);
        var readout = sw.flyingBike!.Get<PilotReadout>()!;
        Aim(sw, deep with { Y = lake.Level + 20f }, Mathx.Euler(0f, heading, 0f));
        g.Frames(2);
        Assert.InRange(readout.Height, 17.5f, 20.5f);
        Assert.Equal(Metres1(readout.Height), readout.ShownHeight);
    }

    private static string Metres1(float m) => ((int)(m + 0.5f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(8)]
    public void A_bike_ridden_into_a_lake_is_put_back_on_the_run_up_instead_of_riding_its_bed(int level)
    {
        using var g = new GameFixture();
        var sw = Start(g, level);
        var (_, bank, heading, lake) = Shore(level);
        var motor = sw.bike!.Get<Wheelwing.Packages.Motorbike.MotorbikeController>()!;
        // On the dry bank 20 m out from the water, riding at it.
        motor.Place(bank + Vector3.UnitY * 0.8f, Mathx.Euler(0f, heading, 0f));
        g.Input.Hold(Key.W);
        float deepest = 0f;
        for (int i = 0; i < 60 * 8 && motor.ResetCount == 0; i++)
        {
            g.Frames(1);
            deepest = MathF.Max(deepest, lake.Level - sw.bike.Transform.Position.Y);
        }
        Assert.True(motor.ResetCount > 0, $"never put back, now at {sw.bike.Transform.Position}");
        Assert.True(deepest < 1.5f, $"rode {deepest:F1} m under the water");
        AssertBeforeTheRamp(sw);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(10)]
    public void A_flight_that_comes_down_on_a_lake_bed_puts_the_bike_back_on_the_run_up(int level)
    {
        using var g = new GameFixture();
        var sw = Start(g, level);
        var lake = Shore(level).Lake;
        TakeOff(g, sw);
        var body = sw.flyingBike!.Get<RigidBody>()!;
        // Just over the bed in the middle of the lake: no loss in these levels, but no riding under the water.
        var middle = new Vector3(lake.X, lake.Level, lake.Z);
        Assert.True(g.Runtime.Physics.Raycast(middle, -Vector3.UnitY, 50f, out var bed));
        body.Position = bed.Point + Vector3.UnitY * 0.4f;
        body.Velocity = new Vector3(0f, -3f, 0f);
        g.Frames(20);
        Assert.True(Shown(sw.bike));
        Assert.Null(Vrn_GameManager.Instance.GameStatus);
        Assert.True(sw.bike!.Transform.Position.Y > lake.Level, $"the bike is at {sw.bike.Transform.Position}, under the water");
        AssertBeforeTheRamp(sw);
    }

    private static void AssertBeforeTheRamp(SwitchPlayers sw)
    {
        var ramp = SceneObject.FindWithTag(SwitchPlayers.FlyTag)!.Transform.Position;
        var bike = sw.bike!.Transform;
        Assert.True(Vector3.Dot(Vector3.Normalize((ramp - bike.Position) with { Y = 0f }), bike.Forward) > 0.95f, "not put back facing the ramp");
    }
}
