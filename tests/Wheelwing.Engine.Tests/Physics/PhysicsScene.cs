/*
 * Drives a headless engine through physics tests and supplies the objects and recorders used in
 * their scenes. PhysicsScene loads the scene from the build action in its constructor, Run
 * advances it by whole frames, and the properties expose the runtime, its world, its clock and the
 * captured log. ContactLog and StepAction are behaviours: the first turns contact callbacks into a
 * list stamped with frame numbers, the second calls a test's delegate from the physics step.
 */
using System.Numerics;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Engine.Tests.Physics;

/// <summary>An engine running one scene headless, one physics step (0.02 s) per frame.</summary>
internal sealed class PhysicsScene : IDisposable
{
    private readonly EngineFixture _engine;

    /// <summary>
    /// One step per frame goes with the default frameTime; with another value, frame counts and
    /// step counts no longer match.
    /// </summary>
    public PhysicsScene(Action build, float frameTime = 0.02f)
    {
        _engine = new EngineFixture(frameTime);
        _engine.Load("Test", build);
    }

    public Runtime Runtime => _engine.Runtime;

    public CaptureSink Captured => _engine.Captured;

    public PhysicsWorld World => Runtime.Physics;

    public long Frame => Runtime.Clock.FrameCount;

    public void Run(int frames) => _engine.Frames(frames);

    /// <summary>No callback threw and nothing was logged as an error.</summary>
    public void AssertNoErrors()
    {
        // The logged text is passed as the assertion's message, so a failure shows the error
        // itself.
        foreach (var (level, message) in Captured.Lines)
            Assert.True(level != LogLevel.Error, message);
    }

    public void Dispose() => _engine.Dispose();

    // ---- builders ----

    /// <summary>A static box whose top face is at y = 0.</summary>
    public static SceneObject Ground(float size = 40f, string tag = "Ground")
    {
        var g = new SceneObject("Ground") { Tag = tag };
        // The box is 1 high and centred at y = -0.5, so it spans -1 to 0.
        g.Transform.Position = new Vector3(0f, -0.5f, 0f);
        g.Add(new BoxCollider { Size = new Vector3(size, 1f, size) });
        return g;
    }

    public static SceneObject Box(string name, Vector3 position, Vector3? size = null, RigidBody? body = null, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        if (body is not null) o.Add(body);
        o.Add(new BoxCollider { Size = size ?? Vector3.One, IsTrigger = trigger });
        return o;
    }

    /// <summary>
    /// Unlike Box, which has a body only when given one, a ball gets a default body when none is
    /// passed.
    /// </summary>
    public static SceneObject Ball(string name, Vector3 position, float radius = 0.5f, RigidBody? body = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Add(body ?? new RigidBody());
        o.Add(new SphereCollider { Radius = radius });
        return o;
    }
}

/// <summary>Writes down every contact report its object receives, with the frame it came in.</summary>
internal sealed class ContactLog : Behaviour, ITriggerEntered, ITriggerExited, ICollisionBegan, ICollisionContinues, ICollisionEnded
{
    public readonly List<(string Kind, string Other, long Frame)> Events = [];
    /// <summary>
    /// Overwritten by each new contact, as are the Began fields; Events keeps them all.
    /// </summary>
    public Contact? LastBegan;
    public Vector3 BeganNormal;
    public Vector3 BeganVelocity;
    public int BeganPoints;
    public Vector3 BeganPoint;

    private static long Now => Wheelwing.Engine.Hosting.Runtime.Current.Clock.FrameCount;

    public void OnTriggerEntered(Collider other) => Events.Add(("entered", other.Owner.Name, Now));

    public void OnTriggerExited(Collider other) => Events.Add(("exited", other.Owner.Name, Now));

    public void OnCollisionBegan(Contact contact)
    {
        Events.Add(("began", contact.Other.Name, Now));
        LastBegan = contact;
        BeganNormal = contact.Normal;
        BeganVelocity = contact.RelativeVelocity;
        BeganPoints = contact.Points.Count;
        // Without points BeganPoint keeps its earlier value, so check BeganPoints before relying
        // on it.
        if (BeganPoints > 0) BeganPoint = contact.Points[0];
    }

    public void OnCollisionContinues(Contact contact) => Events.Add(("continues", contact.Other.Name, Now));

    public void OnCollisionEnded(Contact contact) => Events.Add(("ended", contact.Other.Name, Now));

    public int Count(string kind)
    {
        int n = 0;
        foreach (var e in Events)
            if (e.Kind == kind) n++;
        return n;
    }

    public int Count(string kind, string other)
    {
        int n = 0;
        foreach (var e in Events)
            if (e.Kind == kind && e.Other == other) n++;
        return n;
    }
}

/// <summary>Runs an action in the given physics steps (counted from 1).</summary>
internal sealed class StepAction : Behaviour, IPhysicsStep
{
    public Action<int>? Action;
    private int _step;

    /// <summary>
    /// The argument is evaluated only when Action is set, so steps that pass while it is null are
    /// not counted.
    /// </summary>
    public void OnPhysicsStep() => Action?.Invoke(++_step);
}
