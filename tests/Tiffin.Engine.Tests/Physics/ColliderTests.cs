/*
 * Checks how colliders find the body they belong to, how their shapes follow size, centre, scale,
 * mesh and transform, and what a clone takes over. Tests read the result in two ways: from
 * collider properties such as Bounds and AttachedRigidBody, and from a ray cast that shows what
 * the physics world itself holds. Several of them query right after a change, with no step in
 * between, so the change must reach the world on demand.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// Starts at y = 10 and points straight down, so a hit distance is 10 minus the height of the
    /// surface that was hit.
    /// </summary>
    private static Ray DownAt(float x, float z = 0) => new(new Vector3(x, 10, z), -Vector3.UnitY);

    [Fact]
    public void Colliders_on_children_make_one_compound_body()
    {
        var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var dumbbell = f.Runtime.CreateObject("dumbbell", f.Scene);
        dumbbell.Transform.Position = new Vector3(0, 2, 0);
        // The body is added before its child colliders exist, so it has to pick them up as they
        // appear.
        var rb = dumbbell.AddComponent<RigidBody>();
        var left = dumbbell.CreateChild("left");
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        left.AddComponent<SphereCollider>().Radius = 0.5f;
        var right = dumbbell.CreateChild("right");
        right.Transform.LocalPosition = new Vector3(1, 0, 0);
        right.AddComponent<SphereCollider>().Radius = 0.5f;

        Assert.Same(rb, left.GetComponent<SphereCollider>()!.AttachedRigidBody);
        Assert.Same(rb, right.GetComponent<SphereCollider>()!.AttachedRigidBody);
        // Two equal spheres at x = -1 and x = 1 balance at the parent's own position.
        Assert.Equal(new Vector3(0, 2, 0), rb.WorldCenterOfMass, new Vector3Comparer(1e-3f));
        // Read before stepping: the two child spheres must already count as one body instead of
        // two.
        int bodies = f.Physics.BodyCount;

        f.Steps(120);

        Assert.Equal(2, bodies);   // the floor and the dumbbell
        // Both ends rest on the floor, one unit either side of the body.
        Assert.Equal(0.5f, dumbbell.Transform.Position.Y, 1);
        Assert.Equal(2f, Vector3.Distance(left.Transform.Position, right.Transform.Position), 3);
        Assert.True(f.Physics.Raycast(DownAt(dumbbell.Transform.Position.X + 1), out var hit));
        // The hit names the child that carries the collider, not the object that carries the body.
        Assert.Same(right, hit.GameObject);
    }

    [Fact]
    public void A_body_turns_about_its_centre_of_mass_not_its_pivot()
    {
        var f = new PhysicsFixture();
        // A box standing on its pivot, as a modelled item usually does: the shape sits above the origin.
        var go = f.Runtime.CreateObject("bottle", f.Scene);
        go.Transform.Position = new Vector3(0, 5, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 2f, 0.4f);
        box.Center = new Vector3(0, 1, 0);
        var rb = go.AddComponent<RigidBody>();
        rb.UseGravity = false;
        // The pivot at y = 5 plus the collider's centre offset of 1 gives a centre of mass at y =
        // 6.
        Assert.Equal(new Vector3(0, 6, 0), rb.WorldCenterOfMass, new Vector3Comparer(1e-4f));

        // Without gravity the centre of mass should stay put while the pivot circles it at a
        // distance of 1.
        rb.AngularVelocity = new Vector3(0, 0, 2f);
        f.Steps(30);

        Assert.Equal(new Vector3(0, 6, 0), box.Bounds.Center, new Vector3Comparer(1e-3f));
        Assert.Equal(new Vector3(0, 6, 0), rb.WorldCenterOfMass, new Vector3Comparer(1e-3f));
        // At 60 frames a second, 30 frames at 2 rad/s turn the bottle by about 1 radian, which
        // moves the pivot by 2 × sin(0.5), about 0.96.
        Assert.True(Vector3.Distance(go.Transform.Position, new Vector3(0, 5, 0)) > 0.5f);   // the pivot swung round
        Assert.Equal(go.Transform.Position, rb.Position, new Vector3Comparer(1e-4f));
        Assert.True(f.Physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out var hit));
        Assert.Same(go, hit.GameObject);
    }

    [Fact]
    public void A_child_with_its_own_body_is_not_part_of_the_parent()
    {
        var f = new PhysicsFixture();
        var parent = f.Box("parent", new Vector3(0, 0, 0), Vector3.One, body: true);
        var child = parent.CreateChild("child");
        child.AddComponent<BoxCollider>();
        var own = child.AddComponent<RigidBody>();

        // The nearest body wins: the child's own one comes before the parent's.
        Assert.Same(own, child.GetComponent<BoxCollider>()!.AttachedRigidBody);
        // A disabled body no longer claims the collider, which then falls to the next body up the
        // hierarchy.
        own.Enabled = false;
        Assert.Same(parent.GetComponent<RigidBody>(), child.GetComponent<BoxCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void Re_parenting_moves_a_collider_to_its_new_body()
    {
        var f = new PhysicsFixture();
        var tray = f.Box("tray", new Vector3(0, 0, 0), new Vector3(2, 0.2f, 2), body: true);
        tray.GetComponent<RigidBody>()!.IsKinematic = true;
        var cup = f.Box("cup", new Vector3(5, 0, 0), new Vector3(0.3f));
        // Without a body on itself or a parent, the collider is static and has no attached body.
        Assert.Null(cup.GetComponent<BoxCollider>()!.AttachedRigidBody);

        cup.Transform.SetParent(tray.Transform, true);
        Assert.Same(tray.GetComponent<RigidBody>(), cup.GetComponent<BoxCollider>()!.AttachedRigidBody);
        cup.Transform.SetParent(null, true);
        Assert.Null(cup.GetComponent<BoxCollider>()!.AttachedRigidBody);
        // After joining and leaving the tray's body, the collider must still be present in the
        // world at x = 5.
        Assert.True(f.Physics.Raycast(DownAt(5), out var hit));
        Assert.Same(cup, hit.GameObject);
    }

    /// <summary>
    /// A scale of 2 gives the unit box a height of 2; heights below Collider.MinimumSize are raised
    /// to it.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(0f, Collider.MinimumSize)]
    [InlineData(1e-6f, Collider.MinimumSize)]
    public void Scaling_an_object_scales_its_collider_with_zero_clamped(float scale, float expectedHeight)
    {
        var f = new PhysicsFixture();
        var go = f.Box("box", Vector3.Zero, Vector3.One, body: true);
        go.GetComponent<RigidBody>()!.UseGravity = false;

        go.Transform.LocalScale = new Vector3(1, scale, 1);
        f.Steps(3);   // a zero-sized shape would throw in the solver

        var col = go.GetComponent<BoxCollider>()!;
        Assert.Equal(expectedHeight, col.Bounds.Size.Y, 4);
        Assert.True(f.Physics.Raycast(DownAt(0), out var hit));
        // The box stays centred on the origin, so its top is at half its height: 10 - 1 = 9 for a
        // scale of 2, and almost 10 for the clamped rows.
        Assert.Equal(10f - expectedHeight / 2, hit.Distance, 2);
    }

    [Fact]
    public void Bounds_are_current_right_after_a_transform_write()
    {
        var f = new PhysicsFixture();
        var go = f.Box("box", Vector3.Zero, new Vector3(1, 2, 1));
        var col = go.GetComponent<BoxCollider>()!;
        col.Center = new Vector3(0, 1, 0);

        go.Transform.Position = new Vector3(3, 0, 0);
        go.Transform.EulerAngles = new Vector3(0, 0, 90);

        var b = col.Bounds;
        // Turning the centre offset (0, 1, 0) by 90 degrees about z gives (-1, 0, 0), and adding
        // the position (3, 0, 0) gives (2, 0, 0). The same turn swaps the x and y sizes.
        Assert.Equal(new Vector3(2, 0, 0), b.Center, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(2, 1, 1), b.Size, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void ClosestPoint_projects_outside_points_and_keeps_inside_ones()
    {
        var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(1, 0, 0), new Vector3(2)).GetComponent<BoxCollider>()!;
        var ball = f.Sphere("ball", new Vector3(-5, 0, 0), 1f).GetComponent<SphereCollider>()!;

        // The box spans x from 0 to 2 and y from -1 to 1, so (5, 3, 0) is clamped on both axes and
        // lands on the edge at (2, 1, 0).
        Assert.Equal(new Vector3(2, 1, 0), box.ClosestPoint(new Vector3(5, 3, 0)), new Vector3Comparer(1e-4f));
        // A point inside comes back unchanged; it is not pushed out to the surface.
        Assert.Equal(new Vector3(1.5f, 0, 0), box.ClosestPoint(new Vector3(1.5f, 0, 0)), new Vector3Comparer(1e-4f));
        // The nearest point lies one radius from the centre towards the query point: -5 + 1 = -4.
        Assert.Equal(new Vector3(-4, 0, 0), ball.ClosestPoint(new Vector3(0, 0, 0)), new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_box_collider_added_to_a_mesh_object_fits_the_mesh()
    {
        var f = new PhysicsFixture();
        var go = f.Runtime.CreateObject("loaf", f.Scene);
        // Bounds left unset on purpose: the collider works them out from the vertices.
        var mesh = new Mesh("loaf") { Vertices = [new(-1, 0, -0.5f), new(1, 0, -0.5f), new(1, 0.8f, 0.5f), new(-1, 0.8f, 0.5f)] };
        mesh.Bounds = default;
        // The filter goes on before the collider, because the collider takes its size from the
        // mesh when it is added.
        go.AddComponent<MeshFilter>().SharedMesh = mesh;

        var box = go.AddComponent<BoxCollider>();

        // The vertices span -1 to 1, 0 to 0.8 and -0.5 to 0.5, which gives this centre and the
        // size below.
        Assert.Equal(new Vector3(0, 0.4f, 0), box.Center, new Vector3Comparer(1e-5f));
        Assert.Equal(new Vector3(2, 0.8f, 1), box.Size, new Vector3Comparer(1e-5f));
    }

    [Fact]
    public void A_mesh_collider_takes_its_mesh_and_switches_between_hull_and_triangles()
    {
        var f = new PhysicsFixture();
        var go = f.Runtime.CreateObject("bowl", f.Scene);
        // A square "bowl": a floor and one raised rim edge, not convex.
        var mesh = new Mesh("bowl")
        {
            Vertices = [new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1), new(-1, 1, -1), new(-1, 1, 1)],
            Triangles = [0, 2, 1, 0, 3, 2, 0, 4, 5, 0, 5, 3],
        };
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var col = go.AddComponent<MeshCollider>();
        Assert.Same(mesh, col.SharedMesh);

        // Triangles: the ray over the floor goes down to the floor.
        Assert.True(f.Physics.Raycast(DownAt(0.5f), out var hit));
        Assert.Equal(10f, hit.Distance, 3);

        // As a hull, the slanted top from the rim covers the floor.
        col.Convex = true;
        Assert.True(f.Physics.Raycast(DownAt(0.5f), out hit));
        // The hull's top falls from height 1 at x = -1 to 0 at x = 1, so at x = 0.5 it is 0.25
        // high.
        Assert.Equal(10f - 0.25f, hit.Distance, 2);
    }

    [Fact]
    public void Clones_copy_collider_and_body_settings()
    {
        var f = new PhysicsFixture();
        var go = f.Box("original", new Vector3(0, 0, 0), new Vector3(1, 2, 3), body: true, trigger: true);
        // Values differ from the defaults on purpose, so a setting that was not copied shows up
        // below.
        go.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0.5f, 0);
        var rb = go.GetComponent<RigidBody>()!;
        rb.Mass = 3f; rb.IsKinematic = true; rb.Constraints = RigidBodyConstraints.FreezeRotation; rb.UseGravity = false;

        var copy = f.Runtime.Instantiate(go, new Vector3(10, 0, 0), Quaternion.Identity, null);

        var cc = copy.GetComponent<BoxCollider>()!;
        var cr = copy.GetComponent<RigidBody>()!;
        Assert.Equal(new Vector3(1, 2, 3), cc.Size);
        Assert.Equal(new Vector3(0, 0.5f, 0), cc.Center);
        Assert.True(cc.IsTrigger);
        Assert.Equal((3f, true, RigidBodyConstraints.FreezeRotation, false), (cr.Mass, cr.IsKinematic, cr.Constraints, cr.UseGravity));
        // The cloned collider must attach to the cloned body, not to the one on the source object.
        Assert.Same(cr, cc.AttachedRigidBody);
        // The copied centre offset of 0.5 is applied to the clone's new position.
        Assert.Equal(new Vector3(10, 0.5f, 0), cc.Bounds.Center, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_body_added_at_run_time_has_the_default_mass_and_takes_existing_colliders()
    {
        var f = new PhysicsFixture();
        var go = f.Box("box", new Vector3(0, 3, 0), Vector3.One);
        f.Steps(5);
        // Compared exactly: a collider without a body is static, so stepping must not move it at
        // all.
        Assert.Equal(3f, go.Transform.Position.Y);

        var rb = go.AddComponent<RigidBody>();
        f.Steps(20);

        Assert.Equal(1f, rb.Mass);
        Assert.Same(rb, go.GetComponent<BoxCollider>()!.AttachedRigidBody);
        Assert.True(go.Transform.Position.Y < 2.9f);
    }
}
