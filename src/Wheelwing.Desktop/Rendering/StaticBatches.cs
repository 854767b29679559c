using System.Numerics;
using Raylib_cs;
using Wheelwing.Engine.Rendering;
using EMaterial = Wheelwing.Engine.Rendering.Material;
using EMesh = Wheelwing.Engine.Rendering.Mesh;

namespace Wheelwing.Desktop.Rendering;

/// <summary>
/// Static scenery merged into a few large meshes: one per material and square of ground (<see cref="CellSize"/>
/// units), so the view still culls by area and a level of hundreds of props costs a handful of draws.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    public const float CellSize = 160f;

    internal sealed class Batch
    {
        public required EMaterial Material;
        public required Raylib_cs.Mesh[] Parts;
        public Vector3 Min;
        public Vector3 Max;
    }

    private readonly List<Batch> _batches = [];
    private readonly HashSet<MeshRenderer> _members = new(ReferenceEqualityComparer.Instance);
    private int _version = -1;
    private SceneGraphics? _source;

    public IReadOnlyList<Batch> Batches => _batches;

    public int MemberCount => _members.Count;

    public bool Contains(MeshRenderer r) => _members.Contains(r);

    /// <summary>Rebuilds when static renderers came or went since the last build.</summary>
    public void Refresh(SceneGraphics g)
    {
        if (ReferenceEquals(g, _source) && g.StaticVersion == _version) return;
        _source = g;
        _version = g.StaticVersion;
        Clear();
        var groups = new Dictionary<(int, int, int), (EMaterial Mat, MeshBuilder B, Vector3 Min, Vector3 Max)>();
        foreach (var r in g.Renderers)
        {
            if (!r.IsStatic || r.Mesh is not EMesh mesh || r.Material is not EMaterial mat || mat.Transparent) continue;
            var world = r.Transform.LocalToWorld;
            Frustum.TransformBox(mesh.BoundsMin, mesh.BoundsMax, world, out var min, out var max);
            var c = (min + max) * 0.5f;
            var key = ((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize), mat.Id);
            if (!groups.TryGetValue(key, out var grp)) grp = (mat, new MeshBuilder(), min, max);
            grp.B.Append(mesh, world, Wheelwing.Engine.Rendering.Color.White);
            grp.Min = Vector3.Min(grp.Min, min);
            grp.Max = Vector3.Max(grp.Max, max);
            groups[key] = grp;
            _members.Add(r);
        }
        foreach (var (_, grp) in groups)
        {
            var m = grp.B.Build("Static " + grp.Mat.Name);
            _batches.Add(new Batch
            {
                Material = grp.Mat,
                Parts = GpuCache.Upload(m.Vertices, m.Normals, m.Uvs, m.Colors, m.Indices),
                Min = grp.Min,
                Max = grp.Max,
            });
        }
        // Draw by material so the shader state changes least.
        _batches.Sort(static (a, b) => a.Material.Id.CompareTo(b.Material.Id));
    }

    private void Clear()
    {
        foreach (var b in _batches) GpuCache.Unload(b.Parts);
        _batches.Clear();
        _members.Clear();
    }

    public void Dispose() => Clear();
}
