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
    private sealed class TriggerPair(Collider a, Collider b)
    {
        public readonly Collider A = a, B = b;
        public int LastSeen;
        public bool Reported;
        public bool Removed;
    }

    /// <summary>Two colliders in contact: the number of touching shape pairs between them.</summary>
    private sealed class ContactPair(Collider a, Collider b)
    {
        public readonly Collider A = a, B = b;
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
            var ca = sa.Owner;
            var cb = sb.Owner;
            if (!ca.IsTrigger && !cb.IsTrigger) return true;
            world.TouchTrigger(ca, (RigidBodyShape)proxyA, cb, (RigidBodyShape)proxyB);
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
            known = ca.Id < cb.Id ? new TriggerPair(ca, cb) : new TriggerPair(cb, ca);
            _triggerPairs.Add(key, known);
            _triggerList.Add(known);
        }
        known.LastSeen = _stepIndex;
    }

    private static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        var boxA = a.WorldBoundingBox;
        var boxB = b.WorldBoundingBox;
        if (JBoundingBox.Disjoint(boxA, boxB)) return false;
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        JQuaternion qa = ja.Orientation, qb = jb.Orientation;
        JVector pa = ja.Position, pb = jb.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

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
                // Resting pairs of sleeping or static bodies are not revisited by the solver; test them here.
                bool still = p.A.Body != null && p.B.Body != null && (p.A.IsTrigger || p.B.IsTrigger)
                    && !p.A.Body.J.IsActive && !p.B.Body.J.IsActive && CollidersOverlap(p.A, p.B);
                if (still) { p.LastSeen = _stepIndex; continue; }
                _triggerList.RemoveAt(i--);
                _triggerPairs.Remove(PairKey(p.A, p.B));
                p.Removed = true;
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
            pair = c1.Id < c2.Id ? new ContactPair(c1, c2) : new ContactPair(c2, c1);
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
            _triggerPairs.Remove(PairKey(p.A, p.B));
            p.Removed = true;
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
    }

    // ----- delivery ------------------------------------------------------------------------------

    private void DeliverEvents()
    {
        if (_reports.Count == 0 || _delivering) return;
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
