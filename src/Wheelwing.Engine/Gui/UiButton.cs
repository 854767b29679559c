using System.Numerics;

namespace Wheelwing.Engine.Gui;

/// <summary>A button: a press and release over it calls every listener of <see cref="OnClick"/> in order.</summary>
public sealed class UiButton : UiSelectable
{
    public List<Action> OnClick = [];

    /// <summary>Clicks the button from code (listeners run only while it is interactable and live).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Raise(OnClick);
    }

    internal override void PointerUp(Vector2 p, Rect rect, bool inside)
    {
        if (inside) Click();
    }
}
