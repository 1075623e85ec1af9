using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Counts the scoops and the finished toppings of the ice-cream table, shows the return button
/// when enough toppings are done, and hands the container with its ice cream back to the level.
/// </summary>
public class ReturnToMainFromIceCream : ReturnToMain
{
    internal GameObject? _nextButton;
    internal IceCreamBoxChoose? _iceChoose;
    internal Transform? _iceCream;
    internal FoodType _required = FoodType.IceCream;
    internal FoodType _ready = FoodType.IceCream;
    internal int _requiredAmountIceCream = 2;
    internal int _requiredAmountMarmelades = 2;
    internal GameObject? _iceBox;
    internal int _marmeladesCount;
    internal int _iceCreamCount;

    /// <summary>Enough scoops are in the container (bound in the scene).</summary>
    public EventList OnMinimumReached { get; } = new();

    public int IceCreamCount => _iceCreamCount;
    public int MarmeladesCount => _marmeladesCount;
    public GameObject? IceBox => _iceBox;

    // Replaces the base's creation: this table counts scoops and toppings its own way.
    protected override void Awake()
    {
        if (_iceChoose != null) _iceChoose.OnBoxChosen += box => _iceBox = box;
        if (_trigger != null) _trigger.OnCorrectItemAdded += AddIceCream;
    }

    public void AddIceCream(FoodType type)
    {
        if (type == _required)
        {
            _iceCreamCount++;
            if (_iceCreamCount == _requiredAmountIceCream) OnMinimumReached.Invoke();
            return;
        }
        _marmeladesCount++;
        if (_marmeladesCount == _requiredAmountMarmelades && _returnButton != null) ScaleButton(_returnButton);
    }

    public void ScaleButton(GameObject button)
    {
        button.Transform.LocalScale = Vector3.Zero;
        button.SetActive(true);
        button.Transform.TweenScale(1f, 0.5f);
    }

    public void HideNextButton() => _nextButton?.SetActive(false);

    /// <summary>Bound to the return (<c>true</c>) and leave (<c>false</c>) buttons. Only the first press of a visit counts.</summary>
    public void ReturnToMain(bool ready)
    {
        if (TryBeginReturn()) StartRoutine(Return(ready));
    }

    private IEnumerator<object?> Return(bool ready)
    {
        Log.Debug(ready.ToString());
        if (ready) PackContainer();
        yield return FadeOut();
        if (ready) Log.Debug("allow");
        UserItemCoocker.InvokeMultipleFoodCoocked(_iceBox, _ready, ready);
    }

    // What lies outside the container stays behind; what is inside stops moving and goes with it.
    private void PackContainer()
    {
        if (_iceCream == null) return;
        var volume = _trigger?.GetComponent<BoxCollider>();
        var outside = new List<Transform>();
        if (volume != null)
        {
            var bounds = volume.Bounds;
            foreach (var child in _iceCream.Children)
                if (!bounds.Contains(child.Position)) outside.Add(child);
        }
        Log.Debug("OUTSIDE " + outside.Count);
        foreach (var child in outside)
            if (child.GameObject.ActiveInHierarchy) child.SetParent(null, true);

        foreach (var child in _iceCream.Children)
        {
            if (child.GameObject.GetComponent<PlacableItem>() == null) continue;
            var body = child.GameObject.GetComponent<RigidBody>();
            if (body != null) body.IsKinematic = true;
        }
        if (_iceBox != null) _iceCream.SetParent(_iceBox.Transform, true);
    }
}
