using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Tiffin.Engine;

/// <summary>
/// The one physics world of all loaded scenes (Jitter2 underneath), stepped on one thread so that a
/// game replays exactly. Each rigid body component is a solver body made of the colliders it owns;
/// each collider without a body is a static body of its own. Bodies follow their transforms before
/// every step and query; after a step, moving bodies write their pose back to their transforms.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The layer default ray casts pass through.</summary>
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    public const int AllLayers = ~0;

    /// <summary>Hits nearer than this are taken as the ray starting inside the shape.</summary>
    internal const float InsideEpsilon = 1e-6f;
    /// <summary>A kinematic body further than this from its transform jumps there instead of sweeping.</summary>
    private const float KinematicJump = 2f;

    private readonly Runtime _runtime;
    private World? _world;
    private WorldOwner? _owner;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<Transform> _writtenTransforms = new();
    private readonly List<PhysicsBody> _kinematic = new();
    private readonly List<PhysicsBody> _massDirty = new();
    private readonly List<MeshCollider> _meshColliders = new();
    private int _nextColliderId;
    /// <summary>A still, awake body was woken, moved or pushed: no island may go to sleep in the next step.</summary>
    private bool _holdSleep;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        InitQueries();
        InitEvents();
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; if (_world != null) _world.Gravity = value; }
    }

    /// <summary>Number of solver bodies (rigid bodies and static colliders) in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>The solver world, made on first use so that runtimes without physics cost nothing.</summary>
    internal World World => _world ?? CreateWorld();

    private World CreateWorld()
    {
        var w = new World
        {
            SubstepCount = 2,
            // The same seed and input replay the same game, also across runs of the program.
            SolveMode = SolveMode.Deterministic,
            Gravity = _gravity,
            BroadPhaseFilter = new PairFilter(this),
        };
        _world = w;
        _owner = new WorldOwner(w);
        return w;
    }

    // ----- stepping ------------------------------------------------------------------------------

    /// <summary>Advances the world by one fixed step and delivers trigger and contact reports.</summary>
    internal void Step(float dt)
    {
        if (_world == null) return;
        Sync(true, dt);
        _stepIndex++;
        _world.AllowDeactivation = !_holdSleep;
        _holdSleep = false;
        _world.Step(dt, false);
        WriteBack();
        CollectTriggerEvents();
        CollectContactEvents();
        DeliverEvents();
    }

    /// <summary>Moves every body to its transform now (ray casts and bounds do this on their own).</summary>
    public void SyncTransforms()
    {
        if (_world != null && NeedsSync) Sync(false, 0f);
    }

    private bool NeedsSync => _writtenTransforms.Count > 0 || _dirtyColliders.Count > 0 || _massDirty.Count > 0 || _meshColliders.Count > 0;

    private void Sync(bool forStep, float dt)
    {
        if (_dirtyColliders.Count > 0)
        {
            for (int i = 0; i < _dirtyColliders.Count; i++)
            {
                var c = _dirtyColliders[i];
                if (c.Body != null) RebuildShapes(c);
            }
            _dirtyColliders.Clear();
        }
        for (int i = 0; i < _meshColliders.Count; i++)
            if (_meshColliders[i] is { MeshChanged: true, Body: not null } m) RebuildShapes(m);

        // Only transforms written since the last sync can have moved a body or a shape.
        for (int i = 0; i < _writtenTransforms.Count; i++)
        {
            var t = _writtenTransforms[i];
            t.PhysicsQueued = false;
            var list = t.GameObject.ComponentList;
            for (int k = 0; k < list.Count; k++)
            {
                switch (list[k])
                {
                    case RigidBody { Body: { } body }:
                        SyncPose(body, forStep);
                        break;
                    case Collider { Body: { } body } c:
                        if (body.IsStatic) SyncPose(body, forStep);
                        if (c.SeenVersion != t.Version)
                        {
                            c.SeenVersion = t.Version;
                            if (ShapePoseChanged(c, body)) RebuildShapes(c);
                        }
                        break;
                }
            }
        }
        _writtenTransforms.Clear();

        if (forStep)
            for (int i = 0; i < _kinematic.Count; i++) DriveKinematic(_kinematic[i], dt);
        for (int i = 0; i < _massDirty.Count; i++)
            if (_massDirty[i].MassDirty) UpdateMass(_massDirty[i]);
        _massDirty.Clear();
    }

    /// <summary>Moves a body to its owner's transform if that was written since the body last matched it.</summary>
    private void SyncPose(PhysicsBody b, bool forStep)
    {
        var t = b.OwnerTransform;
        if (t.Version == b.Version || b.Index < 0) return;
        b.Version = t.Version;
        b.MovedStep = _stepIndex + 1;
        if (b.TriggerPairs.Count > 0) MarkTriggerPairs(b, _stepIndex + 1);
        Quaternion rot = t.Rotation;
        Vector3 pos = b.BodyPosition(t.Position, rot);
        if (b.IsKinematic)
        {
            // Kinematic bodies sweep to their transform during the step; a query in between sees them there already.
            if (forStep) return;
            if (!b.HasStepStart)
            {
                b.HasStepStart = true;
                b.StepStartPosition = b.J.Position;
                b.StepStartRotation = b.J.Orientation;
            }
        }
        else
        {
            if (!b.IsStatic && (pos != (Vector3)b.J.Position || rot != (Quaternion)b.J.Orientation)) Waking(b);
            b.FrozenPosition = pos;
        }
        b.J.Position = pos;
        b.J.Orientation = rot;
    }

    internal void TransformWritten(Transform t)
    {
        t.PhysicsQueued = true;
        _writtenTransforms.Add(t);
    }

    internal void MarkMassDirty(PhysicsBody b)
    {
        if (b.MassDirty) return;
        b.MassDirty = true;
        _massDirty.Add(b);
    }

    /// <summary>Watches the transform of an object while physics keeps a body or a collider on it.</summary>
    private static void Rewatch(GameObject go)
    {
        bool watched = false;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count && !watched; i++)
            watched = list[i] is RigidBody { Body: not null } or Collider { Body: not null };
        go.Transform.PhysicsWatched = watched;
    }

    /// <summary>
    /// Called before a body is woken, moved or pushed. The solver puts an island to sleep at the start of a
    /// step when every body in it had been still for its deactivation time by the end of the step before.
    /// Waking a sleeping body wakes its island again, but a request on a body that is still awake only
    /// restarts that body's own still time, which the island's verdict from the last step does not see: a
    /// body whose still time ran out in the last step would be asleep one step after the request, the push
    /// lost, and an item let go from a hold left hanging in the air. So a request on an awake, still body
    /// keeps every island awake through the next step (those that were due to sleep do so one step later);
    /// a moving body's island is kept awake by the body itself.
    /// </summary>
    internal void Waking(PhysicsBody b)
    {
        if (_holdSleep || b.IsStatic || b.Index < 0 || !b.J.IsActive) return;
        var j = b.J;
        bool still;
        if (b.IsKinematic) still = j.Velocity == JVector.Zero && j.AngularVelocity == JVector.Zero;
        else
        {
            var (angular, linear) = j.DeactivationThreshold;
            still = j.Velocity.LengthSquared() < linear * linear && j.AngularVelocity.LengthSquared() < angular * angular;
        }
        if (still) _holdSleep = true;
    }

    /// <summary>Gives a kinematic body the velocity that brings it to its transform by the end of the step.</summary>
    private void DriveKinematic(PhysicsBody b, float dt)
    {
        var j = b.J;
        if (b.HasStepStart)
        {
            b.HasStepStart = false;
            j.Position = b.StepStartPosition;
            j.Orientation = b.StepStartRotation;
        }
        var t = b.OwnerTransform;
        Quaternion targetRot = t.Rotation;
        Vector3 target = b.BodyPosition(t.Position, targetRot);
        Vector3 cur = j.Position;
        Quaternion curRot = j.Orientation;
        var d = target - cur;
        var dq = Quaternion.Normalize(targetRot * Quaternion.Inverse(curRot));
        if (dq.W < 0) dq = -dq;
        if (d.LengthSquared() > KinematicJump * KinematicJump || dq.W < 0.7f)
        {
            Waking(b);
            j.Position = target;
            j.Orientation = targetRot;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            return;
        }
        Vector3 lin = d.LengthSquared() < 1e-14f ? Vector3.Zero : d / dt;
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float sinHalf = axis.Length();
        Vector3 ang = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, dq.W);
            ang = axis * (angle / (sinHalf * dt));
        }
        if (lin != Vector3.Zero || ang != Vector3.Zero) Waking(b);
        j.Velocity = lin;
        j.AngularVelocity = ang;
    }

    private List<PhysicsBody> _written = new();
    private List<PhysicsBody> _writtenBefore = new();

    /// <summary>Writes the pose of every moving dynamic body back to its transform.</summary>
    private void WriteBack()
    {
        (_written, _writtenBefore) = (_writtenBefore, _written);
        _written.Clear();
        var active = _world!.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not PhysicsBody b) continue;
            if (b.TriggerPairs.Count > 0) MarkTriggerPairs(b);
            if (b.IsStatic || b.IsKinematic) continue;
            b.Written = _stepIndex;
            b.WasAwake = true;
            _written.Add(b);
        }
        // Bodies that fell asleep in this step still write where they came to rest.
        for (int i = 0; i < _writtenBefore.Count; i++)
        {
            var b = _writtenBefore[i];
            if (!b.WasAwake || b.Written == _stepIndex || b.Index < 0 || !b.IsDynamic) continue;
            b.Written = _stepIndex;
            b.WasAwake = false;
            _written.Add(b);
            if (b.TriggerPairs.Count > 0) MarkTriggerPairs(b);
        }
        for (int i = 0; i < _written.Count; i++)
        {
            var b = _written[i];
            HoldFrozenPosition(b);
            WritePose(b);
        }
        // A body under another moving body was moved again by its ancestor's write: write it once more.
        for (int pass = 0; pass < 3; pass++)
        {
            bool again = false;
            for (int i = 0; i < _written.Count; i++)
            {
                var b = _written[i];
                if (b.OwnerTransform.Version == b.Version) continue;
                WritePose(b);
                again = true;
            }
            if (!again) break;
        }
    }

    private static void WritePose(PhysicsBody b)
    {
        var t = b.OwnerTransform;
        // The body is where it writes itself: its own transform need not come back through the sync.
        bool queued = t.PhysicsQueued;
        t.PhysicsQueued = true;
        Quaternion rot = b.J.Orientation;
        t.SetWorldPose(b.TransformPosition(b.J.Position, rot), rot);
        t.PhysicsQueued = queued;
        b.Version = t.Version;
    }

    private static void HoldFrozenPosition(PhysicsBody b)
    {
        var c = b.Component!.Constraints & RigidBodyConstraints.FreezePosition;
        if (c == 0) return;
        Vector3 p = b.J.Position;
        var q = p;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) q.X = b.FrozenPosition.X;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) q.Y = b.FrozenPosition.Y;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) q.Z = b.FrozenPosition.Z;
        if (q != p) b.J.Position = q;
    }

    // ----- helpers -------------------------------------------------------------------------------

    internal static bool TryNormalize(Vector3 v, out Vector3 n)
    {
        float len = v.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) { n = default; return false; }
        n = v / len;
        return true;
    }

    internal static Vector3 SafeNormal(Vector3 n) => TryNormalize(n, out var r) ? r : Vector3.UnitY;

    /// <summary>Frees the solver's unmanaged memory once the runtime is gone.</summary>
    private sealed class WorldOwner(World world)
    {
        ~WorldOwner()
        {
            try { if (!world.IsDisposed) world.Dispose(); }
            catch (Exception) { /* nothing to report to at this point */ }
        }
    }
}
