/*
 * Plays the sorting table headless, first alone and then from its level, and checks that fruit
 * lands only in bowls that accept it and that the pitaya dish reaches the box and the report. The
 * autoplay player makes the moves while HeadlessRun steps the frames. The first test catches the
 * hand-back through a static event and keeps the table for later checks; the second follows the
 * level through cooking, packing and the end of the round before it reads the report.
 */
using System.Text.Json;
using Tiffin.Content.Minigames.Sorting;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>
/// The sorting table and its level played headless through the automation driver only: the
/// autoplay player sorts fruit into the bowls that take it until the pitaya bowl goes back, and
/// packs it.
/// </summary>
[Collection("Statics")]
public sealed class SortingPlayTests
{
    [Fact]
    public void Fruit_is_sorted_into_the_bowls_that_take_it_and_the_dish_goes_back_at_the_total()
    {
        using var run = new HeadlessRun(SortingScene.Name, levels: null);
        SortingState? table = null;
        var handedBack = new List<(FoodType Type, bool Cooked)>();
        // Keeps the table that is active when the event comes, so its bowls can still be checked
        // once the run is over.
        void Record(FoodType type, bool cooked)
        {
            table = SortingState.In(run.Active);
            handedBack.Add((type, cooked));
        }
        // The event is static, so the handler is removed in the finally block even if the dish
        // never comes back.
        CoockingFood.OnFoodCoocked += Record;
        try
        {
            Assert.True(run.Play(2400), "the dish went back within 40 s");
        }
        finally { CoockingFood.OnFoodCoocked -= Record; }

        // Comparing the whole list catches a missing, repeated, wrong or uncooked dish in one
        // step.
        Assert.Equal([(FoodType.Pitaya, true)], handedBack);
        Assert.Equal(SortingBins.Total, table!.Return!.Counted);
        // Bowls and their definitions are matched by index, so both lists must keep the same
        // order.
        for (int i = 0; i < table.Bins.Count; i++)
            Assert.All(table.Bins[i].FoodList, go => Assert.Contains(go.GetComponent<PlacableItem>()!.Type, SortingBins.All[i].Accepts));
        // Every counted fruit lies in a bowl.
        Assert.True(table.Bins.Sum(b => b.FoodList.Count) >= SortingBins.Total);
    }

    [Fact]
    public void The_sorting_level_is_won_with_the_pitaya_bowl_in_the_box_and_in_the_report()
    {
        const string levelScene = "lvl 5 Sorting";
        using var run = new HeadlessRun(levelScene, levels: 1, report: "report.json");

        Assert.True(run.Play(3000, () => SortingState.In(run.Active) != null), "the COOK button opened the sorting table");
        var level = run.Level(levelScene);
        Assert.True(run.Play(3000, () => run.Active?.Name == levelScene), "the sorting table handed the dish back");
        // The dish is an item of the level's table that must be switched on by now, while the
        // station it was cooked from is off.
        var dish = level.TableFood.Single(f => f.Type == FoodType.Pitaya);
        Assert.True(dish.GameObject.ActiveSelf);
        Assert.False(level.Named("CookingStation_Pitaya")!.ActiveSelf);

        Assert.True(run.Play(3000, () => level.Ender!.Result != null), "the round ended");
        Assert.True(level.Ender!.Result);
        Assert.Contains(level.Sectors!.Sectors.SelectMany(s => s._foodList), go => go == dish.GameObject);

        Assert.True(run.Play(3000), "the next level began");
        // The run is finished before the file is opened, so the report holds the completed level.
        run.Content.Finish();
        using var doc = JsonDocument.Parse(File.ReadAllText(run.ReportPath!));
        var played = Assert.Single(doc.RootElement.GetProperty("levels").EnumerateArray().ToArray());
        Assert.True(played.GetProperty("win").GetBoolean());
        Assert.Equal(["Pitaya"], played.GetProperty("cooked").EnumerateArray().Select(c => c.GetString()!).ToArray());
        Assert.Empty(doc.RootElement.GetProperty("automation_failures").EnumerateArray());
    }
}
