using Wheelwing.Packages.Analytics;
using Wheelwing.Packages.GamesService;

namespace Wheelwing.Packages.Lifetime;

/// <summary>What the host runs when the game ends.</summary>
public static class PlatformServices
{
    /// <summary>Writes every queued analytics event and closes the service stores.</summary>
    public static void Shutdown()
    {
        // Both stores get their short wait side by side, so two locked stores do not add up at the exit.
        var games = new Thread(Wheelwing.Engine.Hosting.Runtime.InThisRuntime(ShutDownGames)) { IsBackground = true, Name = "games-service-shutdown" };
        games.Start();
        AnalyticsService.Shutdown();
        games.Join(TimeSpan.FromSeconds(3));
    }

    // A thread of its own may not die unhandled: that would end the process before the analytics are kept.
    private static void ShutDownGames()
    {
        try
        {
            GamesServices.Shutdown();
        }
        catch (Exception e)
        {
            Wheelwing.Engine.Platform.Log.Exception(e);
        }
    }
}
