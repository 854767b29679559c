/*
 * Holds references to the game-play screen's objects and sounds, with no logic; the single
 * references may be null, so readers must check them.
 */
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;

namespace Wheelwing.Game.Level;

/// <summary>The panels and texts of the game-play screen.</summary>
public sealed class Game_Dialogues
{
    /// <summary>
    /// OutcomeCover hides the HUD while this, FinalComplete or LevelFailed is active in the
    /// hierarchy.
    /// </summary>
    public SceneObject? LevelComplete;
    public SceneObject? FinalComplete;
    public SceneObject? LevelFailed;
    public SceneObject? ReasonObject;
    public UiImage? GameOverLogo;
    /// <summary>
    /// LevelOutcomeLine reports this text as the loss reason, or "no reason given" when it is
    /// empty.
    /// </summary>
    public UiText? GameOverText;
    public SceneObject? GameExit;
    public SceneObject? PauseMenu;
    public SceneObject? HelpScreen;
    public SceneObject? LoadingScreen;
    public SceneObject? Timer;
    public UiText? Timer_txt;
    public UiText? InstructionText;
}

/// <summary>The sounds of the game-play screen.</summary>
public sealed class SFX_Objects
{
    public List<SceneObject> BGMusicLoops = [];
    public AudioClip? LevelCompleteSFX;
    public AudioClip? LevelFailedSFX;
    public SceneObject? CountDown;
}
