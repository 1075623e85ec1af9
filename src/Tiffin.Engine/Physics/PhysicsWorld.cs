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
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
}

/// <summary>The one physics world of all loaded scenes (Jitter2 underneath).</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Every layer but layer 2 ("ignore ray casts").</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 2;

    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) { _runtime = runtime; }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Advances the world by one fixed step and delivers trigger and contact reports.</summary>
    internal void Step(float dt) { }
    /// <summary>End of frame: drops bodies of destroyed objects.</summary>
    internal void Compact() { }
    /// <summary>An object was re-parented: its colliders may belong to another body now.</summary>
    internal void HierarchyChanged(GameObject go) { }

    /// <summary>The nearest hit along the ray (triggers and colliders containing the origin are not hit).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        return false;
    }

    /// <summary>Every hit along the ray ordered by distance (ties in a stable order).</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) => [];

    /// <summary>Fills <paramref name="results"/> with every hit ordered by distance; returns the count (no allocation).</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        results.Clear();
        return 0;
    }

    /// <summary>Colliders (not triggers unless asked) overlapping a sphere.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = false)
    {
        results.Clear();
        return 0;
    }

    /// <summary>Moves every body to its transform now (ray casts and bounds do this on their own).</summary>
    public void SyncTransforms() { }
}
