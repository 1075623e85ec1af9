/*
 * Carries one contact: collider, point and normal are fixed at construction, while object,
 * transform and body are read through the collider each time, and the body may be null.
 */
using System.Numerics;

namespace Tiffin.Engine;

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
