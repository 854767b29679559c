using Wheelwing.Engine.Objects;

namespace KorvaneKit;

/// <summary>The combat scene's score keeper: points and kills, and the switch of the HUD to game over.</summary>
public sealed class GameManager : Behaviour
{
    public int Score;
    public int Killed;

    protected override void OnCreated() => KorvaneGame.gameManager = this;

    protected override void OnFirstFrame()
    {
        Score = 0;
        Killed = 0;
    }

    /// <summary>One kill worth <paramref name="score"/> points (any amount, zero and negative included).</summary>
    public void AddScore(int score)
    {
        Score += score;
        Killed += 1;
    }

    /// <summary>Shows the game-over screen on the registered HUD, if a live one is registered.</summary>
    public void GameOver()
    {
        if (KorvaneGame.gameUI is { IsDestroyed: false } ui) ui.Mode = 1;
    }
}
