using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Objects;
using Wheelwing.Packages.Input;

namespace Wheelwing.Game.Screens;

/// <summary>The keys an action is bound to, as the game's texts name them ("W", "W or Up", "Shift").</summary>
public static class KeyNames
{
    /// <summary>The action's first key (its second when it has no first).</summary>
    public static string One(InputAction a)
    {
        var b = Bindings.Get(a);
        return Name(b.Primary != Key.None ? b.Primary : b.Secondary);
    }

    /// <summary>Both keys of the action joined by <paramref name="joiner"/>; one name when both read the same (left and right Shift).</summary>
    public static string Both(InputAction a, string joiner = " or ")
    {
        var b = Bindings.Get(a);
        string first = Name(b.Primary), second = Name(b.Secondary);
        if (first.Length == 0) return second;
        if (second.Length == 0 || second == first) return first;
        return first + joiner + second;
    }

    public static string Name(Key k) => k switch
    {
        Key.None => "",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.Escape => "Esc",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Minus => "-",
        Key.Equal => "=",
        _ => k.ToString(),
    };
}

/// <summary>A label that names keys: written again whenever a key has been rebound since it was last written.</summary>
public sealed class KeyText : Behaviour, ILateFrame
{
    public UiText? Text;
    public Func<string>? Compose;

    private int _written = -1;

    // A label shown again after a rebind made while it was hidden is written before it is drawn.
    protected override void OnEnabled() => OnLateFrame();

    public void OnLateFrame()
    {
        if (_written == Bindings.Version || Text is null || Compose is null) return;
        _written = Bindings.Version;
        Text.Text = Compose();
    }

    /// <summary>Makes <paramref name="label"/> name the keys that <paramref name="compose"/> puts in it.</summary>
    public static UiText On(UiText label, Func<string> compose)
    {
        label.Owner.Add(new KeyText { Text = label, Compose = compose, _written = Bindings.Version });
        label.Text = compose();
        return label;
    }
}
