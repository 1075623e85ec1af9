using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Once the choice is confirmed, the next press anywhere opens the chosen box; the plates pop in after the opening.</summary>
public class LunchBoxClick : Behaviour
{
    internal BoxChose? _choose;
    internal BoxAnimations? _boxAnimations;
    internal ObjectScaler? _scaler;
    internal Tutorials? _tutorials;
    internal GameObject? _lunchBox;
    internal Animator? _boxAnimator;
    internal Camera? _camera;
    internal float _boxAnimationDuraion = 1.5f;
    internal bool _isOpen;
    internal bool _isAllowedToOpen;

    private BoxChose? _subscribed;
    private readonly List<RaycastHit> _hits = new();

    public bool IsOpen => _isOpen;

    /// <summary>Raised when the press that opens the box is taken (the box starts opening).</summary>
    public event Action? OnBoxOpened;

    protected override void Awake()
    {
        if (_choose == null) return;
        _subscribed = _choose;
        _choose.OnBoxChosen += AllowOpen;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnBoxChosen -= AllowOpen;
        _subscribed = null;
    }

    private void AllowOpen() => _isAllowedToOpen = true;

    protected override void Update()
    {
        if (!_isAllowedToOpen || _isOpen || !Input.GetMouseButtonDown(0)) return;
        _tutorials?.ShowHoldToMove();
        StartRoutine(ShowPlates());
        _isOpen = true;
        _boxAnimations?.AnimateIn();
        OnBoxOpened?.Invoke();
    }

    private IEnumerator<object?> ShowPlates()
    {
        yield return new WaitForSeconds(_boxAnimationDuraion);
        _scaler?.Scale();
    }

    /// <summary>Whether the pointer's ray from the camera hits the box (by its object's name).</summary>
    public bool CheckCastOnBox()
    {
        if (_camera == null || _lunchBox == null) return false;
        var ray = _camera.ScreenPointToRay(Input.MousePosition);
        Physics.RaycastAll(ray, _hits);
        foreach (var hit in _hits)
        {
            if (hit.Collider.GameObject.Name == _lunchBox.Name) return true;
        }
        return false;
    }
}
