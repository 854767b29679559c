/*
 * Checks how far CameraSway tilts and shifts a cockpit camera that is the child of a flying
 * aircraft. Build registers a small scene, starts it and returns both objects; the nested Turner
 * then drives the body on every physics step, and each test runs frames and reads the camera's
 * local pose. Local values leave out the aircraft's own motion, so what remains is the sway.
 * Steady flight, a steady turn, the end of a turn and a jump in pose while inactive are covered.
 */
using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Game.Tests.Flight;

public sealed class CameraSwayTests
{
    /// <summary>Flies its body along the nose and turns it at a set rate (degrees per second about y).</summary>
    private sealed class Turner : Behaviour, IPhysicsStep
    {
        public float Speed = 40f;
        public float TurnRate;

        public void OnPhysicsStep()
        {
            // Rotation is advanced first and the velocity is then taken from the new nose
            // direction, so the body flies where it points and has no sideslip, however fast it
            // turns.
            var body = Get<RigidBody>()!;
            body.Rotation *= Mathx.Euler(0f, TurnRate * Clock.Delta, 0f);
            body.Velocity = Vector3.Transform(Vector3.UnitZ, body.Rotation) * Speed;
        }
    }

    private static readonly Vector3 Eye = new(0f, 1.5f, 0.3f);

    private static (SceneObject Aircraft, SceneObject Cam) Build(GameFixture g, float heading)
    {
        // The scene builder fills both variables when Start loads the scene, so they hold real
        // objects by the time the tuple is returned.
        SceneObject a = null!, cam = null!;
        g.Runtime.Scenes.Register("Sway", () =>
        {
            a = new SceneObject("Aircraft");
            a.Transform.SetPositionAndRotation(new Vector3(300f, 200f, -100f), Mathx.Euler(0f, heading, 0f));
            a.Add(new RigidBody { UseGravity = false, LinearDrag = 0f, AngularDrag = 0f });
            a.Add(new Turner());
            cam = new SceneObject("Cockpit", a);
            cam.Transform.LocalPosition = Eye;
            cam.Add(new CameraSway());
        });
        g.Start("Sway");
        return (a, cam);
    }

    /// <summary>
    /// Unsigned angle between the camera's local rotation and no rotation, so a lean to either side
    /// counts alike.
    /// </summary>
    private static float Lean(SceneObject cam) => Mathx.Angle(cam.Transform.LocalRotation, Quaternion.Identity);

    [Fact]
    public void The_camera_leans_into_a_turn_by_the_step_s_turn_and_eases_back_when_it_ends()
    {
        using var g = new GameFixture();
        var (a, cam) = Build(g, 0f);
        g.Frames(60);
        Assert.True(Lean(cam) < 0.1f, $"straight flight: {Lean(cam)}");
        Assert.True(Vector3.Distance(Eye, cam.Transform.LocalPosition) < 0.05f);

        a.Get<Turner>()!.TurnRate = 90f; // 1.8 degrees a step
        g.Frames(60);
        // At 90 degrees per second a 0.02 s step turns 1.8 degrees, and a settled lean comes close
        // to that without building up over the 60 frames.
        Assert.InRange(Lean(cam), 1.5f, 1.9f);

        a.Get<Turner>()!.TurnRate = 0f;
        g.Frames(60);
        Assert.True(Lean(cam) < 0.1f, $"after the turn: {Lean(cam)}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(200f)]
    public void Neither_the_first_step_nor_a_return_after_being_switched_off_jolts_the_camera(float heading)
    {
        using var g = new GameFixture();
        var (a, cam) = Build(g, heading);
        g.Frames(2);
        Assert.True(Lean(cam) < 0.1f, $"first steps: {Lean(cam)}");
        Assert.True(Vector3.Distance(Eye, cam.Transform.LocalPosition) < 0.05f);

        // Away for a while, then back at another place and heading, as a bike that landed and took off again.
        a.SetActive(false);
        g.Frames(10);
        // The pose changes while the aircraft is inactive. A sway that still compared with its
        // last seen heading would take the 120 degrees for a single step's turn.
        a.Transform.SetPositionAndRotation(new Vector3(-500f, 40f, 900f), Mathx.Euler(0f, heading + 120f, 0f));
        a.SetActive(true);
        g.Frames(2);
        Assert.True(Lean(cam) < 0.1f, $"after re-activation: {Lean(cam)}");
        Assert.True(Vector3.Distance(Eye, cam.Transform.LocalPosition) < 0.05f);
    }
}
