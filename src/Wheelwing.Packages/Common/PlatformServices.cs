using Wheelwing.Packages.Analytics;
using Wheelwing.Packages.GamesService;

namespace Wheelwing.Packages.Common;

/// <summary>What the host runs when the game ends.</summary>
public static class PlatformServices
{
    /// <summary>Writes every queued analytics event and closes the service stores.</summary>
    public static void Shutdown()
    {
        AnalyticsService.Shutdown();
        GamesServices.Shutdown();
    }
}
