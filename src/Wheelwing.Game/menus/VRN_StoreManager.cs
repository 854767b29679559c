using System.Globalization;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Menus;

/// <summary>One store item: its name, key, price, the amount one purchase gives, icon and button.</summary>
public sealed class VirtualItem
{
    public string Name = "";
    public string ItemKey = "";
    public int Price;
    public int AmountToGive = 1;
    public Sprite? Icon;

    /// <summary>What the item does for the player, shown on its button.</summary>
    public string Gives = "";
    public UiButton? ItemButton;

    /// <summary>The most of this item a player can hold (0: no limit); a one-time item (a paint) has 1.</summary>
    public int MaxHeld;
}

/// <summary>The coin store panel: one button per item; a purchase takes its price and adds the item to the inventory.</summary>
public sealed class VRN_StoreManager : Behaviour, IGuiPass
{
    public List<VirtualItem> VirtualItems = [];
    public UiText? Coins;

    /// <summary>Says what a purchase did, or why it did not happen.</summary>
    public UiText? Message;

    /// <summary>What the store says when a purchase could not be saved (nothing is bought).</summary>
    public const string NotSaved = "The purchase could not be saved, so no coins were taken.";

    private int shownCoins = int.MinValue;

    protected override void OnFirstFrame() => InitializeStore();

    // After every frame's work and after the clicks (handled at the start of the GUI pass), so the balance
    // shown follows a purchase on the frame it is made.
    public void OnGui() => UpdateCoins();

    private void InitializeStore()
    {
        for (int k = 0; k < VirtualItems.Count; k++)
        {
            var item = VirtualItems[k];
            var b = item.ItemButton;
            if (b is null) continue;
            if (b.Owner.FindChild("Name")?.Get<UiText>() is { } name) name.Text = item.Name;
            if (b.Owner.FindChild("Price")?.Get<UiText>() is { } price) price.Text = item.Price.ToString(CultureInfo.InvariantCulture);
            if (b.Owner.FindChild("Icon")?.Get<UiImage>() is { } icon) icon.Sprite = item.Icon;
            if (b.Owner.FindChild("Gives")?.Get<UiText>() is { } gives) gives.Text = item.Gives;
            int id = k;
            b.OnClick.Add(() => PurchaseVirtualItem(id));
        }
        RefreshHeld();
    }

    private void UpdateCoins()
    {
        int coins = SaveData.Instance.Coins;
        if (coins == shownCoins || Coins is null) return;
        shownCoins = coins;
        Coins.Text = coins.ToString(CultureInfo.InvariantCulture);
    }

    public void PurchaseVirtualItem(int id)
    {
        var item = VirtualItems[id];
        // An item held to its limit would take coins for nothing.
        if (item.MaxHeld > 0 && Inventory.Current.Count(item.ItemKey) >= item.MaxHeld)
        {
            Say("You already have " + item.Name + ".");
            return;
        }
        if (!CoinsCheck(item.Price))
        {
            // A refused click that says nothing reads as a broken button.
            Say("Not enough coins for " + item.Name + ": it costs " + item.Price.ToString(CultureInfo.InvariantCulture)
                + ", you have " + SaveData.Instance.Coins.ToString(CultureInfo.InvariantCulture) + ". Win levels to earn more.");
            return;
        }
        // The item and its payment are both written whole beside their files before either is put in place: a disk
        // that cannot take one of them (full, a folder at a temporary name) changes neither, and nothing is bought.
        int held = Inventory.Current.Count(item.ItemKey);
        SaveData.Instance.Coins -= item.Price;
        using var payment = VRN_SaveLoad.Prepare();
        using var bought = payment is null ? null : Inventory.Current.Prepare(item.ItemKey, item.AmountToGive);
        // The item goes in place first: a run that ends between the two renames keeps the item and the coins,
        // never coins paid for nothing.
        if (bought is null || !bought.Commit())
        {
            SaveData.Instance.Coins += item.Price;
            // The store says it in its own words, on its own panel: no notice over its title.
            Say(NotSaved);
            return;
        }
        if (!VRN_SaveLoad.Commit(payment!))
        {
            // A payment that could not be put in place (a rename refused) would hand the item out for nothing at the
            // next start: the purchase is undone.
            SaveData.Instance.Coins += item.Price;
            Inventory.Current.Restore(item.ItemKey, held);
            Say(NotSaved);
            RefreshHeld();
            return;
        }
        Vrn_GameManager.Instance.UpdateInventory();
        Say("Bought " + item.Name + ".");
        RefreshHeld();
    }

    public bool CoinsCheck(int amount) => SaveData.Instance.Coins >= amount;

    public void CloseStore()
    {
        Clock.Scale = 1f;
        // The sound comes back only for a player who has not muted the game.
        AudioSystem.Paused = SaveData.Instance.musicon;
        Owner.SetActive(false);
    }

    private void Say(string text)
    {
        if (Message is not null) Message.Text = text;
    }

    // Each button shows how many the player holds.
    private void RefreshHeld()
    {
        for (int k = 0; k < VirtualItems.Count; k++)
        {
            var item = VirtualItems[k];
            if (item.ItemButton?.Owner.FindChild("Held")?.Get<UiText>() is not { } held) continue;
            int n = Inventory.Current.Count(item.ItemKey);
            held.Text = item.MaxHeld == 1 ? (n > 0 ? "OWNED" : "") : n > 0 ? "YOU HAVE " + n.ToString(CultureInfo.InvariantCulture) : "";
        }
    }
}
