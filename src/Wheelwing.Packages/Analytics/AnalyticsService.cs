using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Packages.Common;

namespace Wheelwing.Packages.Analytics;

/// <summary>Where the running analytics client is found: our local client writing "analytics.db" unless one is set in code.</summary>
public static class AnalyticsService
{
    public const string DatabaseName = "analytics.db";

    private static readonly object Gate = new();
    private static readonly PerRuntime<IAnalyticsClient?> s_client = new(() => null);
    private static IAnalyticsClient? client { get => s_client.Value; set => s_client.Value = value; }
    private static readonly PerRuntime<Runtime?> s_madeFor = new(() => null);
    private static Runtime? madeFor { get => s_madeFor.Value; set => s_madeFor.Value = value; }
    private static readonly PerRuntime<bool> s_setInCode = new(() => default);
    private static bool setInCode { get => s_setInCode.Value; set => s_setInCode.Value = value; }

    /// <summary>The client. The local one is made for the running engine's data folder, and made anew when a new engine runs.</summary>
    public static IAnalyticsClient Client
    {
        get
        {
            lock (Gate)
            {
                if (client is not null && (setInCode || !Runtime.HasCurrent || madeFor == Runtime.Current)) return client;
                (client as LocalAnalyticsClient)?.Shutdown();
                madeFor = Runtime.Current;
                client = new LocalAnalyticsClient(Path.Combine(App.DataFolder, DatabaseName), StatusFromSettings());
                return client;
            }
        }
        set
        {
            lock (Gate)
            {
                client = value;
                setInCode = true;
                madeFor = Runtime.HasCurrent ? Runtime.Current : null;
            }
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

    /// <summary>Stops the client and forgets it; the next use makes a new one (a new process in tests).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            (client as LocalAnalyticsClient)?.Shutdown();
            client = null;
            madeFor = null;
            setInCode = false;
        }
    }
}
