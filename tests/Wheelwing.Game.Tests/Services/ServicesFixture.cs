using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Core;
using Wheelwing.Game.Services;
using Wheelwing.Packages.Ads;
using Wheelwing.Packages.Analytics;
using Wheelwing.Packages.GamesService;

namespace Wheelwing.Game.Tests.Services;

/// <summary>
/// A new "process" for the services: fresh engine and game state, every service holder forgotten,
/// a scene named "Test" that the test fills, and the log captured.
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    public ServicesFixture(string? folder = null, string? content = null, float frameTime = 1f / 60f)
    {
        Folder = folder ?? Directory.CreateTempSubdirectory("wheelwing-services-").FullName;
        Runtime = new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(Folder, content), Input = Input });
        Log.AddSink(Captured);
        Host = new HeadlessHost(Runtime, frameTime);
    }

    public string Folder { get; }

    public ScriptedInput Input { get; } = new();

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public CaptureSink Captured { get; } = new();

    /// <summary>Registers a scene built by <paramref name="build"/> and switches to it now.</summary>
    public void Scene(string name, Action build)
    {
        Runtime.Scenes.Register(name, build);
        Runtime.LoadSceneNow(name);
    }

    public void Frames(int n) => Host.Run(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Lines of the log that contain <paramref name="text"/>.</summary>
    public int Lines(string text) => Captured.Count(text);

    public void Dispose() => Exit.End(Runtime);
}

/// <summary>Records every request that reaches the ad service, then passes it on.</summary>
public sealed class RecordingAdService(IAdMediationService inner) : IAdMediationService
{
    public List<string> Requests { get; } = [];

    public IAdMediationService Inner => inner;

    public string RatingAddress => inner.RatingAddress;

    public event Action<int>? RewardedVideoCompleted
    {
        add => inner.RewardedVideoCompleted += value;
        remove => inner.RewardedVideoCompleted -= value;
    }

    public void Initialize(bool userConsent)
    {
        Requests.Add("initialize " + userConsent);
        inner.Initialize(userConsent);
    }

    public void ShowInterstitial(int sequenceId)
    {
        Requests.Add("interstitial " + sequenceId);
        inner.ShowInterstitial(sequenceId);
    }

    public void ShowRewardedVideo(int sequenceId)
    {
        Requests.Add("rewarded " + sequenceId);
        inner.ShowRewardedVideo(sequenceId);
    }

    public void ShowBanner(int sequenceId, BannerView view)
    {
        Requests.Add("banner " + sequenceId);
        inner.ShowBanner(sequenceId, view);
    }

    public void HideBanner(BannerView view)
    {
        Requests.Add("hide banner");
        inner.HideBanner(view);
    }
}

/// <summary>A wall clock the test sets.</summary>
public sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>Counts the clicks and key presses that reach the game.</summary>
public sealed class InputProbe : Behaviour, IFrame
{
    public int Clicks;
    public int Keys;

    public void OnFrame()
    {
        if (Engine.Input.Input.WasPressed(MouseButton.Left)) Clicks++;
        if (Engine.Input.Input.WasPressed(Key.Space)) Keys++;
    }
}
