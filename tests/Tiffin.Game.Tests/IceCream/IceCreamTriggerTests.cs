/*
 * Checks what IceCreamTrigger does with things that enter the container and with toppings the
 * drawer finishes. Scoops are judged, listed in FoodList and counted by Return; poured pieces are
 * listed without being judged; a finished topping is judged as one item; a straw is fixed to a
 * scoop and not listed. WithScoops drops scoops in one at a time, and the tests then read the
 * trigger, its events and the parents of the items.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.IceCream;

/// <summary>What the container collects: scoops dropped in with the finger, poured pieces, a straw.</summary>
public sealed class IceCreamTriggerTests
{
    /// <summary>
    /// Lays one scoop per target outside the container, then carries each to its target and waits
    /// before the next, so the array is in drop order. Targets closer than two radii, 0.6, would
    /// make the scoops collide.
    /// </summary>
    private static IceCreamRig WithScoops(out PlacableItem[] scoops, params Vector3[] at)
    {
        // A lambda cannot capture an out parameter, so the callback fills this local array and
        // scoops gets it afterwards.
        var list = new PlacableItem[at.Length];
        var rig = new IceCreamRig(more: (s, r) =>
        {
            for (int i = 0; i < at.Length; i++)
            {
                var go = s.CreateObject($"Scoop{i}");
                go.Transform.Position = new Vector3(-1.5f + i, 0.3f, -3f);
                go.AddComponent<RigidBody>();
                go.AddComponent<SphereCollider>().Radius = 0.3f;
                var item = go.AddComponent<PlacableItem>();
                item._type = FoodType.IceCream;
                list[i] = item;
            }
        });
        rig.Fixture.Seconds(1f);
        scoops = list;
        for (int i = 0; i < at.Length; i++)
        {
            rig.Drop(list[i], at[i]);
            rig.Fixture.Seconds(1.5f);
        }
        return rig;
    }

    [Fact]
    public void Scoops_dropped_in_are_judged_and_listed_with_the_first_announced_after_it_is_listed()
    {
        var rig = WithScoops(out var scoops, new Vector3(-0.4f, 0f, 0f), new Vector3(0.4f, 0f, 0f));
        Assert.Equal(scoops.Select(s => s.GameObject), rig.Trigger.FoodList);
        Assert.All(scoops, s => Assert.Same(rig.IceCream, s.Transform.Parent));
        // Both scoops count, yet the minimum is announced only once.
        Assert.Equal(2, rig.Return.IceCreamCount);
        Assert.Equal(1, rig.MinimumReached);
    }

    [Fact]
    public void The_first_item_is_announced_once_it_is_in_the_list_and_correct_scoops_count_once_each()
    {
        var rig = new IceCreamRig(more: (s, r) =>
        {
            var go = s.CreateObject("Scoop");
            go.Transform.Position = new Vector3(0f, 0.3f, -3f);
            go.AddComponent<RigidBody>();
            go.AddComponent<SphereCollider>().Radius = 0.3f;
            go.AddComponent<PlacableItem>()._type = FoodType.IceCream;
        });
        var seen = new List<string>();
        // Each entry records the list length at the moment of its event, so the final comparison
        // fixes the order and also when the scoop is listed: after Added and before First.
        rig.Trigger.OnCorrectItemAdded += t => seen.Add($"Correct({t}) {rig.Trigger.FoodList.Count}");
        rig.Trigger.OnItemAdded += () => seen.Add($"Added {rig.Trigger.FoodList.Count}");
        rig.Trigger.OnFirstItemAdded += () => seen.Add($"First {rig.Trigger.FoodList.Count}");
        rig.Fixture.Seconds(1f);
        var scoop = rig.Fixture.Scene.Find("Scoop")!.GetComponent<PlacableItem>()!;
        rig.Drop(scoop, Vector3.Zero);
        rig.Fixture.Seconds(1.5f);
        Assert.Equal(["Correct(IceCream) 0", "Added 0", "First 1"], seen);
    }

    [Fact]
    public void Poured_pieces_that_land_in_the_container_are_collected_without_being_judged()
    {
        var rig = new IceCreamRig();
        var judged = 0;
        rig.Trigger.OnCorrectItemAdded += _ => judged++;
        rig.Trigger.OnWrongItemAdded += () => judged++;
        rig.Choose(Colliders.Marmelade);
        rig.Hold();
        rig.Fixture.Seconds(2f);
        rig.LetGo();
        rig.Fixture.Seconds(1.5f);

        var collected = rig.Trigger.FoodList;
        Assert.InRange(collected.Count, rig.Pieces - 1, rig.Pieces);
        // About one second is left after the delay, enough for some 8 pieces at seven frames each,
        // so 5 leaves room.
        Assert.True(collected.Count >= 5);
        Assert.All(collected, p => Assert.Same(rig.IceCream, p.Transform.Parent));
        Assert.Equal(collected.Count, collected.Distinct().Count());
        Assert.Equal(0, judged);
    }

    [Fact]
    public void A_finished_topping_counts_as_one_marmelade_whichever_jar()
    {
        var rig = new IceCreamRig();
        var correct = new List<FoodType>();
        rig.Trigger.OnCorrectItemAdded += correct.Add;
        rig.Choose(Colliders.Beams);
        rig.Hold();
        // 5 s covers the delay and 3 s of pouring, so the topping finishes while the finger is
        // down. The beams' jar is reported as Marmelades as well.
        rig.Fixture.Seconds(5f);
        rig.LetGo();
        Assert.Equal([FoodType.Marmelades], correct);
        Assert.Equal(1, rig.Return.MarmeladesCount);
        Assert.False(rig.ReturnButton.ActiveSelf);

        rig.Choose(Colliders.Marmelade);
        rig.Hold();
        rig.Fixture.Seconds(5f);
        Assert.Equal([FoodType.Marmelades, FoodType.Marmelades], correct);
        // Two finished toppings bring the return button up.
        Assert.True(rig.ReturnButton.ActiveSelf);
        rig.Fixture.Seconds(0.6f);
        CookingKit.Near(Vector3.One, rig.ReturnButton.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0.35f, 1)]
    [InlineData(-0.35f, 0)]
    public void A_straw_sticks_into_the_nearest_scoop(float strawX, int nearest)
    {
        var rig = WithScoops(out var scoops, new Vector3(-0.5f, 0f, 0f), new Vector3(0.5f, 0f, 0f));
        var straw = rig.AddScoop("Straw", new Vector3(0f, 0.3f, -3f), FoodType.Tubules);
        rig.Fixture.Seconds(1f);
        // For strawX 0.35 the scoop at 0.5 is 0.15 away in x and the one at -0.5 is 0.85 away, so
        // index 1 is expected.
        rig.Drop(straw, new Vector3(strawX, 0f, 0f));
        var at = rig.ReleasedAt;
        var target = scoops[nearest];
        var sphere = target.GetComponent<SphereCollider>()!;
        rig.Fixture.Frame();

        Assert.Same(target.Transform, straw.Transform.Parent);
        // The straw ends halfway between the sphere's centre and the sphere point nearest to the
        // release: for a release outside the sphere, 0.15 from the centre at radius 0.3.
        CookingKit.Near((sphere.ClosestPoint(at) + sphere.Bounds.Center) / 2f, straw.Transform.Position, 1e-3f);
        Assert.True(straw.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(straw.GetComponent<SphereCollider>()!.Enabled);
        Assert.Null(straw.GameObject.GetComponent<PlacableItem>());
        var tilt = MathX.ToEuler(straw.Transform.Rotation);
        // Adding 180 before the wrap and taking it off again gives a signed angle: 350 becomes
        // 170, then -10, and counts as a tilt of 10.
        Assert.InRange(MathF.Abs(MathX.Wrap360(tilt.X + 180f) - 180f), 0f, 15f);
        Assert.DoesNotContain(straw.GameObject, rig.Trigger.FoodList);
    }

    [Fact]
    public void A_straw_dropped_before_any_scoop_stays_where_it_fell_and_can_no_longer_be_picked()
    {
        var rig = new IceCreamRig();
        var straw = rig.AddScoop("Straw", new Vector3(0f, 0.3f, -3f), FoodType.Tubules);
        rig.Fixture.Seconds(1f);
        rig.Drop(straw, Vector3.Zero);
        rig.Fixture.Seconds(1f);
        Assert.Null(straw.Transform.Parent);
        // The straw loses its PlacableItem even without a scoop to hold it, and the press below
        // finds nothing to drag.
        Assert.Null(straw.GameObject.GetComponent<PlacableItem>());

        rig.Fixture.Press(rig.Screen(straw.Transform.Position));
        Assert.False(rig.FoodMover._isDragging);
    }

    [Fact]
    public void A_scoop_pushed_out_of_the_container_is_detached_and_forgotten_and_the_count_stays()
    {
        var rig = WithScoops(out var scoops, new Vector3(-0.4f, 0f, 0f), new Vector3(0.4f, 0f, 0f));
        var body = scoops[0].GetComponent<RigidBody>()!;
        // Kinematic, so neither gravity nor a collision moves the scoop once it has been set at x
        // = -3, outside the volume's -1 to 1.
        body.IsKinematic = true;
        scoops[0].Transform.Position = new Vector3(-3f, 0.3f, 0f);
        rig.Fixture.Frames(3);

        Assert.Null(scoops[0].Transform.Parent);
        Assert.Equal([scoops[1].GameObject], rig.Trigger.FoodList);
        // The count records scoops added and does not follow the list when one leaves.
        Assert.Equal(2, rig.Return.IceCreamCount);
    }
}
