namespace Wheelwing.Game.Core;

/// <summary>The progress loader every screen runs at its start while nothing is loaded in this process.</summary>
public static class GameLoader
{
    /// <summary>A fresh default record becomes live, the save file is loaded into it, and the game state is marked initialised.</summary>
    public static void InitializeGame()
    {
        SaveData.Instance = new SaveData();
        VRN_SaveLoad.LoadProgress();
        Vrn_GameManager.Instance.Initialized = true;
    }

    /// <summary>Runs the loader unless this process has loaded the progress already.</summary>
    public static void EnsureInitialized()
    {
        if (!Vrn_GameManager.Instance.Initialized) InitializeGame();
    }
}
