/*
 * Checks what SceneObject.Instantiate shares between a source object and its copies. One test
 * writes to the list and array of one copy, then looks for the change in a second copy and in the
 * template. The other copies a live object whose routine is already running, and stops only the
 * copy's routine to see that the original's goes on.
 */
using System.Collections;
using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Engine.Tests.Objects;

public sealed class CopyTests
{
    private sealed class Trail : Behaviour
    {
        public List<Vector3> Points = [];
        public float[] Samples = new float[2];
    }

    [Fact]
    public void Copies_of_a_template_keep_their_own_lists_and_arrays()
    {
        using var f = new EngineFixture();
        f.Load("s", () => { });
        var template = new SceneObject("Bullet", template: true);
        // The collections belong to the template's own component, so a copy that took over the
        // references would show a's writes in b and in the template.
        template.Add(new Trail());
        var a = SceneObject.Instantiate(template).Get<Trail>()!;
        var b = SceneObject.Instantiate(template).Get<Trail>()!;
        a.Points.Add(Vector3.One);
        a.Samples[0] = 5f;
        Assert.Empty(b.Points);
        Assert.Equal(0f, b.Samples[0]);
        Assert.Empty(template.Get<Trail>()!.Points);
    }

    private sealed class Flyer : Behaviour
    {
        public Routine? Flight;
        public int Steps;

        /// <summary>
        /// Starts a routine only while Flight is null, so a copy that took over the original's
        /// handle would never start one of its own.
        /// </summary>
        protected override void OnFirstFrame() => Flight ??= StartRoutine(Fly());

        private IEnumerator Fly()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_copy_of_a_live_object_runs_its_own_routines_not_the_originals()
    {
        using var f = new EngineFixture();
        SceneObject original = null!;
        f.Load("s", () => original = new SceneObject("Flyer"));
        original.Add(new Flyer());
        // The original has to be in mid-routine before it is copied, with Flight already set.
        f.Frames(3);
        var copy = SceneObject.Instantiate(original).Get<Flyer>()!;
        f.Frames(3);
        Assert.NotSame(original.Get<Flyer>()!.Flight, copy.Flight);
        Assert.True(copy.Steps > 0, "the copy never started its routine");
        copy.StopRoutine(copy.Flight);
        int before = original.Get<Flyer>()!.Steps;
        f.Frames(2);
        Assert.True(original.Get<Flyer>()!.Steps > before, "stopping the copy's routine stopped the original's");
    }
}
