using System.Globalization;

namespace KorvaneKit;

/// <summary>A label of fixed text around a number, written into a reused buffer whenever the number changes (no string per change).</summary>
public sealed class CachedText
{
    private readonly string _prefix;
    private readonly string _suffix;
    private readonly char[] _chars;
    private long _value = long.MinValue;
    private int _length;

    public CachedText(string prefix, string suffix = "")
    {
        _prefix = prefix;
        _suffix = suffix;
        // The longest long (20 characters with its sign) fits between the two.
        _chars = new char[prefix.Length + 20 + suffix.Length];
        _prefix.CopyTo(_chars);
    }

    /// <summary>The label for a value; valid until the next call (<see cref="Wheelwing.Engine.Gui.Gui.Label(Wheelwing.Engine.Math.Rect, ReadOnlySpan{char})"/> copies it).</summary>
    public ReadOnlySpan<char> For(long value)
    {
        if (value != _value)
        {
            _value = value;
            value.TryFormat(_chars.AsSpan(_prefix.Length), out int digits, default, CultureInfo.InvariantCulture);
            _suffix.CopyTo(_chars.AsSpan(_prefix.Length + digits));
            _length = _prefix.Length + digits + _suffix.Length;
        }
        return _chars.AsSpan(0, _length);
    }
}
