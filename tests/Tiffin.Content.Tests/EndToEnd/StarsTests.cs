/*
 * Runs whole levels headless, frame by frame, and checks the star count in the run's records, on
 * the end panel and in the key-value store. Start builds a runtime and its content over a
 * temporary folder, Play advances them until the run is done, a condition holds or a frame limit
 * is reached, and Script writes automation steps into that same folder. The runtime and the stores
 * that tests open themselves meet in this folder, so stars written by one can be read by the
 * other. Dispose deletes it after each test.
 */
using System.Numerics;
using System.Text.Json;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>A level's stars: earned by how the order was packed, shown on the end panel, kept on disk.</summary>
[Collection("Statics")]
public sealed class StarsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives each test its own
    /// folder and no stars carry over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"tiffin-stars-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Delete throws an IOException when the folder was never made or a file in it is still
        // open; neither should fail a test that has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private (Runtime Runtime, ContentRun Content) Start(bool autoplay, int? levels, string? script = null, string? report = null)
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true, DataDirectory = _dir });
        var content = GameContent.Setup(runtime, new ContentSettings
        {
            Headless = true, Autoplay = autoplay, Levels = levels, ScriptPath = script, ReportPath = report,
        });
        runtime.Scenes.LoadScene(content.StartScene);
        return (runtime, content);
    }

    private static void Play((Runtime Runtime, ContentRun Content) run, int maxFrames, Func<bool>? until = null)
    {
        // The condition is asked before each frame, so one that already holds runs no frame.
        // Reaching maxFrames only ends the loop, and the caller's asserts must notice it. 20,000
        // frames of 1/60 s are about 333 seconds of game time.
        for (int f = 0; f < maxFrames && !run.Content.IsDone && !(until?.Invoke() ?? false); f++)
        {
            run.Content.BeforeFrame();
            run.Runtime.Tick(1f / 60f);
            run.Content.AfterFrame();
        }
    }

    private string Script(string steps)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, $"steps-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, steps);
        return path;
    }

    /// <summary>
    /// The fragment has no brackets and ends in a comma, so it must stand inside a JSON array with
    /// at least one more step after it.
    /// </summary>
    private const string OpenFirstBox = """
          {"do": "wait", "seconds": 3.5},
          {"do": "tap", "x": 540, "y": 1450},
          {"do": "waitFor", "target": "Button_Box_1"}, {"do": "wait", "seconds": 0.7},
          {"do": "tap", "target": "Button_Box_1"}, {"do": "wait", "seconds": 0.7},
          {"do": "tap", "target": "Button_Confirm"}, {"do": "wait", "seconds": 0.3},
          {"do": "tap", "x": 540, "y": 1450}, {"do": "wait", "seconds": 2.5},
        """;

    [Fact]
    public void A_clean_packing_earns_three_stars_in_the_report_on_the_panel_and_on_disk()
    {
        var report = Path.Combine(_dir, "report.json");
        var run = Start(autoplay: true, levels: 1, report: report);
        EndPanelView? panel = null;
        // Once found, the panel is kept by ??=, even while inactive; the loop stops only when it
        // is active in the hierarchy.
        Play(run, 20_000, () => (panel ??= FindPanel(run.Runtime)) is { } p && p.GameObject.ActiveInHierarchy);
        Assert.NotNull(panel);
        // The stars fill one after another once the panel is up.
        Play(run, 120, () => panel!.Stars.Count(s => s.Color == EndPanelView.Lit) == 3);
        Assert.Equal(3, panel!.Stars.Count(s => s.Color == EndPanelView.Lit));
        Play(run, 20_000);
        run.Content.Finish();

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var level = doc.RootElement.GetProperty("levels")[0];
        Assert.Equal(3, level.GetProperty("stars").GetInt32());
        // As a new run after a kill would read it.
        Assert.Equal(3, BestStars.Get(new KeyValueStore(_dir, new Log()), LevelTable.StartScene));
    }

    [Fact]
    public void A_wrong_drop_before_the_order_is_packed_costs_a_star()
    {
        // Level 1 asks for apples, the sandwich and milk: the tomato is not on the list.
        var script = Script($$"""[ {{OpenFirstBox}} {"do": "drag", "target": "Food_Tomato_1", "to": "Compartment_1_1"} ]""");
        // The script ends after the wrong drop, so the win asserted below has to come from
        // autoplay packing the order.
        var run = Start(autoplay: true, levels: 1, script: script);
        Play(run, 20_000);
        Assert.True(run.Content.IsDone);
        var record = Assert.Single(run.Content.Session!.Levels);
        Assert.True(record.Win);
        Assert.Equal(2, record.Stars);
        Assert.Equal(2, BestStars.Get(run.Runtime.Store, LevelTable.StartScene));
    }

    [Fact]
    public void A_box_closed_with_something_missing_earns_one_star_and_never_lowers_the_best()
    {
        var store = new KeyValueStore(_dir, new Log());
        // Recorded through a separate store before Start, so that the runtime's own store finds a
        // best of 3 that the one star earned below must not replace.
        BestStars.Record(store, "lvl 2", 3);
        var run = Start(autoplay: false, levels: null);
        run.Runtime.Scenes.LoadSceneNow("lvl 2");
        var state = LevelState.Current(run.Runtime)!;
        Play(run, 60);
        state.Ender!.EndRound(false);
        Play(run, 30);

        Assert.Equal(1, state.Stars!.Stars);
        Assert.Equal(3, BestStars.Get(run.Runtime.Store, "lvl 2"));
    }

    private static EndPanelView? FindPanel(Runtime runtime) =>
        runtime.FindObjectsOfType<EndPanelView>(includeInactive: true).FirstOrDefault();
}
