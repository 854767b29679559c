using System.Globalization;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Level;
using Wheelwing.Game.Courses;
using Wheelwing.Game.Core;

namespace Wheelwing.Desktop;

/// <summary>What a replay played headless says at its end: the outcome line, then whether the scene came out as recorded.</summary>
public static class ReplayCheck
{
    /// <summary>"Run: 0:41.360 (splits 0:09.100 ... 0:41.360), replay kept in PATH" after a level flown headless, or null.</summary>
    public static string? Kept()
    {
        if (SceneObject.FindFirst<RunDeck>() is not { Recorded: { } run, KeptAt: { } path }) return null;
        var splits = new System.Text.StringBuilder();
        foreach (int ms in run.Splits) splits.Append(splits.Length == 0 ? "" : " ").Append(MedalTimes.Clock(ms));
        string at = splits.Length == 0 ? "" : " (splits " + splits + ")";
        return "Run: " + MedalTimes.Clock(run.TimeMs) + at + ", replay kept in " + path;
    }

    /// <summary>Writes the two lines; 0 when the replay came out as recorded, 1 when it went another way.</summary>
    public static int Report(RunTape tape, string? outcome)
    {
        if (outcome is not null) Console.Out.WriteLine(outcome);
        var deck = SceneObject.FindFirst<RunDeck>();
        string frames = tape.FrameCount.ToString(CultureInfo.InvariantCulture);
        if (deck is { ReplayChecked: true, ReplayMatches: true })
        {
            Console.Out.WriteLine($"Replay: final state {deck.ReplayHash}, the same as recorded ({frames} frames)");
            return 0;
        }
        string got = deck?.ReplayHash ?? "not reached";
        Console.Out.WriteLine($"Replay: final state {got}, recorded {tape.FinalHash} with \"{tape.Outcome}\": the replay went another way ({frames} frames)");
        return 1;
    }
}
