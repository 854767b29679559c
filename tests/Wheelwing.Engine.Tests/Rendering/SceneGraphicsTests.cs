/*
 * Checks what scenes hand to the renderer: fog settings, the list of visible renderers and the
 * geometry of procedural meshes. The scene tests create objects inside a load callback, then
 * change them and read f.Runtime.Graphics, running a frame after a destroy. The mesh tests need no
 * fixture and walk the vertex and index arrays directly.
 */
using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Engine.Tests.Rendering;

public sealed class SceneGraphicsTests
{
    [Fact]
    public void Fog_and_sky_go_back_to_the_defaults_when_a_scene_loads()
    {
        using var f = new EngineFixture();
        f.Runtime.Scenes.Register("night", () =>
        {
            RenderSettings.Current.FogColor = Color.Black;
            RenderSettings.Current.FogEnd = 50f;
        });
        f.Runtime.Scenes.Register("plain", () => { });
        f.Runtime.LoadSceneNow("night");
        Assert.Equal(Color.Black, RenderSettings.Current.FogColor);
        // This scene sets nothing, so any black fog seen now would be left over from the one
        // before.
        f.Runtime.LoadSceneNow("plain");
        var defaults = new RenderSettings();
        Assert.Equal(defaults.FogColor, RenderSettings.Current.FogColor);
        Assert.Equal(defaults.FogEnd, RenderSettings.Current.FogEnd);
    }

    [Fact]
    public void Only_active_enabled_renderers_are_listed_and_static_changes_are_counted()
    {
        using var f = new EngineFixture();
        var mat = new Material("rock", Color.Gray);
        var props = new List<SceneObject>();
        SceneObject mover = null!;
        f.Load("props", () =>
        {
            for (int i = 0; i < 5; i++)
                props.Add(Model.Part(null, "Rock" + i, Meshes.UnitCube, mat, new Vector3(i, 0, 0), Vector3.One, isStatic: true));
            mover = Model.Part(null, "Bike", Meshes.UnitSphere, mat, Vector3.Zero, Vector3.One);
        });
        var g = f.Runtime.Graphics;
        Assert.Equal(6, g.Renderers.Count);
        // StaticVersion is only compared with an earlier reading, so its actual number does not
        // matter.
        int v = g.StaticVersion;
        props[1].SetActive(false);
        SceneObject.Destroy(props[3]);
        f.Frames(1);
        // Six renderers less one hidden and one destroyed leave four; the frame before the count
        // lets the destroy take effect.
        Assert.Equal(4, g.Renderers.Count);
        Assert.DoesNotContain(props[1].Get<MeshRenderer>()!, g.Renderers);
        Assert.True(g.StaticVersion > v);
        v = g.StaticVersion;
        // The bike was not made static, so hiding it must leave the version alone, unlike the
        // rocks above.
        mover.SetActive(false);
        Assert.Equal(v, g.StaticVersion);
    }

    public static TheoryData<string> ClosedShapes => ["cube", "sphere", "cylinder", "capsule", "cone", "ring"];

    /// <summary>
    /// The ring's radius of 2 is repeated in the winding test, which uses it to find the centre
    /// line of the tube. Change both together.
    /// </summary>
    private static Mesh Shape(string name) => name switch
    {
        "cube" => Meshes.Box(new Vector3(2, 1, 3)),
        "sphere" => Meshes.Sphere(1.5f),
        "cylinder" => Meshes.Cylinder(1f, 2f),
        "capsule" => Meshes.Capsule(0.5f, 3f),
        "cone" => Meshes.Cone(1f, 2f),
        _ => Meshes.Torus(2f, 0.3f),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Procedural_shapes_are_wound_to_face_outward(string name)
    {
        var m = Shape(name);
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Vertices[m.Indices[t]], b = m.Vertices[m.Indices[t + 1]], c = m.Vertices[m.Indices[t + 2]];
            // With corners taken in index order, this normal must point away from the inside of
            // the shape. Its length is twice the area, so it is near zero for collapsed triangles.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // the seams at the poles
            var centroid = (a + b + c) / 3f;
            // The other shapes are convex around the origin; the ring's tube is convex around its centre line.
            var inside = name == "ring" ? Vector3.Normalize(new Vector3(centroid.X, centroid.Y, 0)) * 2f : Vector3.Zero;
            Assert.True(Vector3.Dot(face, centroid - inside) > 0f, $"{name}: triangle {t / 3} faces inward");
        }
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Fact]
    public void Terrain_follows_its_height_function_from_the_origin_toward_positive_x_and_z()
    {
        static float H(float x, float z) => 0.1f * x + 0.2f * z;
        // Four divisions each way make 5 × 5 = 25 vertices.
        var m = Meshes.Terrain(H, 40f, 20f, 4);
        Assert.Equal(25, m.Vertices.Length);
        foreach (var v in m.Vertices) Assert.Equal(H(v.X, v.Z), v.Y, 4);
        Assert.Equal(new Vector3(0, 0, 0), m.BoundsMin);
        // The slope rises along both axes, so the highest point is the far corner: 0.1 · 40 + 0.2
        // · 20 = 8.
        Assert.Equal(new Vector3(40, H(40, 20), 20), m.BoundsMax);
        // The true normal of this plane has y = 1 / √1.05, about 0.98. A flipped normal would be
        // negative and fail.
        Assert.All(m.Normals, n => Assert.True(n.Y > 0.9f));
    }

    [Fact]
    public void A_copy_of_a_visible_object_is_drawn_as_well_and_removing_it_leaves_the_original()
    {
        using var f = new EngineFixture();
        SceneObject original = null!;
        var mat = new Material("paint", Color.Red);
        f.Load("copies", () => original = Model.Part(null, "Bike", Meshes.UnitCube, mat, Vector3.Zero, Vector3.One));
        // The copy is made after the scene has loaded, so its renderer has to be listed without a
        // scene load to collect it.
        var copy = SceneObject.Instantiate(original, new Vector3(5, 0, 0), Quaternion.Identity);
        var g = f.Runtime.Graphics;
        Assert.Equal(2, g.Renderers.Count);
        SceneObject.Destroy(copy);
        f.Frames(1);
        // The count alone would not tell which of the two was removed, so the survivor is compared
        // by identity.
        Assert.Same(original.Get<MeshRenderer>(), Assert.Single(g.Renderers));
    }
}
