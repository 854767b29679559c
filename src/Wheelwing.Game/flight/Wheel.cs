using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;

namespace KorvaneKit;

/// <summary>Spins its object about its own axes, <see cref="Axis"/> degrees per second.</summary>
public sealed class Wheel : Behaviour, IPhysicsStep
{
    public Vector3 Axis = Vector3.One;

    public void OnPhysicsStep() => Transform.Rotate(Axis * Clock.Delta);
}
