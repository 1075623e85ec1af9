using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The hold-to-cut hint: up when the round opens, gone as soon as the finger is down, back after
/// the finger has been away for a while, and retired for good once all fruit is cut (a fade under
/// way then stops where it is).
/// </summary>
public class CuttingTutorial : Behaviour
{
    internal AppleThrower? _thrower;
    internal float _animationDuration = 0.2f;
    internal Image? _holdToCut;
    internal float _delayToReShow;
    internal float _timer;
    internal bool _isShown = true;
    internal bool _isPreventetToShow;
    internal Tween? _tween;

    public bool IsShown => _isShown;
    public bool IsRetired => _isPreventetToShow;

    protected override void Awake()
    {
        if (_thrower != null) _thrower.OnAllCutted += PreventToShow;
    }

    protected override void Update()
    {
        if (_isPreventetToShow) return;
        if (Input.GetMouseButton(0))
        {
            if (_isShown) Hide();
            _timer = 0f;
        }
        if (_isShown) return;
        _timer += Time.DeltaTime;
        if (_timer >= _delayToReShow) Show();
    }

    private void Show()
    {
        _isShown = true;
        if (!_holdToCut.IsAlive()) return;
        _holdToCut!.GameObject.SetActive(true);
        _tween = UIFades.FadeTo(_holdToCut, 1f, _animationDuration);
    }

    private void Hide()
    {
        _isShown = false;
        if (!_holdToCut.IsAlive()) return;
        var hint = _holdToCut!.GameObject;
        _tween = UIFades.FadeTo(_holdToCut, 0f, _animationDuration).OnComplete(() => hint.SetActive(false));
    }

    private void PreventToShow()
    {
        _isPreventetToShow = true;
        if (_tween != null && _tween.IsPlaying) _tween.Kill();
        if (_isShown) Hide();
    }
}
