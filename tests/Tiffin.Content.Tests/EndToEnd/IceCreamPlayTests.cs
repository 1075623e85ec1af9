/*
 * Plays the ice-cream, cone and waffle levels by autoplay, from the COOK button to the dish packed
 * in the box. The tests stop at the table to record what was made, then compare it with what
 * arrives in the level, because the table's scene is unloaded on the way back. Ice cream arrives
 * as a newly made object, while the waffle is food the level already holds. Start and Play build
 * and step the run, and Cooked reads the finished report, so it must follow Finish. A last test
 * leaves the table once and expects the level to be unchanged and still winnable.
 */
using System.Text.Json;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Content.Minigames.IceCream;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>
/// The ice-cream and waffle levels played headless through the automation driver only: the
/// autoplay player taps COOK, makes the dish at its table, comes back and packs it.
/// </summary>
[Collection("Statics")]
public sealed class IceCreamPlayTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test case keeps saved progress and reports apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"tiffin-icecream-{Guid.NewGuid():N}");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private sealed record Run(Runtime Runtime, ContentRun Content)
    {
        /// <summary>
        /// The autoplayer's own phase for these tables, through which a test can count visits or
        /// make it leave the first time.
        /// </summary>
        public IceCreamAutoplayer Table => ((LevelAutoplayer)Content.Session!.Autoplayer!).Phase<IceCreamAutoplayer>();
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
    /// Returns true when the condition holds or the run is done, so without a condition it waits
    /// for the end of the run. The last check after the loop catches a condition met on the final
    /// frame.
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

    private static LevelState Level(Run run, string scene) =>
        run.Runtime.Scenes.GetScene(scene)!.Find(LevelState.ObjectName)!.GetComponent<LevelState>()!;

    /// <summary>
    /// Besides returning the dishes, this requires a report with no automation failures and exactly
    /// one level, which was won.
    /// </summary>
    private static string[] Cooked(string report)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Empty(doc.RootElement.GetProperty("automation_failures").EnumerateArray());
        var played = Assert.Single(doc.RootElement.GetProperty("levels").EnumerateArray().ToArray());
        Assert.True(played.GetProperty("win").GetBoolean());
        return played.GetProperty("cooked").EnumerateArray().Select(c => c.GetString()!).ToArray();
    }

    /// <summary>
    /// Each row gives a level and the name of the table scene its COOK button opens.
    /// </summary>
    public static TheoryData<string, string> IceCreamLevels() => new()
    {
        { "lvl 7 Ice Cream", "Ice Cream" },
        { "lvl 8 Ice Cream Cone", "Ice Cream Cone" },
    };

    [Theory]
    [MemberData(nameof(IceCreamLevels))]
    public void The_filled_container_comes_back_as_new_food_and_is_packed_with_its_scoops_toppings_and_straw(string levelScene, string table)
    {
        var report = Path.Combine(_dir, "report.json");
        var run = Start(levelScene, levels: 1, report);
        IceCreamState? state = null;
        // The condition also stores the state it finds, so the same table object can be used after
        // Play returns.
        Assert.True(Play(run, 3000, () => (state = IceCreamState.In(run.Runtime.Scenes.ActiveScene)) != null), "the COOK button opened the table");
        Assert.Equal(table, run.Runtime.Scenes.ActiveScene!.Name);

        Assert.True(Play(run, 4000, () => state!.Return!.IsReturning), "the table served");
        // Taken while the table is still loaded: the container, the counts and the pieces can't be
        // looked up there once its scene has gone.
        var container = state!.Return!.IceBox!;
        Assert.Equal(state.Recipe.Containers[0].ToString(), container.Name);
        Assert.Equal(2, state.ScoopsIn);
        Assert.Equal(2, state.ToppingsDone);
        Assert.True(state.StrawPlaced);
        // Kept as a number to compare with the copy in the level, where each piece must turn up
        // again.
        int pieces = state.PiecesIn;
        Assert.True(pieces >= 40, $"only {pieces} pieces on the ice cream");

        Assert.True(Play(run, 600, () => run.Runtime.Scenes.ActiveScene?.Name == levelScene), "the table handed the ice cream back");
        Assert.Null(run.Runtime.Scenes.GetScene(table));
        var level = Level(run, levelScene);
        Assert.False(level.Named("CookingStation_IceCream")!.ActiveSelf);
        Assert.False(level.Named("Button_Cook_IceCream")!.ActiveSelf);
        // A copy of the container with everything in it, one piece of food with one body.
        var dish = run.Runtime.FindObjectsOfType<PlacableItem>().Single(p => p.Type == FoodType.IceCream && p.GameObject.Scene!.Name == levelScene);
        Assert.Equal(container.Name, dish.GameObject.Name);
        Assert.Equal(FoodSize.Huge, dish.Size);
        // Inactive children are searched as well, so a leftover body or food component from the
        // table can't hide in the copy. Either one would make a part act as an item of its own.
        Assert.Single(dish.GetComponentsInChildren<RigidBody>(includeInactive: true));
        Assert.Single(dish.GetComponentsInChildren<PlacableItem>(includeInactive: true));
        // The pieces, two scoops and one straw each bring one renderer, so 40 pieces would give
        // 43. The container's own renderer and objects named "Model" are left out of the count.
        Assert.Equal(pieces + 2 + 1, dish.GetComponentsInChildren<MeshRenderer>().Count(r => r.GameObject != dish.GameObject && r.GameObject.Name != "Model"));

        Assert.True(Play(run, 3000, () => level.Ender!.Result != null), "the round ended");
        Assert.True(level.Ender!.Result);
        // The sector must hold this same object, not merely some ice cream.
        Assert.Contains(level.Sectors!.Sectors.SelectMany(s => s._foodList), go => go == dish.GameObject);
        Assert.True(Play(run, 3000), "the next level began");
        run.Content.Finish();
        Assert.Equal(["IceCream"], Cooked(report));
    }

    [Fact]
    public void The_waffle_is_made_at_its_table_and_the_waiting_waffle_is_packed()
    {
        const string levelScene = "lvl 9 Waffles";
        var report = Path.Combine(_dir, "waffle.json");
        var run = Start(levelScene, levels: 1, report);
        WaffleState? table = null;
        Assert.True(Play(run, 3000, () => (table = WaffleState.In(run.Runtime.Scenes.ActiveScene)) != null), "the COOK button opened the table");
        // Held from the start, while the iron is in use, so that its later disappearance can be
        // read from the same object.
        var iron = run.Runtime.Scenes.ActiveScene!.Find("WaffleIron")!;
        Assert.True(Play(run, 3000, () => table!.Transitions!.IsChanged), "the waffle went onto the plate");
        // The iron may outlast the change to the plate, but by no more than 60 frames, one second.
        Assert.True(Play(run, 60, () => !iron.ActiveSelf), "the iron went");

        Assert.True(Play(run, 3000, () => run.Runtime.Scenes.ActiveScene?.Name == levelScene), "the table handed the waffle back");
        var level = Level(run, levelScene);
        // Unlike the ice cream, the waffle is taken from the level's own table food, and the
        // return only has to make it active.
        var waffle = level.TableFood.Single(f => f.Type == FoodType.BelgianWaffle);
        Assert.True(waffle.GameObject.ActiveSelf);
        Assert.True(Play(run, 3000, () => level.Ender!.Result != null), "the round ended");
        Assert.True(level.Ender!.Result);
        Assert.Contains(level.Sectors!.Sectors.SelectMany(s => s._foodList), go => go == waffle.GameObject);
        Assert.True(Play(run, 3000), "the next level began");
        run.Content.Finish();
        Assert.Equal(["BelgianWaffle"], Cooked(report));
    }

    [Fact]
    public void Leaving_the_ice_cream_table_keeps_the_level_as_it_was_and_the_button_opens_the_table_again()
    {
        const string levelScene = "lvl 7 Ice Cream";
        var run = Start(levelScene, levels: 1);
        // Set before any frame is played, so that the first visit is the one abandoned.
        run.Table.LeaveOnFirstVisit = true;
        // All three parts are needed: before the first visit the level is also active with no
        // table loaded, and only the visit count tells that moment from the return.
        Assert.True(Play(run, 3000, () => run.Table.Visits == 1 && run.Runtime.Scenes.ActiveScene?.Name == levelScene
            && run.Runtime.Scenes.GetScene("Ice Cream") == null), "the table was left");
        var level = Level(run, levelScene);
        Assert.True(level.Named("CookingStation_IceCream")!.ActiveSelf);
        Assert.True(level.Named("Button_Cook_IceCream")!.ActiveSelf);
        // Only active food counts, so an ice cream that exists but is switched off would not fail
        // this.
        Assert.DoesNotContain(run.Runtime.FindObjectsOfType<PlacableItem>(), p => p.Type == FoodType.IceCream && p.GameObject.ActiveInHierarchy);

        Assert.True(Play(run, 8000), "the level was finished");
        // One visit was abandoned and one cooked, yet the record below must list the dish just
        // once.
        Assert.Equal(2, run.Table.Visits);
        var record = Assert.Single(run.Content.Session!.Levels);
        Assert.True(record.Win);
        Assert.Equal(["IceCream"], record.Cooked);
    }
}
