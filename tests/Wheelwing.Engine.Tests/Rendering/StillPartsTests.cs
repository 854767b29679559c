/*
 * Checks that StillParts, which merges unmoving parts into fewer renderers, changes how a model is
 * drawn but not how it looks. Parts are added with their poses, Build creates renderers under a
 * given object, and the tests compare those with separately drawn parts or with positions worked
 * out by hand. Corners is the common measure: it reduces any set of renderers to a sorted list of
 * world-space triangle corners. The tests also rely on the order in which Renderers finds the
 * built objects, which follows the order of adding.
 */
using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Engine.Tests.Rendering;

public sealed class StillPartsTests
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so both materials must stay
    /// above Parts, which would otherwise hold nulls. The tests compare Paint by reference, so it
    /// has to be one shared instance.
    /// </summary>
    private static readonly Material Paint = new("paint", Color.FromHex(0xE4572E));
    private static readonly Material Dark = new("dark", Color.FromHex(0x222831));

    // Turned, squashed and moved parts: a merged mesh must put every vertex where the part would have drawn it.
    private static readonly (string Name, Mesh Mesh, Material Material, Vector3 At, Vector3 Scale, Vector3 Euler, bool Shadow)[] Parts =
    [
        ("Frame", Meshes.UnitCube, Paint, new Vector3(0f, 0.5f, 0f), new Vector3(0.3f, 0.3f, 1.4f), new Vector3(-8f, 0f, 0f), true),
        ("Tank", Meshes.UnitSphere, Paint, new Vector3(0f, 0.7f, 0.2f), new Vector3(0.5f, 0.35f, 0.7f), new Vector3(0f, 20f, 5f), true),
        ("Mirror", Meshes.UnitCube, Paint, new Vector3(0.4f, 1f, 0.5f), new Vector3(-0.1f, 0.1f, 0.02f), default, true),
        ("Seat", Meshes.UnitCube, Dark, new Vector3(0f, 0.8f, -0.3f), new Vector3(0.3f, 0.1f, 0.6f), default, true),
        ("Visor", Meshes.UnitSphere, Dark, new Vector3(0f, 1.4f, 0.1f), new Vector3(0.3f, 0.15f, 0.2f), default, false),
    ];

    /// <summary>
    /// The order of this list matters: callers pick groups from it by index.
    /// </summary>
    private static List<MeshRenderer> Renderers(SceneObject root)
    {
        var list = new List<MeshRenderer>();
        root.GetAllInChildren(list);
        return list;
    }

    // Every triangle's corners in world space, in a stable order, so two ways of drawing the same shape compare equal.
    private static List<Vector3> Corners(IEnumerable<MeshRenderer> renderers)
    {
        var all = new List<Vector3>();
        foreach (var r in renderers)
        {
            var world = r.Transform.LocalToWorld;
            // Indices are expanded into positions, so meshes that share or number their vertices
            // differently still compare equal. The list shows where corners lie but not which
            // triangle they belong to or how it is wound; the winding is checked separately.
            foreach (int i in r.Mesh!.Indices) all.Add(Vector3.Transform(r.Mesh.Vertices[i], world));
        }
        all.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.Z.CompareTo(b.Z));
        return all;
    }

    [Fact]
    public void Merged_parts_draw_the_same_shape_in_one_renderer_per_material_and_shadow_choice()
    {
        using var f = new EngineFixture();
        SceneObject separate = null!, merged = null!;
        var still = new StillParts();
        f.Load("parts", () =>
        {
            separate = new SceneObject("Separate");
            merged = new SceneObject("Merged");
            foreach (var p in Parts)
            {
                Model.Part(separate, p.Name, p.Mesh, p.Material, p.At, p.Scale, p.Euler, castsShadow: p.Shadow);
                still.Add(p.Name, p.Mesh, p.Material, p.At, p.Scale, p.Euler, p.Shadow);
            }
            // Frame, Tank and Mirror share paint with a shadow, Seat is dark with a shadow and
            // Visor dark without one, which makes three groups.
            Assert.Equal(3, still.Build(merged));
            // Both roots move only after the build, so the merged vertices must be relative to the
            // root and follow it, not be fixed in world space.
            merged.Transform.Position = separate.Transform.Position = new Vector3(5f, 2f, -3f);
            merged.Transform.Rotation = separate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.1f, 0.2f);
        });

        var drawn = Renderers(merged);
        // A merged group is named after its material, while a part alone in its group keeps its
        // own name.
        Assert.Equal(["paint", "Seat", "Visor"], drawn.Select(r => r.Owner.Name));
        Assert.Equal([true, true, false], drawn.Select(r => r.CastsShadow));
        // The materials are the parts' own: recolouring the paint recolours every painted part.
        Assert.Same(Paint, drawn[0].Material);
        // A part alone in its material keeps its shared mesh and its stand-in.
        Assert.Same(Meshes.UnitSphere, drawn[2].Mesh);

        var expected = Corners(Renderers(separate));
        var actual = Corners(drawn);
        // Equal counts come first, so that a missing or doubled triangle is reported as such and
        // the loop below cannot run past the end.
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++) Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-4f, $"corner {i}: {expected[i]} vs {actual[i]}");

        // The mirrored part (negative scale) still faces outwards, as the builder turns every triangle along its normals.
        var mesh = drawn[0].Mesh!;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            // Zero is allowed because a triangle without area, as at a sphere's pole, has no
            // direction to check.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals[mesh.Indices[t]]) >= 0f, $"triangle {t / 3} faces inwards");
        }
        Assert.Null(mesh.Colors);
    }

    [Fact]
    public void A_merged_mesh_takes_its_parts_stand_ins_and_a_second_build_shares_the_meshes()
    {
        using var f = new EngineFixture();
        var still = new StillParts();
        still.Add("Body", Meshes.UnitSphere, Paint, Vector3.Zero, Vector3.One);
        still.Add("Box", Meshes.UnitCube, Paint, Vector3.UnitX, Vector3.One);
        still.Add("Seat", Meshes.UnitCube, Dark, Vector3.Zero, Vector3.One);
        still.Add("Step", Meshes.UnitCube, Dark, Vector3.UnitY, Vector3.One);
        SceneObject a = null!, b = null!;
        f.Load("parts", () =>
        {
            a = new SceneObject("A");
            b = new SceneObject("B");
            still.Build(a);
            still.Build(b);
        });

        var first = Renderers(a);
        var painted = first[0].Mesh!;
        var coarse = Assert.IsType<Mesh>(painted.Coarse);
        Assert.Equal(Meshes.UnitSphere.Coarse!.TriangleCount + Meshes.UnitCube.TriangleCount, coarse.TriangleCount);
        Assert.Equal(painted.BoundsMax, coarse.BoundsMax);
        // Boxes alone have no stand-in to give.
        Assert.Null(first[1].Mesh!.Coarse);

        var second = Renderers(b);
        // The two models must hold the very same mesh objects, not equal copies, so a second model
        // adds no geometry of its own.
        Assert.Same(painted, second[0].Mesh);
        Assert.Same(first[1].Mesh, second[1].Mesh);
    }

    [Fact]
    public void A_lone_part_whose_pose_an_object_cannot_hold_is_drawn_where_the_pose_puts_it()
    {
        using var f = new EngineFixture();
        // Turned, then stretched along the model's up: a shear no scale-rotation-position can give an object.
        var pose = StillParts.Pose(Vector3.UnitX, Vector3.One, new Vector3(0f, 0f, 45f)) * Matrix4x4.CreateScale(1f, 3f, 1f);
        var still = new StillParts();
        still.Add("Fin", Meshes.UnitCube, Paint, pose);
        SceneObject model = null!;
        f.Load("parts", () =>
        {
            model = new SceneObject("Model");
            still.Build(model);
            // Moving the model after the build shows that the lone part still hangs from it, even
            // with its pose worked into the drawn shape.
            model.Transform.Position = new Vector3(2f, 0f, 1f);
        });
        var r = Assert.Single(Renderers(model));
        var world = model.Transform.LocalToWorld;
        // With no renderers Corners returns an empty list, which is filled by hand below.
        var expected = Corners([]);
        // System.Numerics multiplies row vectors, so pose * world applies the part's pose first
        // and the model's placement second.
        foreach (int i in Meshes.UnitCube.Indices) expected.Add(Vector3.Transform(Meshes.UnitCube.Vertices[i], pose * world));
        // This must be the same order that Corners uses, since the lists are compared index by
        // index.
        expected.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.Z.CompareTo(b.Z));
        var actual = Corners([r]);
        for (int i = 0; i < expected.Count; i++) Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-4f, $"corner {i}: {expected[i]} vs {actual[i]}");
    }
}
