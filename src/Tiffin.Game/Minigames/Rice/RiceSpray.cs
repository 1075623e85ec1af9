using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Lays rice grains where the finger points. A touch has to begin on the heap of rice; once the
/// finger leaves the heap a grain is laid under it at each interval, flat and pointing at the
/// centre of the form. Reaching the chosen form's own collider ends the spray until a new touch
/// begins on the heap.
/// </summary>
/// <remarks>
/// One grain routine runs per touch: it is started on the first moving or resting frame of a touch
/// that began on the heap and ends with the touch, so a touch lays one grain per interval.
/// </remarks>
public class RiceSpray : Behaviour
{
    internal RiceBoxChoose? _riceChoose;
    internal Transform? _parent;
    internal GameObject? _prefab;
    internal Transform? _center;
    internal Camera? _camera;
    internal int _riceLayer;
    internal float _delayToDraw;
    internal bool _isSpraing;
    internal bool _isStartedFromRice;
    internal bool _isStarted;

    private Routine? _grains;
    private WaitForSeconds? _pause;

    /// <summary>Raised once per laid grain.</summary>
    public event Action? OnRiceAdded;

    public bool IsSpraing => _isSpraing;
    public bool IsStartedFromRice => _isStartedFromRice;

    protected override void Awake()
    {
        if (_riceChoose != null) _riceChoose.OnBoxChosen += () => _isStarted = true;
    }

    protected override void Update()
    {
        if (!_isStarted || Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (!IsOverBox() && IsOverRice()) _isStartedFromRice = true;
                break;
            case TouchPhase.Ended:
            case TouchPhase.Cancelled:
                // The routine belongs to the touch and ends with it; a touch that laid nothing
                // leaves the heap's mark, so the next touch may spray from wherever it begins.
                StopGrains();
                if (_isSpraing)
                {
                    _isSpraing = false;
                    _isStartedFromRice = false;
                }
                break;
            default:
                if (!_isSpraing && _isStartedFromRice && _grains is not { IsRunning: true }) _grains = StartRoutine(Grains());
                break;
        }
    }

    private void StopGrains()
    {
        StopRoutine(_grains);
        _grains = null;
    }

    private IEnumerator<object?> Grains()
    {
        while (true)
        {
            if (!_isStartedFromRice)
            {
                Stop();
                yield break;
            }
            // One cast answers all three questions: over the form, over the heap, or over a spot to lay a grain.
            if (!Cast(out var hit))
            {
                yield return null;
                continue;
            }
            if (IsForm(hit))
            {
                Stop();
                yield break;
            }
            if (IsHeap(hit))
            {
                yield return null;
                continue;
            }
            _isSpraing = true;
            LayGrain(hit.Point);
            OnRiceAdded?.Invoke();
            yield return _pause ??= new WaitForSeconds(_delayToDraw);
            yield return null;
        }
    }

    // Ends the spray: the routine stops and the next spray needs a touch that begins on the heap.
    private void Stop()
    {
        _isSpraing = false;
        _isStartedFromRice = false;
        StopAllRoutines();
        _grains = null;
    }

    private void LayGrain(Vector3 point)
    {
        if (_prefab == null) return;
        var template = _prefab.Transform;
        var grain = Instantiate(_prefab, new Vector3(point.X, template.Position.Y, point.Z), template.Rotation);
        grain.Transform.SetParent(_parent, true);
        grain.Transform.LocalScale = template.LocalScale;
        float yaw = 0f;
        if (_center != null)
        {
            var to = _center.Position - grain.Transform.Position;
            if (to.X * to.X + to.Z * to.Z > 1e-10f) yaw = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
        }
        grain.Transform.EulerAngles = new Vector3(90f, yaw, 0f);
    }

    private bool Cast(out RaycastHit hit)
    {
        hit = default;
        if (_camera == null || Input.TouchCount == 0) return false;
        var ray = _camera.ScreenPointToRay(new Vector3(Input.GetTouch(0).Position, 0f));
        return Physics.Raycast(ray, out hit);
    }

    /// <summary>Whether the finger points at the chosen form's own collider.</summary>
    private bool IsOverBox() => Cast(out var hit) && IsForm(hit);

    /// <summary>Whether the finger points at the heap of rice.</summary>
    private bool IsOverRice() => Cast(out var hit) && IsHeap(hit);

    private bool IsForm(in RaycastHit hit) => _riceChoose?.CurrentFormCollider is { } form && ReferenceEquals(hit.Collider, form);

    private bool IsHeap(in RaycastHit hit) => hit.Collider.GameObject.Layer == _riceLayer;
}
