using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// While an item is held, each compartment of this box glows green when it would take the item and
/// red when it would not. Only the chosen box's glowing is enabled.
/// </summary>
public class LunchBoxGlowing : Behaviour
{
    internal FoodMover? _mover;
    internal List<Glow> _glows = new();

    private FoodMover? _subscribed;

    public IReadOnlyList<Glow> Glows => _glows;

    private bool _started;

    protected override void Start()
    {
        _started = true;
        Subscribe();
    }

    // Shown again (another box was chosen in between): the compartments took their pick handlers
    // back when they were shown, so subscribe again behind them; a pick then sees the compartment
    // after it has let go of an item picked out of it.
    protected override void OnEnable()
    {
        if (_started) Subscribe();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        Unsubscribe();
        if (_mover == null) return;
        _subscribed = _mover;
        _mover.OnFoodClicked += FoodClicked;
        _mover.OnStopDragging += StopDragging;
    }

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.OnFoodClicked -= FoodClicked;
        _subscribed.OnStopDragging -= StopDragging;
        _subscribed = null;
    }

    private void FoodClicked(GameObject item)
    {
        if (!Enabled) return;
        var food = item.GetComponent<IDraggingFood>();
        if (food == null) return;
        foreach (var glow in _glows)
        {
            if (glow.Check(food)) glow.Access();
            else glow.Denie();
        }
    }

    private void StopDragging()
    {
        if (!Enabled) return;
        foreach (var glow in _glows) glow.Hide();
    }
}
