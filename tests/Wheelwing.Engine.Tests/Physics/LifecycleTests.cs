/*
 * Tests how bodies and colliders enter and leave the physics world as their objects are switched,
 * changed, moved or destroyed. Each test builds a PhysicsScene, lets some frames pass, alters an
 * object from outside and lets more frames pass, so that the world can take the change in. The
 * outcome is read from raycasts, the body count, positions and contact logs.
 */
using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;

namespace Wheelwing.Engine.Tests.Physics;

public class LifecycleTests
{
    [Fact]
    public void Deactivating_a_body_takes_it_out_and_reactivating_brings_it_back()
    {
        SceneObject crate = null!;
        using var scene = new PhysicsScene(() => crate = PhysicsScene.Box("Crate", new Vector3(0, 10, 0), body: new RigidBody()));
        scene.Run(10);
        float y = crate.Transform.Position.Y;
        // Makes sure the ray does hit the crate while it is active, so that the miss further down
        // means something.
        Assert.True(scene.World.Raycast(new Vector3(0, 30, 0), -Vector3.UnitY, 100f));

        crate.SetActive(false);
        scene.Run(10);

        Assert.Equal(0, scene.World.BodyCount);
        Assert.False(scene.World.Raycast(new Vector3(0, 30, 0), -Vector3.UnitY, 100f));
        // Compared exactly, without tolerance: a body that is out of the world must not move at
        // all.
        Assert.Equal(y, crate.Transform.Position.Y);

        crate.SetActive(true);
        scene.Run(10);

        Assert.Equal(1, scene.World.BodyCount);
        Assert.True(scene.World.Raycast(new Vector3(0, 30, 0), -Vector3.UnitY, 100f));
        // Tells a kept speed from a lost one. With gravity near 9.8, ten frames from rest cover
        // only about 0.2 units, while going on at the earlier speed of about 2 covers some 0.6.
        Assert.True(crate.Transform.Position.Y < y - 0.5f, "falls on, keeping its speed");
    }

    [Fact]
    public void Deactivating_the_ground_drops_what_rests_on_it_and_reactivating_restores_it()
    {
        SceneObject ground = null!;
        RigidBody crate = null!;
        ContactLog log = null!;
        using var scene = new PhysicsScene(() =>
        {
            ground = PhysicsScene.Ground();
            // The crate is 1 high, so it starts exactly on the ground and is at rest from the
            // beginning.
            var o = PhysicsScene.Box("Crate", new Vector3(0, 0.5f, 0), body: new RigidBody());
            crate = o.Get<RigidBody>()!;
            log = o.Add(new ContactLog());
        });
        scene.Run(20);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);

        ground.SetActive(false);
        scene.Run(40);
        Assert.True(crate.Transform.Position.Y < -0.5f);
        Assert.Equal(0, log.Count("ended")); // a collider taken away ends its contacts without a report

        // By now the crate has fallen below the ground's surface, so it is lifted clear and
        // stopped before the ground returns.
        crate.Transform.Position = new Vector3(0f, 2f, 0f);
        crate.Velocity = Vector3.Zero;
        ground.SetActive(true);
        scene.Run(60);

        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        // Once at the start and once after the ground is back. The contact lost in between must
        // have been forgotten, or the second landing would count as a continuation.
        Assert.Equal(2, log.Count("began", "Ground"));
    }

    [Theory]
    [InlineData("resized")]
    [InlineData("scaled")]
    [InlineData("moved")]
    public void A_collider_changed_while_switched_off_comes_back_as_it_is_now(string change)
    {
        SceneObject wall = null!;
        // Has no body, so the test covers a fixed collider, which does not move between the
        // checks.
        using var scene = new PhysicsScene(() => wall = PhysicsScene.Box("Wall", new Vector3(0, 0, 0)));
        scene.Run(2);
        wall.SetActive(false);
        // Lets the world take the collider out before it is changed; the change then happens while
        // no shape is present.
        scene.Run(2);
        switch (change)
        {
            case "resized": wall.Get<BoxCollider>()!.Size = new Vector3(6f, 1f, 1f); break;
            case "scaled": wall.Transform.LocalScale = new Vector3(6f, 1f, 1f); break;
            case "moved": wall.Transform.Position = new Vector3(2.5f, 0f, 0f); break;
        }
        wall.SetActive(true);
        scene.Run(2);
        // Its shape of before reached x = 0.5 only; as it is now it reaches past x = 2.
        Assert.True(scene.World.Raycast(new Vector3(2.2f, 10f, 0f), -Vector3.UnitY, 20f, out var hit));
        // The wall is 1 high in all three cases, so its top stays at 0.5.
        Assert.Equal(0.5f, hit.Point.Y, 2);
        // Resized or scaled, the wall spans -3 to 3 and still covers x = 0. Moved, it spans 2 to
        // 3, so only then may the ray miss.
        Assert.Equal(change == "moved", !scene.World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f));
    }

    [Fact]
    public void Bodies_switched_off_and_on_by_turns_keep_their_own_settings_and_speed()
    {
        // The take-off's swap: one vehicle goes off as the other comes on, again and again.
        RigidBody faller = null!, held = null!;
        using var scene = new PhysicsScene(() =>
        {
            faller = PhysicsScene.Box("Faller", new Vector3(0, 50, 0), body: new RigidBody()).Get<RigidBody>()!;
            held = PhysicsScene.Box("Held", new Vector3(10, 50, 0), body: new RigidBody { IsKinematic = true }).Get<RigidBody>()!;
        });
        // Goes off before the first step, so each round starts with only the faller in the world.
        held.Owner.SetActive(false);
        for (int round = 0; round < 3; round++)
        {
            // A fifth of a second of falling, which adds roughly 2 units a second to the speed in
            // each round.
            scene.Run(10);
            float speed = faller.Velocity.Y;
            Assert.True(speed < -1f, "the faller falls");
            faller.Owner.SetActive(false);
            held.Owner.SetActive(true);
            scene.Run(10);
            // A kinematic body does not fall. Any drop or speed here would mean that it came back
            // with the faller's state or settings.
            Assert.Equal(50f, held.Transform.Position.Y, 3);
            Assert.Equal(Vector3.Zero, held.Velocity);
            held.Owner.SetActive(false);
            faller.Owner.SetActive(true);
            // A single step is enough: had the speed been reset, it would now be close to zero and
            // above the remembered value.
            scene.Run(1);
            Assert.True(faller.Velocity.Y < speed, "it falls on from the speed it had");
        }
        scene.AssertNoErrors();
    }

    [Fact]
    public void A_destroyed_object_leaves_the_world()
    {
        SceneObject crate = null!, rock = null!;
        using var scene = new PhysicsScene(() =>
        {
            crate = PhysicsScene.Box("Crate", new Vector3(0, 10, 0), body: new RigidBody());
            // Has no body, so it does not figure in BodyCount, and only the ray at x = 5 can show
            // that it is gone.
            rock = PhysicsScene.Box("Rock", new Vector3(5, 0, 0));
        });
        scene.Run(2);

        SceneObject.Destroy(crate);
        SceneObject.Destroy(rock);
        // Destroy takes effect at the end of a frame, so one has to run before the world is
        // checked.
        scene.Run(1);

        Assert.Equal(0, scene.World.BodyCount);
        Assert.False(scene.World.Raycast(new Vector3(0, 30, 0), -Vector3.UnitY, 100f));
        Assert.False(scene.World.Raycast(new Vector3(5, 30, 0), -Vector3.UnitY, 100f));
    }

    [Fact]
    public void A_collider_enabled_later_joins_the_body_above_it()
    {
        SceneObject craft = null!;
        BoxCollider wing = null!;
        using var scene = new PhysicsScene(() =>
        {
            craft = new SceneObject("Craft");
            craft.Transform.Position = new Vector3(0, 5, 0);
            craft.Add(new RigidBody { UseGravity = false });
            var w = new SceneObject("Wing", craft);
            w.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
            // Disabled from the start, so the craft's body begins without any shape.
            wing = w.Add(new BoxCollider { Enabled = false });
        });
        scene.Run(2);
        Assert.False(scene.World.Raycast(new Vector3(3, 30, 0), -Vector3.UnitY, 100f));

        wing.Enabled = true;
        // In 50 frames, one second, the craft travels 10 units along z. A wing that had not joined
        // the body would stay at z = 0, where the ray does not look.
        craft.Get<RigidBody>()!.Velocity = new Vector3(0f, 0f, 10f);
        scene.Run(50);

        Assert.True(scene.World.Raycast(new Vector3(3, 30, 10), -Vector3.UnitY, 100f, out var hit));
        // The hit must name the body on the parent, not just the wing's collider.
        Assert.Same(craft.Get<RigidBody>(), hit.Body);
    }

    [Fact]
    public void A_trigger_moved_by_code_reports_the_still_body_it_now_covers_and_then_leaves()
    {
        SceneObject gate = null!;
        ContactLog log = null!;
        using var scene = new PhysicsScene(() =>
        {
            gate = PhysicsScene.Box("Gate", new Vector3(10f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
            // Without gravity or speed the ball never moves, so an overlap can come only from the
            // gate being placed on it.
            log = PhysicsScene.Ball("Ball", Vector3.Zero, body: new RigidBody { UseGravity = false }).Add(new ContactLog());
        });
        scene.Run(10);
        Assert.Equal(0, log.Count("entered"));

        gate.Transform.Position = Vector3.Zero;
        scene.Run(10);
        Assert.Equal(1, log.Count("entered", "Gate"));
        // Over ten frames of overlap there must be one entry and no exit, even though neither
        // object is moving any more.
        Assert.Equal(0, log.Count("exited"));

        gate.Transform.Position = new Vector3(-10f, 0f, 0f);
        scene.Run(10);
        Assert.Equal(1, log.Count("exited", "Gate"));
        // Leaving must not set off a second entry.
        Assert.Equal(1, log.Count("entered"));
    }

    [Fact]
    public void Terrain_lowered_by_code_drops_what_rests_on_it_and_catches_it_again()
    {
        SceneObject ground = null!;
        RigidBody crate = null!;
        ContactLog log = null!;
        using var scene = new PhysicsScene(() =>
        {
            ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(-10f, 0f, -10f);
            // Without a height function the terrain is flat at its object's height, so the crate,
            // 1 high, comes to rest at 0.5.
            ground.Add(new TerrainCollider { SamplesX = 21, SamplesZ = 21 });
            var o = PhysicsScene.Box("Crate", new Vector3(0.3f, 1f, 0.3f), body: new RigidBody());
            crate = o.Get<RigidBody>()!;
            log = o.Add(new ContactLog());
        });
        scene.Run(50);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);

        // Takes the surface 3 units down while the collider stays enabled, so the crate falls
        // after it and rests at -2.5.
        ground.Transform.Position = new Vector3(-10f, -3f, -10f);
        scene.Run(100);

        Assert.Equal(-2.5f, crate.Transform.Position.Y, 1);
        // The terrain was moved and not switched off, so losing the contact is reported here, and
        // the landing below counts as a second began.
        Assert.Equal(1, log.Count("ended", "Ground"));
        Assert.Equal(2, log.Count("began", "Ground"));
        scene.AssertNoErrors();
    }
}
