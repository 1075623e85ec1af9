/*
 * Runs the game headless with queued button taps and checks what the level map lists, which level
 * a tap opens and what progress is left on disk. Start writes a player's progress and stars into a
 * temporary directory, builds a runtime over it and asks for the map scene; Play then steps frames
 * until a condition holds. The last test goes without Start, because it needs a player with
 * nothing stored. ProgressLoader keeps its replay state in statics, so the constructor and Dispose
 * both end a replay.
 */
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Content.Menus;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>The level map through the automation driver: what it shows, and replaying a level reached
/// earlier without the stored progress moving back.</summary>
[Collection("Statics")]
public sealed class LevelMapTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each one a directory of its own
    /// and no progress leaks from one test into the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"tiffin-map-{Guid.NewGuid():N}");

    public LevelMapTests() => ProgressLoader.EndReplay();

    public void Dispose()
    {
        ProgressLoader.EndReplay();
        // Directory.Delete throws DirectoryNotFoundException, which is an IOException, when
        // nothing was written; that must not fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Indexes here start at 0 while level numbers start at 1: the sixth level is Road[5], and the
    /// button of Road[1] is Button_Map_2.
    /// </summary>
    private static readonly IReadOnlyList<LevelRow> Road = LevelTable.Shipped.CampaignOrder();

    /// <summary>A player who has got to the sixth level of the road, with stars for some before it.</summary>
    private (Runtime Runtime, ContentRun Content) Start(bool autoplay)
    {
        // Stored before the runtime is built over the same directory, so that the game finds it as
        // earlier progress. Number and scene have to agree: level 6 goes with Road[5].
        var store = new KeyValueStore(_dir, new Log());
        store.SetInt(ProgressLoader.LevelKey, 6);
        store.SetString(ProgressLoader.SceneKey, Road[5].Scene);
        BestStars.Record(store, Road[0].Scene, 3);
        BestStars.Record(store, Road[1].Scene, 2);
        var runtime = new Runtime(new RuntimeOptions { Strict = true, DataDirectory = _dir });
        var content = GameContent.Setup(runtime, new ContentSettings { Headless = true, Autoplay = autoplay, Scene = LevelMapScene.Name });
        runtime.Scenes.LoadScene(content.StartScene);
        return (runtime, content);
    }

    /// <summary>
    /// The condition is tested before a frame and once more after the last, so a change made by the
    /// final frame still counts. Passing () =&gt; false plays exactly maxFrames frames, 60 to a
    /// second.
    /// </summary>
    private static bool Play((Runtime Runtime, ContentRun Content) run, int maxFrames, Func<bool> until)
    {
        for (int f = 0; f < maxFrames; f++)
        {
            if (until()) return true;
            run.Content.BeforeFrame();
            run.Runtime.Tick(1f / 60f);
            run.Content.AfterFrame();
        }
        return until();
    }

    private static LevelMap Map(Runtime runtime) => runtime.FindObjectOfType<LevelMap>(true)!;

    [Fact]
    public void The_map_shows_every_level_of_the_road_with_its_best_stars_and_marks_the_current_one()
    {
        var run = Start(autoplay: false);
        Play(run, 3, () => false);
        var entries = Map(run.Runtime).Entries;

        Assert.Equal(Road.Select(r => r.Scene), entries.Select(e => e.Scene));
        Assert.Equal(5, Map(run.Runtime).CurrentIndex);
        Assert.Equal([3, 2, 0], entries.Take(3).Select(e => e.Stars));
        Assert.True(entries[5].IsCurrent);
        Assert.Single(entries, e => e.IsCurrent);
        // Number starts at 1, so Number - 1 finds the level's row in Road. Bonus levels among the
        // first six are left out of this check.
        Assert.All(entries.Take(6).Where(e => !Road[e.Number - 1].Bonus), e => Assert.True(e.IsReached, $"{e.Scene} is reached"));
        Assert.All(entries.Skip(6), e => Assert.False(e.IsReached, $"{e.Scene} is not reached yet"));

        // A level not reached yet does not open.
        var driver = run.Content.Session!.Driver;
        // Button numbers start at 1, so the entry count names the last level of the road. Half a
        // second (30 frames) gives the tap time to work before the scene is checked.
        driver.Enqueue(AutomationStep.Tap($"Button_Map_{entries.Count}"));
        Play(run, 30, () => false);
        Assert.Equal(LevelMapScene.Name, run.Runtime.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void A_replayed_level_is_played_won_and_rated_and_next_goes_back_to_the_level_the_player_had_got_to()
    {
        var run = Start(autoplay: true);
        // Queued before the first frame: autoplay waits while the driver is busy.
        run.Content.Session!.Driver.EnqueueRange([AutomationStep.WaitFor("Button_Map_2"), AutomationStep.Tap("Button_Map_2")]);
        Assert.True(Play(run, 60, () => run.Runtime.Scenes.ActiveScene?.Name == Road[1].Scene), "the second level opened");
        Assert.True(ProgressLoader.IsReplaying);
        Assert.Equal(2, ProgressLoader.CurrentLevel);

        // Autoplay plays it through and presses next.
        Assert.True(Play(run, 20_000, () => run.Runtime.Scenes.ActiveScene?.Name == Road[5].Scene), "back at the level the player had got to");
        Assert.False(ProgressLoader.IsReplaying);
        Assert.Equal(6, ProgressLoader.CurrentLevel);
        // A second store over the directory reads what was written to disk, not what the run holds
        // in memory.
        var store = new KeyValueStore(_dir, new Log());
        Assert.Equal((6, Road[5].Scene), (store.GetInt(ProgressLoader.LevelKey), store.GetString(ProgressLoader.SceneKey)));
        // Start had recorded 2 stars for this level, so 3 shows that a replay can raise the best
        // result.
        Assert.Equal(3, BestStars.Get(store, Road[1].Scene));
    }

    [Fact]
    public void The_current_level_on_the_map_resumes_it_and_back_returns_to_it()
    {
        var run = Start(autoplay: false);
        Play(run, 3, () => false);
        run.Content.Session!.Driver.Enqueue(AutomationStep.Tap("Button_MapBack"));
        Assert.True(Play(run, 60, () => run.Runtime.Scenes.ActiveScene?.Name == Road[5].Scene), "back resumes the stored level");
        Assert.False(ProgressLoader.IsReplaying);
        Assert.Equal(6, ProgressLoader.CurrentLevel);
    }

    [Fact]
    public void The_pause_menu_of_a_level_opens_the_map_and_leaves_the_progress_as_it_was()
    {
        var run = Start(autoplay: false);
        run.Runtime.Scenes.LoadSceneNow(Road[5].Scene);
        var driver = run.Content.Session!.Driver;
        driver.EnqueueRange([AutomationStep.Wait(4f), AutomationStep.Tap("Button_Settings"), AutomationStep.Wait(0.3f), AutomationStep.Tap("Button_LevelMap")]);
        Assert.True(Play(run, 600, () => run.Runtime.Scenes.ActiveScene?.Name == LevelMapScene.Name), "the map opened");
        Assert.False(run.Runtime.Paused);
        Assert.Empty(driver.Failures);
        Assert.True(Map(run.Runtime).Entries[5].IsCurrent);
        var store = new KeyValueStore(_dir, new Log());
        Assert.Equal((6, Road[5].Scene), (store.GetInt(ProgressLoader.LevelKey), store.GetString(ProgressLoader.SceneKey)));
    }

    [Fact]
    public void A_new_player_reaches_the_map_from_the_start_scene_with_only_the_first_level_open()
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true, DataDirectory = _dir });
        var content = GameContent.Setup(runtime, new ContentSettings { Headless = true });
        runtime.Scenes.LoadScene(content.StartScene);
        var run = (runtime, content);
        var driver = content.Session!.Driver;
        driver.EnqueueRange([AutomationStep.WaitFor("Button_Levels"), AutomationStep.Wait(0.5f), AutomationStep.Tap("Button_Levels")]);
        Assert.True(Play(run, 600, () => runtime.Scenes.ActiveScene?.Name == LevelMapScene.Name), "the map opened");
        Assert.Empty(driver.Failures);
        Play(run, 3, () => false);
        var entries = Map(runtime).Entries;
        Assert.True(entries[0].IsCurrent);
        // Comparing with a list of one checks two things: a second reached level would make the
        // list longer, and a reached level that isn't current would put false in it.
        Assert.Equal([true], entries.Where(e => e.IsReached).Select(e => e.IsCurrent));
    }
}
