/*
 * Pins down the order and timing of the Behaviour callbacks. Recorder components append "id:event"
 * strings to a list that the test holds, and the tests compare that list after loading a scene and
 * after running a number of frames. The cases cover creation, a component added in mid-frame,
 * deferred destruction, switching off and on, and objects that start inactive.
 */
using Wheelwing.Engine.Objects;

namespace Wheelwing.Engine.Tests.Objects;

public sealed class LifecycleTests
{
    private sealed class Recorder : Behaviour, IFrame, IPhysicsStep, ILateFrame, IGuiPass
    {
        /// <summary>
        /// Shared by the recorders of a test, so the list keeps the order of events across objects.
        /// It must be set in the initializer, because the callbacks write to it unchecked.
        /// </summary>
        public List<string> Events = null!;
        public string Id = "";
        /// <summary>
        /// Runs after the frame event is logged, so whatever it causes appears later in the list
        /// than the frame that caused it.
        /// </summary>
        public Action<Recorder>? OnFrameDo;

        protected override void OnCreated() => Events.Add(Id + ":created");
        protected override void OnEnabled() => Events.Add(Id + ":enabled");
        protected override void OnFirstFrame() => Events.Add(Id + ":first");
        protected override void OnDisabled() => Events.Add(Id + ":disabled");
        protected override void OnDestroyed() => Events.Add(Id + ":destroyed");
        public void OnFrame()
        {
            Events.Add(Id + ":frame");
            OnFrameDo?.Invoke(this);
        }
        public void OnPhysicsStep() => Events.Add(Id + ":step");
        public void OnLateFrame() => Events.Add(Id + ":late");
        public void OnGui() => Events.Add(Id + ":gui");
    }

    [Fact]
    public void Callbacks_come_in_lifecycle_order_and_each_frame_in_loop_order()
    {
        // With this argument each frame holds one physics step, which the expected list counts on.
        using var f = new EngineFixture(0.02f);
        var ev = new List<string>();
        f.Load("s", () => new SceneObject("a").Add(new Recorder { Events = ev, Id = "a" }));
        // Loading alone creates and enables; OnFirstFrame waits for the first frame to run.
        Assert.Equal(["a:created", "a:enabled"], ev);
        f.Frames(1);
        Assert.Equal(["a:created", "a:enabled", "a:first", "a:step", "a:frame", "a:late", "a:gui"], ev);
    }

    [Fact]
    public void Every_creation_callback_sees_the_configuration_and_other_objects_of_the_scene()
    {
        using var f = new EngineFixture();
        SceneObject? seen = null;
        f.Load("s", () =>
        {
            var a = new SceneObject("a");
            // Object b does not exist yet when the probe is added. The lookup can succeed only if
            // OnCreated waits until the whole scene builder has run.
            a.Add(new Probe { Look = () => seen = SceneObject.Find("b") });
            _ = new SceneObject("b");
        });
        Assert.NotNull(seen);
    }

    private sealed class Probe : Behaviour
    {
        public Action? Look;
        protected override void OnCreated() => Look?.Invoke();
    }

    [Fact]
    public void A_component_added_during_a_frame_gets_its_first_frame_before_its_first_update()
    {
        using var f = new EngineFixture();
        var ev = new List<string>();
        f.Load("s", () => new SceneObject("a").Add(new Recorder
        {
            Events = ev,
            Id = "a",
            OnFrameDo = r =>
            {
                // Holds only while r is the sole component, so b is added in the first frame and
                // not again in the second, when the count is 2.
                if (r.Owner.Get<Recorder>() == r && r.Owner.Components.Count == 1)
                    r.Owner.Add(new Recorder { Events = ev, Id = "b" });
            },
        }));
        f.Frames(2);
        int first = ev.IndexOf("b:first");
        int update = ev.IndexOf("b:frame");
        Assert.True(ev.IndexOf("b:created") < first && first < update, string.Join(",", ev));
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame()
    {
        using var f = new EngineFixture();
        var ev = new List<string>();
        SceneObject? victim = null;
        f.Load("s", () =>
        {
            new SceneObject("killer").Add(new Recorder
            {
                Events = ev,
                Id = "k",
                OnFrameDo = _ =>
                {
                    // Reads victim when the frame runs, by which time the builder has assigned it,
                    // although the killer is built first. The pattern also keeps later frames from
                    // destroying it again.
                    if (victim is { IsDestroyed: false }) SceneObject.Destroy(victim);
                },
            });
            victim = new SceneObject("victim");
            victim.Add(new Recorder { Events = ev, Id = "v" });
        });
        // The first three victim events, created, enabled and first, are skipped in the
        // comparison, which then starts at the frame in which the killer struck.
        f.Frames(1);
        // The victim still ran its whole frame, then was disabled and destroyed.
        Assert.Equal(["v:frame", "v:late", "v:gui", "v:disabled", "v:destroyed"], ev.Where(e => e.StartsWith("v:", StringComparison.Ordinal)).Skip(3));
        Assert.True(victim!.IsDestroyed);
        Assert.Null(SceneObject.Find("victim"));
        f.Frames(1);
        // Looks only at what follows the destroyed event, since the victim's one legitimate frame
        // event stands before it.
        Assert.DoesNotContain("v:frame", ev.Skip(ev.IndexOf("v:destroyed")));
    }

    [Fact]
    public void Disabling_and_deactivating_stop_the_callbacks_and_reactivating_resumes_them()
    {
        using var f = new EngineFixture(0.02f);
        var ev = new List<string>();
        Recorder r = null!;
        SceneObject parent = null!;
        f.Load("s", () =>
        {
            parent = new SceneObject("parent");
            var child = new SceneObject("child", parent);
            r = child.Add(new Recorder { Events = ev, Id = "c" });
        });
        f.Frames(1);
        // Two separate switches are turned off here, the component's and the parent's. Turning the
        // component's back on must not be enough to resume the callbacks.
        r.Enabled = false;
        parent.SetActive(false);
        r.Enabled = true; // still inactive through the parent
        // Drops the first frame and the disabling from the list, so a wrongly sent enabled event
        // would stand alone in it.
        ev.Clear();
        f.Frames(2);
        Assert.Empty(ev);
        Assert.False(r.Owner.ActiveInHierarchy);
        parent.SetActive(true);
        f.Frames(1);
        // Neither created nor first comes again: reactivation repeats only the enabling and then
        // the normal loop.
        Assert.Equal(["c:enabled", "c:step", "c:frame", "c:late", "c:gui"], ev);
    }

    [Fact]
    public void An_object_that_starts_inactive_is_created_on_first_activation()
    {
        using var f = new EngineFixture(0.02f);
        var ev = new List<string>();
        SceneObject o = null!;
        f.Load("s", () =>
        {
            o = new SceneObject("late");
            // Comes before Add, so the component joins an object that is already inactive and gets
            // no callback, not even OnCreated.
            o.SetActive(false);
            o.Add(new Recorder { Events = ev, Id = "l" });
        });
        f.Frames(1);
        Assert.Empty(ev);
        o.SetActive(true);
        f.Frames(1);
        // Activation gives the full sequence of a fresh object, with creation merely postponed
        // until then.
        Assert.Equal(["l:created", "l:enabled", "l:first", "l:step", "l:frame", "l:late", "l:gui"], ev);
    }
}
