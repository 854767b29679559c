/*
 * Exercises calling methods by name, through Notify and InvokeRepeating. Receiver offers methods
 * with differing parameters, results and visibility, and counts what reaches it; Derived hides one
 * of them. The tests check which name and argument pairs match, that a subtype resolves its own
 * method, that an exception is logged, and that repeated calls allocate no memory.
 */
using Wheelwing.Engine.Objects;

namespace Wheelwing.Engine.Tests.Objects;

public sealed class NamedCallTests
{
    private class Receiver : Behaviour
    {
        public int Hits;
        public int Total;
        public string? Said;

        public void Ping() => Hits++;

        public void Damage(int amount) => Total += amount;

        public void Say(string? text) => Said = text;

        /// <summary>
        /// Private, and called only by its name through InvokeRepeating.
        /// </summary>
        private void Tick() => Hits++;

        public int Counted() => ++Hits;

        public void Fail() => throw new InvalidOperationException("boom");
    }

    private sealed class Derived : Receiver
    {
        /// <summary>
        /// Hides the base method without overriding it, so the type has two methods named Ping.
        /// Adding 100 shows which one ran: 1 would mean the base's, 101 both.
        /// </summary>
        public new void Ping() => Hits += 100;
    }

    [Fact]
    public void Messages_and_timed_calls_allocate_nothing_once_resolved()
    {
        using var f = new EngineFixture();
        SceneObject o = null!;
        f.Load("s", () => (o = new SceneObject("o")).Add(new Receiver()));
        object amount = 2; // boxed once, as a caller holding the value would
        const string text = "hello";
        o.Get<Receiver>()!.InvokeRepeating("Tick", 0f, 1f / 60f);
        // The first calls resolve the names and let the runtime settle on its fast way of calling.
        for (int i = 0; i < 10; i++)
        {
            o.Notify("Ping");
            o.Notify("Damage", amount);
            o.Notify("Say", text);
        }
        f.Frames(10);
        // Counts this thread's allocations only. Nothing that allocates, not even an assertion,
        // may stand between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            o.Notify("Ping");
            o.Notify("Damage", amount);
            o.Notify("Say", text);
        }
        f.Frames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        var r = o.Get<Receiver>()!;
        // 10 warm-up rounds and 1000 measured ones, each adding 2.
        Assert.Equal(2020, r.Total);
        Assert.Equal(text, r.Said);
        // 1010 pings plus the repeated Tick over 70 frames. The range leaves room for up to ten
        // ticks fewer than one per frame.
        Assert.InRange(r.Hits, 1010 + 60, 1010 + 70);
    }

    [Theory]
    [InlineData("Say", null, true)] // null fits a reference parameter
    [InlineData("Damage", null, false)] // but not an int
    [InlineData("Ping", "ignored", true)] // a method without parameters takes any message of its name
    [InlineData("Counted", null, true)] // a method that returns a value is called too
    [InlineData("Missing", null, false)]
    public void Receivers_are_matched_by_name_and_argument(string name, string? argument, bool received)
    {
        using var f = new EngineFixture();
        SceneObject o = null!;
        f.Load("s", () => (o = new SceneObject("o")).Add(new Receiver()));
        // The argument travels as a string or null, so the Damage row tests null against an int
        // parameter.
        Assert.Equal(received, o.Notify(name, argument));
    }

    [Fact]
    public void A_type_and_its_subtype_keep_their_own_receivers_and_a_throwing_one_is_logged()
    {
        using var f = new EngineFixture();
        SceneObject a = null!, b = null!;
        f.Load("s", () =>
        {
            (a = new SceneObject("a")).Add(new Receiver());
            (b = new SceneObject("b")).Add(new Derived());
        });
        a.Notify("Ping");
        b.Notify("Ping");
        Assert.Equal(1, a.Get<Receiver>()!.Hits);
        Assert.Equal(100, b.Get<Receiver>()!.Hits);
        // A receiver that throws still counts as found: the result is true and the exception goes
        // to the log, not to the caller.
        Assert.True(a.Notify("Fail"));
        Assert.True(f.Captured.Contains("boom"));
    }
}
