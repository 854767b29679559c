namespace Wheelwing.Engine.Platform;

/// <summary>
/// Holds a data folder for one running game. Two games on one folder each keep their own copy of the
/// progress in memory and save over each other's wins; the second one is refused instead. The system
/// lets go of the lock when the holder ends, even when it is killed, so no stale lock is ever left.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".wheelwing.lock";

    // The system's answers when another process holds the lock: "would block" here, a sharing violation elsewhere.
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    private readonly FileStream?[] _files;

    private DataFolderLock(params FileStream?[] files) => _files = files;

    /// <summary>
    /// Takes the data folder and, when it is another one, the config folder (preferences and records): two games on
    /// either would save over each other. <paramref name="inUse"/> is set (and nothing is held) when another game holds one.
    /// </summary>
    public static DataFolderLock Take(DataPaths paths, out string? inUse, out string? warning)
    {
        var data = Take("data", paths.DataFolder, out inUse, out warning);
        if (inUse is not null || paths.ConfigFolder == paths.DataFolder) return data;
        var config = Take("config", paths.ConfigFolder, out inUse, out string? configWarning);
        warning ??= configWarning;
        if (inUse is null) return new DataFolderLock(data._files[0], config._files[0]);
        data.Dispose();
        return new DataFolderLock();
    }

    /// <summary>
    /// Takes the folder; <paramref name="inUse"/> is set (and nothing is held) when another game holds it.
    /// A lock file that cannot be made at all does not stop the game: it goes on, <paramref name="warning"/> saying so
    /// (the log is not open yet: the caller prints it).
    /// </summary>
    public static DataFolderLock Take(string folder, out string? inUse, out string? warning) => Take("data", folder, out inUse, out warning);

    private static DataFolderLock Take(string what, string folder, out string? inUse, out string? warning)
    {
        inUse = null;
        warning = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            // A link at the lock's name would make or open a file elsewhere: the lock file is the folder's own.
            if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
            // A pipe would hold the start, a device is not the game's to open.
            if (BoundedFile.KindOf(path, followLinks: false) is { } kind and not "a regular file")
                throw new IOException($"{path} is {kind}, not a regular file");
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1));
        }
        catch (IOException e) when (e.HResult is WouldBlock or SharingViolation)
        {
            inUse = $"The {what} folder {folder} is in use by another Wheelwing that is running; close that one first (two games on one folder would save over each other's progress).";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warning = $"The {what} folder {folder} could not be held for this game ({e.Message}); another game started on it would not be stopped.";
        }
        return new DataFolderLock();
    }

    /// <summary>Whether this game holds the folder (and the config folder, when it took both).</summary>
    public bool Held => _files.Length > 0 && Array.TrueForAll(_files, f => f is not null);

    public void Dispose()
    {
        foreach (var f in _files) f?.Dispose();
    }
}
