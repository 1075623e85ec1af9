/*
 * Tests how progress is stored and resumed. `ProgressLoader`, in the start scene, reads the stored
 * scene and level during the load and may go straight to another scene; `ProgressManager`, in each
 * level scene, writes the current scene and level when that scene begins. Between them the level
 * lives in the static `ProgressLoader.CurrentLevel`, so a change reaches the store only with the
 * next write. `Game` builds the runtime, with or without a directory on disk, and the tests fill
 * the store before loading the start scene.
 */
using Tiffin.Engine;

namespace Tiffin.Game.Tests.Flow;

/// <summary>
/// The level number is static, so these tests must not run at the same time as others that use such
/// state; sharing a collection makes xUnit run them in turn.
/// </summary>
[Collection("Statics")]
public sealed class ProgressTests
{
    private const string Start = ProgressLoader.StartScene;

    /// <summary>A runtime with the start scene (loader, recorder, probe) and two further level scenes.</summary>
    private static Runtime Game(string? dataDirectory = null)
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true, DataDirectory = dataDirectory });
        runtime.Scenes.Register(Start, s =>
        {
            // Only the scenes in this list can be resumed; being registered is not enough.
            s.CreateObject("Progress").AddComponent<ProgressLoader>().LevelScenes = [Start, "lvl 2", "lvl 3"];
            s.CreateObject("Recorder").AddComponent<ProgressManager>();
            s.CreateObject("Probe").AddComponent<StepProbe>();
        });
        foreach (var name in new[] { "lvl 2", "lvl 3" })
        {
            runtime.Scenes.Register(name, s =>
            {
                s.CreateObject("Recorder").AddComponent<ProgressManager>();
                s.CreateObject("Probe").AddComponent<StepProbe>();
            });
        }
        // A mini-game: registered, but never a place to resume a run.
        runtime.Scenes.Register("Sandwich", s => s.CreateObject("Probe").AddComponent<StepProbe>());
        return runtime;
    }

    /// <summary>
    /// Fails with an exception if the scene has no probe, so use it only on scenes built by `Game`.
    /// </summary>
    private static StepProbe Probe(Scene scene) => scene.Find("Probe")!.GetComponent<StepProbe>()!;

    [Fact]
    public void FirstRunStaysInTheStartSceneAndRecordsIt()
    {
        // Leaves a level behind as an earlier run would. With an empty store the loader must
        // replace 7 by 1.
        ProgressLoader.SetCurrentLevel(7);
        var runtime = Game();
        // Set to something other than 60, so that the 60 below shows the loader set the frame
        // rate.
        runtime.Time.TargetFrameRate = 30;

        var scene = runtime.Scenes.LoadSceneNow(Start);
        runtime.Tick(1f / 60);

        Assert.Same(scene, runtime.Scenes.ActiveScene);
        Assert.Equal(1, ProgressLoader.CurrentLevel);
        Assert.Equal(60, runtime.Time.TargetFrameRate);
        // The fallbacks "?" and -1 are values the game does not store, so a missing entry cannot
        // pass for a recorded one.
        Assert.Equal(Start, runtime.Store.GetString("scene", "?"));
        Assert.Equal(1, runtime.Store.GetInt("level", -1));
    }

    [Fact]
    public void IncrementReachesTheStoreOnlyWhenTheNextLevelBegins()
    {
        var runtime = Game();
        runtime.Scenes.LoadSceneNow(Start);
        runtime.Tick(1f / 60);

        ProgressLoader.IncrementLevel();
        // Further frames in the same scene must not write the new level: memory holds 2 while the
        // store stays at 1.
        runtime.Run(3);
        Assert.Equal(2, ProgressLoader.CurrentLevel);
        Assert.Equal(1, runtime.Store.GetInt("level", -1));

        runtime.Scenes.LoadScene("lvl 2");
        runtime.Tick(1f / 60);
        Assert.Equal(2, runtime.Store.GetInt("level", -1));
        Assert.Equal("lvl 2", runtime.Store.GetString("scene", "?"));
        Assert.Equal("lvl 2", runtime.FindObjectOfType<ProgressManager>()!.CurrentLevelScene);
    }

    [Fact]
    public void ResumesTheStoredSceneBeforeTheStartSceneTakesItsFirstFrame()
    {
        var runtime = Game();
        runtime.Store.SetString("scene", "lvl 3");
        runtime.Store.SetInt("level", 5);

        // The load itself ends in the stored scene, so the returned scene is already "lvl 3"
        // before any tick.
        var scene = runtime.Scenes.LoadSceneNow(Start);

        Assert.Equal("lvl 3", scene.Name);
        Assert.Equal(5, ProgressLoader.CurrentLevel);
        runtime.Tick(1f / 60);
        Assert.Equal("lvl 3", runtime.Scenes.ActiveScene!.Name);
        // The start scene has to be gone, not loaded beside the resumed one.
        Assert.Single(runtime.Scenes.LoadedScenes);
        Assert.True(Probe(scene).Started);
        Assert.Equal(5, runtime.Store.GetInt("level", -1));
        Assert.Equal("lvl 3", runtime.Store.GetString("scene", "?"));
    }

    /// <summary>
    /// A stored scene that cannot be resumed costs only the scene: the level stays at 5 and the
    /// start scene is recorded in its place.
    /// </summary>
    [Theory]
    [InlineData("undefined")]
    [InlineData(Start)]
    [InlineData("lvl 99")] // stored by an older build that had more levels
    public void StaysInTheStartSceneKeepingTheStoredLevel(string stored)
    {
        var runtime = Game();
        runtime.Store.SetString("scene", stored);
        runtime.Store.SetInt("level", 5);

        var scene = runtime.Scenes.LoadSceneNow(Start);
        runtime.Tick(1f / 60);

        Assert.Same(scene, runtime.Scenes.ActiveScene);
        Assert.True(Probe(scene).Started);
        Assert.Equal(5, ProgressLoader.CurrentLevel);
        Assert.Equal(Start, runtime.Store.GetString("scene", "?"));
        Assert.Equal(5, runtime.Store.GetInt("level", -1));
        // Only the unknown scene is worth a log line. "undefined" and the start scene itself are
        // ordinary cases and must add none.
        Assert.Equal(stored == "lvl 99" ? 1 : 0, runtime.Log.Recent.Count(l => l.Contains("lvl 99") && l.Contains("not in this build")));
    }

    [Fact]
    public void AStoredSceneThatIsNotALevelStartsTheStartSceneAtTheStoredLevel()
    {
        var runtime = Game();
        // "Sandwich" is registered and could be loaded, but it is missing from `LevelScenes`, so
        // the loader must refuse it and log its name.
        runtime.Store.SetString("scene", "Sandwich");
        runtime.Store.SetInt("level", 4);

        var scene = runtime.Scenes.LoadSceneNow(Start);
        runtime.Tick(1f / 60);

        Assert.Same(scene, runtime.Scenes.ActiveScene);
        Assert.Equal(4, ProgressLoader.CurrentLevel);
        Assert.Equal(Start, runtime.Store.GetString("scene", "?"));
        Assert.Single(runtime.Log.Recent, l => l.Contains("\"Sandwich\""));
    }

    /// <summary>
    /// Levels count from 1, so anything lower is raised to 1, `int.MinValue` included, and 12
    /// passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-7, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(12, 12)]
    public void AStoredLevelBelowOneReadsAsOne(int stored, int expected)
    {
        var runtime = Game();
        runtime.Store.SetInt("level", stored);
        runtime.Scenes.LoadSceneNow(Start);
        // No tick is needed, because the level is read while the scene loads.
        Assert.Equal(expected, ProgressLoader.CurrentLevel);
    }

    [Fact]
    public void TheLevelNumberStopsAtTheLargestIntegerInsteadOfWrapping()
    {
        var runtime = Game();
        runtime.Store.SetInt("level", int.MaxValue);
        runtime.Scenes.LoadSceneNow(Start);

        // Plain addition in unchecked code would turn 2147483647 into -2147483648, which the next
        // start would then read as level 1.
        ProgressLoader.IncrementLevel();

        Assert.Equal(int.MaxValue, ProgressLoader.CurrentLevel);
    }

    /// <summary>
    /// The cases are a number stored as text, a scene stored as a number, a fraction, a number too
    /// large for an `int`, a boolean and a null. One bad value rejects the whole file: in the
    /// second case the level 5 is valid by itself, yet the game starts at 1.
    /// </summary>
    [Theory]
    [InlineData("{\"level\": \"5\", \"scene\": \"lvl 2\"}")]
    [InlineData("{\"level\": 5, \"scene\": 2}")]
    [InlineData("{\"level\": 5.5, \"scene\": \"lvl 2\"}")]
    [InlineData("{\"level\": 99999999999, \"scene\": \"lvl 2\"}")]
    [InlineData("{\"level\": true, \"scene\": \"lvl 2\"}")]
    [InlineData("{\"level\": 5, \"scene\": null}")]
    public void AStoredValueOfTheWrongKindIsTreatedAsACorruptFile(string contents)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiffin-progress-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            string file = Path.Combine(dir, KeyValueStore.FileName);
            File.WriteAllText(file, contents);

            var runtime = Game(dir);
            var scene = runtime.Scenes.LoadSceneNow(Start);
            runtime.Tick(1f / 60);

            Assert.Equal(Start, scene.Name);
            Assert.Equal(1, ProgressLoader.CurrentLevel);
            // The old contents are kept unchanged beside the store, so the player's data can still
            // be looked at.
            Assert.Equal(contents, File.ReadAllText(file + KeyValueStore.CorruptSuffix));
            Assert.Single(runtime.Log.Recent, l => l.Contains(KeyValueStore.CorruptSuffix));
            // A fresh store reads 1 and not the fallback -1, which shows that the start scene's
            // record was written to a new, readable file.
            Assert.Equal(1, new KeyValueStore(dir, new Log()).GetInt("level", -1));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void SetLvl2SendsTheNextRunToTheStartSceneWithTheSameLevel()
    {
        var runtime = Game();
        runtime.Store.SetString("scene", "lvl 3");
        runtime.Store.SetInt("level", 4);
        runtime.Scenes.LoadSceneNow(Start);
        runtime.Tick(1f / 60);
        // Raises the level from 4 to 5 in memory only, so the 5 found in the store below must have
        // been written by `SetLvl2`.
        ProgressLoader.IncrementLevel();

        // Writes at once, without waiting for another scene, and replaces the resumable "lvl 3" by
        // the start scene.
        runtime.FindObjectOfType<ProgressManager>()!.SetLvl2();

        Assert.Equal(Start, runtime.Store.GetString("scene", "?"));
        Assert.Equal(5, runtime.Store.GetInt("level", -1));
    }

    [Fact]
    public void ANewRunResumesWhereTheLastOneStopped()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiffin-progress-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = Game(dir);
            first.Scenes.LoadSceneNow(Start);
            first.Tick(1f / 60);
            ProgressLoader.IncrementLevel();
            first.Scenes.LoadScene("lvl 2");
            first.Run(2);

            // Both runs share one process and so the static level. Setting it to 1 makes sure that
            // the 2 read below comes from the file.
            ProgressLoader.SetCurrentLevel(1);
            var second = Game(dir);
            var scene = second.Scenes.LoadSceneNow(Start);

            Assert.Equal("lvl 2", scene.Name);
            Assert.Equal(2, ProgressLoader.CurrentLevel);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AnUnreadableProgressFileStartsFromTheDefaults()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tiffin-progress-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            // The JSON breaks off inside a string, as after an interrupted write. Even the
            // complete "level" entry before the break is not used.
            File.WriteAllText(Path.Combine(dir, KeyValueStore.FileName), "{\"level\": 4, \"scene\": \"lvl");

            var runtime = Game(dir);
            var scene = runtime.Scenes.LoadSceneNow(Start);
            runtime.Tick(1f / 60);

            Assert.Equal(Start, scene.Name);
            Assert.Equal(1, ProgressLoader.CurrentLevel);
            // The damage is reported on the store as well as kept in a copy, so the game can go on
            // and still tell what happened.
            Assert.NotNull(runtime.Store.CorruptionReport);
            Assert.True(File.Exists(Path.Combine(dir, KeyValueStore.FileName + ".corrupt")));
            // Reading through a new store proves that the next run will find a valid file with
            // level 1.
            Assert.Equal(1, new KeyValueStore(dir, new Log()).GetInt("level", -1));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
