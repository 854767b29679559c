/*
 * Checks what happens when behaviours change the object tree from inside their own teardown
 * callbacks: one detaches its object from a dying parent, another creates a new object while its
 * scene is being replaced.
 */
using Wheelwing.Engine.Objects;

namespace Wheelwing.Engine.Tests.Objects;

public sealed class DestroyTests
{
    private sealed class Detacher : Behaviour, IFrame
    {
        public int Frames;

        public void OnFrame() => Frames++;

        // A mounted part drops off when what carries it goes away.
        protected override void OnDisabled()
        {
            // Acts just while the parent is still active and not yet marked destroyed, so it
            // depends on the child being disabled before the carrier is flagged. With no parent
            // the pattern fails and nothing happens.
            if (Owner.Parent is { IsDestroyed: false, ActiveSelf: true }) Owner.SetParent(null);
        }
    }

    [Fact]
    public void A_child_that_detaches_itself_while_its_parent_is_destroyed_survives_and_the_loop_goes_on()
    {
        using var f = new EngineFixture();
        SceneObject carrier = null!, part = null!, other = null!;
        f.Load("s", () =>
        {
            carrier = new SceneObject("carrier");
            part = new SceneObject("part", carrier);
            part.Add(new Detacher());
            // Comes after part among the children, so a loop upset by the detaching would show up
            // here.
            other = new SceneObject("other", carrier);
        });
        f.Frames(1);
        SceneObject.Destroy(carrier);
        f.Frames(1);
        Assert.True(carrier.IsDestroyed);
        Assert.True(other.IsDestroyed);
        Assert.False(part.IsDestroyed);
        Assert.Null(part.Parent);
        int frames = part.Get<Detacher>()!.Frames;
        f.Frames(2);
        // The survivor must still be stepped exactly once per frame, not merely exist.
        Assert.Equal(frames + 2, part.Get<Detacher>()!.Frames);
    }

    private sealed class Spawner : Behaviour
    {
        protected override void OnDestroyed() => _ = new SceneObject("Debris");
    }

    [Fact]
    public void What_a_destroyed_object_leaves_behind_goes_with_its_scene()
    {
        using var f = new EngineFixture();
        f.Load("a", () => new SceneObject("wreck").Add(new Spawner()));
        f.Runtime.Scenes.Register("b", () => _ = new SceneObject("b-root"));
        f.Runtime.LoadScene("b");
        f.Frames(1);
        // The debris appears during the change of scene, so it must be cleared with scene a and
        // not end up among b's roots.
        Assert.Equal(["b-root"], f.Runtime.Roots.Select(r => r.Name));
    }
}
