using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>The hint to hold and fill: it fades in once a form is chosen and out at the next press.</summary>
public class RiceTutorial : Behaviour
{
    internal RiceBoxChoose? _chose;
    internal Image? _holdToFill;
    internal float _animationDuration = 0.5f;
    internal bool _isHoldToFill;

    public bool IsHoldToFill => _isHoldToFill;

    protected override void Awake()
    {
        if (_chose == null) return;
        _chose.OnBoxChosen += ShowHint;
        _chose.OnBoxChosen += () => _isHoldToFill = true;
    }

    private void ShowHint()
    {
        if (!_holdToFill.IsAlive()) return;
        _holdToFill!.GameObject.SetActive(true);
        UIFades.FadeTo(_holdToFill, 1f, _animationDuration);
    }

    protected override void Update()
    {
        if (!_isHoldToFill || !Input.GetMouseButtonDown(0)) return;
        _isHoldToFill = false;
        if (!_holdToFill.IsAlive()) return;
        var hint = _holdToFill!.GameObject;
        UIFades.FadeTo(_holdToFill, 0f, _animationDuration).OnComplete(() => hint.SetActive(false));
    }
}
