using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Core;
using Wheelwing.Game.Screens;

namespace Wheelwing.Game.Level;

/// <summary>
/// Records every run of a level as its inputs, frame by frame, with the ghost's poses, and keeps it when the level is
/// decided; or, given a replay, plays it and checks at its last frame that the scene came out as it did.
/// It records at the end of each frame, once keys, sticks, assists and pilots have all written what the game reads.
/// </summary>
public sealed class RunDeck : Behaviour, IPhysicsStep, ILateFrame
{
    public VRN_GameController? Controller;
    public SwitchPlayers? Switch;

    /// <summary>The replay being played, or null to record the run.</summary>
    public ReplayPlayback? Playback;

    private TapeWriter? _writer;
    private RunTape? _tape;
    private int _steps;
    private bool _done;

    /// <summary>The run recorded here, once the level is decided.</summary>
    public RunTape? Recorded { get; private set; }

    /// <summary>Where the recorded run was kept, if it was.</summary>
    public string? KeptAt { get; private set; }

    /// <summary>After a replay's last frame: the scene's hash then, and whether it is the one recorded.</summary>
    public string? ReplayHash { get; private set; }

    public bool ReplayMatches { get; private set; }

    public bool ReplayChecked { get; private set; }

    protected override void OnCreated()
    {
        if (Playback is not null) return;
        _writer = new TapeWriter();
        var gm = Vrn_GameManager.Instance;
        _tape = new RunTape
        {
            Level = gm.CurrentLevel,
            Bike = gm.CurrentPlayer,
            InvertPitch = GameSettings.InvertPitch,
            PhysicsStep = Clock.PhysicsStep,
            Poses = new List<GhostPose>(4096),
        };
        _tape.TakeBindings();
    }

    // Leaving the scene (or rewinding, which loads it again) gives the player's input and settings back.
    protected override void OnDestroyed() => Playback?.Stop();

    public void OnPhysicsStep()
    {
        if (_tape is null || _done || Controller is not { Decided: false }) return;
        if (_steps++ % _tape.PoseEvery == 0) _tape.Poses.Add(Pose());
    }

    private GhostPose Pose()
    {
        if (Switch?.flyingBike is { ActiveInHierarchy: true } f)
            return new GhostPose(f.Transform.Position, f.Transform.Rotation, GhostPose.Flying);
        if (Switch?.bike is { ActiveInHierarchy: true } b)
            return new GhostPose(b.Transform.Position, b.Transform.Rotation, GhostPose.Riding);
        return default;
    }

    public void OnLateFrame()
    {
        if (Controller is null) return;
        if (Playback is { } p)
        {
            if (!ReplayChecked && p.Finished)
            {
                ReplayChecked = true;
                ReplayHash = StateHash.Of(Runtime.Roots);
                ReplayMatches = ReplayHash == p.Tape.FinalHash && LevelOutcomeLine.Describe(Controller) == p.Tape.Outcome && Controller.Decided;
            }
            return;
        }
        if (_done || _writer is null || _tape is null) return;
        _writer.Add(Runtime.Input, Clock.UnscaledDelta);
        if (!Controller.Decided) return;
        _done = true;
        var t = _tape;
        t.Level = Controller.currentLevel;
        t.Outcome = LevelOutcomeLine.Describe(Controller);
        t.Won = Vrn_GameManager.Instance.GameStatus != "Loose";
        t.TimeMs = Controller.RunMilliseconds;
        t.Splits = [.. Controller.Splits];
        t.FinalHash = StateHash.Of(Runtime.Roots);
        t.FrameCount = _writer.Count;
        t.Frames = _writer.ToArray();
        Recorded = t;
        Vrn_GameManager.Instance.LastRun = t;
        KeptAt = ReplayStore.Keep(t, t.Won && Controller.NewRecord);
        if (KeptAt is not null) Log.Info("Replay kept: " + KeptAt);
    }
}
