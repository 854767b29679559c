using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Courses;

/// <summary>What a solid piece is drawn with.</summary>
public enum Shape { Box, Cylinder, Cone, Pyramid, Rock, Sphere }

/// <summary>Which of the course's materials a piece wears.</summary>
public enum Paint { Rock, Wall, Roof, Trunk, Leaves, Accent, Dark, Metal, Glow, Marking }

/// <summary>One solid shape of scenery in world space; <see cref="Solid"/> pieces carry a "Scene" collider of their box.</summary>
public readonly record struct Piece(string Name, Shape Shape, Paint Paint, Vector3 Position, float Heading, Vector3 Size, bool Solid = true)
{
    public Quaternion Rotation => Mathx.Euler(0f, Heading, 0f);

    /// <summary>World bounds of the piece's box (turned boxes are bounded loosely).</summary>
    public void Bounds(out Vector3 min, out Vector3 max)
    {
        float c = MathF.Abs(MathF.Cos(Heading * Mathx.Deg2Rad)), s = MathF.Abs(MathF.Sin(Heading * Mathx.Deg2Rad));
        var half = new Vector3(c * Size.X + s * Size.Z, Size.Y, s * Size.X + c * Size.Z) * 0.5f;
        min = Position - half;
        max = Position + half;
    }
}

/// <summary>A box in world space: a trigger zone or a surface (heading in degrees about y).</summary>
public readonly record struct Zone(Vector3 Center, float Heading, Vector3 Size);

/// <summary>A take-off ramp: its foot, its direction along the track, and its size.</summary>
public readonly record struct Ramp(Vector3 Foot, float Heading, float Length, float Height, float Width)
{
    public Vector3 Direction => new(MathF.Sin(Heading * Mathx.Deg2Rad), 0f, MathF.Cos(Heading * Mathx.Deg2Rad));

    public Vector3 Lip => Foot + Direction * Length + Vector3.UnitY * Height;
}

/// <summary>
/// Everything a course places, worked out from its design without making scene objects: the builder
/// makes the objects from it and the course checks read it.
/// </summary>
public sealed class CoursePlan
{
    public const float RingRadius = 7f;

    /// <summary>The kinds of scenery a course file may name.</summary>
    public static readonly IReadOnlyList<string> Kinds = ["tower", "lighthouse", "arch", "bridge", "town", "pillars", "rocks", "forest", "mesa"];

    public CoursePlan(CourseDesign design, IReadOnlyList<ObjectiveDesign>? objectives = null)
    {
        Design = design;
        Objectives = objectives ?? design.Objectives;
        Terrain = new CourseTerrain(design);
        var track = Terrain.Track;
        if (track.Count > 1)
        {
            // A little way along, so the whole bike stands on the track.
            var p = track.At(StartAlong, out int seg, out float t, out var dir);
            StartHeading = MathF.Atan2(dir.X, dir.Y) * Mathx.Rad2Deg;
            Start = new Vector3(p.X, Terrain.TrackHeight(seg, t) + TrackLift + StartLift, p.Y);
        }
        foreach (var r in design.Ramps)
        {
            var p = track.At(r.Distance, out int seg, out float t, out var dir);
            Ramps.Add(new Ramp(new Vector3(p.X, Terrain.TrackHeight(seg, t) + TrackLift, p.Y), MathF.Atan2(dir.X, dir.Y) * Mathx.Rad2Deg, r.Length, r.Height, r.Width));
        }
        PlanRings();
        PlanZones();
        PlanAirport();
        var rnd = new Random(design.Terrain.Seed * 104729 + 3);
        foreach (var piece in design.Scenery) PlanPiece(piece, rnd);
    }

    /// <summary>Metres from the track's first point to the start.</summary>
    public const float StartAlong = 15f;

    /// <summary>The bike's start point sits this far above the track, where its wheels rest.</summary>
    public const float StartLift = 0.4f;

    /// <summary>The track surface sits this far above the flattened ground under it.</summary>
    public const float TrackLift = 0.3f;

    public CourseDesign Design { get; }

    /// <summary>The level's objectives in order (the course file's own unless the level names others).</summary>
    public IReadOnlyList<ObjectiveDesign> Objectives { get; }

    public CourseTerrain Terrain { get; }

    public Vector3 Start { get; }

    public float StartHeading { get; }

    public List<Ramp> Ramps { get; } = [];

    /// <summary>Ring centres in flying order (null for objectives without a ring) and the way each faces.</summary>
    public List<Vector3?> Rings { get; } = [];

    public List<float> RingHeadings { get; } = [];

    public List<Piece> Pieces { get; } = [];

    /// <summary>"Ground" trigger volumes: water and canyon floors.</summary>
    public List<Zone> GroundZones { get; } = [];

    /// <summary>The drawn water reaches this many times a lake's radii; its zones cover that ellipse in strips.</summary>
    public const float WaterReach = 1.3f;
    public const int WaterStrips = 8;

    /// <summary>How many of <see cref="GroundZones"/>, from the first, lie on water.</summary>
    public int WaterZoneCount { get; private set; }

    /// <summary>Water surfaces: centre at the water line, radii in x and z.</summary>
    public List<(Vector3 Center, float RadiusX, float RadiusZ)> Water { get; } = [];

    public Zone? Runway { get; private set; }

    public Zone? Pad { get; private set; }

    public float Ground(float x, float z) => Terrain.Height(x, z);

    private void PlanRings()
    {
        var objs = Objectives;
        for (int i = 0; i < objs.Count; i++)
        {
            Rings.Add(objs[i].Checkpoint is { } c ? new Vector3(c.X, Ground(c.X, c.Z) + c.Y, c.Z) : null);
        }
        // Each ring faces along the way from the one before (the first from the last ramp's lip) to the one after.
        Vector3 prev = Ramps.Count > 0 ? Ramps[^1].Lip : Start;
        for (int i = 0; i < Rings.Count; i++)
        {
            if (Rings[i] is not { } here)
            {
                RingHeadings.Add(0f);
                continue;
            }
            Vector3 next = here + (here - prev);
            for (int k = i + 1; k < Rings.Count; k++)
            {
                if (Rings[k] is { } n)
                {
                    next = n;
                    break;
                }
            }
            Vector3 way = Vector3.Normalize(here - prev) + Vector3.Normalize(next - here);
            RingHeadings.Add(MathF.Atan2(way.X, way.Z) * Mathx.Rad2Deg);
            prev = here;
        }
    }

    private void PlanZones()
    {
        foreach (var l in Design.Lakes)
        {
            float rx = l.RadiusX * WaterReach, rz = l.RadiusZ * WaterReach;
            Water.Add((new Vector3(l.X, l.Level, l.Z), rx, rz));
            // Strips across the water's ellipse, each as wide as the ellipse at its edge nearer the middle, so the
            // zones reach the shore all round; where they stick out past it they lie under the bank.
            float h = 2f * rz / WaterStrips;
            for (int k = 0; k < WaterStrips; k++)
            {
                float z0 = -rz + k * h, z1 = z0 + h;
                float inner = z0 < 0f && z1 > 0f ? 0f : MathF.Min(MathF.Abs(z0), MathF.Abs(z1));
                float half = rx * MathF.Sqrt(MathF.Max(0f, 1f - inner / rz * (inner / rz)));
                // From a little above the water line down below the bed: a bike come down on the bed is in the water too.
                float height = l.Depth + 1.25f;
                GroundZones.Add(new Zone(new Vector3(l.X, l.Level + 0.25f - height * 0.5f, l.Z + (z0 + z1) * 0.5f), 0f, new Vector3(half * 2f, height, h + 0.5f)));
            }
        }
        WaterZoneCount = GroundZones.Count;
        for (int i = 0; i < Terrain.Canyons.Count; i++)
        {
            var line = Terrain.Canyons[i];
            var d = Design.Canyons[i];
            const float step = 50f;
            for (float s = 0f; s < line.Length; s += step)
            {
                float len = MathF.Min(step, line.Length - s);
                var a = line.At(s, out _, out _, out _);
                var b = line.At(s + len, out _, out _, out _);
                var mid = (a + b) * 0.5f;
                var dir = b - a;
                if (dir.LengthSquared() < 1e-3f) continue;
                float floor = Ground(mid.X, mid.Y);
                GroundZones.Add(new Zone(new Vector3(mid.X, floor + 1f, mid.Y), MathF.Atan2(dir.X, dir.Y) * Mathx.Rad2Deg,
                    new Vector3(d.Width * 0.8f, 6f, len + 4f)));
            }
        }
    }

    private void PlanAirport()
    {
        if (Design.Airport is not { } a) return;
        float y = Terrain.AirportHeight;
        var dir = CourseTerrain.Dir(a.Heading);
        var at = new Vector3(a.X, y + 0.3f, a.Z);
        Runway = new Zone(at, a.Heading, new Vector3(a.Width, 0.6f, a.Length));
        var padAt = at + new Vector3(dir.X, 0f, dir.Y) * (a.Length * 0.5f + 17f);
        Pad = new Zone(padAt, a.Heading, new Vector3(a.Width + 8f, 0.6f, 34f));
        var side = new Vector3(dir.Y, 0f, -dir.X);
        // The control tower and a hangar beside the runway.
        var tower = at + side * (a.Width * 0.5f + 40f);
        Pieces.Add(new Piece("ControlTower", Shape.Box, Paint.Wall, Ground(tower.X, tower.Z) * Vector3.UnitY + new Vector3(tower.X, 11f, tower.Z), a.Heading, new Vector3(7f, 22f, 7f)));
        Pieces.Add(new Piece("TowerCab", Shape.Box, Paint.Glow, Ground(tower.X, tower.Z) * Vector3.UnitY + new Vector3(tower.X, 24f, tower.Z), a.Heading, new Vector3(10f, 4f, 10f)));
        var hangar = at + side * (a.Width * 0.5f + 45f) + new Vector3(dir.X, 0, dir.Y) * -60f;
        Pieces.Add(new Piece("Hangar", Shape.Box, Paint.Metal, new Vector3(hangar.X, Ground(hangar.X, hangar.Z) + 7f, hangar.Z), a.Heading, new Vector3(30f, 14f, 40f)));
    }

    private bool Clear(float x, float z, float margin)
    {
        var q = new Vector2(x, z);
        var track = Terrain.Track;
        if (track.Count > 1 && track.Distance(q, out _, out _) < Terrain.TrackHalfWidth + margin) return false;
        foreach (var r in Ramps)
            if (Vector2.Distance(q, new Vector2(r.Foot.X, r.Foot.Z)) < r.Length + 40f + margin) return false;
        foreach (var l in Design.Lakes)
        {
            float ex = (x - l.X) / (l.RadiusX + margin), ez = (z - l.Z) / (l.RadiusZ + margin);
            if (ex * ex + ez * ez < 1.3f) return false;
        }
        for (int i = 0; i < Terrain.Canyons.Count; i++)
            if (Terrain.Canyons[i].Distance(q, out _, out _) < Design.Canyons[i].Width * 0.5f + Design.Canyons[i].Wall + margin) return false;
        if (Runway is { } rw && Vector2.Distance(q, new Vector2(rw.Center.X, rw.Center.Z)) < rw.Size.Z * 0.5f + 60f + margin) return false;
        return true;
    }

    private static float Rand(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    // One builder per kind of piece in the course files; a kind not named here adds nothing.
    private static readonly Dictionary<string, Action<CoursePlan, PieceDesign, float, Random>> PieceBuilders = new(StringComparer.Ordinal)
    {
        ["tower"] = (c, p, g, _) => c.PlanTower(p, g, lighthouse: false),
        ["lighthouse"] = (c, p, g, _) => c.PlanTower(p, g, lighthouse: true),
        ["arch"] = (c, p, g, _) => c.PlanArch(p, g),
        ["bridge"] = (c, p, g, _) => c.PlanBridge(p, g),
        ["town"] = (c, p, _, rnd) => c.PlanTown(p, rnd),
        ["pillars"] = (c, p, _, rnd) => c.Scatter(p, rnd, 14f, c.PlacePillar),
        ["rocks"] = (c, p, _, rnd) => c.Scatter(p, rnd, 14f, c.PlaceRock),
        ["forest"] = (c, p, _, rnd) => c.Scatter(p, rnd, 6f, c.PlaceTree),
        ["mesa"] = (c, p, g, _) => c.PlanMesa(p, g),
    };

    private void PlanPiece(PieceDesign p, Random rnd)
    {
        float g = Ground(p.X, p.Z);
        if (PieceBuilders.TryGetValue(p.Kind, out var build)) build(this, p, g, rnd);
    }

    // A lighthouse is a tower in red and white bands.
    private void PlanTower(PieceDesign p, float g, bool lighthouse)
    {
        bool striped = lighthouse;
        int bands = striped ? 5 : 1;
        float bandH = p.Height / bands;
        for (int b = 0; b < bands; b++)
        {
            float w = p.Width * (1f - 0.12f * b / bands);
            Pieces.Add(new Piece("Tower", Shape.Cylinder, striped && b % 2 == 1 ? Paint.Accent : Paint.Wall,
                new Vector3(p.X, g + bandH * (b + 0.5f) - 1f, p.Z), 0f, new Vector3(w, bandH, w)));
        }
        Pieces.Add(new Piece("TowerTop", Shape.Cylinder, Paint.Glow, new Vector3(p.X, g + p.Height + 1f, p.Z), 0f, new Vector3(p.Width * 0.7f, 4f, p.Width * 0.7f)));
        Pieces.Add(new Piece("TowerRoof", Shape.Cone, striped ? Paint.Accent : Paint.Roof, new Vector3(p.X, g + p.Height + 5f, p.Z), 0f, new Vector3(p.Width * 0.9f, 4f, p.Width * 0.9f)));
        // A gallery round the lantern and a finial on the roof: looks only, nothing to hit.
        float top = p.Width * (1f - 0.12f * (bands - 1) / bands);
        Pieces.Add(new Piece("Gallery", Shape.Cylinder, Paint.Dark, new Vector3(p.X, g + p.Height - 0.6f, p.Z), 0f, new Vector3(top * 1.35f, 0.8f, top * 1.35f), Solid: false));
        Pieces.Add(new Piece("GalleryRail", Shape.Cylinder, Paint.Metal, new Vector3(p.X, g + p.Height + 0.3f, p.Z), 0f, new Vector3(top * 1.3f, 0.25f, top * 1.3f), Solid: false));
        Pieces.Add(new Piece("Finial", Shape.Sphere, Paint.Dark, new Vector3(p.X, g + p.Height + 7.2f, p.Z), 0f, new Vector3(1.2f, 1.2f, 1.2f), Solid: false));
    }

    private void PlanArch(PieceDesign p, float g)
    {
        // Two legs across the heading and a lintel over them: a gate to fly through.
        var dir = CourseTerrain.Dir(p.Heading);
        var side = new Vector3(dir.Y, 0f, -dir.X);
        float half = p.Length * 0.5f;
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var at = new Vector3(p.X, 0f, p.Z) + side * (s * (half + p.Width * 0.5f));
            float ga = Ground(at.X, at.Z);
            float top = g + p.Height;
            Pieces.Add(new Piece("ArchLeg", Shape.Box, Paint.Rock, new Vector3(at.X, (ga - 3f + top) * 0.5f, at.Z), p.Heading, new Vector3(p.Width, top - ga + 3f, p.Width * 1.3f)));
        }
        Pieces.Add(new Piece("ArchTop", Shape.Box, Paint.Rock, new Vector3(p.X, g + p.Height + p.Width * 0.4f, p.Z), p.Heading + 90f, new Vector3(p.Width * 1.3f, p.Width * 0.8f, p.Length + p.Width * 2f)));
    }

    private void PlanBridge(PieceDesign p, float g)
    {
        var dir = CourseTerrain.Dir(p.Heading);
        var d3 = new Vector3(dir.X, 0f, dir.Y);
        var a = new Vector3(p.X, 0, p.Z) - d3 * (p.Length * 0.5f);
        var b = new Vector3(p.X, 0, p.Z) + d3 * (p.Length * 0.5f);
        float deck = MathF.Max(Ground(a.X, a.Z), Ground(b.X, b.Z)) + 1.5f;
        if (p.Height > 0f && p.Height < 200f) deck = MathF.Max(deck, g + p.Height);
        Pieces.Add(new Piece("BridgeDeck", Shape.Box, Paint.Metal, new Vector3(p.X, deck, p.Z), p.Heading, new Vector3(p.Width, 2f, p.Length)));
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var side = new Vector3(dir.Y, 0f, -dir.X) * (s * p.Width * 0.5f);
            Pieces.Add(new Piece("BridgeRail", Shape.Box, Paint.Accent, new Vector3(p.X, deck + 1.6f, p.Z) + side, p.Heading, new Vector3(0.5f, 1.2f, p.Length)));
        }
        // Piers in pairs about the middle, 40 m apart, so the middle span is open to fly under.
        for (float s = 20f; s < p.Length * 0.5f - 8f; s += 40f)
        {
            foreach (float sign in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var at = new Vector3(p.X, 0, p.Z) + d3 * (s * sign);
                float ga = Ground(at.X, at.Z);
                if (deck - ga < 4f) continue;
                Pieces.Add(new Piece("BridgePier", Shape.Box, Paint.Rock, new Vector3(at.X, (ga - 2f + deck) * 0.5f, at.Z), p.Heading, new Vector3(p.Width * 0.6f, deck - ga + 2f, 4f)));
            }
        }
    }

    private void PlanTown(PieceDesign p, Random rnd)
    {
        // Blocks on a street grid turned to the town's heading; streets every 30 m.
        var dir = CourseTerrain.Dir(p.Heading);
        var fwd = new Vector3(dir.X, 0, dir.Y);
        var side = new Vector3(dir.Y, 0f, -dir.X);
        int placed = 0;
        int n = (int)MathF.Ceiling(p.Radius / 30f);
        for (int i = -n; i <= n && placed < p.Count; i++)
        {
            for (int j = -n; j <= n && placed < p.Count; j++)
            {
                var at = new Vector3(p.X, 0, p.Z) + side * (i * 30f) + fwd * (j * 30f);
                if (new Vector2(i, j).Length() * 30f > p.Radius || !Clear(at.X, at.Z, 12f)) continue;
                float w = Rand(rnd, 10f, 18f), d = Rand(rnd, 10f, 18f);
                float centre = 1f - new Vector2(i, j).Length() * 30f / (p.Radius + 30f);
                float h = Rand(rnd, 6f, 10f) + (p.Height - 10f) * centre * centre * Rand(rnd, 0.4f, 1f);
                float ga = Ground(at.X, at.Z);
                Pieces.Add(new Piece("House", Shape.Box, placed % 5 == 3 ? Paint.Accent : Paint.Wall, new Vector3(at.X, ga + h * 0.5f - 1f, at.Z), p.Heading, new Vector3(w, h + 2f, d)));
                if (h < 18f) Pieces.Add(new Piece("Roof", Shape.Pyramid, Paint.Roof, new Vector3(at.X, ga + h + 2.5f, at.Z), p.Heading + 45f, new Vector3(MathF.Max(w, d) * 1.35f, 5f, MathF.Max(w, d) * 1.35f)));
                else Pieces.Add(new Piece("RoofTop", Shape.Box, Paint.Glow, new Vector3(at.X, ga + h + 0.5f, at.Z), p.Heading, new Vector3(w * 0.5f, 1.5f, d * 0.5f), Solid: false));
                placed++;
            }
        }
    }

    private void PlanMesa(PieceDesign p, float g)
    {
        Pieces.Add(new Piece("Mesa", Shape.Cylinder, Paint.Rock, new Vector3(p.X, g + p.Height * 0.5f - 4f, p.Z), p.Heading, new Vector3(p.Radius * 2f, p.Height + 8f, p.Radius * 2f)));
        Pieces.Add(new Piece("MesaTop", Shape.Cylinder, Paint.Wall, new Vector3(p.X, g + p.Height - 1f, p.Z), p.Heading + 20f, new Vector3(p.Radius * 2.1f, 3f, p.Radius * 2.1f)));
    }

    // Up to the piece's count of places in its circle, each clear of the course by the margin, filled by place.
    private void Scatter(PieceDesign p, Random rnd, float margin, Action<PieceDesign, Random, float, float, float> place)
    {
        for (int k = 0, tries = 0; k < p.Count && tries < p.Count * 20; tries++)
        {
            float ang = Rand(rnd, 0f, MathF.Tau), rad = p.Radius * MathF.Sqrt((float)rnd.NextDouble());
            float x = p.X + MathF.Sin(ang) * rad, z = p.Z + MathF.Cos(ang) * rad;
            if (!Clear(x, z, margin)) continue;
            float ga = Ground(x, z);
            k++;
            place(p, rnd, x, ga, z);
        }
    }

    private void PlaceTree(PieceDesign p, Random rnd, float x, float ga, float z)
    {
        float s = Rand(rnd, 0.7f, 1.5f);
        Pieces.Add(new Piece("Trunk", Shape.Cylinder, Paint.Trunk, new Vector3(x, ga + 1.5f * s, z), 0f, new Vector3(0.7f * s, 3f * s, 0.7f * s)));
        Pieces.Add(new Piece("Crown", Shape.Cone, Paint.Leaves, new Vector3(x, ga + 6f * s, z), Rand(rnd, 0f, 90f), new Vector3(4.5f * s, 8f * s, 4.5f * s)));
    }

    private void PlaceRock(PieceDesign p, Random rnd, float x, float ga, float z)
    {
        float s = Rand(rnd, 2f, p.Width);
        Pieces.Add(new Piece("Rock", Shape.Rock, Paint.Rock, new Vector3(x, ga + s * 0.2f, z), Rand(rnd, 0f, 180f), new Vector3(1.4f * s, 0.9f * s, 1.1f * s)));
    }

    private void PlacePillar(PieceDesign p, Random rnd, float x, float ga, float z)
    {
        float w = Rand(rnd, p.Width * 0.6f, p.Width * 1.2f), h = Rand(rnd, p.Height * 0.5f, p.Height * 1.2f);
        Pieces.Add(new Piece("Pillar", Shape.Cylinder, Paint.Rock, new Vector3(x, ga + h * 0.5f - 2f, z), Rand(rnd, 0f, 60f), new Vector3(w, h + 4f, w)));
        Pieces.Add(new Piece("PillarCap", Shape.Rock, Paint.Rock, new Vector3(x, ga + h + 1f, z), Rand(rnd, 0f, 180f), new Vector3(w * 1.3f, w * 0.6f, w * 1.2f)));
    }
}
