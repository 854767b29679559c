using Wheelwing.Desktop;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Stages;
using Wheelwing.Game.Core;
using Wheelwing.Game.Level;
using Wheelwing.Game.Screens;
using Wheelwing.Game.Services;
using Wheelwing.Packages.Common;
using Wheelwing.Packages.Lifetime;

var cli = CommandLine.Parse(args, out string? error);
if (cli is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (cli.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

// A replay that cannot be played is refused before anything of the game is touched.
Wheelwing.Game.Core.RunTape? replay = null;
if (cli.Replay is { } replayPath)
{
    replay = Wheelwing.Game.Level.ReplayFile.Read(replayPath, out string? replayProblem);
    if (replay is null)
    {
        Console.Error.WriteLine(replayProblem);
        return 1;
    }
}

if (!cli.Headless && DisplayCheck.Problem() is { } noDisplay)
{
    Console.Error.WriteLine(noDisplay);
    return 1;
}

var paths = cli.DataDir is null ? DataPaths.FromEnvironment() : DataPaths.InFolder(cli.DataDir);
if (paths.Prepare() is { } folderProblem)
{
    // A folder named on the command line is a bad option; one from the environment is the environment's.
    Console.Error.WriteLine(folderProblem);
    return cli.DataDir is null ? 1 : 2;
}
// One game per data folder (and config folder): held until the process ends.
using var folderLock = DataFolderLock.Take(paths, out string? inUse, out string? lockWarning);
if (inUse is not null)
{
    Console.Error.WriteLine(inUse);
    return 1;
}
if (lockWarning is not null) Console.Error.WriteLine("Warning: " + lockWarning);
var runtime = new Runtime(new RuntimeOptions
{
    Paths = paths,
    LogToConsole = true,
    ScreenWidth = cli.Width,
    ScreenHeight = cli.Height,
    UrlOpener = cli.Headless ? new RecordingUrlOpener() : new XdgUrlOpener(),
});
GameScenes.RegisterAll(runtime, new StartOptions
{
    Autoplay = cli.Autoplay,
    // A headless (or fixed-step, measuring) demo run of one scene ends with its level's outcome.
    QuitAfterOutcome = (cli.Headless || cli.FixedStep) && cli.Autoplay && cli.Scene is not null,
    Cockpit = cli.Cockpit,
    Aircraft = cli.Aircraft,
    Armor = cli.Armor,
});
EasyFramerateCounter.Install();
GameSettings.Apply(); // the overlay exists now: show it if the settings say so
// Keys and the gamepad find their way through the menus and panels of every scene.
MenuNavigator.Ensure();
DesktopScenes.RegisterAll(runtime);

if (cli.Level is { } level) Vrn_GameManager.Instance.CurrentLevel = level;
if (cli.Bike is { } bike) Vrn_GameManager.Instance.CurrentPlayer = bike;
if (cli.Autoplay && cli.Newcomer) PilotSeat.TakeNewcomer(cli.Seed);
// Without a scene to start in, --autoplay plays the whole game as a player would (the attract mode).
// A windowed demo run: the demo pilot's keys and clicks go in front of the real ones.
if (cli.Autoplay && !cli.Headless) runtime.Input = new Wheelwing.Engine.Input.KeyOverlay(runtime.Input);
if (cli.Autoplay && cli.Scene is null) AttractMode.Start(runtime);

if (replay is not null)
{
    var gm = Vrn_GameManager.Instance;
    gm.PendingReplay = replay;
    gm.PendingViewer = !cli.Headless;
    gm.ReplayQuitsAtEnd = !cli.Headless;
}
string start = replay is not null ? "MainLevels" : cli.Scene ?? GameScenes.Consent;
if (!runtime.Scenes.Contains(start))
{
    Console.Error.WriteLine($"There is no scene named '{start}'. Scenes: {string.Join(", ", runtime.Scenes.Names)}");
    return 2;
}
runtime.LoadSceneNow(start);

if (cli.Headless)
{
    if (cli.Screenshot is not null) Log.Warning("--screenshot needs a window; ignored with --headless.");
    var host = new HeadlessHost(runtime, cli.FrameTime);
    if (replay is not null)
    {
        // The replay's own frame times drive the game, whatever the host's.
        host.Run(cli.Frames is { } limit ? Math.Min(limit, replay.FrameCount) : replay.FrameCount);
        int replayCode = ReplayCheck.Report(replay, LevelOutcomeLine.Last);
        PlatformServices.Shutdown();
        Log.ClearSinks();
        return replayCode;
    }
    host.Run(cli.Frames);
    if (LevelOutcomeLine.Last is { } outcome) Console.Out.WriteLine(outcome);
    if (ReplayCheck.Kept() is { } kept) Console.Out.WriteLine(kept);
    if (DogfightScene.Summary() is { } fight) Console.WriteLine(fight);
    PlatformServices.Shutdown();
    Log.ClearSinks();
    return 0;
}

int code = GameWindow.Run(runtime, cli);
if (LevelOutcomeLine.Last is { } line) Console.Out.WriteLine(line);
PlatformServices.Shutdown();
Log.ClearSinks();
return code;
