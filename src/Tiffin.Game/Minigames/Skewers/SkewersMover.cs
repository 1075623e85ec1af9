using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The drag controller of the skewer bonus: the food drag (pick, lift to the flying height,
/// carry under the pointer, drop) restricted to skewers, read from the pointer position without
/// needing a touch, and shrinking a skewer a little when it is picked.
/// </summary>
public class SkewersMover : Behaviour
{
    private const FoodType SkewerType = FoodType.Decorations;

    internal Camera? _camera;
    internal float _speed = 0.9f;
    internal float _flyingHeight = 1.5f;
    internal float _timeToFlyUp = 0.2f;
    internal float _farPlaneMultiplier = 3f;
    internal float _horizontalMultiplier = 1.4f;
    internal int _table;
    internal bool _isDragging;
    internal bool _isFlyingUp;
    internal bool _isAllowedDrag = true;
    public Transform? _draggingObject;
    internal Vector3 _savedPos;

    private readonly List<RaycastHit> _hits = new();

    public event Action<GameObject>? OnFoodClicked;
    public event Action? OnStopDragging;

    public float FlyingHeight => _flyingHeight;

    public void AllowDrag() => _isAllowedDrag = true;
    public void PreventDrag() => _isAllowedDrag = false;

    public void StopDragging()
    {
        if (_isFlyingUp) StopAllRoutines();
        _draggingObject = null;
        _isDragging = false;
        _savedPos = Vector3.Zero;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && _isAllowedDrag)
        {
            var picked = Pick();
            if (picked != null)
            {
                var scale = picked.LocalScale;
                picked.TweenScale(scale / 1.5f, 0.5f).OnComplete(() => Log.Debug(picked.LocalScale.ToString()));
                var body = picked.GameObject.GetComponent<RigidBody>();
                if (body != null) body.IsKinematic = true;
                StartRoutine(FlyUp());
            }
            return;
        }

        if (Input.GetMouseButtonUp(0))
        {
            if (!_isDragging) return;
            var body = _draggingObject.IsAlive() ? _draggingObject!.GameObject.GetComponent<RigidBody>() : null;
            if (body != null) body.IsKinematic = false;
            _savedPos = Vector3.Zero;
            StopDragging();
            OnStopDragging?.Invoke();
            return;
        }

        if (Input.GetMouseButton(0)) Carry();
    }

    private Transform? Pick()
    {
        if (_isDragging || _camera == null) return null;
        var ray = _camera.ScreenPointToRay(new Vector3(Input.PointerPosition, 0f));
        Physics.RaycastAll(ray, _hits);
        var eye = _camera.Transform.Position;
        // Stable order by distance from the camera: equal distances keep the engine's order.
        var ordered = _hits.Select((h, i) => (h, i))
            .OrderBy(x => Vector3.DistanceSquared(x.h.Point, eye)).ThenBy(x => x.i);
        foreach (var (hit, _) in ordered)
        {
            var food = hit.Collider.GameObject.GetComponent<IDraggingFood>();
            if (food == null || food.Type != SkewerType) continue;
            _draggingObject = hit.Collider.Transform;
            _isDragging = true;
            OnFoodClicked?.Invoke(hit.Collider.GameObject);
            return _draggingObject;
        }
        return null;
    }

    private IEnumerator<object?> FlyUp()
    {
        _isFlyingUp = true;
        float timer = 0f;
        float startHeight = _draggingObject != null ? _draggingObject.Position.Y : _flyingHeight;
        float speed = (_flyingHeight - startHeight) / _timeToFlyUp;
        while (timer < _timeToFlyUp && startHeight < _flyingHeight)
        {
            if (_draggingObject.IsAlive())
            {
                _draggingObject!.Position += new Vector3(0f, speed * Time.DeltaTime, 0f);
                timer += Time.DeltaTime;
            }
            else
            {
                StopAllRoutines();
            }
            yield return null;
        }
        _isFlyingUp = false;
    }

    private void Carry()
    {
        if (!_isDragging || !_draggingObject.IsAlive() || _camera == null) return;
        var pointer = Input.PointerPosition;
        float depth = _camera.NearClipPlane;
        var ray = _camera.ScreenPointToRay(new Vector3(pointer, depth));
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, _table)) return;

        var item = _draggingObject!;
        item.Position = new Vector3(hit.Point.X, item.Position.Y, hit.Point.Z);

        var reference = Screen.ToReference(pointer);
        var p = new Vector3(reference.X, reference.Y, depth);
        if (MathX.IsZero(_savedPos))
        {
            _savedPos = p;
            return;
        }

        float k = _speed * Vector3.Distance(_camera.Transform.Position, item.Position) / _farPlaneMultiplier * Time.DeltaTime;
        var offset = new Vector3(-k * (p.X - _savedPos.X) / _horizontalMultiplier, 0f, k * (p.Y - _savedPos.Y));
        item.Position += offset * MathF.Min(_speed * _speed, 1f);
        _savedPos = p;
    }
}
