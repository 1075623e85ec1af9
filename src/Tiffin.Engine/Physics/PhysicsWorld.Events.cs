using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tiffin.Engine;

// Trigger and contact reports. Reports found during a step are queued and delivered after it, in
// the order they were found. A collider that leaves the world (disabled, deactivated, destroyed)
// leaves its triggers and contacts at once: the other side hears of it right away.
public sealed partial class PhysicsWorld
{
    private enum ReportKind { TriggerEnter, TriggerExit, ContactEnter, ContactExit }

    /// <summary>Two colliders that overlap with at least one of them a trigger.</summary>
    private sealed class TriggerPair
    {
        public Collider A = null!, B = null!;
        /// <summary>The bodies whose pair lists hold this pair.</summary>
        public PhysicsBody? BodyA, BodyB;
        public int LastSeen;
        /// <summary>The step in which one of the two bodies was awake or moved: a pair not seen then is looked at.</summary>
        public int CheckStep;
        public bool Reported;
        public bool Removed;
    }

    /// <summary>Two colliders in contact: the number of touching shape pairs between them.</summary>
    private sealed class ContactPair
    {
        public Collider A = null!, B = null!;
        public int Count;
        public bool Reported;
        public bool Removed;
        public bool Changed;
        public Vector3 Point;
        /// <summary>Contact normal as seen from <see cref="A"/>.</summary>
        public Vector3 Normal;
    }

    private readonly struct Report(ReportKind kind, object pair, Collider a, Collider b, Vector3 point, Vector3 normal)
    {
        public readonly ReportKind Kind = kind;
        public readonly object Pair = pair;
        public readonly Collider A = a, B = b;
        public readonly Vector3 Point = point, Normal = normal;
    }

    private int _stepIndex;
    private readonly Dictionary<long, TriggerPair> _triggerPairs = new();
    private readonly List<TriggerPair> _triggerList = new();
    private readonly Dictionary<long, ContactPair> _contactPairs = new();
    private readonly Dictionary<(ulong, ulong), ContactPair> _contactShapes = new();
    private readonly List<ContactPair> _changedContacts = new();
    private readonly List<(ulong, ulong)> _scratchKeys = new();
    private readonly List<long> _scratchPairKeys = new();
    private readonly List<Report> _reports = new();
    private readonly List<Report> _leaveReports = new();
    private bool _delivering;

    // Pairs come and go all the time in a settling pile; they are reused once no report refers to them.
    private readonly Stack<TriggerPair> _triggerPool = new();
    private readonly Stack<ContactPair> _contactPool = new();
    private readonly List<TriggerPair> _retiredTriggers = new();
    private readonly List<ContactPair> _retiredContacts = new();

    private TriggerPair NewTriggerPair(Collider a, Collider b)
    {
        var p = _triggerPool.Count > 0 ? _triggerPool.Pop() : new TriggerPair();
        p.A = a; p.B = b;
        p.BodyA = p.BodyB = null;
        p.LastSeen = p.CheckStep = -1;
        p.Reported = p.Removed = false;
        return p;
    }

    private ContactPair NewContactPair(Collider a, Collider b)
    {
        var p = _contactPool.Count > 0 ? _contactPool.Pop() : new ContactPair();
        p.A = a; p.B = b;
        p.Count = 0;
        p.Reported = p.Removed = p.Changed = false;
        p.Point = p.Normal = default;
        return p;
    }

    /// <summary>Returns retired pairs to their pools (after delivery: reports hold pairs until then).</summary>
    private void RecyclePairs()
    {
        if (_delivering) return;
        // A pooled pair lets go of its colliders, so it keeps no object (nor its scene) alive.
        for (int i = 0; i < _retiredTriggers.Count; i++)
        {
            var p = _retiredTriggers[i];
            p.A = p.B = null!;
            p.BodyA = p.BodyB = null;
            _triggerPool.Push(p);
        }
        _retiredTriggers.Clear();
        for (int i = 0; i < _retiredContacts.Count; i++)
        {
            var p = _retiredContacts[i];
            if (p.Changed) continue; // still on the changed list: left to the garbage collector
            p.A = p.B = null!;
            _contactPool.Push(p);
        }
        _retiredContacts.Clear();
    }

    // The step being delivered, read by the cached delegates below (no closure per report).
    private Collider? _deliverOther;
    private Collision? _deliverCollision;
    private Action<Component> _callTriggerEnter = null!, _callTriggerExit = null!, _callCollisionEnter = null!, _callCollisionExit = null!;

    private void InitEvents()
    {
        _callTriggerEnter = c => c.OnTriggerEnter(_deliverOther!);
        _callTriggerExit = c => c.OnTriggerExit(_deliverOther!);
        _callCollisionEnter = c => c.OnCollisionEnter(_deliverCollision!);
        _callCollisionExit = c => c.OnCollisionExit(_deliverCollision!);
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Lets solid pairs through to the solver; trigger pairs are tested for overlap and recorded.</summary>
    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            if (!sa.IsTrigger && !sb.IsTrigger) return true;
            world.TouchTrigger(sa.Owner, (RigidBodyShape)proxyA, sb.Owner, (RigidBodyShape)proxyB);
            return false;
        }
    }

    private void TouchTrigger(Collider ca, RigidBodyShape sa, Collider cb, RigidBodyShape sb)
    {
        var ba = ca.Body;
        var bb = cb.Body;
        if (ba == null || bb == null || ba == bb || (ba.IsStatic && bb.IsStatic)) return;
        long key = PairKey(ca, cb);
        if (_triggerPairs.TryGetValue(key, out var known) && known.LastSeen == _stepIndex) return;
        if (!ShapesOverlap(sa, sb)) return;
        if (known == null)
        {
            known = NewTriggerPair(ca.Id < cb.Id ? ca : cb, ca.Id < cb.Id ? cb : ca);
            _triggerPairs.Add(key, known);
            _triggerList.Add(known);
        }
        if (known.BodyA != known.A.Body || known.BodyB != known.B.Body) Register(known);
        known.LastSeen = _stepIndex;
    }

    private void ForgetTriggerPair(TriggerPair p)
    {
        _triggerPairs.Remove(PairKey(p.A, p.B));
        p.Removed = true;
        Unregister(p);
        _retiredTriggers.Add(p);
    }

    /// <summary>Lists the pair with the bodies its colliders belong to now.</summary>
    private static void Register(TriggerPair p)
    {
        Unregister(p);
        p.BodyA = p.A.Body;
        p.BodyB = p.B.Body;
        p.BodyA?.TriggerPairs.Add(p);
        if (p.BodyB != p.BodyA) p.BodyB?.TriggerPairs.Add(p);
    }

    private static void Unregister(TriggerPair p)
    {
        p.BodyA?.TriggerPairs.Remove(p);
        p.BodyB?.TriggerPairs.Remove(p);
        p.BodyA = p.BodyB = null;
    }

    /// <summary>A collider left its body (it may come back in another): its trigger pairs are looked at after the next step.</summary>
    private void UnlistTriggerPairs(Collider c)
    {
        for (int i = 0; i < _triggerList.Count; i++)
        {
            var p = _triggerList[i];
            if (p.A != c && p.B != c) continue;
            Unregister(p);
            p.CheckStep = _stepIndex + 1;
        }
    }

    /// <summary>The body moved or is awake in the coming step (<paramref name="step"/>): its resting trigger pairs are looked at.</summary>
    private void MarkTriggerPairs(PhysicsBody b, int step = -1)
    {
        if (step < 0) step = _stepIndex;
        var pairs = b.TriggerPairs;
        for (int i = 0; i < pairs.Count; i++) ((TriggerPair)pairs[i]).CheckStep = step;
    }

    private static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b) => TriggerOverlap.Test(a, b);

    private static bool CollidersOverlap(Collider a, Collider b)
    {
        if (a.Body == null || b.Body == null) return false;
        for (int i = 0; i < a.Shapes.Count; i++)
            for (int k = 0; k < b.Shapes.Count; k++)
                if (ShapesOverlap(a.Shapes[i], b.Shapes[k])) return true;
        return false;
    }

    private void CollectTriggerEvents()
    {
        for (int i = 0; i < _triggerList.Count; i++)
        {
            var p = _triggerList[i];
            if (p.LastSeen != _stepIndex)
            {
                // The solver does not revisit pairs of sleeping or static bodies, nor, for a while, those of a
                // body that just woke up. If neither body was awake or moved, the pair still overlaps;
                // otherwise it is tested here.
                if (p.CheckStep != _stepIndex) continue;
                bool still = p.A.Body != null && p.B.Body != null && (p.A.IsTrigger || p.B.IsTrigger) && CollidersOverlap(p.A, p.B);
                if (still)
                {
                    p.LastSeen = _stepIndex;
                    if (p.BodyA != p.A.Body || p.BodyB != p.B.Body) Register(p);
                    continue;
                }
                _triggerList.RemoveAt(i--);
                ForgetTriggerPair(p);
                if (p.Reported) _reports.Add(new Report(ReportKind.TriggerExit, p, p.A, p.B, default, default));
            }
            else if (!p.Reported)
            {
                _reports.Add(new Report(ReportKind.TriggerEnter, p, p.A, p.B, default, default));
            }
        }
    }

    // ----- contacts ------------------------------------------------------------------------------

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        var key = (cd.Key.Key1, cd.Key.Key2);
        if (_contactShapes.ContainsKey(key)) return; // both bodies report the same pair
        if (!_shapeOwners.TryGetValue(key.Item1, out var c1) || !_shapeOwners.TryGetValue(key.Item2, out var c2) || c1 == c2) return;
        long pk = PairKey(c1, c2);
        if (!_contactPairs.TryGetValue(pk, out var pair))
        {
            pair = NewContactPair(c1.Id < c2.Id ? c1 : c2, c1.Id < c2.Id ? c2 : c1);
            _contactPairs.Add(pk, pair);
        }
        if (pair.Count == 0)
        {
            // Contact normal points from body 1 into body 2; kept as seen from pair.A.
            JVector n = cd.Contact0.Normal;
            JVector p = arbiter.Body1.Position + cd.Contact0.RelativePosition1;
            var owner1 = arbiter.Body1.Tag as PhysicsBody;
            bool aIsBody1 = pair.A.Body == owner1;
            pair.Point = p;
            pair.Normal = aIsBody1 ? -(Vector3)n : (Vector3)n;
        }
        pair.Count++;
        _contactShapes.Add(key, pair);
        MarkChanged(pair);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if (!_contactShapes.Remove((cd.Key.Key1, cd.Key.Key2), out var pair)) return;
        pair.Count--;
        MarkChanged(pair);
    }

    private void MarkChanged(ContactPair pair)
    {
        if (pair.Changed) return;
        pair.Changed = true;
        _changedContacts.Add(pair);
    }

    /// <summary>A collider's shapes left its body: its shape contacts are gone (the pair may resume next step).</summary>
    private void DropContactShapes(Collider c)
    {
        if (_contactShapes.Count == 0) return;
        _scratchKeys.Clear();
        foreach (var kv in _contactShapes)
            if (kv.Value.A == c || kv.Value.B == c) _scratchKeys.Add(kv.Key);
        for (int i = 0; i < _scratchKeys.Count; i++)
        {
            _contactShapes.Remove(_scratchKeys[i], out var pair);
            pair!.Count--;
            MarkChanged(pair);
        }
        _scratchKeys.Clear();
    }

    /// <summary>A body stopped being dynamic: the solver drops its contacts with other non-dynamic
    /// bodies without an end report, so they end here (a later landing starts them again).</summary>
    private void DropNonDynamicContacts(PhysicsBody body)
    {
        if (_contactShapes.Count == 0) return;
        _scratchKeys.Clear();
        foreach (var kv in _contactShapes)
        {
            var p = kv.Value;
            var other = p.A.Body == body ? p.B.Body : p.B.Body == body ? p.A.Body : null;
            if (other != null && !other.IsDynamic) _scratchKeys.Add(kv.Key);
        }
        for (int i = 0; i < _scratchKeys.Count; i++)
        {
            _contactShapes.Remove(_scratchKeys[i], out var pair);
            pair!.Count--;
            MarkChanged(pair);
        }
        _scratchKeys.Clear();
    }

    private void CollectContactEvents()
    {
        for (int i = 0; i < _changedContacts.Count; i++)
        {
            var p = _changedContacts[i];
            p.Changed = false;
            if (p.Removed) continue;
            if (p.Count > 0)
            {
                if (!p.Reported) _reports.Add(new Report(ReportKind.ContactEnter, p, p.A, p.B, p.Point, p.Normal));
            }
            else
            {
                _contactPairs.Remove(PairKey(p.A, p.B));
                p.Removed = true;
                _retiredContacts.Add(p);
                if (p.Reported) _reports.Add(new Report(ReportKind.ContactExit, p, p.A, p.B, p.Point, p.Normal));
            }
        }
        _changedContacts.Clear();
    }

    // ----- leaving the world ---------------------------------------------------------------------

    /// <summary>Ends every trigger and contact pair of a collider that leaves the world.</summary>
    private void TakeLeaveReports(Collider c)
    {
        for (int i = 0; i < _triggerList.Count; i++)
        {
            var p = _triggerList[i];
            if (p.A != c && p.B != c) continue;
            _triggerList.RemoveAt(i--);
            ForgetTriggerPair(p);
            if (p.Reported) _leaveReports.Add(new Report(ReportKind.TriggerExit, p, c, p.A == c ? p.B : p.A, default, default));
        }
        if (_contactPairs.Count == 0) return;
        _scratchKeys.Clear();
        foreach (var kv in _contactShapes)
            if (kv.Value.A == c || kv.Value.B == c) _scratchKeys.Add(kv.Key);
        for (int i = 0; i < _scratchKeys.Count; i++) _contactShapes.Remove(_scratchKeys[i]);
        _scratchKeys.Clear();
        foreach (var kv in _contactPairs)
        {
            var p = kv.Value;
            if (p.A != c && p.B != c) continue;
            _scratchPairKeys.Add(kv.Key);
            p.Removed = true;
            _retiredContacts.Add(p);
            p.Count = 0;
            if (p.Reported)
            {
                bool leavingIsA = p.A == c;
                _leaveReports.Add(new Report(ReportKind.ContactExit, p, c, leavingIsA ? p.B : p.A, p.Point, leavingIsA ? p.Normal : -p.Normal));
            }
        }
        for (int i = 0; i < _scratchPairKeys.Count; i++) _contactPairs.Remove(_scratchPairKeys[i]);
        _scratchPairKeys.Clear();
    }

    /// <summary>Tells the side that stays (B of each report) that the leaving collider (A) is gone.</summary>
    private void DeliverLeaveReports()
    {
        if (_leaveReports.Count == 0) return;
        var reports = _leaveReports.ToArray();
        _leaveReports.Clear();
        foreach (var r in reports)
        {
            if (r.Kind == ReportKind.TriggerExit) Send(r.B, r.A, ReportKind.TriggerExit, null);
            else Send(r.B, r.A, ReportKind.ContactExit, new Collision(r.A, r.Point, -r.Normal));
        }
        RecyclePairs();
    }

    // ----- delivery ------------------------------------------------------------------------------

    private void DeliverEvents()
    {
        if (_reports.Count == 0) { RecyclePairs(); return; }
        if (_delivering) return;
        _delivering = true;
        try
        {
            for (int i = 0; i < _reports.Count; i++)
            {
                var r = _reports[i];
                switch (r.Kind)
                {
                    case ReportKind.TriggerEnter:
                    {
                        var p = (TriggerPair)r.Pair;
                        if (p.Removed) continue;
                        p.Reported = true;
                        Send(r.A, r.B, r.Kind, null);
                        if (!p.Removed) Send(r.B, r.A, r.Kind, null);
                        break;
                    }
                    case ReportKind.TriggerExit:
                        Send(r.A, r.B, r.Kind, null);
                        Send(r.B, r.A, r.Kind, null);
                        break;
                    case ReportKind.ContactEnter:
                    {
                        var p = (ContactPair)r.Pair;
                        if (p.Removed) continue;
                        p.Reported = true;
                        Send(r.A, r.B, r.Kind, null, r.Point, r.Normal);
                        if (!p.Removed) Send(r.B, r.A, r.Kind, null, r.Point, -r.Normal);
                        break;
                    }
                    case ReportKind.ContactExit:
                        Send(r.A, r.B, r.Kind, null, r.Point, r.Normal);
                        Send(r.B, r.A, r.Kind, null, r.Point, -r.Normal);
                        break;
                }
            }
        }
        finally
        {
            _reports.Clear();
            _delivering = false;
        }
        RecyclePairs();
    }

    private void Send(Collider self, Collider other, ReportKind kind, Collision? collision, Vector3 point = default, Vector3 normal = default)
    {
        var go = self.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        SendTo(go, other, kind, ref collision, point, normal);
        var rb = self.AttachedRigidBody;
        if (rb != null && rb.GameObject != go && !rb.GameObject.IsDestroyed && rb.GameObject.ActiveInHierarchy)
            SendTo(rb.GameObject, other, kind, ref collision, point, normal);
    }

    private void SendTo(GameObject go, Collider other, ReportKind kind, ref Collision? collision, Vector3 point, Vector3 normal)
    {
        bool trigger = kind is ReportKind.TriggerEnter or ReportKind.TriggerExit;
        var mask = trigger ? StepMask.Trigger : StepMask.Collision;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Steps & mask) == 0 || c.IsDestroyed || !c.Awoken) continue;
            if (!go.ActiveInHierarchy) return;
            var prevOther = _deliverOther;
            var prevCollision = _deliverCollision;
            _deliverOther = other;
            if (!trigger) _deliverCollision = collision ??= new Collision(other, point, normal);
            var call = kind switch
            {
                ReportKind.TriggerEnter => _callTriggerEnter,
                ReportKind.TriggerExit => _callTriggerExit,
                ReportKind.ContactEnter => _callCollisionEnter,
                _ => _callCollisionExit,
            };
            try { _runtime.Guard(c, call); }
            finally { _deliverOther = prevOther; _deliverCollision = prevCollision; }
        }
    }
}
