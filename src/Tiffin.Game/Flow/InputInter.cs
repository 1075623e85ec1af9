using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Keeps two flags from the variant and the clock: whether the variant allows breaks between levels
/// and whether 20 s of play have passed. Nothing shows anything on them.
/// </summary>
public class InputInter : TestReceiver
{
    internal bool _isAllowedToShowInters;
    internal bool _isTimeToShow;

    private const float TimeToShow = 20f;
    public bool IsAllowedToShowInters => _isAllowedToShowInters;
    public bool IsTimeToShow => _isTimeToShow;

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

    public override void ReceiveTest(Test test) =>
        _isAllowedToShowInters = test.Attributes.Contains(ContentType.ReleaseInter20) || test.Attributes.Contains(ContentType.ReleaseInter25);
}
