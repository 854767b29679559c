using Wheelwing.Engine.Hosting;

namespace Wheelwing.Engine.Physics;

/// <summary>The physics simulation, advanced once per game physics step.</summary>
public sealed partial class PhysicsWorld
{
    internal PhysicsWorld(Runtime runtime) => Runtime = runtime;

    internal Runtime Runtime { get; }

    internal void Step(float dt)
    {
        StepCore(dt);
    }

    partial void StepCore(float dt);
}
