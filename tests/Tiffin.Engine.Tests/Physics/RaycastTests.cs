/*
 * Checks ray and overlap queries: what they hit, in what order, and whether they see changes made
 * since the last step. Most scenes stack boxes under the shared Down ray, so expected distances
 * follow from the heights of their top faces. Vector3Comparer supplies the tolerance for vector
 * checks here and in the other physics tests, and the last class measures that repeated queries
 * don't allocate.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Starts at y = 10, so a hit distance is 10 minus the height of the surface.
    /// </summary>
    private static readonly Ray Down = new(new Vector3(0, 10, 0), -Vector3.UnitY);

    [Fact]
    public void RaycastAll_orders_hits_by_distance_whatever_the_build_order()
    {
        var f = new PhysicsFixture();
        // Built in the order low, high, mid, which matches neither direction along the ray, so the
        // sorted result can't come from build order.
        f.Box("low", new Vector3(0, 1, 0), Vector3.One);
        f.Box("high", new Vector3(0, 5, 0), Vector3.One);
        f.Sphere("mid", new Vector3(0, 3, 0), 0.5f);
        var hits = new List<RaycastHit>();

        int n = f.Physics.RaycastAll(Down, hits);

        Assert.Equal(3, n);
        Assert.Equal(["high", "mid", "low"], hits.Select(h => h.Collider.Name));
        // The top box is centred at 5 with a half height of 0.5, so the ray meets it at 5.5 after
        // 4.5 units.
        Assert.Equal(4.5f, hits[0].Distance, 3);
        Assert.Equal(new Vector3(0, 5.5f, 0), hits[0].Point, new Vector3Comparer(1e-3f));
        Assert.Equal(Vector3.UnitY, hits[0].Normal, new Vector3Comparer(1e-3f));
        Assert.True(f.Physics.Raycast(Down, out var nearest));
        Assert.Equal("high", nearest.Collider.Name);
    }

    [Fact]
    public void Equal_distances_come_in_the_order_the_colliders_entered_the_world()
    {
        var f = new PhysicsFixture();
        // Two boxes whose top faces are both at y = 1, overlapping along the ray.
        f.Box("first", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1));
        f.Box("second", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
        var hits = new List<RaycastHit>();
        // Repeats the query into the same list. The order must not vary, and old hits must be
        // dropped, or the second pass would find four entries.
        for (int i = 0; i < 3; i++)
        {
            f.Physics.RaycastAll(Down, hits);
            Assert.Equal(["first", "second"], hits.Select(h => h.Collider.Name));
        }
    }

    /// <summary>
    /// The top faces are at 8.5, 7.25 and 5.25, which gives distances of 1.5 for ignored, 2.75 for
    /// a and 4.75 for b. A length of 4 therefore cuts off b only.
    /// </summary>
    [Theory]
    [InlineData(PhysicsWorld.DefaultRaycastLayers, 100f, "a,b")]      // layer 2 is left out by default
    [InlineData(1 << 3, 100f, "b")]
    [InlineData(PhysicsWorld.AllLayers, 100f, "ignored,a,b")]
    [InlineData(PhysicsWorld.AllLayers, 4.0f, "ignored,a")]           // b lies beyond the length
    [InlineData(0, 100f, "")]
    public void Masks_and_length_choose_what_is_hit(int mask, float length, string expected)
    {
        var f = new PhysicsFixture();
        f.Box("ignored", new Vector3(0, 8, 0), Vector3.One, layer: PhysicsWorld.IgnoreRaycastLayer);
        f.Box("a", new Vector3(0, 7, 0), new Vector3(0.5f), layer: 0);
        f.Box("b", new Vector3(0, 5, 0), new Vector3(0.5f), layer: 3);
        var hits = new List<RaycastHit>();

        f.Physics.RaycastAll(Down, hits, length, mask);

        Assert.Equal(expected, string.Join(",", hits.Select(h => h.Collider.Name)));
    }

    [Fact]
    public void Triggers_and_colliders_around_the_origin_are_not_hit()
    {
        var f = new PhysicsFixture();
        // Lies between the ray's origin and the floor, so it would be the nearer hit if triggers
        // counted.
        f.Box("zone", new Vector3(0, 6, 0), new Vector3(2), trigger: true);
        f.Sphere("around", new Vector3(0, 10, 0), 1f);   // contains the ray's origin
        f.Box("floor", new Vector3(0, 0, 0), new Vector3(4, 1, 4));

        Assert.True(f.Physics.Raycast(Down, out var hit));
        Assert.Equal("floor", hit.Collider.Name);
        Assert.Equal(["floor"], f.Physics.RaycastAll(Down).Select(h => h.Collider.Name));
    }

    [Fact]
    public void Ray_casts_see_transform_writes_at_once()
    {
        var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0, 0, 0), Vector3.One, body: true);
        f.Steps(1);

        // No step follows the write, so the query itself must bring the body's pose up to date.
        box.Transform.Position = new Vector3(5, 0, 0);

        // The old place must be empty as well: a stale pose would still be hit here.
        Assert.False(f.Physics.Raycast(Down, out _));
        Assert.True(f.Physics.Raycast(new Ray(new Vector3(5, 10, 0), -Vector3.UnitY), out var hit));
        Assert.Equal("box", hit.Collider.Name);
        Assert.Equal(9.5f, hit.Distance, 3);
    }

    [Fact]
    public void Moving_a_parent_moves_a_static_child_collider()
    {
        var f = new PhysicsFixture();
        var parent = f.Runtime.CreateObject("parent", f.Scene);
        var child = parent.CreateChild("child");
        child.AddComponent<BoxCollider>();

        // Only the parent is written, and the child has no body, so the change must reach the
        // static collider through the hierarchy.
        parent.Transform.Position = new Vector3(3, 0, 0);

        Assert.True(f.Physics.Raycast(new Ray(new Vector3(3, 10, 0), -Vector3.UnitY), out var hit));
        Assert.Same(child, hit.GameObject);
        Assert.Equal(new Vector3(3, 0, 0), child.GetComponent<BoxCollider>()!.Bounds.Center, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Disabled_colliders_are_not_hit_and_come_back_when_enabled()
    {
        var f = new PhysicsFixture();
        var box = f.Box("box", Vector3.Zero, Vector3.One);
        var col = box.GetComponent<BoxCollider>()!;

        // Two separate switches are tried, the collider's own Enabled flag and the object's active
        // state. Either one takes the collider out of queries, and turning it back restores it
        // without a step.
        col.Enabled = false;
        Assert.False(f.Physics.Raycast(Down, out _));
        col.Enabled = true;
        Assert.True(f.Physics.Raycast(Down, out _));
        box.SetActive(false);
        Assert.False(f.Physics.Raycast(Down, out _));
        box.SetActive(true);
        Assert.True(f.Physics.Raycast(Down, out _));
    }

    [Fact]
    public void Collider_raycast_tests_that_collider_alone()
    {
        var f = new PhysicsFixture();
        var near = f.Box("near", new Vector3(0, 5, 0), Vector3.One);
        var far = f.Box("far", new Vector3(0, 0, 0), Vector3.One);

        // The near box lies across the ray, yet the far collider is still hit because it is tested
        // alone.
        Assert.True(far.GetComponent<BoxCollider>()!.Raycast(Down, out var hit, 100f));
        Assert.Equal(9.5f, hit.Distance, 3);
        // The far box's top is 9.5 units away, beyond a length of 5, while the near box's top is
        // only 4.5 away.
        Assert.False(far.GetComponent<BoxCollider>()!.Raycast(Down, out _, 5f));
        Assert.True(near.GetComponent<BoxCollider>()!.Raycast(Down, out _, 5f));
    }

    [Fact]
    public void OverlapSphere_finds_touching_colliders_only()
    {
        var f = new PhysicsFixture();
        // Its nearest face is at 1.2 - 0.5 = 0.7, inside the radius of 1; the next box starts at
        // 2.5, well outside.
        f.Box("touching", new Vector3(1.2f, 0, 0), Vector3.One);
        f.Box("apart", new Vector3(3, 0, 0), Vector3.One);
        f.Box("zone", new Vector3(0, 0, 0), Vector3.One, trigger: true);
        var found = new List<Collider>();

        f.Physics.OverlapSphere(Vector3.Zero, 1f, found);
        Assert.Equal(["touching"], found.Select(c => c.Name));
        f.Physics.OverlapSphere(Vector3.Zero, 1f, found, includeTriggers: true);
        // The list is refilled, not appended to, or touching would appear twice.
        Assert.Equal(["touching", "zone"], found.Select(c => c.Name));
    }
}

/// <summary>
/// Equality within a distance is not transitive, so this suits direct comparison in assertions but
/// not grouping or use as a key comparer.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// A constant hash keeps the rule that equal values have equal hashes, since two vectors within
    /// the tolerance could otherwise hash differently.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

public class QueryAllocationTests
{
    [Fact]
    public void Ray_casts_into_a_list_and_sphere_overlaps_allocate_nothing_once_warm()
    {
        var f = new PhysicsFixture();
        // Fills a grid of five columns and four rows; i / 5 is an integer division that gives the
        // row.
        for (int i = 0; i < 20; i++) f.Box("b" + i, new Vector3(i % 5, i / 5, 0), new Vector3(0.8f));
        var mover = f.Box("mover", new Vector3(0, 0, 3), Vector3.One, body: true);
        // Room for 64 entries is more than the 21 colliders in the scene, so the list doesn't grow
        // during the measurement.
        var hits = new List<RaycastHit>(64);
        var found = new List<Collider>(64);
        void Queries()
        {
            for (int i = 0; i < 5; i++)
            {
                mover.Transform.Position = new Vector3(i, 2, 0.5f);   // forces a pose sync before each query
                f.Physics.RaycastAll(new Ray(new Vector3(i, 10, 0), -Vector3.UnitY), hits);
                f.Physics.Raycast(new Ray(new Vector3(-5, i, 0), Vector3.UnitX), out _);
                f.Physics.OverlapSphere(new Vector3(2, 2, 0), 1.5f, found);
            }
        }
        // The first pass lets one-time work such as JIT compilation and buffer growth happen
        // before the measurement.
        Queries();

        // Counts this thread's allocations only, so tests running in parallel on other threads
        // don't disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Queries();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty success: queries that found nothing could also pass the
        // allocation check.
        Assert.NotEmpty(hits);
        Assert.NotEmpty(found);
    }
}
