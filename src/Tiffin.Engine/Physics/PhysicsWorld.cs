using System.Numerics;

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
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
}

/// <summary>The one physics world of all loaded scenes.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Every layer but layer 2 ("ignore ray casts").</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = ~0;

    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) { _runtime = runtime; }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal void Step(float dt) { }
    internal void Compact() { }
    internal void HierarchyChanged(GameObject go) { }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        return false;
    }
}

public abstract class Collider : Component
{
    public RigidBody? AttachedRigidBody => null;
}

public sealed class RigidBody : Component
{
}
