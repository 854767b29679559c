namespace Wheelwing.Packages.Analytics;

/// <summary>What the analytics dependency check answers.</summary>
public enum DependencyStatus
{
    Available,
    Missing,
    Outdated,
    Disabled,
    Failed,
}

/// <summary>The analytics service client as the game uses it: all calls are fire-and-forget.</summary>
public interface IAnalyticsClient
{
    /// <summary>Checks (and where it can, fixes) what the client needs; <paramref name="answer"/> runs later, possibly on a worker thread.</summary>
    void CheckDependencies(Action<DependencyStatus> answer);

    /// <summary>Switches collection on or off; may be called from any thread.</summary>
    void SetCollectionEnabled(bool enabled);

    void SetUserProperty(string name, string value);

    /// <summary>Logs an event with one text parameter.</summary>
    void LogEvent(string name, string parameter, string value);
}
