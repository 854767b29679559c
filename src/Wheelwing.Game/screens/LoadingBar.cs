using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Game.Screens;

/// <summary>Fills the loading overlay's bar while it is shown, in real time (the game may be frozen).</summary>
public sealed class LoadingBar : Behaviour, IFrame
{
    public UiImage? Fill;
    public float Seconds = 0.6f;

    protected override void OnEnabled()
    {
        if (Fill is not null) Fill.FillAmount = 0f;
    }

    public void OnFrame()
    {
        if (Fill is not null) Fill.FillAmount = MathF.Min(1f, Fill.FillAmount + Clock.UnscaledDelta / Seconds);
    }
}
