using Wheelwing.Game.Art;
using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Game.Courses;

/// <summary>
/// Makes a course's ground, track, ramps, water, zones, airfield and scenery under its level object.
/// It runs when the level object is first activated, so only the level being played is built.
/// </summary>
public sealed class CourseBuilder : Behaviour, ILateFrame
{
    public const string SceneTag = "Scene";
    public const string GroundTag = "Ground";
    public const string FlyTag = "Fly";
    public const string AirportTag = "Airport";

    /// <summary>Cells of the ground mesh near the course; they widen toward the horizon.</summary>
    public const float CoreCell = 30f;
    public const float CoreHalf = 1080f;

    public CoursePlan? Plan;

    /// <summary>The scene's sun, turned and tinted to the course's time of day.</summary>
    public SceneObject? Sun;

    private static Mesh? _cylinder, _cone, _pyramid, _rock, _trunk, _crown;

    private static Mesh Cylinder => _cylinder ??= Meshes.Cylinder(0.5f, 1f, 7);
    private static Mesh Cone => _cone ??= Meshes.Cone(0.5f, 1f, 7);
    private static Mesh Pyramid => _pyramid ??= Meshes.Cone(0.5f, 1f, 4);
    private static Mesh Rock => _rock ??= Meshes.Sphere(0.5f, 8, 5);

    // Trees are many and small on screen: the fewest sides that still read as round.
    private static Mesh Trunk => _trunk ??= Meshes.Cylinder(0.5f, 1f, 4);
    private static Mesh Crown => _crown ??= Meshes.Cone(0.5f, 1f, 6);

    // Crowns of three kinds (a fir, a two-tier pine, a round broadleaf) in three shades, picked by where the tree
    // stands, so a wood is mixed without the course's plan knowing: the colour multiplies the course's leaves.
    private static readonly Mesh?[] _crowns = new Mesh?[9];

    private static Mesh CrownFor(Vector3 at)
    {
        int h = (int)((uint)((int)MathF.Floor(at.X * 1.7f) * 73856093 ^ (int)MathF.Floor(at.Z * 1.3f) * 19349663) % 9u);
        return _crowns[h] ??= BuildCrown(h % 3, h / 3);
    }

    private static Mesh BuildCrown(int kind, int shade)
    {
        var tint = shade switch
        {
            0 => new Color(0.78f, 0.82f, 0.78f),
            1 => Color.White,
            _ => new Color(1.12f, 1.1f, 0.82f),
        };
        if (kind == 0) return WithTint(Crown, tint);
        var b = new MeshBuilder();
        if (kind == 1)
        {
            b.Append(Meshes.Cone(0.5f, 1f, 5), Matrix4x4.CreateScale(1f, 0.62f, 1f) * Matrix4x4.CreateTranslation(0f, -0.19f, 0f), tint);
            b.Append(Meshes.Cone(0.5f, 1f, 5), Matrix4x4.CreateScale(0.72f, 0.58f, 0.72f) * Matrix4x4.CreateTranslation(0f, 0.21f, 0f), tint * 1.06f);
        }
        else b.Append(Meshes.Sphere(0.5f, 5, 3), Matrix4x4.CreateScale(1.15f, 0.8f, 1.15f) * Matrix4x4.CreateTranslation(0f, 0.05f, 0f), tint * 1.1f);
        return b.Build("Crown");
    }

    private static Mesh? _archLeg, _archTop, _pier;

    // Dressed stone in the pieces' unit boxes: a plinth and a capital on each leg, a cornice and a keystone on the
    // lintel, a footing and a cap on each pier; the colliders keep the plain boxes.
    private static Mesh ArchLeg => _archLeg ??= Blocks("ArchLeg",
        (new(0.84f, 1f, 0.84f), Vector3.Zero, 1f),
        (new(1f, 0.16f, 1f), new(0f, -0.42f, 0f), 0.86f),
        (new(0.92f, 0.03f, 0.92f), new(0f, 0.43f, 0f), 1.08f),
        (new(1f, 0.05f, 1f), new(0f, 0.475f, 0f), 1.12f));

    private static Mesh ArchTop => _archTop ??= Blocks("ArchTop",
        (new(0.88f, 0.72f, 1f), new(0f, -0.14f, 0f), 1f),
        (new(1f, 0.2f, 1f), new(0f, 0.4f, 0f), 1.1f),
        (new(0.96f, 1f, 0.08f), Vector3.Zero, 1.2f));

    private static Mesh Pier => _pier ??= Blocks("Pier",
        (new(0.78f, 1f, 0.78f), Vector3.Zero, 1f),
        (new(1f, 0.14f, 1f), new(0f, -0.43f, 0f), 0.85f),
        (new(0.92f, 0.05f, 1f), new(0f, 0.475f, 0f), 1.12f));

    private static Mesh Blocks(string name, params ReadOnlySpan<(Vector3 Size, Vector3 At, float Shade)> blocks)
    {
        var b = new MeshBuilder();
        foreach (var (size, at, shade) in blocks)
            b.Append(Meshes.UnitCube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at), new Color(shade, shade, shade));
        return b.Build(name);
    }

    // Rock needles take the weathered spire shapes, picked by where they stand.
    private static Mesh PillarFor(Vector3 at) => RockSpire.Side((int)MathF.Floor(at.X * 0.37f) ^ (int)MathF.Floor(at.Z * 0.53f));

    private static Mesh WithTint(Mesh mesh, Color tint)
    {
        var b = new MeshBuilder();
        b.Append(mesh, Matrix4x4.Identity, tint);
        return b.Build("Crown");
    }

    protected override void OnCreated()
    {
        if (Plan is null) return;
        if (Sun is not null) ApplyLook(Plan.Design.Look, Sun);
        Build(Owner, Plan);
    }

    // Whichever camera is drawing stops near the fog's end: what lies further is fog-coloured anyway.
    public void OnLateFrame()
    {
        if (Plan is not null && Camera.Main is { } cam) cam.FarClip = Plan.Design.Look.FogEnd + 100f;
    }

    /// <summary>Applies the course's sky, fog and sun; the camera's far clip should sit near the fog's end.</summary>
    public static void ApplyLook(CourseLook look, SceneObject sunObject)
    {
        var rs = RenderSettings.Current;
        rs.SkyTop = CourseLook.Hex(look.SkyTop);
        rs.SkyHorizon = CourseLook.Hex(look.SkyHorizon);
        rs.FogColor = CourseLook.Hex(look.SkyHorizon);
        rs.SkyGround = CourseLook.Hex(look.SkyGround ?? look.SkyHorizon);
        rs.Ambient = CourseLook.Hex(look.Ambient);
        rs.Fog = true;
        rs.FogStart = look.FogStart;
        rs.FogEnd = look.FogEnd;
        rs.MarkChanged();
        sunObject.Transform.Rotation = Mathx.Euler(look.SunPitch, look.SunYaw, 0f);
        if (sunObject.Get<Light>() is { } sun)
        {
            sun.Color = CourseLook.Hex(look.Sun);
            sun.Intensity = look.SunIntensity;
        }
    }

    public static void Build(SceneObject level, CoursePlan plan)
    {
        var look = plan.Design.Look;
        var mats = new Materials(look);
        BuildGround(level, plan, mats);
        BuildTrack(level, plan, mats);
        foreach (var (c, rx, rz) in plan.Water) BuildWater(level, plan.Terrain, c, rx, rz, mats);
        int z = 0;
        foreach (var zone in plan.GroundZones)
        {
            var o = new SceneObject("GroundZone_" + (++z), level) { Tag = GroundTag };
            o.Transform.Position = zone.Center;
            o.Transform.Rotation = Mathx.Euler(0f, zone.Heading, 0f);
            o.Add(new BoxCollider { Size = zone.Size, IsTrigger = true });
            if (z <= plan.WaterZoneCount) o.Add(new WaterZone());
        }
        if (plan.Runway is { } rw) BuildRunway(level, rw, mats);
        var scenery = new SceneObject("Scenery", level);
        foreach (var p in plan.Pieces) BuildPiece(scenery, p, mats);
    }

    /// <summary>The landing pad of a course's airfield (a "Ground" surface), shown while the landing is the current objective.</summary>
    public static SceneObject? BuildPad(SceneObject level, CoursePlan plan)
    {
        if (plan.Pad is not { } pad) return null;
        var look = plan.Design.Look;
        var o = new SceneObject("LandingPad", level) { Tag = GroundTag };
        o.Transform.Position = pad.Center;
        o.Transform.Rotation = Mathx.Euler(0f, pad.Heading, 0f);
        o.Add(new MeshRenderer { Mesh = Meshes.Box(pad.Size), Material = new Material("Pad", Color.FromHex(0x39424E)), CastsShadow = false });
        o.Add(new BoxCollider { Size = pad.Size });
        var glow = new Material("PadMark", CourseLook.Hex(look.Accent)) { Emission = CourseLook.Hex(look.Accent) * 0.7f };
        var ring = new SceneObject("PadRing", o);
        ring.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        ring.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        ring.Add(new MeshRenderer { Mesh = Meshes.Torus(11f, 0.9f, 24, 4), Material = glow, CastsShadow = false });
        // A column of light that shows the pad from far away; it is light, not something to hit.
        var beam = new SceneObject("PadBeacon", o);
        beam.Transform.LocalPosition = new Vector3(0f, 60f, 0f);
        beam.Transform.LocalScale = new Vector3(3f, 120f, 3f);
        beam.Add(new MeshRenderer
        {
            Mesh = Cylinder,
            Material = new Material("Beacon", CourseLook.Hex(look.Accent).WithAlpha(0.35f)) { Emission = CourseLook.Hex(look.Accent), Transparent = true, Unlit = true },
            CastsShadow = false,
        });
        return o;
    }

    private sealed class Materials(CourseLook l)
    {
        // Ground and track take their detail from patterns the host paints; the water's ripples drift.
        public readonly Material Ground = new("Ground", Color.White) { Pattern = new Pattern(PatternKind.Ground), TextureScale = new Vector2(0.8f) };
        public readonly Material FarGround = new("FarGround", Color.White);
        public readonly Material Track = new("Track", Color.White) { Pattern = new Pattern(PatternKind.Track) };
        public readonly Material Water = new("Water", CourseLook.Hex(l.Water))
        {
            Emission = CourseLook.Hex(l.Water) * 0.25f,
            Pattern = new Pattern(PatternKind.Water),
            TextureScale = new Vector2(1f / 40f),
            Scroll = new Vector2(0.011f, 0.007f),
        };
        public readonly Material Runway = new("Runway", Color.FromHex(0x3B3F45));
        private readonly Material[] _paints =
        [
            new("Rock", CourseLook.Hex(l.Rock)) { Pattern = new Pattern(PatternKind.Rock), TextureScale = new Vector2(2f, 3f) },
            new("Wall", CourseLook.Hex(l.Wall)) { Emission = l.Lit ? Color.FromHex(0x6A5530) : Color.Black },
            new("Roof", CourseLook.Hex(l.Roof)),
            new("Trunk", Color.FromHex(0x6B4423)),
            new("Leaves", CourseLook.Hex(l.Leaves)),
            new("Accent", CourseLook.Hex(l.Accent)),
            new("Dark", Color.FromHex(0x2A2E35)),
            new("Metal", Color.FromHex(0x9AA3AD)),
            new("Glow", Color.FromHex(0xFFE7A8)) { Emission = Color.FromHex(l.Lit ? 0xFFD27Au : 0x8A7A50u) },
            new("Marking", Color.FromHex(0xF4F1E8)) { Emission = Color.FromHex(0x303030) },
        ];

        public Material Of(Paint p) => _paints[(int)p];

        /// <summary>The walls' colour with windows and a door (houses and towers; not the rock that shares the colour).</summary>
        public readonly Material Facade = new("Facade", CourseLook.Hex(l.Wall))
        {
            Emission = l.Lit ? Color.FromHex(0x6A5530) : Color.Black,
            Pattern = new Pattern(PatternKind.Facade),
        };

        public readonly Color Low = CourseLook.Hex(l.Low), High = CourseLook.Hex(l.High), Steep = CourseLook.Hex(l.Steep), Peak = CourseLook.Hex(l.Peak);
        public readonly float PeakHeight = l.PeakHeight;
        public readonly Color Dirt = CourseLook.Hex(l.Track);
    }

    /// <summary>Cells of the far ring of ground that reaches the horizon (the core is a whole number of them).</summary>
    public const float FarCell = CoreHalf * 2f / 3f;

    // The ground near the course, fine and batched, and a coarse ring around it out to the horizon. The core's
    // outer band eases into the ring's coarse shape, so the two meet without a crack.
    private static void BuildGround(SceneObject level, CoursePlan plan, Materials m)
    {
        var t = plan.Terrain;
        var c = t.Center;
        int farN = (int)MathF.Ceiling((CourseTerrain.Reach - CoreHalf) / FarCell);
        float farStart = -CoreHalf - farN * FarCell;
        int farCount = farN * 2 + 3;
        var far = new float[(farCount + 1) * (farCount + 1)];
        for (int j = 0; j <= farCount; j++)
            for (int i = 0; i <= farCount; i++)
                far[j * (farCount + 1) + i] = t.Height(c.X + farStart + i * FarCell, c.Y + farStart + j * FarCell);
        float Coarse(float x, float z)
        {
            float fx = (x - c.X - farStart) / FarCell, fz = (z - c.Y - farStart) / FarCell;
            int i = Math.Clamp((int)MathF.Floor(fx), 0, farCount - 1), j = Math.Clamp((int)MathF.Floor(fz), 0, farCount - 1);
            float u = fx - i, v = fz - j;
            int w = farCount + 1;
            return Mathx.Lerp(Mathx.Lerp(far[j * w + i], far[j * w + i + 1], u), Mathx.Lerp(far[(j + 1) * w + i], far[(j + 1) * w + i + 1], u), v);
        }

        int n = (int)(CoreHalf * 2f / CoreCell);
        int nv = n + 1;
        var heights = new float[nv * nv];
        for (int j = 0; j < nv; j++)
        {
            for (int i = 0; i < nv; i++)
            {
                float x = c.X - CoreHalf + i * CoreCell, z = c.Y - CoreHalf + j * CoreCell;
                int edge = Math.Min(Math.Min(i, j), Math.Min(n - i, n - j));
                float h = t.Height(x, z);
                heights[j * nv + i] = edge >= 10 ? h : Mathx.Lerp(Coarse(x, z), h, edge / 10f);
            }
        }
        var ground = new SceneObject("Terrain", level) { Tag = GroundTag };
        var core = Grid(m, nv, nv, (i, j) => new Vector3(c.X - CoreHalf + i * CoreCell, heights[j * nv + i], c.Y - CoreHalf + j * CoreCell), null, out var coreCol);
        ground.Add(new MeshRenderer { Mesh = core, Material = m.Ground, IsStatic = true, CastsShadow = false });
        ground.Add(new MeshCollider { Vertices = core.Vertices, Indices = coreCol });

        int inner0 = farN, inner1 = farN + 3;
        var ring = new SceneObject("FarGround", level) { Tag = GroundTag };
        var farMesh = Grid(m, farCount + 1, farCount + 1, (i, j) => new Vector3(c.X + farStart + i * FarCell, far[j * (farCount + 1) + i], c.Y + farStart + j * FarCell),
            (i, j) => i >= inner0 && i < inner1 && j >= inner0 && j < inner1, out var farCol);
        // One draw for the whole ring: batching it by ground squares would make hundreds of draws of a few triangles.
        // Plain: the ring lies beyond where the ground's pattern shows.
        ring.Add(new MeshRenderer { Mesh = farMesh, Material = m.FarGround, CastsShadow = false });
        ring.Add(new MeshCollider { Vertices = farMesh.Vertices, Indices = farCol });
    }

    // A height grid as a mesh (and the collider's up-facing triangles), leaving out the cells <paramref name="skip"/> names.
    private static Mesh Grid(Materials m, int nx, int nz, Func<int, int, Vector3> at, Func<int, int, bool>? skip, out int[] collider)
    {
        var pos = new Vector3[nx * nz];
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
                pos[j * nx + i] = at(i, j);
        var b = new MeshBuilder();
        float cell = nx > 1 ? MathF.Abs(pos[1].X - pos[0].X) : 1f;
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                var p = pos[j * nx + i];
                Vector3 l = pos[j * nx + Math.Max(0, i - 1)], r = pos[j * nx + Math.Min(nx - 1, i + 1)];
                Vector3 d = pos[Math.Max(0, j - 1) * nx + i], u = pos[Math.Min(nz - 1, j + 1) * nx + i];
                var normal = Vector3.Normalize(Vector3.Cross(u - d, r - l));
                // Hollows darker than the ground around them (light from the open sky reaches less of them), crests a
                // little lighter: the hills' shape shows even where the sun lights them alike.
                float around = 0f;
                int k = Math.Max(1, (int)MathF.Round(60f / cell)), count = 0;
                for (int dj = -k; dj <= k; dj += k)
                {
                    for (int di = -k; di <= k; di += k)
                    {
                        if (di == 0 && dj == 0) continue;
                        around += pos[Math.Clamp(j + dj, 0, nz - 1) * nx + Math.Clamp(i + di, 0, nx - 1)].Y;
                        count++;
                    }
                }
                float hollow = Math.Clamp((around / count - p.Y) / (12f + 0.02f * cell), -0.4f, 1f);
                float shade = (1f - 0.38f * MathF.Max(hollow, 0f) + 0.1f * MathF.Max(-hollow, 0f)) * Patches(p.X, p.Z);
                var colour = GroundColour(m, p.Y, 1f - normal.Y);
                b.Vertex(p, normal, new Vector2(p.X / 8f, p.Z / 8f), new Color(colour.R * shade, colour.G * shade, colour.B * shade, colour.A));
            }
        }
        var idx = new List<int>();
        for (int j = 0; j < nz - 1; j++)
        {
            for (int i = 0; i < nx - 1; i++)
            {
                if (skip?.Invoke(i, j) == true) continue;
                int a = j * nx + i, bb = a + 1, c = a + nx, d = c + 1;
                b.Quad(a, bb, d, c);
                idx.Add(a); idx.Add(c); idx.Add(bb);
                idx.Add(bb); idx.Add(c); idx.Add(d);
            }
        }
        collider = [.. idx];
        return b.Build("Terrain");
    }

    /// <summary>The corner map's colour at a point: water, track, runway, or the ground by its height.</summary>
    public static Color MapColour(CoursePlan plan, float x, float z)
    {
        var l = plan.Design.Look;
        foreach (var (c, rx, rz) in plan.Water)
        {
            float ex = (x - c.X) / rx, ez = (z - c.Z) / rz;
            if (ex * ex + ez * ez < 0.45f) return CourseLook.Hex(l.Water);
        }
        var t = plan.Terrain;
        if (t.Track.Count > 1 && t.Track.Near(x, z, t.TrackHalfWidth + 4f) && t.Track.Distance(new Vector2(x, z), out _, out _) < t.TrackHalfWidth + 4f)
            return CourseLook.Hex(l.Track);
        if (plan.Runway is { } rw && Within(rw, x, z)) return Color.FromHex(0x3B3F45);
        float h = t.Height(x, z);
        var low = CourseLook.Hex(l.Low);
        var col = Color.Lerp(low, CourseLook.Hex(l.High), Mathx.Clamp01((h + 4f) / 14f));
        // Canyons and hollows show darker, so their shapes read from above.
        return Color.Lerp(col, CourseLook.Hex(l.Steep) * 0.7f, Mathx.Clamp01(-h / 40f));
    }

    private static bool Within(Zone z, float x, float zz)
    {
        var local = Vector3.Transform(new Vector3(x, 0f, zz) - z.Center with { Y = 0f }, Quaternion.Inverse(Mathx.Euler(0f, z.Heading, 0f)));
        return MathF.Abs(local.X) < z.Size.X * 0.5f && MathF.Abs(local.Z) < z.Size.Z * 0.5f;
    }

    /// <summary>Points along the track's surface every few metres (where a stuck bike is put back).</summary>
    public static List<Vector3> TrackLine(CoursePlan plan)
    {
        var t = plan.Terrain;
        var list = new List<Vector3>();
        for (int i = 0; i < t.Track.Count; i += 2)
            list.Add(new Vector3(t.Track[i].X, t.TrackHeight(i, 0f) + CoursePlan.TrackLift, t.Track[i].Y));
        return list;
    }

    /// <summary>Metres of track kept clear before the first ramp's foot where a reset puts the bike, so it can gather speed.</summary>
    public const float RunUpLength = 30f;

    /// <summary>
    /// The part of <paramref name="line"/> (from <see cref="TrackLine"/>) that leads up to the first ramp, ending
    /// <see cref="RunUpLength"/> before its foot: a bike put back there faces the ramp, whether it rode past it, fell
    /// off beside it or came down after a flight with rings still to fly.
    /// </summary>
    public static List<Vector3> RunUp(CoursePlan plan, List<Vector3> line)
    {
        float limit = float.MaxValue;
        foreach (var r in plan.Design.Ramps) limit = MathF.Min(limit, r.Distance - RunUpLength);
        limit = MathF.Max(limit, CoursePlan.StartAlong);
        var list = new List<Vector3>();
        float along = 0f;
        for (int i = 0; i < line.Count; i++)
        {
            if (i > 0) along += new Vector2(line[i].X - line[i - 1].X, line[i].Z - line[i - 1].Z).Length();
            if (along > limit && list.Count >= 2) break;
            list.Add(line[i]);
        }
        return list;
    }

    // Broad patches of lighter and darker ground (about 100 m across), so wide slopes do not look painted in one coat.
    private static float Patches(float x, float z)
    {
        const float cell = 110f;
        float fx = x / cell, fz = z / cell;
        int ix = (int)MathF.Floor(fx), iz = (int)MathF.Floor(fz);
        float u = fx - ix, v = fz - iz;
        u = u * u * (3f - 2f * u);
        v = v * v * (3f - 2f * v);
        static float At(int i, int j)
        {
            uint h = (uint)(i * 73856093) ^ (uint)(j * 19349663);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return (h & 1023) / 1023f;
        }
        float a = Mathx.Lerp(At(ix, iz), At(ix + 1, iz), u), b = Mathx.Lerp(At(ix, iz + 1), At(ix + 1, iz + 1), u);
        return 0.88f + 0.24f * Mathx.Lerp(a, b, v);
    }

    // The alpha is how much of the surface is rock: the ground pattern's detail follows it (0 soil, 1 rock).
    private static Color GroundColour(Materials m, float h, float slope)
    {
        var c = Color.Lerp(m.Low, m.High, Mathx.Clamp01((h + 4f) / 14f));
        float rock = Mathx.Clamp01((slope - 0.08f) * 5f);
        c = Color.Lerp(c, m.Steep, rock);
        float peak = Mathx.Clamp01((h - m.PeakHeight) / 40f);
        c = Color.Lerp(c, m.Peak, peak);
        return c with { A = rock * (1f - peak) };
    }

    // A strip along the track's centre line: dirt in the middle, pale edges, banks down to the ground.
    private static void BuildTrack(SceneObject level, CoursePlan plan, Materials m)
    {
        var t = plan.Terrain;
        var line = t.Track;
        if (line.Count < 2) return;
        float hw = t.TrackHalfWidth;
        var b = new MeshBuilder();
        var colVerts = new List<Vector3>();
        var colIdx = new List<int>();
        var edge = Color.Lerp(m.Dirt, Color.White, 0.55f);
        float[] across = [-hw - 1.2f, -hw, -hw + 0.7f, hw - 0.7f, hw, hw + 1.2f];
        float[] drop = [-1.2f, 0f, 0f, 0f, 0f, -1.2f];
        Color[] cols = [m.Dirt * 0.8f, edge, m.Dirt, m.Dirt, edge, m.Dirt * 0.8f];
        for (int i = 0; i < line.Count; i++)
        {
            var dir = line[Math.Min(line.Count - 1, i + 1)] - line[Math.Max(0, i - 1)];
            dir = dir.LengthSquared() > 0f ? Vector2.Normalize(dir) : Vector2.UnitY;
            var side = new Vector2(dir.Y, -dir.X);
            float y = t.TrackHeight(i, 0f) + CoursePlan.TrackLift;
            for (int k = 0; k < across.Length; k++)
            {
                var p = line[i] + side * across[k];
                // Across: 0..1 edge to edge (the pattern's ruts sit at fixed fractions); along: a repeat every 8 m.
                float u = (across[k] - across[0]) / (across[^1] - across[0]);
                b.Vertex(new Vector3(p.X, y + drop[k], p.Y), Vector3.UnitY, new Vector2(u, line.Along(i) / 8f), cols[k] with { A = 0f });
            }
            var l = line[i] - side * hw;
            var r = line[i] + side * hw;
            colVerts.Add(new Vector3(l.X, y, l.Y));
            colVerts.Add(new Vector3(r.X, y, r.Y));
            if (i == 0) continue;
            int row = i * across.Length, prev = row - across.Length;
            for (int k = 0; k + 1 < across.Length; k++) b.Quad(prev + k, prev + k + 1, row + k + 1, row + k);
            int c0 = (i - 1) * 2;
            AddUp(colVerts, colIdx, c0, c0 + 1, c0 + 3);
            AddUp(colVerts, colIdx, c0, c0 + 3, c0 + 2);
        }
        var track = new SceneObject("Track", level) { Tag = GroundTag };
        track.Add(new MeshRenderer { Mesh = b.Build("Track"), Material = m.Track, IsStatic = true, CastsShadow = false });
        track.Add(new MeshCollider { Vertices = [.. colVerts], Indices = [.. colIdx] });
    }

    // Adds a triangle wound so that its face looks up.
    private static void AddUp(List<Vector3> v, List<int> idx, int a, int b, int c)
    {
        var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        idx.Add(a);
        if (n.Y >= 0f)
        {
            idx.Add(b);
            idx.Add(c);
        }
        else
        {
            idx.Add(c);
            idx.Add(b);
        }
    }

    /// <summary>
    /// A take-off ramp with the "Fly" trigger over its lip (returned). The deck is no "Ground": the flying bike
    /// appears on the lip and must not count that as a landing.
    /// </summary>
    public static SceneObject BuildRamp(SceneObject level, Ramp r, CourseLook look)
    {
        var rampPaint = new Material("Ramp", CourseLook.Hex(look.Accent));
        var marking = new Material("RampMarking", Color.FromHex(0xF4F1E8)) { Emission = Color.FromHex(0x303030) };
        var flagPaint = new Material("RampFlag", Color.FromHex(0xF4F1E8)) { Emission = CourseLook.Hex(look.Accent) * 0.4f };
        var o = new SceneObject("Ramp", level);
        o.Transform.Position = r.Foot;
        o.Transform.Rotation = Mathx.Euler(0f, r.Heading, 0f);
        float w = r.Width * 0.5f, L = r.Length, H = r.Height;
        // A wedge in the ramp's own axes: the foot at z 0, the lip at z L, H high.
        Vector3[] v =
        [
            new(-w, 0f, 0f), new(w, 0f, 0f), new(-w, H, L), new(w, H, L), new(-w, 0f, L), new(w, 0f, L),
        ];
        var b = new MeshBuilder();
        var slope = Vector3.Normalize(new Vector3(0f, L, -H));
        int Face(int a, int bb, int c, Vector3 n, Color col)
        {
            int i0 = b.Vertex(v[a], n, Vector2.Zero, col), i1 = b.Vertex(v[bb], n, Vector2.UnitX, col), i2 = b.Vertex(v[c], n, Vector2.UnitY, col);
            b.Triangle(i0, i1, i2);
            return i0;
        }
        var top = Color.White;
        var side = new Color(0.7f, 0.7f, 0.7f);
        Face(0, 1, 3, slope, top);
        Face(0, 3, 2, slope, top);
        Face(0, 2, 4, -Vector3.UnitX, side);
        Face(1, 5, 3, Vector3.UnitX, side);
        Face(4, 2, 3, Vector3.UnitZ, side);
        Face(4, 3, 5, Vector3.UnitZ, side);
        o.Add(new MeshRenderer { Mesh = b.Build("Ramp"), Material = rampPaint, IsStatic = true });
        // The deck and both sides: a bike ridden at a side meets a wall instead of passing into the wedge. The back
        // stays open, so the flying bike that appears over the lip never starts inside a face.
        o.Add(new MeshCollider { Vertices = v, Indices = [0, 2, 1, 1, 2, 3, 0, 4, 2, 1, 3, 5] });
        // Stripes across the slope show the way up.
        for (int i = 1; i < 4; i++)
        {
            float f = i / 4f;
            var stripe = new SceneObject("RampStripe", o);
            stripe.Transform.LocalPosition = new Vector3(0f, H * f + 0.06f, L * f);
            stripe.Transform.LocalRotation = Mathx.Euler(-MathF.Atan2(H, L) * Mathx.Rad2Deg, 0f, 0f);
            stripe.Transform.LocalScale = new Vector3(r.Width * 0.9f, 0.05f, 0.8f);
            stripe.Add(new MeshRenderer { Mesh = Meshes.UnitCube, Material = marking, IsStatic = true, CastsShadow = false });
        }
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var post = new SceneObject("RampPost", o) { Tag = SceneTag };
            post.Transform.LocalPosition = new Vector3(s * (w + 2.5f), (H + 3f) * 0.5f, L);
            post.Transform.LocalScale = new Vector3(0.5f, H + 3f, 0.5f);
            post.Add(new MeshRenderer { Mesh = Meshes.UnitCube, Material = marking, IsStatic = true });
            post.Add(new BoxCollider());
            var flag = new SceneObject("RampFlag", o);
            flag.Transform.LocalPosition = new Vector3(s * (w + 3.5f), H + 2.3f, L);
            flag.Transform.LocalScale = new Vector3(2f, 1.2f, 0.1f);
            flag.Add(new MeshRenderer { Mesh = Meshes.UnitCube, Material = flagPaint, IsStatic = true });
        }
        // Riding over the lip takes off.
        var trigger = new SceneObject("TakeOff", o) { Tag = FlyTag };
        trigger.Transform.LocalPosition = new Vector3(0f, H + 1.5f, L - 1.5f);
        trigger.Add(new BoxCollider { Size = new Vector3(r.Width + 2f, 4f, 3f), IsTrigger = true });
        return trigger;
    }

    // Rings of vertices out to the rim, coloured by the depth of the bed below them: dark in the middle, clearer
    // toward the shore; the alpha rises to 1 where the bed comes up to the surface (foam, where the host draws it).
    private static void BuildWater(SceneObject level, CourseTerrain terrain, Vector3 c, float rx, float rz, Materials m)
    {
        var b = new MeshBuilder();
        var deep = m.Water.Color * 0.55f;
        var shallow = Color.Lerp(m.Water.Color, m.Low, 0.35f) * 1.15f;
        Color At(float x, float z)
        {
            float depth = c.Y - terrain.Height(c.X + x, c.Z + z);
            var col = Color.Lerp(shallow, deep, Mathx.Clamp01(depth / 8f));
            return col with { A = 1f - Mathx.Clamp01(depth / 2.5f) };
        }
        int centre = b.Vertex(Vector3.Zero, Vector3.UnitY, Vector2.Zero, At(0f, 0f));
        const int n = 24, rings = 4;
        for (int r = 1; r <= rings; r++)
        {
            // Rings closer together toward the rim, where the shore is.
            float f = MathF.Sqrt(r / (float)rings);
            for (int i = 0; i < n; i++)
            {
                float a = i * MathF.Tau / n, x = MathF.Sin(a) * rx * f, z = MathF.Cos(a) * rz * f;
                b.Vertex(new Vector3(x, 0f, z), Vector3.UnitY, Vector2.Zero, At(x, z));
            }
        }
        for (int i = 0; i < n; i++) b.Triangle(centre, 1 + i, 1 + (i + 1) % n);
        for (int r = 1; r < rings; r++)
        {
            int inner = 1 + (r - 1) * n, outer = 1 + r * n;
            for (int i = 0; i < n; i++)
            {
                int i1 = (i + 1) % n;
                b.Quad(inner + i, outer + i, outer + i1, inner + i1);
            }
        }
        var o = new SceneObject("Water", level);
        o.Transform.Position = c;
        o.Add(new MeshRenderer { Mesh = b.Build("Water"), Material = m.Water, IsStatic = true, CastsShadow = false });
    }

    private static void BuildRunway(SceneObject level, Zone rw, Materials m)
    {
        var o = new SceneObject("Runway", level) { Tag = AirportTag };
        o.Transform.Position = rw.Center;
        o.Transform.Rotation = Mathx.Euler(0f, rw.Heading, 0f);
        o.Add(new MeshRenderer { Mesh = Meshes.Box(rw.Size), Material = m.Runway, IsStatic = true, CastsShadow = false });
        o.Add(new BoxCollider { Size = rw.Size });
        for (float z = -rw.Size.Z * 0.5f + 12f; z < rw.Size.Z * 0.5f - 8f; z += 22f)
        {
            var dash = new SceneObject("RunwayDash", o);
            dash.Transform.LocalPosition = new Vector3(0f, rw.Size.Y * 0.5f + 0.03f, z);
            dash.Transform.LocalScale = new Vector3(1f, 0.05f, 10f);
            dash.Add(new MeshRenderer { Mesh = Meshes.UnitCube, Material = m.Of(Paint.Marking), IsStatic = true, CastsShadow = false });
        }
        for (int i = -3; i <= 3; i++)
        {
            if (i == 0) continue;
            var bar = new SceneObject("Threshold", o);
            bar.Transform.LocalPosition = new Vector3(i * rw.Size.X / 8f, rw.Size.Y * 0.5f + 0.03f, -rw.Size.Z * 0.5f + 6f);
            bar.Transform.LocalScale = new Vector3(1.6f, 0.05f, 8f);
            bar.Add(new MeshRenderer { Mesh = Meshes.UnitCube, Material = m.Of(Paint.Marking), IsStatic = true, CastsShadow = false });
        }
    }

    private static void BuildPiece(SceneObject parent, Piece p, Materials m)
    {
        var o = new SceneObject(p.Name, parent);
        if (p.Solid) o.Tag = SceneTag;
        o.Transform.Position = p.Position;
        o.Transform.Rotation = p.Rotation;
        o.Transform.LocalScale = p.Size;
        var mesh = p.Name switch
        {
            "Trunk" => Trunk,
            "Crown" => CrownFor(p.Position),
            "ArchLeg" => ArchLeg,
            "ArchTop" => ArchTop,
            "BridgePier" => Pier,
            "Pillar" => PillarFor(p.Position),
            _ => null,
        } ?? p.Shape switch
        {
            Shape.Cylinder => Cylinder,
            Shape.Cone => Cone,
            Shape.Pyramid => Pyramid,
            Shape.Rock or Shape.Sphere => Rock,
            _ => Meshes.UnitCube,
        };
        var material = p.Paint == Paint.Wall && p.Name is "House" or "ControlTower" or "Tower" ? m.Facade : m.Of(p.Paint);
        o.Add(new MeshRenderer { Mesh = mesh, Material = material, IsStatic = true });
        if (p.Solid) o.Add(new BoxCollider { Size = p.Shape is Shape.Cone or Shape.Pyramid or Shape.Rock ? new Vector3(0.75f, 1f, 0.75f) : Vector3.One });
    }
}
