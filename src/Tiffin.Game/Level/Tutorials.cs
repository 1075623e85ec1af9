/*
 * Fades guidance prompts in and out through UIFades, where a new fade on an image replaces the
 * running one. Callers drive the sequence: ShowTapToOpen, then ShowHoldToMove, each hiding the
 * prompt before it. The hold-to-move prompt comes up from a routine and is taken away by Update,
 * which polls for a press while _isShownHoldToMove is set. The warning runs apart from that chain,
 * on sector events hooked in Start and unhooked in OnDestroy.
 */
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The main scene's guidance prompts, in the order of the level's first moves: choose a box (up
/// from the start), tap to open, then hold to move shortly after the box opens, which the next press
/// removes. A short not-enough-place warning shows whenever a compartment refuses an item for room.
/// </summary>
public class Tutorials : Behaviour
{
    internal LunchSectors? _sectors;
    internal GameObject? _chooseBox;
    internal GameObject? _tapToOpen;
    internal GameObject? _holdToMove;
    internal Image? _notEnoghtPlace;
    internal float _animationDuration = 0.5f;
    internal bool _isShownHoldToMove;

    private const float HoldToMoveDelay = 1.5f;
    private const float WarningFade = 0.5f;
    private const float WarningHold = 1f;

    /// <summary>
    /// Keeps exactly the sectors hooked in Start, so OnDestroy unhooks the same ones whatever
    /// _sectors holds by then.
    /// </summary>
    private readonly List<LunchSector> _subscribed = new();

    public bool IsShownHoldToMove => _isShownHoldToMove;

    protected override void Start()
    {
        if (_sectors == null) return;
        foreach (var sector in _sectors.Sectors)
        {
            sector.OnNotEnoghPlace += ShowNotEnoughPlace;
            _subscribed.Add(sector);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var sector in _subscribed) sector.OnNotEnoghPlace -= ShowNotEnoughPlace;
        _subscribed.Clear();
    }

    protected override void Update()
    {
        // The flag is set only after the 1.5 s delay, so a press during the wait, such as the one
        // that opened the box, dismisses nothing.
        if (!_isShownHoldToMove || !Input.GetMouseButtonDown(0)) return;
        HideTutorial(_holdToMove);
        _isShownHoldToMove = false;
    }

    public void ShowTapToOpen()
    {
        HideTutorial(_chooseBox);
        ShowTutorial(_tapToOpen);
    }

    public void ShowHoldToMove()
    {
        HideTutorial(_tapToOpen);
        StartRoutine(HoldToMoveLater());
    }

    private IEnumerator<object?> HoldToMoveLater()
    {
        yield return new WaitForSeconds(HoldToMoveDelay);
        ShowTutorial(_holdToMove);
        _isShownHoldToMove = true;
    }

    public void SwapTutorials(GameObject previous, GameObject next)
    {
        HideTutorial(previous);
        ShowTutorial(next);
    }

    public Color GetColorAlpha(Color color, float alpha) => UIFades.GetColorAlpha(color, alpha);

    private void ShowTutorial(GameObject? prompt)
    {
        if (!prompt.IsAlive()) return;
        var image = prompt!.GetComponent<Image>();
        // Alpha must be 0 before FadeTo, which starts from the image's current colour; otherwise
        // the prompt would appear without fading in.
        if (image != null) image.Color = GetColorAlpha(image.Color, 0f);
        prompt.SetActive(true);
        if (image != null) UIFades.FadeTo(image, 1f, _animationDuration);
    }

    private void HideTutorial(GameObject? prompt)
    {
        if (!prompt.IsAlive()) return;
        var image = prompt!.GetComponent<Image>();
        if (image == null)
        {
            prompt.SetActive(false);
            return;
        }
        // The prompt stays active until its fade ends, since switching it off now would cut the
        // fade short.
        UIFades.FadeTo(image, 0f, _animationDuration).OnComplete(() => prompt.SetActive(false));
    }

    private void ShowNotEnoughPlace() => StartRoutine(NotEnoughPlace());

    private IEnumerator<object?> NotEnoughPlace()
    {
        var warning = _notEnoghtPlace;
        if (!warning.IsAlive()) yield break;
        warning!.GameObject.SetActive(true);
        UIFades.FadeTo(warning, 1f, WarningFade);
        // The wait counts from the start of the fade-in: from alpha 0 that is 0.5 s rising and 0.5
        // s at full, then 0.5 s falling.
        yield return new WaitForSeconds(WarningHold);
        UIFades.FadeTo(warning, 0f, WarningFade);
    }
}
