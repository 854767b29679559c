/*
 * Covers the life of the save file: creation, digest check, padding of short arrays, interrupted
 * writes and reset. Launch plays one start and closes it, Edit changes the JSON between two
 * starts, and the second Launch shows whether the change was noticed. Progress sits in the static
 * SaveData.Instance, which tests alter and store with VRN_SaveLoad.SaveProgress after a Launch has
 * set it up. Two results are kept apart: a digest mismatch resets the progress, while content that
 * cannot be read is also kept as a .bad file.
 */
using System.Text.Json.Nodes;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Tests.Core;

public sealed class SaveFileTests
{
    private const string Reset = "Save file modification detected, Resetting your progress !";

    // The digest of the default record is fixed by the file layout; it is the same on every machine.
    private const string DefaultDigest = "88b1baed9d6e75c8c8e0ec880a1a4ac10354695b6c1aa6ce54c9abf1d4314ca8";

    /// <summary>
    /// Returns the save path and hands out the log after the fixture is closed. The log belongs to
    /// this start alone, so messages of an earlier start cannot satisfy a later check.
    /// </summary>
    private static string Launch(string folder, out CaptureSink log)
    {
        using var g = new GameFixture(folder);
        GameLoader.InitializeGame();
        log = g.Captured;
        return g.SavePath;
    }

    /// <summary>
    /// Rewrites the file without touching the digest, unless the change itself does so; that is
    /// what makes an edit to a covered member detectable. The output is compact, so each edit also
    /// changes the layout, which must not matter.
    /// </summary>
    private static void Edit(string path, Action<JsonObject> change)
    {
        var o = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        change(o);
        File.WriteAllText(path, o.ToJsonString());
    }

    [Fact]
    public void A_first_start_writes_the_defaults_with_a_valid_digest_and_the_next_start_loads_them()
    {
        string dir = Directory.CreateTempSubdirectory("ww-save-").FullName;
        string path = Launch(dir, out var log);
        Assert.True(log.Contains("New Game Creation Successful --> " + path));
        var o = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // The order of the names is checked as well as their presence, because the sequence
        // compared here is the order of the members in the file.
        Assert.Equal(["Level", "Coins", "rewardLB", "firstLB", "musicon", "bikes", "Price", "hashOfSaveData", "LevelReward"], o.Select(kv => kv.Key));
        Assert.Equal(DefaultDigest, (string?)o["hashOfSaveData"]);
        Assert.Equal(20, o["LevelReward"]!.AsArray().Count);

        Launch(dir, out log);
        Assert.True(log.Contains("Game Load Successful --> " + path));
        Assert.False(log.Contains(Reset));
    }

    /// <summary>
    /// Each case holds a label, a change to the file of a fresh game, and whether it must reset the
    /// progress. The upper-case digest is expected to fail, so the comparison respects case.
    /// Removing Coins passes here because the missing member takes its default of 0, the same value
    /// the digest was made from.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, bool> Edits => new()
    {
        { "coins raised", o => o["Coins"] = 99999, true },
        { "level raised", o => o["Level"] = 10, true },
        { "a bike granted", o => o["bikes"]![3] = true, true },
        { "a price changed", o => o["Price"]![1] = 1, true },
        { "a level reward changed", o => o["LevelReward"]![0] = 9, true },
        { "leaderboard score changed", o => o["rewardLB"] = 3000, true },
        { "digest removed", o => o.Remove("hashOfSaveData"), true },
        { "digest emptied", o => o["hashOfSaveData"] = "", true },
        { "digest in upper case", o => o["hashOfSaveData"] = ((string)o["hashOfSaveData"]!).ToUpperInvariant(), true },
        { "covered member removed", o => o.Remove("Coins"), false }, // defaults match what was saved: still verifies
        { "mute switched", o => o["musicon"] = true, false },
        { "unknown member added", o => o["extra"] = 5, false },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Edits_to_covered_fields_reset_the_progress(string what, Action<JsonObject> edit, bool resets)
    {
        _ = what;
        string dir = Directory.CreateTempSubdirectory("ww-save-").FullName;
        string path = Launch(dir, out _);
        Edit(path, edit);
        Launch(dir, out var log);
        // The flag is compared directly, so a harmless edit fails the test if it resets, just as a
        // covered edit fails if it does not.
        Assert.Equal(resets, log.Contains(Reset, LogLevel.Warning));
        Assert.True(log.Contains("Game Load Successful --> " + path));
        if (resets)
        {
            Assert.Equal(0, SaveData.Instance.Coins);
            Assert.Equal(1, SaveData.Instance.Level);
            // After a reset the file on disk, and not just the record in memory, has to carry the
            // default digest again.
            Assert.Equal(DefaultDigest, (string?)JsonNode.Parse(File.ReadAllText(path))!["hashOfSaveData"]);
            // The warning comes before the success line: the load ends well, but with the progress
            // already reset.
            Assert.True(log.IndexOf(Reset) < log.IndexOf("Game Load Successful"));
        }
    }

    [Fact]
    public void A_covered_member_missing_from_a_file_saved_with_it_resets()
    {
        string dir = Directory.CreateTempSubdirectory("ww-save-").FullName;
        string path = Launch(dir, out _);
        // With 700 coins saved, dropping the member makes the loader see 0, which no longer fits
        // the digest made from 700. In a fresh game the same removal goes unnoticed, as 0 was the
        // saved value.
        SaveData.Instance.Coins = 700;
        VRN_SaveLoad.SaveProgress();
        Edit(path, o => o.Remove("Coins"));
        Launch(dir, out var log);
        Assert.True(log.Contains(Reset));
        Assert.Equal(0, SaveData.Instance.Coins);
    }

    [Fact]
    public void The_mute_setting_is_read_from_the_file_and_not_covered_by_the_digest()
    {
        string dir = Directory.CreateTempSubdirectory("ww-save-").FullName;
        string path = Launch(dir, out _);
        string before = SaveData.Instance.hashOfSaveData;
        SaveData.Instance.musicon = true;
        VRN_SaveLoad.SaveProgress();
        // Saving recomputes the digest, and it comes out the same although the setting changed, so
        // the setting is not part of what is hashed.
        Assert.Equal(before, SaveData.Instance.hashOfSaveData);
        Launch(dir, out var log);
        Assert.True(SaveData.Instance.musicon);
        Assert.False(log.Contains(Reset));
        _ = path;
    }

    [Fact]
    public void Reformatting_and_reordering_the_file_keeps_it_valid()
    {
        string dir = Directory.CreateTempSubdirectory("ww-save-").FullName;
        string path = Launch(dir, out _);
        SaveData.Instance.Coins = 1234;
        VRN_SaveLoad.SaveProgress();
        var o = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var reordered = new JsonObject();
        // A JsonNode can have only one parent, so each value is cloned before it goes into the new
        // object.
        foreach (var kv in o.Reverse()) reordered[kv.Key] = kv.Value!.DeepClone();
        // Member order, an unusual indent of 7 and CRLF line ends all change the text but not the
        // values; the digest must depend on the values.
        File.WriteAllText(path, reordered.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true, IndentSize = 7 }).Replace("\n", "\r\n"));
        Launch(dir, out var log);
        Assert.False(log.Contains(Reset));
        Assert.Equal(1234, SaveData.Instance.Coins);
    }

    [Theory]
    [InlineData("truncated", "{\n  \"Level\": 3,\n  \"Coins\": 10")]
    [InlineData("not JSON", "this is not a save file")]
    [InlineData("empty", "")]
    [InlineData("an array", "[1, 2, 3]")]
    [InlineData("wrong value type", "{ \"Level\": \"three\" }")]
    [InlineData("number too large", "{ \"Coins\": 99999999999 }")]
    [InlineData("null array", "{ \"bikes\": null }")]
    [InlineData("wrong element type", "{ \"Price\": [0, \"free\"] }")]
    public void An_unreadable_file_is_kept_aside_and_play_goes_on_with_defaults(string what, string content)
    {
        _ = what;
        string dir = Directory.CreateTempSubdirectory("ww-save-").FullName;
        // Written before the first start, so the loader meets the bad content without a good save
        // ever having existed in the folder.
        File.WriteAllText(Path.Combine(dir, VRN_SaveLoad.FileName), content);
        string path = Launch(dir, out var log);
        Assert.True(log.Contains(Reset, LogLevel.Warning));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("SavedGame.json.bad", StringComparison.Ordinal));
        Assert.True(log.Contains("Game Load Successful --> " + path));
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
        // A valid new save has to take the place of the file moved aside, or the next start would
        // have nothing to load.
        Assert.Equal(DefaultDigest, (string?)JsonNode.Parse(File.ReadAllText(path))!["hashOfSaveData"]);
        Assert.Equal(1, SaveData.Instance.Level);
        // Matters most for the null array and the wrong element type: the half-read record must
        // not leak into play, where a missing or short array would fail on indexing.
        Assert.Equal(5, SaveData.Instance.bikes.Length);
    }

    [Fact]
    public void A_verified_file_with_short_arrays_is_padded_with_defaults()
    {
        string dir = Directory.CreateTempSubdirectory("ww-save-").FullName;
        string path = Launch(dir, out _);
        // Saves arrays shorter than the game uses, with a digest made for them, so the file
        // verifies and only the length needs repair.
        SaveData.Instance.LevelReward = [700, 800];
        SaveData.Instance.bikes = [true, true];
        VRN_SaveLoad.SaveProgress();
        Launch(dir, out var log);
        Assert.False(log.Contains(Reset));
        Assert.Equal(20, SaveData.Instance.LevelReward.Length);
        // Padding goes by position: the two stored rewards stay, and the third comes from the
        // default at the same index, 1500, rather than from the start of the default list.
        Assert.Equal([700, 800, 1500], SaveData.Instance.LevelReward[..3]);
        Assert.Equal([true, true, false, false, false], SaveData.Instance.bikes);
        _ = path;
    }

    [Fact]
    public void Two_saves_without_changes_give_the_same_digest()
    {
        string dir = Directory.CreateTempSubdirectory("ww-save-").FullName;
        Launch(dir, out _);
        SaveData.Instance.Coins = 50;
        VRN_SaveLoad.SaveProgress();
        string first = SaveData.Instance.hashOfSaveData;
        // The record already holds the digest of the first save at this point, so an equal result
        // shows that the old digest does not feed into the new one.
        VRN_SaveLoad.SaveProgress();
        Assert.Equal(first, SaveData.Instance.hashOfSaveData);
        // Guards against a digest that is constant: 50 coins must give a value other than the
        // default record's.
        Assert.NotEqual(DefaultDigest, first);
    }

    [Fact]
    public void A_save_interrupted_before_the_rename_leaves_the_previous_file_intact()
    {
        string dir = Directory.CreateTempSubdirectory("ww-save-").FullName;
        string path = Launch(dir, out _);
        SaveData.Instance.Coins = 300;
        VRN_SaveLoad.SaveProgress();
        string good = File.ReadAllText(path);
        SaveData.Instance.Coins = 900;
        // Fails the save after the new content is prepared but before it takes the old file's
        // name. The exception must be handled inside SaveProgress, since one that escaped would
        // fail the test.
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        try
        {
            VRN_SaveLoad.SaveProgress();
        }
        finally
        {
            // The hook is static, so leaving it set would break the saves of later tests.
            AtomicFile.BeforeRename = null;
        }
        Assert.Equal(good, File.ReadAllText(path));
        Launch(dir, out var log);
        // Memory held 900 when the save failed; reading 300 proves the value came from the old
        // file.
        Assert.Equal(300, SaveData.Instance.Coins);
        Assert.False(log.Contains(Reset));
    }

    [Fact]
    public void A_progress_reset_writes_a_new_game()
    {
        string dir = Directory.CreateTempSubdirectory("ww-save-").FullName;
        string path = Launch(dir, out _);
        using var g = new GameFixture(dir);
        // Loads the file that the Launch above created, so the "New Game Creation" message checked
        // below can come only from the load after the delete.
        GameLoader.InitializeGame();
        SaveData.Instance.Coins = 10;
        VRN_SaveLoad.SaveProgress();
        // DeleteProgress removes the file, and the fresh record takes the 10 coins out of memory,
        // so that the new game carries the default digest.
        SaveData.Instance = new SaveData();
        VRN_SaveLoad.DeleteProgress();
        VRN_SaveLoad.DeleteProgress(); // a missing file is not an error
        VRN_SaveLoad.LoadProgress();
        Assert.True(g.Captured.Contains("New Game Creation Successful --> " + path));
        Assert.Equal(DefaultDigest, SaveData.Instance.hashOfSaveData);
    }
}
