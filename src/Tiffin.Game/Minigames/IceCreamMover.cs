using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Lets the finger take hold of a topping jar and slide it over the table plane. The ice-cream and
/// the macaron tables both use it. A jar can only be taken some time after a jar was chosen, and a
/// finished topping takes the jar out of the finger without a release.
/// </summary>
public class IceCreamMover : Behaviour
{
    protected internal List<Collider> _jars = new();
    protected internal Camera? _camera;
    internal float _speed = 0.9f;
    internal float _delayToAllowMove = 1.5f;
    public bool _isDragging;
    internal bool _isAllowedToMove;
    public Transform? _draggingObject;
    // Finger of the previous held frame in reference pixels; zero = no previous frame yet.
    internal Vector3 _savedPos;

    private readonly List<RaycastHit> _hits = new();

    /// <summary>A jar was taken.</summary>
    public event Action? OnItemClick;
    /// <summary>The finger let the held jar go.</summary>
    public event Action? OnStopDragging;

    public bool IsDragging => _isDragging;
    public bool IsAllowedToMove => _isAllowedToMove;
    /// <summary>The colliders a press can take.</summary>
    public IReadOnlyList<Collider> Jars => _jars;

    /// <summary>Jars may be taken once <c>_delayToAllowMove</c> has passed; every call waits on its own.</summary>
    public void AllowMove() => StartRoutine(AllowAfterDelay());

    /// <summary>Takes the jar out of the finger and forbids taking one until the next allowance.
    /// No release is announced for it.</summary>
    public void DenieMove()
    {
        _isDragging = false;
        _isAllowedToMove = false;
    }

    public void StopDragging()
    {
        _isDragging = false;
        _savedPos = Vector3.Zero;
        Log.Debug("STOP DRAGGING");
    }

    private IEnumerator<object?> AllowAfterDelay()
    {
        yield return new WaitForSeconds(_delayToAllowMove);
        _isAllowedToMove = true;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && _isAllowedToMove)
        {
            TryGrab();
        }
        else if (Input.GetMouseButtonUp(0))
        {
            if (!_isDragging) return;
            _savedPos = Vector3.Zero;
            StopDragging();
            OnStopDragging?.Invoke();
        }
        else if (Input.GetMouseButton(0))
        {
            Move();
        }
    }

    private void TryGrab()
    {
        if (_camera == null) return;
        var ray = _camera.ScreenPointToRay(new Vector3(Input.PointerPosition, 0f));
        Physics.RaycastAll(ray, _hits, float.PositiveInfinity, PhysicsWorld.DefaultRaycastLayers);
        Collider? jar = null;
        foreach (var hit in _hits)
        {
            if (!_jars.Contains(hit.Collider)) continue;
            jar = hit.Collider;
            break;
        }
        _hits.Clear();
        if (jar == null) return;
        _draggingObject = jar.Transform;
        _isDragging = true;
        // A jar taken away by a finished topping kept the finger's last place; a new grab must not
        // jump the jar by the distance between the two presses.
        _savedPos = Vector3.Zero;
        Log.Debug("click");
        OnItemClick?.Invoke();
    }

    private void Move()
    {
        if (!_isDragging || !_draggingObject.IsAlive() || _camera == null) return;
        var p = new Vector3(Screen.ToReference(Input.PointerPosition), _camera.NearClipPlane);
        if (!MathX.IsZero(_savedPos))
        {
            // The step follows the finger's travel times frame time: no clamping, height kept.
            float k = _speed * Time.DeltaTime;
            _draggingObject!.Position += new Vector3(k * (p.X - _savedPos.X), 0f, k * (p.Y - _savedPos.Y));
        }
        _savedPos = p;
    }
}
