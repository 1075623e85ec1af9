using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Offers the Done button whenever at least the required number of compartments hold food (a
/// box may have more compartments than that), withdraws it when fewer do, and for good once every
/// ingredient is complete; answers whether the round is won.
/// </summary>
public class Done : Behaviour
{
    internal ItemPlacerView? _placer;
    internal IngredientCounter? _ingredientCounter;
    internal LevelEnder? _ender;
    internal LunchSectors? _sectors;
    internal GameObject? _button;
    internal int _sectorCount;
    public int _counter;
    internal bool _isAllowedToDone = true;

    /// <summary>Raised when the Done button is pressed; bound in the scene.</summary>
    public EventList OnDone { get; } = new();

    public bool IsWin =>
        (_ingredientCounter != null && _ingredientCounter.IsAllAdded) || (_placer != null && _placer.IsAllChecked());

    protected override void Awake()
    {
        if (_sectors != null)
        {
            foreach (var sector in _sectors.Sectors)
            {
                sector.OnFirstItemAdded += AddSector;
                sector.OnSectorEmpty += DecrementCounter;
            }
        }
        _ingredientCounter?.OnAllIngredientsAdded.Add(this, d => d.Disallow(), "Done.Disallow");
    }

    public void DoneClick()
    {
        _button?.SetActive(false);
        OnDone.Invoke();
    }

    public void ResetCounter()
    {
        HideButton();
        _counter = 0;
    }

    public void DecrementCounter()
    {
        _counter--;
        if (_counter < _sectorCount) HideButton();
        else ShowButton();
    }

    private void AddSector()
    {
        _counter++;
        if (_counter >= _sectorCount) ShowButton();
    }

    private void ShowButton()
    {
        if (_isAllowedToDone && _button != null && !_button.ActiveSelf) _button.SetActive(true);
    }

    private void Disallow()
    {
        _isAllowedToDone = false;
        HideButton();
    }

    private void HideButton()
    {
        if (_button != null && _button.ActiveSelf) _button.SetActive(false);
    }
}
