/*
 * Holds the table of fruits that drives the cutting board. CuttingModule derives its scene, dish
 * and food lists from All, and CuttingScene registers a scene and a juice colour per entry, so a
 * fruit left out of All gets none of these.
 */
using System.Numerics;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Cutting;

/// <summary>The fruits of the cutting board, one board scene each. Apples become the game's apple
/// slices; peaches and avocados become dishes only this board makes.</summary>
public static class CuttingFruits
{
    /// <summary>
    /// DishFood stays null, so CuttingModule.DishFoods skips this entry; Count stays 3, giving the
    /// cutter a required amount of 4 × 3 = 12.
    /// </summary>
    public static readonly CuttingFruit Apples = new("Apple Cutting", "Cut the apples!", FoodType.Apple, FoodType.AppleSlices,
        Color.FromHex("#FFEDB8"), CuttingModels.AppleLook);

    public static readonly CuttingFruit Peaches = new("Peach Cutting", "Cut the peaches!", FoodType.Peaches, FoodType.Peaches,
        Color.FromHex("#FFB347"), CuttingModels.PeachLook)
    {
        DishFood = new(new FoodTraits(nameof(FoodType.Peaches), false, 2, new Vector3(0.34f, 0.1f, 0.3f), "peach slices"), CuttingModels.PeachDish),
    };

    public static readonly CuttingFruit Avocados = new("Avocado Cutting", "Cut the avocados!", FoodType.Avocado, FoodType.Avocado,
        Color.FromHex("#D4E38A"), CuttingModels.AvocadoLook)
    {
        DishFood = new(new FoodTraits(nameof(FoodType.Avocado), false, 2, new Vector3(0.32f, 0.14f, 0.3f), "avocado halves"), CuttingModels.AvocadoDish),
    };

    /// <summary>
    /// Must stay below the three fields: static initialisers run in textual order, so placed above
    /// them it would capture nulls.
    /// </summary>
    public static IReadOnlyList<CuttingFruit> All { get; } = [Apples, Peaches, Avocados];

    public static CuttingFruit? ForScene(string scene) => All.FirstOrDefault(f => f.Scene == scene);

    /// <summary>
    /// Matches the enum name exactly, case included; on null, BuildStation falls back to Apples.
    /// </summary>
    public static CuttingFruit? ForDish(string dish) => All.FirstOrDefault(f => f.Dish.ToString() == dish);
}
