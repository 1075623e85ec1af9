using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>The next-level button: loads the bonus level when the variant has one, else the regular
/// next level; after a replay, the level the player had got to.</summary>
public class NextLevelManager : TestReceiver
{
    internal LevelLoader? _loader;
    internal string _bonusLevel = "";
    internal string _defaultLevel = "";
    internal string _nextLevel = "";

    public string NextLevel => _nextLevel;
    public string DefaultLevel => _defaultLevel;

    public override void ReceiveTest(Test test) =>
        _nextLevel = test.Attributes.Contains(ContentType.Bonus) ? _bonusLevel : _defaultLevel;

    /// <summary>Bound to the next-level button.</summary>
    public void NextLevelClick()
    {
        // After a replayed level the player goes back to where they had got to: the start scene
        // resumes the stored level.
        if (ProgressLoader.IsReplaying)
        {
            ProgressLoader.EndReplay();
            _loader?.LoadScene(ProgressLoader.StartScene);
            return;
        }
        var target = NextScene.Choose(_nextLevel, _defaultLevel, Log, "next level");
        if (target != null) _loader?.LoadScene(target);
    }

    /// <summary>Bound to the retry button of the end panel: the level just finished is played
    /// again under its own number. The stored progress was not moved by finishing it, so it stays
    /// where it is; after the retry, next goes on as it would have.</summary>
    public void RetryClick()
    {
        var scene = GameObject.Scene?.Name;
        if (string.IsNullOrEmpty(scene) || _loader == null) return;
        ProgressLoader.TakeBackIncrement();
        _loader.LoadScene(scene);
    }
}

/// <summary>
/// Where a finished or skipped level may go. The start scene is never a next level: it resumes the
/// stored scene, which is the level just left, so the player would replay it for ever.
/// </summary>
internal static class NextScene
{
    /// <summary><paramref name="target"/> when it is a level to go on to, else <paramref name="fallback"/>
    /// (logged); null when neither is.</summary>
    public static string? Choose(string? target, string? fallback, Log log, string what)
    {
        if (IsNextLevel(target)) return target;
        if (IsNextLevel(fallback))
        {
            log.Warning($"{what} \"{target}\" cannot be loaded as the next level; going to \"{fallback}\"");
            return fallback;
        }
        log.Error($"{what} \"{target}\" cannot be loaded as the next level and there is no other (\"{fallback}\")");
        return null;
    }

    private static bool IsNextLevel(string? name) => !string.IsNullOrEmpty(name) && name != ProgressLoader.StartScene;
}
