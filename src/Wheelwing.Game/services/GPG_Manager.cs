using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;
using Wheelwing.Packages.GamesService;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Game.Services;

/// <summary>
/// Connects the game to the games service: signs the player in once per process, reports scores
/// and achievements, and opens the service's leaderboard and achievements screens. One instance
/// lives across scene loads; later ones destroy themselves.
/// </summary>
public sealed class GPG_Manager : Behaviour
{
    public const string NotLoggedIn = "User not logged in...";

    private bool isLoggedIn;

    /// <summary>The one live instance; null until the first is created.</summary>
    private static readonly PerRuntime<GPG_Manager?> s_Instance = new(() => null);
    public static GPG_Manager? Instance { get => s_Instance.Value; private set => s_Instance.Value = value; }

    /// <summary>The answer of the sign-in attempt.</summary>
    public bool IsUserLoggedIn => isLoggedIn;

    private static IGamesService Service => GamesServices.Instance;

    // "Signed in" is the service's view at the moment of the call, not the stored flag.
    private static bool SignedIn => Service.IsAuthenticated;

    protected override void OnCreated()
    {
        if (Instance is null)
        {
            Instance = this;
            SceneObject.KeepAlive(Owner);
            GamesServices.Catalogue = GamesServiceCatalogue.Catalogue;
            return;
        }
        Log.Info("Already present a 'Leaderboard' objet in the scene. Destroying the new one.");
        SceneObject.Destroy(Owner);
    }

    protected override void OnFirstFrame()
    {
        // A second instance is on its way out at the end of this frame; only the first signs in.
        if (Instance != this) return;
        LogIn();
    }

    public void LogIn() => Service.Authenticate(success =>
    {
        if (success)
        {
            Log.Info("GPG Login Sucess");
            isLoggedIn = true;
        }
        else
        {
            Log.Info("GPG Login failed");
            isLoggedIn = false;
        }
    });

    public void ShowAllLeaderBoards()
    {
        if (SignedIn) Service.ShowLeaderboardUI();
        else Log.Info(NotLoggedIn);
    }

    public void ShowLeaderBoard(string leaderboard_id)
    {
        if (!SignedIn) Log.Info(NotLoggedIn);
    }

    /// <summary>Reports the score, widened to 64 bits; dropped silently when nobody is signed in.</summary>
    public void AddScoreToLeaderBorad(string leaderboard_id, int score)
    {
        if (!SignedIn) return;
        Service.ReportScore(score, leaderboard_id, success => Log.Info(success ? "Update Score Success" : "Update Score Fail"));
    }

    /// <summary>Reports the achievement as 100 % done, signed in or not; the service decides.</summary>
    public void UnlockAchievement(string id) =>
        Service.ReportProgress(id, 100.0, success =>
            Log.Info(success ? "Acheivement " + id + " is unlocked" : "Acheivement " + id + " could not unlocked"));

    public void IncrementAchievement(string id, int stepsToIncrement)
    {
    }

    public void ShowAchievementsUI() => Service.ShowAchievementsUI();

    public void OnLogOut()
    {
    }

}
