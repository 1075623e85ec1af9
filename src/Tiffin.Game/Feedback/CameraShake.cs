using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Shakes the camera sideways when a compartment refuses food; the shake dies away at a fixed rate
/// and the camera goes back to where it rested. A shake that comes while one is running starts the
/// swing again from full strength around the same rest position, so the camera never drifts.
/// </summary>
public class CameraShake : Behaviour
{
    internal LunchSectors? _sectors;
    internal Transform? _camera;
    internal float _amplitude = 0.08f;
    internal float _reducingAmplitude = 0.3f;

    private Routine? _shake;
    private float _current;

    protected override void Start()
    {
        if (_sectors == null) return;
        foreach (var sector in _sectors.Sectors) sector.OnWrongItemAdded += StartShaking;
    }

    public void StartShaking()
    {
        if (!_camera.IsAlive()) return;
        if (_shake is { IsRunning: true })
        {
            _current = _amplitude;
            return;
        }
        _shake = StartRoutine(Shake(_camera!));
    }

    private IEnumerator<object?> Shake(Transform camera)
    {
        var rest = camera.Position;
        _current = _amplitude;
        while (_current > 0f)
        {
            var p = camera.Position;
            camera.Position = new Vector3(rest.X + Random.Range(-1f, 1f) * _current, p.Y, p.Z);
            _current -= _reducingAmplitude * Time.DeltaTime;
            yield return null;
        }
        camera.Position = rest;
    }
}
