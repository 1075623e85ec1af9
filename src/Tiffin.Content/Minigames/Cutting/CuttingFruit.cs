using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Cutting;

/// <summary>
/// One fruit the cutting board cuts: the scene that cuts it, the fruit kind (which colours its
/// juice), the dish that the cut fruit becomes in the level, and how the fruit and the dish look.
/// </summary>
public sealed record CuttingFruit(string Scene, string Title, FoodType Kind, FoodType Dish, Color Juice, FruitLook Look)
{
    /// <summary>How many whole fruits a round tosses.</summary>
    public int Count { get; init; } = 3;

    /// <summary>The dish as a food of the game (its traits and its box of cut pieces), or null when the
    /// shared food catalogue already has it.</summary>
    public DishFood? DishFood { get; init; }
}
