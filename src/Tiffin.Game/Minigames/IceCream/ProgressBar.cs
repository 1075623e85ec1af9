using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// How far the current topping is: a filled bar that pops in with the first reported ratio,
/// follows the drawer's ratio and shrinks away a second after the topping is finished, with a row
/// of emoji that each pop up once when the ratio passes their threshold.
/// </summary>
public partial class ProgressBar : Behaviour
{
    internal List<Emodgy> _emodgies = new();
    internal Decorations? _decorations;
    internal IceCreamDrawer? _drawer;
    internal FoodMover? _mover;
    internal Image? _slider;
    internal float _animationDuration = 0.1f;
    internal float _beamsRatio;
    internal float _marmeladeRatio;
    internal Colliders _current = Colliders.Beams;

    private const float PopDuration = 0.5f;
    private const float ShowAfterCompletion = 1f;

    private Tween? _fill;

    public IReadOnlyList<Emodgy> Emodgies => _emodgies;
    public Colliders Current => _current;

    protected override void Awake()
    {
        if (_drawer != null)
        {
            _drawer.OnRatioChanged += ChangeFill;
            _drawer.OnDrawingCompleted += () => StartRoutine(HideAfterCompletion());
            // The bar's own handler runs before the emoji on every ratio.
            foreach (var emodgy in _emodgies) _drawer.OnRatioChanged += emodgy.Show;
        }
        if (_decorations != null)
        {
            _decorations.OnColliderChosen += _ => Revert();
            _decorations.OnColliderChosen += kind => _current = kind;
        }
        if (_mover != null) _mover.OnFoodClicked += _ => Revert();
    }

    private GameObject? Bar => _slider.IsAlive() ? _slider!.GameObject : null;

    public void ChangeFill(float ratio)
    {
        var bar = Bar;
        if (bar == null) return;
        if (!bar.ActiveSelf)
        {
            bar.SetActive(true);
            bar.Transform.TweenScale(1f, PopDuration).OnComplete(() => Activate(true));
        }

        if (!TryStoredRatio(_current, out float stored)) return;
        // A glide still under way would overwrite a snap, so the newer ratio always wins.
        _fill?.Kill();
        _fill = null;
        if (stored > _slider!.FillAmount)
        {
            // The bar last showed another topping's higher value: follow the new one at once.
            _slider.FillAmount = ratio;
            return;
        }
        float now = _slider.FillAmount;
        _fill = _slider.TweenFill(ratio, _animationDuration);
        StoreRatio(_current, now);
    }

    /// <summary>The fill last stored while <paramref name="kind"/> was shown; false for a kind the bar
    /// does not follow. Here every kind but <see cref="Colliders.Beams"/> shares the marmalade's.</summary>
    protected virtual bool TryStoredRatio(Colliders kind, out float stored)
    {
        stored = kind == Colliders.Beams ? _beamsRatio : _marmeladeRatio;
        return true;
    }

    protected virtual void StoreRatio(Colliders kind, float fill)
    {
        if (kind == Colliders.Beams) _beamsRatio = fill;
        else _marmeladeRatio = fill;
    }

    private IEnumerator<object?> HideAfterCompletion()
    {
        yield return new WaitForSeconds(ShowAfterCompletion);
        var bar = Bar;
        if (bar == null) yield break;
        bar.Transform.TweenScale(0f, PopDuration).OnComplete(() => Activate(false));
    }

    public void Activate(bool active)
    {
        foreach (var emodgy in _emodgies) emodgy.Hide();
        Bar?.SetActive(active);
    }

    public void Revert()
    {
        var bar = Bar;
        if (bar != null && bar.ActiveSelf) bar.SetActive(false);
    }
}
