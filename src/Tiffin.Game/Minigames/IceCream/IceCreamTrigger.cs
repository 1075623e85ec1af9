using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The volume of the ice-cream container: it collects the scoops dropped into it and the topping
/// pieces that fall into it, sticks a straw into the nearest scoop, and reports every finished
/// topping, whichever jar, as one correct <see cref="FoodType.Marmelades"/> ingredient.
/// </summary>
public class IceCreamTrigger : AdditionalTrigger
{
    internal IceCreamDrawer? _drawer;

    // Topping pieces placed on entry that have not landed yet, with their landing handlers.
    private readonly Dictionary<GameObject, (PlacableItem Item, Action Handler)> _pieces = new();

    // Replaces the board's creation: the ice-cream table has no sauce bottles.
    protected override void Awake()
    {
        if (_mover != null)
        {
            _mover.OnStopDragging += PlaceItem;
            _mover.OnFoodClicked += RemoveItem;
        }
        if (_drawer != null) _drawer.OnDrawingCompleted += () => InvokeCorrect(FoodType.Marmelades);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        var food = go.GetComponent<IDraggingFood>();
        if (food == null || Contains(go)) return;
        if (food.Type == FoodType.Default)
        {
            PlaceItem(go);
            return;
        }
        _isObjectInTrigger = true;
        _enteredObject = go;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.GameObject;
        if (go.GetComponent<IDraggingFood>() == null) return;
        var own = GetComponent<Collider>();
        if (own != null && own.Bounds.Contains(go.Transform.Position)) return;
        Log.Debug("EXIT " + go.Name);
        Log.Debug("REMOVE FROM LIST " + go.Name);
        go.Transform.SetParent(null, true);
        Remove(go);
        Disarm(go);
        ForgetPiece(go);
        if (_enteredObject == go) ClearRecord();
    }

    /// <summary>Places a topping piece; its first contact after that collects it.</summary>
    public void PlaceItem(GameObject item)
    {
        var placable = item.GetComponent<PlacableItem>();
        if (placable == null || _pieces.ContainsKey(item)) return;
        Action handler = () => CorrectFall(item);
        placable.OnItemFallen += handler;
        _pieces[item] = (placable, handler);
        placable.PlaceItem();
    }

    protected override void PlaceItem()
    {
        if (!_isObjectInTrigger || !_enteredObject.IsAlive()) return;
        var item = _enteredObject!;
        var food = item.GetComponent<IDraggingFood>();
        if (food == null) return;
        if (food.Type == FoodType.Tubules)
        {
            food.PlaceItem();
            PlaceStraw(item);
            ClearRecord();
            return;
        }
        Arm(item);
        food.PlaceItem();
    }

    protected override void CorrectFall()
    {
        var item = LandingObject;
        if (!item.IsAlive())
        {
            ClearRecord();
            return;
        }
        Disarm(item!);
        item!.Transform.SetParent(_parentToIngredients, true);
        var type = item.GetComponent<IDraggingFood>()?.Type ?? FoodType.Default;
        if (CheckCorrectness(type))
        {
            Log.Debug("ADDED");
            InvokeCorrect(type);
            InvokeAdded();
        }
        else if (type == FoodType.Bread)
        {
            InvokeCorrect(FoodType.Bread);
            AlignWithIngredients(item);
            InvokeAdded();
        }
        else if (type != FoodType.Default)
        {
            InvokeWrong();
            InvokeAdded();
        }
        bool wasEmpty = _foodList.Count == 0;
        AddItem(item);
        // Here the first item is already in the list when it is announced.
        if (wasEmpty) InvokeFirstAdded();
        // Another item may have been carried in while this one fell; its record stands.
        if (_enteredObject == null || _enteredObject == item) ClearRecord();
    }

    /// <summary>A topping piece landed: collect it, once.</summary>
    public void CorrectFall(GameObject item)
    {
        ForgetPiece(item);
        if (!item.IsAlive()) return;
        item.Transform.SetParent(_parentToIngredients, true);
        var type = item.GetComponent<IDraggingFood>()?.Type ?? FoodType.Default;
        if (CheckCorrectness(type)) InvokeCorrect(type);
        else if (type == FoodType.Bread)
        {
            InvokeCorrect(FoodType.Bread);
            AlignWithIngredients(item);
        }
        else if (type != FoodType.Default) InvokeWrong();
        if (_foodList.Count == 0) InvokeFirstAdded();
        AddItem(item);
    }

    /// <summary>Sticks the straw into the collected scoop nearest to it; with no scoop it stays where it fell.</summary>
    public void PlaceStraw(GameObject straw)
    {
        var placable = straw.GetComponent<PlacableItem>();
        if (placable != null) Destroy(placable);
        var scoops = Find(FoodType.IceCream);
        Log.Debug("SCOOPS " + scoops.Length);
        if (scoops.Length == 0) return;

        var at = straw.Transform.Position;
        var nearest = scoops[0];
        float best = Vector3.Distance(nearest.Transform.Position, at);
        for (int i = 1; i < scoops.Length; i++)
        {
            float d = Vector3.Distance(scoops[i].Transform.Position, at);
            if (d < best) { best = d; nearest = scoops[i]; }
        }

        var body = straw.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
        var own = straw.GetComponent<Collider>();
        if (own != null) own.Enabled = false;

        Collider? scoop = nearest.GetComponent<SphereCollider>();
        scoop ??= nearest.GetComponent<Collider>();
        straw.Transform.SetParent(nearest.Transform, true);
        if (scoop == null) return;
        var surface = scoop.ClosestPoint(at);
        var centre = scoop.Bounds.Center;
        straw.Transform.Position = (surface + centre) * 0.5f;
        straw.Transform.Rotation = MathX.Euler(Random.Range(-15, 15), Random.Range(0, 360), Random.Range(-15, 15));
    }

    private void AlignWithIngredients(GameObject item)
    {
        if (_parentToIngredients != null) item.Transform.Rotation = _parentToIngredients.Rotation;
    }

    private void ForgetPiece(GameObject item)
    {
        if (!_pieces.Remove(item, out var piece)) return;
        piece.Item.OnItemFallen -= piece.Handler;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var item in _pieces.Keys.ToArray()) ForgetPiece(item);
    }
}
