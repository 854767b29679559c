/*
 * Lets the demo pilot fly level 3 until its RunDeck holds a recorded run, then loads the level
 * again and inspects the ghost after 300 frames. With the setting off the ghost must be missing.
 * With it on, its visible part is compared with the recorded pose and with the live player, and
 * Collect gathers its renderers and colliders. Autoplay and GhostSetting.On are static, so the
 * finally block puts them back, on the early return too.
 */
using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Tests.Records;

/// <summary>The best run's ghost: drawn translucent where that run was at the same run time, touching nothing; a setting hides it.</summary>
public sealed class GhostTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_best_run_flies_as_a_translucent_ghost_unless_the_setting_hides_it(bool shown)
    {
        using var g = new GameFixture();
        MainLevelsScene.Autoplay = true;
        try
        {
            Vrn_GameManager.Instance.CurrentLevel = 3;
            g.Start("MainLevels");
            Assert.Null(SceneObject.Find(StateHash.GhostName));
            Assert.True(g.Host.RunUntil(() => SceneObject.FindFirst<RunDeck>()?.Recorded is not null, 12_000));
            // Taken before the level is loaded again, because later lookups find the new scene's
            // objects.
            var best = SceneObject.FindFirst<RunDeck>()!.Recorded!;
            GhostSetting.On = shown;
            // The next run of the level: its ghost is the run just flown.
            g.Runtime.LoadSceneNow("MainLevels");
            g.Frames(300);
            var ghost = SceneObject.Find(StateHash.GhostName);
            if (!shown)
            {
                Assert.Null(ghost);
                return;
            }
            Assert.NotNull(ghost);
            var rider = ghost!.Get<GhostRider>()!;
            var c = SceneObject.FindFirst<VRN_GameController>()!;
            // PhysicsAlpha is added as a fraction of a step: 299 steps and an alpha of 0.5 ask for
            // the pose at 299.5.
            var at = best.PoseAt(c.RunSteps + g.Runtime.Clock.PhysicsAlpha);
            var shownPart = rider.Riding!.ActiveSelf ? rider.Riding : rider.Flying!;
            Assert.True(shownPart.ActiveSelf);
            Assert.True(Vector3.Distance(at.Position, shownPart.Transform.Position) < 0.01f);
            // The same pilot on the same bike: the ghost is where the player is.
            var player = SceneObject.FindFirst<SwitchPlayers>()!.bike!;
            Assert.True(Vector3.Distance(player.Transform.Position, shownPart.Transform.Position) < 1f);
            var renderers = new List<MeshRenderer>();
            var colliders = new List<Collider>();
            Collect(ghost, renderers, colliders);
            // Assert.All passes on an empty list, so this has to hold first.
            Assert.NotEmpty(renderers);
            Assert.All(renderers, r => Assert.True(r.Material is { Transparent: true } m && m.Color.A < 1f));
            Assert.Empty(colliders);
        }
        finally
        {
            MainLevelsScene.Autoplay = false;
            GhostSetting.On = true;
        }
    }

    /// <summary>
    /// Walks the tree depth first. Renderers count only while active in the hierarchy, but
    /// colliders count on inactive objects too, so one on the hidden riding or flying part also
    /// fails the test.
    /// </summary>
    private static void Collect(SceneObject o, List<MeshRenderer> renderers, List<Collider> colliders)
    {
        if (o.Get<MeshRenderer>() is { } r && o.ActiveInHierarchy) renderers.Add(r);
        if (o.Get<Collider>() is { } c) colliders.Add(c);
        for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).Owner, renderers, colliders);
    }
}
