namespace Tiffin.Game;

/// <summary>A food item as the packing rules see it: its kind, its size and the space it takes.</summary>
public readonly record struct PackingItem(FoodType Type, FoodSize Size, int Space);
