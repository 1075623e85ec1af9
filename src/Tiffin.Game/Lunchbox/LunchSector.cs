/*
 * Turns trigger events and drops into packed food. ItemEntered and ItemLeft keep the candidate;
 * PlaceItem acts on it, with PackingRules.Route choosing between stacking, the special row and
 * refusal. Clicks from the FoodMover run the other way: TakeOut removes the item and its space,
 * and Reselect makes it the candidate again. _foodList, _currentAmount and _counted describe the
 * same contents and have to change together; State() derives from the first two the view that
 * routing and size checks use.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// One compartment of a lunch box. Its collider is a trigger volume: a carried item that enters
/// it becomes the candidate, and when the sector set hands this sector the drop it takes the item
/// (stacking it on the compartment's placing point) or refuses it and sends it back to the table.
/// Drinks and flat snacks go through the compartment's <see cref="SpecialItemsPlacer"/>. What it
/// takes is decided by <see cref="PackingRules"/>, which the level solver and the autoplayer share.
/// </summary>
public class LunchSector : Behaviour
{
    internal int _maxSize = 5;
    internal SpecialItemsPlacer? _specialPlacer;
    internal FoodMover? _foodMover;
    internal Transform? _placingPoint;
    internal FoodSize _sectorSize;
    internal List<FoodType> _accessableTypes = new();
    internal bool _applyRotation;
    internal bool _useSpecial;
    public List<GameObject> _foodList = new();
    public GameObject? _enteredObject;
    internal bool _isObjectInTrigger;
    internal bool _usedBySpecial;
    /// <summary>
    /// Sum of Space over the packed items. With 4 of 5 used, an item of Space 1 still fits (5 &lt;=
    /// 5) and one of Space 2 does not (6 &gt; 5).
    /// </summary>
    internal int _currentAmount;

    /// <summary>
    /// The mover whose clicks are handled now. Null means not subscribed, which prevents a double
    /// subscription, and OnDisable detaches from this one even if _foodMover has been reassigned.
    /// </summary>
    private FoodMover? _subscribedMover;
    // The items this compartment announced as correct: only they are taken off the ingredient
    // totals when they leave (a correct type packed here as a wrong item was never counted).
    private readonly HashSet<GameObject> _counted = new();

    public event Action<IDraggingFood>? OnCorrectItemAdded;
    /// <summary>
    /// Carries half the collider's upper corner for stacked food, the slot position for the special
    /// row, and the zero vector when the row had no slot and nothing was added.
    /// </summary>
    public event Action<Vector3>? OnItemAdded;
    /// <summary>
    /// Raised for refused drops and also for items that stay packed although their type is not in
    /// _accessableTypes; LevelStars counts both until the level is rated.
    /// </summary>
    public event Action? OnWrongItemAdded;
    public event Action? OnFirstItemAdded;
    /// <summary>
    /// Raised only when the last item of its type leaves: with two cookies packed, the first
    /// take-out is silent and the second raises it.
    /// </summary>
    public event Action<IDraggingFood>? OnItemRemoved;
    /// <summary>Raised for every item taken out that was announced by <see cref="OnCorrectItemAdded"/>,
    /// also when others of its type remain (the ingredient counter keeps true totals from it).</summary>
    public event Action<IDraggingFood>? OnCorrectItemRemoved;
    public event Action? OnSectorEmpty;
    public event Action? OnNotEnoghPlace;
#pragma warning disable CS0067 // part of the sector's vocabulary; nothing raises it
    public event Action? OnFull;
#pragma warning restore CS0067

    public FoodSize SectorSize => _sectorSize;
    public int MaxSize => _maxSize;
    public bool IsObjectInTrigger => _isObjectInTrigger;
    public IReadOnlyList<FoodType> AccesableTypes => _accessableTypes;
    public SpecialItemsPlacer? Placer => _specialPlacer;
    public float FlyingHeight => _foodMover?.FlyingHeight ?? 0f;
    public int CurrentAmount() => _currentAmount;

    protected override void Awake()
    {
        _foodList = new List<GameObject>();
    }

    // The pick handlers follow the sector's enabled state: a box that is hidden (another box
    // chosen, or a mini-game on top) and shown again must keep handling take-outs.
    protected override void OnEnable()
    {
        if (_subscribedMover != null || _foodMover == null) return;
        _subscribedMover = _foodMover;
        _subscribedMover.OnFoodClicked += TakeOut;
        _subscribedMover.OnFoodClicked += Reselect;
    }

    protected override void OnDisable()
    {
        if (_subscribedMover == null) return;
        _subscribedMover.OnFoodClicked -= TakeOut;
        _subscribedMover.OnFoodClicked -= Reselect;
        _subscribedMover = null;
    }

    // ----- queries -------------------------------------------------------------------------------

    /// <summary>Compares the number of items, not the space they take.</summary>
    public bool IsFull() => _foodList.Count == _maxSize;

    /// <summary>
    /// Tests space and size for the live candidate, and is false without one or when it is already
    /// placed. The route is not looked at, so PlaceItem can still refuse a drink over ordinary
    /// food.
    /// </summary>
    public bool CheckSize()
    {
        var food = Candidate();
        return food != null && FitsSize(food);
    }

    public bool Contains(FoodType type)
    {
        foreach (var item in _foodList)
            if (item.IsAlive() && item.GetComponent<IDraggingFood>() is { } food && food.Type == type) return true;
        return false;
    }

    public bool IsSpecial(IDraggingFood food) => _useSpecial && _specialPlacer != null && _specialPlacer.IsSpecial(food.Type);

    /// <summary>The compartment and what it holds, as the packing rules see them.</summary>
    public CompartmentState State()
    {
        var state = new CompartmentState(_sectorSize, _maxSize, _useSpecial && _specialPlacer != null, _currentAmount);
        foreach (var item in _foodList)
        {
            var food = item.IsAlive() ? item.GetComponent<IDraggingFood>() : null;
            if (food == null) state = state with { Ordinary = state.Ordinary + 1 };
            else if (PackingRules.IsDrink(food.Type)) state = state with { Drinks = state.Drinks + 1 };
            else if (PackingRules.IsFlat(food.Type)) state = state with { Flat = state.Flat + 1 };
            else state = state with { Ordinary = state.Ordinary + 1 };
        }
        return state;
    }

    // ----- operations ----------------------------------------------------------------------------

    public void ResetFood()
    {
        // No removal events are raised here, so totals kept by listeners need their own reset, as
        // Resetter does with its counters.
        _foodList.Clear();
        _counted.Clear();
        _currentAmount = 0;
        if (_useSpecial) _specialPlacer?.Clear();
    }

    public void ClearEntence()
    {
        _enteredObject = null;
        _isObjectInTrigger = false;
    }

    public void HideFood()
    {
        if (_placingPoint != null)
        {
            var children = _placingPoint.Children.ToArray();
            foreach (var child in children) child.GameObject.SetActive(false);
        }
        if (_useSpecial) _specialPlacer?.HideFood();
    }

    /// <summary>Handles a drop on the current candidate. Called by the sector set.</summary>
    public void PlaceItem()
    {
        var food = Candidate();
        // LunchSectors.RouteDrop remembers its last refusing sector between drops and can call
        // this with nothing over the compartment; such a call ends here without events.
        if (!_isObjectInTrigger || food == null)
        {
            ClearEntence();
            return;
        }
        var item = _enteredObject!;

        // In a special compartment an item follows what is there: a cookie beside cookies goes to
        // the row, a cookie beside ordinary food is Mixed. Without a row, even drinks are stacked.
        switch (PackingRules.Route(State(), food.Type))
        {
            case PackingRoute.Special:
                PlaceSpecial(item, food, _specialPlacer!);
                return;
            case PackingRoute.Mixed:
                // Drinks and snacks never share a compartment with ordinary food.
                OnWrongItemAdded?.Invoke();
                food.ReturnToDefaultPosition(FlyingHeight);
                OnNotEnoghPlace?.Invoke();
                SpecialTail(item);
                return;
            default:
                PlaceOrdinary(item, food);
                return;
        }
    }

    // ----- trigger and pick handlers ----------------------------------------------------------

    protected override void OnTriggerEnter(Collider other) => ItemEntered(other.GameObject);

    protected override void OnTriggerExit(Collider other) => ItemLeft(other.GameObject);

    internal void ItemEntered(GameObject other)
    {
        var food = other.GetComponent<IDraggingFood>();
        if (food == null) return;
        if (_foodList.Contains(other)) return;
        if (!Transform.Root.GameObject.ActiveSelf) return;
        if (food.IsPlaced) return;
        _enteredObject = other;
        _isObjectInTrigger = true;
    }

    internal void ItemLeft(GameObject other)
    {
        if (other.GetComponent<IDraggingFood>() == null) return;
        ClearEntence();
    }

    /// <summary>
    /// Clicks on food packed elsewhere arrive here too, so membership is checked first. The item
    /// leaves _foodList before Contains runs, otherwise it would find itself and OnItemRemoved
    /// would stay silent.
    /// </summary>
    private void TakeOut(GameObject item)
    {
        if (!_foodList.Contains(item)) return;
        var food = item.GetComponent<IDraggingFood>();
        _foodList.Remove(item);
        if (food == null) return;
        var type = food.Type;
        _currentAmount -= food.Space;
        item.GetComponent<PlacableItem>()?.Unplace();
        if (_counted.Remove(item)) OnCorrectItemRemoved?.Invoke(food);
        if (!Contains(type)) OnItemRemoved?.Invoke(food);
        if (_useSpecial) _specialPlacer?.RemoveItem(item);
        if (_foodList.Count == 0) OnSectorEmpty?.Invoke();
    }

    /// <summary>
    /// A picked item already lies inside the trigger, so no new enter event can be relied on to
    /// select it. Without this, dropping it straight back could find no candidate.
    /// </summary>
    private void Reselect(GameObject item)
    {
        var collider = GetComponent<Collider>();
        if (collider == null || !collider.Bounds.Contains(item.Transform.Position)) return;
        Log.Debug(item.Name);
        _enteredObject = item;
        _isObjectInTrigger = true;
    }

    // ----- placement ----------------------------------------------------------------------------

    private IDraggingFood? Candidate() => _enteredObject.IsAlive() ? _enteredObject!.GetComponent<IDraggingFood>() : null;

    private bool FitsSize(IDraggingFood food) => PackingRules.Fits(State(), AsPacking(food)) && !food.IsPlaced;

    private static PackingItem AsPacking(IDraggingFood food) => new(food.Type, food.Size, food.Space);

    private void AddCorrect(GameObject item, IDraggingFood food)
    {
        _counted.Add(item);
        OnCorrectItemAdded?.Invoke(food);
    }

    private void PlaceOrdinary(GameObject item, IDraggingFood food)
    {
        var before = State();
        if (FitsSize(food))
        {
            _currentAmount += food.Space;
            if (_placingPoint != null) item.Transform.SetParent(_placingPoint, true);
            // The list still excludes the new item here; PlaceOnTop stacks on its last entry, so
            // Add has to come later.
            if (_foodList.Count == 0)
            {
                PlaceAtBottom(item, food);
                OnFirstItemAdded?.Invoke();
            }
            else
            {
                PlaceOnTop(item, food);
            }
            food.PlaceItem();
            // Listed before the events below, because PackedFoodSquash takes the last entry as the
            // new item.
            _foodList.Add(item);
            if (_accessableTypes.Contains(food.Type)) AddCorrect(item, food);
            else OnWrongItemAdded?.Invoke();
            var bounds = GetComponent<Collider>()?.Bounds ?? default;
            OnItemAdded?.Invoke(bounds.Max / 2f);
        }
        else
        {
            OnWrongItemAdded?.Invoke();
            food.ReturnToDefaultPosition(FlyingHeight);
            // Only lack of space prompts: 4 of 5 used and Space 2 does, while a huge item in a
            // small compartment, or one too big for an empty compartment, does not.
            if (PackingRules.IsOutOfRoom(before, AsPacking(food))) OnNotEnoghPlace?.Invoke();
        }
        _foodMover?.StopDragging();
        _isObjectInTrigger = false;
    }

    private void PlaceAtBottom(GameObject item, IDraggingFood food)
    {
        var anchor = _placingPoint ?? Transform;
        var target = anchor.Position + new Vector3(0f, HeightOf(item) / 2f, 0f);
        food.PlaceItem(target);
        if (_applyRotation) item.Transform.Rotation = anchor.Rotation;
    }

    private void PlaceOnTop(GameObject item, IDraggingFood food)
    {
        var last = _foodList[^1];
        var lastPos = last.Transform.Position;
        float top = last.GetComponent<Collider>()?.Bounds.Max.Y ?? lastPos.Y;
        // With the last item at Y 1, its top at 1.2 and a new item 0.4 high, the target is 1 + 0.2
        // + 0.2 = 1.4. The top is a world coordinate, not a height.
        var target = new Vector3(lastPos.X, lastPos.Y + top / 6f + HeightOf(item) / 2f, lastPos.Z);
        Log.Debug(target.ToString());
        food.PlaceItem(target);
    }

    private void PlaceSpecial(GameObject item, IDraggingFood food, SpecialItemsPlacer placer)
    {
        _usedBySpecial = true;
        // Catches a row at capacity before the placer touches the item. A drink lowers the
        // capacity to 1, so a cookie dropped beside it is refused here (1 >= 1).
        if (PackingRules.RowIsFull(placer.CurrentAmount, placer.MaxCapacity))
        {
            OnWrongItemAdded?.Invoke();
            food.ReturnToDefaultPosition(FlyingHeight);
            OnNotEnoghPlace?.Invoke();
            _isObjectInTrigger = false;
            SpecialTail(item);
            return;
        }

        // The zero vector means no slot: with two snacks in the row, 2 < 5 passes the check above,
        // but a drink needs an empty row.
        var position = placer.Place(item);
        bool placed = !MathX.IsZero(position);
        if (placed && _accessableTypes.Contains(food.Type))
        {
            AddCorrect(item, food);
            if (_foodList.Count == 0)
            {
                Log.Debug("!");
                OnFirstItemAdded?.Invoke();
            }
            _foodList.Add(item);
            _currentAmount += food.Space;
            Log.Debug($"$${_foodList.Count}$$");
            OnItemAdded?.Invoke(position);
        }
        else if (!placed)
        {
            food.ReturnToDefaultPosition(FlyingHeight);
            OnNotEnoghPlace?.Invoke();
            Log.Debug("%%%%%%%");
            OnWrongItemAdded?.Invoke();
            // Raised although the contents did not grow, so handlers cannot assume that the last
            // entry is new.
            OnItemAdded?.Invoke(Vector3.Zero);
        }
        else
        {
            // A wrong type that found a slot stays and uses space, but is left out of _counted, so
            // taking it out raises no OnCorrectItemRemoved.
            if (_foodList.Count == 0)
            {
                Log.Debug("!");
                OnFirstItemAdded?.Invoke();
            }
            _foodList.Add(item);
            _currentAmount += food.Space;
            OnWrongItemAdded?.Invoke();
            OnItemAdded?.Invoke(position);
        }
        _isObjectInTrigger = false;
        SpecialTail(item);
    }

    /// <summary>
    /// Ends each special or mixed drop, accepted or not, and unlike PlaceOrdinary also forgets the
    /// candidate object.
    /// </summary>
    private void SpecialTail(GameObject item)
    {
        if (_placingPoint != null && item.IsAlive()) item.Transform.SetParent(_placingPoint, true);
        _enteredObject = null;
        _foodMover?.StopDragging();
        _isObjectInTrigger = false;
    }

    private static float HeightOf(GameObject item) => item.GetComponent<Collider>()?.Bounds.Size.Y ?? 0f;
}
