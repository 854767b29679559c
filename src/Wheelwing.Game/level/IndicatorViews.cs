using KorvaneKit;
using Wheelwing.Engine.Objects;

namespace Wheelwing.Game.Level;

/// <summary>Shows the outside indicator except while the cockpit indicator is drawing, so markers are not drawn twice.</summary>
public sealed class IndicatorViews : Behaviour, ILateFrame
{
    public Indicator? Outside;
    public ModernIndicator? Inside;

    public void OnLateFrame()
    {
        if (Outside is null) return;
        Outside.Show = !(Inside is { IsActiveAndEnabled: true, Show: true } && Inside.Mode == NavMode.Cockpit);
    }
}
