using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// One in every level scene: when the level begins it records this scene and the level number, so
/// the next run resumes here. It belongs in level scenes only (a mini-game would record itself).
/// </summary>
public sealed class ProgressManager : Behaviour
{
    private string _currentLevel = "";

    /// <summary>The scene recorded when the level began.</summary>
    public string CurrentLevelScene => _currentLevel;

    protected override void Awake()
    {
        Time.TargetFrameRate = 60;
    }

    protected override void Start()
    {
        _currentLevel = Scenes.ActiveScene?.Name ?? GameObject.Scene?.Name ?? "";
        if (ProgressLoader.IsReplaying) return;
        Store.SetString(ProgressLoader.SceneKey, _currentLevel);
        Store.SetInt(ProgressLoader.LevelKey, ProgressLoader.CurrentLevel);
        Log.Debug($"{_currentLevel} {ProgressLoader.CurrentLevel} current");
    }

    /// <summary>Bound in the scene: the next run stays in the start scene and keeps the level number.</summary>
    public void SetLvl2()
    {
        if (ProgressLoader.IsReplaying) return;
        Store.SetInt(ProgressLoader.LevelKey, ProgressLoader.CurrentLevel);
        Store.SetString(ProgressLoader.SceneKey, ProgressLoader.StartScene);
    }
}
