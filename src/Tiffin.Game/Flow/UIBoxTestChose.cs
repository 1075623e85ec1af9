/*
 * Picks a set of box buttons from the announced variant, scales it in when play starts and out
 * when a box is confirmed. Awake hooks these three events and OnDestroy unhooks them. The handlers
 * share _currentBoxes, so the variant has to arrive before play starts for its set to pop in.
 */
using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>Shows the variant's set of box buttons when play starts and takes it away once a box is confirmed.</summary>
public class UIBoxTestChose : Behaviour, ITestReceiver
{
    internal List<UIBoxesTest> _bundle = new();
    internal Entry? _entry;
    internal TestVersionManager? _testManager;
    internal BoxChose? _chose;
    internal Transform? _currentBoxes;

    private const float Pop = 0.5f;

    /// <summary>
    /// The sources hooked in Awake are remembered here, so OnDestroy releases those same ones even
    /// if a field above is reassigned.
    /// </summary>
    private TestVersionManager? _subscribedManager;
    private Entry? _subscribedEntry;
    private BoxChose? _subscribedChose;

    public Transform? CurrentBoxes => _currentBoxes;

    protected override void Awake()
    {
        _subscribedManager = _testManager;
        _subscribedEntry = _entry;
        _subscribedChose = _chose;
        if (_testManager != null) _testManager.OnTestChosen += ReceiveTest;
        if (_entry != null) _entry.OnEntry += ShowBoxes;
        if (_chose != null) _chose.OnBoxChosen += HideBoxes;
    }

    protected override void OnDestroy()
    {
        if (_subscribedManager != null) _subscribedManager.OnTestChosen -= ReceiveTest;
        if (_subscribedEntry != null) _subscribedEntry.OnEntry -= ShowBoxes;
        if (_subscribedChose != null) _subscribedChose.OnBoxChosen -= HideBoxes;
    }

    public void ReceiveTest(Test test)
    {
        // The first match in list order wins; an empty bundle leaves this null, which clears
        // _currentBoxes and shows nothing.
        var set = _bundle.FirstOrDefault(b => test.Attributes.Contains(b.ContentType));
        if (set == null && _bundle.Count > 0)
        {
            // Without a matching set the player would have no box to choose: offer the first set.
            Log.Warning($"no box buttons for the variant {test}; showing the first set");
            set = _bundle[0];
        }
        _currentBoxes = set?.Boxes;
        Log.Debug(_currentBoxes == null ? "no box buttons" : _currentBoxes.ToString()!);
    }

    private void ShowBoxes() => _currentBoxes?.ScaleIn(Pop);

    private void HideBoxes()
    {
        // The local keeps the delayed callback on the set being shrunk, even if _currentBoxes
        // changes during the tween.
        var boxes = _currentBoxes;
        if (boxes == null || !boxes.IsAlive()) return;
        boxes.TweenScale(0f, Pop).OnComplete(() => boxes.GameObject.SetActive(false));
    }
}
