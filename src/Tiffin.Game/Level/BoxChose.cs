using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The choice of a lunch box: the box buttons (1-based) show one box and hide the others; the
/// confirm button, which pops in on the first choice, announces the choice (<see cref="OnBoxChosen"/>).
/// </summary>
public class BoxChose : Behaviour
{
    internal BoxAnimations? _boxAnimations;
    internal Tutorials? _tutorials;
    internal List<LunchBox> _boxes = new();
    internal GameObject? _nextButton;
    internal Animator? _animator;
    internal GameObject? _panelToHide;
    internal float _panelAnimationDuration = 0.2f;
    internal LunchBox? _chosenBox;

    private const float ButtonPop = 0.5f;

    /// <summary>The chosen box; null until the first choice.</summary>
    public LunchBox? ChosenBox => _chosenBox;

    /// <summary>Raised when the choice is confirmed.</summary>
    public event Action? OnBoxChosen;

    /// <summary>Bound to the box buttons with a 1-based index.</summary>
    public void Click(int index)
    {
        if (index < 1 || index > _boxes.Count)
        {
            Log.Warning($"box button {index} has no box (there are {_boxes.Count})");
            return;
        }
        var chosen = _boxes[index - 1];
        foreach (var box in _boxes)
        {
            if (!ReferenceEquals(box, chosen)) box.Disable();
        }
        chosen.Enable();
        _chosenBox = chosen;
        Log.Debug(chosen.ToString());
        _boxAnimations?.StoreIndex(index);

        if (_nextButton != null && !_nextButton.ActiveSelf)
        {
            _nextButton.Transform.LocalScale = Vector3.Zero;
            _nextButton.SetActive(true);
            _nextButton.Transform.TweenScale(1f, ButtonPop);
        }
    }

    /// <summary>Bound to the confirm button.</summary>
    public void BoxChosen()
    {
        OnBoxChosen?.Invoke();
        _tutorials?.ShowTapToOpen();
        _nextButton?.Transform.TweenScale(0f, ButtonPop);
    }

    public void SpecialBoxChosen()
    {
    }
}
