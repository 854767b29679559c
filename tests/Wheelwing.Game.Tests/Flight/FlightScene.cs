using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;

namespace Wheelwing.Game.Tests.Flight;

/// <summary>An aircraft alone in the sky (no ground), stepped one physics step per frame unless another frame time is given.</summary>
internal sealed class FlightScene : IDisposable
{
    public const string Name = "FlightProbe";
    public const float Step = 0.02f;

    public FlightScene(Action<SceneObject>? build = null, bool gravity = true, Func<FlightSystem>? make = null, float frameTime = Step)
    {
        Game = new GameFixture(frameTime: frameTime);
        Game.Runtime.Scenes.Register(Name, () =>
        {
            var o = new SceneObject("Aircraft");
            o.Transform.Position = new Vector3(0f, 500f, 0f);
            o.Add(new RigidBody { Mass = 100f, UseGravity = gravity });
            o.Add(new SphereCollider { Radius = 1f });
            o.Add(make?.Invoke() ?? new FlightSystem());
            build?.Invoke(o);
        });
        Game.Start(Name);
        Aircraft = SceneObject.Find("Aircraft")!;
        Flight = Aircraft.Get<FlightSystem>()!;
        Body = Aircraft.Get<RigidBody>()!;
    }

    public GameFixture Game { get; }

    public SceneObject Aircraft { get; }

    public FlightSystem Flight { get; }

    public RigidBody Body { get; }

    /// <summary>Runs frames of one physics step each.</summary>
    public void Steps(int n) => Game.Frames(n);

    public void Dispose() => Game.Dispose();
}
