using Wheelwing.Engine.Hosting;
namespace Wheelwing.Game.Core;

/// <summary>The process-wide game state: chosen level and bike, status of the running level, ad and achievement flags.</summary>
public sealed partial class Vrn_GameManager
{
    private static readonly PerRuntime<Vrn_GameManager?> s_instance = new(() => null);
    private static Vrn_GameManager? instance { get => s_instance.Value; set => s_instance.Value = value; }

    private Vrn_GameManager()
    {
    }

    /// <summary>The single instance, created on first use.</summary>
    // Before any choice the bike is the one every record owns: a level started on its own (--scene MainLevels)
    // rode bike 1, which a fresh game has not bought.
    public static Vrn_GameManager Instance => instance ??= new Vrn_GameManager { CurrentLevel = 1, CurrentPlayer = 0 };

    /// <summary>The progress record has been loaded in this process.</summary>
    public bool Initialized;

    /// <summary>1-based number of the level to play.</summary>
    public int CurrentLevel = 1;

    /// <summary>0-based index of the chosen bike; bike 0, owned from the start, until the bike selection sets it.</summary>
    public int CurrentPlayer;

    /// <summary>"Loose" once the running level is lost, null otherwise.</summary>
    public string? GameStatus;

    /// <summary>Objectives of the running level still open.</summary>
    public int Objectives;

    /// <summary>A rewarded video was watched to the end: no interstitials or banners for the rest of the process.</summary>
    public bool SessionAd;

    /// <summary>A loss happened in level 6 since the game-play scene last started.</summary>
    public bool dead;

    /// <summary>The run flown last in this process (its replay), for the outcome panel's "Watch replay".</summary>
    public RunTape? LastRun;

    /// <summary>A replay the next game-play scene plays instead of a new run.</summary>
    public RunTape? PendingReplay;

    /// <summary>The pending replay is watched in the viewer (free camera, play, pause and rewind keys).</summary>
    public bool PendingViewer;

    /// <summary>The viewer ends the game a few seconds after the replay's end (a replay asked for on the command line).</summary>
    public bool ReplayQuitsAtEnd;

    /// <summary>Called by the coin store after each purchase; nothing to refresh here.</summary>
    public void UpdateInventory()
    {
    }

}
