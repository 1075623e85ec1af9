/*
 * Checks the cooking entries of the shipped level table, and the sandwich recipes behind them, as
 * plain data without a runtime. CookingLevels hands the theory the scene name of each level that
 * cooks, and the theory looks the row up again in the shared Table. The other tests hold the
 * sandwich levels against SandwichRecipes, and the recipes against their pantry and models.
 */
using Tiffin.Content.Levels;
using Tiffin.Content.Minigames;
using Tiffin.Content.Minigames.Sandwich;

namespace Tiffin.Content.Tests.Levels;

/// <summary>Every cooking entry of the level table must lead to a mini-game that makes the dish the order needs.</summary>
public sealed class CookingRowsTests
{
    private static readonly LevelTable Table = LevelTable.LoadShipped();

    public static TheoryData<string> CookingLevels()
    {
        var data = new TheoryData<string>();
        foreach (var row in Table.Levels.Where(r => r.Cooking.Count > 0)) data.Add(row.Scene);
        return data;
    }

    [Theory]
    [MemberData(nameof(CookingLevels))]
    public void A_cooked_dish_is_ordered_lies_once_on_the_table_and_comes_from_a_mini_game_that_makes_it(string scene)
    {
        var row = Table[scene];
        // Two entries for one dish would each pass the checks below, which go by the dish's name;
        // this count rules them out.
        Assert.Equal(row.Cooking.Count, row.Cooking.Select(c => c.Dish).Distinct().Count());
        foreach (var cooking in row.Cooking)
        {
            Assert.Contains(cooking.Dish, row.Checklist);
            var plate = Assert.Single(row.Table, t => t.Type == cooking.Dish);
            // A single table row is not enough, since its Count can stand for several items of
            // that type.
            Assert.Equal(1, plate.Count);
            var module = MinigameModules.ForDish(cooking.Dish);
            Assert.True(module != null, $"\"{scene}\": no mini-game cooks \"{cooking.Dish}\"");
            Assert.True(module!.Scenes.Contains(cooking.Scene), $"\"{scene}\": {module.Name} has no scene called \"{cooking.Scene}\"");
        }
    }

    [Fact]
    public void The_sandwich_levels_differ_in_recipe_and_boxes()
    {
        var sandwiches = Table.Levels.Where(r => r.Cooking.Any(c => c.Dish == "Sandwich")).ToList();
        Assert.True(sandwiches.Count >= 2, "at least two levels cook a sandwich");
        var recipes = sandwiches.Select(r => r.Cooking.First(c => c.Dish == "Sandwich").Scene).ToHashSet();
        // Set equality works both ways: each recipe is cooked in some level, and no sandwich level
        // names a scene without a recipe.
        Assert.Equal(SandwichRecipes.All.Select(r => r.Scene).ToHashSet(), recipes);
        // Boxes are compared by value as JSON; as many distinct texts as levels means that no two
        // share the same boxes.
        Assert.Equal(sandwiches.Count, sandwiches.Select(r => System.Text.Json.JsonSerializer.Serialize(r.Boxes)).Distinct().Count());
    }

    [Fact]
    public void Every_recipe_can_be_made_from_the_pantry_of_its_board()
    {
        foreach (var recipe in SandwichRecipes.All)
        {
            Assert.Equal(Game.FoodType.Bread, recipe.Ingredients[0]);
            Assert.Equal(recipe.Ingredients.Count, recipe.Ingredients.Distinct().Count());
            foreach (var layer in recipe.Layers) Assert.Contains(layer, SandwichRecipes.Pantry);
            Assert.All(recipe.Ingredients, t => Assert.True(SandwichModels.Has(t), $"no model for {t}"));
        }
        Assert.True(SandwichRecipes.Pantry.Distinct().Count(t => t != Game.FoodType.Bread) >= 5, "bread and at least five fillings");
    }
}
