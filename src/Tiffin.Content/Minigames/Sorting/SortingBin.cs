using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Minigames.Sorting;

/// <summary>One bowl of the sorting table: its name, its colour and the kinds of fruit it takes.</summary>
public sealed record SortingBin(string Name, string Title, Color Color, IReadOnlyList<FoodType> Accepts);
