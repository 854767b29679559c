using System.Globalization;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Core;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Game.Level;

/// <summary>
/// Writes one line when the level is decided ("Level 3: won with 00:12 left", "Level 3: lost (You crashed!)"),
/// for scripts that run levels headless, and the same in the log; optionally ends the run once the outcome has closed.
/// </summary>
public sealed class LevelOutcomeLine : Behaviour, IFrame
{
    public VRN_GameController? Controller;
    /// <summary>Ask the host to stop once the outcome panel has been shown and the game frozen.</summary>
    public bool QuitWhenClosed;

    /// <summary>The line of the last level decided in this process (null before any).</summary>
    private static readonly PerRuntime<string?> s_Last = new(() => null);
    public static string? Last { get => s_Last.Value; private set => s_Last.Value = value; }

    private bool _written;

    public void OnFrame()
    {
        var c = Controller;
        if (c is null) return;
        if (!_written && c.Decided)
        {
            _written = true;
            Last = Describe(c);
            // In the log of every run too (the attract mode's and a player's), worded apart from the script's line.
            Log.Info("Outcome: " + Last);
        }
        if (_written && QuitWhenClosed && Clock.Scale == 0f && !App.QuitRequested) App.Quit();
    }

    /// <summary>The outcome of a decided level in words.</summary>
    public static string Describe(VRN_GameController c)
    {
        string level = "Level " + c.currentLevel.ToString(CultureInfo.InvariantCulture);
        if (Vrn_GameManager.Instance.GameStatus == "Loose")
        {
            string reason = c.Game_Elements.GameOverText?.Text is { Length: > 0 } r ? r : "no reason given";
            return level + ": lost (" + reason + ")";
        }
        if (!c.isTimerEnabled) return level + ": won (no time limit)";
        int left = Math.Max(0, (int)c.LevelTime);
        return level + ": won with " + (left / 60).ToString("00", CultureInfo.InvariantCulture) + ":"
            + (left % 60).ToString("00", CultureInfo.InvariantCulture) + " left";
    }

}
