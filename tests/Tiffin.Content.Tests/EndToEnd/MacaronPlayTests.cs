/*
 * Plays the macaron minigame with the autoplay player, once on its own and once from inside each
 * of two levels, and checks the macarons, their hand-over and the written report. Start builds the
 * runtime and asks for a scene; Play steps frames until a condition holds or the run is done. When
 * the table is opened from a level, that level's scene stays loaded beside it and receives the
 * macarons, so a test can hold on to its LevelState throughout.
 */
using System.Text.Json;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Content.Minigames.Macaron;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>
/// The macaron table and the macaron levels played headless through the automation driver only:
/// the autoplay player lays the shells, pipes each full, puts the tops on, pours two toppings, and
/// in a level comes back and packs the macarons.
/// </summary>
[Collection("Statics")]
public sealed class MacaronPlayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"tiffin-macaron-{Guid.NewGuid():N}");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed record Run(Runtime Runtime, ContentRun Content)
    {
        public LevelAutoplayer Player => (LevelAutoplayer)Content.Session!.Autoplayer!;
    }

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
    /// True means that the condition held or that the run is done, so a caller that needs the
    /// condition itself checks the state afterwards. Without a condition it waits for the run's
    /// end, or just plays maxFrames frames when the result is ignored.
    /// </summary>
    private static bool Play(Run run, int maxFrames, Func<bool>? until = null)
    {
        for (int frames = 0; frames < maxFrames; frames++)
        {
            if (run.Content.IsDone || (until?.Invoke() ?? false)) return true;
            run.Content.BeforeFrame();
            run.Runtime.Tick(1f / 60f);
            run.Content.AfterFrame();
        }
        return run.Content.IsDone || (until?.Invoke() ?? false);
    }

    /// <summary>
    /// Needs the macaron scene to be loaded, which is why the first test plays two frames before it
    /// asks.
    /// </summary>
    private static MacaronState Table(Run run) => MacaronState.In(run.Runtime.Scenes.GetScene(MacaronScene.Name))!;

    [Fact]
    public void On_its_own_the_table_makes_three_macarons_step_by_step_and_hands_them_back()
    {
        var run = Start(MacaronScene.Name, levels: null);
        Play(run, 2);
        var table = Table(run);
        GameObject? handed = null;
        int handOffs = 0;
        // The event is static, so the handler is taken off in the finally block; left on after a
        // failed assertion, it would keep being called in later tests.
        MacaronCoocker.OnFoodCoocked += Record;
        try
        {
            Assert.True(Play(run, 1200, () => table.Trigger!.Counter == 3), "three shells were laid");
            Assert.True(Play(run, 2400, () => table.PlacedShells.All(s => s.IsFull)), "every shell was piped full");
            Assert.Equal(3, table.PlacedShells.Select(s => s.CreamColor).Distinct().Count());
            Assert.All(table.PlacedShells, s => Assert.Equal(100, s.Transform.Children.Count(c => c.GameObject.Name.StartsWith("Cream_"))));
            Assert.True(Play(run, 1200, () => table.Trigger!.TopCounter == 3), "every shell got its top");
            Assert.True(Play(run, 3000, () => handOffs > 0), "two toppings were poured and the macarons went back");
        }
        finally { MacaronCoocker.OnFoodCoocked -= Record; }

        // Play stopped at the first frame with a hand-over, so this also catches two calls within
        // one frame.
        Assert.Equal(1, handOffs);
        var macarons = handed!.Transform.Children.ToList();
        Assert.Equal(3, macarons.Count);
        Assert.All(macarons, m => Assert.Equal("Macaron", m.GameObject.Name));
        // Each took its cream, its top and the toppings that fell on it along.
        Assert.All(macarons, m => Assert.Contains(m.Children, c => c.GameObject.Name.StartsWith("Top_")));
        // Toppings are the children with a PlacableItem; the 10 is a total over the three
        // macarons, so one may carry fewer than another.
        Assert.True(macarons.Sum(m => m.Children.Count(c => c.GameObject.GetComponent<PlacableItem>() != null)) >= 10, "toppings stayed on the macarons");
        Assert.Empty(run.Content.Session!.Driver.Failures);

        void Record(GameObject? reference, bool cooked)
        {
            handOffs++;
            // Both outcomes are counted, but the object is kept only for a cooked one; a hand-over
            // with cooked false would leave handed null and fail the test.
            if (cooked) handed = reference;
        }
    }

    public static TheoryData<string> MacaronLevels() => new() { "lvl 9 Macaron", "lvl 9 Macaron Party" };

    [Theory]
    [MemberData(nameof(MacaronLevels))]
    public void The_macarons_are_made_at_their_table_and_packed_lying_sideways_and_the_report_names_them(string levelScene)
    {
        var report = Path.Combine(_dir, "report.json");
        var run = Start(levelScene, levels: 1, report);

        Assert.True(Play(run, 3000, () => run.Runtime.Scenes.ActiveScene?.Name == MacaronScene.Name), "the COOK button opened the macaron table");
        var level = run.Runtime.Scenes.GetScene(levelScene)!.Find(LevelState.ObjectName)!.GetComponent<LevelState>()!;
        // Before cooking, no macaron lies on the table: their plate holds the batter.
        Assert.All(level.TableFood.Where(f => f.Type == FoodType.Macaron), f => Assert.False(f.GameObject.ActiveSelf));

        Assert.True(Play(run, 4000, () => run.Runtime.Scenes.ActiveScene?.Name == levelScene), "the table handed the macarons back");
        Assert.Null(run.Runtime.Scenes.GetScene(MacaronScene.Name));
        Assert.False(level.Named("CookingStation_Macaron")!.ActiveSelf);
        Assert.False(level.Named("Button_Cook_Macaron")!.ActiveSelf);
        // The search covers the whole runtime, so the scene name keeps it to macarons that now
        // belong to the level.
        var macarons = run.Runtime.FindObjectsOfType<PlacableItem>().Where(p => p.Type == FoodType.Macaron && p.GameObject.Scene?.Name == levelScene).ToList();
        Assert.Equal(3, macarons.Count);
        Assert.All(macarons, m => Assert.Equal(FoodSize.Small, m.Size));
        // Each a food item of its own, with a name of its own.
        Assert.Equal(["Macaron_1", "Macaron_2", "Macaron_3"], macarons.Select(m => m.Name).Order().ToArray());

        // Result is null until the round has been decided, then true or false; waiting for true
        // alone would make a loss look like a timeout.
        Assert.True(Play(run, 4000, () => level.Ender!.Result != null), "the round ended");
        Assert.True(level.Ender!.Result, "the round was won");
        // The special compartments lay them on their sides, leaning in a row.
        var packed = level.Sectors!.Sectors.Where(s => s.Placer != null).SelectMany(s => s.Placer!._items).Where(go => go != null && macarons.Any(m => m.GameObject == go)).ToList();
        // Assert.All passes on an empty list, so at least one packed macaron has to be shown
        // first.
        Assert.NotEmpty(packed);
        Assert.All(packed, go => Assert.InRange(MathF.Abs(go!.Transform.EulerAngles.Z - 60f), 0f, 1f));

        // No condition here: with Levels = 1, true means that the run is done after this one
        // level.
        Assert.True(Play(run, 3000), "the next level began");
        // The report has to be written by Finish before it can be read.
        run.Content.Finish();
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var played = Assert.Single(doc.RootElement.GetProperty("levels").EnumerateArray().ToArray());
        Assert.Equal(levelScene, played.GetProperty("scene").GetString());
        Assert.True(played.GetProperty("win").GetBoolean());
        Assert.Equal(["Macaron"], played.GetProperty("cooked").EnumerateArray().Select(c => c.GetString()!).ToArray());
        Assert.Empty(doc.RootElement.GetProperty("automation_failures").EnumerateArray());
    }
}
