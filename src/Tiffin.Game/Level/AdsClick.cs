using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// The play button of a bonus offer. It shows nothing and calls no outside service: pressing it
/// opens the bonus level's first press at once, or loads a named scene directly.
/// </summary>
public class AdsClick : Behaviour
{
    internal LevelLoader? _loader;
    internal Entry? _entry;
    internal NoThanks? _noThanks;

    /// <summary>Bound to the bonus play button: the skip offer is withdrawn and play starts, the
    /// press on the button standing for the level's first press (one press is enough).</summary>
    public void PlayBonus()
    {
        _noThanks?.DenieShow();
        _entry?.AllowBonus();
        _entry?.StartPlay();
    }

    /// <summary>Bound to a button with the scene name as argument.</summary>
    public void LoadNextLevel(string name)
    {
        var fallback = FindObjectOfType<NextLevelManager>(true)?.DefaultLevel;
        var target = NextScene.Choose(name, fallback, Log, "bonus target");
        if (target != null) _loader?.LoadScene(target);
    }
}
