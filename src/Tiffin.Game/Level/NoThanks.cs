using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The skip offer: the skip text pops in after a delay; pressing it sends the customer away and
/// loads the next level 3 s later.
/// </summary>
public class NoThanks : Behaviour
{
    internal Transform? _text;
    internal Animator? _animator;
    internal LevelLoader? _loader;
    internal float _delayToShow;
    internal string _nextLevel = "";

    private const float Pop = 0.5f;
    private const float LeaveDuration = 3f;

    protected override void Start() => StartRoutine(ShowLater());

    private IEnumerator<object?> ShowLater()
    {
        yield return new WaitForSeconds(_delayToShow);
        if (_text.IsAlive()) _text!.ScaleIn(Pop);
    }

    /// <summary>Stops the pending appearance of the skip text (and a pending skip).</summary>
    public void DenieShow() => StopAllRoutines();

    /// <summary>Bound to the skip text's button.</summary>
    public void SkipLevel()
    {
        _animator?.SetTrigger("ForceQuit");
        if (_text.IsAlive())
        {
            var text = _text!;
            text.TweenScale(0f, Pop).OnComplete(() => text.GameObject.SetActive(false));
        }
        StartRoutine(LoadLater());
    }

    private IEnumerator<object?> LoadLater()
    {
        yield return new WaitForSeconds(LeaveDuration);
        var fallback = FindObjectOfType<NextLevelManager>(true)?.DefaultLevel;
        var target = NextScene.Choose(_nextLevel, fallback, Log, "skip target");
        if (target != null) _loader?.LoadScene(target);
    }
}
