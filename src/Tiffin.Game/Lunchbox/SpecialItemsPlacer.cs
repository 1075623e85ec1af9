using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Lays out the items of a compartment that do not stack: a drink stands alone in the middle,
/// flat snacks lean side by side in a row that starts at the right border and grows to the left.
/// Remembers which slots are taken; the sector decides correctness and counts space. Which foods
/// are drinks or flat snacks, and how many a row holds, are <see cref="PackingRules"/>.
/// </summary>
public class SpecialItemsPlacer : Behaviour
{
    internal Transform? _leftBorder;
    internal Transform? _rightBorder;
    internal int _maxCapacity = PackingRules.SpecialRowCapacity;
    internal float _of;
    internal float _drinkRoration = 90f;
    internal Vector3 _dRotation = new(0f, 0f, 90f);

    public static IReadOnlyList<FoodType> Drinks => PackingRules.Drinks;
    private readonly IReadOnlyList<FoodType> _sideways = PackingRules.FlatSnacks;

    public List<GameObject?> _items = new();
    public List<bool> _cells = new();
    public List<Vector3> _positions = new();

    public int MaxCapacity => _maxCapacity;

    public int CurrentAmount
    {
        get
        {
            int n = 0;
            foreach (var item in _items) if (item != null) n++;
            return n;
        }
    }

    public bool IsSpecial(FoodType type) => PackingRules.IsSpecial(type);

    public bool IsPlace() => !PackingRules.RowIsFull(CurrentAmount, _maxCapacity);

    /// <summary>Lays the item out and returns where it went, or the zero vector when there is no room.</summary>
    public Vector3 Place(GameObject item)
    {
        Log.Debug(item.Name + " !!!!!!!!!!!!!!!!!!!!!!!!!!! ");
        var body = item.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
        var food = item.GetComponent<IDraggingFood>();
        if (food == null) return Vector3.Zero;

        if (_sideways.Contains(food.Type)) return PlaceSideways(item, food, body);
        return PlaceDrink(item, food, body);
    }

    private Vector3 PlaceSideways(GameObject item, IDraggingFood food, RigidBody? body)
    {
        item.Transform.Rotation = MathX.Euler(0f, 0f, 60f);

        if (_items.Count == 0)
        {
            var target = BorderPosition(_rightBorder) + new Vector3(-0.2f, 0.2f, 0f);
            food.PlaceItem(target);
            Freeze(body);
            _items.Add(item);
            _cells.Add(true);
            _positions.Add(target);
            return target;
        }

        int free = _cells.IndexOf(false);
        if (free >= 0 && free < _positions.Count)
        {
            Log.Debug(free.ToString());
            var target = _positions[free];
            food.PlaceItem(target);
            Freeze(body);
            Log.Debug($"{item.Name} {(_items[free] == null ? "null" : _items[free]!.Name)}");
            _cells[free] = true;
            _items[free] = item;
            return target;
        }

        var last = _items[^1];
        var lastPos = last != null ? last.Transform.Position : BorderPosition(_rightBorder);
        float height = last?.GetComponent<Collider>()?.Bounds.Size.Y ?? 0f;
        _items.Add(item);
        _cells.Add(true);
        var next = new Vector3(lastPos.X - (_of + height / 2f), lastPos.Y, lastPos.Z);
        _positions.Add(next);
        food.PlaceItem(next);
        Freeze(body);
        return next;
    }

    private Vector3 PlaceDrink(GameObject item, IDraggingFood food, RigidBody? body)
    {
        if (!PackingRules.RowHasSlotFor(food.Type, CurrentAmount)) return Vector3.Zero;

        _maxCapacity = PackingRules.DrinkRowCapacity;
        _items.Add(item);
        _cells.Add(true);
        item.Transform.Rotation = MathX.Euler(_dRotation);
        float width = item.GetComponent<Collider>()?.Bounds.Size.X ?? 0f;
        var left = BorderPosition(_leftBorder);
        var right = BorderPosition(_rightBorder);
        var target = new Vector3((left.X + right.X) / 2f, (left.Y + right.Y) / 2f + width, (left.Z + right.Z) / 2f);
        food.PlaceItem(target);
        Freeze(body);
        return target;
    }

    /// <summary>Frees the item's slot; taking a drink out empties the compartment's layout.</summary>
    public void RemoveItem(GameObject item)
    {
        int index = _items.IndexOf(item);
        Log.Debug(index.ToString());
        if (index >= 0)
        {
            _items[index] = null;
            _cells[index] = false;
        }
        var food = item.GetComponent<IDraggingFood>();
        if (food != null && PackingRules.IsDrink(food.Type))
        {
            _maxCapacity = PackingRules.SpecialRowCapacity;
            _items.Clear();
            _cells.Clear();
            _positions.Clear();
            item.Transform.Rotation = Quaternion.Identity;
        }
    }

    public void Clear()
    {
        _items.Clear();
        _cells.Clear();
        _positions.Clear();
        _maxCapacity = PackingRules.SpecialRowCapacity;
    }

    public void HideFood()
    {
        foreach (var item in _items.ToArray())
            if (item.IsAlive()) item!.SetActive(false);
    }

    private Vector3 BorderPosition(Transform? border) => border?.Position ?? Transform.Position;

    private static void Freeze(RigidBody? body)
    {
        if (body != null) body.Constraints = RigidBodyConstraints.FreezeAll;
    }
}
