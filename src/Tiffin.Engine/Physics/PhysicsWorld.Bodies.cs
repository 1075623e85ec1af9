/*
 * Creates and removes the solver body behind a rigid body component and carries the component's
 * settings, constraints, motion type and mass over to it. Adding a body sets its pose and settings
 * first, then pulls in colliders already registered at or below its object, and sets mass last
 * because that needs the finished shapes. Removal runs the other way and offers the colliders back
 * to the world. A body's Index must match its slot in _bodies, and -1 marks one that has left.
 * Mass changes can shift the solver body away from the owner's transform, so positions are
 * converted through CenterOffset.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Tiffin.Engine;

// Rigid bodies: their solver bodies, settings, constraints, motion type and mass.
public sealed partial class PhysicsWorld
{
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
        // Gathered into a list before anything moves, because Detach and Attach change the bodies'
        // collider lists. The search stops at child objects that have a body of their own.
        CollectOwnedColliders(rb.GameObject, b, _scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            // Detach must come first: it takes the shapes out of the old body, and removes that
            // body from the solver if it was a static one left empty.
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
        // A copy, since Detach removes each collider from b.Colliders while the loop runs.
        var colliders = new List<Collider>(b.Colliders);
        for (int i = 0; i < colliders.Count; i++) Detach(colliders[i]);
        b.J.BeginCollide -= _onBeginCollide;
        b.J.EndCollide -= _onEndCollide;
        RemoveSolverBody(b);
        _kinematic.Remove(b);
        // Cleared before the colliders are added again, or FindOwner would hand them straight back
        // to this body.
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

    /// <summary>
    /// Removes by swapping in the last entry, so no other index shifts: taking slot 1 out of 4
    /// moves the body at 3 into 1, sets its Index to 1 and drops slot 3.
    /// </summary>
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
        // Turns drag into the fraction of velocity lost per step: drag 5 with a step of 0.02 gives
        // 1 - 1/1.1, about 0.09. The clamp below keeps a negative drag from yielding a value
        // outside 0 to 1.
        float lin = 1f - 1f / (1f + rb.Drag * step);
        float ang = 1f - 1f / (1f + rb.AngularDrag * step);
        j.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
        j.EnableCcd = rb.CollisionDetection != CollisionDetectionMode.Discrete;
    }

    internal void ConstraintsChanged(PhysicsBody b)
    {
        // Taken anew from the current position, so an axis frozen now is held where the body is,
        // not where it was first added.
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
        // Starts with every axis free and clears one flag per frozen axis; FreezePositionY alone
        // removes LinearY and leaves the other five.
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
        // Updated before the calls below, because ApplyConstraints and IsDynamic read this copy
        // rather than the component.
        b.IsKinematic = rb.IsKinematic;
        b.HasStepStart = false;
        // Removed in either case, so a repeated call can't list the body twice.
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
            // The solver body is matched to the transform before simulation takes over;
            // BodyPosition adds CenterOffset because the shapes are built relative to it.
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
            // If the solver rejects the mass computed from the shapes, the body falls through to
            // the plain inertia below.
            try { j.SetMassInertia(mass); }
            catch (ArgumentException) { solid = false; }
        }
        if (!solid)
        {
            // Static and kinematic bodies (and shapeless ones) get a plain inertia; the solver treats the
            // former as immovable anyway.
            float i = mass / 6f;
            // mass / 6 is the inertia of a solid unit cube about its centre, so a mass of 3 gives
            // 0.5 on each axis.
            var inertia = JSymmetricMatrix.CreateScale(i, i, i);
            j.SetMassInertia(inertia, mass, false);
        }

        // The first non-trigger collider in attach order decides the surface for the whole body;
        // these defaults stay when there is none.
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
        // Measured from the solver body's origin with earlier shifts already in the shapes, so it
        // is the remaining error and is added to CenterOffset. A shape centred at x = 2 gives an
        // offset of 2; once rebuilt it is centred at 0, and the next call returns early.
        var com = CenterOfMass(b);
        if (com.LengthSquared() < 1e-10f) return;
        Quaternion rot = b.J.Orientation;
        // Worked out with the old offset, before it changes, so that the owner's transform stays
        // put: at x = 10 with the offset going from 0 to 2, the solver body moves to 12.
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
            // Centres are weighted by mass: 1 at x = 0 and 3 at x = 4 give 12 / 4 = 3. A total of
            // zero yields no shift instead of a division by zero.
            shapes[i].CalculateMassInertia(out _, out var com, out float m);
            sum += (Vector3)com * m;
            total += m;
        }
        return total > 0 ? sum / total : Vector3.Zero;
    }
}
