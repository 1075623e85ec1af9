using System.Numerics;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Tiffin.Engine;

/// <summary>
/// One solver body: a rigid body component with the colliders it owns, or a single static collider.
/// Its pose is the pose of <see cref="Owner"/>'s transform (without scale).
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(JRigidBody body, RigidBody? component, GameObject owner)
    {
        J = body;
        Component = component;
        Owner = owner;
        OwnerTransform = owner.Transform;
        IsStatic = component == null;
        IsKinematic = component is { IsKinematic: true };
        body.Tag = this;
    }

    public readonly JRigidBody J;
    /// <summary>The rigid body component; null for a static collider's body.</summary>
    public readonly RigidBody? Component;
    public readonly GameObject Owner;
    public readonly Transform OwnerTransform;
    /// <summary>Trigger pairs this body's colliders take part in (their state is looked at when the body moves).</summary>
    public readonly List<object> TriggerPairs = new();
    public readonly List<Collider> Colliders = new();
    /// <summary>Index in the world's body list.</summary>
    public int Index;
    /// <summary>The owner transform's version when the body was last matched to it.</summary>
    public int Version;
    public int TriggerCount;
    /// <summary>Shapes changed: mass and inertia are set again before the next step.</summary>
    public bool MassDirty;
    /// <summary>Where the solver body sits in the owner's (unscaled) space: the centre of mass of a
    /// dynamic body, zero otherwise. Shapes are built relative to it.</summary>
    public Vector3 CenterOffset;

    public Vector3 BodyPosition(Vector3 transformPosition, Quaternion rotation) =>
        CenterOffset == Vector3.Zero ? transformPosition : transformPosition + Vector3.Transform(CenterOffset, rotation);

    public Vector3 TransformPosition(Vector3 bodyPosition, Quaternion rotation) =>
        CenterOffset == Vector3.Zero ? bodyPosition : bodyPosition - Vector3.Transform(CenterOffset, rotation);

    // Kinematic bodies move towards their transform with a velocity during the step. A query between
    // steps moves them there at once; the step starts again from where they were, so they still push.
    /// <summary>The step in which the pose was last written back.</summary>
    public int Written = -1;
    /// <summary>Written because it was awake (not for falling asleep).</summary>
    public bool WasAwake;
    /// <summary>The step before which the body was last moved or reshaped by hand (resting trigger pairs are re-tested then).</summary>
    public int MovedStep;

    public bool HasStepStart;
    public Vector3 StepStartPosition;
    public Quaternion StepStartRotation;

    // Frozen position axes are held at these values after every step.
    public Vector3 FrozenPosition;

    public readonly bool IsStatic;
    /// <summary>Follows <see cref="RigidBody.IsKinematic"/> (set by the world when it changes).</summary>
    public bool IsKinematic;
    public bool IsDynamic => !IsStatic && !IsKinematic;
}
