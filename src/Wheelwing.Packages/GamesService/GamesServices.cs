using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Packages.Common;

namespace Wheelwing.Packages.GamesService;

/// <summary>Where the running games service is found: our local one with "games.db" unless one is set in code.</summary>
public static class GamesServices
{
    public const string DatabaseName = "games.db";

    private static readonly PerRuntime<IGamesService?> s_instance = new(() => null);
    private static IGamesService? instance { get => s_instance.Value; set => s_instance.Value = value; }
    /// <summary>What the service holds for the game; set by the game before its first use.</summary>
    public static GamesCatalogue Catalogue
    {
        get => catalogue;
        set
        {
            catalogue = value ?? GamesCatalogue.Empty;
            if (instance is LocalGamesService local) local.Catalogue = catalogue;
        }
    }

    private static readonly PerRuntime<GamesCatalogue> s_catalogue = new(() => GamesCatalogue.Empty);
    private static GamesCatalogue catalogue { get => s_catalogue.Value; set => s_catalogue.Value = value; }

    /// <summary>The running engine's service; the local one, keeping its data in the engine's data folder, unless one is set in code.</summary>
    public static IGamesService Instance
    {
        get => instance ??= new LocalGamesService(Path.Combine(App.DataFolder, DatabaseName), Catalogue, SignInFailsFromSettings());
        set => instance = value;
    }

    private static readonly PerRuntime<RunRecordStore?> s_records = new(() => null);

    /// <summary>The player's run records, in the same store as the leaderboard, for the running engine's data folder.</summary>
    public static RunRecordStore Records =>
        s_records.Value ??= new RunRecordStore(Path.Combine(App.DataFolder, DatabaseName), PlayerName());

    private static string PlayerName()
    {
        try
        {
            return string.IsNullOrWhiteSpace(Environment.UserName) ? "player" : Environment.UserName;
        }
        catch (InvalidOperationException)
        {
            return "player";
        }
    }

    /// <summary>"fail" in "WHEELWING_GAMES_SIGNIN" or the "services.games.signin" preference makes the sign-in fail.</summary>
    public static bool SignInFailsFromSettings() =>
        ServiceSettings.Read(ServiceSettings.GamesSignInVariable, ServiceSettings.GamesSignInPreference, "ok") == "fail";

    /// <summary>Closes the local service's database (the host calls this at exit).</summary>
    public static void Shutdown()
    {
        (instance as IDisposable)?.Dispose();
        s_records.Value?.Dispose();
    }

}
