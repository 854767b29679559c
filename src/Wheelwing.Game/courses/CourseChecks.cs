/*
 * Tests a built course against fixed limits and adds one readable sentence to the caller's list
 * for each problem found. Check looks at track, start, ramps, scenery, colours and fog, then hands
 * over to CheckRings, which walks the objectives in flying order and measures each ring from the
 * one before. CheckLeg samples the straight way to each ring or landing approach. No state is kept
 * between calls, and a finding does not stop the later checks, except that a missing or short
 * track ends the run at once.
 */
using System.Globalization;
using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Courses;

/// <summary>What makes a course unplayable: a start off the track, a ramp off it, rings in the ground or out of reach, a landing without a runway.</summary>
public static class CourseChecks
{
    /// <summary>
    /// Compared with the height the designer wrote, which counts from the ground under the ring, so
    /// a ring over a high hill is not penalised.
    /// </summary>
    public const float MaxRingHeight = 400f;
    public const float MinLeg = 50f;
    public const float MaxLeg = 900f;
    /// <summary>
    /// Degrees from the horizontal, applied to climbs and descents alike.
    /// </summary>
    public const float MaxClimb = 35f;

    /// <summary>The sharpest turn from one leg to the next, degrees: more needs a circle the rings leave no room for.</summary>
    public const float MaxTurn = 110f;

    /// <summary>Room left beside the straight way: the bike's wings and the curve of its turns.</summary>
    public const float SceneryClearance = 6f;
    /// <summary>
    /// Metres a sampled point must keep above the ground; near the take-off lip CheckLeg accepts 1
    /// m instead.
    /// </summary>
    public const float GroundClearance = 5f;

    /// <summary>Levels up to this one lose when the bike touches a ground zone, so they need one.</summary>
    public const int LastGroundRuleLevel = 7;

    /// <summary>
    /// The plan must be built from this same level, whose Layout must not be null. Problems are
    /// appended, so entries already in the list stay.
    /// </summary>
    public static void Check(string at, LevelDesign level, CoursePlan plan, List<string> problems)
    {
        var t = plan.Terrain;
        var track = t.Track;
        if (track.Count < 2 || track.Length < 120f)
        {
            problems.Add($"{at} has no track to ride (at least 120 m).");
            return;
        }
        var start2 = new Vector2(plan.Start.X, plan.Start.Z);
        // Taking both lifts off the start's height gives the surface it stands on, which must lie
        // within 0.5 m of the track at the nearest place Distance found.
        if (track.Distance(start2, out int ss, out float st) > t.TrackHalfWidth || MathF.Abs(plan.Start.Y - CoursePlan.StartLift - CoursePlan.TrackLift - t.TrackHeight(ss, st)) > 0.5f)
            problems.Add($"{at} starts off its track.");
        if (plan.Ramps.Count == 0) problems.Add($"{at} has no take-off ramp.");
        foreach (var r in level.Layout!.Ramps)
        {
            // On a 160 m track, a 16 m ramp at 140 m ends at 156 m and passes; at 145 m it would
            // end at 161 m and is reported.
            if (r.Distance < 40f || r.Distance + r.Length > track.Length)
                problems.Add($"{at} has a ramp at {F(r.Distance)} m, off its {F(track.Length)} m track (it needs 40 m of run-up).");
            // The length is tested before the division. A ramp 4 m high and 16 m long has a slope
            // of 0.25 and passes; 12 m high gives 0.75 and is reported.
            if (r.Height <= 0f || r.Length <= 0f || r.Height / r.Length > 0.6f) problems.Add($"{at} has a ramp {F(r.Length)} m long and {F(r.Height)} m high.");
        }
        for (int i = 0; i < track.Count; i += 4)
        {
            var p = track[i];
            // Track points are flat vectors whose Y holds the world Z. The test point is raised 1
            // m above the track surface.
            if (InZone(plan, new Vector3(p.X, t.TrackHeight(i, 0f) + 1f, p.Y)))
            {
                problems.Add($"{at} has its track through a ground zone near ({F(p.X)}, {F(p.Y)}).");
                break;
            }
        }
        foreach (var piece in plan.Pieces)
        {
            if (!piece.Solid) continue;
            piece.Bounds(out var min, out var max);
            var c = new Vector2((min.X + max.X) * 0.5f, (min.Z + max.Z) * 0.5f);
            float reach = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f;
            // The piece counts as a circle of 0.7 times half its longer side. With a track half
            // width of 6 m and a piece 10 m wide, centres closer than 6 + 3.5 = 9.5 m are
            // reported.
            if (track.Distance(c, out _, out _) < t.TrackHalfWidth + reach * 0.7f)
            {
                problems.Add($"{at} has a {piece.Name} on its track near ({F(c.X)}, {F(c.Y)}).");
                break;
            }
        }
        var look = level.Layout.Look;
        foreach (var (name, value) in look.Colours())
            if (!CourseLook.IsHex(value)) problems.Add($"{at} has the colour {name} \"{value}\", not RRGGBB.");
        if (look.FogStart < 0f || look.FogEnd <= look.FogStart || look.FogEnd > CourseTerrain.Reach - CourseBuilder.CoreHalf - 100f)
            problems.Add($"{at} has fog from {F(look.FogStart)} to {F(look.FogEnd)} m.");
        foreach (var piece in level.Layout.Scenery)
            if (!CoursePlan.Kinds.Contains(piece.Kind)) problems.Add($"{at} has scenery of the unknown kind \"{piece.Kind}\".");
        if (level.Number <= LastGroundRuleLevel && plan.GroundZones.Count == 0)
            problems.Add($"{at} loses on the ground but has no ground zone (water or a canyon floor).");

        CheckRings(at, level, plan, problems);
    }

    /// <summary>
    /// Rings in the plan share their index with the objectives. An objective that yields no ring
    /// leaves prev alone, so the next leg starts at the last real ring.
    /// </summary>
    private static void CheckRings(string at, LevelDesign level, CoursePlan plan, List<string> problems)
    {
        var objs = level.Objectives;
        // The first leg starts at the lip of the last ramp in the list, or at the start when there
        // is none, so the rings are still checked.
        Vector3 prev = plan.Ramps.Count > 0 ? plan.Ramps[^1].Lip : plan.Start;
        float heading = plan.Ramps.Count > 0 ? plan.Ramps[^1].Heading : plan.StartHeading;
        int rings = 0;
        // Heading 0 points along +Z and 90 along +X. This direction only survives to the second
        // ring when the first lies almost straight above or below the lip.
        Vector2 lastWay = new(MathF.Sin(heading * Mathx.Deg2Rad), MathF.Cos(heading * Mathx.Deg2Rad));
        for (int i = 0; i < objs.Count; i++)
        {
            string n = $"{at} objective {i + 1}";
            var o = objs[i];
            if (o.Landing)
            {
                if (o.Checkpoint is not null) problems.Add($"{n} is both a ring and a landing.");
                if (plan.Pad is not { } pad)
                {
                    problems.Add($"{n} is a landing but the course has no airport.");
                    continue;
                }
                if (i != objs.Count - 1) problems.Add($"{n} is a landing but not the last objective.");
                // A point 250 m before the pad's centre, against its heading, and 30 m above it:
                // the way is sampled up to here.
                var approach = pad.Center - new Vector3(CourseTerrain.Dir(pad.Heading).X, 0f, CourseTerrain.Dir(pad.Heading).Y) * 250f + Vector3.UnitY * 30f;
                CheckLeg(n, plan, prev, approach, problems, 0f);
                continue;
            }
            if (o.Checkpoint is null || i >= plan.Rings.Count || plan.Rings[i] is not { } ring)
            {
                if (!(i == 0 && level.Tutorial)) problems.Add($"{n} is neither a ring nor a landing.");
                continue;
            }
            rings++;
            // The higher of the ground under the centre and under the rim, so a slope rising to
            // one side counts.
            float ground = MathF.Max(plan.Ground(ring.X, ring.Z), Lowest(plan, ring));
            if (ring.Y - CoursePlan.RingRadius < ground + 3f) problems.Add($"{n}: the ring is in the ground.");
            if (o.Checkpoint.Y > MaxRingHeight) problems.Add($"{n}: the ring is {F(o.Checkpoint.Y)} m up, out of reach.");
            foreach (var piece in plan.Pieces)
            {
                if (!piece.Solid) continue;
                piece.Bounds(out var min, out var max);
                if (Inside(ring, min - new Vector3(2f), max + new Vector3(2f)))
                {
                    problems.Add($"{n}: the ring is inside a {piece.Name}.");
                    break;
                }
            }
            if (InZone(plan, ring)) problems.Add($"{n}: the ring is in a ground zone.");
            float leg = Vector3.Distance(prev, ring);
            if (leg < MinLeg || leg > MaxLeg) problems.Add($"{n}: the ring is {F(leg)} m from the one before.");
            var flat = new Vector2(ring.X - prev.X, ring.Z - prev.Z);
            // Rising 70 m over 100 m of flat distance gives just under 35 degrees and passes. A
            // ring straight above the last gives 90, with no division by zero.
            float climb = MathF.Atan2(MathF.Abs(ring.Y - prev.Y), flat.Length()) * Mathx.Rad2Deg;
            if (climb > MaxClimb) problems.Add($"{n}: the ring is {F(climb)} degrees above or below the one before.");
            if (rings == 1 && MathF.Abs(Mathx.DeltaAngle(heading, MathF.Atan2(flat.X, flat.Y) * Mathx.Rad2Deg)) > 70f)
                problems.Add($"{n}: the first ring is not ahead of the take-off ramp.");
            else if (flat.LengthSquared() > 1f)
            {
                var way = Vector2.Normalize(flat);
                // Rounding can push the dot product slightly past 1, where Acos returns NaN and
                // the turn would go unreported; hence the clamp. A right angle gives 90 and
                // passes, straight back gives 180.
                float turn = MathF.Acos(Mathx.Clamp(Vector2.Dot(way, lastWay), -1f, 1f)) * Mathx.Rad2Deg;
                if (rings > 1 && turn > MaxTurn) problems.Add($"{n}: the way turns {F(turn)} degrees at the ring before.");
                lastWay = way;
            }
            // A first ring that failed the 70 degree test skipped the branch above, so its
            // direction is stored here for the second ring's turn.
            if (rings == 1 && flat.LengthSquared() > 1f) lastWay = Vector2.Normalize(flat);
            // The first leg leaves the lip low and climbs: the ground near the ramp is not in its way.
            CheckLeg(n, plan, prev, ring, problems, rings == 1 ? 60f : 0f);
            prev = ring;
        }
        if (rings < 3) problems.Add($"{at} has {rings} rings (at least 3).");
        if (level.Number == 1 && !level.Tutorial) problems.Add($"{at} has no tutorial.");
    }

    // The straight way between two rings keeps clear of the ground and of scenery.
    private static void CheckLeg(string n, CoursePlan plan, Vector3 a, Vector3 b, List<string> problems, float takeOff)
    {
        // Both end points are left out. Samples lie a fortieth of the leg apart: 22.5 m on a 900 m
        // leg, 1.25 m on a 50 m one.
        const int samples = 40;
        for (int k = 1; k < samples; k++)
        {
            var p = Vector3.Lerp(a, b, k / (float)samples);
            if (p.Y < plan.Ground(p.X, p.Z) + (Vector3.Distance(a, p) < takeOff ? 1f : GroundClearance))
            {
                problems.Add($"{n}: the way there runs into the ground near ({F(p.X)}, {F(p.Z)}).");
                return;
            }
            foreach (var piece in plan.Pieces)
            {
                if (!piece.Solid) continue;
                piece.Bounds(out var min, out var max);
                // The piece's box grows by the clearance on all six sides, so passing low over a
                // roof is reported too.
                if (Inside(p, min - new Vector3(SceneryClearance), max + new Vector3(SceneryClearance)))
                {
                    problems.Add($"{n}: the way there runs into a {piece.Name} near ({F(p.X)}, {F(p.Z)}).");
                    return;
                }
            }
        }
    }

    // The highest ground under a ring's rim, so a ring on a slope is not half buried.
    private static float Lowest(CoursePlan plan, Vector3 ring)
    {
        // Starts below any real height so the first sample replaces it; the result is the maximum
        // of eight points, 45 degrees apart.
        float h = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8f;
            h = MathF.Max(h, plan.Ground(ring.X + MathF.Cos(a) * CoursePlan.RingRadius, ring.Z + MathF.Sin(a) * CoursePlan.RingRadius));
        }
        return h;
    }

    private static bool InZone(CoursePlan plan, Vector3 p)
    {
        foreach (var z in plan.GroundZones)
        {
            // Turning the offset back by the zone's heading allows a plain box test. In a zone 20
            // m wide and 100 m long turned by 90 degrees, a point 40 m along world X lands on
            // local Z, within the 50 m half length.
            var local = Vector3.Transform(p - z.Center, Quaternion.Inverse(Mathx.Euler(0f, z.Heading, 0f)));
            if (MathF.Abs(local.X) < z.Size.X * 0.5f && MathF.Abs(local.Y) < z.Size.Y * 0.5f && MathF.Abs(local.Z) < z.Size.Z * 0.5f) return true;
        }
        return false;
    }

    /// <summary>
    /// Strict on each side: a point exactly on a face is outside.
    /// </summary>
    private static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z;

    /// <summary>
    /// Rounds to whole numbers with the same format on every machine, so a climb of 35.3 degrees is
    /// reported as 35.
    /// </summary>
    private static string F(float v) => v.ToString("0", CultureInfo.InvariantCulture);
}
