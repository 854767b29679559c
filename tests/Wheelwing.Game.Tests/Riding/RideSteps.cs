using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Level;

namespace Wheelwing.Game.Tests.Riding;

/// <summary>Steps a played level's tests share: what is on show, the level's controller, a take-off.</summary>
internal static class RideSteps
{
    public static bool Shown(SceneObject? o) => o is { ActiveInHierarchy: true };

    public static VRN_GameController Controller() => SceneObject.FindWithTag("GameController")!.Get<VRN_GameController>()!;

    /// <summary>Full throttle at the ramp ahead until the flying bike takes over.</summary>
    public static void TakeOff(GameFixture g, SwitchPlayers sw)
    {
        g.Input.Hold(Key.W);
        Assert.True(g.Host.RunUntil(() => Shown(sw.flyingBike), 60 * 20), "the bike never reached the take-off trigger");
        // Let go for a frame: a key held over the lip counts in the air only once pressed again.
        g.Input.Release(Key.W);
        g.Frames(1);
    }
}
