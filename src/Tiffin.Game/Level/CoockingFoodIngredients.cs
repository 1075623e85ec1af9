using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>One pre-built dish of the level: authored inactive, shown in place of its raw ingredients once cooked.</summary>
public class CoockingFoodIngredients : Behaviour
{
    internal FoodType _readyFoodType;
    internal GameObject? _coockingButton;
    internal GameObject? _coockedFood;
    internal List<GameObject> _ingredients = new();
    internal bool _isReady;

    public FoodType ReadyFoodType => _readyFoodType;
    public bool IsReady => _isReady;

    public void Coock(bool isReady)
    {
        if (!isReady) return;
        foreach (var o in _ingredients) o.SetActive(false);
        _coockedFood?.SetActive(true);
        _coockingButton?.SetActive(false);
    }
}
