/*
 * Tests how a set of compartments shares out a drop when an item lies in several of them, in none,
 * or in one that cannot take it. BoxRig builds the whole box and wires the set into the checklist,
 * the counter and the Done logic, then runs one frame so they subscribe. The tests put items in
 * through the mover and look at the food lists, the events of single compartments and the sector
 * the set remembers. The order in which the compartments are built decides who is asked first.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Lunchbox;

/// <summary>
/// A box of compartments with the sector set, the counter, the checklist and the Done logic, as a
/// level scene builds them: sectors first, then the set, then what reads the set.
/// </summary>
internal sealed class BoxRig
{
    /// <summary>
    /// The per-sector arrays are indexed by sector number, so an array that is given needs an entry
    /// for each of the sectors. A null array falls back to huge compartments with a limit of 5.
    /// </summary>
    public BoxRig(int sectors = 2, int ingredientAmount = 2, int requiredItemSize = 1, int sectorCount = 2,
        FoodType[]? checklist = null, int[]? maxSizes = null, FoodSize[]? sizes = null, FoodType[]? accessible = null)
    {
        accessible ??= [FoodType.Apple, FoodType.Bread, FoodType.Cheese];
        Fixture = new Fixture(scene =>
        {
            var camera = scene.AddTopCamera();
            scene.AddTable();
            Mover = scene.AddFoodMover(camera);
            for (int i = 0; i < sectors; i++)
            {
                // Compartments stand 3 units apart along x, at x = 0, 3 and so on, and join the
                // list in build order, so an index here matches the order in the set.
                Sectors.Add(scene.AddSector($"Sector{i}", new Vector3(i * 3f, 1f, 0f), Mover,
                    sizes?[i] ?? FoodSize.Huge, maxSizes?[i] ?? 5, accessible: accessible));
            }
            // Comes after the loop because the set gathers the compartments that exist, and before
            // the checklist, counter and Done, which are handed the reference.
            Set = scene.AddSectorSet(Mover);

            foreach (var type in checklist ?? [])
                Entries.Add(scene.AddChecklistEntry($"Entry{Entries.Count}", type));
            var ui = scene.CreateObject("Checklist");
            View = ui.AddComponent<ItemPlacerView>();
            View._sectors = Set;
            // Hands over a copy, so the view's list and the rig's Entries can change
            // independently.
            View._requiredIngredients = Entries.ToList();

            Counter = scene.CreateObject("IngredientCounter").AddComponent<IngredientCounter>();
            Counter._sectors = Set;
            Counter._ingredientAmount = ingredientAmount;
            Counter._requiredItemSize = requiredItemSize;
            // AllAdded and DonePressed count how often the events fire, which lets a test tell one
            // firing from a repeated one.
            Counter.OnAllIngredientsAdded.Add(() => AllAdded++);

            Button = scene.CreateObject("DoneButton");
            // The button starts hidden, so a test that finds it active knows that something has
            // shown it.
            Button.SetActive(false);
            Done = scene.CreateObject("Done").AddComponent<Done>();
            Done._sectors = Set;
            Done._placer = View;
            Done._ingredientCounter = Counter;
            Done._button = Button;
            Done._sectorCount = sectorCount;
            Done.OnDone.Add(() => DonePressed++);
        });
        Fixture.Frame(); // pre-first-frame steps subscribe the counter and the checklist
    }

    public Fixture Fixture { get; }
    public FoodMover Mover { get; private set; } = null!;
    public List<LunchSector> Sectors { get; } = new();
    public LunchSectors Set { get; private set; } = null!;
    public ItemPlacerView View { get; private set; } = null!;
    public List<RequiredIngredientImage> Entries { get; } = new();
    public IngredientCounter Counter { get; private set; } = null!;
    public Done Done { get; private set; } = null!;
    public GameObject Button { get; private set; } = null!;
    public int AllAdded { get; private set; }
    public int DonePressed { get; private set; }

    /// <summary>
    /// Unlike the item helper for a single compartment, this one lets no time pass, so it does not
    /// wait for the start pose to be recorded.
    /// </summary>
    public PlacableItem Item(FoodType type, int space = 1, FoodSize size = FoodSize.Small)
    {
        var item = Fixture.Scene.AddItem($"{type}{Fixture.Scene.RootObjects.Count}", type, space, size,
            new Vector3(-4f, 0.25f, -3f - Fixture.Scene.RootObjects.Count));
        item.GetComponent<RigidBody>()!.IsKinematic = true;
        return item;
    }

    /// <summary>Drops a new item whose carry ended inside the given compartments' volumes.</summary>
    public PlacableItem Put(FoodType type, int space = 1, params int[] into)
    {
        // The indices name the compartments that see the item, in that order. With none given, the
        // item is released without having entered any.
        var item = Item(type, space);
        Mover.DropInto(item, into.Select(i => Sectors[i]).ToArray());
        return item;
    }

    /// <summary>
    /// Passes the whole box, so a test need not know which compartment holds the item.
    /// </summary>
    public void TakeOut(PlacableItem item) => Mover.TakeOut(item, Sectors.ToArray());
}

public class LunchSectorsTests
{
    [Fact]
    public void Gathers_every_sector_active_or_not_in_build_order()
    {
        LunchSector? hidden = null;
        LunchSectors set = null!;
        // The fixture itself is not needed: its constructor runs the callback, which fills both
        // variables.
        _ = new Fixture(scene =>
        {
            var mover = scene.AddFoodMover(scene.AddTopCamera());
            scene.AddSector("A", Vector3.Zero, mover);
            hidden = scene.AddSector("B", new Vector3(3, 0, 0), mover);
            // Hidden before the set is added, so the set has to find inactive compartments too.
            hidden.GameObject.SetActive(false);
            set = scene.AddSectorSet(mover);
        });

        Assert.Equal(["A", "B"], set.Sectors.Select(s => s.Name));
    }

    [Fact]
    public void Overlapping_compartments_the_first_listed_takes_the_item()
    {
        var rig = new BoxRig();
        // Both compartments are empty and have room, so list order alone decides.
        var item = rig.Put(FoodType.Apple, 1, 0, 1);

        Assert.Contains(item.GameObject, rig.Sectors[0]._foodList);
        Assert.Empty(rig.Sectors[1]._foodList);
    }

    [Fact]
    public void A_full_first_compartment_leaves_the_item_to_the_next()
    {
        // The apple fills the first compartment (1 of 1). The bread would make it 2, so the item
        // passes on to the second, which has room for 5.
        var rig = new BoxRig(maxSizes: [1, 5]);
        rig.Put(FoodType.Apple, 1, 0);

        var item = rig.Put(FoodType.Bread, 1, 0, 1);

        Assert.Single(rig.Sectors[0]._foodList);
        Assert.Contains(item.GameObject, rig.Sectors[1]._foodList);
    }

    [Fact]
    public void When_no_compartment_fits_the_last_one_that_saw_the_item_refuses_it()
    {
        // Both compartments are small, and huge food never fits a small one. The first must stay
        // silent, so that the player gets one refusal rather than two; the last is remembered and
        // raises Wrong.
        var rig = new BoxRig(sizes: [FoodSize.Small, FoodSize.Small]);
        var wrong = new[] { new SectorEvents(rig.Sectors[0]), new SectorEvents(rig.Sectors[1]) };
        var huge = rig.Item(FoodType.Apple, 1, FoodSize.Huge);

        rig.Mover.DropInto(huge, rig.Sectors[0], rig.Sectors[1]);

        Assert.Equal("", wrong[0].Joined);
        Assert.Equal("Wrong", wrong[1].Joined);
        Assert.False(huge.IsPlaced);
        Assert.Same(rig.Sectors[1], rig.Set._savedSector);
    }

    [Fact]
    public void A_drop_outside_every_compartment_changes_nothing_even_with_a_remembered_sector()
    {
        // Only the first compartment sees the huge item, although the second could hold it. That
        // leaves a remembered sector behind.
        var rig = new BoxRig(sizes: [FoodSize.Small, FoodSize.Huge]);
        var events = new SectorEvents(rig.Sectors[0]);
        var huge = rig.Item(FoodType.Apple, 1, FoodSize.Huge);
        rig.Mover.DropInto(huge, rig.Sectors[0]); // refused: remembered as fallback
        events.Clear();

        var outside = rig.Item(FoodType.Apple);
        // The new item has entered no compartment, so the release must not fall back on the sector
        // remembered from the earlier refusal.
        rig.Mover.RaiseReleased(); // released over the table

        Assert.Equal("", events.Joined);
        Assert.False(outside.IsPlaced);
        Assert.All(rig.Sectors, s => Assert.Empty(s._foodList));
    }

    [Fact]
    public void Reset_and_hide_reach_every_compartment()
    {
        var rig = new BoxRig();
        var a = rig.Put(FoodType.Apple, 1, 0);
        var b = rig.Put(FoodType.Bread, 1, 1);

        rig.Set.HideFood();
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(b.GameObject.ActiveSelf);

        // Runs after hiding, so the reset has to work while the food objects are inactive.
        rig.Set.ResetSectors();
        Assert.All(rig.Sectors, s => Assert.Equal(0, s.CurrentAmount()));
        Assert.All(rig.Sectors, s => Assert.Empty(s._foodList));
    }
}
