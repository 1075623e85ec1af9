using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Makes sure no food is lost for good: an item the player has let go of that falls off the
/// table, leaves the camera's view, or comes to rest where a press cannot reach it is sent back
/// to its start (the placeable item's own return), with a small pop. Only items that a drag
/// controller has picked are watched, since nothing else moves food about the table.
/// </summary>
public class FoodKeeper : Behaviour
{
    /// <summary>The drag controllers whose picks are watched (the food's, and any other of the scene).</summary>
    internal List<FoodMover> _movers = new();
    /// <summary>The camera the player sees the table through.</summary>
    internal Camera? _camera;
    /// <summary>An item lower than this has fallen off the table.</summary>
    internal float _floorHeight = -0.4f;
    /// <summary>How long an item may stay out of view before it is sent back.</summary>
    internal float _outOfViewSeconds = 0.25f;
    /// <summary>How long an item must lie still before its reach is checked.</summary>
    internal float _restSeconds = 0.6f;
    /// <summary>Below this speed an item counts as lying still.</summary>
    internal float _restSpeed = 0.05f;
    /// <summary>Screen pixels an item may reach past the edge of the view before it counts as out of it.</summary>
    internal float _viewMargin = 4f;
    internal float _popDuration = 0.3f;

    private readonly List<Watched> _watched = new();
    private GameObject? _lastPicked;
    // Let go of with the pointer past the edge of the view: sent back once the compartments had their say.
    private GameObject? _releasedOutside;
    private readonly List<RaycastHit> _hits = new();

    private sealed class Watched(PlacableItem item)
    {
        public readonly PlacableItem Item = item;
        public float OutOfView;
        public float Still;
    }

    /// <summary>Raised when an item is sent back, with the item's scene object.</summary>
    public event Action<GameObject>? OnFoodReturned;

    protected override void Start()
    {
        foreach (var mover in _movers)
        {
            mover.OnFoodClicked += Watch;
            mover.OnStopDragging += Released;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var mover in _movers)
            if (mover.IsAlive())
            {
                mover.OnFoodClicked -= Watch;
                mover.OnStopDragging -= Released;
            }
    }

    private void Released()
    {
        var p = Input.PointerPosition;
        bool outside = p.X < 0 || p.Y < 0 || p.X > Runtime.Screen.Width || p.Y > Runtime.Screen.Height;
        if (outside && _lastPicked.IsAlive()) _releasedOutside = _lastPicked;
    }

    /// <summary>Keeps an eye on an item from now on (the drag controllers' picks come here).</summary>
    public void Watch(GameObject food)
    {
        if (food.GetComponent<PlacableItem>() is not { } item) return;
        _lastPicked = food;
        foreach (var w in _watched)
            if (w.Item == item) return;
        _watched.Add(new Watched(item));
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = _watched.Count - 1; i >= 0; i--)
        {
            var w = _watched[i];
            if (!w.Item.IsAlive()) { _watched.RemoveAt(i); continue; }
            bool thrownOut = _releasedOutside == w.Item.GameObject;
            if (thrownOut) _releasedOutside = null;
            if (thrownOut ? IsLoose(w.Item) : NeedsReturn(w, dt)) SendBack(w);
        }
    }

    private bool NeedsReturn(Watched w, float dt)
    {
        var item = w.Item;
        if (!IsLoose(item))
        {
            w.OutOfView = w.Still = 0f;
            return false;
        }
        var body = item._rigidbody!;

        var position = item.Transform.Position;
        if (position.Y < _floorHeight) return true;

        if (!InView(position)) w.OutOfView += dt;
        else w.OutOfView = 0f;
        if (w.OutOfView >= _outOfViewSeconds) return true;

        if (body.IsSleeping || body.Velocity.LengthSquared() < _restSpeed * _restSpeed) w.Still += dt;
        else w.Still = 0f;
        if (w.Still < _restSeconds) return false;
        w.Still = 0f;
        return !CanBePicked(item);
    }

    // Packed food, food in a hand, food put aside by the level and food lying where it was put
    // (kinematic: on its plate, or laid out by a compartment) is where it should be.
    private bool IsLoose(PlacableItem item) =>
        item.GameObject.ActiveInHierarchy && !item.IsPlaced && !IsCarried(item.Transform) && HasStart(item) &&
        item._rigidbody is { IsKinematic: false };

    private bool IsCarried(Transform item)
    {
        foreach (var mover in _movers)
            if (mover.IsAlive() && mover._draggingObject == item) return true;
        return false;
    }

    private static bool HasStart(PlacableItem item) => !MathX.IsZero(item.StartPosition);

    private bool InView(Vector3 world)
    {
        if (_camera == null) return true;
        var s = _camera.WorldToScreenPoint(world);
        return s.Z > 0 && s.X >= -_viewMargin && s.Y >= -_viewMargin &&
               s.X <= Runtime.Screen.Width + _viewMargin && s.Y <= Runtime.Screen.Height + _viewMargin;
    }

    // A press on the item's screen point picks the nearest draggable thing along the ray; the item
    // can be picked if it is that thing, or lies under other food that can be lifted off it first.
    private bool CanBePicked(PlacableItem item)
    {
        if (_camera == null) return true;
        var s = _camera.WorldToScreenPoint(item.Transform.Position);
        var ray = _camera.ScreenPointToRay(new Vector3(s.X, s.Y, 0f));
        Physics.RaycastAll(ray, _hits, float.PositiveInfinity, PhysicsWorld.DefaultRaycastLayers);
        bool found = false;
        foreach (var hit in _hits)
            if (hit.Collider.GameObject == item.GameObject) { found = true; break; }
        _hits.Clear();
        return found;
    }

    private void SendBack(Watched w)
    {
        var item = w.Item;
        w.OutOfView = w.Still = 0f;
        float height = _movers.Count > 0 ? _movers[0].FlyingHeight : item.StartPosition.Y + 0.5f;
        var body = item._rigidbody;
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        item.ReturnToDefaultPosition(height);
        Log.Debug($"{item.Name} came back to its plate");
        var t = item.Transform;
        if (!t.GameObject.Runtime.Tweens.IsTweening(t.GameObject)) t.ScaleIn(_popDuration).SetEase(Ease.OutBack);
        OnFoodReturned?.Invoke(item.GameObject);
    }
}
