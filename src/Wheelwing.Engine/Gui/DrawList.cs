namespace Wheelwing.Engine.Gui;

/// <summary>A reusable list of draw commands, painted in order (later ones on top).</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[64];

    public int Count { get; private set; }

    public ref readonly DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public ReadOnlySpan<DrawCommand> AsSpan() => _items.AsSpan(0, Count);

    public void Add(in DrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = command;
    }

    public void Clear()
    {
        // Drop references so textures and texts of old frames can be collected.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    /// <summary>The joined text of all text commands, one line each (tests and diagnostics).</summary>
    public string AllText()
    {
        var sb = new System.Text.StringBuilder();
        foreach (ref readonly var c in AsSpan())
            if (c.Kind == DrawKind.Text) sb.Append(c.TextSpan).Append('\n');
        return sb.ToString();
    }

    /// <summary>Index of the first text command whose line equals <paramref name="line"/>; -1 when none.</summary>
    public int IndexOfText(string line)
    {
        var span = AsSpan();
        for (int i = 0; i < span.Length; i++)
            if (span[i].Kind == DrawKind.Text && span[i].TextSpan.SequenceEqual(line)) return i;
        return -1;
    }
}
