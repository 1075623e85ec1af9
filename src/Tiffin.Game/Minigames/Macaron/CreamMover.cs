using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The piping bags' hand: a press on a bag takes it, it hangs tilted above the table under the
/// finger while held, and letting go puts it back exactly where it was taken.
/// </summary>
public class CreamMover : Behaviour
{
    /// <summary>The height a held bag hangs at, above the shells.</summary>
    public const float HeldHeight = 1.8f;
    public static readonly Quaternion HeldRotation = MathX.Euler(0f, 0f, 30f);

    internal Camera? _camera;
    internal List<Collider> _creams = new();
    /// <summary>Layers of the surface the held bag follows.</summary>
    internal int _mask;
    internal Collider? _current;
    internal Vector3 _startPosition;
    internal Quaternion _startRotation;

    /// <summary>Raised when a press takes a bag, with the bag's collider.</summary>
    public event Action<Collider>? OnCreamPicked;

    /// <summary>The held bag, or null.</summary>
    public Collider? Current => _current;

    protected override void Update()
    {
        if (_camera == null) return;
        var ray = _camera.ScreenPointToRay(new Vector3(Input.PointerPosition, 0f));

        if (Input.GetMouseButtonDown(0))
        {
            if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, PhysicsWorld.DefaultRaycastLayers)) return;
            if (!_creams.Contains(hit.Collider)) return;
            _current = hit.Collider;
            var body = _current.AttachedRigidBody;
            if (body != null) body.IsKinematic = true;
            _startPosition = _current.Transform.Position;
            _startRotation = _current.Transform.Rotation;
            OnCreamPicked?.Invoke(_current);
        }
        else if (Input.GetMouseButton(0) && _current.IsAlive())
        {
            if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, _mask)) return;
            _current!.Transform.SetPositionAndRotation(new Vector3(hit.Point.X, HeldHeight, hit.Point.Z), HeldRotation);
        }
        else if (Input.GetMouseButtonUp(0) && _current != null)
        {
            if (_current.IsAlive()) _current.Transform.SetPositionAndRotation(_startPosition, _startRotation);
            _current = null;
        }
    }
}
