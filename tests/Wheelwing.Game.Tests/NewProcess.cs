using Wheelwing.Game.Core;
using Wheelwing.Game.Services;
using Wheelwing.Packages.Ads;
using Wheelwing.Packages.Analytics;
using Wheelwing.Packages.GamesService;

namespace Wheelwing.Game.Tests;

/// <summary>Forgets every piece of process-wide state, as a new launch of the game would start.</summary>
internal static class NewProcess
{
    public static void Forget()
    {
        Vrn_GameManager.ResetForNewProcess();
        VRN_AdsManager.ResetForNewProcess();
        GPG_Manager.ResetForNewProcess();
        VRN_CrossPromotion.ResetForNewProcess();
        AdMediation.Reset();
        AnalyticsService.Reset();
        GamesServices.Reset();
        SaveData.Instance = new SaveData();
        Inventory.ResetForNewProcess();
        Wheelwing.Game.Content.MainLevelsScene.Autoplay = false;
        Wheelwing.Game.Screens.MenuNavigator.Suspended = false;
        Wheelwing.Game.Level.LevelOutcomeLine.Forget();
        KorvaneKit.Korvane.ResetForNewProcess();
        Content.DogfightScene.ResetForNewProcess();
    }

    /// <summary>Closes the service stores the last "process" left open.</summary>
    public static void End()
    {
        AnalyticsService.Reset();
        GamesServices.Reset();
        AdMediation.Reset();
    }
}
