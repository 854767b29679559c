/*
 * Fills the names the game needs for setting files aside or saving, and checks that nothing
 * already on disk is lost and that the player hears of a failed save. Start plays one short run
 * that reads a given file, and running it twice with new broken content in between shows how the
 * second copy is named. The other tests keep one fixture open, since they act on the inventory or
 * the progress after the trouble has begun. Folders serve as obstacles because a file cannot be
 * moved or written over them.
 */
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Tests.Core;

/// <summary>Unreadable save, preferences and inventory files kept aside: a second one never goes over the first.</summary>
public sealed class KeptAsideTests
{
    // Each file, and how a start of the game reads it.
    public static TheoryData<string> Files => new() { VRN_SaveLoad.FileName, "prefs.json", Inventory.FileName };

    /// <summary>
    /// Opens and closes the game once, touching just the file under test. Neither branch applies to
    /// prefs.json, so creating the fixture is what has to read the preferences; the inventory is
    /// read by asking for a count.
    /// </summary>
    private static void Start(string dir, string file)
    {
        using var g = new GameFixture(dir);
        if (file == VRN_SaveLoad.FileName) GameLoader.InitializeGame();
        if (file == Inventory.FileName) _ = Inventory.Current.Count(Inventory.Missiles);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_second_unreadable_file_is_kept_beside_the_first_one_not_over_it(string file)
    {
        string dir = Directory.CreateTempSubdirectory("ww-kept-").FullName;
        string path = Path.Combine(dir, file);
        File.WriteAllText(path, "{ the first broken file");
        Start(dir, file);
        // Replaces whatever the first run left at the path, so the second run meets a broken file
        // while .bad is already taken.
        File.WriteAllText(path, "{ the second broken file");
        Start(dir, file);

        Assert.Equal("{ the first broken file", File.ReadAllText(path + ".bad"));
        Assert.Equal("{ the second broken file", File.ReadAllText(path + ".bad.1"));
    }

    [Fact]
    public void An_unreadable_inventory_that_cannot_be_moved_aside_is_not_saved_over()
    {
        string dir = Directory.CreateTempSubdirectory("ww-kept-").FullName;
        string path = Path.Combine(dir, Inventory.FileName);
        File.WriteAllText(path, "{ broken");
        // Index 0 gives .bad and 1 to 9 give .bad.1 to .bad.9, so all ten names are in use.
        for (int i = 0; i < 10; i++) Directory.CreateDirectory(path + (i == 0 ? ".bad" : ".bad." + i));
        using var g = new GameFixture(dir);

        Inventory.Current.Add(Inventory.Missiles, 10); // a purchase
        // Clearing must hold back like the purchase before it: neither may write to or remove the
        // file that stayed in place.
        Inventory.Current.Clear(); // the menu's reset

        Assert.Equal("{ broken", File.ReadAllText(path));
        Assert.True(g.Captured.Contains($"The inventory file {path} is not valid JSON", LogLevel.Error));
        Assert.True(g.Captured.Contains("it is left in place and nothing is saved over it this run", LogLevel.Error));
        Assert.False(g.Captured.Contains("kept as"));
    }

    [Fact]
    public void Progress_that_cannot_be_written_is_said_on_screen_not_only_in_the_log()
    {
        string dir = Directory.CreateTempSubdirectory("ww-kept-").FullName;
        using var g = new GameFixture(dir);
        // Loads normally first, so that the save below fails because of the blocked temporary name
        // and not because of a bad file.
        GameLoader.InitializeGame();
        // The save's temporary name is taken by a folder: nothing can be written.
        Directory.CreateDirectory(AtomicFile.TempPathOf(Path.Combine(dir, VRN_SaveLoad.FileName)));
        SaveData.Instance.Coins = 500; // a won level, say
        VRN_SaveLoad.SaveProgress();
        Assert.True(g.Captured.Contains("could not be written", LogLevel.Error));
        // The save reports failure through the notice instead of throwing, so play can go on.
        Assert.Equal("Your progress could not be saved; the log says why.", Wheelwing.Game.Screens.Notice.Current);
    }
}
