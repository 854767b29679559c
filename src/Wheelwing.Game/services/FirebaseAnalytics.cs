using System.Globalization;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Packages.Analytics;

namespace Wheelwing.Game.Services;

/// <summary>
/// Starts the analytics service when created and sends the game's events through the static
/// <see cref="Event"/>; every event sets the user property of the same name as its parameter.
/// </summary>
public sealed class FirebaseAnalytics : Behaviour
{
    protected override void OnCreated()
    {
        var client = AnalyticsService.Client;
        // The answer may come on the service's worker thread: it only logs and switches collection on.
        client.CheckDependencies(status =>
        {
            if (status != DependencyStatus.Available)
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
            client.SetCollectionEnabled(true);
        });
    }

    public static void Event(string SceneName, string Identifier, string value)
    {
        var client = AnalyticsService.Client;
        client.SetUserProperty(Identifier, value);
        client.LogEvent(SceneName, Identifier, value);
    }
}
