/*
 * Checks the done button, the win decision and the reset of a round. BoxRig supplies compartments,
 * counter, checklist and button; tests pack with Put, unpack with TakeOut and read the results
 * straight afterwards. Done counts compartments that hold food, while the ingredient counter
 * counts completed types, and the tests set the two limits apart so that only the one under test
 * can act. ResetterTests adds a Resetter to the same rig and checks that it clears both counts,
 * the checklist and the placed items.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Lunchbox;

public class DoneTests
{
    /// <summary>
    /// An ingredientAmount of 9 cannot be reached with three items, so completion never interferes
    /// and the button depends on the three compartments alone.
    /// </summary>
    [Fact]
    public void The_button_follows_the_number_of_compartments_holding_food()
    {
        var rig = new BoxRig(sectors: 3, ingredientAmount: 9, sectorCount: 3);
        var apple = rig.Put(FoodType.Apple, 1, 0);
        rig.Put(FoodType.Bread, 1, 1);
        Assert.False(rig.Button.ActiveSelf);

        rig.Put(FoodType.Cheese, 1, 2);
        Assert.True(rig.Button.ActiveSelf);
        Assert.Equal(3, rig.Done._counter);

        rig.TakeOut(apple);
        Assert.False(rig.Button.ActiveSelf);
        Assert.Equal(2, rig.Done._counter);

        rig.Put(FoodType.Apple, 1, 0);
        Assert.True(rig.Button.ActiveSelf);
    }

    /// <summary>
    /// With 4 filled, emptying leaves 3, 2 and 1 against a limit of 3, so the button goes at the
    /// second step. With 5 filled it leaves 4, 3 and 2, so it goes at the third.
    /// </summary>
    [Theory]
    // compartments filled, then emptied one by one: whether the button shows after each emptying
    [InlineData(4, new[] { true, false, false })]
    [InlineData(5, new[] { true, true, false })]
    public void A_box_with_more_compartments_than_the_count_offers_done_while_enough_hold_food(int filled, bool[] shownAfterEach)
    {
        var rig = new BoxRig(sectors: filled, ingredientAmount: 9, sectorCount: 3);
        var items = Enumerable.Range(0, filled).Select(i => rig.Put(FoodType.Apple, 1, i)).ToList();
        Assert.True(rig.Button.ActiveSelf);

        for (int k = 0; k < shownAfterEach.Length; k++)
        {
            rig.TakeOut(items[k]);
            Assert.Equal(filled - k - 1, rig.Done._counter);
            Assert.Equal(shownAfterEach[k], rig.Button.ActiveSelf);
        }

        // Compartment 0 was the first one emptied, so this item raises the count by one: 4 - 3 + 1
        // = 2 stays hidden, 5 - 3 + 1 = 3 shows the button again.
        rig.Put(FoodType.Bread, 1, 0);
        Assert.Equal(filled - shownAfterEach.Length + 1 >= 3, rig.Button.ActiveSelf);
    }

    /// <summary>
    /// The limit is 2 and two items are packed, so counting items instead of compartments would
    /// show the button here.
    /// </summary>
    [Fact]
    public void A_second_item_in_a_compartment_does_not_count_it_twice()
    {
        var rig = new BoxRig(sectors: 2, ingredientAmount: 9, sectorCount: 2);
        rig.Put(FoodType.Apple, 1, 0);
        rig.Put(FoodType.Bread, 1, 0);

        Assert.Equal(1, rig.Done._counter);
        Assert.False(rig.Button.ActiveSelf);
    }

    [Fact]
    public void Completing_every_ingredient_withdraws_the_button_for_good()
    {
        var rig = new BoxRig(sectors: 2, ingredientAmount: 2, requiredItemSize: 1, sectorCount: 2);
        var apple = rig.Put(FoodType.Apple, 1, 0);
        rig.Put(FoodType.Bread, 1, 1); // second compartment and last ingredient at once

        Assert.False(rig.Button.ActiveSelf);
        Assert.Equal(1, rig.AllAdded);

        // Brings the compartment count down and back up to its limit of 2, which would normally
        // show the button. It must stay hidden because the ingredients were completed earlier.
        rig.TakeOut(apple);
        rig.Put(FoodType.Apple, 1, 0);
        Assert.Equal(2, rig.Done._counter);
        Assert.False(rig.Button.ActiveSelf);
    }

    [Fact]
    public void Pressing_done_hides_the_button_and_raises_the_scene_calls()
    {
        var rig = new BoxRig(sectors: 1, ingredientAmount: 9, sectorCount: 1);
        rig.Put(FoodType.Apple, 1, 0);
        Assert.True(rig.Button.ActiveSelf);

        rig.Done.DoneClick();

        Assert.False(rig.Button.ActiveSelf);
        Assert.Equal(1, rig.DonePressed);
    }

    /// <summary>
    /// The food is still in the compartment when the counter is reset, so the zero comes from the
    /// reset and not from an item leaving.
    /// </summary>
    [Fact]
    public void Reset_counter_hides_the_button_and_starts_counting_again()
    {
        var rig = new BoxRig(sectors: 1, ingredientAmount: 9, sectorCount: 1);
        rig.Put(FoodType.Apple, 1, 0);

        rig.Done.ResetCounter();

        Assert.False(rig.Button.ActiveSelf);
        Assert.Equal(0, rig.Done._counter);
    }

    /// <summary>
    /// With a required size of 1, one item completes its type. Row one completes 1 of 1 with bread
    /// unticked; row two completes 2 of 3 with both entries ticked; row three has neither, 1 of 3
    /// and bread missing.
    /// </summary>
    [Theory]
    // completed ingredients needed, checklist, what goes in, expected
    [InlineData(1, new[] { FoodType.Apple, FoodType.Bread }, new[] { FoodType.Apple }, true)]  // counter complete, entry unticked
    [InlineData(3, new[] { FoodType.Apple, FoodType.Bread }, new[] { FoodType.Apple, FoodType.Bread }, true)] // all ticked, counter short
    [InlineData(3, new[] { FoodType.Apple, FoodType.Bread }, new[] { FoodType.Apple }, false)]
    public void Win_needs_the_counter_or_the_checklist_complete(int amount, FoodType[] checklist, FoodType[] put, bool win)
    {
        var rig = new BoxRig(sectors: 2, ingredientAmount: amount, requiredItemSize: 1, checklist: checklist);
        for (int i = 0; i < put.Length; i++) rig.Put(put[i], 1, i);

        Assert.Equal(win, rig.Done.IsWin);
    }
}

/// <summary>
/// Covers three kinds of item: one present from the start, one handed over later through AddFood,
/// and one inactive at the time of the reset.
/// </summary>
public class ResetterTests
{
    [Fact]
    public void Reset_puts_the_table_back_and_clears_the_round()
    {
        var rig = new BoxRig(sectors: 2, ingredientAmount: 1, requiredItemSize: 1, sectorCount: 1, checklist: [FoodType.Apple]);
        var start = new Vector3(-2f, 0.25f, 2f);
        var apple = rig.Fixture.Scene.AddItem("Apple", FoodType.Apple, position: start);
        var hidden = rig.Fixture.Scene.AddItem("Hidden", FoodType.Bread, position: new Vector3(2f, 0.25f, 2f));
        var resetter = rig.Fixture.Scene.CreateObject("Resetter").AddComponent<Resetter>();
        resetter._done = rig.Done;
        resetter._sectors = rig.Set;
        resetter._counter = rig.Counter;
        resetter._images = rig.Entries.ToList();
        // This wait must come before the drops, or the recorded start pose would be one inside the
        // box.
        rig.Fixture.Seconds(0.6f); // start poses recorded, the resetter has gathered the items
        var cooked = rig.Fixture.Scene.AddItem("Cooked", FoodType.Cheese, position: new Vector3(1f, 0.25f, 1f));
        resetter.AddFood(cooked);
        rig.Fixture.Seconds(0.6f);

        rig.Mover.DropInto(apple, rig.Sectors[0]);
        rig.Mover.DropInto(cooked, rig.Sectors[1]);
        // An inactive item is left alone by the reset. Its pose is read just before, so the later
        // comparison shows whether the reset moved it.
        hidden.GameObject.SetActive(false);
        var hiddenPose = hidden.Transform.Position;
        Assert.True(rig.Entries[0].IsReady);

        resetter.ResetFood();

        Assert.False(apple.IsPlaced);
        Assert.False(cooked.IsPlaced);
        LunchboxAssert.Near(start, apple.Transform.Position);
        Assert.True(apple.GetComponent<RigidBody>()!.IsKinematic);
        // The apple is back at its start position in the world while still a child of the placing
        // point, so code that reads the parent cannot take it as a sign of being packed.
        Assert.Same(rig.Sectors[0]._placingPoint, apple.Transform.Parent); // parents are kept
        Assert.Equal(hiddenPose, hidden.Transform.Position);
        Assert.False(rig.Entries[0].IsReady);
        Assert.All(rig.Sectors, s => Assert.Empty(s._foodList));
        Assert.Equal(0, rig.Counter._counter);
        Assert.Equal(0, rig.Done._counter);
        Assert.False(rig.Button.ActiveSelf);
        Assert.Contains(apple, resetter._food);
        Assert.Contains(hidden, resetter._food);
    }
}
