using Wheelwing.Engine.Objects;
using Wheelwing.Game.Level;
using Wheelwing.Packages.Input;

namespace Wheelwing.Game.Level;

/// <summary>The game-play screen's own controls: the pause binding (Escape, P, start) pauses, the back binding also closes help and the exit question, the restart binding (Backspace, the pad's back button) starts the level again.</summary>
public sealed class GamePlayKeys : Behaviour, IFrame
{
    public VRN_GameController? Controller;

    /// <summary>The settings panel opened from the pause panel; it takes the keys while it is up.</summary>
    public SceneObject? Settings;

    public void OnFrame()
    {
        if (Controller is null) return;
        // The settings screen over the pause panel takes the back key for itself.
        if (Screens.SettingsPanel.UsedBackThisFrame || Settings is { ActiveSelf: true }) return;
        var e = Controller.Game_Elements;
        // Through the bindings table, so a rebound key and the gamepad's start and back buttons work here too.
        bool back = Bindings.WasPressed(InputAction.Back);
        if (back && e.HelpScreen is { ActiveSelf: true }) ShowHelp(false);
        else if (back && e.GameExit is { ActiveSelf: true }) AskExit(false);
        else if (Bindings.WasPressed(InputAction.Pause)) TogglePause();
        // Back to the start at once, in play or on the outcome panel; not from under the pause panel's buttons.
        else if (Bindings.WasPressed(InputAction.Restart) && !IsPaused) Controller.RestartLevel();
    }

    /// <summary>The pause panel, or the help or exit question opened from it, is up.</summary>
    public bool IsPaused => Controller?.Game_Elements is { } e
        && (e.PauseMenu is { ActiveSelf: true } || e.HelpScreen is { ActiveSelf: true } || e.GameExit is { ActiveSelf: true });

    public void TogglePause()
    {
        if (Controller is null) return;
        var e = Controller.Game_Elements;
        if (IsPaused)
        {
            e.HelpScreen?.SetActive(false);
            e.GameExit?.SetActive(false);
            e.PauseMenu?.SetActive(false);
            Controller.ResumeGame();
        }
        else if (!Controller.Decided && e.LoadingScreen is not { ActiveSelf: true })
        {
            e.PauseMenu?.SetActive(true);
            Controller.PauseGame();
        }
    }

    public void ShowHelp(bool show)
    {
        if (Controller is null) return;
        Controller.Game_Elements.HelpScreen?.SetActive(show);
        Controller.Game_Elements.PauseMenu?.SetActive(!show);
    }

    public void AskExit(bool ask)
    {
        if (Controller is null) return;
        Controller.Game_Elements.GameExit?.SetActive(ask);
        Controller.Game_Elements.PauseMenu?.SetActive(!ask);
    }
}
