using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tiffin.Engine;

/// <summary>A solver shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderTransformedShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transform)
    : TransformedShape(shape, translation, transform), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderPointCloudShape(Collider owner, ReadOnlySpan<JVector> points) : PointCloudShape(points), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}
