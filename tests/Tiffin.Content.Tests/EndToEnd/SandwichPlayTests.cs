/*
 * Plays the sandwich levels and boards headless and checks the level around the board, the sauce
 * meshes, the checklist feedback and the report. Most tests call Start, which sets up a runtime
 * with an autoplay player, and then Play, which steps frames until a condition holds or the run is
 * done. Between those calls they inspect the scenes, so the checks depend on the moment at which
 * Play stopped. The last test has no autoplay player: it registers the content itself and feeds
 * its own driver one gesture at a time.
 */
using System.Numerics;
using System.Text.Json;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Content.Minigames.Sandwich;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>
/// The sandwich levels and the sandwich board played headless through the automation driver only:
/// the autoplay player taps the COOK button, builds the sandwich on the board, squeezes the sauces,
/// comes back and packs the sandwich.
/// </summary>
[Collection("Statics")]
public sealed class SandwichPlayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// folder and reports can't overwrite each other.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"tiffin-sandwich-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // A test that wrote nothing has no folder to delete; DirectoryNotFoundException is an
        // IOException, so that case passes quietly too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed record Run(Runtime Runtime, ContentRun Content)
    {
        /// <summary>
        /// Only valid for a run set up with autoplay, as Start does; the cast throws if the session
        /// holds another kind of player.
        /// </summary>
        public LevelAutoplayer Player => (LevelAutoplayer)Content.Session!.Autoplayer!;
    }

    /// <summary>
    /// Sets up the content before asking for the scene, because the settings decide StartScene. No
    /// frame is run here, so a caller can still change the player's options before the first move.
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

    /// <summary>
    /// The condition is tested before each frame and once more after the last, so a change made by
    /// the final frame still counts. True can also mean that the run is done, whether or not the
    /// condition holds; false means that the budget ran out first.
    /// </summary>
    private static bool Play(Run run, int maxFrames, Func<bool>? until = null)
    {
        for (int frames = 0; frames < maxFrames; frames++)
        {
            if (run.Content.IsDone || (until?.Invoke() ?? false)) return true;
            // The three calls keep this order: input goes in before the tick that has to see it,
            // and the content looks at the outcome afterwards. One tick is a sixtieth of a second,
            // so 3000 frames are 50 s of game time.
            run.Content.BeforeFrame();
            run.Runtime.Tick(1f / 60f);
            run.Content.AfterFrame();
        }
        return run.Content.IsDone || (until?.Invoke() ?? false);
    }

    /// <summary>
    /// Finds the level by scene name and not as the active scene, so it also works while a board is
    /// in front. The level must be loaded, or the lookup fails on null.
    /// </summary>
    private static LevelState Level(Run run, string scene) =>
        run.Runtime.Scenes.GetScene(scene)!.Find(LevelState.ObjectName)!.GetComponent<LevelState>()!;

    private static bool BoardIsUp(Run run) => SandwichState.In(run.Runtime.Scenes.ActiveScene) is { IsPlayable: true };

    /// <summary>
    /// The second value is the scene name of the board, not the dish: both boards hand back a food
    /// reported as "Sandwich".
    /// </summary>
    public static TheoryData<string, string> SandwichLevels() => new()
    {
        { "lvl 4 Sandwich", "Sandwich" },
        { "lvl 5 Sandwich", "Club Sandwich" },
    };

    [Theory]
    [MemberData(nameof(SandwichLevels))]
    public void The_sandwich_is_cooked_on_its_board_and_packed_and_the_report_names_it(string levelScene, string board)
    {
        var report = Path.Combine(_dir, "report.json");
        var run = Start(levelScene, levels: 1, report);

        Assert.True(Play(run, 3000, () => run.Runtime.Scenes.ActiveScene?.Name == board), "the COOK button opened the board");
        var level = Level(run, levelScene);
        // Kept from here on, so the same set of level objects can be checked as off now and as on
        // again after the hand-back.
        var transition = run.Runtime.FindObjectOfType<SceneTransition>()!;
        // Only the board plays: the level's camera, interface, drag controller and table are off.
        Assert.All(CookingStations.HiddenWhileCooking(transition), o => Assert.False(o.ActiveSelf, $"{o.Name} is still on"));
        Assert.False(level.Camera!.IsActiveAndEnabled);

        Assert.True(Play(run, 3000, () => run.Runtime.Scenes.ActiveScene?.Name == levelScene), "the board handed the sandwich back");
        // The board must be unloaded, not just inactive.
        Assert.Null(run.Runtime.Scenes.GetScene(board));
        Assert.All(CookingStations.HiddenWhileCooking(transition), o => Assert.True(o.ActiveSelf, $"{o.Name} stayed off"));
        // The raw ingredients and the button left the table; the sandwich lies in their place.
        Assert.False(level.Named("CookingStation_Sandwich")!.ActiveSelf);
        Assert.False(level.Named("Button_Cook_Sandwich")!.ActiveSelf);
        // The sandwich is an item of the level's own table that gets switched on; the test that
        // leaves the board early finds the same item still off.
        var sandwich = level.TableFood.Single(f => f.Type == FoodType.Sandwich);
        Assert.True(sandwich.GameObject.ActiveSelf);

        Assert.True(Play(run, 3000, () => level.Ender!.Result != null), "the round ended");
        Assert.True(level.Ender!.Result, "the round was won");
        Assert.Contains(level.Sectors!.Sectors.SelectMany(s => s._foodList), go => go == sandwich.GameObject);

        // With no condition, Play stops only when the run is done or the budget is spent. The
        // report is read after that and after Finish, so the level's result is in it.
        Assert.True(Play(run, 3000), "the next level began");
        run.Content.Finish();
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var played = Assert.Single(doc.RootElement.GetProperty("levels").EnumerateArray().ToArray());
        Assert.Equal(levelScene, played.GetProperty("scene").GetString());
        Assert.True(played.GetProperty("win").GetBoolean());
        Assert.Equal(["Sandwich"], played.GetProperty("cooked").EnumerateArray().Select(c => c.GetString()!).ToArray());
        Assert.Empty(doc.RootElement.GetProperty("automation_failures").EnumerateArray());
    }

    [Fact]
    public void Leaving_the_board_without_cooking_leaves_the_level_as_it_was_and_the_button_opens_the_board_again()
    {
        const string levelScene = "lvl 4 Sandwich";
        var run = Start(levelScene, levels: 1);
        // Must be set before the first frame, while no visit has begun.
        run.Player.Phase<SandwichAutoplayer>().LeaveOnFirstVisit = true;
        SceneTransition? transition = null;

        // The moment the button is pressed the level is as the player left it.
        Assert.True(Play(run, 3000, () => (transition = run.Runtime.FindObjectOfType<SceneTransition>()) is { IsInMiniGame: true }),
            "the COOK button was pressed");
        var level = Level(run, levelScene);
        // Taken at the first check that sees the mini-game flag. Later the level's objects are
        // switched off for the board, and the comparison would start from the wrong state.
        var before = Snapshot(level);

        // A counted visit alone is not enough: the level must be the active scene again before the
        // two snapshots can be compared.
        Assert.True(Play(run, 3000, () => run.Player.Phase<SandwichAutoplayer>().Visits == 1 && run.Runtime.Scenes.ActiveScene?.Name == levelScene),
            "the board was left");
        Assert.Null(run.Runtime.Scenes.GetScene("Sandwich"));
        Assert.False(transition!.IsInMiniGame);
        Assert.Equal(before, Snapshot(level));
        var button = level.Named("Button_Cook_Sandwich")!.GetComponent<Button>()!;
        Assert.True(button.IsActiveAndEnabled && button.Interactable, "the COOK button can be pressed again");
        Assert.False(level.TableFood.Single(f => f.Type == FoodType.Sandwich).GameObject.ActiveSelf);
        // Leaving the board must not close the level, so no result is recorded yet.
        Assert.Empty(run.Content.Session!.Levels);

        // Pressed again, the board comes back and this time the sandwich is made and packed.
        Assert.True(Play(run, 6000), "the level was finished");
        Assert.Equal(2, run.Player.Phase<SandwichAutoplayer>().Visits);
        var record = Assert.Single(run.Content.Session.Levels);
        Assert.True(record.Win);
        Assert.Equal(["Sandwich"], record.Cooked);
    }

    /// <summary>What the player sees of a level: which objects are on, and where the food lies. The
    /// guidance prompts are left out: any press (the COOK button's too) sends the current one away.</summary>
    private static string Snapshot(LevelState level)
    {
        var lines = new List<string>();
        // Visits a parent before its children in child order, so equal levels give equal text. A
        // prompt is skipped with everything below it. ActiveSelf is the object's own switch, so an
        // object under a hidden parent still reads "on".
        void Walk(Transform t)
        {
            if (t.GameObject.Name.StartsWith("Prompt_", StringComparison.Ordinal)) return;
            lines.Add($"{t.Path}: {(t.GameObject.ActiveSelf ? "on" : "off")}");
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        foreach (var root in level.GameObject.Scene!.RootObjects) Walk(root.Transform);
        foreach (var f in level.TableFood)
        {
            var p = f.Transform.Position;
            // Two decimals hide tiny settling: 1.001 and 1.004 both read 1.00, while a shift from
            // 1.00 to 1.02 shows up.
            lines.Add($"{f.GameObject.Name} at {p.X:F2} {p.Y:F2} {p.Z:F2}");
        }
        return string.Join("\n", lines);
    }

    [Fact]
    public void The_board_on_its_own_ends_its_run_when_it_hands_the_sandwich_back()
    {
        var report = Path.Combine(_dir, "board.json");
        var run = Start("Club Sandwich", levels: null, report);
        Assert.True(Play(run, 3000), "the board handed its dish back");
        // Play also returns true for other endings, so the reason is checked separately.
        Assert.Equal("dish handed back", run.Content.Session!.DoneReason);
        run.Content.Finish();
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var events = doc.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetString()!).ToList();
        // Only the end of an event line is compared, which leaves out whatever stands before the
        // wording.
        Assert.Contains(events, e => e.EndsWith("cooked Sandwich", StringComparison.Ordinal));
        foreach (var part in SandwichRecipes.Club.Ingredients)
            Assert.Contains(events, e => e.EndsWith($"correct {part}", StringComparison.Ordinal));
    }

    [Fact]
    public void Squeezed_sauce_lies_on_the_sandwich_and_each_line_is_merged_into_one_mesh()
    {
        var run = Start("Club Sandwich", levels: null);
        SandwichState? board = null;
        // The condition also assigns the board on each check, and the pattern keeps it from
        // touching the sprays while no board is there yet.
        Assert.True(Play(run, 3000, () => (board = SandwichState.In(run.Runtime.Scenes.ActiveScene)) is { } b
            && b.Sprays.Values.All(s => s.IsFinishedDrawing)), "both sauces were squeezed to the end");

        // The bounds of the first bread in the list give the area the sauce must lie in; the
        // highest top of all the food on the board limits its height.
        var bread = board!.Trigger!.FoodList.First(go => go.GetComponent<IDraggingFood>()!.Type == FoodType.Bread);
        var slice = bread.GetComponent<Collider>()!.Bounds;
        float stackTop = board.Trigger.FoodList.Max(go => go.GetComponent<Collider>()!.Bounds.Max.Y);
        foreach (var (sauce, line) in board.SauceLines)
        {
            var drops = line.Transform.Children.Select(t => t.GameObject).ToList();
            Assert.True(drops.Count >= 20, $"{sauce}: only {drops.Count} drops");
            Assert.All(drops, d => Assert.False(d.ActiveSelf, $"{sauce}: a drop is still drawn on its own"));
            var mesh = line.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;
            Assert.True(line.GameObject.ActiveSelf);
            // The merged mesh must hold every vertex of every drop: 20 drops of a model with 50
            // vertices would need exactly 1000. A drop left out of the merge, or merged twice,
            // changes the count.
            Assert.Equal(drops.Count * SandwichModels.Drop(sauce).VertexCount, mesh.VertexCount);
            // The merged line is where the drops fell: over the slice, on top of the filling.
            var b = mesh.Bounds;
            // The tolerance of 0.05 lies only on the outer side, so a line may hang slightly over
            // the edge of the slice but has to reach it.
            Assert.InRange(b.Min.X, slice.Min.X - 0.05f, slice.Max.X);
            Assert.InRange(b.Max.X, slice.Min.X, slice.Max.X + 0.05f);
            Assert.InRange(b.Min.Z, slice.Min.Z - 0.05f, slice.Max.Z);
            Assert.InRange(b.Max.Z, slice.Min.Z, slice.Max.Z + 0.05f);
            // The lowest sauce point may not sink below the top of the slice, nor float more than
            // 0.1 above the highest food.
            Assert.InRange(b.Min.Y, slice.Max.Y, stackTop + 0.1f);
        }
    }

    [Fact]
    public void A_filling_the_recipe_does_not_ask_for_gets_a_sad_face_and_no_tick_and_one_it_asks_for_is_ticked()
    {
        // Played by hand through the driver alone.
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        TiffinContent.Register(runtime);
        // Loads at once, since the next line already reads the board from the active scene.
        runtime.Scenes.LoadSceneNow(SandwichRecipes.Classic.Scene);
        var board = SandwichState.In(runtime.Scenes.ActiveScene)!;
        var driver = new AutomationDriver(runtime)
        {
            // Let go with the finger over the table point under the target.
            DropPointResolver = go =>
            {
                // Takes the target's X and Z at table height before projecting. Using its real
                // height would move the screen point under a tilted camera.
                var s = board.Camera!.WorldToScreenPoint(go.Transform.Position with { Y = 0 });
                return new Vector2(s.X, s.Y);
            },
        };
        // Queues the steps and ticks until the driver is idle, for at most 600 frames or 10 s,
        // then requires that no step failed. BeforeFrame comes first so that each tick sees the
        // step's input.
        void Do(params AutomationStep[] steps)
        {
            driver.EnqueueRange(steps);
            for (int guard = 0; !driver.IsIdle && guard < 600; guard++) { driver.BeforeFrame(); runtime.Tick(1f / 60f); }
            Assert.Empty(driver.Failures);
        }
        Assert.True(runtime.RunUntil(() => board.IsPlayable, 120), "the board faded in");
        var scene = board.GameObject.Scene!;
        var sad = scene.FindDeep("Emoji_Sad")!.GetComponent<ParticleEffect>()!;
        var happy = scene.FindDeep("Emoji_Happy")!.GetComponent<ParticleEffect>()!;
        var sound = scene.Find("Sounds")!.GetComponent<AudioSource>()!;
        // Guards the premise: if the recipe asked for cucumber, the sad face below would be the
        // wrong expectation.
        Assert.DoesNotContain(FoodType.Cucumber, board.Recipe.Ingredients);

        Do(AutomationStep.Drag("Ingredient_Cucumber_1", "Board", 0.45f), AutomationStep.Wait(0.8f));
        // The lookup tries the scene first and then the children of the board, so it works whether
        // or not the landed filling was moved under the board.
        Assert.Contains(scene.Find("Ingredient_Cucumber_1") ?? board.Board!.Find("Ingredient_Cucumber_1")!.GameObject, board.Trigger!.FoodList);
        Assert.True(sad.IsPlaying, "a sad face came up");
        Assert.False(happy.IsPlaying);
        Assert.Equal(SandwichSounds.Shared.Plop, sound.Clip);
        Assert.All(board.ChecklistEntries, e => Assert.False(e.IsReady));
        Assert.Equal(0, board.Counted);

        // Faces take turns: once the sad one is over, the right filling gets a happy one and its tick.
        runtime.Run(150);
        Do(AutomationStep.Drag("Ingredient_Cheese_1", "Board", 0.45f), AutomationStep.Wait(0.8f));
        Assert.True(happy.IsPlaying, "a happy face came up");
        // The whole list is compared, so the cucumber still lying on the board must not be ticked,
        // and the count is 1 although two fillings were dropped.
        Assert.Equal([FoodType.Cheese], board.ChecklistEntries.Where(e => e.IsReady).Select(e => e.Type));
        Assert.Equal(1, board.Counted);
    }
}
