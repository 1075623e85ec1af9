/*
 * Checks how packed items become ingredient totals, completed ingredients and checklist ticks.
 * Putting or taking an item through BoxRig updates the counter's per-type totals in _types, the
 * number of completed types in _counter and the checklist entries, and the tests read these
 * directly after each step. An item counts only where its type is correct for the compartment, and
 * completion happens when a total hits the required size. ChecklistTests uses the same rig but
 * looks at the entries and their marks.
 */
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Lunchbox;

public class IngredientCounterTests
{
    /// <summary>
    /// In the first row the total jumps from 4 to 6 and skips 5, so nothing completes. In the third
    /// it reaches 5, completes, and then grows to 6 with the completion kept.
    /// </summary>
    [Theory]
    // required size, spaces of apples put into compartment 0 one by one, expected total, expected completed
    [InlineData(5, new[] { 2, 2, 2 }, 6, 0)] // 2, 4, 6 never hit 5 exactly
    [InlineData(5, new[] { 2, 3 }, 5, 1)]
    [InlineData(5, new[] { 2, 3, 1 }, 6, 1)] // passing the size does not undo completion
    [InlineData(1, new[] { 1 }, 1, 1)]
    public void Totals_complete_an_ingredient_only_when_they_hit_the_size_exactly(int required, int[] spaces, int total, int completed)
    {
        // Compartments of 10 leave room for totals past the required size, so no item is refused
        // before it can be counted.
        var rig = new BoxRig(ingredientAmount: 2, requiredItemSize: required, maxSizes: [10, 10]);
        foreach (var space in spaces) rig.Put(FoodType.Apple, space, 0);

        Assert.Equal(total, rig.Counter._types[FoodType.Apple]);
        Assert.Equal(completed, rig.Counter._counter);
    }

    /// <summary>
    /// Apple stops at 1 of 2 and bread reaches 2 of 2 in a single item, which gives one completed
    /// type. Tomato goes into the box but gets no entry in _types at all.
    /// </summary>
    [Fact]
    public void Totals_are_kept_per_type_and_wrong_items_are_not_counted()
    {
        var rig = new BoxRig(ingredientAmount: 2, requiredItemSize: 2, accessible: [FoodType.Apple, FoodType.Bread]);
        rig.Put(FoodType.Apple, 1, 0);
        rig.Put(FoodType.Bread, 2, 1);
        rig.Put(FoodType.Tomato, 1, 0); // taken but not correct here

        Assert.Equal(1, rig.Counter._types[FoodType.Apple]);
        Assert.Equal(2, rig.Counter._types[FoodType.Bread]);
        Assert.False(rig.Counter._types.ContainsKey(FoodType.Tomato));
        Assert.Equal(1, rig.Counter._counter);
    }

    /// <summary>
    /// When the total falls to zero the type's key is removed, not kept with a 0, so readers of
    /// _types must expect it to be absent.
    /// </summary>
    [Fact]
    public void Taking_a_completed_ingredient_out_lowers_the_count()
    {
        var rig = new BoxRig(ingredientAmount: 2, requiredItemSize: 1);
        var apple = rig.Put(FoodType.Apple, 1, 0);
        Assert.Equal(1, rig.Counter._counter);

        rig.TakeOut(apple);

        Assert.Equal(0, rig.Counter._counter);
        Assert.False(rig.Counter._types.ContainsKey(FoodType.Apple));
    }

    /// <summary>
    /// The apple reached only 2 of 5 and never raised _counter. Lowering it on removal regardless
    /// would leave -1.
    /// </summary>
    [Fact]
    public void Taking_out_an_incomplete_ingredient_forgets_its_total_and_never_lowers_the_count()
    {
        var rig = new BoxRig(ingredientAmount: 2, requiredItemSize: 5);
        var apple = rig.Put(FoodType.Apple, 2, 0);

        rig.TakeOut(apple);

        Assert.Equal(0, rig.Counter._counter);
        Assert.False(rig.Counter._types.ContainsKey(FoodType.Apple));
    }

    /// <summary>
    /// Five apples of 1 make exactly 5. The first removal gives 4, below the size, so the
    /// completion is withdrawn at once; the other four bring the total to zero without lowering the
    /// count again.
    /// </summary>
    [Fact]
    public void Every_item_taken_out_subtracts_its_space_and_the_type_stops_counting_below_the_size()
    {
        var rig = new BoxRig(ingredientAmount: 1, requiredItemSize: 5);
        var apples = Enumerable.Range(0, 5).Select(_ => rig.Put(FoodType.Apple, 1, 0)).ToList();
        Assert.Equal(1, rig.Counter._counter);

        rig.TakeOut(apples[0]);
        Assert.Equal(4, rig.Counter._types[FoodType.Apple]);
        Assert.Equal(0, rig.Counter._counter);

        foreach (var apple in apples.Skip(1)) rig.TakeOut(apple);
        Assert.Empty(rig.Counter._types);
        Assert.Equal(0, rig.Counter._counter);
    }

    /// <summary>
    /// The rows cover an item that shares its compartment and returns there, one that returns to
    /// its own, one that joins the other apple, and one that leaves the shared compartment for the
    /// empty one.
    /// </summary>
    [Theory]
    // Two apples complete the apple (required 2); then one is taken out and put back, again and
    // again: the first apple's compartment, the second apple's, the compartment it goes back into.
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(0, 0, 1)]
    public void Taking_an_item_out_and_putting_it_back_never_counts_its_type_twice(int first, int second, int back)
    {
        var rig = new BoxRig(ingredientAmount: 3, requiredItemSize: 2);
        var apple = rig.Put(FoodType.Apple, 1, first);
        rig.Put(FoodType.Apple, 1, second);
        Assert.Equal(1, rig.Counter._counter);

        // Each round moves the total 2, 1, 2 and the count 1, 0, 1. A removal that failed to
        // withdraw the completion would let the count climb by one per round.
        for (int round = 0; round < 4; round++)
        {
            rig.TakeOut(apple);
            Assert.Equal(1, rig.Counter._types[FoodType.Apple]);
            Assert.Equal(0, rig.Counter._counter);
            rig.Mover.DropInto(apple, rig.Sectors[back]);
            Assert.Equal(2, rig.Counter._types[FoodType.Apple]);
            Assert.Equal(1, rig.Counter._counter);
        }
        // Three ingredients are needed and only one is ever complete. Counting apples again on
        // every return would have reached 3 and raised the event.
        Assert.Equal(0, rig.AllAdded);
        Assert.False(rig.Counter.IsAllAdded);
    }

    /// <summary>
    /// The counter must judge a leaving item by the compartment it was in, not by type alone.
    /// Subtracting the stray would turn the total of 2 into 1 and undo the completed apple.
    /// </summary>
    [Fact]
    public void A_correct_type_packed_as_a_wrong_item_elsewhere_subtracts_nothing_when_it_leaves()
    {
        var rig = new BoxRig(ingredientAmount: 2, requiredItemSize: 2, accessible: [FoodType.Apple]);
        rig.Sectors[1]._accessableTypes = [FoodType.Bread]; // apples are wrong in the second compartment
        rig.Put(FoodType.Apple, 1, 0);
        rig.Put(FoodType.Apple, 1, 0);
        var stray = rig.Put(FoodType.Apple, 1, 1);
        Assert.Equal(1, rig.Counter._counter);

        rig.TakeOut(stray);

        Assert.Equal(2, rig.Counter._types[FoodType.Apple]);
        Assert.Equal(1, rig.Counter._counter);
    }

    [Fact]
    public void A_removal_of_a_type_never_counted_is_ignored()
    {
        var rig = new BoxRig(ingredientAmount: 1, requiredItemSize: 1, accessible: [FoodType.Apple]);
        var tomato = rig.Put(FoodType.Tomato, 1, 0); // not correct here: never counted

        rig.TakeOut(tomato);

        Assert.Equal(0, rig.Counter._counter);
        Assert.Empty(rig.Counter._types);
    }

    /// <summary>
    /// Listeners cannot treat this event as happening once: with 2 of 2 complete, a further apple
    /// raises it a second time.
    /// </summary>
    [Fact]
    public void All_ingredients_added_is_raised_on_completion_and_again_on_every_further_correct_item()
    {
        var rig = new BoxRig(ingredientAmount: 2, requiredItemSize: 1);
        rig.Put(FoodType.Apple, 1, 0);
        Assert.Equal(0, rig.AllAdded);

        rig.Put(FoodType.Bread, 1, 1);
        Assert.Equal(1, rig.AllAdded);
        Assert.True(rig.Counter.IsAllAdded);

        rig.Put(FoodType.Apple, 1, 1); // one more of a complete type
        Assert.Equal(2, rig.AllAdded);
    }

    /// <summary>
    /// The apple is still packed when the counter is reset, so the totals are cleared without any
    /// item being taken out.
    /// </summary>
    [Fact]
    public void Reset_forgets_totals_and_completions()
    {
        var rig = new BoxRig(ingredientAmount: 2, requiredItemSize: 1);
        rig.Put(FoodType.Apple, 1, 0);

        rig.Counter.ResetCounter();

        Assert.Equal(0, rig.Counter._counter);
        Assert.Empty(rig.Counter._types);
    }
}

/// <summary>
/// Checks which entry a packed item ticks, when the tick is taken back, and how an entry shows its
/// progress.
/// </summary>
public class ChecklistTests
{
    /// <summary>
    /// The two apple entries show that one item ticks one entry, and that the search runs in list
    /// order past the bread entry.
    /// </summary>
    [Fact]
    public void A_correct_item_ticks_the_first_entry_of_its_type_only()
    {
        var rig = new BoxRig(checklist: [FoodType.Bread, FoodType.Apple, FoodType.Apple]);

        rig.Put(FoodType.Apple, 1, 0);

        Assert.Equal([false, true, false], rig.Entries.Select(e => e.IsReady));
        Assert.True(rig.Entries[1]._check!.ActiveSelf);
        Assert.False(rig.Entries[2]._check!.ActiveSelf);
    }

    [Fact]
    public void Wrong_items_and_types_without_an_entry_leave_the_checklist_alone()
    {
        var rig = new BoxRig(checklist: [FoodType.Bread], accessible: [FoodType.Apple]);
        rig.Put(FoodType.Apple, 1, 0); // correct, no entry
        rig.Put(FoodType.Bread, 1, 1); // has an entry, but wrong in this box

        Assert.False(rig.Entries[0].IsReady);
    }

    /// <summary>
    /// The tick depends on the type being present in the box, not on the item that set it: taking
    /// out the first apple leaves it, taking out the second clears it.
    /// </summary>
    [Fact]
    public void An_entry_is_unticked_when_its_type_has_left_every_compartment()
    {
        var rig = new BoxRig(checklist: [FoodType.Apple]);
        var first = rig.Put(FoodType.Apple, 1, 0);
        var second = rig.Put(FoodType.Apple, 1, 1);

        rig.TakeOut(first);
        Assert.True(rig.Entries[0].IsReady); // still in the other compartment

        rig.TakeOut(second);
        Assert.False(rig.Entries[0].IsReady);
        Assert.False(rig.Entries[0]._check!.ActiveSelf);
    }

    [Fact]
    public void An_entry_counts_the_pieces_packed_and_shows_its_mark_only_while_its_ingredient_is_complete()
    {
        var rig = new BoxRig(checklist: [FoodType.Apple], ingredientAmount: 2, requiredItemSize: 2);
        var entry = rig.Entries[0];
        // The mark is a child of the check object, so it is visible only when the entry is ticked
        // and the mark itself is on. That is why the test reads ActiveInHierarchy for it.
        var mark = entry._check!.CreateChild("Mark");
        var label = entry.GameObject.CreateChild("Count").AddComponent<Text>();
        var progress = entry.GameObject.AddComponent<ChecklistProgress>();
        progress._counter = rig.Counter;
        progress._type = FoodType.Apple;
        progress._mark = mark;
        progress._count = label;
        // A frame runs before each reading so that the label and mark can catch up with the
        // counter.
        rig.Fixture.Frame();
        Assert.Equal("0/2", label.Value);

        var first = rig.Put(FoodType.Apple, 1, 0);
        rig.Fixture.Frame();
        Assert.True(entry._check.ActiveSelf);       // the entry is ticked with its first piece ...
        Assert.False(mark.ActiveInHierarchy);       // ... but shows no mark while one is missing
        Assert.Equal("1/2", label.Value);

        rig.Put(FoodType.Apple, 1, 1);
        rig.Fixture.Frame();
        Assert.True(mark.ActiveInHierarchy);
        Assert.False(label.GameObject.ActiveSelf);

        // The total drops from 2 to 1, so the entry stays ticked by the remaining apple while its
        // mark goes and the count returns.
        rig.TakeOut(first);
        rig.Fixture.Frame();
        Assert.False(mark.ActiveInHierarchy);
        Assert.Equal("1/2", label.Value);
    }

    /// <summary>
    /// An empty checklist counts as complete. The last row packs in the opposite order to the
    /// entries, so order does not matter.
    /// </summary>
    [Theory]
    [InlineData(new FoodType[0], new FoodType[0], true)]
    [InlineData(new[] { FoodType.Apple, FoodType.Bread }, new[] { FoodType.Apple }, false)]
    [InlineData(new[] { FoodType.Apple, FoodType.Bread }, new[] { FoodType.Bread, FoodType.Apple }, true)]
    public void All_checked_needs_every_entry(FoodType[] entries, FoodType[] put, bool expected)
    {
        var rig = new BoxRig(checklist: entries);
        for (int i = 0; i < put.Length; i++) rig.Put(put[i], 1, i % 2);

        Assert.Equal(expected, rig.View.IsAllChecked());
    }
}
