/*
 * Checks what rays report against boxes, triggers, child colliders and terrain, and that a ball
 * settles on terrain. Each test builds a scene, runs at least one frame and then queries the
 * world. Expected distances follow from the geometry: a default box is one unit wide, so its near
 * face lies half a unit before its centre.
 */
using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;

namespace Wheelwing.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Near faces along z are 2.5 for the trigger Mist, then 4.5, 9.5 and 14.5. A limit of 4.6
    /// therefore just reaches Near and 4.4 just misses it, while Mist counts only when triggers are
    /// not ignored.
    /// </summary>
    private static PhysicsScene Corridor() => new(() =>
    {
        PhysicsScene.Box("Near", new Vector3(0, 0, 5));
        PhysicsScene.Box("Middle", new Vector3(0, 0, 10));
        PhysicsScene.Box("Far", new Vector3(0, 0, 15));
        PhysicsScene.Box("Mist", new Vector3(0, 0, 3), trigger: true);
    });

    [Theory]
    [InlineData(100f, true, "Near", 4.5f)]
    [InlineData(4.6f, true, "Near", 4.5f)]
    [InlineData(4.4f, true, null, 0f)]
    [InlineData(100f, false, "Mist", 2.5f)]
    [InlineData(2.4f, false, null, 0f)]
    public void A_ray_finds_the_nearest_collider_within_its_distance(float maxDistance, bool ignoreTriggers, string? expected, float distance)
    {
        using var scene = Corridor();
        scene.Run(1);

        // The direction has length 3 on purpose: distances must still come back in world units,
        // 4.5 and not 1.5. The shorter overload below gets the unit direction and must agree.
        bool found = scene.World.Raycast(Vector3.Zero, new Vector3(0, 0, 3), maxDistance, out var hit, ignoreTriggers);

        Assert.Equal(expected is not null, found);
        Assert.Equal(found, scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance, ignoreTriggers));
        if (!found) return;
        Assert.Equal(expected, hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(distance, hit.Point.Z, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.Same(hit.Object.Get<BoxCollider>(), hit.Collider);
        Assert.Null(hit.Body);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it()
    {
        using var scene = Corridor();
        scene.Run(1);

        // The ray starts at the centre of Near, whose far face at 5.5 must not count as a hit. The
        // next face ahead is Middle's at 9.5.
        Assert.True(scene.World.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, 100f, out var hit));

        Assert.Equal("Middle", hit.Object.Name);
    }

    [Fact]
    public void A_ray_hits_a_child_collider_of_a_body_and_the_terrain_below()
    {
        using var scene = new PhysicsScene(() =>
        {
            var ground = new SceneObject("Hills") { Tag = "Ground" };
            ground.Transform.Position = new Vector3(-50f, 0f, -50f);
            // The height function gets x measured from the terrain's own corner, not world x.
            // World x = 10 is local x = 60, which gives a height of 6.
            ground.Add(new TerrainCollider { SamplesX = 101, SamplesZ = 101, CellSize = 1f, HeightFunction = (x, z) => 0.1f * x });
            var craft = new SceneObject("Craft");
            craft.Transform.Position = new Vector3(0f, 20f, 0f);
            craft.Add(new RigidBody { UseGravity = false });
            var tail = new SceneObject("Tail", craft);
            tail.Transform.LocalPosition = new Vector3(0f, 0f, -3f);
            tail.Add(new BoxCollider());
        });
        scene.Run(1);

        Assert.True(scene.World.Raycast(new Vector3(0f, 50f, -3f), -Vector3.UnitY, 100f, out var hit));
        Assert.Equal("Tail", hit.Object.Name);
        // The collider belongs to Tail, but the body reported is the one on its parent. Tail's
        // centre is at y = 20, so its top face is at 20.5.
        Assert.Equal("Craft", hit.Body!.Owner.Name);
        Assert.Equal(20.5f, hit.Point.Y, 3);

        Assert.True(scene.World.Raycast(new Vector3(10f, 50f, 10f), -Vector3.UnitY, 100f, out hit));
        Assert.Equal("Hills", hit.Object.Name);
        Assert.Equal(0.1f * 60f, hit.Point.Y, 2); // the terrain starts at x = -50
        // A slope of 0.1 gives a unit normal with y = 1 / sqrt(1.01), about 0.995.
        Assert.True(hit.Normal.Y > 0.99f);
    }

    [Theory]
    [InlineData(0f, 0f)]      // a grid corner
    [InlineData(5f, 0.3f)]    // on a line between cells
    [InlineData(-9f, -9f)]
    [InlineData(2.5f, 2.5f)]  // on a cell's diagonal
    public void A_ray_meeting_flat_ground_exactly_on_a_triangle_edge_still_hits(float x, float z)
    {
        using var scene = new PhysicsScene(() =>
        {
            var ground = new SceneObject("Flat");
            ground.Transform.Position = new Vector3(-10f, 1f, -10f);
            // With neither Heights nor HeightFunction the terrain is flat at its own y of 1, so a
            // ray from y = 30 travels 29.
            ground.Add(new TerrainCollider { SamplesX = 21, SamplesZ = 21 });
        });
        scene.Run(1);

        Assert.True(scene.World.Raycast(new Vector3(x, 30f, z), -Vector3.UnitY, 100f, out var hit));
        Assert.Equal(1f, hit.Point.Y, 4);
        Assert.Equal(29f, hit.Distance, 4);
        Assert.False(scene.World.Raycast(new Vector3(x, -5f, z), Vector3.UnitY, 100f), "from below the ground is open");
    }

    [Fact]
    public void A_body_comes_to_rest_on_terrain()
    {
        ContactLog log = null!;
        RigidBody ball = null!;
        using var scene = new PhysicsScene(() =>
        {
            var ground = new SceneObject("Field") { Tag = "Ground" };
            ground.Transform.Position = new Vector3(-10f, 0f, -10f);
            var heights = new float[21 * 21];
            Array.Fill(heights, 2f);
            ground.Add(new TerrainCollider { SamplesX = 21, SamplesZ = 21, Heights = heights });
            var o = PhysicsScene.Ball("Ball", new Vector3(0.3f, 4f, 0.3f));
            ball = o.Get<RigidBody>()!;
            log = o.Add(new ContactLog());
        });

        scene.Run(100);

        // The field lies at 2 and the ball's radius is 0.5, so it rests at 2.5. A single began
        // report shows that the resting contact was not dropped and started again during the two
        // seconds.
        Assert.Equal(2.5f, ball.Transform.Position.Y, 1);
        Assert.Equal(1, log.Count("began", "Field"));
    }
}
