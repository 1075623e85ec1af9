using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Ticks and unticks the on-screen checklist as correct items go into and out of the box.</summary>
public class ItemPlacerView : Behaviour
{
    internal LunchSectors? _sectors;
    internal List<RequiredIngredientImage> _requiredIngredients = new();

    protected override void Start()
    {
        if (_sectors == null) return;
        Log.Debug(string.Join(", ", _sectors.Sectors.Select(s => s.Name)));
        foreach (var sector in _sectors.Sectors) sector.OnCorrectItemAdded += Tick;
        foreach (var sector in _sectors.Sectors) sector.OnItemRemoved += Untick;
    }

    /// <summary>False at the first entry that is not ready (logged); true for an empty list.</summary>
    public bool IsAllChecked()
    {
        foreach (var entry in _requiredIngredients)
        {
            if (entry.IsReady) continue;
            Log.Debug(entry.Name);
            return false;
        }
        return true;
    }

    private void Tick(IDraggingFood food) => EntryFor(food.Type)?.BecomeReady();

    private void Untick(IDraggingFood food)
    {
        var entry = EntryFor(food.Type);
        if (entry == null) return;
        if (_sectors != null && _sectors.Sectors.Any(s => s.Contains(food.Type))) return;
        entry.Uncheck();
    }

    private RequiredIngredientImage? EntryFor(FoodType type)
    {
        foreach (var entry in _requiredIngredients)
            if (entry.Type == type) return entry;
        return null;
    }
}
