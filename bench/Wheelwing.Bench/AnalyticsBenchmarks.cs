using BenchmarkDotNet.Attributes;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Services;
using Wheelwing.Packages.Analytics;

namespace Wheelwing.Bench;

/// <summary>
/// What one analytics event costs the game thread: the facade's user property and event, queued
/// for the client's writer. The writer runs meanwhile, as in the game; each iteration's queue is
/// written out between iterations so every event measured is one that is kept.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(128)]
public sealed class AnalyticsBenchmarks : IDisposable
{
    private const int EventsPerInvoke = 256;
    private const string Name = "gameplay_win3";
    private const string Identifier = "gameplay_win";
    private const string Value = "win";

    private string _folder = "";
    private LocalAnalyticsClient _client = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("wheelwing-bench-analytics-").FullName;
        _ = new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(_folder), LogToFile = false });
        _client = new LocalAnalyticsClient(Path.Combine(_folder, AnalyticsService.DatabaseName), capacity: 1 << 18);
        AnalyticsService.Client = _client;
    }

    [IterationCleanup]
    public void WriteQueue() => _client.Flush(TimeSpan.FromSeconds(30));

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Shutdown();
        Directory.Delete(_folder, recursive: true);
    }

    public void Dispose() => _client?.Dispose();

    [Benchmark(OperationsPerInvoke = EventsPerInvoke)]
    public void Event()
    {
        for (int i = 0; i < EventsPerInvoke; i++) FirebaseAnalytics.Event(Name, Identifier, Value);
    }
}
