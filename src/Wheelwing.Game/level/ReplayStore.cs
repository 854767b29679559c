using System.Globalization;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Game.Core;

namespace Wheelwing.Game.Level;

/// <summary>
/// The replays in the data folder's "replays" folder: the best run of each level ("best-level-03.wwr") and the last
/// twenty runs, won or lost ("run-000042.wwr", numbered in the order they were flown).
/// </summary>
public static class ReplayStore
{
    public const string FolderName = "replays";
    public const int LastRuns = 20;

    public static string Folder => Path.Combine(App.DataFolder, FolderName);

    public static string BestPath(int level) => Path.Combine(Folder, "best-level-" + level.ToString("00", CultureInfo.InvariantCulture) + ReplayFile.Extension);

    /// <summary>Keeps a finished run among the last twenty, and as its level's best when it is one; returns the run's path (null when it could not be written).</summary>
    public static string? Keep(RunTape tape, bool best)
    {
        string? path = null;
        try
        {
            var runs = Runs();
            int next = runs.Count > 0 ? runs[^1].Number + 1 : 1;
            path = Path.Combine(Folder, "run-" + next.ToString("000000", CultureInfo.InvariantCulture) + ReplayFile.Extension);
            ReplayFile.Write(path, tape);
            // The oldest go once twenty newer ones are kept.
            for (int i = 0; i <= runs.Count - LastRuns; i++) DeleteOwn(runs[i].Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay of this run could not be kept in {Folder}: {e.Message}");
            return null;
        }
        if (!best) return path;
        try
        {
            ReplayFile.Write(BestPath(tape.Level), tape);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The run itself is kept: only its copy as the level's best is not.
            Log.Warning($"The replay of this run is kept as {path}, but not as the best of level {tape.Level.ToString(CultureInfo.InvariantCulture)}: {e.Message}");
        }
        return path;
    }

    /// <summary>The best run of a level, or null (a broken file is said once in the log and left where it is).</summary>
    public static RunTape? Best(int level)
    {
        string path = BestPath(level);
        if (!File.Exists(path) && BoundedFile.KindOf(path) is null) return null;
        var tape = ReplayFile.Read(path, out string? problem);
        if (tape is null) Log.Warning(problem + " The ghost of this level is not shown.");
        else if (tape.Level != level) return null;
        return tape;
    }

    /// <summary>The kept runs, oldest first.</summary>
    public static List<(int Number, string Path)> Runs()
    {
        var list = new List<(int, string)>();
        if (!Directory.Exists(Folder)) return list;
        foreach (string f in Directory.EnumerateFiles(Folder, "run-*" + ReplayFile.Extension))
        {
            string name = Path.GetFileNameWithoutExtension(f);
            if (int.TryParse(name.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) list.Add((n, f));
        }
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return list;
    }

    /// <summary>Deletes every replay the game keeps (the reset of all progress); other files in the folder stay.</summary>
    public static void Clear()
    {
        if (!Directory.Exists(Folder)) return;
        foreach (string f in Directory.EnumerateFiles(Folder, "*" + ReplayFile.Extension)) DeleteOwn(f);
    }

    // Only a regular file of the game's own goes: never a device node or a pipe someone put at the name.
    private static void DeleteOwn(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null || BoundedFile.KindOf(path) == "a regular file") File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay {path} could not be deleted: {e.Message}");
        }
    }
}
