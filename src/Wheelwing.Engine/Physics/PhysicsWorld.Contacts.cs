using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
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
        return c != 0 ? c : a.Kind.CompareTo(b.Kind);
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
            p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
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

    /// <summary>Called by the contact filter while the world steps: a trigger overlaps another collider.</summary>
    internal void NoteTrigger(Collider a, Collider b) => Touch(_triggerPairs, a, b, trigger: true);

    private void CollectContacts()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var jb = _bodies[i].S.Body!;
            foreach (Arbiter arb in jb.Contacts)
            {
                // Each arbiter is listed by both of its bodies: take it once, from its first moving body.
                if (arb.Body1 != jb && arb.Body1.MotionType != MotionType.Static) continue;
                ref ContactData cd = ref arb.Handle.Data;
                uint mask = cd.UsageMask & ContactData.MaskContactAll;
                if (mask == 0) continue;
                if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
                if (c1.IsTrigger || c2.IsTrigger) continue;
                var p = Touch(_collisionPairs, c1, c2, trigger: false);
                // Jitter2 normals point from the first body (the shape with key 1) toward the second.
                float sign = p.A == c1 ? -1f : 1f;
                Vector3 origin = arb.Body1.Position;
                if ((mask & ContactData.MaskContact0) != 0) AddPoint(p, ref cd.Contact0, origin, sign);
                if ((mask & ContactData.MaskContact1) != 0) AddPoint(p, ref cd.Contact1, origin, sign);
                if ((mask & ContactData.MaskContact2) != 0) AddPoint(p, ref cd.Contact2, origin, sign);
                if ((mask & ContactData.MaskContact3) != 0) AddPoint(p, ref cd.Contact3, origin, sign);
            }
        }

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

    private static void AddPoint(Pair p, ref ContactData.Contact c, Vector3 origin, float sign)
    {
        p.NormalSum += (Vector3)c.Normal * sign;
        if (p.ForA.Points.Count >= MaxPointsPerPair) return;
        Vector3 point = origin + (Vector3)c.RelativePosition1;
        p.ForA.Points.Add(point);
        p.ForB.Points.Add(point);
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
            return inner is null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
