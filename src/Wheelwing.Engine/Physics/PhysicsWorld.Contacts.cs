using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const int MaxPointsPerPair = 16;

    private static readonly Comparison<Report> ReportOrder = CompareReports;

    // Touching pairs by collider ids; a pair's reports come from comparing this step with the last.
    private readonly Dictionary<long, Pair> _collisionPairs = [];
    private readonly Dictionary<long, Pair> _triggerPairs = [];
    private readonly List<Pair> _livePairs = [];
    private readonly Stack<Pair> _pairPool = new();
    private readonly List<Pair> _endedPairs = [];
    private readonly List<Report> _reports = [];

    private enum ReportKind : byte
    {
        TriggerEntered,
        TriggerExited,
        CollisionBegan,
        CollisionContinues,
        CollisionEnded,
    }

    private readonly record struct Report(Pair Pair, ReportKind Kind);

    private static int CompareReports(Report a, Report b)
    {
        int c = a.Pair.Key.CompareTo(b.Pair.Key);
        if (c != 0) return c;
        c = a.Pair.Trigger.CompareTo(b.Pair.Trigger);
        // Compared as numbers: Enum.CompareTo takes an object and would box.
        return c != 0 ? c : (int)a.Kind - (int)b.Kind;
    }

    private static long PairKey(Collider a, Collider b)
    {
        int x = a.Id, y = b.Id;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private Pair Touch(Dictionary<long, Pair> table, Collider a, Collider b, bool trigger)
    {
        long key = PairKey(a, b);
        if (!table.TryGetValue(key, out var p))
        {
            p = _pairPool.Count > 0 ? _pairPool.Pop() : NewPair();
            p.Key = key;
            p.Trigger = trigger;
            p.IsNew = true;
            if (a.Id <= b.Id) { p.A = a; p.B = b; }
            else { p.A = b; p.B = a; }
            p.ForA.Collider = p.A;
            p.ForA.OtherCollider = p.B;
            p.ForA.Other = p.B.Owner;
            p.ForB.Collider = p.B;
            p.ForB.OtherCollider = p.A;
            p.ForB.Other = p.A.Owner;
            p.Seen = _stepIndex - 1;
            table[key] = p;
            _livePairs.Add(p);
        }
        if (p.Seen != _stepIndex)
        {
            p.Seen = _stepIndex;
            p.NormalSum = Vector3.Zero;
            p.ForA.Points.Clear();
            p.ForB.Points.Clear();
        }
        return p;
    }

    private Pair NewPair()
    {
        PairsCreated++;
        var p = new Pair();
        // Full size at once: a reused pair never grows its point lists in a later step.
        p.ForA.Points.Capacity = MaxPointsPerPair;
        p.ForB.Points.Capacity = MaxPointsPerPair;
        return p;
    }

    /// <summary>Pairs of colliders touching (or overlapping a trigger) after the last step.</summary>
    public int TouchingPairCount => _livePairs.Count;

    internal int PairsCreated { get; private set; }

    /// <summary>Called by the contact filter while the world steps: a trigger overlaps another collider.</summary>
    private void ClearPairs()
    {
        _collisionPairs.Clear();
        _triggerPairs.Clear();
        _livePairs.Clear();
    }

    internal void NoteTrigger(Collider a, Collider b) => Touch(_triggerPairs, a, b, trigger: true);

    /// <summary>
    /// Called by the contact filter while the world steps: two solid colliders touch. Jitter2's
    /// arbiters are no record of this: a sliding contact is dropped from the cache at the end of
    /// every step and found again at the start of the next.
    /// </summary>
    internal void NoteCollision(Collider a, Collider b, in JVector pointA, in JVector pointB, in JVector normal)
    {
        var p = Touch(_collisionPairs, a, b, trigger: false);
        // Jitter2's normal points from the first shape toward the second; ours toward the receiver.
        Vector3 n = normal;
        p.NormalSum += p.A == a ? -n : n;
        if (p.ForA.Points.Count >= MaxPointsPerPair) return;
        Vector3 point = ((Vector3)pointA + (Vector3)pointB) * 0.5f;
        p.ForA.Points.Add(point);
        p.ForB.Points.Add(point);
    }

    /// <summary>Turns this step's touching pairs into reports by comparing them with the last step's.</summary>
    private void CollectContacts()
    {
        for (int i = _livePairs.Count - 1; i >= 0; i--)
        {
            var p = _livePairs[i];
            if (p.Seen == _stepIndex)
            {
                if (p.Trigger)
                {
                    if (p.IsNew) _reports.Add(new Report(p, ReportKind.TriggerEntered));
                }
                else
                {
                    Finish(p);
                    _reports.Add(new Report(p, p.IsNew ? ReportKind.CollisionBegan : ReportKind.CollisionContinues));
                }
                p.IsNew = false;
                continue;
            }
            _reports.Add(new Report(p, p.Trigger ? ReportKind.TriggerExited : ReportKind.CollisionEnded));
            RemoveLivePair(i);
            _endedPairs.Add(p);
        }
    }

    private static void Finish(Pair p)
    {
        float len = p.NormalSum.Length();
        Vector3 n = len > 1e-9f ? p.NormalSum / len : Vector3.UnitY;
        var ba = p.A.S.AttachedBody;
        var bb = p.B.S.AttachedBody;
        Vector3 va = ba is null ? Vector3.Zero : ba.S.StepVelocity;
        Vector3 vb = bb is null ? Vector3.Zero : bb.S.StepVelocity;
        p.ForA.Normal = n;
        p.ForB.Normal = -n;
        p.ForA.RelativeVelocity = va - vb;
        p.ForB.RelativeVelocity = vb - va;
        p.ForA.OtherBody = bb;
        p.ForB.OtherBody = ba;
    }

    private void RemoveLivePair(int index)
    {
        var p = _livePairs[index];
        int last = _livePairs.Count - 1;
        _livePairs[index] = _livePairs[last];
        _livePairs.RemoveAt(last);
        (p.Trigger ? _triggerPairs : _collisionPairs).Remove(p.Key);
    }

    /// <summary>A collider left the world: its pairs end without reports.</summary>
    private void DropPairs(Collider c)
    {
        for (int i = _livePairs.Count - 1; i >= 0; i--)
        {
            var p = _livePairs[i];
            if (p.A != c && p.B != c) continue;
            RemoveLivePair(i);
            _endedPairs.Add(p);
        }
    }

    // Reports were all collected before the first callback, so callbacks may create, destroy,
    // enable or disable objects and colliders freely; a side whose collider is switched off
    // meanwhile hears nothing more, the other side still gets the report of this step.
    private void Dispatch()
    {
        if (_reports.Count > 0)
        {
            CollectionsMarshal.AsSpan(_reports).Sort(ReportOrder);
            for (int i = 0; i < _reports.Count; i++)
            {
                var r = _reports[i];
                var p = r.Pair;
                Deliver(r.Kind, p.A, p.B, p.ForA);
                Deliver(r.Kind, p.B, p.A, p.ForB);
            }
            _reports.Clear();
        }
        for (int i = 0; i < _endedPairs.Count; i++)
        {
            var p = _endedPairs[i];
            p.A = p.B = null!;
            p.ForA.OtherBody = p.ForB.OtherBody = null;
            _pairPool.Push(p);
        }
        _endedPairs.Clear();
    }

    private static void Deliver(ReportKind kind, Collider self, Collider other, Contact contact)
    {
        if (!self.IsActiveAndEnabled) return;
        var obj = self.Owner;
        DeliverTo(obj, kind, other, contact);
        var body = self.S.AttachedBody;
        if (body is not null && body.Owner != obj && body.IsActiveAndEnabled) DeliverTo(body.Owner, kind, other, contact);
    }

    private static void DeliverTo(SceneObject obj, ReportKind kind, Collider other, Contact contact)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case ReportKind.TriggerEntered: (b as ITriggerEntered)?.OnTriggerEntered(other); break;
                    case ReportKind.TriggerExited: (b as ITriggerExited)?.OnTriggerExited(other); break;
                    case ReportKind.CollisionBegan: (b as ICollisionBegan)?.OnCollisionBegan(contact); break;
                    case ReportKind.CollisionContinues: (b as ICollisionContinues)?.OnCollisionContinues(contact); break;
                    case ReportKind.CollisionEnded: (b as ICollisionEnded)?.OnCollisionEnded(contact); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private sealed class Pair
    {
        public long Key;
        public Collider A = null!, B = null!;
        public bool Trigger;
        public bool IsNew;
        public int Seen;
        public Vector3 NormalSum;
        public readonly Contact ForA = new();
        public readonly Contact ForB = new();
    }

    /// <summary>Turns contacts with triggers into trigger reports; passes the rest to Jitter2's own filter.</summary>
    private sealed class ContactFilter(PhysicsWorld world, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = world.ColliderOf(shapeA.ShapeId);
            var b = world.ColliderOf(shapeB.ShapeId);
            if (a is not null && b is not null && (a.IsTrigger || b.IsTrigger))
            {
                // A predicted (not yet touching) contact has a negative depth.
                if (penetration >= 0f) world.NoteTrigger(a, b);
                return false;
            }
            if (inner is not null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            if (a is not null && b is not null && penetration >= 0f) world.NoteCollision(a, b, pointA, pointB, normal);
            return true;
        }
    }
}
