/*
 * Settles a decided level: shows its outcome and, on a win, keeps the record and pays the coins.
 * StartOutcome starts OnLevelStatus, which on a win calls KeepRecord and PayAtDecision before its
 * first wait, and on a loss pays nothing. GiveRewards runs earlier, from OnLevelCheck; it works
 * out the time tiers and logs them without touching the coins. UnlockAchievements is a separate
 * public call that guards itself with saved flags.
 */
using System.Collections;
using System.Globalization;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Core;
using Wheelwing.Game.Services;

namespace Wheelwing.Game.Level;

public sealed partial class VRN_GameController
{
    private void GiveRewards()
    {
        if (L.RewardLevels.Count == 0)
        {
            Log.Error("No rewards have been defined in the inspector !");
            return;
        }
        for (int t = 0; t < L.RewardLevels.Count; t++) CalculateRewardAmount(t);
    }

    // Tiers are evaluated and logged; the coins of a level are its fixed level reward.
    private void CalculateRewardAmount(int index)
    {
        // The share of time left, not of time used: 30 s left of a 2-minute level gives 30 / 120 *
        // 100 = 25, which a tier from 20 to 40 takes in, both ends included.
        TimePerct = LevelTime / (L.Minutes * 60 + L.Seconds) * 100f;
        int p = (int)TimePerct;
        var tier = L.RewardLevels[index];
        if (p < tier.MinTime || p > tier.MaxTime) return;
        for (int i = 0; i < tier.RewardInfo.Count; i++)
        {
            reward = tier.RewardInfo[i].RewardAmount;
            Log.Info("Reward # " + i.ToString(CultureInfo.InvariantCulture) + "-> " + reward.ToString(CultureInfo.InvariantCulture) + " " + tier.RewardInfo[i].RewardType);
        }
    }

    private void UpdateLevel()
    {
        // Only a win at the saved level opens the next: with 4 saved, winning level 2 changes
        // nothing and winning level 4 stores 5.
        if (currentLevel != SaveData.Instance.Level) return;
        SaveData.Instance.Level = currentLevel + 1;
    }

    // The unlock and the pay reach the file in one write at the decision, so a game closed before the
    // panel shows keeps both or neither. Returns the coins paid.
    private int PayAtDecision()
    {
        UpdateLevel();
        var rewards = SaveData.Instance.LevelReward;
        // Levels count from 1 and the table from 0, so level 3 is paid from rewards[2]. A level
        // beyond the table pays 0, but its unlock is still saved below.
        int index = Vrn_GameManager.Instance.CurrentLevel - 1;
        int r = 0;
        if (index >= 0 && index < rewards.Length) r = rewards[index];
        else Log.Error($"Level {Vrn_GameManager.Instance.CurrentLevel} has no entry in the level rewards; nothing is paid.");
        SaveData.Instance.AddCoins(r);
        VRN_SaveLoad.SaveProgress();
        return r;
    }

    private IEnumerator OnLevelStatus()
    {
        var gm = Vrn_GameManager.Instance;
        // Ends the repeating GameTimer, so the clock cannot run on or report a loss behind the
        // outcome panel.
        CancelInvoke();
        gm.PauseTimer();
        SFX_Elements.CountDown?.SetActive(false);
        // A replay shows how the run went; what it won was paid when it was flown.
        if (Replaying) yield break;
        string level = currentLevel.ToString(CultureInfo.InvariantCulture);
        if (gm.GameStatus == "Loose")
        {
            // A loss in level 6 bars that level's achievement step in UnlockAchievements until the
            // scene's next start clears the flag.
            if (currentLevel == 6) gm.dead = true;
            yield return new WaitSeconds(GameLooseDelay);
            Game_Elements.LevelFailed?.SetActive(true);
            FirebaseAnalytics.Event("gameplay_failed" + level, "gameplay_failed", "failed");
            yield return new WaitSeconds(GameLooseDelay);
        }
        else
        {
            KeepRecord();
            int r = PayAtDecision();
            yield return new WaitSeconds(GameWinDelay);
            string coins = r.ToString(CultureInfo.InvariantCulture);
            if (currentLevel == PlayableLevels)
            {
                SetText(GameText, coins);
                Game_Elements.FinalComplete?.SetActive(true);
                FirebaseAnalytics.Event("gameplay_complete" + level, "gameplay_complete", "complete");
            }
            else
            {
                SetText(LevelText, coins);
                Game_Elements.LevelComplete?.SetActive(true);
                FirebaseAnalytics.Event("gameplay_win" + level, "gameplay_win", "win");
            }
            // The panel stands for this delay before time and sound stop and the ad is requested;
            // a win uses the loss delay here too.
            yield return new WaitSeconds(GameLooseDelay);
        }
        Clock.Scale = 0f;
        AudioSystem.Paused = true;
        ShowAds(SequenceID);
    }

    /// <summary>Pays the one-time achievement step of the level just completed, if it has one.</summary>
    public void UnlockAchievements()
    {
        // The first value is the step's place in the saved firstLB flags, the second its score; -1
        // marks a level without a step, such as 3.
        var (flag, score, achievement) = currentLevel switch
        {
            2 => (0, 1000, GPGSIds.achievement_good_player),
            4 => (1, 1500, GPGSIds.achievement_bronze_cup),
            5 => (2, 2000, GPGSIds.achievement_silver_cup),
            6 => (3, 2500, GPGSIds.achievement_gold_cup),
            8 => (4, 3000, GPGSIds.achievement_no1_player),
            _ => (-1, 0, ""),
        };
        if (flag < 0) return;
        if (currentLevel == 6 && Vrn_GameManager.Instance.dead) return;
        var save = SaveData.Instance;
        if (save.firstLB[flag]) return;
        save.firstLB[flag] = true;
        save.rewardLB = score;
        VRN_SaveLoad.SaveProgress();
        // The step is saved first: whatever the games service answers, it is paid once.
        if (GPG_Manager.Instance is not { } games)
        {
            Log.Warning("The games service is not running; the achievement will not be reported.");
            return;
        }
        games.UnlockAchievement(achievement);
        games.AddScoreToLeaderBorad(GPGSIds.leaderboard_best_player, save.rewardLB);
    }
}
