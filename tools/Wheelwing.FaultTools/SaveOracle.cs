using System.Text.Json;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Core;

namespace Wheelwing.FaultTools;

/// <summary>
/// Judges save files apart from the loader: a strict reading of the nine members and the digest
/// computed afresh over the covered values. A file it does not verify must never be accepted.
/// </summary>
public static class SaveOracle
{
    /// <summary>The covered values and the stored digest, when the text is a record whose digest matches them.</summary>
    public static string? VerifiedKey(string? text)
    {
        // The digest is taken through the live record of the runtime on this thread: without one, say so rather
        // than judge the file unverified.
        _ = Runtime.Current;
        if (text is null) return null;
        try
        {
            // Members named twice: the last one counts, as in the loader.
            using var doc = JsonDocument.Parse(text);
            var r = new SaveData();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "Level": r.Level = p.Value.GetInt32(); break;
                    case "Coins": r.Coins = p.Value.GetInt32(); break;
                    case "rewardLB": r.rewardLB = p.Value.GetInt32(); break;
                    case "firstLB": r.firstLB = [.. p.Value.EnumerateArray().Select(e => e.GetBoolean())]; break;
                    case "musicon": r.musicon = p.Value.GetBoolean(); break;
                    case "bikes": r.bikes = [.. p.Value.EnumerateArray().Select(e => e.GetBoolean())]; break;
                    case "Price": r.Price = [.. p.Value.EnumerateArray().Select(e => e.GetInt32())]; break;
                    case "hashOfSaveData": r.hashOfSaveData = p.Value.GetString() ?? ""; break;
                    case "LevelReward": r.LevelReward = [.. p.Value.EnumerateArray().Select(e => e.GetInt32())]; break;
                }
            }
            var live = SaveData.Instance;
            SaveData.Instance = r;
            try
            {
                string digest = VRN_SaveLoad.HashGenerator(VRN_SaveLoad.SaveObjectJSON());
                return digest == r.hashOfSaveData ? Key(r) : null;
            }
            finally
            {
                SaveData.Instance = live;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The covered values of a record as one text, for comparing records.</summary>
    public static string Key(SaveData r) =>
        $"{r.Level}|{r.Coins}|{r.rewardLB}|{string.Join(',', r.firstLB)}|{string.Join(',', r.bikes)}|{string.Join(',', r.Price)}|{string.Join(',', r.LevelReward)}";

    /// <summary>Writes a record with its digest to the save file of <paramref name="folder"/>, through the game's own writer.</summary>
    public static string Write(string folder, Action<SaveData> change)
    {
        var runtime = new Runtime(new RuntimeOptions { Paths = DataPaths.InFolder(folder) });
        var r = new SaveData();
        change(r);
        SaveData.Instance = r;
        VRN_SaveLoad.SaveProgress();
        Log.ClearSinks();
        _ = runtime;
        return File.ReadAllText(Path.Combine(folder, VRN_SaveLoad.FileName));
    }
}
