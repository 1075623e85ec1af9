using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Moves the macaron table through its four steps: after the shells the piping bags come out,
/// once every shell is full of cream the tops, once every shell has its top the topping jars, and
/// after the second finished topping the macarons go back to the level. A button shows up along
/// each step for moving on by hand.
/// </summary>
public class MacaronTransitions : IceCreamTransitions
{
    internal ReturnToMainFromMacaron? _return;
    internal List<Transform> _secondPhaseHide = new();
    internal List<Transform> _secondPhaseShow = new();
    internal List<Transform> _thirdPhaseShow = new();
    internal MacaronTrigger? _trigger;
    internal MacaronDrawer? _drawer;
    internal CreamMover? _mover;
    internal GameObject? _firstButton;
    internal GameObject? _secondButton;
    internal GameObject? _thirdButton;
    internal GameObject? _fourthButton;
    internal List<CreamReceiver> _receivers = new();
    internal HashSet<GameObject> _completedReceivers = null!;
    internal int _receiverCounter;
    internal int _drawerCounter;

    // Every bag taken subscribes the gathered shells once more, so the shell that fills last can
    // call for the cream-to-tops step several times in one frame; the step runs once a frame.
    private int _secondExchangeFrame = -1;

    public int CompletedReceivers => _completedReceivers.Count;
    public int FinishedToppings => _drawerCounter;

    protected override void Awake()
    {
        _completedReceivers = new HashSet<GameObject>();
        if (_trigger != null)
        {
            _trigger.OnFirstItemAdded += () => _firstButton?.SetActive(true);
            _trigger.OnFull += FirstExchange;
        }
        if (_mover != null)
        {
            _mover.OnCreamPicked += _ => _trigger?.GameObject.SetActive(false);
            _mover.OnCreamPicked += _ => GatherReceivers();
        }
        if (_drawer != null) _drawer.OnDrawingCompleted += CountTopping;
        if (_trigger != null)
        {
            _trigger.OnAddedTop += () => _thirdButton?.SetActive(true);
            _trigger.OnTopFull += ThirdExchange;
        }
    }

    public void FirstExchange()
    {
        _trigger?.PreventPlace();
        HideShow(_hide, _show);
    }

    public void SecondExchange()
    {
        if (_secondExchangeFrame == Time.FrameCount) return;
        _secondExchangeFrame = Time.FrameCount;
        _trigger?.GameObject.SetActive(true);
        _trigger?.SetSecondPhase();
        HideShow(_secondPhaseHide, _secondPhaseShow);
    }

    public void ThirdExchange()
    {
        _thirdButton?.SetActive(false);
        HideShow(_secondPhaseShow, _thirdPhaseShow);
    }

    private void GatherReceivers()
    {
        _receivers = FindObjectsOfType<CreamReceiver>();
        foreach (var receiver in _receivers)
        {
            var r = receiver;
            r.OnFull += () => ReceiverFull(r);
        }
    }

    private void ReceiverFull(CreamReceiver receiver)
    {
        _receiverCounter++;
        _completedReceivers.Add(receiver.GameObject);
        if (_secondButton != null && !_secondButton.ActiveSelf) _secondButton.SetActive(true);
        Log.Debug(string.Format("{0} {1} {2}", _completedReceivers.Count, _receivers.Count, receiver));
        if (_completedReceivers.Count == _receivers.Count) SecondExchange();
    }

    private void CountTopping()
    {
        _drawerCounter++;
        _fourthButton?.SetActive(true);
        if (_drawerCounter == 2) _return?.ReturnToMain();
    }
}
