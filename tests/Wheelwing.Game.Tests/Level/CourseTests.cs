/*
 * Tests the ten shipped courses, and the checks that guard them, at two levels. The data tests
 * load a LevelCatalogue, wrap a layout in a CoursePlan and look at rings, ramps, looks and
 * reported problems without starting a scene. One of them feeds CourseChecks a deliberately broken
 * course and expects each fault by its exact message. The last test starts the real "MainLevels"
 * scene and casts rays at its physics, so it also covers the ground as built. Level numbers start
 * at 1, so the catalogue entry is always at number - 1.
 */
using System.Numerics;
using Wheelwing.Game.Courses;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Tests.Level;

public sealed class CourseTests
{
    /// <summary>
    /// The fixture is disposed as soon as the catalogue is loaded, so callers get plain data and
    /// must not expect a running game behind it.
    /// </summary>
    private static LevelCatalogue Shipped()
    {
        using var g = new GameFixture();
        return LevelCatalogue.Load();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Each_course_file_loads_and_passes_its_checks(int number)
    {
        var c = Shipped();
        var level = c.Levels[number - 1];
        Assert.NotNull(level.Layout);
        // The space after the number matters: without it the prefix for level 1 would also pick up
        // the problems of level 10.
        var problems = c.Validate().Where(p => p.StartsWith($"level {number} ", StringComparison.Ordinal)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        var plan = new CoursePlan(level.Layout!);
        Assert.NotEmpty(plan.Pieces);
        Assert.NotEmpty(plan.Ramps);
        if (level.Timed) Assert.True(level.Minutes * 60 + level.Seconds > 0);
        // Ground zones are demanded only up to the level that CourseChecks itself names as the
        // last with the ground rule, so the two stay in step.
        if (number <= CourseChecks.LastGroundRuleLevel) Assert.NotEmpty(plan.GroundZones);
        if (level.Objectives[^1].Landing) Assert.NotNull(plan.Runway);
    }

    [Fact]
    public void The_courses_differ_in_look_end_three_times_or_more_on_a_landing_and_grow_harder()
    {
        var c = Shipped();
        Assert.Equal(10, c.Levels.Count);
        // Two values of the look are joined into one key. Courses may share either one, but ten
        // distinct keys mean that no two share both.
        Assert.Equal(10, c.Levels.Select(l => l.Layout!.Look.SkyHorizon + l.Layout.Look.Low).Distinct().Count());
        Assert.True(c.Levels.Count(l => l.Objectives[^1].Landing) >= 3);
        var rings = c.Levels.Select(l => l.Objectives.Count(o => o.Checkpoint is not null)).ToList();
        // The comparison starts with level 3 against level 2, so level 1 sets no bar. One ring
        // fewer than the level before is allowed: 4 after 5 passes, 3 after 5 fails.
        for (int i = 2; i < rings.Count; i++) Assert.True(rings[i] >= rings[i - 1] - 1, $"level {i + 1} has {rings[i]} rings after {rings[i - 1]}");
        // Small drops allowed above could add up over the levels, so the last one must still have
        // more rings than level 2.
        Assert.True(rings[^1] > rings[1]);
    }

    [Fact]
    public void A_ring_in_a_hill_a_ramp_past_the_track_a_landing_without_runway_and_a_bad_palette_are_named()
    {
        // The track runs from Z -200 to Z 0, so it is 200 m long and the ramp at 195 m stands 5 m
        // before its end. The tower at X 0, Z 300 is 60 m high and encloses the second ring at
        // height 30, and the third ring lies 1000 m to the side of the second.
        var course = new CourseDesign
        {
            Terrain = new TerrainDesign { Hills = 0f },
            Track = new TrackDesign { Points = [new Point2 { Z = -200f }, new Point2 { Z = 0f }] },
            Ramps = [new RampDesign { Distance = 195f }],
            Scenery = [new PieceDesign { Kind = "tower", X = 0f, Z = 300f, Width = 12f, Height = 60f }, new PieceDesign { Kind = "castle" }],
            Look = new CourseLook { Water = "blue", FogStart = 500f, FogEnd = 400f },
        };
        var level = new LevelDesign
        {
            Number = 9,
            Layout = course,
            Objectives =
            [
                new ObjectiveDesign { Instruction = "a", Checkpoint = new Point { Z = 150f, Y = 2f } },
                new ObjectiveDesign { Instruction = "b", Checkpoint = new Point { Z = 300f, Y = 30f } },
                new ObjectiveDesign { Instruction = "c", Checkpoint = new Point { X = 1000f, Z = 300f, Y = 30f } },
                new ObjectiveDesign { Instruction = "d", Landing = true },
            ],
        };
        var problems = new List<string>();
        CourseChecks.Check("level 9", level, new CoursePlan(course, level.Objectives), problems);
        // Contains leaves room for further problems in the list; only the exact wording of these
        // is fixed. Objectives are counted from 1 in the messages.
        Assert.Contains("level 9 has a ramp at 195 m, off its 200 m track (it needs 40 m of run-up).", problems);
        Assert.Contains("level 9 objective 1: the ring is in the ground.", problems);
        Assert.Contains("level 9 objective 2: the ring is inside a Tower.", problems);
        Assert.Contains("level 9 objective 3: the ring is 1000 m from the one before.", problems);
        Assert.Contains("level 9 objective 4 is a landing but the course has no airport.", problems);
        Assert.Contains("level 9 has the colour Water \"blue\", not RRGGBB.", problems);
        Assert.Contains("level 9 has fog from 500 to 400 m.", problems);
        Assert.Contains("level 9 has scenery of the unknown kind \"castle\".", problems);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(10)]
    public void The_ground_reaches_past_the_fog_all_round_the_course(int number)
    {
        using var g = new GameFixture();
        // The level must be chosen before the scene starts, because the scene is built for the
        // current level.
        Vrn_GameManager.Instance.CurrentLevel = number;
        g.Start("MainLevels");
        g.Frames(2);
        var level = LevelCatalogue.Load().Levels[number - 1];
        var plan = new CoursePlan(level.Layout!, level.Objectives);
        float seen = level.Layout!.Look.FogEnd + 100f;
        // From every ring, as far as the camera sees in eight directions, there is ground under the view.
        foreach (var r in plan.Rings)
        {
            // An entry of Rings can be null, and such an entry has no point to look from.
            if (r is not { } ring) continue;
            for (int k = 0; k < 8; k++)
            {
                // Steps of 45 degrees: k = 0 looks along +Z, k = 2 along +X.
                float a = k * MathF.Tau / 8f;
                var at = ring + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * seen;
                // The ray starts 2000 m above the ring's height and is 4000 m long, so ground up
                // to 2000 m below the ring is still found.
                Assert.True(g.Runtime.Physics.Raycast(at + Vector3.UnitY * 2000f, -Vector3.UnitY, 4000f, out var hit), $"no ground {seen} m from {ring}");
                Assert.Equal(CourseBuilder.GroundTag, hit.Collider!.Owner.Tag);
            }
        }
        // Ties the distance probed above to the real camera: if its far clip went beyond it, the
        // rays would no longer prove anything about the edge of the view.
        Assert.True(Camera.Main!.FarClip <= seen);
    }
}
