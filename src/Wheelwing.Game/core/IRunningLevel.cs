namespace Wheelwing.Game.Core;

/// <summary>
/// The level being played, as the game manager reaches it: the level's controller, found by <see cref="Tag"/>. The
/// manager sits below the level's rules, so it knows them only through this.
/// </summary>
public interface IRunningLevel
{
    const string Tag = "GameController";

    /// <summary>The level is won or lost already.</summary>
    bool Decided { get; }

    /// <summary>An objective is done (0) or the level is lost for the loss reason at <paramref name="reasonIndex"/>.</summary>
    void OnLevelCheck(int reasonIndex);

    /// <summary>Freezes or frees the level countdown without stopping the game.</summary>
    void HoldTimer(bool held);
}
