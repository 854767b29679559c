/*
 * Tests the collision and trigger reports that the physics world sends to components. Each test
 * builds a small world in the PhysicsScene callback, attaches ContactLog components, runs a number
 * of frames and then compares the counted events with the motion that caused them. The later tests
 * change the scene from within the callbacks. Times follow from 150 frames making three seconds,
 * so one frame is 0.02 seconds.
 */
using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;

namespace Wheelwing.Engine.Tests.Physics;

public class ContactTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_reports_one_entry_and_one_exit_and_does_not_push(bool triggerEnabled)
    {
        ContactLog ballLog = null!, gateLog = null!;
        RigidBody ball = null!;
        using var scene = new PhysicsScene(() =>
        {
            var gate = PhysicsScene.Box("Gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            gate.Tag = "CheckPoint";
            // With the trigger off, the same flight must yield no events, which shows that the
            // reports come from the trigger.
            gate.Get<BoxCollider>()!.Enabled = triggerEnabled;
            gateLog = gate.Add(new ContactLog());
            var o = PhysicsScene.Ball("Ball", new Vector3(-5, 0, 0), body: new RigidBody { UseGravity = false });
            ball = o.Get<RigidBody>()!;
            ball.Velocity = new Vector3(5f, 0f, 0f);
            ballLog = o.Add(new ContactLog());
        });

        scene.Run(150); // three seconds: through the gate and out

        // Ball and gate must agree: each side hears of one entry and one exit, or of none.
        int expected = triggerEnabled ? 1 : 0;
        Assert.Equal(expected, ballLog.Count("entered", "Gate"));
        Assert.Equal(expected, ballLog.Count("exited", "Gate"));
        Assert.Equal(expected, gateLog.Count("entered", "Ball"));
        Assert.Equal(expected, gateLog.Count("exited", "Ball"));
        Assert.Equal(0, ballLog.Count("began"));
        Assert.Equal(5f, ball.Velocity.X, 4);
        // From -5 at 5 units a second for three seconds gives 10. Any push from the gate would
        // show here or in the speed.
        Assert.Equal(10f, ball.Transform.Position.X, 2);
        scene.AssertNoErrors();
    }

    [Fact]
    public void A_collision_begins_continues_every_step_while_resting_and_ends_after_separation()
    {
        ContactLog log = null!;
        RigidBody crate = null!;
        using var scene = new PhysicsScene(() =>
        {
            PhysicsScene.Ground();
            var o = PhysicsScene.Box("Crate", new Vector3(0, 2f, 0), body: new RigidBody());
            crate = o.Get<RigidBody>()!;
            log = o.Add(new ContactLog());
        });

        scene.Run(100);

        Assert.Equal(1, log.Count("began", "Ground"));
        // The crate touches nothing before it lands, so the first event in the log must be the
        // landing.
        long began = log.Events[0].Frame;
        Assert.Equal("began", log.Events[0].Kind);
        // One report for each step after the landing. If began came at frame 30 and Frame now
        // reads 100, 69 are due.
        Assert.Equal(scene.Frame - began - 1, log.Count("continues", "Ground"));
        // Frame numbers must rise by exactly one from event to event, so a skipped step or two
        // reports in one step both fail.
        for (int i = 1; i < log.Events.Count; i++) Assert.Equal(log.Events[i - 1].Frame + 1, log.Events[i].Frame);
        Assert.Equal("Ground", log.LastBegan!.OtherTag);
        Assert.Null(log.LastBegan.OtherBody);
        // The normal points up, out of the ground and towards the crate that holds the log.
        Assert.True(log.BeganNormal.Y > 0.99f, $"normal {log.BeganNormal}");
        // The reported velocity is that of the impact. A resting crate's speed, after the
        // collision is resolved, would be near zero.
        Assert.True(log.BeganVelocity.Y < -3f, $"impact velocity {log.BeganVelocity}");
        Assert.True(log.BeganPoints > 0);
        Assert.InRange(log.BeganPoint.Y, -0.1f, 0.1f);
        // The crate is 1 wide, so a contact point lies at most 0.5 from its middle, with 0.1 to
        // spare.
        Assert.InRange(MathF.Abs(log.BeganPoint.X), 0f, 0.6f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);

        // Without gravity and speed the lifted crate stays in the air, so the contact ends once
        // and cannot begin again.
        crate.UseGravity = false;
        crate.Transform.Position = new Vector3(0f, 5f, 0f);
        crate.Velocity = Vector3.Zero;
        int continuesBefore = log.Count("continues");
        scene.Run(20);

        Assert.Equal(1, log.Count("ended", "Ground"));
        Assert.Equal("ended", log.Events[^1].Kind);
        // One more continues report is tolerated around the move, but not a stream of them.
        Assert.InRange(log.Count("continues") - continuesBefore, 0, 1);
        scene.AssertNoErrors();
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(30f)]
    public void A_body_sliding_along_the_ground_keeps_reporting_its_contact_every_step(float speed)
    {
        ContactLog log = null!;
        RigidBody sled = null!;
        using var scene = new PhysicsScene(() =>
        {
            // The fast sled covers about 90 units in three seconds, from -150 to about -60, and
            // must not run off the edge.
            PhysicsScene.Ground(size: 400f);
            var o = PhysicsScene.Box("Sled", new Vector3(-150f, 0.5f, 0f), new Vector3(1f, 1f, 2f), new RigidBody { Friction = 0f });
            sled = o.Get<RigidBody>()!;
            sled.Velocity = new Vector3(speed, 0f, 0f);
            log = o.Add(new ContactLog());
            // Adds just the speed that is missing, in each step, so the sled keeps its pace
            // whatever the contact takes from it.
            o.Add(new StepAction { Action = _ => sled.AddForce(new Vector3(speed - sled.Velocity.X, 0f, 0f), ForceMode.VelocityChange) });
        });

        scene.Run(150);

        // Asks for 2.5 of the 3 seconds' travel; at speed 30 that means beyond -75.
        Assert.True(sled.Transform.Position.X > -150f + speed * 2.5f, $"the sled is at {sled.Transform.Position}");
        Assert.Equal(1, log.Count("began", "Ground"));
        Assert.Equal(0, log.Count("ended"));
        // The sled starts in contact: of 150 steps the first reports began and the other 149
        // continues.
        Assert.Equal(149, log.Count("continues", "Ground"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_reports_to_its_own_object_and_once_to_the_object_of_its_body(bool onChild)
    {
        ContactLog rootLog = null!, partLog = null!;
        using var scene = new PhysicsScene(() =>
        {
            PhysicsScene.Ground();
            var craft = new SceneObject("Craft");
            craft.Transform.Position = new Vector3(0, 3, 0);
            var body = craft.Add(new RigidBody { Mass = 500f });
            rootLog = craft.Add(new ContactLog());
            if (onChild)
            {
                var wing = new SceneObject("Wing", craft);
                wing.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
                wing.Add(new BoxCollider { Size = new Vector3(4f, 0.2f, 1f) });
                partLog = wing.Add(new ContactLog());
            }
            else
            {
                craft.Add(new BoxCollider { Size = new Vector3(4f, 0.2f, 1f) });
                // Collider and body share one object here, so one log stands for both roles. A
                // count of 1 then shows that the object is not told twice.
                partLog = rootLog;
            }
        });

        scene.Run(100);

        Assert.Equal(1, rootLog.Count("began", "Ground"));
        Assert.Equal(1, partLog.Count("began", "Ground"));
        // Even in the log of the body's object, the contact names the collider that touched, which
        // is the wing in the child case.
        var collider = rootLog.LastBegan!.Collider;
        Assert.Equal(onChild ? "Wing" : "Craft", collider.Owner.Name);
        Assert.Same(scene.Runtime.FindByName("Craft")!.Get<RigidBody>(), collider.AttachedBody);
        // The compound body rests on its child's box.
        float expectedY = onChild ? 0.6f : 0.1f;
        // The box is 0.2 high, so its middle rests at 0.1. On the child it hangs 0.5 below the
        // craft, which puts the craft at 0.6.
        Assert.Equal(expectedY, scene.Runtime.FindByName("Craft")!.Transform.Position.Y, 1);
    }

    [Fact]
    public void The_ground_hears_about_the_bodies_that_land_on_it()
    {
        ContactLog groundLog = null!;
        using var scene = new PhysicsScene(() =>
        {
            // The log sits on the ground, which has no body of its own, and still has to receive a
            // report for each ball.
            groundLog = PhysicsScene.Ground().Add(new ContactLog());
            PhysicsScene.Ball("A", new Vector3(-3, 1, 0));
            PhysicsScene.Ball("B", new Vector3(3, 2, 0));
        });

        scene.Run(60);

        Assert.Equal(1, groundLog.Count("began", "A"));
        Assert.Equal(1, groundLog.Count("began", "B"));
    }

    [Fact]
    public void A_disabled_collider_neither_collides_nor_reports()
    {
        ContactLog log = null!;
        RigidBody ball = null!;
        using var scene = new PhysicsScene(() =>
        {
            PhysicsScene.Ground().Get<BoxCollider>()!.Enabled = false;
            var o = PhysicsScene.Ball("Ball", new Vector3(0, 1, 0));
            ball = o.Get<RigidBody>()!;
            log = o.Add(new ContactLog());
        });

        scene.Run(50);

        Assert.Empty(log.Events);
        // Shows that the ball really fell through, so the empty log does not come from a ball that
        // never got there.
        Assert.True(ball.Transform.Position.Y < -2f);
    }

    [Fact]
    public void Callbacks_may_destroy_spawn_and_disable_objects_while_reports_are_delivered()
    {
        var spawned = new List<SceneObject>();
        using var scene = new PhysicsScene(() =>
        {
            PhysicsScene.Ground();
            for (int i = 0; i < 6; i++)
            {
                var o = PhysicsScene.Ball("Bomb" + i, new Vector3(i * 2f, 1f, 0f));
                o.Add(new Exploder { Spawned = spawned });
            }
            var gate = PhysicsScene.Box("Gate", new Vector3(20f, 0.5f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
            gate.Add(new OneShotGate());
            // At 4 units a second the runner covers 9.6 in 120 frames, from 16 to past 25, and so
            // right through the gate, which spans 19 to 21. An exit would be due if the gate's
            // collider stayed on.
            var runner = PhysicsScene.Ball("Runner", new Vector3(16f, 0.5f, 0f), body: new RigidBody { UseGravity = false });
            runner.Get<RigidBody>()!.Velocity = new Vector3(4f, 0f, 0f);
            runner.Add(new ContactLog());
        });

        scene.Run(120);

        // One per bomb. The debris carries no Exploder, so its own landing spawns nothing further.
        Assert.Equal(6, spawned.Count);
        foreach (var s in spawned)
        {
            Assert.False(s.IsDestroyed);
            // Bodies created in the middle of the reports must have joined the simulation like any
            // others.
            Assert.True(s.Get<RigidBody>()!.IsSimulated);
        }
        for (int i = 0; i < 6; i++) Assert.Null(scene.Runtime.FindByName("Bomb" + i));
        var runnerLog = scene.Runtime.FindByName("Runner")!.Get<ContactLog>()!;
        Assert.Equal(1, runnerLog.Count("entered", "Gate"));
        Assert.Equal(0, runnerLog.Count("exited", "Gate")); // the gate's collider was switched off inside
        scene.AssertNoErrors();
    }

    private sealed class Exploder : Behaviour, ICollisionBegan
    {
        public List<SceneObject> Spawned = null!;

        public void OnCollisionBegan(Contact contact)
        {
            // Lets only the landing count, so touching another ball neither destroys the bomb nor
            // spawns debris.
            if (contact.OtherTag != "Ground") return;
            // Destruction waits for the end of the frame, so Transform can still be read on the
            // next line.
            SceneObject.Destroy(Owner);
            var debris = PhysicsScene.Ball("Debris", Transform.Position + new Vector3(0f, 3f, 0f));
            Spawned.Add(debris);
        }
    }

    private sealed class OneShotGate : Behaviour, ITriggerEntered
    {
        /// <summary>
        /// Switches off the very collider whose entry is being reported, which also keeps the exit
        /// from being reported later.
        /// </summary>
        public void OnTriggerEntered(Collider other) => Get<BoxCollider>()!.Enabled = false;
    }
}
