using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The completion of the sorting game, over all its bins: the first items must be of distinct
/// kinds; once enough kinds are in, the return button grows in and any further correct item
/// counts, and at the total the game fades out and hands its dish back. Taking the last item of a
/// kind out of a bin counts it off again and may hide the button.
/// </summary>
public class ReturnToMainFromSorting : ReturnToMain
{
    internal FoodType _readyFoodType = FoodType.Pitaya;
    internal List<AdditionalTrigger> _triggers = new();
    internal int _requiredAmountUniqueItems = 3;
    internal int _requiredAmountToTransit = 6;
    public new int _counter;

    private const float ButtonGrow = 0.5f;

    /// <summary>Items counted so far.</summary>
    public int Counted => _counter;

    /// <summary>The dish handed back to the level.</summary>
    public FoodType ReadyFoodType => _readyFoodType;

    public int RequiredAmountToTransit => _requiredAmountToTransit;

    // Replaces the single-trigger wiring of the base: every bin is heard.
    protected override void Awake()
    {
        foreach (var bin in _triggers)
        {
            var b = bin;
            b.OnItemRemoved += type => { if (b.CheckCorrectness(type)) Remove(type); };
        }
        foreach (var bin in _triggers) bin.OnCorrectItemAdded += AddItem;
    }

    private void AddItem(FoodType type)
    {
        if (_counter >= _requiredAmountUniqueItems)
        {
            _counter++;
            _added.Add(type);
            if (_counter == _requiredAmountToTransit)
            {
                InvokeAllIngredientsAdded();
                InvokeReturn();
            }
        }
        else if (!_added.Contains(type))
        {
            _counter++;
            Log.Debug(_counter.ToString());
            if (_counter >= _requiredAmountUniqueItems && _returnButton != null && !_returnButton.ActiveSelf) GrowButton();
            _added.Add(type);
        }
        Log.Debug(_counter.ToString());
    }

    private void Remove(FoodType type)
    {
        _added.Remove(type);
        if (_added.Contains(type)) return;
        _counter--;
        if (_returnButton != null && _returnButton.ActiveSelf && _counter < _requiredAmountUniqueItems) _returnButton.SetActive(false);
    }

    /// <summary>Fades out and hands the sorted dish back.</summary>
    public override void InvokeReturn()
    {
        if (TryBeginReturn()) StartRoutine(Return());
    }

    private IEnumerator<object?> Return()
    {
        yield return FadeOut();
        CoockingFood.InvokeFoodCoocked(_readyFoodType, true);
    }

    private void GrowButton()
    {
        _returnButton!.Transform.LocalScale = Vector3.Zero;
        _returnButton.SetActive(true);
        _returnButton.Transform.TweenScale(Vector3.One, ButtonGrow);
    }
}
