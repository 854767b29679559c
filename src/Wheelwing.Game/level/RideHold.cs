using Wheelwing.Engine.Objects;
using Wheelwing.Packages.Motorbike;

namespace Wheelwing.Game.Level;

/// <summary>Holds the riding bikes still at the start while a lesson still has cards to show.</summary>
public sealed class RideHold : Behaviour, IFrame
{
    public List<GameTutorial> Lessons = [];
    public List<MotorbikeController> Bikes = [];

    public void OnFrame()
    {
        bool hold = false;
        foreach (var t in Lessons)
            if (!t.IsDestroyed && t.Owner.ActiveInHierarchy && t.x <= t.Instruction.Count) { hold = true; break; }
        foreach (var b in Bikes) b.Held = hold;
    }
}
