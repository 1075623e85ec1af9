/*
 * Drives the cutting mini-game through autoplay in three ways: from a level through its boards and
 * back, on a board started directly, and with the first visit abandoned. Start builds the runtime
 * and content, and Play steps them until a condition holds or the run ends. The tests stop at
 * chosen moments to look at live scene state, because the board's scene is gone once the level is
 * back. Facts about the run as a whole are read from the JSON report after Finish, or from the
 * session's level records.
 */
using System.Text.Json;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Content.Minigames.Cutting;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>
/// The cutting levels and the cutting board played headless through the automation driver only:
/// the autoplay player taps a COOK button, cuts the fruit in the air by sweeping the held pointer
/// across it, presses NEXT, comes back and packs the cut fruit.
/// </summary>
[Collection("Statics")]
public sealed class CuttingPlayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// directory and finds no saved progress from another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"tiffin-cutting-{Guid.NewGuid():N}");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed record Run(Runtime Runtime, ContentRun Content)
    {
        /// <summary>
        /// Needs a run with a session and autoplay on; the cast fails for any other kind of
        /// autoplayer.
        /// </summary>
        public LevelAutoplayer Player => (LevelAutoplayer)Content.Session!.Autoplayer!;
        /// <summary>
        /// Looked up again on each read, so it follows the active scene and is null while no
        /// cutting board is there.
        /// </summary>
        public CuttingState? Board => CuttingState.In(Runtime.Scenes.ActiveScene);
    }

    /// <summary>
    /// With levels set to 1 the run ends after one level; with null no level limit is given and
    /// something else has to end it.
    /// </summary>
    private Run Start(string scene, int? levels, string? report = null)
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true, DataDirectory = _dir });
        var content = GameContent.Setup(runtime, new ContentSettings
        {
            Headless = true, Autoplay = true, Levels = levels, Scene = scene, ReportPath = report,
        });
        runtime.Scenes.LoadScene(content.StartScene);
        return new Run(runtime, content);
    }

    /// <summary>Plays frames until the run is done or <paramref name="until"/> holds; <paramref name="each"/> looks at every frame.</summary>
    private static bool Play(Run run, int maxFrames, Func<bool>? until = null, Action? each = null)
    {
        // The condition is tested before each frame, so Play can return without stepping at all,
        // and once more after the last frame. True can also mean that the run ended before the
        // condition held, so callers check the state they need afterwards.
        for (int frames = 0; frames < maxFrames; frames++)
        {
            if (run.Content.IsDone || (until?.Invoke() ?? false)) return true;
            run.Content.BeforeFrame();
            run.Runtime.Tick(1f / 60f);
            run.Content.AfterFrame();
            each?.Invoke();
        }
        return run.Content.IsDone || (until?.Invoke() ?? false);
    }

    private static LevelState Level(Run run, string scene) =>
        run.Runtime.Scenes.GetScene(scene)!.Find(LevelState.ObjectName)!.GetComponent<LevelState>()!;

    /// <summary>
    /// Each row pairs a level with the dishes cooked for it, in the order their boards are expected
    /// to open.
    /// </summary>
    public static TheoryData<string, string[]> CuttingLevels() => new()
    {
        { "lvl 4 Apples", ["AppleSlices"] },
        { "lvl 4 Fruit", ["Peaches", "Avocado"] },
    };

    [Theory]
    [MemberData(nameof(CuttingLevels))]
    public void The_fruit_is_cut_in_the_air_brought_back_and_packed_and_the_report_names_it(string levelScene, string[] dishes)
    {
        var report = Path.Combine(_dir, "report.json");
        var run = Start(levelScene, levels: 1, report);
        var boards = new List<string>();
        var cutCounts = new List<int>();
        // Runs after every frame and notes each board once, then its cut counter once. IsReturning
        // may stay true for several frames, so a counter is added only while there are fewer
        // counters than boards. With two boards the lists grow 1 and 0, 1 and 1, 2 and 1, 2 and 2.
        void Watch()
        {
            if (run.Board is not { } board) return;
            if (!boards.Contains(board.Fruit.Scene)) boards.Add(board.Fruit.Scene);
            if (board.Return is { IsReturning: true } && cutCounts.Count < boards.Count) cutCounts.Add(board.Cutter!.Counter);
        }
        Assert.True(Play(run, 3000, () => run.Board != null), "a COOK button opened a board");
        // The level's scene stays loaded while a board is the active scene, so its state can be
        // fetched by scene name here and kept for the checks after the return.
        var level = Level(run, levelScene);
        Assert.True(Play(run, 8000, () => level.Ender!.Result != null, Watch), "the round ended");
        Assert.True(level.Ender!.Result, "the round was won");

        // The order counts: for "lvl 4 Fruit" the Peaches board must come before the Avocado one.
        Assert.Equal(dishes.Select(d => CuttingFruits.ForDish(d)!.Scene), boards);
        // Every fruit of every board was cut to quarters before NEXT was pressed.
        Assert.Equal(dishes.Length, cutCounts.Count);
        Assert.All(cutCounts, n => Assert.Equal(12, n));
        foreach (var dish in dishes)
        {
            // Once a dish is cooked, both its station and its COOK button must be switched off, so
            // it can't be cooked a second time.
            Assert.False(level.Named($"CookingStation_{dish}")!.ActiveSelf, $"{dish}: the whole fruit is still on its plate");
            Assert.False(level.Named($"Button_Cook_{dish}")!.ActiveSelf);
            var type = Enum.Parse<FoodType>(dish);
            // Single also proves that the table holds exactly one food of this type, so coming
            // back added no duplicate.
            var packed = level.TableFood.Single(f => f.Type == type);
            // Compares the object itself, not just its type: the very food from the table must lie
            // in one of the box's sectors.
            Assert.Contains(level.Sectors!.Sectors.SelectMany(s => s._foodList), go => go == packed.GameObject);
        }

        // Without a condition, only the end of the run makes this true. It must come before Finish
        // so that the level is complete in the report.
        Assert.True(Play(run, 3000), "the next level began");
        run.Content.Finish();
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var played = Assert.Single(doc.RootElement.GetProperty("levels").EnumerateArray().ToArray());
        Assert.Equal(levelScene, played.GetProperty("scene").GetString());
        Assert.True(played.GetProperty("win").GetBoolean());
        Assert.Equal(dishes, played.GetProperty("cooked").EnumerateArray().Select(c => c.GetString()!).ToArray());
        Assert.Empty(doc.RootElement.GetProperty("automation_failures").EnumerateArray());
    }

    [Fact]
    public void The_board_is_played_by_the_blade_under_the_finger_with_its_trail_juice_and_halves_flying_apart()
    {
        var report = Path.Combine(_dir, "board.json");
        // Starts on the board itself with no level behind it, so the run ends when the dish is
        // handed back, as DoneReason confirms below.
        var run = Start("Apple Cutting", levels: null, report);
        bool trailShown = false, juice = false, halvesApart = false;
        int cutsSeen = 0;
        // The effects are short-lived and need not show in the same frame, so each flag stays set
        // once its effect has been seen.
        Assert.True(Play(run, 3000, each: () =>
        {
            var board = run.Board;
            // Asks for at least three points, so a trail that is active but has hardly been drawn
            // doesn't count.
            if (board?.Trail?.CurrentTrail is { } blade && blade.ActiveInHierarchy && blade.GetComponent<TrailRenderer>()!.PointCount >= 3) trailShown = true;
            if (board == null) return;
            if (board.GameObject.Scene!.RootObjects.Any(o => o.Name.StartsWith("Juice_", StringComparison.Ordinal))) juice = true;
            // Only halves without a parent are measured, since those have come loose from their
            // fruit.
            var halves = board.PiecesToCut().Where(p => p.Part == Parts.Half && p.Transform.Parent == null)
                .Select(p => p.GetComponent<RigidBody>()!.Velocity.X).ToList();
            // Both directions must show in the same frame: speeds of -1.5 and 1.4 count, while
            // -0.8 and 2 do not, because neither is below -1.
            if (halves.Any(v => v < -1f) && halves.Any(v => v > 1f)) halvesApart = true;
            // Keeps the highest count seen, which is still at hand after the board has gone.
            cutsSeen = Math.Max(cutsSeen, board.Cutter!.Counter);
        }), "the board handed its fruit back");

        Assert.Equal("dish handed back", run.Content.Session!.DoneReason);
        Assert.Equal(12, cutsSeen);
        Assert.True(trailShown, "the blade's trail showed while the finger swept");
        Assert.True(juice, "juice burst where the blade cut");
        Assert.True(halvesApart, "the two halves of a cut fruit flew apart");
        run.Content.Finish();
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var events = doc.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetString()!).ToList();
        Assert.Contains(events, e => e.EndsWith("cooked AppleSlices", StringComparison.Ordinal));
        var cutting = doc.RootElement.GetProperty("scenes").GetProperty("Apple Cutting").GetProperty("cutting");
        Assert.True(cutting.GetProperty("all_cut").GetBoolean());
    }

    [Fact]
    public void Leaving_the_board_without_cooking_leaves_the_level_as_it_was_and_its_button_opens_the_board_again()
    {
        const string levelScene = "lvl 4 Apples";
        var run = Start(levelScene, levels: 1);
        var cutting = run.Player.Phase<CuttingAutoplayer>();
        // Must be set before the first frame is played, or the player could already be cooking on
        // its first visit.
        cutting.LeaveOnFirstVisit = true;

        // Stops while the board is up and playable, so that the level's objects are picked up
        // before the player leaves.
        Assert.True(Play(run, 3000, () => cutting.Visits == 1 && run.Board is { IsPlayable: true }), "the board came up");
        var level = Level(run, levelScene);
        var station = level.Named("CookingStation_AppleSlices")!;
        var dish = level.TableFood.Single(f => f.Type == FoodType.AppleSlices);

        Assert.True(Play(run, 600, () => run.Runtime.Scenes.ActiveScene?.Name == levelScene), "the board was left");
        // The board's scene must be unloaded, not just inactive, so that the next visit starts on
        // a fresh one.
        Assert.Null(run.Runtime.Scenes.GetScene("Apple Cutting"));
        Assert.True(station.ActiveSelf, "the whole apple and the knife are still on the plate");
        Assert.False(dish.GameObject.ActiveSelf, "no cut apple came back");
        var button = level.Named("Button_Cook_AppleSlices")!.GetComponent<Button>()!;
        Assert.True(button.IsActiveAndEnabled && button.Interactable, "the COOK button can be pressed again");

        // The same run simply plays on: the player has to press COOK again by itself, which makes
        // the second visit counted below.
        Assert.True(Play(run, 6000), "the level was finished");
        Assert.Equal(2, cutting.Visits);
        var record = Assert.Single(run.Content.Session!.Levels);
        Assert.True(record.Win);
        Assert.Equal(["AppleSlices"], record.Cooked);
    }
}
