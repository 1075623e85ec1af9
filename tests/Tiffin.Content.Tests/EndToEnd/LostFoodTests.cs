using System.Numerics;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Content.Tests.Levels;
using Tiffin.Content.Prefabs;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>No level can be left unfinishable: food let go of anywhere finds its way back to its plate.</summary>
[Collection("Statics")]
public sealed class LostFoodTests
{
    private static float FromStart(PlacableItem item)
    {
        var p = item.Transform.Position;
        var s = item.StartPosition;
        return new Vector2(p.X - s.X, p.Z - s.Z).Length();
    }

    private static bool BackOnItsPlate(PlacableItem item) =>
        FromStart(item) < 0.25f && item.Transform.Position.Y < 0.5f && item.Transform.Position.Y > 0f;

    [Theory]
    [InlineData(-250f, 900f)]   // past the left edge
    [InlineData(1330f, 900f)]   // past the right edge
    [InlineData(540f, 2170f)]   // past the top edge
    [InlineData(540f, -250f)]   // past the bottom edge
    public void Food_let_go_past_an_edge_of_the_window_comes_back_and_the_level_is_still_won(float x, float y)
    {
        var p = new LevelPlayer(LevelTable.StartScene);
        p.OpenBox(1);
        var apple = p.State.Named("Food_Apple_1")!.GetComponent<PlacableItem>()!;

        p.Do(AutomationStep.DragTo("Food_Apple_1", new Vector2(x, y)));
        Assert.True(p.WaitUntil(() => BackOnItsPlate(apple), 4f), $"the apple is at {apple.Transform.Position}, its plate at {apple.StartPosition}");
        Assert.True(apple.Transform.LocalScale.X > 0.9f, "the apple popped back to its size");

        FirstLevel.Pack(p);
        Assert.True(p.WaitUntil(() => p.State.Ender!.IsEnding, 2f), "the round ended");
        Assert.True(p.State.Ender!.Result, "the round was won");
    }

    [Fact]
    public void Food_that_falls_off_the_table_comes_back_to_its_plate()
    {
        var p = new LevelPlayer(LevelTable.StartScene);
        p.OpenBox(1);
        var apple = p.State.Named("Food_Apple_1")!.GetComponent<PlacableItem>()!;
        // Picked, then pushed off the edge of the table (as if knocked there) and let go.
        p.Do(AutomationStep.Press(Screen(p, apple.Transform.Position)));
        p.Wait(0.3f);
        apple.Transform.Position = new Vector3(Kitchen.TableHalfWidth + 0.6f, 1f, apple.StartPosition.Z);
        p.Do(AutomationStep.Release(Screen(p, apple.StartPosition)));
        Assert.True(p.WaitUntil(() => BackOnItsPlate(apple), 5f), $"the apple is at {apple.Transform.Position}");
    }

    [Fact]
    public void Food_lying_still_in_view_stays_and_food_that_ends_up_out_of_view_comes_back()
    {
        var p = new LevelPlayer(LevelTable.StartScene);
        p.OpenBox(1);
        var apple = p.State.Named("Food_Apple_1")!.GetComponent<PlacableItem>()!;
        var keeper = p.State.Named(FoodKeeperRig.ObjectName)!.GetComponent<FoodKeeper>()!;
        int returned = 0;
        keeper.OnFoodReturned += _ => returned++;
        // Let go on the table, in view: it stays where it lies.
        p.Do(AutomationStep.DragTo("Food_Apple_1", new Vector2(300, 700)));
        p.Wait(1.5f);
        Assert.Equal(0, returned);
        Assert.True(FromStart(apple) > 0.3f, "the apple lies where it was let go of");

        // Pushed along the table out of the picture (as a falling neighbour might knock it).
        apple.Transform.Position = new Vector3(Kitchen.TableHalfWidth - 0.4f, 0.2f, apple.StartPosition.Z);
        Assert.True(p.WaitUntil(() => returned == 1, 3f), "the apple was sent back");
        Assert.True(p.WaitUntil(() => BackOnItsPlate(apple), 3f), $"the apple is at {apple.Transform.Position}");
    }

    private static Vector2 Screen(LevelPlayer p, Vector3 world)
    {
        var s = p.State.Camera!.WorldToScreenPoint(world);
        return p.Runtime.Screen.ToReference(new Vector2(s.X, s.Y));
    }
}
