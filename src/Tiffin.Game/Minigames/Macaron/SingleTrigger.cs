using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The volume over one macaron: once the tops are going on, the loose pieces that come to lie
/// inside it (the toppings) are held under it, so they travel with that macaron.
/// </summary>
public class SingleTrigger : Behaviour
{
    internal MacaronTrigger? _trigger;
    internal List<GameObject> _items = new();

    public IReadOnlyList<GameObject> Items => _items;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.GetComponent<PlacableItem>() == null || _trigger == null || _trigger.IsFirstStage) return;
        if (_items.Contains(go)) return;
        go.Transform.SetParent(Transform, true);
        _items.Add(go);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.GameObject;
        if (!_items.Remove(go)) return;
        go.Transform.SetParent(null, true);
    }
}
