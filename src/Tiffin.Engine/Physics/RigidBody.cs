using System.Numerics;

namespace Tiffin.Engine;

[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode
{
    /// <summary>A continuous force (mass-dependent), applied over the step.</summary>
    Force,
    /// <summary>An instant change of momentum (mass-dependent).</summary>
    Impulse,
    /// <summary>A continuous acceleration (mass-independent).</summary>
    Acceleration,
    /// <summary>An instant change of velocity (mass-independent).</summary>
    VelocityChange,
}

public enum CollisionDetectionMode { Discrete, Continuous, ContinuousSpeculative }

/// <summary>
/// A rigid body. Colliders on its object and on descendants without a body of their own make up
/// its shape. Writing the transform moves the body; kinematic bodies follow their transform
/// (also under a moving parent) and push dynamic ones.
/// </summary>
public sealed class RigidBody : Component
{
    public float Mass { get; set; } = 1f;
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public RigidBodyConstraints Constraints { get; set; }
    public CollisionDetectionMode CollisionDetection { get; set; } = CollisionDetectionMode.Discrete;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    /// <summary>The world centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Transform.Position;
    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { }
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) { }
    public void MovePosition(Vector3 position) => Transform.Position = position;
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;
    public void Sleep() { }
    public void WakeUp() { }
}
