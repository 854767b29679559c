using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Level;

/// <summary>Holds the game still while its lesson card is on screen, so the bike waits at the start while the player reads.</summary>
public sealed class LessonPause : Behaviour, IFrame
{
    private bool _holding;

    // The tutorial sets the time scale back to 1 when the card is acknowledged and hidden. A level decided
    // while a card is open lets go at once, so its outcome's timed panels run.
    public void OnFrame()
    {
        bool running = Vrn_GameManager.Instance.Objectives > 0 && Vrn_GameManager.Instance.GameStatus is null;
        if (running)
        {
            Clock.Scale = 0f;
            _holding = true;
        }
        else if (_holding)
        {
            Clock.Scale = 1f;
            _holding = false;
        }
    }
}
