using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Food a compartment takes settles with a little squash: once it has come to rest in the box
/// (frozen where it landed, or laid out by a placer) it flattens for a moment and springs back.
/// </summary>
public class PackedFoodSquash : Behaviour
{
    internal LunchSectors? _sectors;
    /// <summary>The squash at its deepest: width grows and height shrinks by this share.</summary>
    internal float _amount = 0.18f;
    internal float _duration = 0.35f;
    /// <summary>The longest wait for the food to land before it squashes anyway.</summary>
    internal float _maxFall = 1f;

    private readonly List<(LunchSector Sector, Action<Vector3> Handler)> _subscriptions = new();

    protected override void Start()
    {
        if (_sectors == null) return;
        foreach (var sector in _sectors.Sectors)
        {
            var s = sector;
            Action<Vector3> handler = _ => Added(s);
            s.OnItemAdded += handler;
            _subscriptions.Add((s, handler));
        }
    }

    protected override void OnDestroy()
    {
        foreach (var (sector, handler) in _subscriptions)
            if (sector.IsAlive()) sector.OnItemAdded -= handler;
        _subscriptions.Clear();
    }

    // Raised after every taken item (the item is the newest in the compartment) and after a
    // special item found no room (then the contents did not grow and nothing squashes).
    private void Added(LunchSector sector)
    {
        var list = sector._foodList;
        if (list.Count == 0) return;
        var item = list[^1];
        if (!item.IsAlive() || item.GetComponent<PlacableItem>() is not { IsPlaced: true }) return;
        StartRoutine(SquashWhenLanded(item));
    }

    private IEnumerator<object?> SquashWhenLanded(GameObject item)
    {
        var body = item.GetComponent<RigidBody>();
        float waited = 0f;
        while (body != null && !body.IsKinematic && waited < _maxFall)
        {
            waited += Time.DeltaTime;
            yield return null;
        }
        if (!item.IsAlive() || !item.ActiveInHierarchy) yield break;
        var t = item.Transform;
        var rest = t.LocalScale;
        float amount = _amount;
        Runtime.Tweens.Float(0f, 1f, _duration, k =>
        {
            if (!t.IsAlive()) return;
            // Down to the deepest squash in the first third, then a damped spring back to rest.
            float u = k < 0.3f ? k / 0.3f : 1f - (k - 0.3f) / 0.7f;
            float wobble = k < 0.3f ? u : u * MathF.Cos((k - 0.3f) / 0.7f * MathF.PI * 1.5f);
            float squash = amount * wobble;
            t.LocalScale = new Vector3(rest.X * (1f + squash * 0.6f), rest.Y * (1f - squash), rest.Z * (1f + squash * 0.6f));
        }, item).SetEase(Ease.Linear).OnComplete(() => { if (t.IsAlive()) t.LocalScale = rest; });
    }
}
