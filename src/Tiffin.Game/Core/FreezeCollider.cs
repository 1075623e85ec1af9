using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>A surface that pins every rigid body landing on it, so stacked food does not slide.</summary>
public class FreezeCollider : Behaviour
{
    /// <summary>True pins the body (all axes frozen, kinematic); false frees it.</summary>
    protected void FreezeRigidbody(RigidBody body, bool status)
    {
        if (status)
        {
            body.Constraints = RigidBodyConstraints.FreezeAll;
            body.IsKinematic = true;
        }
        else
        {
            body.Constraints = RigidBodyConstraints.None;
            body.IsKinematic = false;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.RigidBody is { } body) FreezeRigidbody(body, true);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        // Rolling off frees the axes; the kinematic flag stays as it is.
        if (collision.RigidBody is { } body) body.Constraints = RigidBodyConstraints.None;
    }
}
