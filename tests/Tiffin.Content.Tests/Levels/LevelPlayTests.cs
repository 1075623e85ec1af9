/*
 * Plays shipped levels through LevelPlayer, which opens boxes, performs automation steps and
 * waits, and reads the outcome from the level's state. Each test loads its own level and checks
 * between steps, because a step builds on what the one before left behind. The tests cover a win
 * that leads to the next level, a loss by way of Done and the skewers, and a bonus offer that is
 * either taken or skipped. Waits stand between the steps because panels, the customer's walk and
 * scene changes take game time.
 */
using System.Numerics;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.Levels;

/// <summary>Levels played through the pointer only, as a player would, on the real scenes.</summary>
[Collection("Statics")]
public sealed class LevelPlayTests
{
    [Fact]
    public void The_first_level_is_won_by_packing_its_order_and_leads_to_the_next_level()
    {
        var p = new LevelPlayer(LevelTable.StartScene);
        p.OpenBox(1);
        // OpenBox counts boxes from 1, while the list counts from 0.
        Assert.Same(p.State.Boxes[0], p.State.ChosenBox);

        // Box 1: a huge compartment, a small one and a slot for a drink.
        p.Do(AutomationStep.Drag("Food_Apple_1", "Compartment_1_2"));
        p.Do(AutomationStep.Drag("Food_Apple_2", "Compartment_1_2"));
        p.Do(AutomationStep.Drag("Food_Sandwich_1", "Compartment_1_1"));
        // Three items are in, but the counter stands at 2: both apples went into one compartment
        // and make up one ingredient.
        Assert.Equal(2, p.State.Counter!._counter);
        Assert.All(p.State.ChecklistEntries.Take(2), e => Assert.True(e.IsReady));
        p.Do(AutomationStep.Drag("Food_Milk_1", "Compartment_1_3"));

        // Every ingredient in closes the box and ends the round as a win.
        Assert.True(p.WaitUntil(() => p.State.Ender!.IsEnding, 2f), "the round ended");
        Assert.True(p.State.Ender!.Result);
        // Read before the end panel comes up, because the number has risen by one by then.
        // ProgressLoader keeps it statically, so the test checks the difference and not a fixed
        // level.
        int level = ProgressLoader.CurrentLevel;
        Assert.True(p.WaitUntil(() => p.State.Named("EndPanel")!.ActiveSelf, 12f), "the end panel came up");
        Assert.Equal(level + 1, ProgressLoader.CurrentLevel);
        // The customer carried the closed box away on the tray.
        var tray = p.State.Named(Tiffin.Content.Prefabs.Customer.TrayName)!.Transform;
        Assert.Equal("Hands", tray.Parent!.GameObject.Name);
        Assert.True(tray.Position.X > 3f, $"the tray left with the customer (at {tray.Position})");
        Assert.True(tray.Find("SpawnPoint/LunchBox")!.GameObject.ActiveInHierarchy, "the closed box rides on the tray");
        p.Wait(0.6f);
        p.Do(AutomationStep.Tap("Button_NextLevel"));
        p.Wait(0.2f);
        // The expected scene comes from the table, so the test follows a change to the start
        // level's NextLevel.
        Assert.Equal(LevelTable.Shipped[LevelTable.StartScene].NextLevel, p.Runtime.Scenes.ActiveScene!.Name);
        Assert.Equal(LevelTable.Shipped[LevelTable.StartScene].NextLevel, p.Runtime.Store.GetString(ProgressLoader.SceneKey));
    }

    [Fact]
    public void Done_before_the_order_is_complete_offers_skewers_into_the_visible_packed_food_and_ends_as_a_loss()
    {
        var p = new LevelPlayer("lvl 2");
        p.OpenBox(1);
        p.Do(AutomationStep.Drag("Food_Sausages_1", "Compartment_1_1"));
        p.Do(AutomationStep.Drag("Food_Broccoli_1", "Compartment_1_2"));
        // Checked after two drops, to show that the button waits for the third compartment.
        Assert.False(p.State.Named("Button_Done")!.ActiveSelf);
        p.Do(AutomationStep.Drag("Food_Cheese_1", "Compartment_1_3"));
        Assert.True(p.State.Named("Button_Done")!.ActiveSelf, "three compartments hold food: Done is offered");
        p.Wait(0.6f);
        p.Do(AutomationStep.Tap("Button_Done"));

        // The variant has skewers: the offer comes up and the lid stays open over the packed food.
        Assert.True(p.WaitUntil(() => p.State.Named("SkewersPanel")!.ActiveSelf, 2f), "the skewer offer came up");
        p.Wait(0.6f);
        p.Do(AutomationStep.Tap("Button_SkewersPlay"));
        p.Wait(0.6f);
        // The order of this list matters, as the loop below picks each skewer's target from it by
        // index.
        var packed = new[] { "Food_Sausages_1", "Food_Broccoli_1", "Food_Cheese_1" }.Select(n => p.State.Named(n)!).ToList();
        Assert.All(packed, f => Assert.True(f.ActiveInHierarchy));
        var lid = p.State.Boxes[0].Transform.Find("Lid_1")!;
        Assert.True(lid.LocalRotation.X > 0.5f, "the lid is still open");

        // Skewers are numbered from 1 and dealt round the three foods in turn: the first goes to
        // the sausages, the third to the cheese, and a fourth would go to the sausages again, as
        // (4 - 1) % 3 is 0.
        for (int k = 1; k <= p.State.Row.Skewers; k++)
            p.Do(AutomationStep.Drag($"Skewer_{k}", packed[(k - 1) % packed.Count].Name, 0.4f));

        // Each skewer went into packed food; the last one ends the round with the result of Done.
        foreach (var skewer in p.State.SkewerItems)
            Assert.Contains(skewer.Transform.Parent!.GameObject, packed);
        Assert.True(p.WaitUntil(() => p.State.Ender!.IsEnding, 1f), "the round ended");
        Assert.False(p.State.Ender!.Result);
        Assert.True(p.WaitUntil(() => p.State.Named("EndPanel")!.ActiveSelf, 12f));
        Assert.Equal(EndPanelView.LossTitle, p.State.Named("EndPanel")!.Transform.Find("Title")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_bonus_level_opens_from_its_offer_and_swaps_the_offer_for_the_level()
    {
        var p = new LevelPlayer("lvl 3 Bonus");
        p.Wait(3.8f);
        Assert.True(p.State.Named("BonusOffer")!.ActiveSelf, "the offer comes up after the walk-in");
        // The level ignores touches while the offer is up, which is why the tap that follows must
        // not bring up the box buttons.
        Assert.False(p.State.Entry!.IsAllowedToTouch);
        p.Do(AutomationStep.TapAt(LevelPlayer.Anywhere));
        Assert.False(p.State.Named("BoxButtons_ReleaseInter20")!.ActiveSelf, "a tap before the offer is taken starts nothing");

        // One press of PLAY starts the level.
        p.Do(AutomationStep.Tap("Button_BonusPlay"));
        // Taking the offer does not unlock the level at once: touches are still refused right
        // after the press, and the swap to checklist and box buttons is checked only 1.8 seconds
        // later.
        Assert.False(p.State.Entry!.IsAllowedToTouch);
        p.Wait(1.8f);
        Assert.False(p.State.Named("BonusOffer")!.ActiveSelf);
        Assert.True(p.State.Named("Checklist")!.ActiveSelf);
        Assert.True(p.State.Named("BoxButtons_ReleaseInter20")!.ActiveSelf);
    }

    [Fact]
    public void The_skip_text_of_a_bonus_level_goes_on_to_the_next_level()
    {
        var p = new LevelPlayer("lvl 3 Bonus");
        // The skip text may come up late, so the steps wait for it and then a little longer before
        // tapping.
        p.Do(AutomationStep.WaitFor("Button_Skip", 10f), AutomationStep.Wait(0.6f), AutomationStep.Tap("Button_Skip"));
        // A null ActiveScene counts as not there yet, so the wait goes on through a scene change.
        Assert.True(p.WaitUntil(() => p.Runtime.Scenes.ActiveScene?.Name == "lvl 4", 4f), "the skip loads the next level");
    }
}
