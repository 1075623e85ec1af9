/*
 * Checks surfaces that pin whatever lands on them, and the tappable kind that lets its food go
 * again. The first tests deliver contacts by hand through small subclasses, which makes the order
 * and timing of landings exact; the last two use real physics and, for the tap, a real pointer.
 * Pinning sets both the constraints and the kinematic flag, and the two are not undone together in
 * every case, so the tests check them separately.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Core;

public class FreezingTests
{
    // Contact reports delivered by hand, so the rules can be checked one contact at a time.
    private sealed class Pad : RigidbodyFreezer
    {
        public void Land(Collider other) => OnCollisionEnter(new Collision(other, default, Vector3.UnitY));
        public void Leave(Collider other) => OnCollisionExit(new Collision(other, default, Vector3.UnitY));
        public void Tap() => OnPointerDown();
    }

    /// <summary>
    /// The same hand-delivered contacts for the surface without a tap.
    /// </summary>
    private sealed class PlainPad : FreezeCollider
    {
        public void Land(Collider other) => OnCollisionEnter(new Collision(other, default, Vector3.UnitY));
        public void Leave(Collider other) => OnCollisionExit(new Collision(other, default, Vector3.UnitY));
    }

    private static (Fixture, T pad, BoxCollider[] items) Build<T>(int items) where T : Behaviour, new()
    {
        T pad = null!;
        var colliders = new BoxCollider[items];
        var f = new Fixture(s =>
        {
            pad = s.CreateObject("Pad").AddComponent<T>();
            pad.GameObject.AddComponent<BoxCollider>();
            for (int i = 0; i < items; i++)
            {
                var go = s.CreateObject("Item" + i);
                // Spaced two units apart, three units up and without gravity, so no item reaches
                // the pad by itself and the hand-made contacts are the only ones.
                go.Transform.Position = new Vector3(i * 2, 3, 0);
                go.AddComponent<RigidBody>().UseGravity = false;
                colliders[i] = go.AddComponent<BoxCollider>();
            }
        });
        return (f, pad, colliders);
    }

    private static RigidBody Body(Collider c) => c.GetComponent<RigidBody>()!;

    [Fact]
    public void A_body_landing_on_a_freezing_surface_is_pinned_and_rolling_off_frees_its_axes_only()
    {
        var (_, pad, items) = Build<PlainPad>(1);
        var body = Body(items[0]);

        pad.Land(items[0]);
        Assert.Equal(RigidBodyConstraints.FreezeAll, body.Constraints);
        Assert.True(body.IsKinematic);

        pad.Leave(items[0]);
        Assert.Equal(RigidBodyConstraints.None, body.Constraints);
        // Leaving clears the constraints but not the kinematic flag, so the body still does not
        // fall.
        Assert.True(body.IsKinematic);
    }

    [Fact]
    public void A_tap_frees_everything_pinned_and_for_a_second_landings_are_freed_too()
    {
        var (f, pad, items) = Build<Pad>(3);
        pad.Land(items[0]);
        pad.Land(items[1]);

        pad.Tap();
        Assert.All(items[..2], c => Assert.False(Body(c).IsKinematic));
        Assert.All(items[..2], c => Assert.Equal(RigidBodyConstraints.None, Body(c).Constraints));
        Assert.Empty(pad._freezedItems);

        // Half a second in, the window opened by the tap is still open. The landing is freed at
        // once and yet recorded in the list.
        f.Seconds(0.5f);
        pad.Land(items[2]);
        Assert.False(Body(items[2]).IsKinematic);
        Assert.Equal(new[] { Body(items[2]) }, pad._freezedItems);

        // Brings the total to 1.1 seconds, just past the one-second window, so the next landing is
        // pinned again.
        f.Seconds(0.6f);
        Assert.True(pad._freezeMode);
        pad.Land(items[0]);
        Assert.True(Body(items[0]).IsKinematic);
    }

    [Fact]
    public void A_tap_on_a_surface_that_pinned_nothing_does_nothing()
    {
        var (f, pad, items) = Build<Pad>(1);
        // With nothing pinned the tap opens no window, so the landing right after it is pinned as
        // usual.
        pad.Tap();
        pad.Land(items[0]);
        Assert.True(Body(items[0]).IsKinematic);
        // Outlasts the window a tap could have opened, to show that no delayed change of mode
        // follows.
        f.Seconds(1.5f);
        Assert.True(pad._freezeMode);
    }

    [Fact]
    public void Food_dropped_on_a_real_freezing_surface_stays_where_it_lands()
    {
        RigidBody body = null!;
        var f = new Fixture(s =>
        {
            var pad = s.AddTable();
            pad.AddComponent<FreezeCollider>();
            body = s.AddFood("Apple", new Vector3(0, 1, 0)).GetComponent<RigidBody>()!;
        });

        Assert.True(f.Runtime.RunUntil(() => body.IsKinematic, 120), "the landing pinned the body");
        Assert.Equal(RigidBodyConstraints.FreezeAll, body.Constraints);
        // Food rests on the table at about 0.25, so this range means it was pinned at the surface
        // and not in mid-air.
        Assert.InRange(body.Transform.Position.Y, 0.2f, 0.35f);
    }

    [Fact]
    public void Tapping_a_freezer_with_the_pointer_lets_its_food_fall_again()
    {
        RigidBody body = null!;
        Camera camera = null!;
        var f = new Fixture(s =>
        {
            camera = s.AddTopCamera();
            s.AddTable();
            var shelf = s.CreateObject("Shelf");
            shelf.Transform.Position = new Vector3(2, 1, 0);
            shelf.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
            shelf.AddComponent<RigidbodyFreezer>();
            body = s.AddFood("Apple", new Vector3(2.2f, 2, 0)).GetComponent<RigidBody>()!;
        });
        Assert.True(f.Runtime.RunUntil(() => body.IsKinematic, 120));

        // The shelf reaches from x = 1.5 to 2.5 with its top at 1.1. Tapping at 1.7 hits the shelf
        // itself, beside the food at 2.2.
        f.Tap(Fixture.ScreenOf(camera, new Vector3(1.7f, 1.1f, 0)));

        Assert.False(body.IsKinematic);
        Assert.Equal(RigidBodyConstraints.None, body.Constraints);
        // A sideways push carries the food over the edge at 2.5. It can get below 1 only if it is
        // neither constrained nor kinematic any more.
        body.Velocity = new Vector3(3, 0, 0);
        Assert.True(f.Runtime.RunUntil(() => body.Transform.Position.Y < 1f, 120), "the food slid off the shelf");
    }
}
