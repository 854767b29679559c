using System.Numerics;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;

namespace KorvaneKit;

/// <summary>Gives its body one push of force and torque on its first frame, optionally drawn at random within the configured bounds.</summary>
public sealed class AddForce : Behaviour
{
    public Vector3 Force;
    public bool RandomForce;
    public Vector3 TurqueForce;
    public bool RandomTurque;
    private RigidBody? rigidBody;

    // Each runtime's pushes follow the same sequence from its start, whatever ran before or beside it.
    private static readonly PerRuntime<Random> s_dice = new(() => new Random(17));
    private static Random Dice => s_dice.Value;

    protected override void OnFirstFrame()
    {
        rigidBody = Owner.Get<RigidBody>();
        if (rigidBody is null) return;
        if (RandomForce) Force = Draw(Force);
        rigidBody.AddForce(Force, ForceMode.Force);
        if (RandomTurque) TurqueForce = Draw(TurqueForce);
        rigidBody.AddTorque(TurqueForce, ForceMode.Force);
    }

    private static Vector3 Draw(Vector3 bound) => new(Between(bound.X), Between(bound.Y), Between(bound.Z));

    private static float Between(float b) => (float)(Dice.NextDouble() * 2.0 - 1.0) * b;
}
