using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Packages.Common;

namespace Wheelwing.Packages.GamesService;

/// <summary>Where the running games service is found: our local one with "games.db" unless one is set in code.</summary>
public static class GamesServices
{
    public const string DatabaseName = "games.db";

    private static IGamesService? instance;
    private static Runtime? madeFor;
    private static bool setInCode;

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

    private static GamesCatalogue catalogue = GamesCatalogue.Empty;

    /// <summary>The service. The local one is made for the running engine's data folder, and made anew when a new engine runs.</summary>
    public static IGamesService Instance
    {
        get
        {
            if (instance is not null && (setInCode || !Runtime.HasCurrent || madeFor == Runtime.Current)) return instance;
            (instance as IDisposable)?.Dispose();
            madeFor = Runtime.Current;
            instance = new LocalGamesService(Path.Combine(App.DataFolder, DatabaseName), Catalogue, SignInFailsFromSettings());
            return instance;
        }
        set
        {
            instance = value;
            setInCode = true;
            madeFor = Runtime.HasCurrent ? Runtime.Current : null;
        }
    }

    private static RunRecordStore? records;
    private static Runtime? recordsFor;

    /// <summary>The player's run records, in the same store as the leaderboard, for the running engine's data folder.</summary>
    public static RunRecordStore Records
    {
        get
        {
            if (records is not null && (!Runtime.HasCurrent || recordsFor == Runtime.Current)) return records;
            records?.Dispose();
            recordsFor = Runtime.HasCurrent ? Runtime.Current : null;
            records = new RunRecordStore(Path.Combine(App.DataFolder, DatabaseName), PlayerName());
            return records;
        }
    }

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
        records?.Dispose();
    }

    /// <summary>Closes and forgets the service (a new process in tests).</summary>
    public static void Reset()
    {
        (instance as IDisposable)?.Dispose();
        instance = null;
        madeFor = null;
        setInCode = false;
        records?.Dispose();
        records = null;
        recordsFor = null;
    }
}
