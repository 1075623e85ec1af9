using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The drag controller of a scene: a press on a draggable item picks it, lifts it to the flying
/// height and carries it over the table under the finger; lifting the finger drops it under
/// physics. Where the item may go is for the compartments and triggers to decide.
/// </summary>
public class FoodMover : Behaviour
{
    internal Camera? _camera;
    internal float _speed = 0.9f;
    internal float _flyingHeight = 1.5f;
    internal float _timeToFlyUp = 0.2f;
    internal float _farPlaneMultiplier = 3f;
    internal float _horizontalMultiplier = 1.4f;
    /// <summary>Layer mask of the table surface under the carried item.</summary>
    internal int _table;
    /// <summary>A press that misses every item still picks the nearest one within this many
    /// reference pixels (a fingertip is wider than a small cherry); 0 turns it off.</summary>
    internal float _pickRadius;
    internal bool _isDragging;
    internal bool _isFlyingUp;
    internal bool _isAllowedDrag = true;
    /// <summary>The carried item's transform; null when nothing is carried.</summary>
    public Transform? _draggingObject;
    // Previous carry sample: finger in reference pixels (x, y) and near-plane distance (z); zero = none yet.
    internal Vector3 _savedPos;

    private readonly List<RaycastHit> _hits = new();

    /// <summary>Raised when a press picks an item, with the item's scene object.</summary>
    public event Action<GameObject>? OnFoodClicked;
    /// <summary>Raised when the finger lets a carried item go (the carry state is already cleared).</summary>
    public event Action? OnStopDragging;

    public float FlyingHeight => _flyingHeight;

    public void AllowDrag() => _isAllowedDrag = true;
    public void PreventDrag() => _isAllowedDrag = false;

    /// <summary>Announces a pick of <paramref name="item"/> (a press landed on it).</summary>
    internal void RaiseFoodClicked(GameObject item) => OnFoodClicked?.Invoke(item);

    /// <summary>Announces that the finger let the carried item go.</summary>
    internal void RaiseStopDragging() => OnStopDragging?.Invoke();

    public void StopDragging()
    {
        if (_isFlyingUp) StopAllRoutines();
        _draggingObject = null;
        _isDragging = false;
        _savedPos = Vector3.Zero;
    }

    /// <summary>Whether a pointer is there to read: the first touch, also in the frame in which it ends.</summary>
    protected virtual bool HasPointer => Input.TouchCount >= 1;

    /// <summary>Where the pointer is, in screen pixels.</summary>
    protected virtual Vector2 PointerPosition => Input.GetTouch(0).Position;

    /// <summary>Whether a press may pick this item.</summary>
    protected virtual bool CanPick(IDraggingFood food) => true;

    /// <summary>Runs when an item has been picked, before it is made kinematic and lifted.</summary>
    protected virtual void OnPicked(Transform item) { }

    protected override void Update()
    {
        if (!HasPointer) return;

        if (Input.GetMouseButtonDown(0) && _isAllowedDrag)
        {
            if (TryPick())
            {
                OnPicked(_draggingObject!);
                SetKinematic(_draggingObject, true);
                StartRoutine(FlyUp());
            }
            return;
        }

        if (Input.GetMouseButtonUp(0))
        {
            if (!_isDragging) return;
            SetKinematic(_draggingObject, false);
            _savedPos = Vector3.Zero;
            StopDragging();
            RaiseStopDragging();
        }
        else if (Input.GetMouseButton(0))
        {
            Carry();
        }
    }

    private bool TryPick()
    {
        if (_isDragging || !HasPointer || _camera == null) return false;

        var press = PointerPosition;
        var picked = PickAt(press);
        // Missed: look around the press in rings, nearest ring first.
        if (picked == null && _pickRadius > 0f)
        {
            var perPixel = new Vector2(Screen.Width / Screen.ReferenceWidth, Screen.Height / Screen.ReferenceHeight);
            for (int ring = 1; ring <= PickRings && picked == null; ring++)
            {
                float r = _pickRadius * ring / PickRings;
                for (int k = 0; k < PickDirections && picked == null; k++)
                {
                    float a = k * MathF.Tau / PickDirections;
                    picked = PickAt(press + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * perPixel);
                }
            }
        }
        if (picked == null) return false;
        _draggingObject = picked.Transform;
        _isDragging = true;
        RaiseFoodClicked(picked);
        return true;
    }

    private const int PickRings = 3;
    private const int PickDirections = 8;

    // The first draggable thing along the ray through a screen point, nearest hit first.
    private GameObject? PickAt(Vector2 screen)
    {
        var ray = _camera!.ScreenPointToRay(new Vector3(screen, 0f));
        Physics.RaycastAll(ray, _hits, float.PositiveInfinity, PhysicsWorld.DefaultRaycastLayers);
        SortByDistanceTo(_hits, _camera.Transform.Position);
        GameObject? picked = null;
        foreach (var hit in _hits)
        {
            var go = hit.Collider.GameObject;
            if (go.GetComponent<IDraggingFood>() is not { } food || !CanPick(food)) continue;
            picked = go;
            break;
        }
        _hits.Clear();
        return picked;
    }

    // Nearest hit point first; equal distances keep the engine's order (insertion sort is stable).
    private static void SortByDistanceTo(List<RaycastHit> hits, Vector3 from)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            float d = Vector3.DistanceSquared(h.Point, from);
            int j = i - 1;
            while (j >= 0 && Vector3.DistanceSquared(hits[j].Point, from) > d)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }

    private IEnumerator<object?> FlyUp()
    {
        _isFlyingUp = true;
        float timer = 0f;
        float y0 = _draggingObject!.Position.Y;
        float speed = (_flyingHeight - y0) / _timeToFlyUp;
        while (timer < _timeToFlyUp && y0 < _flyingHeight)
        {
            if (_draggingObject.IsAlive())
            {
                float dt = Time.DeltaTime;
                _draggingObject!.Position += new Vector3(0f, speed * dt, 0f);
                timer += dt;
            }
            else
            {
                StopAllRoutines();
                yield break;
            }
            yield return null;
        }
        _isFlyingUp = false;
    }

    private void Carry()
    {
        if (!_isDragging || !_draggingObject.IsAlive() || _camera == null) return;
        var item = _draggingObject!;

        var finger = PointerPosition;
        float near = _camera.NearClipPlane;
        var ray = _camera.ScreenPointToRay(new Vector3(finger, near));
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, _table)) return;

        item.Position = new Vector3(hit.Point.X, item.Position.Y, hit.Point.Z);

        var p = new Vector3(Screen.ToReference(finger), near);
        if (MathX.IsZero(_savedPos))
        {
            _savedPos = p;
            return;
        }

        float gain = _speed * Vector3.Distance(_camera.Transform.Position, item.Position) / _farPlaneMultiplier * Time.DeltaTime;
        var offset = new Vector3(-gain * (p.X - _savedPos.X) / _horizontalMultiplier, 0f, gain * (p.Y - _savedPos.Y));
        float smoothing = MathF.Min(_speed * _speed, 1f);
        item.Position += offset * smoothing;
        _savedPos = p;
    }

    private static void SetKinematic(Transform? item, bool kinematic)
    {
        if (!item.IsAlive()) return;
        var body = item!.GameObject.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = kinematic;
    }
}
