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
        if (kind == Colliders.Marmelade) Bring(_marmeladesAnimator, _marmelades, _marmEndPos);
        else if (kind == Colliders.Beams)
        {
            Log.Debug(kind.ToString());
            Bring(_beamsAnimator, _beams, _beamEndPos);
        }
        Log.Debug(_currentAnimator?.Transform.Parent?.GameObject.Name ?? "");
        _isJarChosen = true;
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
        if (_isJarChosen && _currentCollider != null)
        {
            if (_collider == Colliders.Marmelade) Home(_marmStartPos);
            else if (_collider == Colliders.Beams) Home(_beamStartPos);
        }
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
