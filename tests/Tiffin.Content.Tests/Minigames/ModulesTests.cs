/*
 * Checks that mini-game modules claim their scenes and dishes without overlap, and that HandBacks
 * turns four different hand-back events into a single Returned event with a dish name and a
 * result. LevelWithListener attaches a recording listener and loads a level; the tests then raise
 * the events through static methods instead of playing a mini-game. As those events are shared by
 * the whole process, the class belongs to the Statics collection, whose classes xUnit does not run
 * in parallel with each other.
 */
using Tiffin.Content.Levels;
using Tiffin.Content.Minigames;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.Minigames;

/// <summary>The list of mini-game modules, and the one place our tools hear the dishes they hand back.</summary>
[Collection("Statics")]
public sealed class ModulesTests
{
    [Fact]
    public void Every_module_is_registered_under_its_own_scenes_and_dishes()
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        TiffinContent.Register(runtime);
        var scenes = MinigameModules.All.SelectMany(m => m.Scenes).ToList();
        var dishes = MinigameModules.All.SelectMany(m => m.Dishes).ToList();
        // Counted over all modules together: if two claimed the same scene or dish, the lookups by
        // scene and by dish could return only one of them.
        Assert.Equal(scenes.Count, scenes.Distinct().Count());
        Assert.Equal(dishes.Count, dishes.Distinct().Count());
        foreach (var module in MinigameModules.All)
        {
            Assert.NotEmpty(module.Scenes);
            Assert.All(module.Scenes, s => Assert.True(runtime.Scenes.IsRegistered(s), $"{module.Name}: \"{s}\" is not registered"));
            Assert.All(module.Dishes, d => Assert.True(Enum.TryParse<FoodType>(d, out _), $"{module.Name}: \"{d}\" is no food type"));
            Assert.All(module.Scenes, s => Assert.Same(module, MinigameModules.ForScene(s)));
            Assert.All(module.Dishes, d => Assert.Same(module, MinigameModules.ForDish(d)));
        }
        // An ordinary food belongs to no module, and the lookup answers null.
        Assert.Null(MinigameModules.ForDish("Apple"));

        // The foods a mini-game adds are foods of the game like any other, each added once.
        var added = MinigameModules.All.SelectMany(m => m.DishFoods).Select(d => d.Traits.Type).ToList();
        Assert.Equal(added.Count, added.Distinct().Count());
        Assert.All(added, t => Assert.True(Enum.TryParse<FoodType>(t, out _), $"\"{t}\" is no food type"));
        // Single throws when a type is in the catalogue twice, so this proves both that there is
        // one entry and that Get returns that very object.
        Assert.All(added, t => Assert.Same(FoodCatalog.Get(t), FoodCatalog.All.Single(f => f.Type == t)));
        Assert.All(added, t => Assert.True(FoodModels.For(t).VertexCount > 0, $"\"{t}\" has no model"));
    }

    /// <summary>
    /// The returned list is live: it keeps filling as the test raises events after this call.
    /// </summary>
    private static (Runtime Runtime, List<(string Dish, bool Cooked)> Heard) LevelWithListener(string level)
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        TiffinContent.Register(runtime);
        var heard = new List<(string, bool)>();
        // Subscribes before the level loads, so every test using this also shows that the listener
        // survives the emptying of the events on load.
        new HandBacks(runtime).Returned += (dish, cooked) => heard.Add((dish, cooked));
        runtime.Scenes.LoadSceneNow(level);
        return (runtime, heard);
    }

    [Fact]
    public void Each_of_the_four_hand_back_events_is_heard_once_with_its_dish_and_result()
    {
        var (_, heard) = LevelWithListener("lvl 4 Sandwich");

        // The calls differ in what they tell: the first two pass a food type, the third passes
        // none but is still expected as Macaron, and the fourth passes none and has no dish of its
        // own.
        CoockingFood.InvokeFoodCoocked(FoodType.Sandwich, true);
        UserItemCoocker.InvokeMultipleFoodCoocked(null, FoodType.IceCream, false);
        MacaronCoocker.InvokeFoodCoocked(null, false);
        UserItemCoocker.InvokeFoodCoocked(null, false);

        Assert.Equal(4, heard.Count);
        Assert.Equal([("Sandwich", true), ("IceCream", false), ("Macaron", false)], heard.Take(3));
        // Only the result is checked, since no mini-game is open here to give the dish a name.
        Assert.False(heard[3].Cooked);
    }

    [Fact]
    public void A_new_level_empties_the_events_and_the_listener_still_hears_every_dish_once()
    {
        var (runtime, heard) = LevelWithListener("lvl 4 Sandwich");
        // The second load repeats the same level, so a restart is covered as well as a change of
        // level. A listener lost on the way would leave the list empty, and one added twice would
        // make two entries.
        runtime.Scenes.LoadSceneNow("lvl 5 Sandwich");
        runtime.Scenes.LoadSceneNow("lvl 5 Sandwich");

        CoockingFood.InvokeFoodCoocked(FoodType.Sandwich, true);

        Assert.Equal([("Sandwich", true)], heard);
    }

    [Fact]
    public void A_dish_handed_back_without_its_type_is_named_by_the_level_cooking_list_of_the_mini_game_raising_it()
    {
        var (runtime, heard) = LevelWithListener("lvl 4 Sandwich");
        var cooking = LevelState.Current(runtime)!.Row.Cooking[0];
        // Loaded on top of the level, which keeps the level's cooking list at hand, and then made
        // active as the mini-game in play.
        var board = runtime.Scenes.LoadSceneNow(cooking.Scene, LoadSceneMode.Additive);
        runtime.Scenes.SetActiveScene(board);

        UserItemCoocker.InvokeFoodCoocked(null, true);

        // The call passed null, so the expected name can come only from the cooking entry for this
        // scene.
        Assert.Equal([(cooking.Dish, true)], heard);
    }
}
