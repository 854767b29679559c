using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Packages.Common;

namespace Wheelwing.Packages.Analytics;

/// <summary>Where the running analytics client is found: our local client writing "analytics.db" unless one is set in code.</summary>
public static class AnalyticsService
{
    public const string DatabaseName = "analytics.db";

    // Each runtime's own: one runtime's client starting or shutting down keeps no other waiting.
    private static readonly PerRuntime<object> s_gate = new(() => new object());
    private static object Gate => s_gate.Value;
    private static readonly PerRuntime<IAnalyticsClient?> s_client = new(() => null);
    private static IAnalyticsClient? client { get => s_client.Value; set => s_client.Value = value; }

    /// <summary>The running engine's client; the local one, writing to the engine's data folder, unless one is set in code.</summary>
    public static IAnalyticsClient Client
    {
        get
        {
            lock (Gate) return client ??= new LocalAnalyticsClient(Path.Combine(App.DataFolder, DatabaseName), StatusFromSettings());
        }
        set
        {
            lock (Gate) client = value;
        }
    }

    /// <summary>The status named by "WHEELWING_ANALYTICS_STATUS" or the "services.analytics.status" preference; available by default.</summary>
    public static DependencyStatus StatusFromSettings()
    {
        string v = ServiceSettings.Read(ServiceSettings.AnalyticsStatusVariable, ServiceSettings.AnalyticsStatusPreference, "available");
        if (Enum.TryParse<DependencyStatus>(v, ignoreCase: true, out var s) && Enum.IsDefined(s)) return s;
        Log.Warning($"Unknown analytics dependency status '{v}' ({string.Join(", ", Enum.GetNames<DependencyStatus>())}); Available is used.");
        return DependencyStatus.Available;
    }

    /// <summary>Writes every queued event and stops the local client's writer (the host calls this at exit).</summary>
    public static void Shutdown()
    {
        lock (Gate) (client as LocalAnalyticsClient)?.Shutdown();
    }
}
