using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Cutting;

/// <summary>The fruits of the cutting board, one board scene each.</summary>
public static class CuttingFruits
{
    public static readonly CuttingFruit Apples = new("Apple Cutting", "Cut the apples!", FoodType.Apple, FoodType.AppleSlices,
        Color.FromHex("#FFEDB8"), CuttingModels.AppleLook);

    public static readonly CuttingFruit Bananas = new("Banana Cutting", "Cut the bananas!", FoodType.Banana, FoodType.Banana,
        Color.FromHex("#FFF2C2"), CuttingModels.BananaLook) { DishModel = CuttingModels.BananaDish };

    public static readonly CuttingFruit Strawberries = new("Strawberry Cutting", "Cut the strawberries!", FoodType.Strawberry, FoodType.Strawberry,
        Color.FromHex("#E8283C"), CuttingModels.StrawberryLook) { DishModel = CuttingModels.StrawberryDish };

    public static IReadOnlyList<CuttingFruit> All { get; } = [Apples, Bananas, Strawberries];

    public static CuttingFruit? ForScene(string scene) => All.FirstOrDefault(f => f.Scene == scene);

    public static CuttingFruit? ForDish(string dish) => All.FirstOrDefault(f => f.Dish.ToString() == dish);
}
