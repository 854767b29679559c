using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Game.Core;

public sealed partial class Vrn_GameManager
{
    // The controller is looked up at every call, so it is always the one of the scene loaded now.
    private static IRunningLevel? Controller() =>
        SceneObject.FindWithTag(IRunningLevel.Tag)?.Get<IRunningLevel>();

    /// <summary>One objective of the running level is done.</summary>
    public void TaskComplete()
    {
        if (Objectives > 0) Objectives--;
        Controller()?.OnLevelCheck(0);
    }

    /// <summary>The running level is lost, for the loss reason at <paramref name="reasonIndex"/>.</summary>
    public void GameLoose(int reasonIndex)
    {
        if (GameStatus == "Loose")
        {
            Log.Warning("Game loose being called multiple times !");
            return;
        }
        var controller = Controller();
        if (controller is { Decided: true })
        {
            // A crash after the last checkpoint must not turn a won level into a loss.
            controller.OnLevelCheck(reasonIndex);
            return;
        }
        GameStatus = "Loose";
        controller?.OnLevelCheck(reasonIndex);
    }

    /// <summary>Freezes the level countdown without stopping the game.</summary>
    public void PauseTimer()
    {
        Controller()?.HoldTimer(true);
    }

    public void ResumeTimer()
    {
        Controller()?.HoldTimer(false);
    }
}
