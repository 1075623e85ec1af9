using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Which topping jar the player has chosen: a press on a jar whose topping is not finished yet
/// announces it. A finished jar can no longer be chosen.
/// </summary>
public class Decorations : Behaviour
{
    protected internal FoodMover? _foodMover;
    protected internal IceCreamMover? _mover;
    protected internal IceCreamDrawer? _drawer;
    protected internal Camera? _camera;
    internal Collider? _beams;
    internal Collider? _marmelades;
    internal Colliders _currentCollider;
    internal bool _isInDrawing;
    internal bool _isCompletedMarmelades;
    internal bool _isCompletedBeams;

    private readonly List<RaycastHit> _hits = new();

    /// <summary>A jar was chosen: <see cref="Colliders.Beams"/> or <see cref="Colliders.Marmelade"/>.</summary>
    public event Action<Colliders>? OnColliderChosen;

    /// <summary>Whether the topping of <paramref name="kind"/> is finished.</summary>
    public virtual bool IsCompleted(Colliders kind) => kind switch
    {
        Colliders.Beams => _isCompletedBeams,
        Colliders.Marmelade => _isCompletedMarmelades,
        _ => false,
    };

    /// <summary>The collider a tap chooses <paramref name="kind"/> on.</summary>
    public Collider? TapTarget(Colliders kind) => kind switch
    {
        Colliders.Beams => _beams,
        Colliders.Marmelade => _marmelades,
        _ => null,
    };

    protected override void Awake()
    {
        OnColliderChosen += _ => _isInDrawing = false;
        if (_mover != null) OnColliderChosen += _ => _mover.AllowMove();
        if (_drawer != null) OnColliderChosen += _drawer.PickCollider;
        OnColliderChosen += kind => _currentCollider = kind;
        if (_drawer != null) _drawer.OnDrawingCompleted += FinishDrawing;
        if (_foodMover != null) _foodMover.OnFoodClicked += _ => _isInDrawing = false;
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || _camera == null) return;
        var ray = _camera.ScreenPointToRay(new Vector3(Input.PointerPosition, 0f));
        Physics.RaycastAll(ray, _hits, float.PositiveInfinity, PhysicsWorld.DefaultRaycastLayers);
        var chosen = Colliders.None;
        foreach (var hit in _hits)
        {
            chosen = Tapped(hit.Collider);
            if (chosen != Colliders.None) break;
        }
        _hits.Clear();
        if (chosen == Colliders.None) return;
        Choose(chosen);
    }

    /// <summary>The unfinished jar whose tap target <paramref name="hit"/> is, or <see cref="Colliders.None"/>.</summary>
    protected virtual Colliders Tapped(Collider hit)
    {
        if (_beams != null && hit == _beams && !_isCompletedBeams) return Colliders.Beams;
        if (_marmelades != null && hit == _marmelades && !_isCompletedMarmelades) return Colliders.Marmelade;
        return Colliders.None;
    }

    /// <summary>Announces the choice of a jar.</summary>
    protected virtual void Choose(Colliders kind)
    {
        OnColliderChosen?.Invoke(kind);
        _isInDrawing = true;
    }

    public virtual void FinishDrawing()
    {
        if (_currentCollider == Colliders.Marmelade) _isCompletedMarmelades = true;
        else if (_currentCollider == Colliders.Beams) _isCompletedBeams = true;
        _isInDrawing = false;
    }
}
