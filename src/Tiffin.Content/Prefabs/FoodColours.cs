using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Prefabs;

/// <summary>The colour each food shows most, as the game's colour table: a skewer's hit bursts in it.</summary>
public static class FoodColours
{
    private static readonly (FoodType Type, string Hex)[] Table =
    [
        (FoodType.Apple, "#E53935"), (FoodType.Tomato, "#E8452C"), (FoodType.Strawberry, "#E8453C"), (FoodType.Cherry, "#C62828"),
        (FoodType.Blueberry, "#3F51B5"), (FoodType.Broccoli, "#4CAF50"), (FoodType.Cheese, "#F6C945"), (FoodType.Egg, "#FFF4E0"),
        (FoodType.Sausages, "#C0643B"), (FoodType.Vegetables, "#F57C1F"), (FoodType.Cucumber, "#6CC24A"), (FoodType.Cookie, "#C98B4B"),
        (FoodType.SmileCookie, "#D9A05B"), (FoodType.AppleSlices, "#F2E3B3"), (FoodType.Macaron, "#F59AB8"), (FoodType.Cupcakes, "#F28CB1"),
        (FoodType.Milk, "#FFFFFF"), (FoodType.Juice, "#FFA726"), (FoodType.CocaCola, "#B71C1C"), (FoodType.Sandwich, "#E9C087"),
        (FoodType.Banana, "#F6D548"), (FoodType.Rice, "#FFFDF6"), (FoodType.HotDog, "#B5452B"), (FoodType.Croissants, "#D99B45"),
        (FoodType.Pizza, "#F7CF5A"), (FoodType.Pitaya, "#E0407A"),
    ];

    private static ColorByFoodTypeBundle? _bundle;

    /// <summary>The colour table as the game's data asset (built once).</summary>
    public static ColorByFoodTypeBundle Bundle => _bundle ??= new ColorByFoodTypeBundle(Table.Select(e => new ColorByFoodType(e.Type, Color.FromHex(e.Hex))));
}
