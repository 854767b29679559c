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
    private static readonly PerRuntime<Runtime?> s_madeFor = new(() => null);
    private static Runtime? madeFor { get => s_madeFor.Value; set => s_madeFor.Value = value; }
    private static readonly PerRuntime<bool> s_setInCode = new(() => default);
    private static bool setInCode { get => s_setInCode.Value; set => s_setInCode.Value = value; }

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

    /// <summary>"fail" in "WHEELWING_GAMES_SIGNIN" or the "services.games.signin" preference makes the sign-in fail.</summary>
    public static bool SignInFailsFromSettings() =>
        ServiceSettings.Read(ServiceSettings.GamesSignInVariable, ServiceSettings.GamesSignInPreference, "ok") == "fail";

    /// <summary>Closes the local service's database (the host calls this at exit).</summary>
    public static void Shutdown() => (instance as IDisposable)?.Dispose();

    /// <summary>Closes and forgets the service (a new process in tests).</summary>
    public static void Reset()
    {
        (instance as IDisposable)?.Dispose();
        instance = null;
        madeFor = null;
        setInCode = false;
    }
}
