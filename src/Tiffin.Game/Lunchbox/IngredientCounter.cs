using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Adds up, per food type, the space of correct items placed in the compartments, and counts
/// the ingredients that are complete. A type completes when its total hits the required size
/// exactly, counts once while its total stays at or above that size, and stops counting as soon
/// as the total drops below it. Every counted item taken out subtracts its own space, so the
/// totals stay true however often food goes in and out.
/// </summary>
public class IngredientCounter : Behaviour
{
    internal LunchSectors? _sectors;
    internal int _ingredientAmount;
    internal int _requiredItemSize = 5;
    internal Dictionary<FoodType, int> _types = new();
    public int _counter;
    private readonly HashSet<FoodType> _complete = new();

    /// <summary>Raised after every correct item once all ingredients are complete; bound in the scene.</summary>
    public EventList OnAllIngredientsAdded { get; } = new();

    public bool IsAllAdded => _counter == _ingredientAmount;

    /// <summary>The packed space of a type (0 when none is in).</summary>
    public int Total(FoodType type) => _types.GetValueOrDefault(type);

    /// <summary>Whether the type counts as complete now.</summary>
    public bool IsComplete(FoodType type) => _complete.Contains(type);

    /// <summary>The space of one type that completes it.</summary>
    public int RequiredItemSize => _requiredItemSize;

    protected override void Start()
    {
        _types = new Dictionary<FoodType, int>();
        if (_sectors == null) return;
        foreach (var sector in _sectors.Sectors) sector.OnCorrectItemAdded += AddItem;
        foreach (var sector in _sectors.Sectors) sector.OnCorrectItemRemoved += RemoveItem;
    }

    public void ResetCounter()
    {
        _counter = 0;
        _types.Clear();
        _complete.Clear();
    }

    private void AddItem(IDraggingFood food)
    {
        _types.TryGetValue(food.Type, out int total);
        total += food.Space;
        _types[food.Type] = total;
        Log.Debug(total.ToString());
        if (total == _requiredItemSize && _complete.Add(food.Type)) _counter++;
        if (_counter == _ingredientAmount) OnAllIngredientsAdded.Invoke();
    }

    private void RemoveItem(IDraggingFood food)
    {
        if (!_types.TryGetValue(food.Type, out int total)) return;
        total -= food.Space;
        if (total > 0) _types[food.Type] = total;
        else _types.Remove(food.Type);
        if (total < _requiredItemSize && _complete.Remove(food.Type)) _counter--;
    }
}
