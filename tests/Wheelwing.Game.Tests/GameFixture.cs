using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Game.Services;
using Wheelwing.Game.Tests.Services;
using Wheelwing.Packages.Ads;
using Wheelwing.Packages.Analytics;
using Wheelwing.Packages.GamesService;

namespace Wheelwing.Game.Tests;

/// <summary>A new "process" of the game: fresh engine, fresh game state, the game's scenes registered.</summary>
public sealed class GameFixture : IDisposable
{
    /// <param name="content">A content folder in place of the game's own (to try broken data files).</param>
    /// <param name="start">How the run starts, as the command line gives it.</param>
    public GameFixture(string? folder = null, float frameTime = 1f / 60f, string? content = null, StartOptions? start = null)
    {
        Folder = folder ?? Directory.CreateTempSubdirectory("wheelwing-game-").FullName;
        Runtime = new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(Folder, content), Input = Input });
        AdMediation.Instance = Ads;
        GamesServices.Instance = Games;
        Log.AddSink(Captured);
        GameScenes.RegisterAll(Runtime, start);
        Host = new HeadlessHost(Runtime, frameTime);
    }

    public string Folder { get; }

    public string SavePath => Path.Combine(Folder, VRN_SaveLoad.FileName);

    public ScriptedInput Input { get; } = new();

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    /// <summary>Every ad request of the game, passed on to a service that shows nothing.</summary>
    public RecordingAdService Ads { get; } = new(new NoAdService());

    public RecordingGames Games { get; } = new();

    public CaptureSink Captured { get; } = new();

    public void Start(string scene) => Runtime.LoadSceneNow(scene);

    public void Frames(int n) => Host.Run(n);

    /// <summary>Ends this process as the game's exit does; the folder stays for the next one.</summary>
    public void Stop() => Exit.End(Runtime);

    public void Dispose() => Exit.End(Runtime);
}

/// <summary>A games service that signs in at once and remembers every report.</summary>
public sealed class RecordingGames : IGamesService
{
    public List<string> Achievements { get; } = [];

    public List<(string Board, long Score)> Scores { get; } = [];

    public bool IsAuthenticated { get; private set; }

    public void Authenticate(Action<bool> done)
    {
        IsAuthenticated = true;
        done(true);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        Scores.Add((leaderboardId, score));
        done(true);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> done)
    {
        Achievements.Add(achievementId);
        done(true);
    }

    public void ShowLeaderboardUI()
    {
    }

    public void ShowAchievementsUI()
    {
    }
}
