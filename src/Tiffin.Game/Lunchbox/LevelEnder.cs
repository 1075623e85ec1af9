using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Plays the end of a level: the box closes, the character reacts to the result, lifts the tray
/// with the closed box and walks off, and the end panel pops up while the level number advances.
/// </summary>
public class LevelEnder : Behaviour
{
    /// <summary>How long the character lifts the tray before carrying it off (fixed, not tuned per scene).</summary>
    private const float LiftSeconds = 1f;
    /// <summary>How long the end panel takes to grow in.</summary>
    private const float PanelPopSeconds = 0.5f;

    internal BoxChose? _chose;
    internal Transform? _tray;
    internal Transform? _characterTransform;
    internal Transform? _characterHand;
    internal LunchBoxSpawner? _spawner;
    internal LunchSectors? _sectors;
    internal Animator? _camera;
    internal Animator? _character;
    internal ObjectScaler? _scaler;
    internal IngredientCounter? _counter;
    internal BoxAnimations? _boxAnimations;
    internal GameObject? _endPanel;
    internal float _delayToGrabBox = 1f;
    internal float _delayToWalk = 1f;
    internal float _delayToShowEndPanel = 2f;
    internal float _handsAnimationDuration = 2f;
    internal float _delayToCharacterMoveOut = 3f;
    internal Vector3 _trayPosition = new(0.334f, 2.24f, 6.286f);

    private readonly int HAPPY = Animator.StringToHash("Happy");
    private readonly int UPSAD = Animator.StringToHash("Upsad");
    private readonly int OUT = Animator.StringToHash("Out");
    private readonly int LIFT = Animator.StringToHash("Lift");

    private bool _isEnding;

    public event Action? OnLevelCompleted;

    /// <summary>Raised once, with the result, when the end sequence starts.</summary>
    public event Action<bool>? OnRoundEnded;

    /// <summary>True once the end sequence has started.</summary>
    public bool IsEnding => _isEnding;

    /// <summary>The result the level ends with (won or lost); empty while it is played.</summary>
    public bool? Result { get; private set; }

    protected override void Awake()
    {
        if (_chose != null) _chose.OnBoxChosen += TakeTray;
    }

    protected override void OnDestroy()
    {
        if (_chose != null) _chose.OnBoxChosen -= TakeTray;
    }

    /// <summary>Starts the end sequence. A level ends once: later calls are ignored.</summary>
    public void EndRound(bool win)
    {
        if (_isEnding)
        {
            Log.Debug("round already ended");
            return;
        }
        _isEnding = true;
        Result = win;
        OnRoundEnded?.Invoke(win);
        StartRoutine(EndSequence(win));
    }

    private IEnumerator<object?> EndSequence(bool win)
    {
        _boxAnimations?.AnimateOut();
        yield return new WaitForSeconds(_delayToGrabBox);

        _sectors?.HideFood();
        OnLevelCompleted?.Invoke();
        _boxAnimations?.ShowHands();
        _spawner?.Enable();
        _tray?.GameObject.SetActive(true);
        yield return new WaitForSeconds(_handsAnimationDuration);

        _camera?.SetTrigger(OUT);
        _character?.SetTrigger(win ? HAPPY : UPSAD);
        yield return new WaitForSeconds(_delayToCharacterMoveOut);

        _character?.SetTrigger(LIFT);
        yield return new WaitForSeconds(LiftSeconds);

        if (_tray != null)
        {
            _tray.SetParent(_characterHand, true);
            _tray.LocalPosition = _trayPosition;
        }
        _character?.SetTrigger(OUT);
        yield return new WaitForSeconds(_delayToShowEndPanel);

        if (_endPanel != null)
        {
            _endPanel.Transform.LocalScale = Vector3.Zero;
            _endPanel.SetActive(true);
            _endPanel.Transform.TweenScale(1f, PanelPopSeconds);
        }
        ProgressLoader.IncrementLevel();
    }

    private void TakeTray() => _tray?.SetParent(_characterTransform, true);
}
