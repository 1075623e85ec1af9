using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tiffin.Engine;

/// <summary>A solver shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
    /// <summary>A copy of the owner's trigger flag (shapes are rebuilt when it changes).</summary>
    bool IsTrigger { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
    public bool IsTrigger { get; } = owner.IsTrigger;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
    public bool IsTrigger { get; } = owner.IsTrigger;
}

/// <summary>A box or sphere moved and turned within its body (the rotation is kept for the trigger tests).</summary>
internal sealed class ColliderTransformedShape(Collider owner, RigidBodyShape shape, JVector translation, System.Numerics.Quaternion rotation)
    : TransformedShape(shape, translation, JMatrix.CreateFromQuaternion(rotation)), IColliderShape
{
    public Collider Owner { get; } = owner;
    public bool IsTrigger { get; } = owner.IsTrigger;
    public System.Numerics.Quaternion LocalRotation { get; set; } = rotation;
}

internal sealed class ColliderPointCloudShape(Collider owner, ReadOnlySpan<JVector> points) : PointCloudShape(points), IColliderShape
{
    public Collider Owner { get; } = owner;
    public bool IsTrigger { get; } = owner.IsTrigger;
}

internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
    public bool IsTrigger { get; } = owner.IsTrigger;
}
