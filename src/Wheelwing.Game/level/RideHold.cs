using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Packages.Motorbike;

namespace Wheelwing.Game.Level;

/// <summary>
/// Holds the riding bikes still at the start while a lesson card is up to be read. Between cards, and for good once
/// the rider has ridden off, the keys ride: a rider told to hold the throttle who does so is not kept waiting.
/// </summary>
public sealed class RideHold : Behaviour, IFrame
{
    public List<GameTutorial> Lessons = [];
    public List<MotorbikeController> Bikes = [];

    /// <summary>Metres from the start after which the rider counts as under way.</summary>
    public float RiddenOff = 2f;

    private readonly List<Vector3> _starts = [];
    private bool _underWay;

    protected override void OnFirstFrame()
    {
        _starts.Clear();
        foreach (var b in Bikes) _starts.Add(b.Transform.Position);
    }

    public void OnFrame()
    {
        for (int i = 0; i < Bikes.Count && i < _starts.Count && !_underWay; i++)
            if (Bikes[i].Owner.ActiveInHierarchy && Vector3.Distance(Bikes[i].Transform.Position, _starts[i]) > RiddenOff) _underWay = true;
        bool hold = false;
        if (!_underWay)
            foreach (var t in Lessons)
                if (!t.IsDestroyed && t.Owner.ActiveInHierarchy && t.nextMsg && t.x <= t.Instruction.Count) { hold = true; break; }
        foreach (var b in Bikes) b.Held = hold;
    }
}
