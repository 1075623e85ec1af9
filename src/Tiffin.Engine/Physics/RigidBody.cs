/*
 * Keeps a body's settings in plain fields and passes changes on to the solver body in Body while
 * there is one; with Body null the setters only store. Enabling asks the physics world to add the
 * body, disabling to remove it. Velocities are read from the solver body when present, otherwise
 * from the fields. Pushes act on dynamic bodies and call Waking before they touch the solver body.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Tiffin.Engine;

/// <summary>
/// A rigid body. Colliders on its object and on descendants without a body of their own make up
/// its shape. Writing the transform moves the body; kinematic bodies follow their transform
/// (also under a moving parent) and push dynamic ones. Freezes hold world axes.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidBodyConstraints _constraints;
    private CollisionDetectionMode _collisionDetection = CollisionDetectionMode.Discrete;
    /// <summary>
    /// Holds the last value written, or pushes gathered without a body; the solver's results are
    /// not copied back here.
    /// </summary>
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsBody? Body;

    public float Mass
    {
        get => _mass;
        // The floor keeps the division by _mass in AddForce away from zero: a mass of 0 is stored
        // as 0.0001.
        set { _mass = Math.Max(value, 1e-4f); if (Body != null) Runtime.Physics.UpdateMass(Body); }
    }

    /// <summary>Linear drag: velocity shrinks by 1 / (1 + drag × step) every step.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = Math.Max(0f, value); Apply(); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0f, value); Apply(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; Apply(); }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body != null) Runtime.Physics.MotionTypeChanged(Body);
        }
    }

    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            if (Body != null) Runtime.Physics.ConstraintsChanged(Body);
        }
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => _collisionDetection;
        set { _collisionDetection = value; Apply(); }
    }

    public Vector3 Velocity
    {
        get => Body != null ? (Vector3)Body.J.Velocity : _velocity;
        set
        {
            // Stored even when the body is kinematic, but then the solver keeps the velocity that
            // DriveKinematic gave it, and the getter returns that one.
            _velocity = value;
            if (Body is not { IsDynamic: true }) return;
            // Must come before the write: Waking judges stillness by the present velocity, and the
            // new one could make a still body look moving.
            Runtime.Physics.Waking(Body);
            Body.J.Velocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body != null ? (Vector3)Body.J.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not { IsDynamic: true }) return;
            Runtime.Physics.Waking(Body);
            Body.J.AngularVelocity = value;
        }
    }

    /// <summary>The world centre of mass.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (Body == null) return Transform.Position;
            // Queued transform writes, shape rebuilds and mass changes can each shift the centre,
            // so they are applied before it is read.
            Runtime.Physics.SyncTransforms();
            if (Body == null) return Transform.Position;
            if (Body.MassDirty) Runtime.Physics.UpdateMass(Body);
            return Body.J.Position;
        }
    }

    /// <summary>The body's pose as its transform will read after the step (the pivot, not the centre of mass).</summary>
    public Vector3 Position => Body != null ? Body.TransformPosition(Body.J.Position, Body.J.Orientation) : Transform.Position;
    public Quaternion Rotation => Body != null ? (Quaternion)Body.J.Orientation : Transform.Rotation;
    public bool IsSleeping => Body != null && !Body.J.IsActive;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == null)
        {
            // Without a body only the instant modes count: an impulse of 10 on mass 2 adds 5.
            // Force and Acceleration need a step to act over and are dropped.
            if (mode == ForceMode.Impulse) _velocity += force / _mass;
            else if (mode == ForceMode.VelocityChange) _velocity += force;
            return;
        }
        if (!Body.IsDynamic) return;
        Runtime.Physics.Waking(Body);
        var j = Body.J;
        JVector f;
        switch (mode)
        {
            case ForceMode.Force: f = force; j.AddForce(f); break;
            // Multiplying by mass cancels the solver's division: an acceleration of 10 on mass 2
            // becomes a force of 20.
            case ForceMode.Acceleration: f = force * _mass; j.AddForce(f); break;
            case ForceMode.Impulse: f = force; j.ApplyImpulse(f); break;
            case ForceMode.VelocityChange: f = force * _mass; j.ApplyImpulse(f); break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { IsDynamic: true }) return;
        Runtime.Physics.Waking(Body);
        var j = Body.J;
        switch (mode)
        {
            case ForceMode.Force:
                j.Torque += (JVector)torque;
                j.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                // Applied at once as one fixed step's worth: 10 over a step of 0.02 adds 0.2.
                j.AngularVelocity += (JVector)(torque * Time.FixedDeltaTime);
                break;
            case ForceMode.Impulse:
                // The inverse world inertia turns the angular impulse into a change of spin, so
                // the result depends on shape and orientation.
                j.AngularVelocity += JVector.Transform(torque, j.Data.InverseInertiaWorld);
                break;
            case ForceMode.VelocityChange:
                j.AngularVelocity += (JVector)torque;
                break;
        }
    }

    /// <summary>
    /// Only the transform is written; the body follows at the next sync, where a kinematic one
    /// sweeps during the step unless the move is too large.
    /// </summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;
    public void Sleep() => Body?.J.SetActivationState(false);
    public void WakeUp()
    {
        if (Body == null) return;
        // Waking covers a body that is awake but still, and ignores a sleeping one, which the next
        // call activates.
        Runtime.Physics.Waking(Body);
        Body.J.SetActivationState(true);
    }

    private void Apply() { if (Body != null) PhysicsWorld.ApplySettings(Body); }

    internal override void EngineEnable() => Runtime.Physics.AddBody(this);
    internal override void EngineDisable() => Runtime.Physics.RemoveBody(this);
    /// <summary>
    /// The test skips a second removal when disabling has already taken the body away.
    /// </summary>
    internal override void EngineDestroy() { if (Body != null) Runtime.Physics.RemoveBody(this); }

    internal override void EngineCopyFrom(Component source, CloneMap map)
    {
        var s = (RigidBody)source;
        // Settings alone are copied; velocities and Body stay as they are in the copy.
        _mass = s._mass; _drag = s._drag; _angularDrag = s._angularDrag; _useGravity = s._useGravity;
        _isKinematic = s._isKinematic; _constraints = s._constraints; _collisionDetection = s._collisionDetection;
    }

    internal void ClearStoredVelocity() { _velocity = default; _angularVelocity = default; }
    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;
}
