/*
 * Plays the rice table headless, alone and inside its levels, and checks the filled form, the
 * level it goes back to and the written report. Each test builds a HeadlessRun and advances it
 * with Play, which takes a frame budget and often a stop condition, while the autoplay player
 * makes the moves. The assertions follow the order of play: table opened, form handed back, round
 * ended, next level begun, and only then is the run finished and its report read. The hand-back
 * itself is caught through a static event, so the handler has to come off again even when an
 * assertion fails.
 */
using System.Numerics;
using System.Text.Json;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Content.Minigames.Rice;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>
/// The rice table and the rice levels played headless through the automation driver only: the
/// autoplay player picks the form the order asks for, spreads the heap into it until the form goes
/// back by itself, and packs the filled form.
/// </summary>
[Collection("Statics")]
public sealed class RicePlayTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_form_is_filled_from_the_heap_and_goes_back_by_itself(int form)
    {
        using var run = new HeadlessRun(RiceScene.Name, levels: null);
        // Set before the first frame, so the choice stands before the player can pick a form.
        // Numbers count from 1: form 3 is Forms[2] in the check below.
        run.Player.Phase<RiceAutoplayer>().WantedForm = form;
        RiceState? table = null;
        var handedBack = new List<(GameObject? Form, bool Cooked, int Grains)>();
        // The event is static and outlives this run, so the finally block removes the handler;
        // left on, it would go on recording hand-backs of later tests.
        UserItemCoocker.OnFoodCoocked += Record;
        try
        {
            Assert.True(run.Play(1500), "the form went back within 25 s");
        }
        finally { UserItemCoocker.OnFoodCoocked -= Record; }

        // Single fails on no hand-back and on a second one alike.
        var (dish, cooked, grains) = Assert.Single(handedBack);
        Assert.True(cooked);
        Assert.Same(table!.Forms[form - 1], dish);
        // The spray goes on while the table fades out: those grains count too.
        Assert.InRange(grains, RiceScene.ReturnGrains, RiceScene.ReturnGrains + 40);
        // The count was taken inside the event and the children are counted now, so equality shows
        // that no grain was added or lost in between.
        Assert.Equal(grains, table.Grains!.ChildCount);
        Assert.Same(dish!.Transform, table.Grains.Parent);

        // Looks the table up at the moment of the event and keeps it for the checks after the run.
        // Without a table the count is -1, which fails the range check.
        void Record(GameObject? f, bool c)
        {
            table = RiceState.In(run.Active);
            handedBack.Add((f, c, table?.GrainsLaid ?? -1));
        }
    }

    public static TheoryData<string, int> RiceLevels() => new()
    {
        { "lvl 5 Rice", 2 },
        { "lvl 6 Rice", 3 },
    };

    [Theory]
    [MemberData(nameof(RiceLevels))]
    public void The_ordered_form_is_filled_dropped_on_its_plate_packed_and_reported(string levelScene, int form)
    {
        using var run = new HeadlessRun(levelScene, levels: 1, report: "report.json");

        Assert.True(run.Play(3000, () => RiceState.In(run.Active) is { IsPlayable: true }), "the COOK button opened the rice table");
        var level = run.Level(levelScene);
        // Read while the rice table is still open, so the position is that of the level's own rice
        // item and not of the dish that comes back later.
        var plate = level.TableFood.Single(f => f.Type == FoodType.Rice).Transform.Position;
        Assert.True(run.Play(3000, () => run.Active?.Name == levelScene), "the rice table handed the form back");
        Assert.Null(run.Runtime.Scenes.GetScene(RiceScene.Name));
        Assert.False(level.Named("CookingStation_Rice")!.ActiveSelf);
        Assert.False(level.Named("Button_Cook_Rice")!.ActiveSelf);

        // The filled form of the order, grains and all, is a new item of the level, lying on the plate.
        PlacableItem Dish() => run.Runtime.FindObjectsOfType<PlacableItem>()
            .Single(p => p.Type == FoodType.Rice && p.GameObject.Scene == level.GameObject.Scene && p.GameObject.ActiveSelf);
        // Single throws unless exactly one active rice item is in the level's scene, so the new
        // dish may not lie beside another one.
        var dish = Dish();
        Assert.Equal($"Form_{RiceForms.ByNumber(form).Name}", dish.GameObject.Name);
        Assert.True(dish.GameObject.Transform.Find("Grains")!.ChildCount >= RiceScene.ReturnGrains);
        Assert.Equal((FoodSize.Huge, 2), (dish.Size, dish.Space));
        // Lets the dish settle before its place is read. Height is checked apart from the flat
        // distance: 0.2 off in both X and Z gives about 0.28 and passes, 0.3 and 0.1 gives about
        // 0.32 and fails.
        run.Play(90);
        var rest = dish.Transform.Position;
        Assert.InRange(Vector2.Distance(new Vector2(rest.X, rest.Z), new Vector2(plate.X, plate.Z)), 0f, 0.3f);
        Assert.InRange(rest.Y, -0.05f, 0.3f);

        Assert.True(run.Play(3000, () => level.Ender!.Result != null), "the round ended");
        Assert.True(level.Ender!.Result, "the round was won");
        Assert.Contains(level.Sectors!.Sectors.SelectMany(s => s._foodList), go => go == dish.GameObject);

        Assert.True(run.Play(3000), "the next level began");
        run.Content.Finish();
        using var doc = JsonDocument.Parse(File.ReadAllText(run.ReportPath!));
        var played = Assert.Single(doc.RootElement.GetProperty("levels").EnumerateArray().ToArray());
        Assert.Equal(levelScene, played.GetProperty("scene").GetString());
        Assert.True(played.GetProperty("win").GetBoolean());
        Assert.Equal(["Rice"], played.GetProperty("cooked").EnumerateArray().Select(c => c.GetString()!).ToArray());
        Assert.Empty(doc.RootElement.GetProperty("automation_failures").EnumerateArray());
    }

    [Fact]
    public void Leaving_the_rice_table_without_rice_keeps_the_station_and_the_button_opens_it_again()
    {
        const string levelScene = "lvl 5 Rice";
        using var run = new HeadlessRun(levelScene, levels: 1);
        var player = run.Player.Phase<RiceAutoplayer>();
        player.LeaveOnFirstVisit = true;

        // Both parts are needed: the visit must have been counted and the level must be the active
        // scene again before its station is inspected.
        Assert.True(run.Play(3000, () => player.Visits == 1 && run.Active?.Name == levelScene), "the rice table was left");
        Assert.Null(run.Runtime.Scenes.GetScene(RiceScene.Name));
        var level = run.Level(levelScene);
        Assert.True(level.Named("CookingStation_Rice")!.ActiveSelf);
        var button = level.Named("Button_Cook_Rice")!.GetComponent<Button>()!;
        Assert.True(button.IsActiveAndEnabled && button.Interactable, "the COOK button can be pressed again");
        Assert.DoesNotContain(run.Runtime.FindObjectsOfType<PlacableItem>(),
            p => p.Type == FoodType.Rice && p.GameObject.Scene == level.GameObject.Scene && p.GameObject.ActiveSelf);

        Assert.True(run.Play(6000), "the level was finished");
        // Two visits but one record with one cooked entry: the visit that was broken off leaves
        // nothing in the result.
        Assert.Equal(2, player.Visits);
        var record = Assert.Single(run.Content.Session!.Levels);
        Assert.True(record.Win);
        Assert.Equal(["Rice"], record.Cooked);
    }
}
