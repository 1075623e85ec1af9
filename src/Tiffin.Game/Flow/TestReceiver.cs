using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// A component that only listens to the level's variant: it subscribes to its
/// <see cref="TestVersionManager"/> when it is created and lets go of the same manager when it is
/// destroyed, so a replaced manager never keeps a dead listener.
/// </summary>
public abstract class TestReceiver : Behaviour, ITestReceiver
{
    internal TestVersionManager? _testManager;

    private TestVersionManager? _subscribed;

    protected override void Awake()
    {
        if (_testManager == null) return;
        _subscribed = _testManager;
        _testManager.OnTestChosen += ReceiveTest;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnTestChosen -= ReceiveTest;
        _subscribed = null;
    }

    public abstract void ReceiveTest(Test test);
}
