using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Turns holding a topping jar into topping pieces falling onto the ice cream: one piece at a time
/// from the chosen jar's spawn volume. Each kind keeps its own pouring time, so a jar that was let
/// go resumes where it stopped; the topping is finished when its time reaches the required time.
/// </summary>
public class IceCreamDrawer : Behaviour
{
    protected internal FoodMover? _foodMover;
    protected internal IceCreamMover? _mover;
    internal SphereCollider? _firstCollider;
    internal SphereCollider? _secondCollider;
    internal Transform? _beamBundleParent;
    internal Transform? _marmeladesBundleParent;
    internal float _delayToSpawn;
    internal float _requiredTime = 3f;
    internal float _delayToDraw = 1f;
    internal float _objectsScale = 5f;
    internal SphereCollider? _currentCollider;
    internal float _beansTimer;
    internal float _marmeladesTimer;
    internal bool _isDrawing;
    internal bool _isPaused;
    internal Colliders _currentType;

    // The waits are the same objects every time, so pouring allocates only the pieces themselves.
    private WaitForSeconds? _drawWait;
    private WaitForSeconds? _spawnWait;

    /// <summary>After each piece: the chosen kind's pouring time over the required time (may pass 1 a little).</summary>
    public event Action<float>? OnRatioChanged;
    /// <summary>A topping is finished.</summary>
    public event Action? OnDrawingCompleted;
    /// <summary>A pouring routine started, with the chosen kind.</summary>
    public event Action<Colliders>? OnStartDrawing;

    public bool IsDrawing => _isDrawing;
    public float RequiredTime => _requiredTime;
    public Colliders CurrentType => _currentType;

    /// <summary>The pouring time collected so far for <paramref name="kind"/>.</summary>
    public virtual float PouredTime(Colliders kind) => kind switch
    {
        Colliders.Beams => _beansTimer,
        Colliders.Marmelade => _marmeladesTimer,
        _ => 0f,
    };

    protected override void Awake()
    {
        if (_mover != null)
        {
            _mover.OnStopDragging += PauseDrawing;
            _mover.OnItemClick += ResumeAfterPause;
            OnDrawingCompleted += _mover.DenieMove;
        }
        OnDrawingCompleted += () => _isDrawing = false;
        if (_foodMover != null) _foodMover.OnFoodClicked += AbandonDrawing;
    }

    public virtual void PickCollider(Colliders kind)
    {
        if (kind == Colliders.Marmelade) _currentCollider = _secondCollider;
        else if (kind == Colliders.Beams) _currentCollider = _firstCollider;
        _currentType = kind;
    }

    public void StartDrawing()
    {
        StartRoutine(Draw());
        OnStartDrawing?.Invoke(_currentType);
        _isPaused = false;
    }

    public void PauseDrawing()
    {
        _isDrawing = false;
        _isPaused = true;
        StopAllRoutines();
    }

    private void ResumeAfterPause()
    {
        if (!_isPaused) return;
        StopAllRoutines();
        StartDrawing();
    }

    // A food item picked up mid-pour ends that pouring and forgets the jar; a paused pouring stays.
    private void AbandonDrawing(GameObject food)
    {
        if (!_isDrawing) return;
        StopAllRoutines();
        _currentCollider = null;
        _isDrawing = false;
    }

    private IEnumerator<object?> Draw()
    {
        Log.Debug("DRAW");
        float t = PouredTime(_currentType);
        while (true)
        {
            if (t >= _requiredTime)
            {
                Log.Warning("DRAW COMPLETED");
                OnDrawingCompleted?.Invoke();
                yield break;
            }
            if (!_isDrawing && IsHeld)
            {
                _isDrawing = true;
                yield return Wait(ref _drawWait, _delayToDraw);
            }
            if (!IsHeld)
            {
                yield return null;
                continue;
            }

            SpawnPiece();
            float dt = Time.DeltaTime;
            TryAddPoured(_currentType, dt, out _);
            t += dt;
            yield return Wait(ref _spawnWait, _delayToSpawn);
            if (TryAddPoured(_currentType, _delayToSpawn, out float poured)) OnRatioChanged?.Invoke(poured / _requiredTime);
            t += _delayToSpawn;
            yield return null;
        }
    }

    private bool IsHeld => _mover != null && _mover.IsDragging;

    /// <summary>Adds pouring time to <paramref name="kind"/>'s topping; false when the kind keeps no time
    /// (then there is no ratio to report). Here every kind but <see cref="Colliders.Beams"/> pours marmalade.</summary>
    protected virtual bool TryAddPoured(Colliders kind, float seconds, out float poured)
    {
        poured = kind == Colliders.Beams ? _beansTimer += seconds : _marmeladesTimer += seconds;
        return true;
    }

    /// <summary>The parent whose children are the templates of <paramref name="kind"/>'s pieces.</summary>
    protected virtual Transform? TemplatesOf(Colliders kind) => kind switch
    {
        Colliders.Marmelade => _marmeladesBundleParent,
        Colliders.Beams => _beamBundleParent,
        _ => null,
    };

    /// <summary>Linear drag of a falling piece.</summary>
    protected virtual float PieceDrag => 2f;

    /// <summary>Whether a piece freezes where it lands (only ever once it has been placed).</summary>
    protected virtual bool PiecesFreeze => false;

    private static WaitForSeconds Wait(ref WaitForSeconds? cached, float seconds)
    {
        if (cached == null || cached.Seconds != seconds) cached = new WaitForSeconds(seconds);
        return cached;
    }

    private void SpawnPiece()
    {
        var bundle = TemplatesOf(_currentType);
        var volume = _currentCollider;
        if (bundle == null || bundle.ChildCount == 0 || !volume.IsAlive()) return;

        var template = bundle.GetChild(Random.Range(0, bundle.ChildCount)).GameObject;
        var piece = Instantiate(template, volume!.Transform);
        piece.Transform.LocalScale = new Vector3(_objectsScale);
        // Within the volume's radius around its origin; the collider's own centre offset is not used.
        piece.Transform.LocalPosition = Random.InsideUnitSphere * volume.Radius;

        var body = piece.GetComponent<RigidBody>() ?? piece.AddComponent<RigidBody>();
        body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
        body.Drag = PieceDrag;
        body.Mass = 0.01f;

        var item = piece.AddComponent<PlacableItem>();
        item.SetFoodType(FoodType.Default);
        item.SetFreezingRigidbody(PiecesFreeze);

        piece.Transform.SetParent(null, true);
    }

    protected override void OnDestroy() => StopAllRoutines();
}
