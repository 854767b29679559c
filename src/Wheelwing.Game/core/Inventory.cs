using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Game.Core;

/// <summary>
/// What the player has bought in the coin store (missiles, armour, paints), kept in "Inventory.json" beside the
/// save file and guarded by a SHA-256 digest the same way: a file edited by hand is discarded, an unreadable one
/// is kept as "Inventory.json.bad". Read it with <c>Inventory.Current.Count("Missiles")</c>.
/// </summary>
public sealed class Inventory
{
    public const string FileName = "Inventory.json";

    public const string Missiles = "Missiles";
    public const string Armor = "Armor";
    public const string GoldPaint = "GoldPaint";

    private static readonly PerRuntime<Inventory?> s_current = new(() => null);
    private static Inventory? _current { get => s_current.Value; set => s_current.Value = value; }

    private readonly SortedDictionary<string, int> _items = new(StringComparer.Ordinal);
    private readonly string _path;

    // An unreadable file that could not be moved aside: purchases this run are not written over it.
    private bool _held;

    private Inventory(string path) => _path = path;

    /// <summary>The inventory of the running game's data folder, read from its file on first use.</summary>
    public static Inventory Current
    {
        get
        {
            string path = Path.Combine(App.DataFolder, FileName);
            // Another data folder (a new engine) reads its own file.
            if (_current is null || _current._path != path) _current = Load(path);
            return _current;
        }
    }


    /// <summary>Raised after every change, with the item's key.</summary>
    private static readonly PerRuntime<Action<string>?> s_changed = new(() => null);

    public static event Action<string>? Changed
    {
        add => s_changed.Value += value;
        remove => s_changed.Value -= value;
    }

    /// <summary>How many of an item the player holds; 0 for an item never bought.</summary>
    public int Count(string key) => _items.TryGetValue(key, out int n) ? n : 0;

    public bool Owns(string key) => Count(key) > 0;

    /// <summary>Adds a bought amount and writes the file; false, and nothing changes, when the file could not be written.</summary>
    public bool Add(string key, int amount)
    {
        if (amount <= 0) return false;
        int before = Count(key);
        _items[key] = (int)Math.Min((long)before + amount, int.MaxValue);
        if (!Save())
        {
            // Held only in memory it would be gone at the next start: the purchase does not happen.
            if (before == 0) _items.Remove(key);
            else _items[key] = before;
            return false;
        }
        s_changed.Value?.Invoke(key);
        return true;
    }

    /// <summary>
    /// Makes an addition ready to be put in place together with its payment: the file is written whole beside its
    /// place, and the player holds nothing more until <see cref="Pending.Commit"/>; disposed without a commit, nothing
    /// changes. Null (logged) when the file cannot be written.
    /// </summary>
    public Pending? Prepare(string key, int amount)
    {
        if (amount <= 0) return null;
        int before = Count(key);
        int after = (int)Math.Min((long)before + amount, int.MaxValue);
        _items[key] = after;
        var write = PrepareWrite();
        if (before == 0) _items.Remove(key);
        else _items[key] = before;
        return write is null ? null : new Pending(this, key, after, write);
    }

    /// <summary>An addition written beside the inventory file, not yet in its place.</summary>
    public sealed class Pending : IDisposable
    {
        private readonly Inventory _inventory;
        private readonly string _key;
        private readonly int _count;
        private readonly AtomicFile.PreparedWrite _write;

        internal Pending(Inventory inventory, string key, int count, AtomicFile.PreparedWrite write)
        {
            _inventory = inventory;
            _key = key;
            _count = count;
            _write = write;
        }

        /// <summary>Puts the file in place and the player holds the new count; false (logged, nothing changes) when it cannot be.</summary>
        public bool Commit()
        {
            try
            {
                _write.Commit();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The inventory file {_inventory._path} could not be written: {e.Message}");
                return false;
            }
            _inventory._items[_key] = _count;
            s_changed.Value?.Invoke(_key);
            return true;
        }

        public void Dispose() => _write.Dispose();
    }

    /// <summary>
    /// Sets an item back to a count it had (a purchase whose payment could not be saved is undone) and writes the
    /// file; false when it could not be written (logged).
    /// </summary>
    public bool Restore(string key, int count)
    {
        if (count <= 0) _items.Remove(key);
        else _items[key] = count;
        bool saved = Save();
        if (!saved) Log.Error($"The inventory file {_path} keeps an item whose purchase was undone: '{LogText.Cut(key)}' could not be set back to {count.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
        s_changed.Value?.Invoke(key);
        return saved;
    }

    /// <summary>Uses up an amount; false (and nothing changes) when the player holds less.</summary>
    public bool TryUse(string key, int amount = 1)
    {
        if (amount <= 0 || Count(key) < amount) return false;
        int left = Count(key) - amount;
        if (left == 0) _items.Remove(key);
        else _items[key] = left;
        Save();
        s_changed.Value?.Invoke(key);
        return true;
    }

    /// <summary>Empties the inventory and deletes its file (reset of all progress).</summary>
    public void Clear()
    {
        _items.Clear();
        if (_held)
        {
            s_changed.Value?.Invoke("");
            return;
        }
        try
        {
            // Through a link, the file it leads to goes and the link stays: the next purchase makes it again.
            AtomicFile.Delete(_path, throughLinks: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The inventory file {_path} could not be deleted: {e.Message}");
        }
        s_changed.Value?.Invoke("");
    }

    /// <summary>The digest input: every item as "key=count" on its own line, in key order.</summary>
    private string DigestInput()
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in _items) sb.Append(k).Append('=').Append(v.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }

    private static string Digest(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    // Writes the file; false when it could not be written (logged).
    private bool Save()
    {
        using var write = PrepareWrite();
        if (write is null) return false;
        try
        {
            write.Commit();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The inventory file {_path} could not be written: {e.Message}");
            return false;
        }
    }

    // The file with the items as they are now, written beside its place; null when it could not be (logged).
    private AtomicFile.PreparedWrite? PrepareWrite()
    {
        if (_held)
        {
            Log.Error($"The inventory file {_path} is left as it is this run (see above); the inventory is not saved over it.");
            return null;
        }
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("items");
            foreach (var (k, v) in _items) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteString("hash", Digest(DigestInput()));
            w.WriteEndObject();
        }
        try
        {
            return AtomicFile.Prepare(_path, ms.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The inventory file {_path} could not be written: {e.Message}");
            return null;
        }
    }

    // Fills the items from the file's text; the problem with it, or null.
    private static string? Parse(Inventory inv, string text, out string hash)
    {
        hash = "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("items", out var items) || items.ValueKind != JsonValueKind.Object)
                return "does not hold an item list.";
            foreach (var p in items.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int n) || n < 0)
                    return $"has a wrong count for '{LogText.Cut(p.Name)}'.";
                if (n > 0) inv._items[p.Name] = n;
            }
            if (root.TryGetProperty("hash", out var h) && h.ValueKind == JsonValueKind.String) hash = h.GetString()!;
            return null;
        }
        catch (JsonException e)
        {
            return "is not valid JSON: " + LogText.Cut(e.Message);
        }
        catch (InvalidOperationException e)
        {
            // Escapes the parser accepts but that make no text (an unpaired surrogate, say).
            return "holds text that cannot be read: " + LogText.Cut(e.Message);
        }
    }

    private static Inventory Load(string path)
    {
        var inv = new Inventory(path);
        string? kind = BoundedFile.KindOf(path);
        if (kind is null) return inv;
        if (kind != "a regular file")
        {
            // A folder, pipe or device is not the game's to move or replace.
            Log.Error($"The inventory file {path} is {kind}, not a regular file. It is left as it is; this run starts with an empty inventory and saves nothing over it.");
            return new Inventory(path) { _held = true };
        }
        // Only a regular file of bounded size is read, so a pipe cannot block the game nor a device fill the memory.
        string? text = BoundedFile.TryReadAllText(path, out string? readProblem);
        string hash = "";
        string? problem = text is null ? LogText.Cut(readProblem) + "." : Parse(inv, text, out hash);

        if (problem is not null)
        {
            // Never thrown away: moved aside for a look later, or left where it is and not saved over.
            if (KeptAside.Move(path, out string? moveProblem) is { } bad)
            {
                Log.Error($"The inventory file {path} {problem} It is kept as {bad}.");
                return new Inventory(path);
            }
            Log.Error($"The inventory file {path} {problem} It could not be moved aside ({LogText.Cut(moveProblem)}); it is left in place and nothing is saved over it this run.");
            return new Inventory(path) { _held = true };
        }
        if (hash != Digest(inv.DigestInput()))
        {
            Log.Warning("Inventory file modification detected, the inventory is emptied !");
            var fresh = new Inventory(path);
            fresh.Save();
            return fresh;
        }
        return inv;
    }
}
