using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>A data asset of colours by food type, in authoring order.</summary>
public sealed class ColorByFoodTypeBundle
{
    internal List<ColorByFoodType> _colorList = new();

    public ColorByFoodTypeBundle() { }

    public ColorByFoodTypeBundle(IEnumerable<ColorByFoodType> colors) => _colorList.AddRange(colors);

    public IReadOnlyList<ColorByFoodType> ColorList => _colorList;

    /// <summary>The colour of the first entry of <paramref name="type"/>; false when the type has none.</summary>
    public bool TryGetColor(FoodType type, out Color color)
    {
        foreach (var entry in _colorList)
        {
            if (entry.FoodType != type) continue;
            color = entry.Color;
            return true;
        }
        color = default;
        return false;
    }
}
