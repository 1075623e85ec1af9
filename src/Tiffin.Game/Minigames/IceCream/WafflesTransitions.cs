using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The waffle table changes once, when its first item lands: the hidden set goes, the shown set
/// comes, and the item that started it stays in view.
/// </summary>
public class WafflesTransitions : IceCreamTransitions
{
    internal AdditionalTrigger? _trigger;
    internal bool _isChanged;

    public bool IsChanged => _isChanged;

    protected override void Awake()
    {
        if (_trigger != null) _trigger.OnFirstItemAdded += Phase1;
    }

    public void Phase1()
    {
        if (_isChanged) return;
        // The board announces its first item before listing it; then there is nothing to keep
        // back from the hidden set, and the change goes ahead all the same.
        var list = _trigger?.FoodList;
        if (list is { Count: > 0 } && list[0].IsAlive()) _hide.Remove(list[0].Transform);
        Exchange();
        _isChanged = true;
    }
}
