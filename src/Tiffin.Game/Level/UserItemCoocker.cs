using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Takes a dish cooked in a mini-game back into the level: strips it of its mini-game physics,
/// copies it under the cooking pivot and makes the copy a new draggable item, hiding the raw
/// ingredients and the cooking button. One per dish of the level; all of a scene stay subscribed.
/// </summary>
public class UserItemCoocker : Behaviour
{
    internal Resetter? _resetter;
    internal int _readyFoodSpace = 3;
    internal FoodType _readyType;
    internal FoodSize _readyFoodSize = FoodSize.Huge;
    internal List<GameObject> _ingredients = new();
    internal GameObject? _button;
    internal Transform? _pivot;
    internal bool _isFreezeAfterCollision = true;
    internal float _mainScale = 1f;

    /// <summary>A dish handed back: the dish in the mini-game scene and whether it was cooked
    /// (false: the player left without cooking; the dish may then be missing).</summary>
    public static event Action<GameObject?, bool>? OnFoodCoocked;

    /// <summary>As <see cref="OnFoodCoocked"/>, with the dish's food type so that each receiver takes only its own.</summary>
    public static event Action<GameObject?, FoodType, bool>? OnMultipleFoodCoocked;

    public static void InvokeFoodCoocked(GameObject? reference, bool isCoocked) =>
        CookedItemEvents.Raise(OnFoodCoocked, h => h(reference, isCoocked));

    public static void InvokeMultipleFoodCoocked(GameObject? reference, FoodType type, bool isReady) =>
        CookedItemEvents.Raise(OnMultipleFoodCoocked, h => h(reference, type, isReady));

    public static Vector3 GetVector3(float value) => new(value, value, value);

    protected override void Awake()
    {
        // The events outlive the scenes: a new level drops the previous level's receivers.
        OnFoodCoocked = null;
        OnMultipleFoodCoocked = null;
        Time.TargetFrameRate = 60;
    }

    protected override void Start()
    {
        OnFoodCoocked += CoockFood;
        OnMultipleFoodCoocked += CoockFood;
    }

    protected override void OnDestroy()
    {
        OnFoodCoocked -= CoockFood;
        OnMultipleFoodCoocked -= CoockFood;
    }

    public void CoockFood(GameObject? reference, FoodType type, bool isReady)
    {
        if (isReady && type == _readyType) CoockFood(reference, true);
    }

    public void CoockFood(GameObject? reference, bool isCoocked)
    {
        if (!isCoocked || reference == null || reference.IsDestroyed) return;

        CookedItemEvents.Strip(Runtime, reference);
        CookedItemEvents.Deactivate(_ingredients, _button);

        var copy = Instantiate(reference, _pivot);
        copy.Transform.LocalScale = GetVector3(_mainScale);
        copy.Transform.LocalPosition = Vector3.Zero;

        // A body that survived the stripping (one named like the dish) is reused: an object has one body.
        var body = copy.GetComponent<RigidBody>() ?? copy.AddComponent<RigidBody>();
        body.IsKinematic = false;

        CookedItemEvents.Solidify(Runtime, copy, _readyType);

        var item = copy.AddComponent<PlacableItem>();
        item.SetFoodSize(_readyFoodSize);
        item.SetFoodType(_readyType);
        item.SetFoodSpace(_readyFoodSpace);
        item.SetFreezingRigidbody(_isFreezeAfterCollision);
        _resetter?.AddFood(item);
    }
}
