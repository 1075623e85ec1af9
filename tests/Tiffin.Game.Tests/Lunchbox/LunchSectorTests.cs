/*
 * Tests a single compartment through the scene it lives in: SectorRig builds the scene, and the
 * tests drop or pick items through the mover and read the outcome. Results are checked from two
 * sides, the events recorded as one space-joined string whose order matters, and the state left in
 * the food list, the space count and the item's transform. Two tables cover drops, one for an
 * ordinary compartment and one for a compartment with a special row, whose refusals and event
 * order differ. The remaining tests cover taking out, candidates, hiding and resetting. Preload
 * clears the recorded events, so an assertion sees just what happened after the setup.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Lunchbox;

/// <summary>One compartment under its sector set, with items lying on the table.</summary>
internal sealed class SectorRig
{
    /// <summary>
    /// Builds camera, table, mover, sector and set in that order, since the sector and the set are
    /// both handed the mover. The defaults give a roomy ordinary compartment: huge, limit 5, no
    /// special row.
    /// </summary>
    public SectorRig(FoodSize size = FoodSize.Huge, int maxSize = 5, bool useSpecial = false, params FoodType[] accessible)
    {
        Fixture = new Fixture(scene =>
        {
            var camera = scene.AddTopCamera();
            scene.AddTable();
            Mover = scene.AddFoodMover(camera);
            Sector = scene.AddSector("Sector", new Vector3(0f, 1f, 0f), Mover, size, maxSize, useSpecial, accessible: accessible);
            Set = scene.AddSectorSet(Mover);
        });
        // Needs Sector, which is assigned in the scene callback above. The recorder can therefore
        // be made only once the Fixture constructor has run that callback.
        Events = new SectorEvents(Sector);
    }

    public Fixture Fixture { get; }
    public FoodMover Mover { get; private set; } = null!;
    public LunchSector Sector { get; private set; } = null!;
    public LunchSectors Set { get; private set; } = null!;
    public SectorEvents Events { get; }
    /// <summary>
    /// The anchor under which the compartment parents items; the tests compare an item's parent
    /// with it.
    /// </summary>
    public Transform PlacingPoint => Sector._placingPoint!;

    /// <summary>An item on the table whose start pose has been recorded.</summary>
    public PlacableItem Item(string name, FoodType type, int space = 1, FoodSize size = FoodSize.Small)
    {
        // The z coordinate falls by one for each root object in the scene, so with 6 roots the
        // item lies at z = -9. Items that stay on the table therefore do not pile up on one spot.
        var item = Fixture.Scene.AddItem(name, type, space, size, new Vector3(3f, 0.25f, -3f - Fixture.Scene.RootObjects.Count));
        // Keeps the item from falling or being pushed while frames run, so it stays where it was
        // put.
        item.GetComponent<RigidBody>()!.IsKinematic = true;
        // The start pose is recorded only after some time has passed. Without this wait, the
        // checks that a refused item returns over its StartPosition would have nothing settled to
        // compare with.
        Fixture.Seconds(0.6f);
        return item;
    }

    public void Drop(PlacableItem item) => Mover.DropInto(item, Sector);

    /// <summary>Drops an item and forgets the events it raised.</summary>
    public PlacableItem Preload(string name, FoodType type, int space = 1)
    {
        var item = Item(name, type, space);
        Drop(item);
        // Must come after the drop. Otherwise the First, Correct and ItemAdded of the setup would
        // be counted with the events of the drop under test.
        Events.Clear();
        return item;
    }
}

public class LunchSectorTests
{
    /// <summary>A drop on the ordinary path: the compartment, what it already holds (space 3 of
    /// bread), the item dropped, and what the player sees.</summary>
    public sealed record OrdinaryDrop(string Why, FoodSize SectorSize, int MaxSize, bool HoldsBread, FoodType Type, int Space, FoodSize Size,
        bool AlreadyPlaced, string Events, bool Taken);

    /// <summary>
    /// The bread takes 3 of 5, so an apple of space 1 fits (4) and one of space 3 does not (6).
    /// Refusal for lack of room adds NotEnough only when the compartment already holds something;
    /// an empty one with limit 2 answers a space of 3 with plain Wrong. A food that is not
    /// accessible is still taken: it raises Wrong instead of Correct. First appears when the
    /// compartment was empty before the drop.
    /// </summary>
    public static TheoryData<OrdinaryDrop> OrdinaryDrops => new()
    {
        new("fits, accessible, empty sector", FoodSize.Huge, 5, false, FoodType.Apple, 1, FoodSize.Small, false, "First Correct ItemAdded", true),
        new("fits, not accessible, empty sector", FoodSize.Huge, 5, false, FoodType.Tomato, 1, FoodSize.Small, false, "First Wrong ItemAdded", true),
        new("fits, accessible, onto another item", FoodSize.Huge, 5, true, FoodType.Apple, 1, FoodSize.Small, false, "Correct ItemAdded", true),
        new("no room, sector holds items", FoodSize.Huge, 5, true, FoodType.Apple, 3, FoodSize.Small, false, "Wrong NotEnough", false),
        new("no room, sector empty", FoodSize.Huge, 2, false, FoodType.Apple, 3, FoodSize.Small, false, "Wrong", false),
        new("huge item, small sector", FoodSize.Small, 5, false, FoodType.Apple, 1, FoodSize.Huge, false, "Wrong", false),
        new("already placed", FoodSize.Huge, 5, false, FoodType.Apple, 1, FoodSize.Small, true, "Wrong", false),
    };

    [Theory]
    [MemberData(nameof(OrdinaryDrops))]
    public void Ordinary_drop_outcomes(OrdinaryDrop drop)
    {
        // Apple and Bread are accessible here, which is what makes the Tomato row a wrong but
        // accepted item.
        var rig = new SectorRig(drop.SectorSize, drop.MaxSize, false, FoodType.Apple, FoodType.Bread);
        if (drop.HoldsBread) rig.Preload("Bread", FoodType.Bread, 3);
        var item = rig.Item("Dropped", drop.Type, drop.Space, drop.Size);
        // Both values are read after the preload and before the drop, so the later assertions
        // measure the change made by this one item.
        int contentsBefore = rig.Sector._foodList.Count;
        int amountBefore = rig.Sector.CurrentAmount();

        if (drop.AlreadyPlaced)
        {
            // A candidate left from an earlier drop that has been placed since.
            rig.Sector.ItemEntered(item.GameObject);
            // The item has to enter before it is placed, because a placed item does not become a
            // candidate. Releasing afterwards then meets a remembered candidate that may no longer
            // be dropped.
            item.PlaceItem();
            rig.Mover.RaiseReleased();
        }
        else rig.Drop(item);

        // The comparison is written as a condition so that a failure names the row and shows the
        // events actually raised.
        Assert.True(drop.Events == rig.Events.Joined, $"{drop.Why}: {rig.Events.Joined}");
        Assert.Equal(drop.Taken, rig.Sector._foodList.Contains(item.GameObject));
        Assert.Equal(contentsBefore + (drop.Taken ? 1 : 0), rig.Sector._foodList.Count);
        // The amount grows by the item's space while the list grows by one, so an apple of space 1
        // beside the bread gives 4 from two items.
        Assert.Equal(amountBefore + (drop.Taken ? drop.Space : 0), rig.Sector.CurrentAmount());
        // Holds for accepted and refused drops alike: the release uses up the candidate.
        Assert.False(rig.Sector.IsObjectInTrigger);
        if (drop.Taken)
        {
            Assert.True(item.IsPlaced);
            Assert.Same(rig.PlacingPoint, item.Transform.Parent);
        }
        else if (!drop.AlreadyPlaced)
        {
            // Sent back over its start point from the flying height.
            Assert.False(item.IsPlaced);
            // On the ordinary path a refused item ends up without a parent, unlike in the special
            // path, where it stays under the anchor.
            Assert.Null(item.Transform.Parent);
            var start = item.StartPosition;
            LunchboxAssert.Near(new Vector3(start.X, rig.Mover.FlyingHeight, start.Z), item.Transform.Position);
            // The rig made the item kinematic, so this shows that the refusal handed it back to
            // physics, free to fall from the flying height.
            Assert.False(item.GetComponent<RigidBody>()!.IsKinematic);
        }
    }

    /// <summary>A drop into a compartment with a special row: what it already holds, the item
    /// dropped, and what the player sees.</summary>
    public sealed record SpecialDrop(string Why, FoodType? Held, FoodType Type, string Events, bool Taken,
        bool OrdinaryPath = false, bool RowHadNoSlot = false);

    /// <summary>
    /// The order of the events is part of the expectation. An accessible cookie going into an empty
    /// row raises Correct before First, while the ordinary path raises First before Correct. A
    /// drink beside a cookie raises ItemAdded although it is not taken, with NotEnough ahead of
    /// Wrong.
    /// </summary>
    public static TheoryData<SpecialDrop> SpecialDrops => new()
    {
        new("drink into a sector holding a sandwich", FoodType.Sandwich, FoodType.Milk, "Wrong NotEnough", false),
        new("sandwich onto a drink", FoodType.Milk, FoodType.Sandwich, "Wrong NotEnough", false),
        new("second drink onto a drink", FoodType.Milk, FoodType.Juice, "Wrong NotEnough", false),
        new("drink beside a cookie", FoodType.Cookie, FoodType.Milk, "NotEnough Wrong ItemAdded", false, RowHadNoSlot: true),
        new("accessible cookie into an empty sector", null, FoodType.Cookie, "Correct First ItemAdded", true),
        new("accessible cookie beside a cookie", FoodType.Cookie, FoodType.Cookie, "Correct ItemAdded", true),
        new("cookie that is not accessible", null, FoodType.SmileCookie, "First Wrong ItemAdded", true),
        new("ordinary item into an empty sector", null, FoodType.Sandwich, "First Correct ItemAdded", true, OrdinaryPath: true),
    };

    [Theory]
    [MemberData(nameof(SpecialDrops))]
    public void Special_drop_outcomes(SpecialDrop drop)
    {
        // SmileCookie is left out of the accessible foods on purpose of its row, which expects
        // Wrong and yet expects the item to be taken.
        var rig = new SectorRig(FoodSize.Huge, 5, true, FoodType.Milk, FoodType.Juice, FoodType.Cookie, FoodType.Sandwich);
        // Rows without a held food start from an empty compartment.
        if (drop.Held is { } held) rig.Preload($"Held{held}", held);
        var item = rig.Item($"Dropped{drop.Type}", drop.Type);
        int contentsBefore = rig.Sector._foodList.Count;

        rig.Drop(item);

        Assert.True(drop.Events == rig.Events.Joined, $"{drop.Why}: {rig.Events.Joined}");
        Assert.Equal(contentsBefore + (drop.Taken ? 1 : 0), rig.Sector._foodList.Count);
        Assert.Equal(drop.Taken, item.IsPlaced);
        // Special handling parents the item to the anchor whatever the outcome.
        Assert.Same(rig.PlacingPoint, item.Transform.Parent);
        // The special path forgets the candidate; the ordinary path keeps the reference.
        Assert.Equal(drop.OrdinaryPath, rig.Sector._enteredObject != null);
        // The position is compared in world space, so a refused item lies over its start point
        // even though its parent is the anchor.
        if (!drop.Taken)
        {
            var start = item.StartPosition;
            LunchboxAssert.Near(new Vector3(start.X, rig.Mover.FlyingHeight, start.Z), item.Transform.Position);
        }
        // When the row has no slot to give, the position sent with ItemAdded is zero. Single
        // relies on Preload having cleared the position of the cookie already held.
        if (drop.RowHadNoSlot) Assert.Equal(Vector3.Zero, rig.Events.Positions.Single());
    }

    [Fact]
    public void Special_item_is_laid_out_by_the_placer_and_frozen()
    {
        var rig = new SectorRig(FoodSize.Huge, 5, true, FoodType.Cookie);
        var cookie = rig.Item("Cookie", FoodType.Cookie);

        rig.Drop(cookie);

        // The first slot is measured from the right border, 0.2 to the left and 0.2 up, and the
        // snack leans 60 degrees about z. The item and the event must report the same point.
        var right = rig.Sector.Placer!._rightBorder!.Position;
        var expected = right + new Vector3(-0.2f, 0.2f, 0f);
        LunchboxAssert.Near(expected, cookie.Transform.Position);
        LunchboxAssert.Near(expected, rig.Events.Positions.Single());
        LunchboxAssert.Near(new Vector3(0f, 0f, 60f), cookie.Transform.EulerAngles);
        var body = cookie.GetComponent<RigidBody>()!;
        Assert.True(body.IsKinematic);
        Assert.Equal(RigidBodyConstraints.FreezeAll, body.Constraints);
    }

    [Fact]
    public void Taking_items_out_reports_removal_only_for_the_last_of_a_type()
    {
        // The two apples take 1 + 2 = 3 of the default 5.
        var rig = new SectorRig(accessible: FoodType.Apple);
        var first = rig.Preload("Apple1", FoodType.Apple);
        var second = rig.Preload("Apple2", FoodType.Apple, 2);

        // One apple remains, so no event is raised, although the list and the amount have already
        // changed (3 - 1 = 2). The item is no longer placed but keeps the anchor as its parent.
        rig.Mover.TakeOut(first, rig.Sector);
        Assert.Equal("", rig.Events.Joined);
        Assert.False(first.IsPlaced);
        Assert.Equal(2, rig.Sector.CurrentAmount());
        Assert.Same(rig.PlacingPoint, first.Transform.Parent);

        // Now the last apple leaves, so Removed is raised for the type, followed by Empty for the
        // compartment.
        rig.Mover.TakeOut(second, rig.Sector);
        Assert.Equal("Removed Empty", rig.Events.Joined);
        Assert.Empty(rig.Sector._foodList);
        Assert.Equal(0, rig.Sector.CurrentAmount());
    }

    [Fact]
    public void A_picked_item_that_is_not_in_the_sector_changes_nothing()
    {
        var rig = new SectorRig(accessible: FoodType.Apple);
        rig.Preload("Apple", FoodType.Apple);
        var loose = rig.Item("Loose", FoodType.Apple);

        // Raises the mover's pick directly for an item that was never dropped here. The
        // compartment must tell its own contents from other food, even of the same type.
        rig.Mover.RaisePicked(loose.GameObject);

        Assert.Equal("", rig.Events.Joined);
        Assert.Single(rig.Sector._foodList);
    }

    [Fact]
    public void A_compartment_hidden_and_shown_again_still_takes_items_out()
    {
        var rig = new SectorRig(accessible: FoodType.Apple);
        var apple = rig.Preload("Apple", FoodType.Apple);

        rig.Sector.GameObject.SetActive(false);
        rig.Fixture.Frame();
        rig.Mover.RaisePicked(apple.GameObject);
        Assert.Single(rig.Sector._foodList); // a hidden compartment does not react

        rig.Sector.GameObject.SetActive(true);
        // No frame runs between showing and picking, so the compartment has to be listening again
        // as soon as SetActive returns.
        rig.Mover.RaisePicked(apple.GameObject);
        Assert.Equal("Removed Empty", rig.Events.Joined);
        Assert.False(apple.IsPlaced);
    }

    [Fact]
    public void Taking_a_drink_out_frees_the_compartment_for_snacks()
    {
        var rig = new SectorRig(FoodSize.Huge, 5, true, FoodType.Milk, FoodType.Cookie);
        var milk = rig.Preload("Milk", FoodType.Milk);
        // A drink narrows the row to a single place. Taking it out must restore the five places
        // and undo the turn the drink was given, or no snack could follow it.
        Assert.Equal(1, rig.Sector.Placer!.MaxCapacity);

        rig.Mover.TakeOut(milk, rig.Sector);
        Assert.Equal("Removed Empty", rig.Events.Joined);
        Assert.Equal(5, rig.Sector.Placer.MaxCapacity);
        Assert.Equal(Quaternion.Identity, milk.Transform.Rotation);

        rig.Events.Clear();
        rig.Drop(rig.Item("Cookie", FoodType.Cookie));
        // First is raised again because the compartment was emptied, not because it is new.
        Assert.Equal("Correct First ItemAdded", rig.Events.Joined);
    }

    [Fact]
    public void A_drop_without_a_candidate_does_nothing()
    {
        var rig = new SectorRig(accessible: FoodType.Apple);
        var apple = rig.Item("Apple", FoodType.Apple);
        rig.Sector.ItemEntered(apple.GameObject);
        rig.Sector.ItemLeft(apple.GameObject);

        // Calls the placing step directly, after the candidate has entered and left, so it runs
        // with nothing to place.
        rig.Sector.PlaceItem();

        Assert.Equal("", rig.Events.Joined);
        Assert.Null(rig.Sector._enteredObject);
        Assert.False(apple.IsPlaced);
    }

    [Fact]
    public void Placed_items_and_items_already_inside_do_not_become_candidates()
    {
        var rig = new SectorRig(accessible: FoodType.Apple);
        var packed = rig.Preload("Packed", FoodType.Apple);
        var placedElsewhere = rig.Item("Elsewhere", FoodType.Apple);
        placedElsewhere.PlaceItem();
        var table = rig.Fixture.Scene.Find("Table")!;

        // Three objects that must not become candidates: one this compartment holds, one marked as
        // placed though it is not in here, and the table, which is not food.
        rig.Sector.ItemEntered(packed.GameObject);
        rig.Sector.ItemEntered(placedElsewhere.GameObject);
        rig.Sector.ItemEntered(table);
        Assert.False(rig.Sector.IsObjectInTrigger);

        // Any draggable item leaving clears the candidate, not only the candidate itself.
        var loose = rig.Item("Loose", FoodType.Apple);
        rig.Sector.ItemEntered(loose.GameObject);
        Assert.True(rig.Sector.IsObjectInTrigger);
        // The packed item was never the candidate, yet its leaving drops the loose one.
        rig.Sector.ItemLeft(packed.GameObject);
        Assert.False(rig.Sector.IsObjectInTrigger);
        Assert.Null(rig.Sector._enteredObject);
    }

    [Fact]
    public void Full_counts_items_not_space()
    {
        var rig = new SectorRig(maxSize: 5, accessible: FoodType.Apple);
        rig.Preload("A", FoodType.Apple, 2);
        rig.Preload("B", FoodType.Apple, 2);
        // The amount adds up spaces, 2 + 2 = 4, from two items.
        Assert.Equal(4, rig.Sector.CurrentAmount());
        Assert.False(rig.Sector.IsFull());

        // Two items of space 1 reach the limit of 2 exactly, which already counts as full.
        var small = new SectorRig(maxSize: 2, accessible: FoodType.Apple);
        small.Preload("A", FoodType.Apple);
        small.Preload("B", FoodType.Apple);
        Assert.True(small.Sector.IsFull());
    }

    [Fact]
    public void Hide_food_deactivates_everything_in_the_compartment()
    {
        // Apple is accessible but may not join a snack in the special row, so its drop is refused
        // while the cookie stays.
        var rig = new SectorRig(FoodSize.Huge, 5, true, FoodType.Cookie, FoodType.Apple);
        var cookie = rig.Preload("Cookie", FoodType.Cookie);
        var refused = rig.Item("Apple", FoodType.Apple);
        rig.Drop(refused); // refused, but left under the anchor on the table

        rig.Sector.HideFood();

        Assert.False(cookie.GameObject.ActiveSelf);
        // The refused apple is not among the contents, so hiding cannot go by the food list alone:
        // it also reaches what hangs under the anchor.
        Assert.False(refused.GameObject.ActiveSelf);
    }

    [Fact]
    public void Reset_empties_contents_space_and_special_slots()
    {
        // A drink is used because it cuts the row to one place, so the reset has to restore the
        // capacity of 5 as well as clear the counts.
        var rig = new SectorRig(FoodSize.Huge, 5, true, FoodType.Milk);
        var milk = rig.Preload("Milk", FoodType.Milk);

        rig.Sector.ResetFood();

        Assert.Empty(rig.Sector._foodList);
        Assert.Equal(0, rig.Sector.CurrentAmount());
        Assert.Equal(0, rig.Sector.Placer!.CurrentAmount);
        Assert.Equal(5, rig.Sector.Placer.MaxCapacity);
        Assert.True(milk.IsPlaced); // the items themselves are left alone
    }
}
