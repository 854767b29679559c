using System.Text;

namespace Wheelwing.Engine.Platform;

/// <summary>
/// Writes files whole: a temporary file in the same folder, flushed to disk, then renamed into place. Only a regular
/// file is ever replaced: a folder, device, pipe or socket at the path is refused. A link to a regular file (a synced
/// or backed-up save) is written through: the file it leads to is replaced the same way, beside itself.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8 = new(false);

    // Files removed through a link (a reset of progress): the next write through that link makes them again.
    private static readonly HashSet<string> DeletedThroughLinks = new(StringComparer.Ordinal);

    /// <summary>Runs just before the rename; tests use it to simulate a crash mid-save (the thread's own saves only).</summary>
    [ThreadStatic]
    internal static Action<string>? BeforeRename;

    /// <summary>
    /// Stands between each temporary file and its bytes, given the file being replaced (tests: a disk that fills up
    /// at a chosen write). The thread's own: a test's full disk reaches no game running beside it.
    /// </summary>
    [ThreadStatic]
    internal static Func<string, Stream, Stream>? Disk;

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8.GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes) => WriteAllBytes(path, bytes, null);

    /// <summary>
    /// Writes whole; <paramref name="wrap"/> (tests) stands between the temporary file and the bytes, so a full
    /// disk can be made without touching one.
    /// </summary>
    internal static void WriteAllBytes(string path, byte[] bytes, Func<Stream, Stream>? wrap)
    {
        using var write = Prepare(path, bytes, wrap);
        write.Commit();
    }

    /// <summary>
    /// Makes a write ready without putting it in place: the bytes whole and flushed in the temporary file beside the
    /// file they replace. Files that must change together (a purchase's item and its payment) are all made ready
    /// before any is put in place, so a disk that cannot take one of them changes none.
    /// </summary>
    public static PreparedWrite Prepare(string path, byte[] bytes) => Prepare(path, bytes, null);

    private static PreparedWrite Prepare(string path, byte[] bytes, Func<Stream, Stream>? wrap)
    {
        string target = Destination(Path.GetFullPath(path));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        string temp = TempPathOf(target);
        // Whatever sits at the temporary name (a link put there, a file a killed save left) goes first, and the
        // temporary file is made new: the bytes never go through a link into some other file.
        TryDelete(temp);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var s = wrap?.Invoke(fs) ?? Disk?.Invoke(target, fs) ?? fs)
            {
                s.Write(bytes);
                s.Flush();
                fs.Flush(flushToDisk: true);
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        return new PreparedWrite(target, temp);
    }

    /// <summary>
    /// A write made ready by <see cref="Prepare(string, byte[])"/>. <see cref="Commit"/> renames it into place;
    /// disposed without a commit, its temporary file goes and the file it would have replaced is as it was.
    /// </summary>
    public sealed class PreparedWrite : IDisposable
    {
        private readonly string _temp;
        private bool _open = true;

        internal PreparedWrite(string target, string temp)
        {
            Target = target;
            _temp = temp;
        }

        /// <summary>The file the write replaces (through a link, the file the link leads to).</summary>
        public string Target { get; }

        /// <summary>Puts the new bytes in place; throws (and the file is as it was) when that cannot be done.</summary>
        public void Commit()
        {
            if (!_open) throw new InvalidOperationException($"The write of {Target} was already put in place or dropped.");
            _open = false;
            try
            {
                BeforeRename?.Invoke(_temp);
                // Looked at again just before the rename: what appeared at the name meanwhile is not replaced either.
                if (NotARegularFile(Target) is { } problem) throw new IOException(problem);
                File.Move(_temp, Target, overwrite: true);
            }
            catch
            {
                TryDelete(_temp);
                throw;
            }
        }

        public void Dispose()
        {
            if (!_open) return;
            _open = false;
            TryDelete(_temp);
        }
    }

    /// <summary>
    /// Removes the regular file (or the link) at <paramref name="path"/>; false when there was none. With
    /// <paramref name="throughLinks"/>, a link to a regular file stays and the file it leads to goes, and the next
    /// write through the link makes it again (a player's linked save). Anything else is refused (thrown).
    /// </summary>
    public static bool Delete(string path, bool throughLinks = false)
    {
        string full = Path.GetFullPath(path);
        if (throughLinks && LinkedFile(full) is { } linked)
        {
            File.Delete(linked);
            lock (DeletedThroughLinks) DeletedThroughLinks.Add(linked);
            return true;
        }
        switch (BoundedFile.KindOf(full, followLinks: false))
        {
            case null:
                return false;
            case "a regular file" or "a link":
                File.Delete(full);
                return true;
            case var kind:
                throw new IOException($"{full} is {kind}, not a regular file; it is left as it is.");
        }
    }

    /// <summary>The temporary file a save of <paramref name="path"/> writes before its rename.</summary>
    public static string TempPathOf(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "." + Path.GetFileName(path) + ".tmp");

    /// <summary>Removes the temporary file a save killed before its rename left behind; true when there was one.</summary>
    public static bool CleanStale(string path)
    {
        bool found = CleanStaleAt(path);
        // A save through a link writes its temporary file beside the file the link leads to.
        if (LinkedFile(Path.GetFullPath(path)) is { } linked) found |= CleanStaleAt(linked);
        return found;
    }

    private static string? Final(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The regular file a link at <paramref name="path"/> leads to, or null when it is no link or leads to none.</summary>
    public static string? LinkedFile(string path)
    {
        if (new FileInfo(path).LinkTarget is null) return null;
        // A loop of links leads nowhere.
        string? final = Final(path);
        return final is not null && BoundedFile.KindOf(final) == "a regular file" ? final : null;
    }

    // The file a write replaces: the path, or the regular file its link leads to; refused when that is not a regular file.
    private static string Destination(string full)
    {
        string? link = new FileInfo(full).LinkTarget;
        if (link is null)
        {
            if (NotARegularFile(full) is { } problem) throw new IOException(problem);
            return full;
        }
        if (LinkedFile(full) is { } linked) return linked;
        if (Final(full) is { } final)
        {
            lock (DeletedThroughLinks)
                if (DeletedThroughLinks.Remove(final)) return final;
        }
        if (BoundedFile.KindOf(full) is { } kind)
            throw new IOException($"{full} is a link to {kind}, not to a regular file; nothing is written there.");
        // A link that leads nowhere keeps nothing of the player's: the game's own file takes its place, and says so.
        Log.Warning($"{full} was a link to {LogText.Cut(link)}, which does not exist; it is replaced by a file of its own.");
        return full;
    }

    // Why nothing may be written over the path (null when it is missing or a regular file). Links are not followed.
    private static string? NotARegularFile(string path) =>
        BoundedFile.KindOf(path, followLinks: false) is { } kind and not ("a regular file" or "a link")
            ? $"{path} is {kind}, not a regular file; nothing is written over it."
            : null;

    private static bool CleanStaleAt(string path)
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
            // Only a regular file or a link (one whose target is gone included) is ever removed.
            if (BoundedFile.KindOf(path, followLinks: false) is "a regular file" or "a link") File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
