using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>When play starts (or its button is pressed) the offer leaves, the level's own elements pop in, and the pending skip is cancelled.</summary>
public class BonusLevelClick : Behaviour
{
    internal Entry? _entry;
    internal NoThanks? _noThanks;
    internal LevelStart? _levelStart;
    internal List<Transform> _hide = new();
    internal List<Transform> _show = new();

    private const float Pop = 0.5f;
    private Entry? _subscribed;

    protected override void Awake()
    {
        if (_entry == null) return;
        _subscribed = _entry;
        _entry.OnEntry += RewardedClick;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnEntry -= RewardedClick;
        _subscribed = null;
    }

    public void RewardedClick()
    {
        _noThanks?.StopAllRoutines();
        foreach (var t in _hide)
        {
            if (!t.IsAlive()) continue;
            var target = t;
            target.TweenScale(0f, Pop).OnComplete(() => target.GameObject.SetActive(false));
        }
        foreach (var t in _show)
        {
            if (t.IsAlive()) t.ScaleIn(Pop);
        }
    }
}
