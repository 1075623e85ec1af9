using Tiffin.Game;

namespace Tiffin.Content.Minigames.Sandwich;

/// <summary>One sandwich the board can make: the scene that makes it and what goes in, bread first.</summary>
public sealed record SandwichRecipe(string Scene, string Title, IReadOnlyList<FoodType> Ingredients)
{
    /// <summary>The sauces of the recipe, in recipe order.</summary>
    public IEnumerable<FoodType> Sauces => Ingredients.Where(SandwichRecipes.IsSauce);

    /// <summary>The pieces laid on the board, in recipe order (bread first).</summary>
    public IEnumerable<FoodType> Layers => Ingredients.Where(t => !SandwichRecipes.IsSauce(t));
}

/// <summary>The sandwiches of the game. Every board offers the same pantry; the recipe decides
/// what belongs on it, so picking the wrong filling gets a sad face.</summary>
public static class SandwichRecipes
{
    public static readonly SandwichRecipe Classic = new("Sandwich", "Cheese & tomato sandwich",
        [FoodType.Bread, FoodType.Cheese, FoodType.Tomato, FoodType.Salad, FoodType.Ketchup]);

    public static readonly SandwichRecipe Club = new("Club Sandwich", "Club sandwich",
        [FoodType.Bread, FoodType.Salami, FoodType.Bacon, FoodType.Salad, FoodType.Cucumber, FoodType.Mustard, FoodType.Ketchup]);

    public static IReadOnlyList<SandwichRecipe> All { get; } = [Classic, Club];

    /// <summary>What lies on the table of every board, in table order: two slices of bread and six fillings.</summary>
    public static IReadOnlyList<FoodType> Pantry { get; } =
        [FoodType.Bread, FoodType.Bread, FoodType.Cheese, FoodType.Tomato, FoodType.Salad, FoodType.Salami, FoodType.Bacon, FoodType.Cucumber];

    public static SandwichRecipe? Find(string scene) => All.FirstOrDefault(r => r.Scene == scene);

    public static bool IsSauce(FoodType type) => type is FoodType.Mustard or FoodType.Ketchup;
}
