using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>One entry of the colour table: a food type and its colour.</summary>
public sealed class ColorByFoodType
{
    internal FoodType _foodType;
    internal Color _color;

    public ColorByFoodType() { }

    public ColorByFoodType(FoodType foodType, Color color)
    {
        _foodType = foodType;
        _color = color;
    }

    public FoodType FoodType => _foodType;
    public Color Color => _color;
}
