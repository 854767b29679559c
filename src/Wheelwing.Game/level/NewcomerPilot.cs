using System.Numerics;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Timing;
using Wheelwing.Packages.Input;

namespace Wheelwing.Game.Level;

/// <summary>
/// A scripted newcomer at the keys (--pilot newcomer): flies the flying bike only by pressing the player's keys, as
/// a person new to the game does. Keys are on or off; every decision reaches the keys a reaction time late; the
/// turn toward a ring is judged up to a tenth off; once a course the pilot holds a turn too long, and once it flies
/// past a ring and comes back round to it. The riding is the demo rider's; R after a landing with rings still to fly.
/// </summary>
public sealed class NewcomerPilot : Behaviour, IFrame, IPhysicsStep
{
    public int Seed;
    public float Reaction = 0.3f;
    /// <summary>Judging error of a turn or a climb, as a share of it (the largest; each ring draws its own).</summary>
    public float AimError = 0.1f;
    /// <summary>Degrees of heading error within which the pilot lets go of the turn keys.</summary>
    public float TurnDeadBand = 5f;
    /// <summary>Seconds ahead at which the pilot judges its heading (a person lets go a little early).</summary>
    public float Lead = 0.6f;
    /// <summary>Height above the ground below which the pilot pulls up.</summary>
    public float Floor = 3.5f;
    /// <summary>Degrees between the way to the ring and the flight path that the pilot lets be.</summary>
    public float ClimbBand = 4f;
    /// <summary>Seconds of flight ahead within which ground makes the pilot pull up.</summary>
    public float LookAhead = 1.6f;
    public float RingNear = 60f;
    /// <summary>Seconds the one overshoot holds the turn past the point of letting go.</summary>
    public float OvershootTime = 0.5f;
    /// <summary>Metres beside the ring the one missed ring is passed.</summary>
    public float MissBy = 14f;

    /// <summary>The riding bike, whose landing with rings left makes the pilot press R.</summary>
    public SwitchPlayers? Switch;

    private Random _rng = new(0);
    private readonly List<SceneObject> _rings = [];
    private readonly Queue<(double At, int Keys)> _pending = new();
    private int _applied;
    private StepRate _turn;
    private SceneObject? _ring;
    private float _aim;
    private int _ringIndex;
    private int _overshootRing = -1, _missRing = -1;
    private float _overshootLeft;
    private bool _overshot;
    private bool _missing;
    private int _lastTurn;
    private double _flightStart;
    private int _heldAtStart;

    private const int Left = 1, Right = 2, Climb = 4, Dive = 8, Full = 16, Idle = 32;

    private static IKeyScript? Keys => Engine.Hosting.Runtime.Current.Input as IKeyScript;

    protected override void OnFirstFrame()
    {
        _rng = new Random(Seed);
        SceneObject.FindAllWithTag(SwitchPlayers.CheckPointTag, _rings);
        int rings = Math.Max(_rings.Count, 1);
        _rings.Clear();
        // Which ring is overshot and which is missed: never the first (the take-off's) and not the same one.
        _overshootRing = rings > 1 ? _rng.Next(1, rings) : 0;
        _missRing = rings > 2 ? _rng.Next(1, rings) : -1;
        if (_missRing == _overshootRing) _missRing = _missRing + 1 < rings ? _missRing + 1 : -1;
    }

    protected override void OnEnabled()
    {
        _flightStart = Clock.SceneTime;
        _pending.Clear();
        // The keys held over the lip (W rode the bike up the ramp) stay down until the pilot reacts.
        _heldAtStart = Bindings.IsDown(InputAction.FlyClimb) ? Climb : 0;
        _applied = _heldAtStart;
        _turn.Reset();
    }

    protected override void OnDisabled()
    {
        Apply(0);
        _pending.Clear();
    }

    public void OnPhysicsStep() => _turn.Sample(Heading(Transform.Forward), Clock.Delta);

    private static float Heading(Vector3 f) => MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;

    public void OnFrame()
    {
        double now = Clock.SceneTime;
        int want = Decide();
        _pending.Enqueue((now + Reaction, want));
        int keys = _applied;
        while (_pending.Count > 0 && _pending.Peek().At <= now) keys = _pending.Dequeue().Keys;
        // Until the first reaction in the air the riding's keys stay down; then they are let go for a moment, so a key
        // meant for flying is pressed anew.
        double since = now - _flightStart;
        if (since < Reaction) keys = _heldAtStart | Full;
        else if (since < Reaction + 0.05) keys &= ~(Climb | Dive | Left | Right);
        Apply(keys);
    }

    private int Decide()
    {
        var pos = Transform.Position;
        var fwd = Transform.Forward;
        _rings.Clear();
        SceneObject.FindAllWithTag(SwitchPlayers.CheckPointTag, _rings);
        Vector3 target;
        int keys = Full;
        bool ringNear = false;
        if (_rings.Count > 0)
        {
            var ring = _rings[0];
            if (ring != _ring)
            {
                if (_ring is not null) _ringIndex++;
                _ring = ring;
                _aim = ((float)_rng.NextDouble() * 2f - 1f) * AimError;
                _missing = _ringIndex == _missRing;
                _overshot = false;
            }
            target = ring.Transform.Position;
            Vector3 toRing = target - pos;
            ringNear = toRing.LengthSquared() < RingNear * RingNear;
            if (_missing)
            {
                // Aimed beside the ring: once it is behind, the pilot sees the miss and comes round to it.
                var right = Vector3.Normalize(new Vector3(toRing.Z, 0f, -toRing.X) + new Vector3(1e-4f, 0f, 0f));
                if (Vector3.Dot(toRing, fwd) < 5f) _missing = false;
                else target += right * MissBy;
            }
        }
        else if (SceneObject.FindFirst<LandingObjective>() is { } pad)
        {
            target = pad.Transform.Position;
            return Land(pos, fwd, target);
        }
        else return 0;

        Vector3 to = target - pos;
        float err = Mathx.DeltaAngle(Heading(fwd) + _turn.Rate * Lead, Heading(to)) * (1f + _aim);
        int turn = err > TurnDeadBand ? Right : err < -TurnDeadBand ? Left : 0;
        // The one overshoot: the turn key stays down a moment after the point of letting go.
        if (turn == 0 && _lastTurn != 0 && _ringIndex == _overshootRing && !_overshot)
        {
            _overshot = true;
            _overshootLeft = OvershootTime;
        }
        if (_overshootLeft > 0f)
        {
            _overshootLeft -= Clock.Delta;
            turn = _lastTurn;
        }
        _lastTurn = turn;
        keys |= turn;

        // Turning hard, a person keeps the height and sees to the height once lined up.
        int upDown = UpOrDown(to, 1f + _aim);
        if (MathF.Abs(err) > 30f && upDown == Dive) upDown = 0;
        keys |= upDown;
        if (!ringNear && GroundAhead(pos)) keys = (keys & ~Dive) | Climb;
        return keys;
    }

    // The ring above or below the way the bike is going: up or down; near enough, hands off (the assist holds the height).
    private int UpOrDown(Vector3 to, float judge)
    {
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        var v = Get<Engine.Physics.RigidBody>()?.Velocity ?? Transform.Forward;
        float path = MathF.Atan2(v.Y, MathF.Max(MathF.Sqrt(v.X * v.X + v.Z * v.Z), 1e-3f)) * Mathx.Rad2Deg;
        float seen = MathF.Atan2(to.Y, MathF.Max(flat, 1f)) * Mathx.Rad2Deg * judge;
        float off = seen - path;
        return off > ClimbBand ? Climb : off < -ClimbBand ? Dive : 0;
    }

    // Ground on the way within a few seconds: a person pulls up whatever the ring asks.
    private bool GroundAhead(Vector3 pos)
    {
        if (Runtime.Physics.Raycast(pos, -Vector3.UnitY, Floor, out _)) return true;
        var v = Get<Engine.Physics.RigidBody>()?.Velocity ?? Vector3.Zero;
        float speed = v.Length();
        if (speed < 1f || v.Y > 0f) return false;
        return Runtime.Physics.Raycast(pos, v / speed, speed * LookAhead, out var hit) && hit.Object.Tag == SwitchPlayers.GroundTag;
    }

    // With no ring left: line up on the pad and come down to it, the throttle back once close.
    private int Land(Vector3 pos, Vector3 fwd, Vector3 pad)
    {
        Vector3 to = pad - pos;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        float err = Mathx.DeltaAngle(Heading(fwd) + _turn.Rate * Lead, Heading(to));
        int keys = flat < 150f ? Idle : Full;
        if (err > TurnDeadBand) keys |= Right;
        else if (err < -TurnDeadBand) keys |= Left;
        // Lined up, down toward the pad; turning, keep some height.
        if (MathF.Abs(err) > 25f) keys |= pos.Y - pad.Y < 15f ? Climb : 0;
        else keys |= UpOrDown(to, 1f);
        return keys;
    }

    private void Apply(int keys)
    {
        if (Keys is not { } k) return;
        Set(k, InputAction.FlyLeft, (keys & Left) != 0);
        Set(k, InputAction.FlyRight, (keys & Right) != 0);
        Set(k, InputAction.FlyClimb, (keys & Climb) != 0);
        Set(k, InputAction.FlyDive, (keys & Dive) != 0);
        Set(k, InputAction.ThrottleFull, (keys & Full) != 0);
        Set(k, InputAction.ThrottleIdle, (keys & Idle) != 0);
        _applied = keys;
    }

    private static void Set(IKeyScript keys, InputAction action, bool down)
    {
        var key = Bindings.Get(action).Primary;
        if (key == Key.None) return;
        if (down) keys.Hold(key);
        else keys.Release(key);
    }
}
