/*
 * Shows one bike at a time from Players and lets the player buy it or ride it. The index current
 * ties the screen together: it picks the entry in Players and the ownership flag at the same place
 * in the saved bikes array. Browsing and buying both end in GetPlayerInfo, which redraws the
 * model, bars and buttons from that index and so decides what can be clicked next. PlayLevel
 * stores the index and starts a background load, whose progress OnFrame copies to the bar.
 */
using System.Collections;
using System.Globalization;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Scenes;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Core;
using Wheelwing.Game.Services;

namespace Wheelwing.Game.Menus;

/// <summary>One bike on the selection stage: its model, bar lengths, name picture and price.</summary>
public sealed class PlayerAttributes
{
    public SceneObject? PlayerObject;
    /// <summary>
    /// This and the next two values are divided by 100 for the bars, so 100 is a full bar.
    /// </summary>
    public int Speed;
    public int Handling;
    public int Acceleration;
    public Sprite? NameSprite;
    /// <summary>
    /// Shown as written and parsed as a whole number on purchase, so a separator or currency sign
    /// would make int.Parse throw.
    /// </summary>
    public string Price = "0";
}

/// <summary>The bike selection's interface references.</summary>
public sealed class Selection_Elements
{
    public SceneObject? LoadingScreen;
    public UiSlider? FillBar;
    public UiImage? Speed_Bar;
    public UiImage? Handling_Bar;
    public UiImage? Acceleration_Bar;
    public UiImage? Name;
    public UiButton? Buy;
    public UiButton? PlayBtn;
    public SceneObject? NextBtn;
    public SceneObject? PrevBtn;
}

/// <summary>Browse the bikes, buy one with coins, start the game with an owned one.</summary>
public sealed class VRN_PlayerSelection : Behaviour, IFrame
{
    public const float DialogSeconds = 0.8f;

    public Scenes PreviousScene = Scenes.LevelSelection;
    public Scenes NextScene = Scenes.MainLevels;
    public Selection_Elements Selection_UI = new();
    public List<PlayerAttributes> Players = [];
    public bool LoadingSequence;
    public int LoadingSequenceID;
    public UiText? Coins;
    public SceneObject? player;
    public SceneObject? dialog;

    /// <summary>
    /// Null until LevelStart begins the load; OnFrame leaves the bar alone until then.
    /// </summary>
    private LoadOperation? async;
    private int current;

    /// <summary>Index of the bike on show.</summary>
    public int Current => current;

    protected override void OnFirstFrame()
    {
        Clock.Scale = 1f;
        AudioSystem.Paused = false;
        if (!Vrn_GameManager.Instance.Initialized) InitializeGame();
        AudioSystem.Paused = SaveData.Instance.musicon;
        if (Selection_UI.FillBar is not null) Selection_UI.FillBar.Value = 0f;
        Selection_UI.LoadingScreen?.SetActive(false);
        SetCoins();
        GetPlayerInfo();
        FirebaseAnalytics.Event("bike_selection_started", "bike_selection_started", "started");
    }

    public void OnFrame()
    {
        if (async is not null && Selection_UI.FillBar is not null)
            Selection_UI.FillBar.Value = async.Progress >= 0.9f ? 1f : async.Progress;
    }

    /// <summary>
    /// The lower bound is kept by GetPlayerInfo, which hides this button at index 0; Next relies on
    /// the same rule at the last bike.
    /// </summary>
    public void Previous()
    {
        current--;
        GetPlayerInfo();
    }

    public void Next()
    {
        current++;
        GetPlayerInfo();
    }

    public void BuyBtn()
    {
        var data = SaveData.Instance;
        // A second click before the button hides (two in one frame) must not pay again for an owned bike.
        if (current < 0 || current >= data.bikes.Length || data.bikes[current]) return;
        int price = int.Parse(Players[current].Price, NumberStyles.Integer, CultureInfo.InvariantCulture);
        // Exact money is enough: 500 coins buy a bike priced 500 and leave 0.
        if (data.Coins < price)
        {
            // The dialog takes the place of the player object until EndDialog swaps them back
            // after DialogSeconds.
            player?.SetActive(false);
            dialog?.SetActive(true);
            StartRoutine(EndDialog());
            return;
        }
        // Ownership and payment both change before Save, and both are put back if it fails: 500
        // coins less 300 give 200, then 500 again.
        data.bikes[current] = true;
        data.Coins -= price;
        // A purchase that is not saved is undone (the notice says so): the bike is not ridden for coins still held.
        if (!VRN_SaveLoad.Save(tellPlayer: true))
        {
            data.bikes[current] = false;
            data.Coins += price;
        }
        // Runs after a saved and an undone purchase alike, so the balance and buttons match the
        // data in either case.
        SetCoins();
        GetPlayerInfo();
    }

    /// <summary>
    /// Takes the bike on show without checking ownership; GetPlayerInfo keeps PlayBtn clickable for
    /// owned bikes only.
    /// </summary>
    public void PlayLevel()
    {
        Vrn_GameManager.Instance.CurrentPlayer = current;
        Selection_UI.LoadingScreen?.SetActive(true);
        StartRoutine(LevelStart());
    }

    public void BackBtn() => Runtime.LoadScene(PreviousScene.ToString());

    private static void InitializeGame() => GameLoader.InitializeGame();

    private void SetCoins()
    {
        if (Coins is not null) Coins.Text = SaveData.Instance.Coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Needs current to be a valid index in Players, and must run again after any change to the
    /// index or to ownership.
    /// </summary>
    private void GetPlayerInfo()
    {
        var b = Players[current];
        for (int i = 0; i < Players.Count; i++) Players[i].PlayerObject?.SetActive(i == current);
        var ui = Selection_UI;
        if (ui.Speed_Bar is not null) ui.Speed_Bar.FillAmount = b.Speed / 100f;
        if (ui.Handling_Bar is not null) ui.Handling_Bar.FillAmount = b.Handling / 100f;
        if (ui.Acceleration_Bar is not null) ui.Acceleration_Bar.FillAmount = b.Acceleration / 100f;
        if (ui.Name is not null) ui.Name.Sprite = b.NameSprite;
        // The price label is expected on the Buy button's first child; without a text there, the
        // price is not shown.
        if (ui.Buy is { Owner.Children.Count: > 0 } buy && buy.Owner.Children[0].Get<UiText>() is { } priceText) priceText.Text = b.Price;
        // A bike beyond the end of the saved array counts as not owned, and BuyBtn refuses it too.
        bool owned = current < SaveData.Instance.bikes.Length && SaveData.Instance.bikes[current];
        ui.Buy?.Owner.SetActive(!owned);
        if (ui.PlayBtn is not null) ui.PlayBtn.Interactable = owned;
        ui.PrevBtn?.SetActive(current > 0);
        ui.NextBtn?.SetActive(current < Players.Count - 1);
    }

    private IEnumerator EndDialog()
    {
        yield return new WaitSeconds(DialogSeconds);
        dialog?.SetActive(false);
        player?.SetActive(true);
    }

    private IEnumerator LevelStart()
    {
        if (LoadingSequence)
        {
            VRN_AdsManager.ShowInterstitial(LoadingSequenceID, "Loading Screen");
            yield return new WaitSeconds(3f);
        }
        // Kept in the field before the yield, so OnFrame can follow the load while this routine
        // waits for it.
        async = Runtime.LoadSceneInBackground(NextScene.ToString());
        yield return async;
    }
}
