using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Counts the laid grains and hands the filled form back to the level: at the required amount the
/// return button grows in and the form counts as full; at a higher amount the rice goes back by
/// itself after the fade. The buttons return with the rice at once, or leave without it. Only the
/// first return of a visit runs, so the level never receives the form twice.
/// </summary>
public class ReturnToMainFromRice : Behaviour
{
    internal AdditionalTransitions? _transitions;
    internal List<GameObject> _readyForms = new();
    internal RiceSpray? _spray;
    internal RiceBoxChoose? _riceBoxChoose;
    internal GameObject? _button;
    internal int _requiredAmount = 100;
    internal int _requiredAmountToTransition = 130;
    internal int _counter;

    private const float ButtonGrow = 0.5f;
    private bool _isReturning;

    /// <summary>Raised when the count reaches the required amount.</summary>
    public event Action? OnRiceFull;

    public int Counter => _counter;
    public bool IsReturning => _isReturning;

    protected override void Awake()
    {
        if (_spray != null) _spray.OnRiceAdded += AddRice;
    }

    private void AddRice()
    {
        _counter++;
        if (_counter == _requiredAmount)
        {
            GrowButton();
            OnRiceFull?.Invoke();
        }
        if (_counter == _requiredAmountToTransition) BeginReturn(true);
    }

    /// <summary>Returns with the rice laid so far, at once.</summary>
    public void CoockedClick()
    {
        if (!TryBeginReturn()) return;
        UserItemCoocker.InvokeFoodCoocked(ChosenForm, true);
    }

    /// <summary>Leaves without the rice, after the fade.</summary>
    public void UncoockedClick() => BeginReturn(false);

    private void BeginReturn(bool result)
    {
        if (TryBeginReturn()) StartRoutine(ReturnToMain(result));
    }

    private bool TryBeginReturn()
    {
        if (_isReturning) return false;
        _isReturning = true;
        return true;
    }

    private IEnumerator<object?> ReturnToMain(bool result)
    {
        if (_transitions != null)
        {
            _transitions.AnimateOut();
            yield return new WaitForSeconds(_transitions.AnimationDuration);
        }
        UserItemCoocker.InvokeFoodCoocked(result ? ChosenForm : null, result);
    }

    private void GrowButton()
    {
        if (_button == null) return;
        _button.Transform.LocalScale = Vector3.Zero;
        _button.SetActive(true);
        _button.Transform.TweenScale(Vector3.One, ButtonGrow);
    }

    /// <summary>The finished dish of the chosen form, if a form has been chosen.</summary>
    private GameObject? ChosenForm
    {
        get
        {
            int i = (_riceBoxChoose?.BoxIndex ?? 0) - 1;
            return i >= 0 && i < _readyForms.Count ? _readyForms[i] : null;
        }
    }
}
