using System.Runtime.InteropServices;
using System.Text;

namespace Wheelwing.Engine.Platform;

/// <summary>
/// Reads small files the game owns (save file, preferences) without trusting what sits at the path:
/// only a regular file is opened, and only up to a size far above any real one, so a named pipe
/// cannot block the game and a link to an endless device cannot fill the memory.
/// </summary>
public static class BoundedFile
{
    /// <summary>The largest file read: a real save or preferences file is about a kilobyte.</summary>
    public const int DefaultMaxBytes = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The whole text of a regular file of at most <paramref name="maxBytes"/> bytes, or null with
    /// <paramref name="problem"/> saying why it was not read (its words follow "The file ...").
    /// </summary>
    public static string? TryReadAllText(string path, out string? problem, int maxBytes = DefaultMaxBytes)
    {
        if (TryReadAllBytes(path, out problem, maxBytes) is not { } bytes) return null;
        try
        {
            // A byte order mark is allowed, as File.ReadAllText allows it.
            int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            return StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException)
        {
            problem = "is not UTF-8 text";
        }
        return null;
    }

    /// <summary>
    /// The whole content of a regular file of at most <paramref name="maxBytes"/> bytes, or null with
    /// <paramref name="problem"/> saying why it was not read (its words follow "The file ...").
    /// </summary>
    public static byte[]? TryReadAllBytes(string path, out string? problem, int maxBytes = DefaultMaxBytes)
    {
        problem = null;
        try
        {
            if (KindOf(path) is { } kind && kind != "a regular file")
            {
                problem = $"is {kind}, not a regular file";
                return null;
            }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var buffer = new byte[System.Math.Min(maxBytes + 1L, fs.CanSeek ? System.Math.Max(fs.Length + 1, 4096) : maxBytes + 1L)];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes) break;
                    Array.Resize(ref buffer, (int)System.Math.Min(maxBytes + 1L, buffer.Length * 2L));
                }
                int n = fs.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes)
            {
                problem = $"is larger than {maxBytes / 1024} KiB";
                return null;
            }
            Array.Resize(ref buffer, total);
            return buffer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = "cannot be read: " + LogText.Cut(e.Message);
        }
        return null;
    }

    /// <summary>
    /// What kind of file the path names ("a regular file", "a named pipe"...); null when there is none or the system
    /// cannot tell. Links are followed unless <paramref name="followLinks"/> is false (then a link is "a link").
    /// </summary>
    public static string? KindOf(string path, bool followLinks = true)
    {
        if (!OperatingSystem.IsLinux()) return Fallback(path, followLinks);
        var buf = new byte[256];
        try
        {
            // statx has one layout on every Linux architecture; the file type sits in stx_mode at byte 28.
            if (statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buf) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Fallback(path, followLinks);
        }
        int mode = BitConverter.ToUInt16(buf, 28) & 0xF000;
        return mode switch
        {
            0x8000 => "a regular file",
            0x4000 => "a folder",
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            0xA000 => "a link",
            _ => "of an unknown kind",
        };
    }

    private static string? Fallback(string path, bool followLinks)
    {
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget is not null) return "a link";
        return Directory.Exists(path) ? "a folder" : File.Exists(path) ? "a regular file" : null;
    }

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x0001;

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
