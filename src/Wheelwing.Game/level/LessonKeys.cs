using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Game.Level;
using Wheelwing.Packages.Input;

namespace Wheelwing.Game.Level;

/// <summary>Enter, Space or the gamepad's A acknowledge the lesson card shown, as its button does: in play the menu keys do not reach it.</summary>
public sealed class LessonKeys : Behaviour, IFrame
{
    public GameTutorial? Tutorial;

    public void OnFrame()
    {
        if (Tutorial is not { nextMsg: true } t || !Bindings.WasPressed(InputAction.Confirm)) return;
        int shown = t.x - 1;
        if (shown < 0 || shown >= t.Instruction.Count) return;
        if (t.Instruction[shown].FindChild("GotIt")?.Get<UiButton>() is not { IsActiveAndEnabled: true } button) return;
        // Only when the card's button is on top: a pause or outcome panel over it keeps the key.
        var r = button.ScreenRect;
        if (Runtime.Ui.HitTest(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f)) != button) return;
        button.Click();
    }
}
