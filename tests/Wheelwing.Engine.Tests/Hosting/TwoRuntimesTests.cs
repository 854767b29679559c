/*
 * Runs two engine fixtures in one process, first frame by frame in turns on one thread, then at
 * once on two threads. In the first test Probe writes what it sees through the facades into a
 * string per frame, so anything leaking from the other runtime shows up as a wrong text. The
 * second test compares hashes of a physics run with one made alone beforehand, which requires the
 * simulation to give the same bits each time.
 */
using System.Numerics;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;

namespace Wheelwing.Engine.Tests.Hosting;

/// <summary>Two engines in one process: each object, behaviour and facade stays with its own runtime.</summary>
public sealed class TwoRuntimesTests
{
    private sealed class Probe : Behaviour, IFrame
    {
        public readonly List<string> Seen = [];
        public SceneObject? Spawned;

        public void OnFrame()
        {
            // Created once, on the first frame, and without naming a runtime, so its owner shows
            // which runtime was current during OnFrame.
            Spawned ??= new SceneObject("Spawned");
            Seen.Add($"{Clock.Delta:0.000} {Input.IsDown(Key.W)} {Screen.Width} {Runtime.FindByName("Marker")?.Transform.Position.X}");
        }
    }

    /// <summary>
    /// Builds the same scene for both engines; the marker's x is what tells them apart in the
    /// probe's text. The null-forgiving results rely on Load having run the builder before it
    /// returns.
    /// </summary>
    private static (EngineFixture Engine, Probe Probe, SceneObject Template) Start(float marker)
    {
        var f = new EngineFixture(0.02f);
        Probe? probe = null;
        SceneObject? template = null;
        f.Load("Two", () =>
        {
            probe = new SceneObject("Probe").Add(new Probe());
            new SceneObject("Marker").Transform.Position = new Vector3(marker, 0f, 0f);
            template = new SceneObject("Shot", template: true);
        });
        return (f, probe!, template!);
    }

    [Fact]
    public void Two_runtimes_stepped_in_turns_on_one_thread_each_see_only_their_own_clock_input_screen_and_objects()
    {
        var (a, probeA, templateA) = Start(1f);
        var (b, probeB, _) = Start(2f);
        using (a)
        using (b)
        {
            a.Runtime.Clock.Scale = 1f;
            // Half scale turns the 0.02 step into the 0.010 expected in B's text, while A keeps
            // 0.020.
            b.Runtime.Clock.Scale = 0.5f;
            a.Runtime.ScreenWidth = 800;
            b.Runtime.ScreenWidth = 640;
            a.Input.Hold(Key.W);
            // Stepping one frame each forces a change of current runtime before every step.
            for (int i = 0; i < 3; i++)
            {
                a.Frames(1);
                b.Frames(1);
            }

            Assert.Equal(Enumerable.Repeat("0.020 True 800 1", 3), probeA.Seen);
            Assert.Equal(Enumerable.Repeat("0.010 False 640 2", 3), probeB.Seen);
            // What a behaviour makes in its frame joins its own runtime.
            Assert.Same(a.Runtime, probeA.Spawned!.Runtime);
            Assert.Same(b.Runtime, probeB.Spawned!.Runtime);
            Assert.Contains(probeA.Spawned, a.Runtime.Roots);
            Assert.DoesNotContain(probeA.Spawned, b.Runtime.Roots);

            // Between frames the last runtime made is the thread's, yet a copy of A's template joins A.
            int rootsB = b.Runtime.Roots.Count;
            // No parent is passed, so the template is all that ties the copy to a runtime.
            var copy = SceneObject.Instantiate(templateA);
            Assert.Same(a.Runtime, copy.Runtime);
            Assert.Equal(rootsB, b.Runtime.Roots.Count);
            // A delayed destruction runs on the object's own clock.
            SceneObject.Destroy(copy, 0.05f);
            b.Frames(10);
            Assert.False(copy.IsDestroyed);
            a.Frames(3);
            Assert.True(copy.IsDestroyed);
        }
    }

    [Fact]
    public void Two_runtimes_on_two_threads_at_once_play_the_same_scene_alike()
    {
        // The reference run finishes before the threads start, so it is undisturbed by them.
        ulong alone = Hash(300);
        ulong[] side = new ulong[2];
        // Each thread writes its own slot, and the joins below come before the slots are read.
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() => side[i] = Hash(300))).ToArray();
        foreach (var t in threads) t.Start();
        // The time limit turns a deadlock into a failed test instead of a hanging one.
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(60)));

        Assert.Equal(alone, side[0]);
        Assert.Equal(alone, side[1]);
    }

    /// <summary>
    /// Sits on the trigger zone. Halving the time scale at step 100 makes each run change its clock
    /// midway, so a clock shared between threads would alter the result.
    /// </summary>
    private sealed class Counter : Behaviour, IPhysicsStep, ITriggerEntered
    {
        public int Steps;
        public readonly List<string> Entered = [];

        public void OnPhysicsStep()
        {
            Steps++;
            if (Steps == 100) Clock.Scale = 0.5f;
        }

        /// <summary>
        /// The frame number is recorded with the name, so a body entering one frame late changes
        /// the hash.
        /// </summary>
        public void OnTriggerEntered(Collider other) => Entered.Add($"{Clock.FrameCount}:{other.Owner.Name}");
    }

    // A stable hash of where the bodies end and which triggers they passed, frame by frame.
    private static ulong Hash(int frames)
    {
        using var f = new EngineFixture(0.02f);
        var bodies = new List<RigidBody>();
        Counter? counter = null;
        f.Load("Fall", () =>
        {
            var ground = new SceneObject("Ground");
            ground.Add(new BoxCollider { Size = new Vector3(40f, 1f, 40f) });
            var zone = new SceneObject("Zone");
            // The zone lies below the lowest body's starting height of 5, so falling bodies pass
            // through it on the way to the ground.
            zone.Transform.Position = new Vector3(0f, 3f, 0f);
            counter = zone.Add(new Counter());
            zone.Add(new BoxCollider { Size = new Vector3(20f, 1f, 20f), IsTrigger = true });
            for (int i = 0; i < 20; i++)
            {
                var o = new SceneObject("Body" + i);
                // Five columns and four rows, each body higher than the last. Body 7 starts at x 2
                // * 1.3 - 3 = -0.4, y 5 + 4.9 = 9.9 and z 1 * 1.1 - 2 = -0.9.
                o.Transform.Position = new Vector3(i % 5 * 1.3f - 3f, 5f + i * 0.7f, i / 5 * 1.1f - 2f);
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, 0f);
                bodies.Add(o.Add(new RigidBody { Mass = 1f + i % 3 }));
                // The type argument is spelled out because the two branches create different
                // collider types.
                o.Add<Collider>(i % 2 == 0 ? new BoxCollider { Size = new Vector3(1f, 0.6f, 1.4f) } : new SphereCollider { Radius = 0.45f });
            }
        });
        f.Frames(frames);
        // Without a single trigger entry the hashes could agree while saying nothing about
        // triggers.
        Assert.NotEmpty(counter!.Entered);

        // FNV-1a style mixing: xor a value in, then multiply. The order of the values counts, so
        // bodies are hashed in creation order.
        ulong h = 14695981039346656037UL;
        foreach (var b in bodies)
        {
            // Positions go in as raw float bits, so a difference in the last bit is enough to
            // change the hash.
            Vector3 p = b.Transform.Position;
            foreach (float x in new[] { p.X, p.Y, p.Z })
                h = (h ^ (uint)BitConverter.SingleToInt32Bits(x)) * 1099511628211UL;
        }
        foreach (string e in counter!.Entered)
            foreach (char c in e)
                h = (h ^ c) * 1099511628211UL;
        return (h ^ (ulong)counter.Steps) * 1099511628211UL;
    }
}
