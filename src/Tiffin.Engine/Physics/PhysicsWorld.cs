using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Tiffin.Engine;

/// <summary>A ray-cast hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}

/// <summary>A contact report: the other collider and where they touch.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal)
    {
        Collider = collider; Point = point; Normal = normal;
    }

    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
}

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

    // ----- bodies --------------------------------------------------------------------------------

    internal void AddBody(RigidBody rb)
    {
        if (rb.Body != null) return;
        var world = World;
        var j = world.CreateRigidBody();
        var b = new PhysicsBody(j, rb, rb.GameObject);
        rb.Body = b;
        b.Index = _bodies.Count;
        _bodies.Add(b);
        var t = rb.Transform;
        j.Position = t.Position;
        j.Orientation = t.Rotation;
        b.Version = t.Version;
        b.FrozenPosition = t.Position;   // the centre of mass moves in below once the shapes are known
        j.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplySettings(b);
        ApplyConstraints(b);
        if (!rb.IsKinematic)
        {
            j.Velocity = rb.StoredVelocity;
            j.AngularVelocity = rb.StoredAngularVelocity;
        }
        j.BeginCollide += _onBeginCollide;
        j.EndCollide += _onEndCollide;
        if (rb.IsKinematic) _kinematic.Add(b);
        rb.Transform.PhysicsWatched = true;

        // Colliders already in the world that now belong to this body move over to it.
        _scratchColliders.Clear();
        CollectOwnedColliders(rb.GameObject, b, _scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            Detach(c);
            Attach(c, b);
        }
        _scratchColliders.Clear();
        UpdateMass(b);
    }

    internal void RemoveBody(RigidBody rb)
    {
        var b = rb.Body;
        if (b == null) return;
        var colliders = new List<Collider>(b.Colliders);
        for (int i = 0; i < colliders.Count; i++) Detach(colliders[i]);
        b.J.BeginCollide -= _onBeginCollide;
        b.J.EndCollide -= _onEndCollide;
        RemoveSolverBody(b);
        _kinematic.Remove(b);
        rb.Body = null;
        rb.ClearStoredVelocity();
        Rewatch(rb.GameObject);
        // Its colliders fall to the next body up, or stand alone as static ones.
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsDestroyed && c.EnabledCalled) AddCollider(c);
        }
    }

    private void RemoveSolverBody(PhysicsBody b)
    {
        int idx = b.Index;
        int last = _bodies.Count - 1;
        if (idx != last)
        {
            _bodies[idx] = _bodies[last];
            _bodies[idx].Index = idx;
        }
        _bodies.RemoveAt(last);
        b.Index = -1;
        _world!.Remove(b.J);
    }

    internal static void ApplySettings(PhysicsBody b)
    {
        var rb = b.Component;
        if (rb == null) return;
        var j = b.J;
        j.AffectedByGravity = rb.UseGravity;
        float step = Time.DefaultFixedDeltaTime;
        float lin = 1f - 1f / (1f + rb.Drag * step);
        float ang = 1f - 1f / (1f + rb.AngularDrag * step);
        j.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
        j.EnableCcd = rb.CollisionDetection != CollisionDetectionMode.Discrete;
    }

    internal void ConstraintsChanged(PhysicsBody b)
    {
        b.FrozenPosition = b.J.Position;
        ApplyConstraints(b);
        if (!b.IsDynamic) return;
        Waking(b);
        b.J.SetActivationState(true);
    }

    private static void ApplyConstraints(PhysicsBody b)
    {
        // Constraints hold simulated motion only: a kinematic body follows its transform on every axis.
        var c = b.IsKinematic ? RigidBodyConstraints.None : b.Component!.Constraints;
        var allowed = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        if (b.J.AllowedMotion != allowed) b.J.AllowedMotion = allowed;
    }

    internal void MotionTypeChanged(PhysicsBody b)
    {
        var rb = b.Component!;
        var j = b.J;
        Waking(b);
        b.IsKinematic = rb.IsKinematic;
        b.HasStepStart = false;
        _kinematic.Remove(b);
        if (rb.IsKinematic)
        {
            _kinematic.Add(b);
            j.MotionType = MotionType.Kinematic;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            DropNonDynamicContacts(b);
        }
        else
        {
            var t = b.OwnerTransform;
            Quaternion rot = t.Rotation;
            j.Position = b.BodyPosition(t.Position, rot);
            j.Orientation = rot;
            b.Version = t.Version;
            b.FrozenPosition = j.Position;
            j.MotionType = MotionType.Dynamic;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            j.SetActivationState(true);
        }
        ApplyConstraints(b);
        // Mesh colliders are hulls on dynamic bodies and may be triangles otherwise.
        for (int i = 0; i < b.Colliders.Count; i++)
            if (b.Colliders[i] is MeshCollider { Convex: false } m) MarkShapeDirty(m);
        MarkMassDirty(b);
    }

    internal void UpdateMass(PhysicsBody b)
    {
        b.MassDirty = false;
        if (b.Index < 0) return; // left the world
        var j = b.J;
        float mass = b.Component?.Mass ?? 1f;
        bool dynamic = b.IsDynamic;
        if (dynamic) CenterShapes(b);
        bool solid = dynamic && j.Shapes.Count > 0;
        if (solid)
        {
            try { j.SetMassInertia(mass); }
            catch (ArgumentException) { solid = false; }
        }
        if (!solid)
        {
            // Static and kinematic bodies (and shapeless ones) get a plain inertia; the solver treats the
            // former as immovable anyway.
            float i = mass / 6f;
            var inertia = JSymmetricMatrix.CreateScale(i, i, i);
            j.SetMassInertia(inertia, mass, false);
        }

        float friction = 0.6f, bounce = 0f;
        for (int k = 0; k < b.Colliders.Count; k++)
        {
            var c = b.Colliders[k];
            if (c.IsTrigger) continue;
            friction = c.Friction; bounce = c.Bounciness;
            break;
        }
        j.Friction = friction;
        j.Restitution = bounce;
    }

    /// <summary>
    /// Puts a dynamic body's centre of mass at the solver body's origin, so that it turns about it and
    /// gravity pulls there: the shapes are shifted by the centre, and the solver body sits that far from
    /// the owner's transform (<see cref="PhysicsBody.CenterOffset"/>).
    /// </summary>
    private void CenterShapes(PhysicsBody b)
    {
        var com = CenterOfMass(b);
        if (com.LengthSquared() < 1e-10f) return;
        Quaternion rot = b.J.Orientation;
        Vector3 transformPos = b.TransformPosition(b.J.Position, rot);
        b.CenterOffset += com;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (ReshapeInPlace(c)) continue;
            RemoveShapes(c);
            BuildShapes(c);
        }
        b.J.Position = b.BodyPosition(transformPos, rot);
        b.FrozenPosition = b.J.Position;
    }

    private static Vector3 CenterOfMass(PhysicsBody b)
    {
        var shapes = b.J.Shapes;
        if (shapes.Count == 0) return Vector3.Zero;
        if (shapes.Count == 1)
        {
            shapes[0].GetCenter(out var c0);
            return c0;
        }
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        for (int i = 0; i < shapes.Count; i++)
        {
            shapes[i].CalculateMassInertia(out _, out var com, out float m);
            sum += (Vector3)com * m;
            total += m;
        }
        return total > 0 ? sum / total : Vector3.Zero;
    }

    // ----- colliders -----------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (c.Body != null) return;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        _ = World;
        var owner = FindOwner(c) ?? CreateStaticBody(c);
        Attach(c, owner);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Body == null) return;
        TakeLeaveReports(c);
        Detach(c);
        DeliverLeaveReports();
    }

    private PhysicsBody CreateStaticBody(Collider c)
    {
        var j = World.CreateRigidBody();
        var b = new PhysicsBody(j, null, c.GameObject);
        b.Index = _bodies.Count;
        _bodies.Add(b);
        var t = c.Transform;
        j.Position = t.Position;
        j.Orientation = t.Rotation;
        j.MotionType = MotionType.Static;
        b.Version = t.Version;
        MarkMassDirty(b);
        return b;
    }

    /// <summary>The body of the nearest enabled rigid body on the collider's object or an ancestor.</summary>
    private static PhysicsBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RigidBody { Body: { } body }) return body;
        }
        return null;
    }

    private static void CollectOwnedColliders(GameObject go, PhysicsBody body, List<Collider> into)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider { Body: { } cb } c && cb != body) into.Add(c);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (HasBody(child)) continue;
            CollectOwnedColliders(child, body, into);
        }
    }

    private static bool HasBody(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is RigidBody { Body: not null }) return true;
        return false;
    }

    private void Attach(Collider c, PhysicsBody b)
    {
        c.Body = b;
        b.Colliders.Add(c);
        BuildShapes(c);
        MarkMassDirty(b);
        c.Transform.PhysicsWatched = true;
        if (c is MeshCollider m) _meshColliders.Add(m);
    }


    /// <summary>Takes a collider's shapes out of its body (its contacts end after the next step unless they resume).</summary>
    private void Detach(Collider c)
    {
        var b = c.Body;
        if (b == null) return;
        Waking(b);
        RemoveShapes(c);
        b.Colliders.Remove(c);
        MarkMassDirty(b);
        UnlistTriggerPairs(c);
        c.Body = null;
        if (c is MeshCollider m) _meshColliders.Remove(m);
        if (b.IsStatic && b.Colliders.Count == 0 && b.Index >= 0) RemoveSolverBody(b);
        Rewatch(c.GameObject);
    }

    private void BuildShapes(Collider c)
    {
        var b = c.Body!;
        ShapePose(c, b, out var pos, out var rot, out var scale);
        c.ShapePosition = pos;
        c.ShapeRotation = rot;
        c.ShapeScale = scale;
        c.ShapeForDynamic = b.IsDynamic;
        c.SeenVersion = c.Transform.Version;
        c.BuildShapes(pos - b.CenterOffset, rot, scale, b.IsDynamic);
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            b.J.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwners[s.ShapeId] = c;
        }
    }

    private void RemoveShapes(Collider c)
    {
        var b = c.Body!;
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            var s = c.Shapes[i];
            b.J.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwners.Remove(s.ShapeId);
        }
        c.Shapes.Clear();
        DropContactShapes(c);
    }

    private void RebuildShapes(Collider c)
    {
        Waking(c.Body!);
        if (!ReshapeInPlace(c))
        {
            RemoveShapes(c);
            BuildShapes(c);
        }
        c.Body!.MovedStep = _stepIndex + 1;
        MarkTriggerPairs(c.Body, _stepIndex + 1);
        MarkMassDirty(c.Body);
    }

    /// <summary>
    /// Fits a box or sphere collider's one shape to the collider's current pose and scale without
    /// building a new one: the shape keeps its identity, so its contacts and pairs carry on, and the
    /// broad phase and bounds are current at once. False when the shape must be built anew.
    /// </summary>
    private bool ReshapeInPlace(Collider c)
    {
        var b = c.Body!;
        if (c.Shapes.Count != 1 || c.Shapes[0] is not IColliderShape { IsTrigger: var trigger } || trigger != c.IsTrigger) return false;
        var shape = c.Shapes[0];
        ShapePose(c, b, out var pos, out var rot, out var scale);
        if (!c.Reshape(shape, pos - b.CenterOffset, rot, scale)) return false;
        c.ShapePosition = pos;
        c.ShapeRotation = rot;
        c.ShapeScale = scale;
        c.ShapeForDynamic = b.IsDynamic;
        c.SeenVersion = c.Transform.Version;
        if (b.Index >= 0) _world!.DynamicTree.Update(shape);
        ForgetContactPoints(b, shape.ShapeId);
        return true;
    }

    /// <summary>The solver's remembered contact points of a reshaped shape no longer lie on it: they are found again in the next step.</summary>
    private static void ForgetContactPoints(PhysicsBody b, ulong shapeId)
    {
        foreach (var arbiter in b.J.Contacts)
        {
            ref var cd = ref arbiter.Handle.Data;
            if (cd.Key.Key1 == shapeId || cd.Key.Key2 == shapeId) cd.UsageMask = 0;
        }
    }

    internal void MarkShapeDirty(Collider c)
    {
        if (!_dirtyColliders.Contains(c)) _dirtyColliders.Add(c);
    }

    /// <summary>The collider's pose and scale in its body's space.</summary>
    private static void ShapePose(Collider c, PhysicsBody b, out Vector3 pos, out Quaternion rot, out Vector3 scale)
    {
        var ct = c.Transform;
        scale = ct.LossyScale;
        if (c.GameObject == b.Owner)
        {
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
            return;
        }
        var bt = b.OwnerTransform;
        var inv = Quaternion.Inverse(bt.Rotation);
        pos = Vector3.Transform(ct.Position - bt.Position, inv);
        rot = Quaternion.Normalize(inv * ct.Rotation);
    }

    private static bool ShapePoseChanged(Collider c, PhysicsBody b)
    {
        if (c.ShapeForDynamic != b.IsDynamic && c is MeshCollider) return true;
        ShapePose(c, b, out var pos, out var rot, out var scale);
        return Vector3.DistanceSquared(pos, c.ShapePosition) > 1e-12f
            || Vector3.DistanceSquared(scale, c.ShapeScale) > 1e-12f
            || MathF.Abs(Quaternion.Dot(rot, c.ShapeRotation)) < 1f - 1e-7f;
    }

    /// <summary>An object was re-parented: its colliders may belong to another body now.</summary>
    internal void HierarchyChanged(GameObject go)
    {
        if (_world == null) return;
        _scratchColliders.Clear();
        CollectRegistered(go, _scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            var owner = FindOwner(c);
            var current = c.Body!;
            bool fine = owner != null ? owner == current : current.IsStatic && current.Owner == c.GameObject;
            if (fine) continue;
            Detach(c);
            AddCollider(c);
        }
        _scratchColliders.Clear();
    }

    private static void CollectRegistered(GameObject go, List<Collider> into)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider { Body: not null } c) into.Add(c);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectRegistered(t.GetChild(i).GameObject, into);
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
