/*
 * Covers the change between dynamic and kinematic while an item is moved through its transform.
 * One test uses rays to find where the collider really is, the other uses ReportLog to follow a
 * contact through lift and landing.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Physics;

/// <summary>Kinematic bodies moved by their transform: what they touch and where they are.</summary>
public class KinematicContactTests
{
    [Theory]
    [InlineData(RigidBodyConstraints.None)]
    [InlineData(RigidBodyConstraints.FreezeAll)]
    public void A_kinematic_body_follows_its_transform_whatever_its_frozen_axes(RigidBodyConstraints constraints)
    {
        var f = new PhysicsFixture();
        var item = f.Box("Item", new Vector3(0, 1.5f, 0), new Vector3(0.5f), body: true);
        var body = item.GetComponent<RigidBody>()!;
        f.Steps(2);

        body.IsKinematic = true;
        item.Transform.Position = new Vector3(1, 0.3f, 0);
        // Set after the transform write and before the step, so freezing all axes must not cancel
        // the pending move.
        body.Constraints = constraints;
        f.Steps(3);

        Assert.True(f.Physics.Raycast(new Ray(new Vector3(1, 5, 0), -Vector3.UnitY), out var hit));
        // The item's centre is at 0.3 and its half height is 0.25, so its top is at 0.55.
        Assert.Equal(0.55f, hit.Point.Y, 3);
        Assert.False(f.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out _));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lifting_a_resting_body_ends_its_contact_so_the_next_landing_starts_one(bool liftAsKinematic)
    {
        var f = new PhysicsFixture();
        f.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var item = f.Box("Item", new Vector3(0, 0.25f, 0), new Vector3(0.5f), body: true);
        var log = item.AddComponent<ReportLog>();
        f.Steps(40);
        Assert.Equal(["hit:Floor"], log.Lines);

        var body = item.GetComponent<RigidBody>()!;
        if (liftAsKinematic) body.IsKinematic = true;
        // Twelve moves of 0.1 lift the item by 1.2, well clear of the floor, yet keep it above the
        // floor for the second landing.
        for (int i = 0; i < 12; i++) { item.Transform.Position += new Vector3(0.1f, 0.1f, 0); f.Steps(1); }
        // Changes nothing in the row that was lifted as a dynamic body.
        body.IsKinematic = false;
        f.Steps(90);

        Assert.Equal(["hit:Floor", "part:Floor", "hit:Floor"], log.Lines);
    }
}
