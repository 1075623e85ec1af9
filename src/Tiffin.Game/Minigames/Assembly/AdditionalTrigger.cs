using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The trigger volume over a mini-game's work surface. It notes the draggable item inside it,
/// places that item when the finger lets go, judges it when it lands, keeps the accepted items in
/// landing order and takes an item back out when it is picked up again. A finished sauce line
/// counts as an ingredient too. Counting and completion are for its listeners.
/// </summary>
public class AdditionalTrigger : Behaviour
{
    internal SauceSpray? _mustard;
    internal SauceSpray? _ketchup;
    internal List<FoodType> _requiredIngredients = new();
    internal FoodType _coockingFoodType;
    protected internal Transform? _parentToIngredients;
    protected internal FoodMover? _mover;
    public List<GameObject> _foodList = new();

    public event Action? OnFirstItemAdded;
    public event Action? OnItemAdded;
    public event Action<FoodType>? OnCorrectItemAdded;
    public event Action<FoodType>? OnItemRemoved;
    public event Action? OnWrongItemAdded;

    public bool _isObjectInTrigger;
    public GameObject? _enteredObject;

    // Items released over the surface that have not landed yet, with their landing handlers.
    // Each landing is judged for the item that was armed, whatever is recorded by then.
    private readonly Dictionary<GameObject, (PlacableItem Item, Action Handler)> _armed = new();
    private GameObject? _landing;

    public List<GameObject> FoodList => _foodList;
    public FoodType CoockingFoodType => _coockingFoodType;
    public Transform? ParentToIngredients => _parentToIngredients;

    /// <summary>The item whose landing is being judged: the armed item during a landing, else the recorded one.</summary>
    protected GameObject? LandingObject => _landing ?? (_isObjectInTrigger ? _enteredObject : null);

    protected override void Awake()
    {
        if (_mover != null) _mover.OnStopDragging += PlaceItem;
        if (_mustard != null) _mustard.OnFinishedDrawing += () => SauceAdded(FoodType.Mustard);
        if (_ketchup != null) _ketchup.OnFinishedDrawing += () => SauceAdded(FoodType.Ketchup);
        if (_mover != null) _mover.OnFoodClicked += RemoveItem;
    }

    public bool CheckCorrectness(IDraggingFood food) => _requiredIngredients.Contains(food.Type);

    public bool CheckCorrectness(FoodType type) => _requiredIngredients.Contains(type);

    protected override void OnTriggerEnter(Collider other) => ItemEntered(other.GameObject);

    protected override void OnTriggerExit(Collider other) => ItemLeft(other.GameObject);

    internal void ItemEntered(GameObject other)
    {
        if (other.GetComponent<IDraggingFood>() == null) return;
        _isObjectInTrigger = true;
        _enteredObject = other;
    }

    internal void ItemLeft(GameObject other)
    {
        if (other.GetComponent<IDraggingFood>() == null) return;
        var own = GetComponent<Collider>();
        if (own != null && own.Bounds.Contains(other.Transform.Position)) return;
        Log.Debug("neeeeeet");
        other.Transform.SetParent(null, true);
        // An item that falls out before it touches anything is never judged.
        Disarm(other);
        ClearRecord();
    }

    protected virtual void PlaceItem()
    {
        if (!_isObjectInTrigger || _enteredObject == null || _enteredObject.IsDestroyed) return;
        var item = _enteredObject;
        Arm(item);
        item.GetComponent<IDraggingFood>()?.PlaceItem();
    }

    /// <summary>Reports the item's first contact after placing to <see cref="CorrectFall"/>, once.</summary>
    protected void Arm(GameObject item)
    {
        if (_armed.ContainsKey(item)) return;
        var placable = item.GetComponent<PlacableItem>();
        if (placable == null) return;
        Action handler = () => Land(item);
        placable.OnItemFallen += handler;
        _armed[item] = (placable, handler);
    }

    protected void Disarm(GameObject item)
    {
        if (!_armed.Remove(item, out var armed)) return;
        armed.Item.OnItemFallen -= armed.Handler;
    }

    private void Land(GameObject item)
    {
        Disarm(item);
        if (IsDestroyed) return;
        var previous = _landing;
        _landing = item;
        try { CorrectFall(); }
        finally { _landing = previous; }
    }

    protected virtual void CorrectFall()
    {
        var item = LandingObject;
        if (item == null || item.IsDestroyed)
        {
            ClearRecord();
            return;
        }
        Disarm(item);
        item.Transform.SetParent(_parentToIngredients, true);

        var type = item.GetComponent<IDraggingFood>()?.Type ?? FoodType.Default;
        if (CheckCorrectness(type))
        {
            InvokeCorrect(type);
        }
        else if (type == FoodType.Bread)
        {
            InvokeCorrect(FoodType.Bread);
            LogSquare(item);
            item.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            if (_parentToIngredients != null) item.Transform.Rotation = _parentToIngredients.Rotation;
            LogSquare(item);
        }
        else
        {
            InvokeWrong();
        }

        if (_foodList.Count == 0) InvokeFirstAdded();
        AddItem(item);
        InvokeAdded();
        // Another item may have been carried in while this one fell; its record stands.
        if (_enteredObject == null || _enteredObject == item) ClearRecord();
    }

    private void LogSquare(GameObject item)
    {
        var parent = _parentToIngredients;
        Log.Debug(string.Format("{0} {1} == {2} {3}", item.Name, item.Transform.EulerAngles,
            parent?.GameObject.Name, parent?.EulerAngles));
    }

    protected void SauceAdded(FoodType type)
    {
        if (CheckCorrectness(type)) InvokeCorrect(type);
        else InvokeWrong();
    }

    protected void RemoveItem(GameObject item)
    {
        // Picked up again before it landed: that drop is over.
        Disarm(item);
        if (!_foodList.Contains(item)) return;
        _foodList.Remove(item);
        var type = item.GetComponent<IDraggingFood>()?.Type ?? FoodType.Default;
        item.GetComponent<PlacableItem>()?.Unplace();
        if (Find(type).Length == 0) OnItemRemoved?.Invoke(type);
    }

    protected void AddItem(GameObject item) => _foodList.Add(item);

    protected internal void InvokeCorrect(FoodType type) => OnCorrectItemAdded?.Invoke(type);
    protected void InvokeWrong() => OnWrongItemAdded?.Invoke();
    protected void InvokeFirstAdded() => OnFirstItemAdded?.Invoke();
    protected internal void InvokeAdded() => OnItemAdded?.Invoke();

    protected bool Contains(GameObject item) => _foodList.Contains(item);
    protected bool Remove(GameObject item) => _foodList.Remove(item);

    protected GameObject[] Find(FoodType type)
    {
        var found = new List<GameObject>();
        foreach (var item in _foodList)
        {
            var placable = item.IsAlive() ? item.GetComponent<PlacableItem>() : null;
            if (placable != null && placable.Type == type) found.Add(item);
        }
        return found.ToArray();
    }

    protected void ClearRecord()
    {
        _enteredObject = null;
        _isObjectInTrigger = false;
    }

    protected override void OnDestroy()
    {
        foreach (var item in _armed.Keys.ToArray()) Disarm(item);
    }
}
