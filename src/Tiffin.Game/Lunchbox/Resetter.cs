using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Puts the table back as it was: food to its start, checklist, compartments and counters cleared.</summary>
public class Resetter : Behaviour
{
    internal Done? _done;
    internal LunchSectors? _sectors;
    internal List<RequiredIngredientImage> _images = new();
    internal IngredientCounter? _counter;
    public List<PlacableItem> _food = new();

    protected override void Start()
    {
        _food = FindObjectsOfType<PlacableItem>(includeInactive: true);
        Log.Debug(_food.Count.ToString());
    }

    /// <summary>Registers an item made during the level (a cooked dish) so that it is reset too.</summary>
    public void AddFood(PlacableItem item) => _food.Add(item);

    public void ResetFood()
    {
        // The height is not used by the items; without any compartment there is nothing to read it from.
        float height = _sectors != null && _sectors.Sectors.Count > 0 ? _sectors.Sectors[0].FlyingHeight : 0f;
        foreach (var item in _food.ToArray())
            if (item.IsAlive()) item.ResetFood(height);
        foreach (var image in _images) image.Uncheck();
        _sectors?.ResetSectors();
        _counter?.ResetCounter();
        _done?.ResetCounter();
    }
}
