namespace Wheelwing.Engine.Objects;

/// <summary>
/// An ordered set of behaviours for one callback kind. Removal leaves a hole that is compacted
/// after the walk, so behaviours may enable, disable or destroy others while it runs.
/// </summary>
internal sealed class CallbackList
{
    private readonly CallbackKind _kind;
    private Behaviour?[] _items = new Behaviour?[16];
    private int _count;
    private int _holes;
    private int _walking;

    public CallbackList(CallbackKind kind) => _kind = kind;

    public int Count => _count - _holes;

    /// <summary>Room for <paramref name="capacity"/> entries, so the list does not grow while a busy scene plays.</summary>
    public void Reserve(int capacity)
    {
        if (capacity > _items.Length) Array.Resize(ref _items, capacity);
    }

    public void Add(Behaviour b)
    {
        if (b.Slots[(int)_kind] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        b.Slots[(int)_kind] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int slot = b.Slots[(int)_kind];
        if (slot < 0) return;
        _items[slot] = null;
        b.Slots[(int)_kind] = -1;
        _holes++;
        if (_walking == 0) Compact();
    }

    /// <summary>The items present when the walk starts; ones added meanwhile wait for the next walk.</summary>
    public int BeginWalk()
    {
        _walking++;
        return _count;
    }

    public Behaviour? this[int i] => _items[i];

    public void EndWalk()
    {
        if (--_walking == 0 && _holes > 0) Compact();
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } b) b.Slots[(int)_kind] = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            b.Slots[(int)_kind] = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
