/*
 * Checks how a RigidBody moves: gravity, force modes, spin, drag, kinematic contacts, moves made
 * by code and the interpolated pose. Tests keep a reference to the body made in the build action,
 * run a known number of frames and compare with a value worked out by hand. At the default frame
 * time one frame is one step of 0.02 s, so 50 frames are one second. Forces are added from a
 * StepAction, which places them in a chosen physics step.
 */
using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;

namespace Wheelwing.Engine.Tests.Physics;

public class RigidBodyTests
{
    [Theory]
    [InlineData(true, -9.81f)]
    [InlineData(false, 0f)]
    public void A_body_falls_under_gravity_only_with_its_flag(bool useGravity, float expectedVelocityY)
    {
        RigidBody body = null!;
        using var scene = new PhysicsScene(() =>
            body = PhysicsScene.Ball("Ball", new Vector3(0, 10, 0), body: new RigidBody { UseGravity = useGravity }).Get<RigidBody>()!);

        scene.Run(50); // one second

        Assert.Equal(expectedVelocityY, body.Velocity.Y, 2);
        // The range is lopsided because stepping may overshoot the exact fall. Updating velocity
        // before position, for example, gives 9.81 * 0.02² * (1 + 2 + ... + 50) = 5.003 instead of
        // 4.905, about 0.1 lower.
        if (useGravity)
        {
            // Half g t squared below the start, within the error of stepping.
            Assert.InRange(body.Transform.Position.Y, 10f - 4.905f - 0.2f, 10f - 4.905f + 0.01f);
        }
        else Assert.Equal(10f, body.Transform.Position.Y);
    }

    [Fact]
    public void World_gravity_is_a_setting()
    {
        RigidBody body = null!;
        using var scene = new PhysicsScene(() => body = PhysicsScene.Ball("Ball", new Vector3(0, 10, 0)).Get<RigidBody>()!);
        // Set after the scene is loaded but before its first step, so the whole second runs under
        // this gravity.
        scene.World.Gravity = new Vector3(0f, -1.62f, 0f);

        scene.Run(50);

        Assert.Equal(-1.62f, body.Velocity.Y, 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(50f)]
    public void A_velocity_change_sets_the_velocity_outright_whatever_the_mass(float mass)
    {
        var target = new Vector3(3f, -1f, 40f);
        RigidBody body = null!;
        Vector3 afterFirst = default;
        using var scene = new PhysicsScene(() =>
        {
            var o = PhysicsScene.Ball("Craft", Vector3.Zero, body: new RigidBody { Mass = mass, UseGravity = false });
            body = o.Get<RigidBody>()!;
            body.Velocity = new Vector3(-7f, 2f, 1f);
            o.Add(new StepAction
            {
                Action = step =>
                {
                    // Read before the next force is added, so this is the result of step 1 alone.
                    // From then on the difference to the target is zero and the velocity has to
                    // stay there.
                    if (step == 2) afterFirst = body.Velocity;
                    body.AddForce(target - body.Velocity, ForceMode.VelocityChange);
                },
            });
        });

        scene.Run(3);

        Assert.Equal(target.X, afterFirst.X, 4);
        Assert.Equal(target.Y, afterFirst.Y, 4);
        Assert.Equal(target.Z, afterFirst.Z, 4);
        Assert.Equal(target.Z, body.Velocity.Z, 4);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.1f)]         // 10 N on 2 kg for 0.02 s
    [InlineData(ForceMode.Force, 4f, 0.05f)]
    [InlineData(ForceMode.Acceleration, 4f, 0.2f)]  // 10 m/s² for 0.02 s, any mass
    [InlineData(ForceMode.Impulse, 4f, 2.5f)]       // 10 N s on 4 kg
    [InlineData(ForceMode.VelocityChange, 4f, 10f)]
    public void Each_force_mode_changes_the_velocity_by_its_rule(ForceMode mode, float mass, float expectedChange)
    {
        RigidBody body = null!;
        using var scene = new PhysicsScene(() =>
        {
            var o = PhysicsScene.Ball("Ball", Vector3.Zero, body: new RigidBody { Mass = mass, UseGravity = false });
            body = o.Get<RigidBody>()!;
            // The force acts in step 1 only. A second application would double the change, as
            // Run(2) takes one more step before the check.
            o.Add(new StepAction { Action = step => { if (step == 1) body.AddRelativeForce(new Vector3(10f, 0f, 0f), mode); } });
        });
        // Turned after loading and before the first step, so the force in step 1 must already use
        // the new rotation.
        scene.Runtime.FindByName("Ball")!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        scene.Run(2);

        // The body's own x axis points along world -z after a quarter turn about y.
        Assert.Equal(-expectedChange, body.Velocity.Z, 4);
        Assert.Equal(0f, body.Velocity.X, 4);
    }

    [Fact]
    public void A_velocity_change_of_torque_sets_the_spin_in_degrees_per_second()
    {
        RigidBody body = null!;
        using var scene = new PhysicsScene(() =>
        {
            // Without angular drag the spin keeps its full 90 degrees per second, which turns the
            // box by 90 degrees in one second.
            var o = PhysicsScene.Box("Box", Vector3.Zero, body: new RigidBody { UseGravity = false, AngularDrag = 0f });
            body = o.Get<RigidBody>()!;
            o.Add(new StepAction { Action = step => { if (step == 1) body.AddTorque(new Vector3(0f, 90f, 0f), ForceMode.VelocityChange); } });
        });

        scene.Run(50); // one second of turning, the first step included

        Assert.Equal(90f, body.AngularVelocity.Y, 2);
        Assert.Equal(90f, body.Transform.EulerAngles.Y, 0);
    }

    [Fact]
    public void Drag_damps_the_velocity_each_step()
    {
        RigidBody body = null!;
        using var scene = new PhysicsScene(() =>
        {
            body = PhysicsScene.Ball("Ball", Vector3.Zero, body: new RigidBody { UseGravity = false, LinearDrag = 5f }).Get<RigidBody>()!;
            body.Velocity = new Vector3(10f, 0f, 0f);
        });

        scene.Run(10);

        // Each step divides the velocity by 1 + drag * step = 1.1, so ten steps leave 10 / 1.1^10,
        // about 3.86. The plain exponential 10 * e^-1 = 3.68 would fail here.
        Assert.Equal(10f * MathF.Pow(1f / (1f + 5f * 0.02f), 10), body.Velocity.X, 3);
    }

    [Fact]
    public void A_kinematic_body_is_not_moved_by_contacts()
    {
        RigidBody wall = null!, ball = null!;
        using var scene = new PhysicsScene(() =>
        {
            wall = PhysicsScene.Box("Wall", new Vector3(0, 0, 0), new Vector3(1, 4, 4), new RigidBody { IsKinematic = true, Mass = 0.1f }).Get<RigidBody>()!;
            // The ball is a thousand times heavier than the wall, so a wall that took part in the
            // contact with its mass would be pushed away.
            ball = PhysicsScene.Ball("Ball", new Vector3(-4, 0, 0), body: new RigidBody { UseGravity = false, Mass = 100f }).Get<RigidBody>()!;
            ball.Velocity = new Vector3(20f, 0f, 0f);
        });

        scene.Run(60);

        Assert.Equal(Vector3.Zero, wall.Transform.Position);
        Assert.Equal(Vector3.Zero, wall.Velocity);
        // Wall half width and ball radius add up to 1, so the ball touches at x = -1; the limit of
        // -0.9 allows a little overlap. At 20 units per second it covers the 3 units to the wall
        // in about 8 of the 60 steps.
        Assert.True(ball.Transform.Position.X < -0.9f, $"the ball went through to {ball.Transform.Position}");
    }

    [Fact]
    public void Code_moving_the_object_moves_its_body_and_the_object_follows_the_body()
    {
        RigidBody body = null!;
        using var scene = new PhysicsScene(() =>
        {
            PhysicsScene.Ground();
            body = PhysicsScene.Box("Crate", new Vector3(0, 0.5f, 0), body: new RigidBody()).Get<RigidBody>()!;
        });
        scene.Run(10);
        Assert.Equal(0.5f, body.Transform.Position.Y, 1);

        // Written between steps. The next step must start from here rather than put the crate back
        // where the body was.
        body.Transform.Position = new Vector3(5f, 20f, 0f);
        scene.Run(1);

        // One step of gravity lowers the crate by only about 0.004, so anything near 20 shows that
        // the new position was taken over.
        Assert.InRange(body.Transform.Position.Y, 19.9f, 20f);
        Assert.Equal(5f, body.Transform.Position.X, 3);
        // The ray shows that the collider moved along with the transform.
        Assert.True(scene.World.Raycast(new Vector3(5f, 30f, 0f), -Vector3.UnitY, 100f, out var hit));
        Assert.Equal("Crate", hit.Object.Name);
    }

    [Fact]
    public void The_drawn_pose_lies_between_the_last_two_steps()
    {
        RigidBody body = null!;
        using var scene = new PhysicsScene(() =>
        {
            body = PhysicsScene.Ball("Ball", Vector3.Zero, body: new RigidBody { UseGravity = false }).Get<RigidBody>()!;
            body.Velocity = new Vector3(10f, 0f, 0f);
        }, frameTime: 0.01f);

        scene.Run(3); // steps after frames 2; frame 3 is half way to the next

        // One step at 10 units per second moves the ball 0.2. The third frame leaves 0.01 s over,
        // half a step, so the interpolated pose is half way from 0 to 0.2.
        Assert.Equal(0.2f, body.Transform.Position.X, 4);
        Assert.Equal(0.1f, body.InterpolatedPosition.X, 3);
        // With interpolation off the pose is that of the last step, at once and without another
        // frame.
        body.Interpolate = false;
        Assert.Equal(0.2f, body.InterpolatedPosition.X, 4);
    }
}
