using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>
/// Lives in the start scene and owns the level number of the whole run. When the start scene is
/// created it restores the level number and, if a run stopped in another level scene, loads that
/// scene in place of the start scene (before anything in the start scene takes its first frame).
/// </summary>
public sealed class ProgressLoader : Behaviour
{
    /// <summary>The scene the game starts in.</summary>
    public const string StartScene = "lvl 1 (Main)";
    /// <summary>What the stored scene reads before any level scene has begun.</summary>
    public const string UndefinedScene = "undefined";
    public const string LevelKey = "level";
    public const string SceneKey = "scene";

    /// <summary>The level scenes a run may resume in (authored with the start scene); empty: any registered scene.</summary>
    public IReadOnlyCollection<string> LevelScenes { get; set; } = [];

    /// <summary>The number of the level being played, from 1.</summary>
    public static int CurrentLevel { get; private set; } = 1;

    /// <summary>Called once at the end of a finished level; the store learns the new number when the next level begins.</summary>
    public static void IncrementLevel()
    {
        if (CurrentLevel < int.MaxValue) CurrentLevel++;
    }

    /// <summary>Takes back the increment of a level just finished, to play that level again: the
    /// stored level never moved, so nothing moves back.</summary>
    public static void TakeBackIncrement()
    {
        if (CurrentLevel > 1) CurrentLevel--;
    }

    // The level number to come back to while an earlier level is replayed from the level map.
    private static int? _frontier;

    /// <summary>True while a level reached earlier is played again: nothing is stored, so the
    /// stored progress never moves back.</summary>
    public static bool IsReplaying => _frontier != null;

    /// <summary>Starts replaying the level numbered <paramref name="level"/>; the level number of the
    /// run comes back when the replay ends.</summary>
    public static void BeginReplay(int level)
    {
        _frontier ??= CurrentLevel;
        CurrentLevel = Math.Max(1, level);
    }

    /// <summary>Ends a replay: the run's level number is the one before the replay again.</summary>
    public static void EndReplay()
    {
        if (_frontier is { } frontier) CurrentLevel = frontier;
        _frontier = null;
    }

    protected override void Awake()
    {
        Time.TargetFrameRate = 60;
        // Replaying the first level: play it here, do not resume the stored level.
        if (IsReplaying) return;
        LoadCurrentLevel();
        LoadScene();
    }

    public void LoadCurrentLevel() => RestoreCurrentLevel(Store);

    /// <summary>Sets <see cref="CurrentLevel"/> to the stored level (1 when none is stored); for hosts
    /// that start a run in a level scene directly, as the start scene would.</summary>
    public static void RestoreCurrentLevel(KeyValueStore store)
    {
        // A level that is not a whole number, or a scene that is not a name, was not written by
        // the game: the file is kept aside like any unreadable one.
        if ((store.HasKey(LevelKey) && !store.IsInt(LevelKey)) || (store.HasKey(SceneKey) && !store.IsString(SceneKey)))
            store.SetAside($"\"{LevelKey}\" must be a whole number and \"{SceneKey}\" a scene name");
        CurrentLevel = Math.Max(1, store.GetInt(LevelKey, 1));
    }

    public void LoadScene()
    {
        string scene = Store.GetString(SceneKey, UndefinedScene);
        Log.Debug(scene);
        if (scene == UndefinedScene || scene == StartScene) return;
        if (!Scenes.IsRegistered(scene))
        {
            // A scene stored by an older build that no longer has it: play on from here, keep the level.
            Log.Warning($"stored scene {SafeText.Quote(scene)} is not in this build; staying in \"{StartScene}\" at level {CurrentLevel}");
            return;
        }
        if (LevelScenes.Count > 0 && !LevelScenes.Contains(scene))
        {
            // Only a level is a place to come back to: a mini-game or the showcase would start on
            // every launch with no way back to the levels.
            Log.Warning($"stored scene {SafeText.Quote(scene)} is not a level; staying in \"{StartScene}\" at level {CurrentLevel}");
            return;
        }
        Scenes.LoadScene(scene, LoadSceneMode.Single);
    }

    /// <summary>Sets the level number directly (tests and tools start runs at a given level).</summary>
    internal static void SetCurrentLevel(int level) => CurrentLevel = level;
}
