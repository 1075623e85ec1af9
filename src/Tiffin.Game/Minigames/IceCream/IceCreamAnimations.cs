using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Brings the chosen topping jar to its working position (the drawer starts when it arrives),
/// tilts it in while held and out when let go, shakes it while held, and sends it home when its
/// topping is finished, when a food item is picked up or when another jar is chosen.
/// </summary>
public class IceCreamAnimations : Behaviour
{
    internal FoodMover? _foodMover;
    internal Animator? _beamsAnimator;
    internal Animator? _marmeladesAnimator;
    internal Collider? _beams;
    internal Collider? _marmelades;
    internal Decorations? _decorations;
    internal IceCreamMover? _mover;
    internal IceCreamDrawer? _drawer;
    internal Vector3 _beamStartPos;
    internal Vector3 _marmStartPos;
    internal Vector3 _beamEndPos;
    internal Vector3 _marmEndPos;

    public int IN { get; } = Animator.StringToHash("In");
    public int OUT { get; } = Animator.StringToHash("Out");
    public int SHAKE { get; } = Animator.StringToHash("Shake");

    internal bool _isJarChosen;
    internal Animator? _currentAnimator;
    internal Collider? _currentCollider;
    internal Colliders _collider;

    private const float TravelDuration = 1.5f;

    public bool IsJarChosen => _isJarChosen;

    protected override void Awake()
    {
        if (_decorations != null)
        {
            _decorations.OnColliderChosen += _ => SendBackIfChosen();
            _decorations.OnColliderChosen += ColliderChosen;
        }
        if (_drawer != null)
        {
            _drawer.OnDrawingCompleted += DrawCompleted;
            _drawer.OnDrawingCompleted += () => _currentAnimator?.SetTrigger(OUT);
        }
        if (_mover != null)
        {
            _mover.OnItemClick += DrawStarted;
            _mover.OnStopDragging += () => _currentAnimator?.SetTrigger(OUT);
        }
        if (_foodMover != null) _foodMover.OnFoodClicked += _ => SendBackIfChosen();
    }

    protected override void Update()
    {
        if (_isJarChosen && _currentAnimator != null && _mover != null)
            _currentAnimator.SetBool(SHAKE, _mover.IsDragging);
    }

    private void SendBackIfChosen()
    {
        if (_isJarChosen) DrawCompleted();
    }

    public void DrawStarted() => _currentAnimator?.SetTrigger(IN);

    public void ColliderChosen(Colliders kind)
    {
        _collider = kind;
        if (TryJar(kind, out var jar))
        {
            if (kind == Colliders.Beams) Log.Debug(kind.ToString());
            Bring(jar.Animator, jar.Collider, jar.End);
        }
        Log.Debug(_currentAnimator?.Transform.Parent?.GameObject.Name ?? "");
        _isJarChosen = true;
    }

    /// <summary>A jar of the table: its animator, its collider (moved by its transform) and its resting and working positions.</summary>
    protected readonly record struct Jar(Animator? Animator, Collider? Collider, Vector3 Start, Vector3 End);

    /// <summary>The jar of <paramref name="kind"/>; false for a kind this table has no jar for.</summary>
    protected virtual bool TryJar(Colliders kind, out Jar jar)
    {
        jar = kind switch
        {
            Colliders.Beams => new Jar(_beamsAnimator, _beams, _beamStartPos, _beamEndPos),
            Colliders.Marmelade => new Jar(_marmeladesAnimator, _marmelades, _marmStartPos, _marmEndPos),
            _ => default,
        };
        return kind is Colliders.Beams or Colliders.Marmelade;
    }

    private void Bring(Animator? animator, Collider? jar, Vector3 end)
    {
        _currentAnimator = animator;
        if (jar != null)
        {
            jar.Transform.KillTweens();
            jar.Transform.TweenLocalPosition(end, TravelDuration).OnComplete(() => _drawer?.StartDrawing());
        }
        _currentCollider = jar;
    }

    /// <summary>Sends the chosen jar home.</summary>
    public void DrawCompleted()
    {
        if (_isJarChosen && _currentCollider != null && TryJar(_collider, out var jar)) Home(jar.Start);
        _currentCollider = null;
        _isJarChosen = false;
    }

    private void Home(Vector3 start)
    {
        var jar = _currentCollider!.Transform;
        jar.KillTweens();
        jar.TweenLocalPosition(start, TravelDuration);
    }
}
