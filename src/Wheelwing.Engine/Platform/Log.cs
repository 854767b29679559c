using System.Text;

namespace Wheelwing.Engine.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives every log line.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The sinks one runtime's log lines go to (its file, the console, a test's capture).</summary>
public sealed class LogSinks
{
    internal readonly List<ILogSink> List = [];
}

/// <summary>
/// The engine log: plain lines, warnings and errors, written to every sink of the runtime running on this thread
/// (outside any, to the process's own sinks).
/// </summary>
public static class Log
{
    private static readonly LogSinks Process = new();

    [ThreadStatic]
    private static LogSinks? _thread;

    /// <summary>The sinks of the runtime running on this thread; the runtime sets it as it comes and goes.</summary>
    internal static LogSinks? ThreadSinks
    {
        get => _thread;
        set => _thread = value;
    }

    private static List<ILogSink> Sinks => (_thread ?? Process).List;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void AddSink(ILogSink sink)
    {
        var sinks = Sinks;
        lock (sinks) sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        var sinks = Sinks;
        lock (sinks) sinks.Remove(sink);
    }

    /// <summary>Removes every sink (a new host starts with a clean log).</summary>
    public static void ClearSinks()
    {
        var sinks = Sinks;
        lock (sinks)
        {
            foreach (var s in sinks) (s as IDisposable)?.Dispose();
            sinks.Clear();
        }
    }

    public static void Write(LogLevel level, string message)
    {
        // No line runs on for thousands of characters, whatever value it echoes.
        if (message.Length > LogText.MaxLine) message = LogText.CutLines(message);
        // Service threads may log too (the analytics start-up answer); sinks see one line at a time.
        var sinks = Sinks;
        lock (sinks)
        {
            foreach (var s in sinks) s.Write(level, message);
        }
    }
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class CaptureSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines) return [.. _lines];
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_lines)
        {
            foreach (var (l, m) in _lines)
                if (m.Contains(text, StringComparison.Ordinal) && (level is null || l == level)) return true;
        }
        return false;
    }

    public int Count(string text)
    {
        int n = 0;
        lock (_lines)
        {
            foreach (var (_, m) in _lines)
                if (m.Contains(text, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public int IndexOf(string text)
    {
        lock (_lines)
        {
            for (int i = 0; i < _lines.Count; i++)
                if (_lines[i].Message.Contains(text, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}

/// <summary>Writes to standard output (warnings and errors to standard error).</summary>
public sealed class ConsoleSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        try
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(message);
            else Console.Error.WriteLine(level == LogLevel.Warning ? "Warning: " + message : "Error: " + message);
        }
        catch (IOException)
        {
            // A closed or full output drops the line; the game goes on.
        }
    }
}

/// <summary>Appends to a log file (Player.log), started afresh at each launch.</summary>
public sealed class FileSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;

    public FileSink(string path)
        : this(path, null)
    {
    }

    /// <summary>A log whose file stream passes through <paramref name="wrap"/> (tests: a disk that fills up).</summary>
    internal FileSink(string path, Func<Stream, Stream>? wrap)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Only a regular file of the last run (or a link) is removed: a device, pipe, socket or folder at the
            // path is not the game's to replace, and the run goes on without a log file.
            string? kind = BoundedFile.KindOf(path, followLinks: false);
            if (kind is not (null or "a regular file" or "a link"))
            {
                Console.Error.WriteLine($"Error: the log file {path} is {kind}, not a regular file; it is left as it is and this run keeps no log file.");
                return;
            }
            // The last run's log is removed, not emptied: a link (or a second name) at the path must not lead the
            // new log over some other file. The new one is made afresh, never opened through whatever is there.
            string? linkedTo = new FileInfo(path).LinkTarget;
            if (kind is not null) File.Delete(path);
            // No buffer in the file stream itself: the writer's own buffer is the only one, and its failures are caught.
            Stream fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 1);
            _writer = new StreamWriter(wrap?.Invoke(fs) ?? fs, new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
            if (linkedTo is not null)
            {
                // Said in this file and on the sinks already open (this one joins them after it is made).
                string said = $"The log {path} was a link to {LogText.Cut(linkedTo)}; the log is written to a new file of its own and the linked file is left as it was.";
                Write(LogLevel.Warning, said);
                Log.Warning(said);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Error: the log file {path} cannot be written: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        if (_writer is null) return;
        try
        {
            _writer.WriteLine(level switch
            {
                LogLevel.Warning => "Warning: " + message,
                LogLevel.Error => "Error: " + message,
                _ => message,
            });
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            // A full disk must not stop the game; the console still has the line.
        }
    }

    public void Dispose()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            // The last buffered bytes could not reach a full disk: they are dropped, the exit goes on.
        }
    }
}
