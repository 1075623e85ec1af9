using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The drops of one bottle: while spraying it lays a drop, at each interval, on whatever lies
/// highest below the nozzle when there is bread there; once it has sprayed onto bread for long
/// enough (over one or several sprays) the drops are merged and the line is reported finished.
/// </summary>
public class SauceSpray : Behaviour
{
    internal MeshCombiner? _combiner;
    internal Transform? _sauceTransform;
    internal List<GameObject> _breads = new();
    internal Transform? _parent;
    internal GameObject? _prefab;
    internal float _delayToSpawn;
    internal float _requiredTime;
    internal bool _useMeshCombiner = true;
    internal float _timer;
    public bool _isStartedDrawing;
    internal bool _isFinishedDrawing;

    private readonly List<RaycastHit> _hits = new();

    public event Action? OnFinishedDrawing;

    /// <summary>Announces that this bottle's sauce is drawn.</summary>
    internal void RaiseFinishedDrawing() => OnFinishedDrawing?.Invoke();

    public bool IsFinishedDrawing => _isFinishedDrawing;

    public void StartSpraing()
    {
        if (_isFinishedDrawing) return;
        StartRoutine(Spray());
    }

    public void ForceStopSpraing()
    {
        _isStartedDrawing = false;
        StopAllRoutines();
    }

    private IEnumerator<object?> Spray()
    {
        while (true)
        {
            if (!_isFinishedDrawing) SpawnDrop();
            yield return new WaitForSeconds(_delayToSpawn);
        }
    }

    private void SpawnDrop()
    {
        if (_sauceTransform == null) return;
        var ray = new Ray(_sauceTransform.Position, -Vector3.UnitY);
        Physics.RaycastAll(ray, _hits, float.PositiveInfinity, PhysicsWorld.DefaultRaycastLayers);
        bool overBread = false;
        foreach (var hit in _hits)
            if (_breads.Contains(hit.Collider.GameObject)) { overBread = true; break; }
        if (overBread)
        {
            _isStartedDrawing = true;
            var top = _hits[0].Point;
            for (int i = 1; i < _hits.Count; i++)
                if (_hits[i].Point.Y > top.Y) top = _hits[i].Point;
            if (_prefab != null)
            {
                var drop = Instantiate(_prefab, top, Quaternion.Identity);
                drop.Transform.SetParent(_parent, true);
                if (_useMeshCombiner) _combiner?.Track(drop);
            }
        }
        _hits.Clear();
    }

    protected override void Update()
    {
        if (_isFinishedDrawing) return;
        if (_isStartedDrawing) _timer += Time.DeltaTime;
        if (_timer < _requiredTime) return;
        if (_useMeshCombiner) _combiner?.CombineAllInChildren();
        _isFinishedDrawing = true;
        StopAllRoutines();
        RaiseFinishedDrawing();
    }
}
