using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The blade's trail: a press makes a fresh trail under the finger, the trail follows the finger
/// while it is held and shows only while the finger moves, and the release removes it.
/// </summary>
public class Trail : Behaviour
{
    internal Camera? _camera;
    internal GameObject? _blade;
    internal float _minVelocity = 5e-6f;
    internal GameObject? _currentTrail;
    internal Vector3 _previousPosition;

    /// <summary>The trail of the current touch, if any.</summary>
    public GameObject? CurrentTrail => _currentTrail;

    protected override void Update()
    {
        if (_camera == null) return;
        if (Input.GetMouseButtonDown(0))
        {
            if (_blade != null) _currentTrail = Instantiate(_blade, Transform);
            Transform.Position = FingerPoint();
            _previousPosition = Transform.Position;
        }
        else if (Input.GetMouseButtonUp(0))
        {
            Destroy(_currentTrail);
            _currentTrail = null;
        }
        else if (Input.GetMouseButton(0))
        {
            var p = FingerPoint();
            Transform.Position = p;
            float moved = Vector3.Distance(_previousPosition, p) * Time.DeltaTime;
            if (_currentTrail.IsAlive())
            {
                if (moved > _minVelocity)
                {
                    if (!_currentTrail!.ActiveSelf) _currentTrail.SetActive(true);
                }
                else if (_currentTrail!.ActiveSelf) _currentTrail.SetActive(false);
            }
            _previousPosition = p;
        }
    }

    // The finger's point on the camera's near plane.
    private Vector3 FingerPoint() => _camera!.ScreenToWorldPoint(new Vector3(Input.PointerPosition, _camera.NearClipPlane));
}
