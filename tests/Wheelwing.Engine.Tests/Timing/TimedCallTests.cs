/*
 * Checks work spread over time: calls by name, delayed delegates, routines and physics steps.
 * Setup loads one Ticker and runs a frame; a test then schedules work on it, advances a set number
 * of frames of known length and looks at what Ticks and Steps have recorded. Clock.Scale slows or
 * stops this time while frames keep running. Many tests use frames of 0.1 s, so ten frames make a
 * second at normal speed.
 */
using System.Collections;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Engine.Tests.Timing;

public sealed class TimedCallTests
{
    private sealed class Ticker : Behaviour
    {
        public List<double> Ticks = [];
        public List<string> Steps = [];

        public void Tick() => Ticks.Add(Clock.Time);

        /// <summary>
        /// Passes through each kind of wait in turn: one frame, one second, then a nested routine
        /// of half a second. It therefore needs a little over 1.5 s of scaled time to reach "end".
        /// </summary>
        public IEnumerator Walk()
        {
            Steps.Add("start");
            yield return null;
            Steps.Add("next frame");
            yield return new WaitSeconds(1f);
            Steps.Add("after a second");
            // The outer routine resumes only when the inner one has finished, so "inner" comes
            // before "end".
            yield return Inner();
            Steps.Add("end");
        }

        private IEnumerator Inner()
        {
            yield return new WaitSeconds(0.5f);
            Steps.Add("inner");
        }
    }

    private static Ticker Setup(EngineFixture f)
    {
        Ticker t = null!;
        f.Load("s", () => t = new SceneObject("t").Add(new Ticker()));
        f.Frames(1);
        return t;
    }

    [Fact]
    public void A_repeating_call_fires_at_once_then_every_rate_and_stops_when_cancelled()
    {
        using var f = new EngineFixture(0.1f);
        var t = Setup(f);
        t.InvokeRepeating(nameof(Ticker.Tick), 0f, 1f);
        f.Frames(1);
        Assert.Single(t.Ticks);
        f.Frames(25);
        // The first tick came at once; 25 more frames are 2.5 s and add two, at one and two
        // seconds.
        Assert.Equal(3, t.Ticks.Count);
        Assert.True(t.IsInvoking(nameof(Ticker.Tick)));
        t.CancelInvoke(nameof(Ticker.Tick));
        // Three more seconds would bring further ticks if the cancelled call were still alive.
        f.Frames(30);
        Assert.Equal(3, t.Ticks.Count);
        Assert.False(t.IsInvoking(nameof(Ticker.Tick)));
    }

    [Fact]
    public void Timed_calls_and_routines_stand_still_at_time_scale_zero()
    {
        using var f = new EngineFixture(0.1f);
        var t = Setup(f);
        int delegateCalls = 0;
        t.Invoke(nameof(Ticker.Tick), 0.5f);
        t.After(0.5f, () => delegateCalls++);
        t.StartRoutine(t.Walk());
        f.Frames(1);
        Assert.Equal(["start", "next frame"], t.Steps);
        Clock.Scale = 0f;
        // A hundred frames would be 10 s at normal speed, far beyond every wait pending here.
        f.Frames(100);
        Assert.Empty(t.Ticks);
        Assert.Equal(0, delegateCalls);
        Assert.Equal(["start", "next frame"], t.Steps);
        Clock.Scale = 1f;
        // One frame had counted before the pause, so six more bring 0.7 s, past the 0.5 s delay
        // but short of the routine's one-second wait.
        f.Frames(6);
        Assert.Single(t.Ticks);
        Assert.Equal(1, delegateCalls);
        f.Frames(20);
        Assert.Equal(["start", "next frame", "after a second", "inner", "end"], t.Steps);
    }

    [Fact]
    public void A_zero_wait_resumes_one_frame_after_the_start()
    {
        using var f = new EngineFixture();
        var t = Setup(f);
        var steps = new List<long>();
        IEnumerator Zero()
        {
            steps.Add(Clock.FrameCount);
            yield return new WaitSeconds(0f);
            steps.Add(Clock.FrameCount);
        }
        t.After(0f, () => t.StartRoutine(Zero())); // started inside a frame
        f.Frames(3);
        // Even a wait of zero gives up the current frame, so the routine cannot resume within the
        // frame that started it.
        Assert.Equal(steps[0] + 1, steps[1]);
    }

    [Fact]
    public void Routines_and_calls_end_with_their_behaviour()
    {
        using var f = new EngineFixture(0.1f);
        var t = Setup(f);
        t.InvokeRepeating(nameof(Ticker.Tick), 0f, 0.1f);
        t.StartRoutine(t.Walk());
        f.Frames(2);
        SceneObject.Destroy(t.Owner);
        f.Frames(1);
        // Counted after the frame that follows the destroy, so the check covers what happens from
        // then on. The next 30 frames last 3 s, longer than the whole of Walk.
        int ticks = t.Ticks.Count;
        var steps = t.Steps.Count;
        f.Frames(30);
        Assert.Equal(ticks, t.Ticks.Count);
        Assert.Equal(steps, t.Steps.Count);
        Assert.Equal(0, f.Runtime.Timers.Count);
        Assert.Equal(0, f.Runtime.Routines.Count);
    }

    [Fact]
    public void Physics_steps_follow_the_accumulated_scaled_time()
    {
        using var f = new EngineFixture(1f / 60f);
        var counter = new StepCounter();
        f.Load("s", () => new SceneObject("c").Add(counter));
        f.Frames(60);
        // One second of frames gives 50 steps, so a step lasts 0.02 s. At half speed the next 60
        // frames add 25, and at zero none.
        Assert.Equal(50, counter.Steps);
        Clock.Scale = 0.5f;
        f.Frames(60);
        Assert.Equal(75, counter.Steps);
        Clock.Scale = 0f;
        f.Frames(60);
        Assert.Equal(75, counter.Steps);
    }

    private sealed class StepCounter : Behaviour, IPhysicsStep
    {
        public int Steps;
        public void OnPhysicsStep()
        {
            // During a physics step Delta must be the fixed step, not the length of the frame
            // around it.
            Assert.Equal(Clock.PhysicsStep, Clock.Delta);
            Steps++;
        }
    }

    [Fact]
    public void Calls_by_name_reuse_their_records_and_a_cancelled_one_never_fires_when_its_record_comes_back()
    {
        using var f = new EngineFixture(0.1f);
        var t = Setup(f);
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 5; i++) t.Invoke(nameof(Ticker.Tick), 0.2f);
            f.Frames(4);
        }
        // Three rounds of five calls. Each is due after 0.2 s, or two frames, so the four frames
        // per round leave a margin and the records are free again for the next round.
        Assert.Equal(15, t.Ticks.Count);
        t.Invoke(nameof(Ticker.Tick), 0.2f);
        t.CancelInvoke(nameof(Ticker.Tick));
        f.Frames(4);
        t.Invoke(nameof(Ticker.Tick), 0.2f);
        Assert.True(t.IsInvoking(nameof(Ticker.Tick)));
        f.Frames(4);
        // One more than before: the cancelled call adds nothing, though a new one with the same
        // name was scheduled after it. A revived record would make it 17.
        Assert.Equal(16, t.Ticks.Count);
        Assert.Equal(0, f.Runtime.Timers.Count);
    }
}
