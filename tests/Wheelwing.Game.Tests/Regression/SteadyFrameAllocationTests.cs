using Wheelwing.Game.Content;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Tests.Regression;

/// <summary>
/// A level's steady frames allocate nothing: no garbage, so no collector pauses in flight. Counted with the
/// runtime's allocation counter frame by frame over a few hundred headless frames, not timed. Frames in which a
/// ring is passed and the one after are events (the counter's text changes, a chime is spawned and starts) and are
/// left out.
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_level_in_flight_allocates_nothing_per_frame(int level)
    {
        using var g = new GameFixture();
        MainLevelsScene.Autoplay = true;
        try
        {
            var gm = Vrn_GameManager.Instance;
            gm.CurrentLevel = level;
            g.Start("MainLevels");
            g.Frames(2);
            // The countdown is held so the level never ends while it is measured; the demo pilot flies on.
            gm.PauseTimer();
            // Past the start and the growth of the engine's lists and the physics tables.
            g.Frames(300);
            var physics = g.Runtime.Physics;
            int steady = 0, lastEvent = -10;
            var allocating = new List<string>();
            for (int i = 0; i < 300; i++)
            {
                int objectives = gm.Objectives;
                long library = physics.LibraryAllocatedBytes;
                long before = GC.GetAllocatedBytesForCurrentThread();
                g.Frames(1);
                long ours = GC.GetAllocatedBytesForCurrentThread() - before - (physics.LibraryAllocatedBytes - library);
                if (gm.Objectives != objectives) lastEvent = i;
                if (i - lastEvent <= 1) continue;
                steady++;
                if (ours != 0) allocating.Add($"frame {i}: {ours} bytes");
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
