using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Opens every level: the customer walks up and starts talking, the first prompt fades in, and the
/// first press anywhere moves the camera in; once the camera has arrived play starts
/// (<see cref="OnEntry"/>) and the level's objects pop into view. Bonus levels keep the press
/// closed until <see cref="AllowBonus"/>.
/// </summary>
public sealed class Entry : Behaviour
{
    /// <summary>The customer of the level.</summary>
    public enum Character
    {
        Girl = 0,
        Boy = 1,
    }

    internal Image? _firstTutorial;
    internal Character _character;
    internal Animator? _characterAnimator;
    internal Animator? _camera;
    internal ObjectScaler? _scaler;
    internal float _characterWalkingDuration = 3f;
    internal float _cameraAnimationDuration = 1f;
    internal bool _isBonus;

    private static readonly int IN = Animator.StringToHash("In");
    private static readonly int IS_GIRL = Animator.StringToHash("IsGirl");
    private static readonly int TALKING = Animator.StringToHash("Talking");

    private const float PromptFade = 0.5f;

    internal bool _isAllowedToTouch;
    private bool _hasEntered;

    /// <summary>Raised once, when play starts.</summary>
    public event Action? OnEntry;

    /// <summary>Whether the next press starts play.</summary>
    public bool IsAllowedToTouch => _isAllowedToTouch;

    protected override void Start()
    {
        _characterAnimator?.SetBool(IS_GIRL, _character != Character.Boy);
        StartRoutine(WalkIn());
    }

    private IEnumerator<object?> WalkIn()
    {
        yield return new WaitForSeconds(_characterWalkingDuration);
        _characterAnimator?.SetTrigger(TALKING);
        if (_isBonus) yield break;
        _isAllowedToTouch = true;
        if (_firstTutorial != null) UIFades.FadeTo(_firstTutorial, 1f, PromptFade);
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) StartPlay();
    }

    /// <summary>Takes the first press now, as a press anywhere would, if play may start.</summary>
    public void StartPlay()
    {
        if (!_isAllowedToTouch) return;
        StartRoutine(MoveCamera());
        _isAllowedToTouch = false;
        _hasEntered = true;
        if (_firstTutorial != null)
        {
            var prompt = _firstTutorial.GameObject;
            UIFades.FadeTo(_firstTutorial, 0f, PromptFade).OnComplete(() => prompt.SetActive(false));
        }
    }

    private IEnumerator<object?> MoveCamera()
    {
        _camera?.SetTrigger(IN);
        yield return new WaitForSeconds(_cameraAnimationDuration);
        OnEntry?.Invoke();
        _scaler?.Scale();
    }

    /// <summary>Bound in bonus levels: opens the press and brings the first prompt in.</summary>
    public void AllowBonus()
    {
        // A second press of the bonus play button must not let the walk-in tap run twice.
        if (_hasEntered) return;
        _isAllowedToTouch = true;
        if (_firstTutorial != null) UIFades.FadeTo(_firstTutorial, 1f, PromptFade);
    }

    public Color GetColorAlpha(Color color, float alpha) => UIFades.GetColorAlpha(color, alpha);
}
