using System.Text;

namespace Wheelwing.Engine.Platform;

/// <summary>Writes files whole: a temporary file in the same folder, flushed to disk, then renamed into place.</summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>Runs just before the rename; tests use it to simulate a crash mid-save.</summary>
    internal static Action<string>? BeforeRename;

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8.GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string temp = TempPathOf(path);
        // Whatever sits at the temporary name (a link put there, a file a killed save left) goes first, and the
        // temporary file is made new: the bytes never go through a link into some other file.
        TryDelete(temp);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The temporary file a save of <paramref name="path"/> writes before its rename.</summary>
    public static string TempPathOf(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "." + Path.GetFileName(path) + ".tmp");

    /// <summary>Removes the temporary file a save killed before its rename left behind; true when there was one.</summary>
    public static bool CleanStale(string path)
    {
        string temp = TempPathOf(path);
        if (!File.Exists(temp) && new FileInfo(temp).LinkTarget is null) return false;
        TryDelete(temp);
        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            // A link whose target is gone is still a link to remove.
            if (File.Exists(path) || new FileInfo(path).LinkTarget is not null) File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
