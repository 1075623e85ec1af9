/*
 * Tests the way from a level into a mini-game and back, with a table of one level and a mini-game
 * scene that holds a single object. Level builds the runtime, OpenTheBoxAndGoCooking taps through
 * to the mini-game with the automation driver, and each test then raises the result itself through
 * CoockingFood.InvokeFoodCoocked, with true for a cooked dish and false for leaving without one.
 * The checks afterwards read which of the level's objects are active.
 */
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.Levels;

/// <summary>A dish made in a mini-game: its button opens the mini-game on top of the level, and the
/// dish handed back takes the place of its raw ingredients.</summary>
[Collection("Statics")]
public sealed class CookingTests
{
    private const string MiniGame = "Test Kitchen";

    private static (Runtime Runtime, AutomationDriver Driver, LevelState State) Level()
    {
        // The row borrows the start level's customer, boxes, table and order and adds a cooking
        // entry for the sandwich.
        var first = LevelTable.Shipped[LevelTable.StartScene];
        var row = new LevelRow
        {
            Scene = "Cooking Test", Customer = first.Customer, Boxes = first.Boxes, ButtonSets = first.ButtonSets,
            Table = first.Table,
            Cooking = [new CookingRow { Scene = MiniGame, Dish = "Sandwich" }],
            Checklist = first.Checklist, RequiredItemSize = first.RequiredItemSize, DoneCount = first.DoneCount,
            Tests = first.Tests, NextLevel = "Cooking Test",
        };
        // Guards the setup: a null plan would mean that the borrowed order cannot be packed into
        // the first box.
        Assert.NotNull(LevelPlan.SolveOrder(row, row.Boxes[0]));
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        TiffinContent.Register(runtime, new LevelTable { Levels = [row] });
        // Registered under the same name as the cooking row's Scene, so that the cook button can
        // load it. One object is enough, because the tests never play the mini-game.
        runtime.Scenes.Register(MiniGame, s => s.CreateObject("Board"));
        runtime.Scenes.LoadSceneNow(row.Scene);
        return (runtime, new AutomationDriver(runtime), LevelState.Current(runtime)!);
    }

    private static void Do(Runtime runtime, AutomationDriver driver, params AutomationStep[] steps)
    {
        driver.EnqueueRange(steps);
        // The driver acts before each tick. The guard ends the loop after 2000 frames, about 33
        // seconds of game time, so a queue that never empties cannot hang the test.
        for (int guard = 0; !driver.IsIdle && guard < 2000; guard++) { driver.BeforeFrame(); runtime.Tick(1f / 60f); }
        Assert.Empty(driver.Failures);
    }

    private static void OpenTheBoxAndGoCooking(Runtime runtime, AutomationDriver driver)
    {
        var anywhere = new System.Numerics.Vector2(540, 1450);
        Do(runtime, driver, AutomationStep.Wait(3.3f), AutomationStep.TapAt(anywhere), AutomationStep.WaitFor("Button_Box_1"), AutomationStep.Wait(0.7f),
            AutomationStep.Tap("Button_Box_1"), AutomationStep.Wait(0.7f), AutomationStep.Tap("Button_Confirm"), AutomationStep.Wait(0.3f),
            AutomationStep.TapAt(anywhere), AutomationStep.WaitFor("Button_Cook_Sandwich"), AutomationStep.Wait(0.7f), AutomationStep.Tap("Button_Cook_Sandwich"));
        Assert.True(runtime.RunUntil(() => runtime.Scenes.ActiveScene?.Name == MiniGame, 90), "the mini-game came in on top");
        // The level stays loaded beneath the mini-game, so the state taken from it earlier can
        // still be used.
        Assert.Equal(2, runtime.Scenes.LoadedScenes.Count);
    }

    [Fact]
    public void The_cooked_dish_replaces_its_raw_ingredients_and_the_level_comes_back()
    {
        var (runtime, driver, state) = Level();
        OpenTheBoxAndGoCooking(runtime, driver);
        // Kept from before the result, so that the same canvas is checked hidden now and shown
        // again later.
        var canvas = state.Named("Canvas")!;
        Assert.False(canvas.ActiveSelf, "the level's interface is hidden while the mini-game runs");
        Assert.False(state.Named("Kitchen")!.ActiveSelf, "the level's table is out of the shared physics world");

        // Raised by hand where a played mini-game would report its dish; the run that follows
        // gives the level time to drop the mini-game's scene and show itself again.
        CoockingFood.InvokeFoodCoocked(FoodType.Sandwich, true);
        runtime.Run(2);

        Assert.Equal("Cooking Test", runtime.Scenes.ActiveScene?.Name);
        Assert.Single(runtime.Scenes.LoadedScenes);
        Assert.True(canvas.ActiveSelf);
        Assert.True(state.Named("Kitchen")!.ActiveSelf);
        Assert.True(state.Named("Food_Sandwich_1")!.ActiveSelf);
        Assert.False(state.Named("CookingStation_Sandwich")!.ActiveSelf);
        Assert.False(state.Named("Button_Cook_Sandwich")!.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_mini_game_without_cooking_keeps_the_raw_ingredients_and_the_button()
    {
        var (runtime, driver, state) = Level();
        OpenTheBoxAndGoCooking(runtime, driver);

        CoockingFood.InvokeFoodCoocked(FoodType.Sandwich, false);
        runtime.Run(2);

        Assert.Single(runtime.Scenes.LoadedScenes);
        // With false nothing is swapped: the dish stays hidden, while the raw ingredients and the
        // button remain for another try.
        Assert.False(state.Named("Food_Sandwich_1")!.ActiveSelf);
        Assert.True(state.Named("CookingStation_Sandwich")!.ActiveSelf);
        Assert.True(state.Named("Button_Cook_Sandwich")!.ActiveSelf);
    }
}
