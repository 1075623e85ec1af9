using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Sorting;

/// <summary>
/// The sorting table's bowls and fruit: fruit is sorted by colour into a red, a blue and a yellow
/// bowl for the pitaya bowl. Three different fruits have to go in before any fruit counts twice;
/// six sorted fruits finish the dish.
/// </summary>
public static class SortingBins
{
    public static readonly SortingBin Red = new("Red", "red", Color.FromHex("#F28C8C"), [FoodType.Strawberry, FoodType.Cherry, FoodType.Apple]);
    public static readonly SortingBin Blue = new("Blue", "blue", Color.FromHex("#7FB8F2"), [FoodType.Blueberry]);
    public static readonly SortingBin Yellow = new("Yellow", "yellow", Color.FromHex("#F7D774"), [FoodType.Banana]);

    public static IReadOnlyList<SortingBin> All { get; } = [Red, Blue, Yellow];

    /// <summary>The fruit on the table, in table order.</summary>
    public static IReadOnlyList<FoodType> Fruit { get; } =
        [FoodType.Strawberry, FoodType.Blueberry, FoodType.Banana, FoodType.Apple, FoodType.Cherry, FoodType.Blueberry, FoodType.Strawberry, FoodType.Banana];

    public const FoodType Dish = FoodType.Pitaya;
    public const int DistinctFirst = 3;
    public const int Total = 6;

    /// <summary>The bowl that takes <paramref name="type"/>, if any.</summary>
    public static SortingBin? For(FoodType type) => All.FirstOrDefault(b => b.Accepts.Contains(type));
}
