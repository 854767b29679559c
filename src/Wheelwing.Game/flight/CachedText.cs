using System.Globalization;

namespace KorvaneKit;

/// <summary>A label made of fixed text around a number, rebuilt only when the number changes.</summary>
public sealed class CachedText
{
    private readonly string _prefix;
    private readonly string _suffix;
    private long _value = long.MinValue;
    private string _text = "";

    // Small numbers come back again and again (ammunition, reload percent): each is made once.
    private readonly string?[] _small = new string?[128];

    public CachedText(string prefix, string suffix = "")
    {
        _prefix = prefix;
        _suffix = suffix;
    }

    private string Make(long value) => _prefix + value.ToString(CultureInfo.InvariantCulture) + _suffix;

    public string For(long value)
    {
        if (value == _value) return _text;
        _value = value;
        if (value is >= 0 and < 128)
            _text = _small[value] ??= Make(value);
        else
            _text = Make(value);
        return _text;
    }
}
