/*
 * Ties a ray's contact data to its collider, from which object, transform and attached body are
 * read on access.
 */
using System.Numerics;

namespace Tiffin.Engine;

/// <summary>A ray-cast hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}
