using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>One entry of the juice colours: a fruit kind and the colour of its juice.</summary>
public sealed class FruitNinjaParticle
{
    internal FoodType _type;
    internal Color _color;

    public FruitNinjaParticle() { }

    public FruitNinjaParticle(FoodType type, Color color)
    {
        _type = type;
        _color = color;
    }

    public FoodType Type => _type;
    public Color Color => _color;
}
