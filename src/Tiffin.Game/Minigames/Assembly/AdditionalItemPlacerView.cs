using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>The mini-game's checklist: ticks a kind when it lands correctly and unticks it when the last one is taken away.</summary>
public class AdditionalItemPlacerView : Behaviour
{
    internal AdditionalTrigger? _trigger;
    internal List<RequiredIngredientImage> _requiredIngredients = new();

    protected override void Awake()
    {
        if (_trigger == null) return;
        _trigger.OnCorrectItemAdded += Check;
        _trigger.OnItemRemoved += UnCheck;
    }

    private void Check(FoodType type) => EntryOf(type)?.BecomeReady();

    private void UnCheck(FoodType type) => EntryOf(type)?.Uncheck();

    private RequiredIngredientImage? EntryOf(FoodType type)
    {
        foreach (var entry in _requiredIngredients)
            if (entry.IsAlive() && entry.Type == type) return entry;
        return null;
    }
}
