using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Keeps two flags from the variant and the clock: whether the variant allows breaks between levels
/// and whether 20 s of play have passed. Nothing shows anything on them.
/// </summary>
public class InputInter : Behaviour, ITestReceiver
{
    internal TestVersionManager? _testManager;
    internal bool _isAllowedToShowInters;
    internal bool _isTimeToShow;

    private const float TimeToShow = 20f;
    private TestVersionManager? _subscribed;

    public bool IsAllowedToShowInters => _isAllowedToShowInters;
    public bool IsTimeToShow => _isTimeToShow;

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

    protected override void Start() => StartRoutine(Clock());

    private IEnumerator<object?> Clock()
    {
        yield return new WaitForSeconds(TimeToShow);
        _isTimeToShow = true;
    }

    protected override void Update()
    {
        // The release is read and nothing follows from it.
        _ = Input.GetMouseButtonUp(0);
    }

    public void ReceiveTest(Test test) =>
        _isAllowedToShowInters = test.Attributes.Contains(ContentType.ReleaseInter20) || test.Attributes.Contains(ContentType.ReleaseInter25);
}
