using System.Globalization;

namespace KorvaneKit;

/// <summary>A label made of fixed text around a number, rebuilt only when the number changes.</summary>
public sealed class CachedText
{
    private readonly string _prefix;
    private readonly string _suffix;
    private long _value = long.MinValue;
    private string _text = "";

    public CachedText(string prefix, string suffix = "")
    {
        _prefix = prefix;
        _suffix = suffix;
    }

    public string For(long value)
    {
        if (value != _value)
        {
            _value = value;
            _text = _prefix + value.ToString(CultureInfo.InvariantCulture) + _suffix;
        }
        return _text;
    }
}
