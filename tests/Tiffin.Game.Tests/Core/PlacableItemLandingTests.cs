/*
 * Drops a tilted, kinematic egg from 1.5 units onto a table under the runtime's physics and checks
 * what landing does to it. Dropped builds the scene, lets the start pose be recorded, then tilts,
 * lifts and releases the item, but runs no frame after the release. The tests can therefore
 * subscribe to OnItemFallen before the fall begins.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Core;

/// <summary>Items dropped under real physics onto the table.</summary>
public class PlacableItemLandingTests
{
    private static (Fixture, PlacableItem) Dropped(bool freeze, bool placed)
    {
        PlacableItem item = null!;
        var f = new Fixture(s =>
        {
            s.AddTable();
            item = s.AddFood("Egg", new Vector3(0, 0.25f, 0), kinematic: true);
            item._freezeRigidbodyAfterCollision = freeze;
        });
        f.Frames(40); // start pose recorded: upright on the table
        var body = item.GetComponent<RigidBody>()!;
        // The tilt must come after the start pose is recorded: the item can then end upright only
        // if landing turns it back.
        item.Transform.Rotation = MathX.Euler(30, 0, 20);
        // Both branches give the same height, so being placed or not is the one difference between
        // the two drops.
        if (placed) item.PlaceItem(new Vector3(0, 1.5f, 0));
        else item.Transform.Position = new Vector3(0, 1.5f, 0);
        body.IsKinematic = false;
        return (f, item);
    }

    [Fact]
    public void A_placed_item_freezes_upright_when_it_lands()
    {
        var (f, item) = Dropped(freeze: true, placed: true);
        int fallen = 0;
        item.OnItemFallen += () => fallen++;

        Assert.True(f.Runtime.RunUntil(() => fallen > 0, 120));

        var body = item.GetComponent<RigidBody>()!;
        Assert.True(body.IsKinematic);
        Assert.Equal(RigidBodyConstraints.FreezeAll, body.Constraints);
        // The dot is the cosine of half the angle between the rotations. The 30 and 20 degree tilt
        // gives about 0.95, so an item left tilted fails.
        Assert.True(Quaternion.Dot(Quaternion.Identity, item.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void A_placed_item_that_does_not_freeze_still_reports_its_landing()
    {
        var (f, item) = Dropped(freeze: false, placed: true);
        int fallen = 0;
        item.OnItemFallen += () => fallen++;

        Assert.True(f.Runtime.RunUntil(() => fallen > 0, 120));

        var body = item.GetComponent<RigidBody>()!;
        Assert.False(body.IsKinematic);
        Assert.Equal(RigidBodyConstraints.None, body.Constraints);
    }

    [Fact]
    public void An_item_that_is_not_placed_ignores_contacts()
    {
        var (f, item) = Dropped(freeze: true, placed: false);
        int fallen = 0;
        item.OnItemFallen += () => fallen++;

        f.Frames(90);

        Assert.Equal(0, fallen);
        Assert.False(item.GetComponent<RigidBody>()!.IsKinematic);
        // Proves that the item came down, so the zero count is not that of an item still in the
        // air.
        Assert.True(item.Transform.Position.Y < 0.5f, "the item fell onto the table");
    }
}
