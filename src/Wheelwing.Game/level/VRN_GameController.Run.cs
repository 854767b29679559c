using System.Globalization;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Core;
using Wheelwing.Packages.GamesService;
using Wheelwing.Game.Courses;

namespace Wheelwing.Game.Level;

/// <summary>The texts of one outcome panel that tell the run: its time, the best before it, the medal, a new record.</summary>
public sealed class RunSummary
{
    public UiText? Time;
    public UiText? Best;
    public UiText? Medal;
    public SceneObject? Record;
}

public sealed partial class VRN_GameController : IPhysicsStep
{
    /// <summary>The run plays a replay: it pays nothing, saves nothing, keeps no record and shows no panel or ad.</summary>
    public bool Replaying;

    /// <summary>The HUD's run clock and split line.</summary>
    public RunClockHud? RunHud;

    public List<RunSummary> Summaries = [];

    /// <summary>Physics steps from the level's start to its decision: the run's time, the same at every frame rate.</summary>
    public int RunSteps { get; private set; }

    /// <summary>The run's time in milliseconds.</summary>
    public int RunMilliseconds => (int)Math.Round(RunSteps * (double)Clock.PhysicsStep * 1000.0);

    /// <summary>The run's time at each objective done, in milliseconds.</summary>
    public List<int> Splits { get; } = [];

    /// <summary>The best run of this level before this one, or null.</summary>
    public RunRecord? BestBefore { get; private set; }

    /// <summary>The won run beat the best (or there was none).</summary>
    public bool NewRecord { get; private set; }

    public Medal MedalWon { get; private set; }

    public MedalTimes? LevelMedals => currentLevel >= 1 && currentLevel <= Levels.Count ? L.Medals : null;

    public void OnPhysicsStep()
    {
        if (!Decided) RunSteps++;
    }

    private void LoadBest() => BestBefore = GamesServices.Records.BestOf(currentLevel);

    // At every objective done, the time so far against the best run's at the same objective.
    private void Split()
    {
        int ms = RunMilliseconds;
        Splits.Add(ms);
        int i = Splits.Count - 1;
        int? best = BestBefore is { } b && i < b.Splits.Length ? b.Splits[i] : null;
        RunHud?.ShowSplit(i + 1, ms, best);
    }

    // The record is written with the win, before its coins are saved: a game closed between the two keeps the record.
    private void KeepRecord()
    {
        int ms = RunMilliseconds;
        NewRecord = BestBefore is not { } b || ms < b.TimeMs;
        MedalWon = L.Medals?.For(ms) ?? Medal.None;
        if (!GamesServices.Records.Record(new RunRecord(currentLevel, ms, Vrn_GameManager.Instance.CurrentPlayer, [.. Splits])))
            Log.Warning($"The time of level {currentLevel.ToString(CultureInfo.InvariantCulture)} could not be kept as a record.");
        foreach (var s in Summaries)
        {
            SetText(s.Time, "TIME " + MedalTimes.Clock(ms));
            if (BestBefore is { } best)
                SetText(s.Best, "BEST " + MedalTimes.Clock(Math.Min(best.TimeMs, ms)) + "   " + MedalTimes.Gap(ms - best.TimeMs));
            else SetText(s.Best, "FIRST WIN OF THIS LEVEL");
            if (s.Medal is { } m)
            {
                m.Text = MedalWon == Medal.None ? (L.Medals is null ? "" : "NO MEDAL") : MedalTimes.Name(MedalWon) + " MEDAL";
                m.Color = MedalTimes.ColorOf(MedalWon);
            }
            s.Record?.SetActive(NewRecord);
        }
    }
}
