/*
 * Plays shipped levels through LevelPlayer and checks that counters, checklist and buttons stay
 * right while food moves in and out of compartments. Each test first opens box 1, since the food
 * is on the table only after that, then drags objects by name and reads the result from the level
 * state. Object names count from one and lists from zero, so Compartment_1_3 is
 * Boxes[0].Sectors[2].
 */
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.Levels;

/// <summary>Packing on the shipped levels, through the pointer only: the moves where a player
/// used to be told the wrong thing or left without the Done button.</summary>
[Collection("Statics")]
public sealed class PackingPlayTests
{
    /// <summary>
    /// Asks for visibility through the parents, so a button under a hidden parent counts as hidden.
    /// A name the level does not have throws instead of passing as hidden.
    /// </summary>
    private static bool Shown(LevelPlayer p, string name) => p.State.Named(name)!.ActiveInHierarchy;

    [Fact]
    public void Taking_an_apple_out_and_putting_it_back_again_and_again_never_completes_the_order()
    {
        var p = new LevelPlayer("lvl 1 (Main)");
        p.OpenBox(1);
        p.Drag("Food_Apple_1", "Compartment_1_2");
        p.Drag("Food_Apple_2", "Compartment_1_1");
        // The counter counts finished checklist entries, not pieces: two apples in two different
        // compartments make one entry.
        Assert.Equal(1, p.State.Counter!._counter);

        // Each round must take the counter from 1 to 0 and back. If only the returns were counted,
        // it would reach 3, the number of entries in this order, after two rounds and end the
        // level with nothing but apples packed.
        for (int round = 0; round < 3; round++)
        {
            p.Drag("Food_Apple_1", "Plate_1");
            Assert.False(p.State.Named("Food_Apple_1")!.GetComponent<PlacableItem>()!.IsPlaced);
            Assert.Equal(0, p.State.Counter._counter);
            p.Drag("Food_Apple_1", "Compartment_1_2");
            Assert.Equal(1, p.State.Counter._counter);
        }

        Assert.False(p.State.Ender!.IsEnding, "two apples without the sandwich and the milk are not a packed lunch");
        Assert.False(p.State.Counter.IsAllAdded);
        p.Drag("Food_Sandwich_1", "Compartment_1_1");
        p.Drag("Food_Milk_1", "Compartment_1_3");
        // Nobody taps Done here: the last entry alone must start the ending, which gets up to 120
        // ticks to begin.
        Assert.True(p.WaitUntil(() => p.State.Ender.IsEnding, 2f), "the whole order closes the box");
        Assert.True(p.State.Ender.Result);
    }

    [Fact]
    public void Done_comes_back_when_a_box_with_more_compartments_than_needed_still_has_enough_filled()
    {
        var p = new LevelPlayer("lvl 2"); // Done asks for three compartments; box 1 has four
        p.OpenBox(1);
        p.Drag("Food_Sausages_1", "Compartment_1_1");
        p.Drag("Food_Broccoli_1", "Compartment_1_2");
        p.Drag("Food_Cheese_1", "Compartment_1_3");
        p.Drag("Food_Juice_1", "Compartment_1_4");
        Assert.True(Shown(p, "Button_Done"));

        // The number of filled compartments now goes from 4 to 3, then to 2, and back to 3 when
        // the cheese takes the place the broccoli left. Done needs three, so it may be hidden only
        // at 2.
        p.Drag("Food_Broccoli_1", "Plate_2");
        Assert.Equal(3, p.State.Done!._counter);
        Assert.True(Shown(p, "Button_Done"), "three compartments still hold food");

        p.Drag("Food_Cheese_1", "Plate_3");
        Assert.False(Shown(p, "Button_Done"), "two are not enough");
        p.Drag("Food_Cheese_1", "Compartment_1_2");
        Assert.True(Shown(p, "Button_Done"));
    }

    [Fact]
    public void The_checklist_counts_pieces_until_an_ingredient_is_complete_and_only_then_shows_its_tick()
    {
        var p = new LevelPlayer("lvl 1 (Main)");
        p.OpenBox(1);
        var entry = p.State.Named("Check_Apple")!.Transform;
        var count = entry.Find("Count")!.GameObject;
        var tick = entry.Find("Check/Tick")!.GameObject;
        Assert.Equal("0/2", count.GetComponent<Text>()!.Value);
        Assert.False(tick.ActiveInHierarchy);

        p.Drag("Food_Apple_1", "Compartment_1_2");
        Assert.Equal("1/2", count.GetComponent<Text>()!.Value);
        Assert.True(count.ActiveInHierarchy);
        Assert.False(tick.ActiveInHierarchy, "one apple of two is not done");

        // The second apple joins the first in one compartment; an entry adds up its pieces
        // wherever they lie in the box.
        p.Drag("Food_Apple_2", "Compartment_1_2");
        Assert.True(tick.ActiveInHierarchy);
        Assert.False(count.ActiveInHierarchy);

        // Taking a piece out must undo the completion: the count returns at 1/2 and the tick goes.
        p.Drag("Food_Apple_2", "Plate_1");
        Assert.Equal("1/2", count.GetComponent<Text>()!.Value);
        Assert.False(tick.ActiveInHierarchy);
    }

    [Fact]
    public void A_sandwich_aimed_at_the_small_compartment_is_refused_there_and_the_drink_slot_stays_free()
    {
        var p = new LevelPlayer("lvl 1 (Main)");
        p.OpenBox(1);
        var sectors = p.State.Boxes[0].Sectors;

        p.Drag("Food_Sandwich_1", "Compartment_1_2"); // a small compartment, beside the drink slot
        // Looks at every compartment, not just the one aimed at, because a refused sandwich that
        // slid into the drink slot beside it would otherwise go unnoticed.
        Assert.All(sectors, s => Assert.Empty(s._foodList));
        // Waits for the refused sandwich to stop moving, so that the later drag picks it up at
        // rest.
        Assert.True(p.WaitUntil(() => !p.Runtime.Tweens.IsTweening(p.State.Named("Food_Sandwich_1")!), 3f));

        p.Drag("Food_Milk_1", "Compartment_1_3");
        Assert.Equal(["Food_Milk_1"], sectors[2]._foodList.Select(f => f.Name));
        p.Drag("Food_Sandwich_1", "Compartment_1_1");
        Assert.Equal(["Food_Sandwich_1"], sectors[0]._foodList.Select(f => f.Name));
    }

    [Fact]
    public void Moving_a_strawberry_onto_other_food_keeps_done_offered_in_the_bonus_level()
    {
        var p = new LevelPlayer("lvl 3 Bonus");
        // This level opens with an offer that has to be accepted before a box can be chosen, so
        // OpenBox would not do.
        p.TakeBonusAndOpenBox(1);
        // Every entry ticked, four compartments holding food.
        p.Drag("Food_Macaron_1", "Compartment_1_2");
        p.Drag("Food_Macaron_2", "Compartment_1_3");
        p.Drag("Food_Cupcakes_1", "Compartment_1_4");
        p.Drag("Food_Cherry_1", "Compartment_1_4");
        p.Drag("Food_Strawberry_1", "Compartment_1_1");
        Assert.All(p.State.ChecklistEntries, e => Assert.True(e.IsReady));
        Assert.True(Shown(p, "Button_Done"));

        // No food leaves the box, yet compartment 1 becomes empty while compartment 4 takes a
        // third piece: filled compartments drop from 4 to 3 with every entry still complete.
        p.Drag("Food_Strawberry_1", "Compartment_1_4");

        Assert.Equal(3, p.State.Done!._counter);
        Assert.True(Shown(p, "Button_Done"), "three compartments hold food: enough for Done");
        p.Wait(0.6f);
        // Seeing the button is not enough; the tap proves that it still works after the move.
        p.Do(Tiffin.Content.Automation.AutomationStep.Tap("Button_Done"));
        Assert.True(p.WaitUntil(() => p.State.Ender!.IsEnding, 3f), "Done ends the round");
    }
}
