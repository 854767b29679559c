using Wheelwing.Engine.Platform;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Tests.Core;

/// <summary>A save or inventory file that is a link (a player's synced or backed-up copy) is written through to that copy.</summary>
public sealed class LinkedSaveTests
{
    [Fact]
    public void A_save_file_at_a_link_is_saved_into_the_linked_copy_and_a_reset_keeps_the_link()
    {
        string dir = Directory.CreateTempSubdirectory("ww-linked-").FullName;
        string synced = Path.Combine(Directory.CreateTempSubdirectory("ww-synced-").FullName, VRN_SaveLoad.FileName);
        string path = Path.Combine(dir, VRN_SaveLoad.FileName);
        using (new GameFixture(dir))
        {
            GameLoader.InitializeGame();
            SaveData.Instance.Coins = 700;
            VRN_SaveLoad.SaveProgress();
        }
        File.Move(path, synced);
        File.CreateSymbolicLink(path, synced);

        using (var g = new GameFixture(dir))
        {
            GameLoader.InitializeGame();
            Assert.Equal(700, SaveData.Instance.Coins);
            SaveData.Instance.Coins = 1200; // a won level
            VRN_SaveLoad.SaveProgress();
            Assert.Equal(synced, new FileInfo(path).LinkTarget);
            Assert.Contains("\"Coins\": 1200", File.ReadAllText(synced), StringComparison.Ordinal);

            // The menu's reset: the linked copy holds the new game, and is still the one linked.
            VRN_SaveLoad.DeleteProgress();
            SaveData.Instance = new SaveData();
            VRN_SaveLoad.LoadProgress();
            Assert.Equal(synced, new FileInfo(path).LinkTarget);
            Assert.Contains("\"Coins\": 0", File.ReadAllText(synced), StringComparison.Ordinal);
            Assert.DoesNotContain(g.Captured.Lines, l => l.Level != LogLevel.Info);
        }
        using (new GameFixture(dir))
        {
            GameLoader.InitializeGame();
            Assert.Equal(0, SaveData.Instance.Coins);
        }
    }

    [Fact]
    public void An_inventory_at_a_link_is_saved_into_the_linked_copy()
    {
        string dir = Directory.CreateTempSubdirectory("ww-linked-").FullName;
        string synced = Path.Combine(Directory.CreateTempSubdirectory("ww-synced-").FullName, Inventory.FileName);
        string path = Path.Combine(dir, Inventory.FileName);
        using (new GameFixture(dir)) Assert.True(Inventory.Current.Add(Inventory.Missiles, 2));
        File.Move(path, synced);
        File.CreateSymbolicLink(path, synced);
        using (new GameFixture(dir))
        {
            Assert.Equal(2, Inventory.Current.Count(Inventory.Missiles));
            Assert.True(Inventory.Current.Add(Inventory.Missiles, 3));
            Inventory.Current.Clear();
            Assert.True(Inventory.Current.Add(Inventory.Armor, 1));
        }
        Assert.Equal(synced, new FileInfo(path).LinkTarget);
        using (new GameFixture(dir))
        {
            Assert.Equal(0, Inventory.Current.Count(Inventory.Missiles));
            Assert.Equal(1, Inventory.Current.Count(Inventory.Armor));
        }
    }
}
