using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Takes a dish of several pieces (the macarons) back into the level: every piece of a copy of the
/// dish becomes its own small draggable item, standing at its own pivot.
/// </summary>
public class MacaronCoocker : Behaviour
{
    internal List<Transform> _pivots = new();
    internal string _sceneName = "";
    internal LevelLoader? _loader;
    internal Resetter? _resetter;
    internal int _readyFoodSpace = 3;
    internal FoodType _readyType;
    internal List<GameObject> _ingredients = new();
    internal GameObject? _button;
    internal Transform? _pivot;
    internal float _mainScale = 1f;

    /// <summary>A dish of pieces handed back: the common parent of the pieces and whether it was cooked.</summary>
    public static event Action<GameObject?, bool>? OnFoodCoocked;

    public static void InvokeFoodCoocked(GameObject? reference, bool isCoocked) =>
        CookedItemEvents.Raise(OnFoodCoocked, h => h(reference, isCoocked));

    public static Vector3 GetVector3(float value) => new(value, value, value);

    protected override void Awake()
    {
        OnFoodCoocked = null;
        OnFoodCoocked += CoockFood;
        Time.TargetFrameRate = 60;
    }

    protected override void OnDestroy() => OnFoodCoocked -= CoockFood;

    public void CoockFood(GameObject? reference, bool isCoocked)
    {
        if (!isCoocked || reference == null || reference.IsDestroyed) return;

        var copy = Instantiate(reference);
        Log.Debug(copy.Name);
        copy.Transform.SetParent(_pivot, true);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.Rotation = Quaternion.Identity;

        for (int i = 0; i < copy.Transform.ChildCount; i++)
        {
            var piece = copy.Transform.GetChild(i).GameObject;
            Log.Debug(piece.Name);
            CookedItemEvents.Strip(Runtime, piece);
            CookedItemEvents.Deactivate(_ingredients, _button);

            piece.Transform.LocalScale = GetVector3(_mainScale);
            piece.Transform.Position = _pivots[i].Position;

            // A body that survived the stripping (one named like the dish) is reused: an object has one body.
            var body = piece.GetComponent<RigidBody>() ?? piece.AddComponent<RigidBody>();
            body.IsKinematic = false;
            if (piece.GetComponent<Collider>() == null) piece.AddComponent<MeshCollider>();
            CookedItemEvents.Solidify(Runtime, piece, _readyType);

            var item = piece.AddComponent<PlacableItem>();
            item.SetFoodSize(FoodSize.Small);
            item.SetFoodType(_readyType);
            item.SetFoodSpace(_readyFoodSpace);
            Log.Debug(item.GameObject.Name);
            _resetter?.AddFood(item);
        }
    }
}
