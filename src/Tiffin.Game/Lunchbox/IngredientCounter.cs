using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Adds up, per food type, the space of correct items placed in the compartments, and counts
/// the ingredients whose total has reached exactly the required size.
/// </summary>
public class IngredientCounter : Behaviour
{
    internal LunchSectors? _sectors;
    internal int _ingredientAmount;
    internal int _requiredItemSize = 5;
    internal Dictionary<FoodType, int> _types = new();
    public int _counter;

    /// <summary>Raised after every correct item once all ingredients are complete; bound in the scene.</summary>
    public EventList OnAllIngredientsAdded { get; } = new();

    public bool IsAllAdded => _counter == _ingredientAmount;

    protected override void Start()
    {
        _types = new Dictionary<FoodType, int>();
        if (_sectors == null) return;
        foreach (var sector in _sectors.Sectors) sector.OnCorrectItemAdded += AddItem;
        foreach (var sector in _sectors.Sectors) sector.OnItemRemoved += RemoveItem;
    }

    public void ResetCounter()
    {
        _counter = 0;
        _types.Clear();
    }

    private void AddItem(IDraggingFood food)
    {
        _types.TryGetValue(food.Type, out int total);
        total += food.Space;
        _types[food.Type] = total;
        Log.Debug(total.ToString());
        if (total == _requiredItemSize) _counter++;
        if (_counter == _ingredientAmount) OnAllIngredientsAdded.Invoke();
    }

    private void RemoveItem(IDraggingFood food)
    {
        if (!_types.TryGetValue(food.Type, out int total)) return;
        total -= food.Space;
        if (total > 0)
        {
            _types[food.Type] = total;
            return;
        }
        _types.Remove(food.Type);
        _counter--;
    }
}
