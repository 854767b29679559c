using System.Numerics;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Timing;
using Wheelwing.Packages.Input;

namespace Wheelwing.Game.Level;

/// <summary>
/// A scripted newcomer at the keys (--pilot newcomer): flies the flying bike only by pressing the player's keys, as
/// a person new to the game does. It judges the way to the ring as the demo pilot does, but its hands are a
/// person's: keys on or off, every decision reaching the keys a reaction time late, each turn and climb judged up to
/// a tenth off; once a course it holds a turn too long, and once it flies past a ring and comes back round to it.
/// The riding is the demo rider's, which presses R after a landing with rings still to fly.
/// </summary>
public sealed class NewcomerPilot : Behaviour, IFrame, IPhysicsStep
{
    public int Seed;
    public float Reaction = 0.3f;
    /// <summary>Judging error of a turn or a climb, as a share of it (the largest; each ring draws its own).</summary>
    public float AimError = 0.1f;
    /// <summary>Degrees of heading error within which the pilot lets go of the turn keys.</summary>
    public float TurnDeadBand = 5f;
    /// <summary>Degrees of climb error within which the pilot lets go of the pitch keys.</summary>
    public float ClimbDeadBand = 3f;
    /// <summary>Metres before the ring at which the pilot means to be level with it.</summary>
    public float Early = 35f;
    /// <summary>Seconds ahead at which the pilot judges its heading and its climb.</summary>
    public float Lead = 0.6f;
    /// <summary>Height above the ground below which the pilot pulls up, and seconds of flight ahead it watches.</summary>
    public float Floor = 6f;
    public float LookAhead = 1.2f;
    /// <summary>Within this many metres of the ring the pilot flies the ring's line, not the ground's.</summary>
    public float RingNear = 40f;
    /// <summary>Seconds the one overshoot holds the turn past the point of letting go.</summary>
    public float OvershootTime = 0.5f;
    /// <summary>Metres beside the ring the one missed ring is passed.</summary>
    public float MissBy = 14f;
    /// <summary>Metres of open air all round a ring the pilot needs to miss it on purpose and come round.</summary>
    public float OpenRoom = 120f;
    public float OpenHeight = 8f;
    /// <summary>Steer for a point ahead on the line between the rings (the way the course keeps clear), metres ahead.</summary>
    public bool FollowLine;
    public float CarrotAhead = 45f;
    /// <summary>Metres past a missed ring, and to its side, that the pilot flies before coming back at it.</summary>
    public float BackOut = 80f;
    /// <summary>Seconds of flight ahead within which scenery makes the pilot steer round it.</summary>
    public float DodgeAhead = 1.5f;
    private const string SceneryTag = "Scene";
    /// <summary>Metres either side of the middle the pilot keeps clear (a little more than the wing tips).</summary>
    public float Span = 9f;
    /// <summary>Metres above the ground a person keeps while turning hard.</summary>
    public float TurnHeight = 15f;
    /// <summary>Metres above the ground the pilot comes round at to a missed ring, over trees and houses.</summary>
    public float BackHeight = 45f;
    /// <summary>Degrees off beyond which a ring inside the turning circle makes the pilot fly on straight first.</summary>
    public float InsideFrom = 20f;

    private Random _rng = new(0);
    private readonly List<SceneObject> _rings = [];
    private readonly Queue<(double At, int Keys)> _pending = new();
    private StepRate _turn;
    private StepRate _path;
    private SceneObject? _ring;
    private float _aim;
    private int _ringIndex;
    private int _overshootRing = -1, _missRing = -1;
    private float _overshootLeft;
    private bool _overshot;
    private bool _missing;
    private bool _gate;
    /// <summary>Metres round a ring within which scenery makes it a gate that a person lines up with, and how far out.</summary>
    public float GateRoom = 40f;
    public float GateShare = 0.3f;
    public float GateMost = 30f;
    // Coming back to a missed ring: 0 not, 1 flying on past it, 2 off to one side, 3 back at it.
    private int _back;
    private Vector3 _backAxis, _backSide;
    private float _backHeight;
    private int _lastTurn;
    private double _flightStart;
    private int _heldAtStart;
    private int _last;
    private RigidBody? _body;
    private Vector3 _legFrom;
    private FlightAssist? _assist;

    private const int Left = 1, Right = 2, Climb = 4, Dive = 8, Full = 16, Idle = 32;

    private static IKeyScript? Keys => Engine.Hosting.Runtime.Current.Input as IKeyScript;

    protected override void OnFirstFrame()
    {
        _rng = new Random(Seed);
        _body = Get<RigidBody>();
        _assist = Get<FlightAssist>();
        // The level's rings, shown or not yet: the finish points tagged as checkpoints, in flying order.
        if (SceneObject.FindWithTag(VRN_GameController.ControllerTag)?.Get<VRN_GameController>() is { } c
            && Core.Vrn_GameManager.Instance.CurrentLevel is int n && n >= 1 && n <= c.Levels.Count)
        {
            foreach (var o in c.Levels[n - 1].Objectives)
                if (o.FinishPoint is { } p && p.Tag == SwitchPlayers.CheckPointTag) _rings.Add(p);
        }
        int rings = _rings.Count;
        // Which ring is overshot and which is missed: never the first (the take-off's) and not the same one, both in
        // the open, where a person has room to come round (not in a canyon or among towers).
        _overshootRing = PickOpen(-1);
        _missRing = PickOpen(_overshootRing);
        _rings.Clear();
    }

    protected override void OnEnabled()
    {
        _flightStart = Clock.SceneTime;
        _pending.Clear();
        // The keys held over the lip (W rode the bike up the ramp) stay down until the pilot reacts.
        _heldAtStart = Bindings.IsDown(InputAction.FlyClimb) ? Climb : 0;
        _turn.Reset();
        _path.Reset();
        _last = 0;
        _legFrom = Transform.Position;
        // A new flight from the run-up: whatever way back the last flight was on is over.
        _back = 0;
        _overshootLeft = 0f;
    }

    protected override void OnDisabled()
    {
        Apply(0);
        _pending.Clear();
    }

    public void OnPhysicsStep()
    {
        _turn.Sample(Heading(Transform.Forward), Clock.Delta);
        _path.Sample(ClimbOf(Transform.Forward), Clock.Delta);
    }

    private static float Heading(Vector3 f) => MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;

    private static float ClimbOf(Vector3 f) => MathF.Asin(Mathx.Clamp(f.Y, -1f, 1f)) * Mathx.Rad2Deg;

    public void OnFrame()
    {
        double now = Clock.SceneTime;
        _pending.Enqueue((now + Reaction, Decide()));
        int keys = _last;
        while (_pending.Count > 0 && _pending.Peek().At <= now) keys = _pending.Dequeue().Keys;
        // Until the first reaction in the air the riding's keys stay down; then they are let go for a moment, so a key
        // meant for flying is pressed anew.
        double since = now - _flightStart;
        if (since < Reaction) keys = _heldAtStart | Full;
        else if (since < Reaction + 0.05) keys &= ~(Climb | Dive | Left | Right);
        Apply(keys);
        _last = keys;
    }


    private int Decide()
    {
        var pos = Transform.Position;
        var fwd = Transform.Forward;
        _rings.Clear();
        SceneObject.FindAllWithTag(SwitchPlayers.CheckPointTag, _rings);
        if (_rings.Count == 0)
            return SceneObject.FindFirst<LandingObjective>() is { } pad ? Land(pos, fwd, pad.Transform.Position) : 0;

        var ring = _rings[0];
        if (ring != _ring)
        {
            if (_ring is not null)
            {
                _ringIndex++;
                // The way on is the line from the ring just passed to the next: the course keeps it clear.
                _legFrom = _ring.Transform.Position;
            }
            else _legFrom = pos;
            _ring = ring;
            _aim = ((float)_rng.NextDouble() * 2f - 1f) * AimError;
            _missing = _ringIndex == _missRing;
            _gate = GateShare > 0f && !Clear(ring.Transform.Position, GateRoom);
            _overshot = false;
            _back = 0;
        }
        Vector3 ringAt = ring.Transform.Position;
        Vector3 toRing = ringAt - pos;
        float flat = MathF.Sqrt(toRing.X * toRing.X + toRing.Z * toRing.Z);
        bool near = toRing.LengthSquared() < RingNear * RingNear;
        Vector3 target = FollowLine && _back == 0 ? Carrot(pos, ringAt) : ringAt;
        if (_gate && _back != 1 && _back != 2) target = LinedUp(pos, ring);
        if (Vector3.Dot(toRing, fwd) < 0f && flat < 60f && _back == 0)
        {
            // Past the ring without it counting: the pilot sees the miss and comes round to it (out, across, back).
            _missing = false;
            _back = 1;
            var f = fwd with { Y = 0f };
            _backAxis = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
            _backHeight = MathF.Max(ringAt.Y, pos.Y - HeightAboveGround(pos) + BackHeight);
            // Round on the side with room for it (pillars, a town), either when both have.
            var side = (_rng.Next(2) * 2 - 1) * new Vector3(_backAxis.Z, 0f, -_backAxis.X);
            if (!RoomToComeRound(ringAt, side) && RoomToComeRound(ringAt, -side)) side = -side;
            _backSide = side;
        }
        if (_missing && flat < 80f)
        {
            var side = new Vector3(toRing.Z, 0f, -toRing.X);
            if (side.LengthSquared() > 1e-6f) target += Vector3.Normalize(side) * MissBy;
        }
        if (_back == 1)
        {
            // On past the ring a little, then off to one side, then round and back at it.
            target = (ringAt + _backAxis * 160f) with { Y = _backHeight };
            if (Vector3.Dot(pos - ringAt, _backAxis) > BackOut) _back = 2;
        }
        if (_back == 2)
        {
            var across = ringAt + _backAxis * BackOut + _backSide * BackOut;
            target = across with { Y = _backHeight };
            if (Vector3.DistanceSquared(pos with { Y = 0f }, across with { Y = 0f }) < 30f * 30f) _back = 3;
        }
        // Missed again: round once more.
        if (_back == 3 && Vector3.Dot(toRing, fwd) < 0f && flat < 40f) _back = 0;
        Vector3 to = target - pos;
        float err = Mathx.DeltaAngle(Heading(fwd) + _turn.Rate * Lead, Heading(to)) * (1f + _aim);
        int turn = err > TurnDeadBand ? Right : err < -TurnDeadBand ? Left : 0;
        // A ring inside the circle the bike turns on cannot be reached by turning: on straight until it is outside.
        if (turn != 0 && MathF.Abs(err) > InsideFrom && InsideTurn(pos, fwd, ringAt, err)) turn = 0;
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
        // Scenery on the way (a tower, an arch's leg): a person steers round it to the clear side.
        if (!near && Dodge(pos, fwd, turn) is int dodge) turn = dodge;
        _lastTurn = turn;

        int pitch = UpOrDown(to, fwd, 1f + _aim);
        // Coming round, a person keeps clear of the ground and sees to the height once lined up again.
        if (MathF.Abs(err) > 60f && pitch == Dive) pitch = 0;
        if (MathF.Abs(err) > 60f && HeightAboveGround(pos) < TurnHeight) pitch = Climb;
        // Ground close below or ahead on the way: up, whatever the ring asks, unless the ring itself is close.
        if (!near && GroundNear(pos)) pitch = Climb;
        return Full | turn | pitch;
    }

    // The climb to the target against the climb the bike will have in a moment: up, down, or hands off (the assist
    // holds the height).
    private int UpOrDown(Vector3 to, Vector3 fwd, float judge)
    {
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        // A person means to be level with the ring a little before it, not at the last moment.
        float want = MathF.Atan2(to.Y, MathF.Max(flat - Early, flat * 0.5f)) * Mathx.Rad2Deg * judge;
        float climb = ClimbOf(fwd) + _path.Rate * Lead * 0.5f;
        float off = want - climb;
        return off > ClimbDeadBand ? Climb : off < -ClimbDeadBand ? Dive : 0;
    }

    private bool GroundNear(Vector3 pos)
    {
        var v = _body?.Velocity ?? Transform.Forward * 30f;
        var physics = Runtime.Physics;
        if (GroundRay(pos, -Vector3.UnitY, Floor, out var below) && below.Object.Tag == SwitchPlayers.GroundTag && v.Y < 2f) return true;
        float speed = v.Length();
        if (speed < 1f || v.Y > 0f) return false;
        return GroundRay(pos, v / speed, speed * (LookAhead + Reaction), out var ahead) && ahead.Object.Tag == SwitchPlayers.GroundTag;
    }

    // A point ahead on the line from the last ring to the next, level with the line there; far off the line, a
    // point farther along it, so the way back to it is a gentle one.
    private Vector3 Carrot(Vector3 pos, Vector3 ring)
    {
        Vector3 seg = ring - _legFrom;
        float len2 = seg.LengthSquared();
        if (len2 < 1f) return ring;
        float len = MathF.Sqrt(len2);
        float t = Mathx.Clamp01(Vector3.Dot(pos - _legFrom, seg) / len2);
        float off = Vector3.Distance(_legFrom + seg * t, pos);
        float along = MathF.Min(t * len + MathF.Max(CarrotAhead, off * 1.5f), len);
        return _legFrom + seg * (along / len);
    }

    private int? Dodge(Vector3 pos, Vector3 fwd, int turn)
    {
        var v = _body?.Velocity ?? fwd * 30f;
        float speed = v.Length();
        if (speed < 1f) return null;
        var dir = v / speed;
        float reach = speed * (DodgeAhead + Reaction);
        var flat = new Vector3(dir.X, 0f, dir.Z);
        if (flat.LengthSquared() < 1e-6f) return null;
        flat = Vector3.Normalize(flat);
        var right = new Vector3(flat.Z, 0f, -flat.X);
        // The wings are wider than a ray: look ahead from the middle and from beyond each wing tip.
        bool mid = SceneryOn(pos, dir, reach), onRight = SceneryOn(pos + right * Span, dir, reach), onLeft = SceneryOn(pos - right * Span, dir, reach);
        if (!mid && !onRight && !onLeft) return null;
        if (onRight != onLeft) return onRight ? Left : Right;
        bool rightClear = !SceneryOn(pos, Vector3.Normalize(flat + right * 0.7f), reach);
        bool leftClear = !SceneryOn(pos, Vector3.Normalize(flat - right * 0.7f), reach);
        if (rightClear && (turn == Right || !leftClear)) return Right;
        if (leftClear) return Left;
        return turn == 0 ? Right : turn;
    }

    // The way out past the ring and across to one side clear of scenery and of the ground at the height flown.
    private bool RoomToComeRound(Vector3 ring, Vector3 side)
    {
        var at = ring with { Y = _backHeight };
        var out1 = at + _backAxis * BackOut;
        var across = out1 + side * BackOut;
        foreach (var (a, b) in new[] { (at, out1), (out1, across), (across, at) })
        {
            var d = b - a;
            float len = d.Length();
            if (len < 1f) continue;
            if (Runtime.Physics.Raycast(a, d / len, len + Span, out _)) return false;
        }
        return HeightAboveGround(across) > TurnHeight * 0.5f;
    }

    private bool SceneryOn(Vector3 from, Vector3 dir, float reach) =>
        Runtime.Physics.Raycast(from, dir, reach, out var hit) && hit.Object.Tag == SceneryTag;

    private float HeightAboveGround(Vector3 pos) =>
        GroundRay(pos, -Vector3.UnitY, 200f, out var hit) ? pos.Y - hit.Point.Y : 200f;

    // A ray that also meets the "Ground" zones over water and canyon floors, which lose a flight as the ground does.
    private bool GroundRay(Vector3 from, Vector3 dir, float reach, out RaycastHit hit)
    {
        var physics = Runtime.Physics;
        if (physics.Raycast(from, dir, reach, out hit, ignoreTriggers: false)
            && (!hit.Collider.IsTrigger || hit.Object.Tag == SwitchPlayers.GroundTag)) return true;
        return physics.Raycast(from, dir, reach, out hit);
    }

    private int PickOpen(int not)
    {
        int rings = _rings.Count;
        if (rings < 2) return -1;
        int first = _rng.Next(1, rings);
        for (int k = 0; k < rings - 1; k++)
        {
            int i = 1 + (first - 1 + k) % (rings - 1);
            if (i != not && Open(_rings[i].Transform.Position)) return i;
        }
        return -1;
    }

    // A gate (an arch, a bridge) is flown through square: the pilot makes for a point out on the ring's axis, on
    // the side it comes from, that closes in on the ring as the bike does.
    private Vector3 LinedUp(Vector3 pos, SceneObject ring)
    {
        Vector3 at = ring.Transform.Position;
        var axis = ring.Transform.Forward with { Y = 0f };
        if (axis.LengthSquared() < 1e-6f) return at;
        axis = Vector3.Normalize(axis);
        Vector3 off = pos - at;
        float flat = MathF.Sqrt(off.X * off.X + off.Z * off.Z);
        float side = Vector3.Dot(off, axis) >= 0f ? 1f : -1f;
        return at + axis * (side * Mathx.Clamp((flat - 40f) * GateShare, 0f, GateMost));
    }

    private bool Clear(Vector3 at, float room)
    {
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            if (SceneryOn(at, new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)), room)) return false;
        }
        return true;
    }

    // Room all round a ring to turn back to it.
    private bool Open(Vector3 at)
    {
        var physics = Runtime.Physics;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            if (physics.Raycast(at, d, OpenRoom, out _)) return false;
        }
        return HeightAboveGround(at) > OpenHeight;
    }

    private bool InsideTurn(Vector3 pos, Vector3 fwd, Vector3 target, float err)
    {
        var v = _body?.Velocity ?? fwd * 30f;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        float rate = _assist?.TurnRate ?? 55f;
        float radius = speed / MathF.Max(rate * Mathx.Deg2Rad, 1e-3f) * 1.15f;
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        if (right.LengthSquared() < 1e-6f) return false;
        var centre = pos + Vector3.Normalize(right) * (MathF.Sign(err) * radius);
        var off = target - centre;
        return off.X * off.X + off.Z * off.Z < radius * radius;
    }

    // With no ring left: line up on the pad and glide down to it, the throttle back once close.
    private int Land(Vector3 pos, Vector3 fwd, Vector3 pad)
    {
        Vector3 to = pad - pos;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        float err = Mathx.DeltaAngle(Heading(fwd) + _turn.Rate * Lead, Heading(to));
        int keys = flat < 150f ? Idle : Full;
        int turn = err > TurnDeadBand ? Right : err < -TurnDeadBand ? Left : 0;
        if (turn != 0 && MathF.Abs(err) > 20f && InsideTurn(pos, fwd, pad, err)) turn = 0;
        keys |= turn;
        // Turning, keep the height (some, near the ground); lined up, down the glide to the pad.
        if (MathF.Abs(err) > 25f) keys |= pos.Y - pad.Y < 15f ? Climb : 0;
        else keys |= UpOrDown(to, fwd, 1f);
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
    }

    private static void Set(IKeyScript keys, InputAction action, bool down)
    {
        var key = Bindings.Get(action).Primary;
        if (key == Key.None) return;
        if (down) keys.Hold(key);
        else keys.Release(key);
    }
}
