using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>One entry of a checklist: a food type and the tick shown once it is in.</summary>
public class RequiredIngredientImage : Behaviour
{
    internal GameObject? _check;
    internal FoodType _foodType;
    internal bool _isReady;

    public FoodType Type => _foodType;
    public bool IsReady => _isReady;

    public void BecomeReady()
    {
        _check?.SetActive(true);
        _isReady = true;
    }

    public void Uncheck()
    {
        _check?.SetActive(false);
        _isReady = false;
    }
}
