using Wheelwing.Engine.Input;
using Wheelwing.Game.Content;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;
using Wheelwing.Packages.Input;

namespace Wheelwing.Game.Tests.Regression;

/// <summary>
/// A level's steady frames allocate nothing: no garbage, so no collector pauses in play. Counted with the
/// runtime's allocation counter frame by frame over a few hundred headless frames, not timed. Frames in which an
/// objective is done or the bike takes off or lands, and the one after, are events (a counter's text changes, a
/// chime is spawned, the riding and the flying bike change places) and are left out.
/// </summary>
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
}
