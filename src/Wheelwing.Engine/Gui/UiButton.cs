using System.Numerics;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Gui;

/// <summary>A button: a press and release over it calls every listener of <see cref="OnClick"/> in order.</summary>
public sealed class UiButton : UiSelectable
{
    private Listeners<Action>? _onClick;

    /// <summary>Called in order on every click. A copy of the button (from a template) has its own list, starting with the template's listeners.</summary>
    public List<Action> OnClick
    {
        get => Listeners<Action>.Own(ref _onClick, this);
        set => _onClick = new Listeners<Action>(this, value ?? []);
    }

    /// <summary>Clicks the button from code (listeners run only while it is interactable and live).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Runtime.Ui.CountClick();
        Raise(OnClick);
    }

    internal override void PointerUp(Vector2 p, Rect rect, bool inside)
    {
        if (inside) Click();
    }
}
