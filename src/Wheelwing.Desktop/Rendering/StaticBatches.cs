using System.Numerics;
using Wheelwing.Engine.Rendering;
using EColor = Wheelwing.Engine.Rendering.Color;
using EMaterial = Wheelwing.Engine.Rendering.Material;
using EMesh = Wheelwing.Engine.Rendering.Mesh;

namespace Wheelwing.Desktop.Rendering;

/// <summary>
/// Static scenery merged into a few large meshes: one per material and square of ground (<see cref="CellSize"/>
/// units). Triangles are sorted into squares one by one, so a large terrain is cut up too and the view culls
/// what it cannot see; a level of hundreds of props costs a handful of draws. A mesh with a coarse stand-in goes
/// whole into the square of its centre, twice: once as itself (<see cref="Lod.Near"/>) and once as the stand-in
/// (<see cref="Lod.Far"/>), so the renderer draws exactly one of the two by the square's distance.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    public const float CellSize = 400f;

    /// <summary>Squares for shapes with a coarse stand-in: smaller, so the switch to the stand-in follows the camera closely.</summary>
    public const float PropCellSize = 150f;

    /// <summary>Which distances a batch is drawn at.</summary>
    internal enum Lod
    {
        Always = 0,
        Near = 1,
        Far = 2,
    }

    internal sealed class Batch
    {
        public required EMaterial Material;
        public required Raylib_cs.Mesh[] Parts;
        public Vector3 Min;
        public Vector3 Max;
        public Lod Lod;

        /// <summary>The square of ground (x, z of its low corner) the batch belongs to; its distance picks the level of detail.</summary>
        public Vector2 Cell;

        public float CellSize;

        public int TriangleCount;
    }

    private sealed class Group
    {
        public required EMaterial Material;
        public Lod Lod;
        public Vector2 Cell;
        public readonly List<Vector3> Positions = [];
        public readonly List<Vector3> Normals = [];
        public readonly List<Vector2> Uvs = [];
        public readonly List<EColor> Colors = [];
        public readonly List<int> Indices = [];
        public Vector3 Min = new(float.MaxValue);
        public Vector3 Max = new(float.MinValue);
    }

    // Plain materials (no texture, emission or unlit) are baked into vertex colours and share one batch per square:
    // colour is the only thing that tells them apart. A baked colour that changes later rebuilds the batches.
    private static readonly EMaterial Baked = new("BakedScenery", EColor.White);
    private readonly List<(EMaterial Material, EColor Color)> _baked = [];
    private readonly List<Batch> _batches = [];
    private readonly HashSet<MeshRenderer> _members = new(ReferenceEqualityComparer.Instance);
    private int _version = -1;
    private SceneGraphics? _source;
    private bool _patterns;

    public IReadOnlyList<Batch> Batches => _batches;

    public int MemberCount => _members.Count;

    public bool Contains(MeshRenderer r) => _members.Contains(r);

    /// <summary>Rebuilds when static renderers came or went since the last build, or patterns were switched.</summary>
    /// <param name="g">The scene's graphics.</param>
    /// <param name="patterns">Whether materials' patterns are drawn; without them patterned materials bake like plain ones.</param>
    public void Refresh(SceneGraphics g, bool patterns)
    {
        if (ReferenceEquals(g, _source) && g.StaticVersion == _version && patterns == _patterns && !BakedColourChanged()) return;
        _source = g;
        _version = g.StaticVersion;
        _patterns = patterns;
        Clear();
        var groups = new Dictionary<(int, int, int, Lod), Group>();
        var keys = new List<(int, int, int, Lod)>();
        foreach (var r in g.Renderers)
        {
            if (!r.IsStatic || r.Mesh is not EMesh mesh || r.Material is not EMaterial mat || mat.Transparent) continue;
            var world = r.Transform.LocalToWorld;
            EColor? tint = null;
            if (mat.Texture is null && (mat.Pattern is null || !patterns) && !mat.Unlit && mat.Emission.R <= 0f && mat.Emission.G <= 0f && mat.Emission.B <= 0f && mat.Color.A >= 1f)
            {
                tint = mat.Color;
                if (!_baked.Contains((mat, mat.Color))) _baked.Add((mat, mat.Color));
                mat = Baked;
            }
            if (mesh.Coarse is { } coarse)
            {
                Add(mesh, mat, tint, world, Lod.Near, groups, keys);
                Add(coarse, mat, tint, world, Lod.Far, groups, keys);
            }
            else Add(mesh, mat, tint, world, Lod.Always, groups, keys);
            _members.Add(r);
        }
        foreach (var (_, grp) in groups)
        {
            _batches.Add(new Batch
            {
                Material = grp.Material,
                Parts = GpuCache.Upload([.. grp.Positions], [.. grp.Normals], [.. grp.Uvs], [.. grp.Colors], [.. grp.Indices]),
                Min = grp.Min,
                Max = grp.Max,
                Lod = grp.Lod,
                Cell = grp.Cell,
                CellSize = grp.Lod == Lod.Always ? CellSize : PropCellSize,
                TriangleCount = grp.Indices.Count / 3,
            });
        }
        // Draw by material so the shader state changes least.
        _batches.Sort(static (a, b) => a.Material.Id.CompareTo(b.Material.Id));
    }

    private bool BakedColourChanged()
    {
        foreach (var (m, c) in _baked)
            if (m.Color != c) return true;
        return false;
    }

    private static void Add(EMesh mesh, EMaterial mat, EColor? tint, Matrix4x4 world, Lod lod, Dictionary<(int, int, int, Lod), Group> groups, List<(int, int, int, Lod)> keys)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var wp = new Vector3[v.Length];
        var wn = new Vector3[v.Length];
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = 0; i < v.Length; i++)
        {
            wp[i] = Vector3.Transform(v[i], world);
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            wn[i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        bool mirrored = world.GetDeterminant() < 0f;
        var cellOf = new (int, int, int, Lod)[idx.Length / 3];
        keys.Clear();
        // Both levels of a mesh with a stand-in must fall in the same square: the whole mesh goes where its centre is.
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        for (int t = 0; t < cellOf.Length; t++)
        {
            var c = lod == Lod.Always ? (wp[idx[t * 3]] + wp[idx[t * 3 + 1]] + wp[idx[t * 3 + 2]]) / 3f : centre;
            float size = lod == Lod.Always ? CellSize : PropCellSize;
            var key = ((int)MathF.Floor(c.X / size), (int)MathF.Floor(c.Z / size), mat.Id, lod);
            cellOf[t] = key;
            if (!keys.Contains(key)) keys.Add(key);
        }
        var map = new int[v.Length];
        foreach (var key in keys)
        {
            if (!groups.TryGetValue(key, out var grp))
                groups[key] = grp = new Group { Material = mat, Lod = lod, Cell = new Vector2(key.Item1, key.Item2) * (lod == Lod.Always ? CellSize : PropCellSize) };
            Array.Fill(map, -1);
            for (int t = 0; t < cellOf.Length; t++)
            {
                if (cellOf[t] != key) continue;
                int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
                if (mirrored) (b, c) = (c, b);
                grp.Indices.Add(Map(a, grp, map, wp, wn, mesh, tint));
                grp.Indices.Add(Map(b, grp, map, wp, wn, mesh, tint));
                grp.Indices.Add(Map(c, grp, map, wp, wn, mesh, tint));
            }
        }
    }

    private static int Map(int i, Group g, int[] map, Vector3[] wp, Vector3[] wn, EMesh mesh, EColor? tint)
    {
        if (map[i] >= 0) return map[i];
        map[i] = g.Positions.Count;
        g.Positions.Add(wp[i]);
        g.Normals.Add(wn[i]);
        g.Uvs.Add(mesh.Uvs[i]);
        var colour = mesh.Colors is { } cs ? cs[i] : EColor.White;
        g.Colors.Add(tint is { } t ? colour * t : colour);
        g.Min = Vector3.Min(g.Min, wp[i]);
        g.Max = Vector3.Max(g.Max, wp[i]);
        return map[i];
    }

    private void Clear()
    {
        foreach (var b in _batches) GpuCache.Unload(b.Parts);
        _batches.Clear();
        _members.Clear();
        _baked.Clear();
    }

    public void Dispose() => Clear();
}
