/*
 * Forwards each call to the Vrn_GameManager singleton and keeps no state, so scene events can
 * report finished tasks and losses or stop and restart the timer.
 */
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Level;

/// <summary>Offers the level operations to scene events (buttons, triggers).</summary>
public sealed class VRNDemo : Behaviour
{
    public void TaskComplete() => Vrn_GameManager.Instance.TaskComplete();

    public void GameLoose(int index) => Vrn_GameManager.Instance.GameLoose(index);

    public void PauseTimer() => Vrn_GameManager.Instance.PauseTimer();

    public void ResumeTimer() => Vrn_GameManager.Instance.ResumeTimer();
}
