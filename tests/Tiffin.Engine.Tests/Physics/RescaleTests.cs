/*
 * Checks that a change of LocalScale reaches the physics world at once, for static colliders,
 * parts of bodies, a body's own box and triggers. Build makes one scene for each Case and hands
 * back the object to scale with its collider; the ray theory and the allocation test both draw on
 * it, while the other tests build scenes of their own. The usual path is to step the world until
 * it has settled, write a scale, then query or step again and compare with sizes worked out by
 * hand. Where a test queries straight after the write, no step may come between them, or the
 * immediate update would no longer be tested.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Physics;

/// <summary>Objects that grow and shrink every frame (pop-ins): their shapes follow at once and cost nothing.</summary>
public class RescaleTests
{
    /// <summary>
    /// The order matters: zero comes first and again in the middle, so both growing from nothing
    /// and shrinking to nothing are run, and the last jump, from 0.1 to 4, is fortyfold.
    /// </summary>
    private static readonly float[] PopIn = [0f, 0.05f, 0.3f, 0.7f, 1.1f, 1f, 0.5f, 0f, 1f, 0.1f, 4f];

    public enum Case { StaticOffsetBox, TurnedChildBoxOfDynamicBody, OffsetSphereOnAPartOfAKinematicBody, BodyOwnBox }

    /// <summary>Builds the case; returns the object to scale and its collider.</summary>
    private static (GameObject Scaled, Collider Collider) Build(PhysicsFixture f, Case c)
    {
        // Gravity is off or the body is kinematic wherever there is a body, so nothing falls and
        // the expected heights depend on the scale alone.
        switch (c)
        {
            case Case.StaticOffsetBox:
            {
                // The centre is scaled too: at zero scale the box sits on the pivot, later above it.
                var go = f.Box("box", new Vector3(1, 0, 0), new Vector3(1, 2, 1));
                var box = go.GetComponent<BoxCollider>()!;
                // At scale s the box spans y = 0 to 2s: its centre is at s and half its height is
                // s.
                box.Center = new Vector3(0, 1, 0);
                return (go, box);
            }
            case Case.TurnedChildBoxOfDynamicBody:
            {
                var tray = f.Runtime.CreateObject("tray", f.Scene);
                tray.Transform.Position = new Vector3(0, 1, 0);
                tray.Transform.EulerAngles = new Vector3(0, 40, 0);
                var rb = tray.AddComponent<RigidBody>();
                rb.UseGravity = false;
                var handle = tray.CreateChild("handle");
                handle.Transform.LocalPosition = new Vector3(-2, 0, 0);
                // A second shape that keeps its size, so scaling the lid changes one part of a
                // compound body and not the whole of it.
                handle.AddComponent<SphereCollider>().Radius = 0.3f;
                var lid = tray.CreateChild("lid");
                lid.Transform.LocalPosition = new Vector3(1, 0.5f, 0);
                // Adds to the tray's 40 degrees, for 65 about the vertical. The top stays level,
                // which the ray test needs to read its height from the bounds.
                lid.Transform.LocalEulerAngles = new Vector3(0, 25, 0);
                var box = lid.AddComponent<BoxCollider>();
                box.Size = new Vector3(1.2f, 0.4f, 0.8f);
                return (lid, box);
            }
            case Case.OffsetSphereOnAPartOfAKinematicBody:
            {
                // A part of a body that does not move itself: only the part's shape changes.
                var arm = f.Box("arm", new Vector3(0, 0.5f, 2), new Vector3(0.2f), body: true);
                arm.GetComponent<RigidBody>()!.IsKinematic = true;
                var ball = arm.CreateChild("ball");
                ball.Transform.LocalPosition = new Vector3(1.5f, 0, 0);
                var s = ball.AddComponent<SphereCollider>();
                // The offset scales with the ball but its LocalPosition does not: at scale s the
                // sphere's centre is at x = 1.5 + 0.2s, y = 0.5 + 0.5s.
                s.Center = new Vector3(0.2f, 0.5f, 0);
                return (ball, s);
            }
            default:
            {
                // Here the collider sits on the body's own object, so the scale is written to the
                // body itself and not to a child of it.
                var go = f.Box("crate", new Vector3(-1, 0.5f, -1), new Vector3(0.8f, 1, 0.6f), body: true);
                go.Transform.EulerAngles = new Vector3(0, 70, 0);
                go.GetComponent<RigidBody>()!.UseGravity = false;
                return (go, go.GetComponent<BoxCollider>()!);
            }
        }
    }

    [Theory]
    [InlineData(Case.StaticOffsetBox)]
    [InlineData(Case.TurnedChildBoxOfDynamicBody)]
    [InlineData(Case.OffsetSphereOnAPartOfAKinematicBody)]
    [InlineData(Case.BodyOwnBox)]
    public void A_ray_sees_the_new_size_right_after_each_scale_write(Case c)
    {
        var f = new PhysicsFixture();
        var (go, col) = Build(f, c);
        f.Steps(2);

        foreach (float s in PopIn)
        {
            // No step runs between this write and the rays below, so the query itself has to pick
            // up the new scale.
            go.Transform.LocalScale = new Vector3(s);
            // Near the edge of the top (turned only about the vertical), where the shape at its size
            // before would not reach.
            var b = col.Bounds;
            Vector3 probe;
            float top;
            if (col is SphereCollider)
            {
                // A sphere's bounds reach one radius each way. At 0.6r to the side the surface is
                // 0.8r above the centre, since 0.36 + 0.64 = 1.
                float r = b.Extents.X;
                probe = b.Center + new Vector3(0.6f * r, 0, 0);
                top = b.Center.Y + 0.8f * r;
            }
            else
            {
                // Taken from Size and the scale, because the bounds of a turned box are wider than
                // the box. A side does not go below MinimumSize, which is what is left to hit at
                // scale zero. For the static box going from 0.3 to 0.7, half is 0.35 and the probe
                // 0.315 from the centre, where the old half width of 0.15 would be missed.
                float half = 0.5f * MathF.Max(((BoxCollider)col).Size.X * s, Collider.MinimumSize);
                probe = b.Center + col.Transform.Right * (0.9f * half);
                top = b.Max.Y;
            }
            Assert.True(f.Physics.Raycast(new Ray(probe with { Y = 10 }, -Vector3.UnitY), out var hit), $"scale {s}");
            Assert.Same(col, hit.Collider);
            Assert.Equal(10f - top, hit.Distance, 2);   // at zero scale the bounds keep a thousandth more
            // Just outside the sides the ray passes by (the shape is not left at an older, larger size).
            var beside = new Ray(new Vector3(b.Max.X + 0.05f, 10, b.Center.Z), -Vector3.UnitY);
            // Catches a shape left too large: when the static box goes from 1 to 0.5 this ray is
            // 0.3 from the centre, where the old half width of 0.5 would still be hit.
            Assert.False(f.Physics.Raycast(beside, out _), $"scale {s}");
            f.Steps(1);
        }
    }

    [Fact]
    public void Rescaling_a_part_moves_the_centre_of_mass_and_keeps_the_mass_given()
    {
        var f = new PhysicsFixture();
        var dumbbell = f.Runtime.CreateObject("dumbbell", f.Scene);
        dumbbell.Transform.Position = new Vector3(0, 3, 0);
        var rb = dumbbell.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Mass = 3f;
        var left = dumbbell.CreateChild("left");
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        left.AddComponent<SphereCollider>().Radius = 0.5f;
        var right = dumbbell.CreateChild("right");
        right.Transform.LocalPosition = new Vector3(1, 0, 0);
        right.AddComponent<SphereCollider>().Radius = 0.5f;
        f.Steps(1);

        // Doubles the right sphere's radius from 0.5 to 1. The centre of mass is read below
        // without a step in between.
        right.Transform.LocalScale = new Vector3(2);

        // Volumes 1 : 8, so the centre sits 7/9 of the way to the right end.
        Assert.Equal(new Vector3(7f / 9f, 3, 0), rb.WorldCenterOfMass, new Vector3Comparer(1e-3f));
        // The mass given belongs to the body as a whole and is not worked out from volume;
        // otherwise it would grow from 2 to 9 parts, 4.5 times.
        Assert.Equal(3f, rb.Body!.J.Mass, 4);
        Assert.True(f.Physics.Raycast(new Ray(new Vector3(1, 10, 0), -Vector3.UnitY), out var hit));
        Assert.Same(right, hit.GameObject);
        // The right sphere's top is at 3 + 1 = 4.
        Assert.Equal(10f - 4f, hit.Distance, 3);
        // The centre of mass has shifted by 7/9 but the object's pivot must stay put.
        Assert.Equal(new Vector3(0, 3, 0), dumbbell.Transform.Position, new Vector3Comparer(1e-4f));

        f.Steps(10);   // nothing pushes it: rescaling does not set it moving
        Assert.Equal(new Vector3(0, 3, 0), dumbbell.Transform.Position, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void A_growing_trigger_reaches_a_sleeping_body_and_a_shrinking_one_lets_it_go()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        zone.Transform.LocalScale = new Vector3(0.1f);
        var log = zone.AddComponent<ReportLog>();
        var ball = f.Sphere("ball", new Vector3(1, 0, 0), 0.25f, body: true);
        ball.GetComponent<RigidBody>()!.UseGravity = false;
        // The ball has to be asleep, so that the zone's change of size is the one thing that can
        // start the report.
        f.Steps(120);
        Assert.True(ball.GetComponent<RigidBody>()!.IsSleeping);

        // The scale runs from 0.39 to 3. The zone's face passes the ball's centre at x = 1 in the
        // seventh round, where the scale is 2.13 and half of it 1.065.
        for (int i = 1; i <= 10; i++) { zone.Transform.LocalScale = new Vector3(0.1f + 0.29f * i); f.Steps(1); }
        f.Steps(2);
        Assert.Equal(["enter:ball"], log.Lines);

        // Back down from 2.71 to 0.1, which leaves the face at 0.05, well clear of the ball.
        for (int i = 1; i <= 10; i++) { zone.Transform.LocalScale = new Vector3(3f - 0.29f * i); f.Steps(1); }
        f.Steps(2);
        Assert.Equal(["enter:ball", "exit:ball"], log.Lines);
    }

    [Fact]
    public void A_growing_floor_lifts_what_rests_on_it_without_breaking_the_contact()
    {
        var f = new PhysicsFixture();
        var floor = f.Box("floor", Vector3.Zero, new Vector3(10, 1, 10));
        var crate = f.Box("crate", new Vector3(0, 1.05f, 0), new Vector3(1), body: true);
        var log = crate.AddComponent<ReportLog>();
        f.Steps(150);
        Assert.Equal(1f, crate.Transform.Position.Y, 1);
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping);

        // Raises the floor's top by 1/60 a step, since its underside sinks by as much. The crate
        // starts out asleep, so it must be woken or carried along.
        for (int i = 1; i <= 30; i++) { floor.Transform.LocalScale = new Vector3(1, 1 + i / 30f, 1); f.Steps(1); }
        f.Steps(60);

        Assert.Equal(1.5f, crate.Transform.Position.Y, 1);   // the floor's top went from 0.5 to 1
        // The one hit is the landing from 0.05 above the floor. A second would mean that the crate
        // had lost contact and landed again.
        Assert.Equal(["hit:floor"], log.Lines);
    }

    [Fact]
    public void Rescaling_boxes_and_spheres_allocates_nothing_once_warm()
    {
        var f = new PhysicsFixture();
        var built = new[] { Case.StaticOffsetBox, Case.TurnedChildBoxOfDynamicBody, Case.OffsetSphereOnAPartOfAKinematicBody, Case.BodyOwnBox }
            .Select(c => Build(f, c).Scaled).ToArray();
        var ray = new Ray(new Vector3(1, 10, 0), -Vector3.UnitY);
        // Uses a plain loop over an array, so that the measuring code adds no allocations of its
        // own. No step is run, so the count covers the sync and the ray, not the simulation.
        void Frame(float s)
        {
            for (int i = 0; i < built.Length; i++) built[i].Transform.LocalScale = new Vector3(s);
            f.Physics.SyncTransforms();
            f.Physics.Raycast(ray, out _);
        }
        // Warm-up, so that one-time costs such as JIT compilation and first buffers fall outside
        // the measurement.
        for (int i = 0; i < 20; i++) Frame(0.1f + i * 0.05f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) Frame(1.2f - i * 0.03f);
        // Read before the assertion, whose own allocations would otherwise be counted. The counter
        // covers the calling thread alone.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
