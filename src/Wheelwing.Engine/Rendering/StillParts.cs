using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;

namespace Wheelwing.Engine.Rendering;

/// <summary>
/// Gathers the parts of a model that never move against each other and draws them as one mesh per material (and
/// shadow choice): each draw costs far more than its few triangles, so twenty boxes in three paints become three draws.
/// </summary>
/// <remarks>
/// Materials stay as they are, so recolouring one still recolours every part in it. A merged mesh carries a stand-in
/// made of its parts' stand-ins (a part without one goes in whole) when any part has one. Building the same parts
/// again reuses the merged meshes.
/// </remarks>
public sealed class StillParts
{
    private readonly List<Entry> _parts = [];
    private readonly List<Group> _groups = [];
    private bool _merged;

    /// <summary>A part's place against the model: scaled, then turned by <paramref name="euler"/> degrees, then moved.</summary>
    public static Matrix4x4 Pose(Vector3 position, Vector3 scale, Vector3 euler = default) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Mathx.Euler(euler)) * Matrix4x4.CreateTranslation(position);

    /// <summary>Adds a part placed as <see cref="Model.Part"/> places one.</summary>
    public void Add(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler = default, bool castsShadow = true) =>
        Add(name, mesh, material, Pose(position, scale, euler), castsShadow);

    /// <summary>Adds a part with its own pose against the model (row vectors, as <see cref="Transform.LocalToWorld"/>).</summary>
    public void Add(string name, Mesh mesh, Material material, Matrix4x4 pose, bool castsShadow = true)
    {
        _parts.Add(new Entry(name, mesh, material, pose, castsShadow));
        _merged = false;
    }

    /// <summary>
    /// Adds one child of <paramref name="parent"/> per material (named after the material, or after the part when it
    /// is the material's only one) and returns how many.
    /// </summary>
    public int Build(SceneObject parent)
    {
        // Shared parts are built into runtimes on other threads at the same time: the merge happens once, whole.
        lock (_groups)
        {
            if (!_merged) Merge();
        }
        foreach (var g in _groups)
        {
            var o = new SceneObject(g.Name, parent);
            if (g.Pose is { } pose)
            {
                // A lone part keeps its shared mesh and takes its pose on its object.
                Matrix4x4.Decompose(pose, out var scale, out var rotation, out var position);
                o.Transform.LocalPosition = position;
                o.Transform.LocalRotation = rotation;
                o.Transform.LocalScale = scale;
            }
            o.Add(new MeshRenderer { Mesh = g.Mesh, Material = g.Material, CastsShadow = g.CastsShadow });
        }
        return _groups.Count;
    }

    private void Merge()
    {
        _groups.Clear();
        var members = new List<Entry>();
        var taken = new bool[_parts.Count];
        for (int i = 0; i < _parts.Count; i++)
        {
            if (taken[i]) continue;
            var first = _parts[i];
            members.Clear();
            for (int j = i; j < _parts.Count; j++)
            {
                var p = _parts[j];
                if (taken[j] || !ReferenceEquals(p.Material, first.Material) || p.CastsShadow != first.CastsShadow) continue;
                taken[j] = true;
                members.Add(p);
            }
            if (members.Count == 1 && Placeable(first.Pose)) _groups.Add(new Group(first.Name, first.Mesh, first.Material, first.CastsShadow, first.Pose));
            else if (members.Count == 1) _groups.Add(new Group(first.Name, MergeMeshes(first.Name, members), first.Material, first.CastsShadow, null));
            else _groups.Add(new Group(first.Material.Name, MergeMeshes(first.Material.Name, members), first.Material, first.CastsShadow, null));
        }
        _merged = true;
    }

    // A transform holds a pose only as scale, then rotation, then position: a sheared one is baked into a mesh.
    private static bool Placeable(Matrix4x4 pose)
    {
        if (!Matrix4x4.Decompose(pose, out var scale, out var rotation, out var position)) return false;
        var back = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(back[r, c] - pose[r, c]) > 1e-4f) return false;
        return true;
    }

    private static Mesh MergeMeshes(string name, List<Entry> members)
    {
        var fine = new MeshBuilder();
        var coarse = new MeshBuilder();
        bool anyCoarse = false;
        foreach (var p in members)
        {
            fine.Append(p.Mesh, p.Pose);
            coarse.Append(p.Mesh.Coarse ?? p.Mesh, p.Pose);
            anyCoarse |= p.Mesh.Coarse is not null;
        }
        var mesh = fine.Build(name);
        if (anyCoarse) mesh.Coarse = coarse.Build(name);
        return mesh;
    }

    private readonly record struct Entry(string Name, Mesh Mesh, Material Material, Matrix4x4 Pose, bool CastsShadow);

    // Pose is set for a group of one part, drawn with its own mesh.
    private readonly record struct Group(string Name, Mesh Mesh, Material Material, bool CastsShadow, Matrix4x4? Pose);
}
