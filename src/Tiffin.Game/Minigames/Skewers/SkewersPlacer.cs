/*
 * Sticks the last clicked item of the required type into the nearest active food of another type
 * when the drag ends. Clicked only remembers the item in _current; Dropped does the work, asking
 * NearestFood for a target, so a drop before a matching click changes nothing. A drop that finds a
 * target raises the count, scales in the done button if it is inactive, and raises the events.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Sticks a dropped skewer into the nearest food item and counts the skewers used.</summary>
public class SkewersPlacer : Behaviour
{
    internal List<int> _ignorable = new();
    internal SkewersMover? _mover;
    /// <summary>
    /// The type of the skewers themselves: Clicked accepts only this type, and NearestFood skips it
    /// as a target.
    /// </summary>
    internal FoodType _requiredFoodType = FoodType.Decorations;
    internal GameObject? _doneButton;
    internal int _startSkewersAmount = 6;
    internal int _counter;
    internal GameObject? _current;

    public GameObject? DoneButton => _doneButton;
    public int Counter => _counter;

    public event Action? OnAllSkewersUsed;
    public event Action<FoodType, Vector3>? OnSkewerHit;

    protected override void Awake()
    {
        // _mover has to be set before Awake runs; without it no drag is ever heard here.
        if (_mover == null) return;
        _mover.OnFoodClicked += Clicked;
        _mover.OnStopDragging += Dropped;
    }

    protected override void OnDestroy()
    {
        if (_mover == null) return;
        _mover.OnFoodClicked -= Clicked;
        _mover.OnStopDragging -= Dropped;
    }

    private void Clicked(GameObject clicked)
    {
        if (clicked.GetComponent<IDraggingFood>() is { } food && food.Type == _requiredFoodType) _current = clicked;
    }

    private void Dropped()
    {
        if (!_current.IsAlive()) return;
        var skewer = _current!;
        var target = NearestFood(skewer.Transform.Position);
        if (target == null) return; // nothing to stick into

        var body = skewer.GetComponent<RigidBody>();
        // Kinematic and with its collider off, the skewer is not moved by physics and does not
        // push the food it is placed inside.
        if (body != null) body.IsKinematic = true;
        var collider = skewer.GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;

        var targetBody = target.GetComponent<RigidBody>();
        skewer.Transform.Position = targetBody != null ? targetBody.WorldCenterOfMass : target.Transform.Position;
        skewer.Transform.EulerAngles = new Vector3(Random.Range(-50, 50), 0f, Random.Range(-50, 50));
        skewer.Transform.SetParent(target.Transform, true);

        _counter++;
        if (_doneButton != null && !_doneButton.ActiveSelf) Extensions.ScaleIn(_doneButton.Transform, 0.5f);
        // Equality raises this only on the drop that brings the count to the amount, the sixth by
        // default; on that drop it comes before OnSkewerHit.
        if (_counter == _startSkewersAmount) OnAllSkewersUsed?.Invoke();
        OnSkewerHit?.Invoke(target.Type, skewer.Transform.Position);
    }

    /// <summary>The active food item nearest to a point; skewers themselves never count. Ties go to
    /// the item found first.</summary>
    private PlacableItem? NearestFood(Vector3 point)
    {
        PlacableItem? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var item in FindObjectsOfType<PlacableItem>())
        {
            if (item.Type == _requiredFoodType || !item.GameObject.ActiveInHierarchy) continue;
            float d = Vector3.Distance(item.Transform.Position, point);
            if (d < bestDistance)
            {
                best = item;
                bestDistance = d;
            }
        }
        return best;
    }
}
