/*
 * Tests packing end to end: a finger drags food across the screen, trigger volumes notice it, and
 * physics lets it fall or holds it still. Build lays out an ordinary compartment on the left and
 * one with a special row on the right, then waits until the items have settled. Tests drag items
 * by name and check where they end up, who holds them and, in places, which events were raised.
 * Items dropped on the ordinary path fall after being set down, so their positions are
 * time-dependent; special items are frozen where the placer puts them.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Lunchbox;

/// <summary>Packing with the finger: real drags, trigger volumes, falling and freezing.</summary>
public class PackingTests
{
    private sealed class Table
    {
        /// <summary>
        /// Filled in by Build. F is assigned only when the Fixture constructor returns, so the
        /// scene callback has to work with its own scene argument.
        /// </summary>
        public Fixture F = null!;
        public Camera Camera = null!;
        public FoodMover Mover = null!;
        public LunchSector Left = null!, Right = null!;
        public readonly Dictionary<string, PlacableItem> Items = new();

        public PlacableItem this[string name] => Items[name];
        public Vector2 ScreenOf(Vector3 world) => Fixture.ScreenOf(Camera, world);

        /// <summary>Drags an item from where it lies to above a point on the table and lets it go.</summary>
        public void DragTo(string item, Vector3 target)
        {
            // The drag starts from the item's current position, so the same call works for food on
            // the table and for food already packed. Both ends are world points turned into screen
            // points.
            F.Drag(ScreenOf(Items[item].Transform.Position), ScreenOf(target), steps: 20);
        }
    }

    private static Table Build(params (string Name, FoodType Type, Vector3 Position)[] items)
    {
        var t = new Table();
        t.F = new Fixture(s =>
        {
            t.Camera = s.AddTopCamera(10f);
            s.AddTable();
            t.Mover = s.AddFoodMover(t.Camera);
            // Two compartments side by side, one on each side of the origin.
            t.Left = s.AddSector("Left", new Vector3(-1.5f, 1f, 0f), t.Mover, accessible: [FoodType.Apple, FoodType.Bread]);
            // Cookie and Milk are accessible here, Apple and Bread on the left, so an apple
            // dropped here counts as wrong but can still be taken.
            t.Right = s.AddSector("Right", new Vector3(1.5f, 1f, 0f), t.Mover, useSpecial: true, accessible: [FoodType.Cookie, FoodType.Milk]);
            s.AddSectorSet(t.Mover);
            foreach (var (name, type, pos) in items) t.Items[name] = s.AddFood(name, pos, type);
        });
        // Drags read the items' positions, so this must be done before the first one.
        t.F.Frames(40); // items settle and record their start poses
        return t;
    }

    [Fact]
    public void A_dragged_item_dropped_over_a_compartment_settles_on_its_anchor()
    {
        var t = Build(("Apple", FoodType.Apple, new Vector3(-1.5f, 0.25f, -3.5f)));
        var apple = t["Apple"];

        t.DragTo("Apple", new Vector3(-1.5f, 0f, 0f));

        Assert.Contains(apple.GameObject, t.Left._foodList);
        Assert.Empty(t.Right._foodList);
        Assert.True(apple.IsPlaced);
        Assert.Same(t.Left._placingPoint, apple.Transform.Parent);
        var anchor = t.Left._placingPoint!.Position;
        // Set down half its height above the anchor, then it falls onto the table and freezes.
        LunchboxAssert.Near(anchor + new Vector3(0f, 0.25f, 0f), apple.Transform.Position, 0.05f);
        // On the ordinary path the item becomes kinematic only once it has landed, so the test
        // runs until then, with a limit of 120. A food half a unit tall resting on the table has
        // its centre near 0.25, inside the range checked next.
        Assert.True(t.F.Runtime.RunUntil(() => apple.GetComponent<RigidBody>()!.IsKinematic, 120), "the item lands and freezes");
        Assert.InRange(apple.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void A_second_item_is_set_down_on_top_of_the_first()
    {
        var t = Build(("Apple", FoodType.Apple, new Vector3(-1.5f, 0.25f, -3.5f)), ("Bread", FoodType.Bread, new Vector3(0f, 0.25f, -3.5f)));
        t.DragTo("Apple", new Vector3(-1.5f, 0f, 0f));
        // Gives the apple time to land. Its position and top are the base of the expected height,
        // so they must not be read mid-fall.
        t.F.Seconds(1f);
        var apple = t["Apple"].Transform.Position;
        float appleTop = t["Apple"].GetComponent<Collider>()!.Bounds.Max.Y;

        bool placedOnTop = false;
        t.Left.OnItemAdded += _ => placedOnTop = true;
        var bread = t["Bread"];
        Vector3? setDown = null;
        // Takes the position at the moment of the event, because the bread begins to fall
        // afterwards.
        t.Left.OnCorrectItemAdded += _ => setDown = bread.Transform.Position;
        t.DragTo("Bread", new Vector3(-1.5f, 0f, 0f));

        Assert.True(placedOnTop);
        // With the apple at rest at y = 0.25 and its top at 0.5, the bread is set down at 0.25 +
        // 0.5 / 6 + 0.25, about 0.583. X and z are the apple's, not those of the point where the
        // finger let go.
        LunchboxAssert.Near(new Vector3(apple.X, apple.Y + appleTop / 6f + 0.25f, apple.Z), setDown!.Value, 1e-3f);
        Assert.Equal(2, t.Left._foodList.Count);
    }

    [Fact]
    public void An_item_lifted_and_dropped_inside_its_compartment_goes_back_into_it()
    {
        var t = Build(("Apple", FoodType.Apple, new Vector3(-1.5f, 0.25f, -3.5f)));
        var apple = t["Apple"];
        var events = new SectorEvents(t.Left);
        t.DragTo("Apple", new Vector3(-1.5f, 0f, 0f));
        t.F.Seconds(1f);
        events.Clear();

        // A short move that stays inside the volume. Picking up counts as taking out, so Removed
        // and Empty come first, and the drop then finds an empty compartment and raises First
        // again.
        t.DragTo("Apple", new Vector3(-1.3f, 0f, 0.2f));

        Assert.Equal("Removed Empty First Correct ItemAdded", events.Joined);
        Assert.Contains(apple.GameObject, t.Left._foodList);
        Assert.True(apple.IsPlaced);
    }

    [Fact]
    public void An_item_carried_from_one_compartment_to_the_other_moves_there()
    {
        var t = Build(("Cookie", FoodType.Cookie, new Vector3(1.5f, 0.25f, -3.5f)), ("Apple", FoodType.Apple, new Vector3(-1.5f, 0.25f, -3.5f)));
        t.DragTo("Apple", new Vector3(-1.5f, 0f, 0f));
        t.F.Seconds(1f);

        // The right side is empty, so its special row does not stand in the way of ordinary food.
        t.DragTo("Apple", new Vector3(1.5f, 0f, 0f));

        Assert.Empty(t.Left._foodList);
        Assert.Contains(t["Apple"].GameObject, t.Right._foodList);
    }

    [Fact]
    public void A_drink_stands_alone_in_the_middle_raised_by_its_width()
    {
        var t = Build(("Milk", FoodType.Milk, new Vector3(1.5f, 0.25f, -3.5f)));
        var milk = t["Milk"];

        t.DragTo("Milk", new Vector3(1.5f, 0f, 0f));

        var placer = t.Right.Placer!;
        var middle = (placer._leftBorder!.Position + placer._rightBorder!.Position) / 2f;
        // Measured after placing, when the drink is already turned by 90 degrees, so this is the
        // extent along x of the turned item.
        float width = milk.GetComponent<Collider>()!.Bounds.Size.X;
        LunchboxAssert.Near(middle + new Vector3(0f, width, 0f), milk.Transform.Position, 1e-3f);
        LunchboxAssert.Near(new Vector3(0f, 0f, 90f), milk.Transform.EulerAngles, 1e-2f);
        Assert.Equal(1, placer.MaxCapacity);
        t.F.Seconds(1f);
        LunchboxAssert.Near(middle + new Vector3(0f, width, 0f), milk.Transform.Position, 1e-3f); // frozen in place
    }

    [Fact]
    public void Snacks_lean_in_a_row_and_a_freed_slot_is_used_again()
    {
        var t = Build(
            ("Cookie1", FoodType.Cookie, new Vector3(0.5f, 0.25f, -3.5f)),
            ("Cookie2", FoodType.Cookie, new Vector3(1.5f, 0.25f, -3.5f)),
            ("Cookie3", FoodType.Cookie, new Vector3(2.5f, 0.25f, -3.5f)));
        var placer = t.Right.Placer!;

        t.DragTo("Cookie1", new Vector3(1.5f, 0f, 0f));
        t.DragTo("Cookie2", new Vector3(1.5f, 0f, 0f));
        // A copied value, so it still holds the first slot's point after the cookie there has been
        // taken out.
        var first = placer._positions[0];
        LunchboxAssert.Near(placer._rightBorder!.Position + new Vector3(-0.2f, 0.2f, 0f), first);
        float firstHeight = t["Cookie1"].GetComponent<Collider>()!.Bounds.Size.Y;
        // The second slot lies further left, by _of plus half the height of the first cookie as it
        // leans, at the same y and z.
        LunchboxAssert.Near(first - new Vector3(placer._of + firstHeight / 2f, 0f, 0f), placer._positions[1], 1e-3f);

        // Frees slot 0 while Cookie2 stays in slot 1, leaving a gap at the start of the row.
        t.DragTo("Cookie1", new Vector3(3.5f, 0f, -3f)); // out onto the table
        t.F.Seconds(1f);
        t.DragTo("Cookie3", new Vector3(1.5f, 0f, 0f));

        Assert.Equal(2, placer._items.Count);
        // Cookie3 fills the gap at index 0 instead of going behind Cookie2, and it gets the same
        // point Cookie1 had.
        Assert.Same(t["Cookie3"].GameObject, placer._items[0]);
        LunchboxAssert.Near(first, t["Cookie3"].Transform.Position);
    }
}
