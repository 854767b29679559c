using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Data.Sqlite;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Packages.Analytics;

/// <summary>
/// Our analytics client: events and user properties go into a bounded in-memory queue on the
/// calling thread (no allocation, a short lock) and a background writer puts them into a local
/// SQLite database. An entry leaves the queue only once it is committed, so a locked or
/// unwritable database loses nothing while the queue has room; the failure is logged once.
/// <see cref="Shutdown"/> (also run at process exit) writes whatever is still queued, waiting at most
/// two seconds; what it could not write is kept in a side file beside the database and written at the next start.
/// </summary>
public sealed class LocalAnalyticsClient : IAnalyticsClient, IDisposable
{
    public const int DefaultCapacity = 8192;

    /// <summary>The longest the exit waits for the store.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(2);

    private const int BatchSize = 256;

    private readonly object _gate = new();
    private readonly Entry[] _ring;
    private readonly Entry[] _batch = new Entry[BatchSize];
    private readonly DependencyStatus _status;
    private readonly TimeProvider _time;
    private readonly Thread _writer;
    private readonly int _busyTimeoutSeconds;
    private readonly TimeSpan _idleWait;
    private readonly TimeSpan _retryWait;
    private readonly EventHandler _onProcessExit;
    private int _head;
    private int _count;
    private int _inFlight;
    private bool _writerWaiting;
    private bool _stopping;
    private bool _stopped;
    private volatile bool _collecting = true;
    private bool _fullLogged;
    private bool _closedLogged;
    private bool _failing;
    private long _written;
    private long _dropped;
    private bool _abandoned;
    private bool _keepRefused;
    private int _keptFromLastRun;
    private SqliteConnection? _db;

    /// <param name="databasePath">The database file; made with its tables when missing.</param>
    /// <param name="status">What the dependency check answers.</param>
    /// <param name="capacity">Entries the queue holds before new ones are dropped.</param>
    /// <param name="time">Wall clock for the events' time stamps.</param>
    /// <param name="busyTimeoutSeconds">How long one write waits for a database locked by someone else.</param>
    /// <param name="idleWait">How long the writer lets entries gather before it writes them.</param>
    /// <param name="retryWait">How long the writer waits before it tries a failed write again.</param>
    public LocalAnalyticsClient(string databasePath, DependencyStatus status = DependencyStatus.Available, int capacity = DefaultCapacity,
        TimeProvider? time = null, int busyTimeoutSeconds = 2, TimeSpan? idleWait = null, TimeSpan? retryWait = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        DatabasePath = Path.GetFullPath(databasePath);
        _status = status;
        _ring = new Entry[capacity];
        _time = time ?? TimeProvider.System;
        // ADO.NET reads a timeout of 0 as "wait for ever": one second is the shortest wait.
        _busyTimeoutSeconds = System.Math.Max(1, busyTimeoutSeconds);
        _idleWait = idleWait ?? TimeSpan.FromMilliseconds(250);
        _retryWait = retryWait ?? TimeSpan.FromSeconds(1);
        _onProcessExit = (_, _) => Shutdown();
        AppDomain.CurrentDomain.ProcessExit += _onProcessExit;
        LoadKept();
        _writer = new Thread(Runtime.InThisRuntime(WriterLoop)) { IsBackground = true, Name = "analytics-writer" };
        _writer.Start();
    }

    public string DatabasePath { get; }

    /// <summary>Where events that could not be written before an exit wait for the next start.</summary>
    public string KeptPath => DatabasePath + ".pending";

    public bool CollectionEnabled => _collecting;

    /// <summary>Entries committed to the database so far.</summary>
    public long Written
    {
        get { lock (_gate) return _written; }
    }

    /// <summary>Entries refused because the queue was full or the client had shut down.</summary>
    public long Dropped
    {
        get { lock (_gate) return _dropped; }
    }

    /// <summary>Entries waiting in the queue (including a batch being written).</summary>
    public int Queued
    {
        get { lock (_gate) return _count; }
    }

    public void CheckDependencies(Action<DependencyStatus> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var worker = new Thread(Runtime.InThisRuntime(() =>
        {
            try
            {
                answer(_status);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }))
        { IsBackground = true, Name = "analytics-dependency-check" };
        worker.Start();
    }

    public void SetCollectionEnabled(bool enabled) => _collecting = enabled;

    public void SetUserProperty(string name, string value) => Enqueue(EntryKind.UserProperty, name, null, value);

    public void LogEvent(string name, string parameter, string value) => Enqueue(EntryKind.Event, name, parameter, value);

    /// <summary>Asks the writer to write now and waits until the queue is empty; false when that did not happen in time.</summary>
    public bool Flush(TimeSpan timeout)
    {
        long deadline = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        lock (_gate)
        {
            Monitor.PulseAll(_gate);
            while (_count > 0 && !_stopped)
            {
                long left = deadline - System.Diagnostics.Stopwatch.GetTimestamp();
                if (left <= 0) return false;
                Monitor.Wait(_gate, TimeSpan.FromSeconds((double)left / System.Diagnostics.Stopwatch.Frequency));
            }
            return _count == 0;
        }
    }

    /// <summary>Writes every queued entry and stops the writer; later entries are dropped. Safe to call more than once.</summary>
    public void Shutdown() => Shutdown(ExitWait);

    public void Shutdown(TimeSpan timeout)
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        if (Thread.CurrentThread != _writer) _writer.Join(timeout);
        lock (_gate)
        {
            if (!_stopped)
            {
                // The store did not take the events in time: they wait in the side file for the next start.
                _abandoned = true;
                long n = _count;
                Keep();
                _stopped = true;
                Monitor.PulseAll(_gate);
                Log.Warning($"Analytics: {n} events could not be written to {DatabasePath} before the exit; {KeptWhere}.");
            }
        }
        AppDomain.CurrentDomain.ProcessExit -= _onProcessExit;
    }

    public void Dispose() => Shutdown();

    private void Enqueue(EntryKind kind, string name, string? parameter, string value)
    {
        if (!_collecting) return;
        long ticks = UtcClock.Now(_time).Ticks;
        bool logFull = false, logClosed = false;
        lock (_gate)
        {
            if (_stopping)
            {
                _dropped++;
                logClosed = !_closedLogged;
                _closedLogged = true;
            }
            else if (_count == _ring.Length)
            {
                _dropped++;
                logFull = !_fullLogged;
                _fullLogged = true;
            }
            else
            {
                int i = _head + _count;
                if (i >= _ring.Length) i -= _ring.Length;
                _ring[i] = new Entry(kind, ticks, name, parameter, value);
                _count++;
                // The writer wakes by itself every little while; it is woken early only when the queue fills up.
                if (_writerWaiting && _count >= _ring.Length / 2) Monitor.PulseAll(_gate);
            }
        }
        if (logFull) Log.Warning($"Analytics: the event queue is full ({_ring.Length} entries); new events are dropped until the store catches up.");
        if (logClosed) Log.Warning("Analytics: the client has shut down; later events are dropped.");
    }

    private void WriterLoop()
    {
        try
        {
            WriteUntilStopped();
        }
        catch (Exception e)
        {
            // Nothing may end the process from this thread: what is queued waits in the side file for the next start.
            Log.Error($"Analytics: the writer stopped ({LogText.Cut(e.Message)}); of the events still queued, {KeptWhere}.");
            lock (_gate)
            {
                Keep();
                Finish();
            }
        }
    }

    private void WriteUntilStopped()
    {
        int triesAfterStop = 0;
        while (true)
        {
            int n;
            lock (_gate)
            {
                if (_abandoned) return;
                // Entries gather while the writer idles; it is woken early by a flush, a stop or a half-full queue.
                while (_count == 0)
                {
                    if (_stopping) { Finish(); return; }
                    Idle();
                }
                n = System.Math.Min(_count, BatchSize);
                for (int k = 0, i = _head; k < n; k++)
                {
                    _batch[k] = _ring[i];
                    if (++i == _ring.Length) i = 0;
                }
                _inFlight = n;
            }

            bool ok = Write(n);

            lock (_gate)
            {
                _inFlight = 0;
                if (ok)
                {
                    for (int k = 0; k < n; k++)
                    {
                        _ring[_head] = default;
                        if (++_head == _ring.Length) _head = 0;
                    }
                    _count -= n;
                    _written += n;
                    if (_count < _ring.Length) _fullLogged = false;
                    // The events an earlier run kept are in the store now: their side file goes.
                    if (_keptFromLastRun > 0 && (_keptFromLastRun -= n) <= 0 && !_abandoned && File.Exists(KeptPath)) TryDelete(KeptPath);
                    // Written after the exit gave up on it: the side file keeps only what is still unwritten.
                    if (_abandoned) Keep();
                    Monitor.PulseAll(_gate);
                    if (_abandoned) return;
                }
                else if (_abandoned)
                {
                    return;
                }
                else if (_stopping && ++triesAfterStop >= 3)
                {
                    long kept = _count;
                    Keep();
                    Finish();
                    Log.Warning($"Analytics: {kept} events could not be written to {DatabasePath}; {KeptWhere}.");
                    return;
                }
                else
                {
                    Monitor.Wait(_gate, _retryWait);
                }
            }
            Array.Clear(_batch, 0, n);
        }
    }

    private void Idle()
    {
        _writerWaiting = true;
        Monitor.Wait(_gate, _idleWait);
        _writerWaiting = false;
    }

    private void Finish()
    {
        _stopped = true;
        _db?.Dispose();
        _db = null;
        Monitor.PulseAll(_gate);
    }

    private bool Write(int n)
    {
        try
        {
            var db = _db ??= Open();
            using var tx = db.BeginTransaction();
            using var ev = db.CreateCommand();
            ev.Transaction = tx;
            ev.CommandTimeout = _busyTimeoutSeconds;
            ev.CommandText = "INSERT INTO events (time, name, parameter, value) VALUES ($time, $name, $parameter, $value)";
            var evTime = ev.Parameters.Add("$time", SqliteType.Text);
            var evName = ev.Parameters.Add("$name", SqliteType.Text);
            var evParam = ev.Parameters.Add("$parameter", SqliteType.Text);
            var evValue = ev.Parameters.Add("$value", SqliteType.Text);
            using var up = db.CreateCommand();
            up.Transaction = tx;
            up.CommandTimeout = _busyTimeoutSeconds;
            up.CommandText = "INSERT INTO user_properties (name, value, updated) VALUES ($name, $value, $updated) " +
                             "ON CONFLICT(name) DO UPDATE SET value = excluded.value, updated = excluded.updated";
            var upName = up.Parameters.Add("$name", SqliteType.Text);
            var upValue = up.Parameters.Add("$value", SqliteType.Text);
            var upTime = up.Parameters.Add("$updated", SqliteType.Text);
            for (int k = 0; k < n; k++)
            {
                ref readonly var e = ref _batch[k];
                string stamp = Stamp(e.Ticks);
                if (e.Kind == EntryKind.Event)
                {
                    evTime.Value = stamp;
                    evName.Value = e.Name;
                    evParam.Value = e.Parameter;
                    evValue.Value = e.Value;
                    ev.ExecuteNonQuery();
                }
                else
                {
                    upName.Value = e.Name;
                    upValue.Value = e.Value;
                    upTime.Value = stamp;
                    up.ExecuteNonQuery();
                }
            }
            tx.Commit();
            if (_failing)
            {
                _failing = false;
                Log.Info($"Analytics: {DatabasePath} is written again.");
            }
            return true;
        }
        catch (Exception e)
        {
            // Any failure (the store's, or one no one foresaw) keeps the batch for the next try: the writer never dies.
            // A connection that failed may be in any state: start with a fresh one next time.
            _db?.Dispose();
            _db = null;
            if (!_failing)
            {
                _failing = true;
                Log.Error($"Analytics: {DatabasePath} cannot be written ({e.Message}); events are kept in memory and written when it can be.");
            }
            return false;
        }
    }

    private SqliteConnection Open() => Common.StoreSchema.Open(DatabasePath, _busyTimeoutSeconds,
        "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY, time TEXT NOT NULL, name TEXT NOT NULL, parameter TEXT NOT NULL, value TEXT NOT NULL);" +
        "CREATE TABLE IF NOT EXISTS user_properties (name TEXT PRIMARY KEY, value TEXT NOT NULL, updated TEXT NOT NULL);",
        "events", "user_properties");

    // Writes the queued entries to the side file, or removes it when none are left. Called under the gate.
    // Where the events the store did not take go, as the log says it.
    private string KeptWhere => _keepRefused ? "they are dropped" : $"they are kept in {KeptPath} and written at the next start";

    private void Keep()
    {
        if (_keepRefused) return;
        try
        {
            if (_count == 0)
            {
                AtomicFile.Delete(KeptPath);
                return;
            }
            var kept = new KeptEntry[_count];
            for (int k = 0, i = _head; k < _count; k++)
            {
                var e = _ring[i];
                kept[k] = new KeptEntry(e.Kind == EntryKind.Event ? "event" : "property", e.Ticks, e.Name, e.Parameter, e.Value);
                if (++i == _ring.Length) i = 0;
            }
            AtomicFile.WriteAllText(KeptPath, JsonSerializer.Serialize(kept, KeptJson.Default.KeptEntryArray));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Analytics: the unwritten events could not be kept in {KeptPath}: {e.Message}");
        }
    }

    // Events an earlier run could not write go first into the queue; the side file goes once they are written.
    private void LoadKept()
    {
        string path = KeptPath;
        AtomicFile.CleanStale(path);
        string? kind = BoundedFile.KindOf(path);
        if (kind is null) return;
        if (kind != "a regular file")
        {
            // A pipe, device or folder is not the game's to read, move or replace: no events wait there.
            Log.Warning($"Analytics: {path} is {kind}, not a regular file; it is left as it is and no events are kept in it.");
            _keepRefused = true;
            return;
        }
        string? text = BoundedFile.TryReadAllText(path, out string? problem, 16 << 20);
        KeptEntry[]? kept = null;
        if (text is not null)
        {
            try
            {
                kept = JsonSerializer.Deserialize(text, KeptJson.Default.KeptEntryArray);
            }
            catch (JsonException e)
            {
                problem = "is not valid JSON: " + e.Message;
            }
        }
        if (kept is null)
        {
            // Not written, but not thrown away either: the file is moved aside for a look later.
            if (KeptAside.Move(path, out string? moveProblem) is { } bad)
                Log.Warning($"Analytics: the kept events in {path} cannot be read ({problem ?? "empty"}); they are not written and the file is kept as {bad}.");
            else
            {
                Log.Warning($"Analytics: the kept events in {path} cannot be read ({problem ?? "empty"}) and could not be moved aside ({moveProblem}); they are dropped.");
                TryDelete(path);
            }
            return;
        }
        int unreadable = 0;
        lock (_gate)
        {
            foreach (var k in kept)
            {
                if (_count == _ring.Length) break;
                // An entry no run of the game writes (no entry, no name, a time no clock shows) would stop the writer.
                if (k is null || k.Name is null || k.Value is null || (k.Kind == "event" && k.Parameter is null)
                    || k.Ticks < DateTime.MinValue.Ticks || k.Ticks > DateTime.MaxValue.Ticks)
                {
                    unreadable++;
                    continue;
                }
                _ring[(_head + _count) % _ring.Length] = new Entry(k.Kind == "event" ? EntryKind.Event : EntryKind.UserProperty, k.Ticks, k.Name, k.Parameter, k.Value);
                _count++;
            }
            _keptFromLastRun = System.Math.Max(1, _count);
        }
        if (unreadable > 0) Log.Warning($"Analytics: {unreadable} of the kept events in {path} are not readable and are dropped.");
        Log.Info($"Analytics: {_count} events kept from an earlier run are written now.");
    }

    private static void TryDelete(string path)
    {
        try
        {
            // Only a regular file (or a link) is removed: a device or pipe at the name is left as it is.
            AtomicFile.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Analytics: {path} cannot be removed: {e.Message}");
        }
    }

    private static string Stamp(long utcTicks) =>
        UtcClock.At(utcTicks).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private enum EntryKind : byte
    {
        Event,
        UserProperty,
    }

    private readonly record struct Entry(EntryKind Kind, long Ticks, string Name, string? Parameter, string Value);
}

/// <summary>One event or user property kept for the next start.</summary>
internal sealed record KeptEntry(string Kind, long Ticks, string? Name, string? Parameter, string? Value);

/// <summary>The side file's JSON, generated at build time.</summary>
[JsonSerializable(typeof(KeptEntry[]))]
internal sealed partial class KeptJson : JsonSerializerContext
{
}
