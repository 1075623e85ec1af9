namespace Tiffin.Game;

/// <summary>
/// A compartment as the packing rules see it: what kind of compartment it is (its size, its
/// capacity in space units, whether it has a row for drinks and flat snacks) and what it holds
/// now (the space taken, and how many ordinary items, flat snacks and drinks).
/// </summary>
public readonly record struct CompartmentState(FoodSize Size, int MaxSize, bool Special,
    int Amount = 0, int Ordinary = 0, int Flat = 0, int Drinks = 0)
{
    /// <summary>Items held, of every kind.</summary>
    public int Count => Ordinary + Flat + Drinks;

    /// <summary>Items laid out in the special row (flat snacks and drinks).</summary>
    public int InRow => Flat + Drinks;

    public bool IsEmpty => Count == 0;

    /// <summary>The same compartment after it has taken <paramref name="item"/>.</summary>
    public CompartmentState With(PackingItem item) => PackingRules.IsDrink(item.Type)
        ? this with { Amount = Amount + item.Space, Drinks = Drinks + 1 }
        : PackingRules.IsFlat(item.Type)
            ? this with { Amount = Amount + item.Space, Flat = Flat + 1 }
            : this with { Amount = Amount + item.Space, Ordinary = Ordinary + 1 };
}
