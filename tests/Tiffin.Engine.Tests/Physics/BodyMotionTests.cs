/*
 * Checks how rigid bodies and transforms drive each other: a kinematic body takes its pose from
 * the transform, while a dynamic one writes its simulated pose back but still accepts a transform
 * write. Each test builds its own PhysicsFixture, so no world is shared between tests. The usual
 * path is to place objects, advance frames, change a body or transform, advance again and compare
 * the two poses.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Physics;

public class BodyMotionTests
{
    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_dynamic_one()
    {
        var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var pusher = f.Box("pusher", new Vector3(-2, 0.5f, 0), new Vector3(1), body: true);
        pusher.GetComponent<RigidBody>()!.IsKinematic = true;
        pusher.GetComponent<RigidBody>()!.UseGravity = false;
        var crate = f.Box("crate", new Vector3(0, 0.5f, 0), new Vector3(1), body: true);
        var crateLog = crate.AddComponent<ReportLog>();
        // Lets the crate settle on the floor first, so the later movement along x comes from the
        // push.
        f.Steps(30);

        for (int i = 0; i < 60; i++)
        {
            // Sixty moves of 0.05 add up to 3, which takes the pusher from x = -2 to x = 1.
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            // A ray cast between steps must not stop the push.
            f.Physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out _);
            f.Runtime.Tick(0.02f);
        }

        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        Assert.Equal(1f, pusher.GetComponent<RigidBody>()!.Position.X, 2);
        // With the pusher at x = 1 and both boxes one unit wide, touching faces put the crate's
        // centre near 2; 1.8 leaves room for some penetration.
        Assert.True(crate.Transform.Position.X > 1.8f, $"crate at {crate.Transform.Position}");
        Assert.Contains("hit:pusher", crateLog.Lines);
    }

    [Fact]
    public void Two_runs_of_the_same_scene_end_in_exactly_the_same_poses()
    {
        // Builds a fresh world per call, so equal results can't come from shared state.
        static Vector3[] Run()
        {
            var f = new PhysicsFixture();
            f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            var bodies = new List<GameObject>();
            for (int i = 0; i < 12; i++)
            {
                var go = i % 2 == 0
                    ? f.Box("b" + i, new Vector3(i % 3 * 0.3f, 1 + i * 0.6f, i % 2 * 0.2f), new Vector3(0.4f), body: true)
                    : f.Sphere("s" + i, new Vector3(i % 3 * 0.3f, 1 + i * 0.6f, 0), 0.25f, body: true);
                bodies.Add(go);
            }
            f.Steps(120);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }

        // Compares the positions without a tolerance, so a difference in the last bit of one
        // coordinate fails the test.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_kinematic_body_under_a_moving_parent_follows_it()
    {
        var f = new PhysicsFixture();
        var arm = f.Runtime.CreateObject("arm", f.Scene);
        var hand = arm.CreateChild("hand");
        hand.Transform.LocalPosition = new Vector3(0, 1, 0);
        hand.AddComponent<BoxCollider>();
        hand.AddComponent<RigidBody>().IsKinematic = true;
        f.Steps(2);

        // Only the parent is written. The hand's expected pose is the parent's (3, 0, 0) plus its
        // local offset (0, 1, 0).
        arm.Transform.Position = new Vector3(3, 0, 0);
        f.Steps(2);

        Assert.Equal(new Vector3(3, 1, 0), hand.GetComponent<RigidBody>()!.Position, new Vector3Comparer(1e-3f));
        Assert.True(f.Physics.Raycast(new Ray(new Vector3(3, 10, 0), -Vector3.UnitY), out var hit));
        Assert.Same(hand, hit.GameObject);
    }

    [Fact]
    public void Frozen_axes_stay_and_clearing_the_freeze_releases_them()
    {
        var f = new PhysicsFixture();
        var go = f.Box("block", new Vector3(0, 2, 0), Vector3.One, body: true);
        var rb = go.GetComponent<RigidBody>()!;
        // Set before the velocities, so the upward speed of 3 and the spin of 4 must have no
        // effect while x stays free.
        rb.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
        rb.Velocity = new Vector3(1, 3, 0);
        rb.AngularVelocity = new Vector3(0, 0, 4);

        f.Steps(30);
        Assert.Equal(2f, go.Transform.Position.Y, 5);
        Assert.True(go.Transform.Position.X > 0.3f);   // x is free
        Assert.True(Quaternion.Dot(go.Transform.Rotation, Quaternion.Identity) > 0.99999f);

        rb.Constraints = RigidBodyConstraints.None;
        f.Steps(30);
        // The scene has no floor, so the released block drops freely from y = 2.
        Assert.True(go.Transform.Position.Y < 1.5f);
    }

    [Fact]
    public void Writing_the_transform_moves_a_dynamic_body_before_the_next_step()
    {
        var f = new PhysicsFixture();
        var go = f.Box("box", new Vector3(0, 0, 0), Vector3.One, body: true);
        go.GetComponent<RigidBody>()!.UseGravity = false;
        f.Steps(2);

        // No step runs between these writes and the check's single step. A body that put its old
        // simulated pose back would return the box to the origin.
        go.Transform.Position = new Vector3(0, 4, 2);
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        f.Steps(1);

        Assert.Equal(new Vector3(0, 4, 2), go.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(0, 4, 2), go.GetComponent<RigidBody>()!.Position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_kinematic_body_made_dynamic_starts_to_fall()
    {
        var f = new PhysicsFixture();
        var go = f.Box("box", new Vector3(0, 5, 0), Vector3.One, body: true);
        var rb = go.GetComponent<RigidBody>()!;
        // The body keeps its default gravity, so staying at y = 5 shows that being kinematic is
        // what holds it.
        rb.IsKinematic = true;
        f.Steps(20);
        Assert.Equal(5f, go.Transform.Position.Y, 4);

        rb.IsKinematic = false;
        f.Steps(20);
        Assert.True(go.Transform.Position.Y < 4.5f);
    }
}
