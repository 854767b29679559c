using Wheelwing.Engine.Input;
using Wheelwing.Game.Stages;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;
using Wheelwing.Packages.Input;

namespace Wheelwing.Game.Tests.Regression;

/// <summary>
/// A level's steady frames allocate nothing: no garbage, so no collector pauses in play. Counted with the
/// runtime's allocation counter frame by frame over headless frames, not timed. Frames in which an objective is
/// done, the bike takes off or lands, a lesson card shows or the last seconds' warning starts, and the one after,
/// are events: they may allocate a little (a sound's voice, a ring's first collision shape), never much.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class SteadyFrameAllocationTests
{
    [Theory]
    [InlineData(1, false)] // the player riding on, throttle held
    [InlineData(3, false)]
    [InlineData(3, true)] // the demo pilot flying it
    public void A_level_in_play_allocates_nothing_per_frame(int level, bool demoPilot)
    {
        using var g = new GameFixture();
        MainLevelsScene.Autoplay = demoPilot;
        try
        {
            var gm = Vrn_GameManager.Instance;
            gm.CurrentLevel = level;
            g.Start("MainLevels");
            g.Frames(2);
            // The countdown is held so the level never ends while it is measured.
            gm.PauseTimer();
            if (!demoPilot) g.Input.Hold(Bindings.Get(InputAction.RideThrottle).Primary);
            // Past the start and the growth of the engine's lists and the physics tables.
            g.Frames(300);
            var physics = g.Runtime.Physics;
            var swap = SceneObject.FindFirst<SwitchPlayers>();
            bool Flying() => swap?.flyingBike is { ActiveInHierarchy: true };
            int steady = 0, lastEvent = -10;
            var allocating = new List<string>();
            for (int i = 0; i < 300; i++)
            {
                int objectives = gm.Objectives;
                bool flying = Flying();
                long library = physics.LibraryAllocatedBytes;
                long before = GC.GetAllocatedBytesForCurrentThread();
                g.Frames(1);
                long ours = GC.GetAllocatedBytesForCurrentThread() - before - (physics.LibraryAllocatedBytes - library);
                if (gm.Objectives != objectives || Flying() != flying) lastEvent = i;
                if (i - lastEvent <= 1) continue;
                steady++;
                if (ours != 0 && allocating.Count < 10) allocating.Add($"frame {i}: {ours} bytes");
            }
            Assert.True(steady > 200, $"only {steady} steady frames");
            Assert.True(allocating.Count == 0, $"level {level}, not counting the physics library's own: {string.Join(", ", allocating)}");
        }
        finally
        {
            MainLevelsScene.Autoplay = false;
        }
    }

    /// <summary>
    /// What an event frame may allocate. Measured: a take-off 1.3-2.5 KB, a checkpoint 0.3-0.6 KB; the first objective
    /// shown in a process about 4.4 KB, as the new ring's collision shapes are built on their first use.
    /// </summary>
    private const long EventBytes = 8192;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_whole_level_flown_by_the_demo_pilot_allocates_nothing_in_steady_frames_and_little_at_events(int level)
    {
        using var g = new GameFixture();
        MainLevelsScene.Autoplay = true;
        try
        {
            var gm = Vrn_GameManager.Instance;
            gm.CurrentLevel = level;
            g.Start("MainLevels");
            // Past the start and the growth of the engine's lists and the physics tables; the take-off comes later.
            g.Frames(300);
            var c = SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!;
            var physics = g.Runtime.Physics;
            var swap = SceneObject.FindFirst<SwitchPlayers>();
            var lesson = SceneObject.FindFirst<GameTutorial>();
            int State() => gm.Objectives * 1000 + (swap?.flyingBike is { ActiveInHierarchy: true } ? 100 : 0)
                + (lesson?.x ?? 0) * 2 + (c.SFX_Elements.CountDown is { ActiveInHierarchy: true } ? 1 : 0);
            int steady = 0, events = 0, lastEvent = -10;
            bool tookOff = false;
            var faults = new List<string>();
            // The frame that decides the level (rewards, the save file, the outcome panel) ends the count.
            for (int i = 0; i < 60 * 200 && gm.Objectives > 0 && gm.GameStatus != "Loose"; i++)
            {
                int state = State();
                long library = physics.LibraryAllocatedBytes;
                long before = GC.GetAllocatedBytesForCurrentThread();
                g.Frames(1);
                long ours = GC.GetAllocatedBytesForCurrentThread() - before - (physics.LibraryAllocatedBytes - library);
                if (gm.Objectives == 0) break;
                if (State() != state) lastEvent = i;
                tookOff |= swap?.flyingBike is { ActiveInHierarchy: true };
                bool inEvent = i - lastEvent <= 1;
                if (inEvent) events++;
                else steady++;
                if ((inEvent ? ours > EventBytes : ours != 0) && faults.Count < 10)
                    faults.Add($"{(inEvent ? "event" : "steady")} frame {i}: {ours} bytes");
            }
            Assert.True(tookOff, "the demo pilot never took off");
            Assert.Equal(0, gm.Objectives);
            Assert.True(steady > 600 && events > 4, $"{steady} steady frames, {events} event frames");
            Assert.True(faults.Count == 0, $"level {level}, not counting the physics library's own: {string.Join(", ", faults)}");
        }
        finally
        {
            MainLevelsScene.Autoplay = false;
        }
    }
}
