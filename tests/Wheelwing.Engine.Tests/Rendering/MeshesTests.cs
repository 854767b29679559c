using System.Numerics;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Engine.Tests.Rendering;

public class MeshesTests
{
    public static TheoryData<string> RoundShapes => ["UnitSphere", "UnitCylinder", "UnitCapsule", "UnitCone", "UnitRing", "Sphere", "Torus", "Cylinder", "Cone", "Capsule"];

    /// <summary>
    /// The last arm serves "Torus" but also catches any misspelt name, so a new entry in
    /// RoundShapes needs its own arm here or it silently tests the torus again.
    /// </summary>
    private static Mesh Shape(string name) => name switch
    {
        "UnitSphere" => Meshes.UnitSphere,
        "UnitCylinder" => Meshes.UnitCylinder,
        "UnitCapsule" => Meshes.UnitCapsule,
        "UnitCone" => Meshes.UnitCone,
        "UnitRing" => Meshes.UnitRing,
        "Sphere" => Meshes.Sphere(2f),
        "Cylinder" => Meshes.Cylinder(0.4f, 3f),
        "Cone" => Meshes.Cone(2f, 5f),
        "Capsule" => Meshes.Capsule(0.28f, 1f),
        _ => Meshes.Torus(7f, 0.6f),
    };

    // The renderer swaps the stand-in in at a distance: it must be the same shape, only cheaper.
    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void Round_shapes_carry_a_cheaper_stand_in_of_the_same_size(string name)
    {
        var mesh = Shape(name);
        var coarse = Assert.IsType<Mesh>(mesh.Coarse);
        Assert.InRange(coarse.TriangleCount, 1, mesh.TriangleCount * 2 / 3);
        Assert.Null(coarse.Coarse);
        // The tolerance scales with the box diagonal, because fewer segments may cut the outline
        // slightly short.
        float size = (mesh.BoundsMax - mesh.BoundsMin).Length();
        Assert.True(Vector3.Distance(mesh.BoundsMin, coarse.BoundsMin) < size * 0.1f, $"{name}: {mesh.BoundsMin} vs {coarse.BoundsMin}");
        Assert.True(Vector3.Distance(mesh.BoundsMax, coarse.BoundsMax) < size * 0.1f, $"{name}: {mesh.BoundsMax} vs {coarse.BoundsMax}");
    }

    [Fact]
    public void A_cone_has_no_degenerate_triangles()
    {
        var cone = Meshes.Cone(0.5f, 1f, 12);
        // Twelve sides give one triangle each for the slope and one each for the base.
        Assert.Equal(12 + 12, cone.TriangleCount);
        for (int t = 0; t < cone.TriangleCount; t++)
        {
            var a = cone.Vertices[cone.Indices[t * 3]];
            var b = cone.Vertices[cone.Indices[t * 3 + 1]];
            var c = cone.Vertices[cone.Indices[t * 3 + 2]];
            // The cross product is twice the triangle's area long, so the limit of 1e-8 on its
            // square means an area of 0.00005.
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.LengthSquared() > 1e-8f, $"triangle {t} has no area");
            // Wound outwards: the normal points away from the cone's axis or down through the base.
            var centre = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(n, new Vector3(centre.X, 0f, centre.Z)) > 0f || n.Y < 0f, $"triangle {t} faces inwards");
        }
    }
}
