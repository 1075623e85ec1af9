using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Content.Prefabs;

/// <summary>What the table needs to know of a food before it is modelled: its usual size and
/// space, and its footprint on the table (whether it is a drink or a flat snack is a packing rule).</summary>
public sealed record FoodTraits(string Type, bool Huge, int Space, Vector3 Extent, string Label)
{
    public string Size => Huge ? "Huge" : "Small";
}

/// <summary>The foods the levels use, with their usual size and space.</summary>
public static class FoodCatalog
{
    private static readonly Dictionary<string, FoodTraits> Traits = new List<FoodTraits>
    {
        new("Apple", false, 1, new(0.34f, 0.36f, 0.34f), "apple"),
        new("Tomato", false, 1, new(0.32f, 0.28f, 0.32f), "tomato"),
        new("Strawberry", false, 1, new(0.22f, 0.26f, 0.22f), "strawberry"),
        new("Cherry", false, 1, new(0.26f, 0.3f, 0.18f), "cherries"),
        new("Blueberry", false, 1, new(0.3f, 0.16f, 0.3f), "blueberries"),
        new("Broccoli", false, 1, new(0.34f, 0.38f, 0.34f), "broccoli"),
        new("Cheese", false, 1, new(0.36f, 0.2f, 0.3f), "cheese"),
        new("Egg", false, 1, new(0.22f, 0.3f, 0.22f), "egg"),
        new("Sausages", false, 1, new(0.42f, 0.14f, 0.24f), "sausages"),
        new("Vegetables", false, 1, new(0.48f, 0.12f, 0.14f), "carrot"),
        new("Cucumber", false, 1, new(0.44f, 0.14f, 0.14f), "cucumber"),
        new("Cookie", false, 1, new(0.3f, 0.06f, 0.3f), "cookie"),
        new("SmileCookie", false, 1, new(0.3f, 0.06f, 0.3f), "smile cookie"),
        new("AppleSlices", false, 1, new(0.3f, 0.08f, 0.22f), "apple slices"),
        new("Macaron", false, 1, new(0.26f, 0.16f, 0.26f), "macaron"),
        new("Cupcakes", false, 1, new(0.28f, 0.32f, 0.28f), "cupcake"),
        new("Milk", false, 2, new(0.22f, 0.42f, 0.22f), "milk"),
        new("Juice", false, 2, new(0.2f, 0.34f, 0.14f), "juice"),
        new("CocaCola", false, 2, new(0.2f, 0.36f, 0.2f), "cola"),
        new("Sandwich", true, 2, new(0.46f, 0.22f, 0.42f), "sandwich"),
        new("Banana", true, 2, new(0.26f, 0.13f, 0.55f), "banana"),
        new("Rice", true, 2, new(0.4f, 0.36f, 0.2f), "rice ball"),
        new("HotDog", true, 2, new(0.56f, 0.18f, 0.22f), "hot dog"),
        new("Croissants", true, 2, new(0.52f, 0.18f, 0.28f), "croissant"),
        new("Pizza", true, 2, new(0.5f, 0.06f, 0.42f), "pizza slice"),
        new("IceCream", true, 2, new(0.36f, 0.55f, 0.36f), "ice cream"),
        new("BelgianWaffle", true, 2, new(0.5f, 0.2f, 0.5f), "waffle"),
        new("Decorations", false, 1, new(0.1f, 0.72f, 0.1f), "skewer"),
    }.ToDictionary(s => s.Type, StringComparer.Ordinal);

    // The dishes the mini-games add, looked up after the shared table.
    private static readonly Lazy<Dictionary<string, Minigames.DishFood>> Dishes = new(() =>
        Minigames.MinigameModules.All.SelectMany(m => m.DishFoods).ToDictionary(d => d.Traits.Type, StringComparer.Ordinal));

    public static IEnumerable<FoodTraits> All => Traits.Values.Concat(Dishes.Value.Values.Select(d => d.Traits));

    public static bool Contains(string type) => Traits.ContainsKey(type) || Dishes.Value.ContainsKey(type);

    public static FoodTraits Get(string type) =>
        Traits.TryGetValue(type, out var s) ? s
        : Dishes.Value.TryGetValue(type, out var dish) ? dish.Traits
        : throw new KeyNotFoundException($"no food model for '{type}'");

    /// <summary>The model builder of a dish a mini-game adds, if <paramref name="type"/> is one.</summary>
    internal static Func<Mesh>? DishModel(string type) => Dishes.Value.TryGetValue(type, out var dish) ? dish.Model : null;
}
