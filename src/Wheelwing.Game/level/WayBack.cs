using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Packages.Input;
using Wheelwing.Packages.Motorbike;

namespace Wheelwing.Game.Level;

/// <summary>
/// Tells a player who has missed a ring how to come back to it: in the air, to turn back (the ring pointer leads there)
/// or land and return to the run-up; on the wheels again with rings left, the key that returns the bike to the run-up.
/// It looks once a physics step, so a ring is missed at the same moment at any frame rate.
/// </summary>
public sealed class WayBack : Behaviour, IPhysicsStep
{
    public SwitchPlayers? Switch;

    /// <summary>The line on the HUD and its text; shown only while there is a way back to tell.</summary>
    public SceneObject? Hint;
    public UiText? Text;

    /// <summary>The texts, made anew when the keys are rebound.</summary>
    public Func<string>? MissedText;
    public Func<string>? LandedText;

    /// <summary>
    /// A ring come this near and then left this much farther behind is missed; so is one whose plane the bike has crossed
    /// outside it, once the bike is <see cref="PastMetres"/> beyond.
    /// </summary>
    public float NearMetres = 250f;
    public float AwayMetres = 120f;
    public float PastMetres = 20f;

    /// <summary>On the wheels, this near a take-off ramp the way back has been found.</summary>
    public float RampMetres = 40f;

    public enum State
    {
        None,
        Missed,
        Landed,
    }

    public State Showing { get; private set; }

    private SceneObject? _ring;
    private float _closest = float.MaxValue;
    private bool _wasFlying;
    private int _writtenFor = -1;
    // The side of the ring's plane the bike was on at the last look, and whether it has changed side near the ring.
    private float _side;
    private bool _crossed;
    // The riding bike's put-backs counted at the landing: one more is the way back taken.
    private int _resets;
    private readonly List<SceneObject> _ramps = [];

    protected override void OnFirstFrame() => Hint?.SetActive(false);

    public void OnPhysicsStep()
    {
        // A key rebound while the line shows is named anew.
        if (Showing != State.None && _writtenFor != Bindings.Version) Show(Showing);
        var sw = Switch;
        // A lost level has its panel to show; nothing is left to come back to.
        if (sw?.flyingBike is null || sw.bike is null || Core.Vrn_GameManager.Instance.GameStatus == "Loose")
        {
            Show(State.None);
            return;
        }
        var ring = SceneObject.FindWithTag(SwitchPlayers.CheckPointTag);
        bool flying = sw.flyingBike.ActiveSelf;
        if (ring != _ring || (flying && !_wasFlying))
        {
            // A new ring to fly, or a new flight: nothing missed yet.
            _ring = ring;
            _closest = float.MaxValue;
            _side = 0f;
            _crossed = false;
            if (Showing == State.Missed || flying) Show(State.None);
        }
        bool landed = _wasFlying && !flying;
        _wasFlying = flying;
        if (ring is null)
        {
            Show(State.None);
            return;
        }
        if (flying)
        {
            var at = sw.flyingBike.Transform.Position;
            float d = Vector3.Distance(at, ring.Transform.Position);
            _closest = MathF.Min(_closest, d);
            // A change of side near the ring, with the ring still to fly, is a pass beside it.
            float side = Vector3.Dot(at - ring.Transform.Position, ring.Transform.Forward);
            if (_side != 0f && MathF.Sign(side) != MathF.Sign(_side) && d < NearMetres) _crossed = true;
            _side = side;
            bool past = _crossed && MathF.Abs(side) > PastMetres;
            if (Showing == State.None && (past || (_closest < NearMetres && d > _closest + AwayMetres))) Show(State.Missed);
            return;
        }
        // Down on the wheels with a ring still to fly: the way back is the run-up, until the bike is put back there
        // or is ridden to a ramp.
        int resets = sw.bike.Get<MotorbikeController>()?.ResetCount ?? 0;
        if (landed)
        {
            _resets = resets;
            Show(State.Landed);
        }
        if (Showing == State.None) return;
        if (resets != _resets || NearRamp(sw.bike.Transform.Position)) Show(State.None);
        else if (Showing == State.Missed) Show(State.Landed);
    }

    private bool NearRamp(Vector3 at)
    {
        _ramps.Clear();
        SceneObject.FindAllWithTag(SwitchPlayers.FlyTag, _ramps);
        foreach (var r in _ramps)
            if (r.Get<BoxCollider>() is { Enabled: true } && Vector3.Distance(r.Transform.Position, at) < RampMetres) return true;
        return false;
    }

    private void Show(State s)
    {
        if (s == Showing && (s == State.None || _writtenFor == Bindings.Version)) return;
        Showing = s;
        Hint?.SetActive(s != State.None);
        if (s == State.None || Text is null) return;
        _writtenFor = Bindings.Version;
        Text.Text = (s == State.Missed ? MissedText : LandedText)?.Invoke() ?? "";
    }
}
