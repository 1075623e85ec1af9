using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Decides when a mini-game's dish is done and hands it back to the level: counts the correct
/// ingredients its trigger reports, shows the return button at a minimum, returns by itself at the
/// full amount, and fades the mini-game out before announcing the dish. Only the first return of a
/// visit runs; a later button press or a second completion does nothing.
/// </summary>
public class ReturnToMain : Behaviour
{
    protected internal AdditionalTransitions? _transitions;
    protected internal AdditionalTrigger? _trigger;
    internal int _requiredAmountIngredients;
    internal bool _checkForIdentity = true;
    internal int _requiredMinimumAmount = 3;
    protected internal GameObject? _returnButton;
    protected internal float _delayToReturn = 1.5f;
    internal int _counter;
    protected List<FoodType> _added = new();

    private bool _isReturning;

    public event Action? OnAllIngredientsAdded;

    /// <summary>True once a return sequence has started.</summary>
    public bool IsReturning => _isReturning;

    protected override void Awake()
    {
        if (_trigger == null) return;
        _trigger.OnCorrectItemAdded += IngredientAdded;
        _trigger.OnItemRemoved += Remove;
    }

    public void IngredientAdded(FoodType type)
    {
        if (_checkForIdentity && _added.Contains(type)) return;
        _counter++;
        if (_counter == _requiredMinimumAmount) _returnButton?.SetActive(true);
        if (_counter == _requiredAmountIngredients)
        {
            InvokeAllIngredientsAdded();
            if (TryBeginReturn()) StartRoutine(Return());
        }
        _added.Add(type);
    }

    private void Remove(FoodType type)
    {
        if (_added.Remove(type)) _counter--;
    }

    public virtual void InvokeReturn()
    {
        if (TryBeginReturn()) StartRoutine(ReturnTransition(true));
    }

    public void ReturnWithoutCoocking()
    {
        if (TryBeginReturn()) StartRoutine(ReturnTransition(false));
    }

    protected void InvokeAllIngredientsAdded() => OnAllIngredientsAdded?.Invoke();

    /// <summary>Claims the visit's one return; false when a return already runs.</summary>
    protected bool TryBeginReturn()
    {
        if (_isReturning) return false;
        _isReturning = true;
        return true;
    }

    private IEnumerator<object?> Return()
    {
        yield return new WaitForSeconds(_delayToReturn);
        yield return FadeOut();
        CoockingFood.InvokeFoodCoocked(DishType, true);
    }

    private IEnumerator<object?> ReturnTransition(bool result)
    {
        yield return FadeOut();
        CoockingFood.InvokeFoodCoocked(DishType, result);
    }

    /// <summary>Fades the mini-game to opaque and waits until it is.</summary>
    protected object? FadeOut()
    {
        if (_transitions == null) return null;
        _transitions.AnimateOut();
        return new WaitForSeconds(_transitions.AnimationDuration);
    }

    private FoodType DishType => _trigger?.CoockingFoodType ?? FoodType.Default;
}
