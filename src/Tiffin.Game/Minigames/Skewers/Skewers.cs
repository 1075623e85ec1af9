using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The skewer bonus after the box closes. When the variant offers it, an offer panel pops in
/// (a no-thanks button follows 3 s later); otherwise the level ends at once. The round's result
/// is taken when the box closes; the skewers do not change it.
/// </summary>
public class Skewers : Behaviour, ITestReceiver
{
    /// <summary>The pause between the box closing and the result being fixed.</summary>
    private const float CloseSeconds = 0.2f;
    /// <summary>How long the offer stands alone before its "no, thanks" comes up.</summary>
    private const float NoThanksDelaySeconds = 3f;
    private const float PopSeconds = 0.5f;

    internal TestVersionManager? _testManager;
    internal LevelEnder? _ender;
    internal ObjectScaler? _scaler;
    internal Done? _done;
    internal LunchSectors? _sectors;
    internal SkewersPlacer? _skewerPlacer;
    internal SkewersMover? _skewersMover;
    internal FoodMover? _foodMover;
    internal Transform? _skewersPanel;
    internal Transform? _noThanksButton;
    internal GameObject? _skewers;
    internal bool _isSkewersEnabled;
    internal bool _roundResult;

    private bool _isBoxClosed;

    public bool RoundResult => _roundResult;

    protected override void Awake()
    {
        if (_testManager != null) _testManager.OnTestChosen += ReceiveTest;
        if (_skewerPlacer != null) _skewerPlacer.OnAllSkewersUsed += EndRound;
    }

    protected override void OnDestroy()
    {
        if (_testManager != null) _testManager.OnTestChosen -= ReceiveTest;
        if (_skewerPlacer != null) _skewerPlacer.OnAllSkewersUsed -= EndRound;
    }

    public void ReceiveTest(Test test)
    {
        _isSkewersEnabled = test.Attributes.Contains(ContentType.Skewers);
        Log.Debug(_isSkewersEnabled.ToString());
    }

    /// <summary>The box has been closed (Done pressed, or every ingredient in). A box closes once;
    /// a second call, such as one more correct item right after the last, is ignored.</summary>
    public void BoxClosed()
    {
        if (_isBoxClosed) return;
        _isBoxClosed = true;
        StartRoutine(CloseBox());
    }

    private IEnumerator<object?> CloseBox()
    {
        yield return new WaitForSeconds(CloseSeconds);

        if (_sectors != null)
            foreach (var sector in _sectors.Sectors.ToArray())
                if (sector.IsAlive()) sector.GameObject.SetActive(false);
        _scaler?.UnScale();
        if (_foodMover != null) _foodMover.Enabled = false;
        if (_skewersMover != null) _skewersMover.Enabled = true;
        _roundResult = _done != null && _done.IsWin;
        Log.Debug(_roundResult.ToString());

        if (!_isSkewersEnabled)
        {
            _ender?.EndRound(_roundResult);
            yield break;
        }

        if (_skewersPanel != null) Extensions.ScaleIn(_skewersPanel, PopSeconds);
        yield return new WaitForSeconds(NoThanksDelaySeconds);
        if (_noThanksButton != null) Extensions.ScaleIn(_noThanksButton, PopSeconds);
    }

    public void SkewersRewardedClick()
    {
        if (_skewers != null) Extensions.ScaleIn(_skewers.Transform, 0.5f);
        _skewersPanel?.GameObject.SetActive(false);
    }

    public void SkewersClick() { }

    public void NoThanksClick()
    {
        _skewersPanel?.GameObject.SetActive(false);
        _ender?.EndRound(_roundResult);
    }

    public void EndRound()
    {
        _ender?.EndRound(_roundResult);
        _skewerPlacer?.DoneButton?.SetActive(false);
    }
}
