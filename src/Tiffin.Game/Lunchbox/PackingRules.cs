namespace Tiffin.Game;

/// <summary>
/// The rules that decide whether a compartment takes an item: its space, its size, the special
/// row that holds drinks (alone) and flat snacks (side by side, a few at most), and that special
/// and ordinary food never share. The compartments, the level solver and the autoplayer all ask
/// here, so a level that solves on paper plays the same way in the box.
/// </summary>
public static class PackingRules
{
    /// <summary>How many drinks or flat snacks a special row holds; a drink holds it alone.</summary>
    public const int SpecialRowCapacity = 5;

    /// <summary>The capacity of a special row while a drink stands in it.</summary>
    public const int DrinkRowCapacity = 1;

    /// <summary>Drinks stand alone in the middle of a special compartment.</summary>
    public static IReadOnlyList<FoodType> Drinks { get; } = [FoodType.Milk, FoodType.CocaCola, FoodType.Juice];

    /// <summary>Flat snacks lean side by side in a special compartment.</summary>
    public static IReadOnlyList<FoodType> FlatSnacks { get; } = [FoodType.Cookie, FoodType.SmileCookie, FoodType.AppleSlices, FoodType.Macaron];

    public static bool IsDrink(FoodType type) => Drinks.Contains(type);

    public static bool IsFlat(FoodType type) => FlatSnacks.Contains(type);

    /// <summary>Drinks and flat snacks: what a special compartment lays out instead of stacking.</summary>
    public static bool IsSpecial(FoodType type) => IsDrink(type) || IsFlat(type);

    /// <summary>A huge compartment takes either size, a small one only small items.</summary>
    public static bool SizeFits(FoodSize compartment, FoodSize item) => compartment == FoodSize.Huge || item == FoodSize.Small;

    /// <summary>Whether <paramref name="space"/> more units fit on top of <paramref name="amount"/>.</summary>
    public static bool HasSpace(int amount, int space, int maxSize) => amount + space <= maxSize;

    /// <summary>The stacking test: space left and a size that fits.</summary>
    public static bool Fits(CompartmentState compartment, PackingItem item) =>
        HasSpace(compartment.Amount, item.Space, compartment.MaxSize) && SizeFits(compartment.Size, item.Size);

    /// <summary>A refusal for lack of room, as opposed to one for size: the "no room" prompt.</summary>
    public static bool IsOutOfRoom(CompartmentState compartment, PackingItem item) =>
        !HasSpace(compartment.Amount, item.Space, compartment.MaxSize) && SizeFits(compartment.Size, item.Size) && !compartment.IsEmpty;

    /// <summary>How many items the special row holds at most with what it holds now.</summary>
    public static int RowCapacity(int drinksInRow) => drinksInRow > 0 ? DrinkRowCapacity : SpecialRowCapacity;

    /// <summary>Whether the row is at capacity before anything is laid out.</summary>
    public static bool RowIsFull(int inRow, int capacity) => inRow >= capacity;

    /// <summary>Whether the row finds a slot for <paramref name="type"/>: a drink only in an empty row.</summary>
    public static bool RowHasSlotFor(FoodType type, int inRow) => !IsDrink(type) || inRow == 0;

    /// <summary>Which way the compartment handles the item.</summary>
    public static PackingRoute Route(CompartmentState compartment, FoodType type)
    {
        if (!compartment.Special) return PackingRoute.Ordinary;
        bool onlySpecials = compartment.Ordinary == 0;
        if (IsSpecial(type)) return onlySpecials ? PackingRoute.Special : PackingRoute.Mixed;
        return !compartment.IsEmpty && onlySpecials ? PackingRoute.Mixed : PackingRoute.Ordinary;
    }

    /// <summary>Whether the compartment, as it stands, takes the item (an item not yet placed).</summary>
    public static bool Takes(CompartmentState compartment, PackingItem item) => Route(compartment, item.Type) switch
    {
        PackingRoute.Ordinary => Fits(compartment, item),
        PackingRoute.Special => !RowIsFull(compartment.InRow, RowCapacity(compartment.Drinks)) && RowHasSlotFor(item.Type, compartment.InRow),
        _ => false,
    };
}
