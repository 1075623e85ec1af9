using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The way back from the cutting board: the next button shows after the first cut; next fades the
/// board out and hands the cut fruit to the level as cooked, leaving hands it back uncooked at
/// once. Only the first of these presses counts: the board is on its way out after it.
/// </summary>
public class ReturnToMainFromNinja : Behaviour
{
    internal AdditionalTransitions? _transitions;
    internal FoodType _readyFoodType;
    internal Cutter? _cutter;
    internal GameObject? _nextButton;

    private bool _isReturning;

    /// <summary>True once next or leave has been pressed.</summary>
    public bool IsReturning => _isReturning;

    protected override void Awake()
    {
        if (_cutter != null) _cutter.OnCutted += ShowNext;
    }

    private void ShowNext(Parts _) => _nextButton?.SetActive(true);

    public void NextClick()
    {
        if (_isReturning) return;
        _isReturning = true;
        StartRoutine(Next());
    }

    public void ReturnWithoutCoockingClick()
    {
        if (_isReturning) return;
        _isReturning = true;
        CoockingFood.InvokeFoodCoocked(_readyFoodType, false);
    }

    private IEnumerator<object?> Next()
    {
        if (_transitions != null)
        {
            _transitions.AnimateOut();
            yield return new WaitForSeconds(_transitions.AnimationDuration);
        }
        CoockingFood.InvokeFoodCoocked(_readyFoodType, true);
    }
}
