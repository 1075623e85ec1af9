using System.Numerics;

namespace Tiffin.Engine;

/// <summary>
/// A shape on a scene object. It belongs to the nearest rigid body on its object or an ancestor;
/// with none it is static. Scaling the object scales the shape (zero is clamped to a small size).
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    /// <summary>The body this collider belongs to, if any.</summary>
    public RigidBody? AttachedRigidBody => null;
    /// <summary>World-space bounds, current right after any transform write.</summary>
    public Bounds Bounds => default;
    public float Friction { get; set; } = 0.6f;
    public float Bounciness { get; set; }

    /// <summary>The point of this collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => position;

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance) { hit = default; return false; }
}

/// <summary>A box. Added to an object with a mesh it fits the mesh's bounds.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A mesh shape: convex (a hull, for moving bodies) or not (triangles, static or kinematic).
/// Added to an object with a mesh filter it takes the filter's mesh.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? SharedMesh { get; set; }
    public bool Convex { get; set; }
}
