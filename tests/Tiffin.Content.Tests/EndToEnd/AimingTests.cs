/*
 * Plays levels through LevelPlayer with scripted presses, moves and drags, and reads the outcome
 * from the objects in the scene. The steps take reference pixels, so ReferencePoint and DropPoint
 * project an object through the camera and convert the result. The tests open the box first, then
 * act, and let game time pass before they look at anything animated.
 */
using System.Numerics;
using Tiffin.Content.Automation;
using Tiffin.Content.Levels;
using Tiffin.Content.Tests.Levels;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Content.Tests.EndToEnd;

/// <summary>Dragging goes where it is aimed: near misses pick, the receiving compartment and the
/// landing point show while carrying, and taken food settles with a squash.</summary>
[Collection("Statics")]
public sealed class AimingTests
{
    /// <summary>
    /// Uses the driver's own aiming point, the one it has for a named target. An object without
    /// such a point makes Value throw and fails the test.
    /// </summary>
    private static Vector2 ReferencePoint(LevelPlayer p, GameObject go)
    {
        var s = p.Driver.ScreenPointOf(go)!.Value;
        return p.Runtime.Screen.ToReference(s);
    }

    /// <summary>
    /// Projects the object's position through the level's camera and drops the depth.
    /// </summary>
    private static Vector2 DropPoint(LevelPlayer p, string name)
    {
        var c = p.State.Camera!.WorldToScreenPoint(p.State.Named(name)!.Transform.Position);
        return p.Runtime.Screen.ToReference(new Vector2(c.X, c.Y));
    }

    /// <summary>
    /// The offsets are in reference pixels with y upwards, so they lead left of and below the
    /// apple, away from its neighbours. The diagonal one is about 64 pixels long.
    /// </summary>
    [Theory]
    // The first apple lies at the front left of its plate, its neighbours to the right and behind.
    [InlineData(-60f, 0f)]
    [InlineData(0f, -80f)]
    [InlineData(-45f, -45f)]
    public void A_press_just_beside_a_small_food_picks_it(float dx, float dy)
    {
        var p = new LevelPlayer(LevelTable.StartScene);
        p.OpenBox(1);
        var apple = p.State.Named("Food_Apple_1")!;
        var beside = ReferencePoint(p, apple) + new Vector2(dx, dy);

        p.Do(AutomationStep.DragPoints(beside, DropPoint(p, "Compartment_1_2")));
        Assert.True(p.WaitUntil(() => apple.GetComponent<PlacableItem>()!.IsPlaced, 1f), "the apple was picked and packed");
        // IsPlaced alone would not tell where the apple went; the list shows that this compartment
        // took it.
        Assert.Contains(apple, p.State.Named("Compartment_1_2")!.GetComponent<LunchSector>()!._foodList);
    }

    [Fact]
    public void A_press_far_from_any_food_picks_nothing()
    {
        var p = new LevelPlayer(LevelTable.StartScene);
        p.OpenBox(1);
        var apple = p.State.Named("Food_Apple_1")!;
        var start = apple.Transform.Position;
        // The bottom of the screen, below the nearest plates.
        var far = new Vector2(540, 40);
        p.Do(AutomationStep.Press(far), AutomationStep.Wait(0.3f));
        // Checked while the pointer is still down, since that is when a picked food would be held
        // here.
        Assert.Null(p.State.FoodMover!._draggingObject);
        p.Do(AutomationStep.Release(far));
        Assert.Equal(start, apple.Transform.Position);
    }

    [Fact]
    public void While_carried_the_food_shows_its_landing_and_the_compartment_that_takes_it()
    {
        var p = new LevelPlayer(LevelTable.StartScene);
        p.OpenBox(1);
        var marker = p.State.Named("PackingAids")!.GetComponent<DropTargetMarker>()!;
        var apple = p.State.Named("Food_Apple_1")!;
        var from = ReferencePoint(p, apple);
        // There is no release until the end of the test, so the apple stays in hand through all
        // the moves below.
        p.Do(AutomationStep.Press(from), AutomationStep.Wait(0.3f));
        var copy = apple.Transform.Find("Food_Apple_1 prediction");
        Assert.True(copy != null && copy.GameObject.ActiveSelf, "the landing copy shows");
        Assert.Null(marker.Target);

        // Over the small compartment, which takes apples: outlined in the right answer's colour.
        var over = DropPoint(p, "Compartment_1_2");
        // Carries the apple over in 20 small steps instead of one jump; at i = 20 the factor is 1
        // and the pointer is exactly on the compartment.
        for (int i = 1; i <= 20; i++) p.Do(AutomationStep.Move(Vector2.Lerp(from, over, i / 20f)));
        p.Wait(0.2f);
        Assert.Equal("Compartment_1_2", marker.Target?.Name);
        Assert.True(marker.TargetTakes);
        Assert.True(p.State.Named(PackingAidsRig.MarkerName)!.ActiveSelf);

        // Over the drink slot, which refuses it.
        var slot = DropPoint(p, "Compartment_1_3");
        for (int i = 1; i <= 20; i++) p.Do(AutomationStep.Move(Vector2.Lerp(over, slot, i / 20f)));
        p.Wait(0.2f);
        // A compartment that refuses the food is still the marker's target; TargetTakes tells the
        // two cases apart.
        Assert.Equal("Compartment_1_3", marker.Target?.Name);
        Assert.False(marker.TargetTakes);

        p.Do(AutomationStep.Release(slot));
        p.Wait(0.1f);
        Assert.Null(marker.Target);
        Assert.False(copy!.GameObject.ActiveSelf, "the landing copy went with the drop");
        Assert.False(p.State.Named(PackingAidsRig.MarkerName)!.ActiveSelf);
    }

    [Fact]
    public void Food_a_compartment_takes_squashes_once_it_has_landed_and_comes_back_to_its_size()
    {
        var p = new LevelPlayer(LevelTable.StartScene);
        p.OpenBox(1);
        var sandwich = p.State.Named("Food_Sandwich_1")!;
        var rest = sandwich.Transform.LocalScale;
        // Queued on the driver and stepped by hand below, so that the scale can be read after each
        // frame; the squash is too brief to catch by waiting and looking once.
        p.Driver.Enqueue(AutomationStep.Drag("Food_Sandwich_1", "Compartment_1_1"));
        float lowest = float.MaxValue;
        // Runs for at least 120 frames, or 2 seconds, so that the squash after the landing is seen
        // even when the drag ends early. A drag still going by then gets up to frame 200.
        for (int f = 0; f < 200 && (!p.Driver.IsIdle || f < 120); f++)
        {
            p.Driver.BeforeFrame();
            p.Runtime.Tick(1f / 60f);
            lowest = MathF.Min(lowest, sandwich.Transform.LocalScale.Y / rest.Y);
        }
        Assert.True(sandwich.GetComponent<PlacableItem>()!.IsPlaced);
        // The ratio is 1 at rest, so the food must have been flattened by 8 to 30 percent at its
        // lowest. Without a squash, lowest would stay near 1 and fail.
        Assert.InRange(lowest, 0.7f, 0.92f);
        Assert.Equal(rest, sandwich.Transform.LocalScale);
    }

    [Fact]
    public void A_wrong_drop_flashes_its_compartment_and_crosses_the_food_then_both_go()
    {
        var p = new LevelPlayer(LevelTable.StartScene);
        p.OpenBox(1);
        var wrong = p.State.Named("PackingAids")!.GetComponent<WrongDropFeedback>()!;
        // The tomato is not on the first level's list.
        p.Do(AutomationStep.Drag("Food_Tomato_1", "Compartment_1_1"));
        Assert.Equal("Compartment_1_1", wrong.Showing?.Name);
        Assert.Equal("Food_Tomato_1", wrong.ShowingFood?.Name);
        p.Wait(0.1f);
        Assert.True(p.State.Named(PackingAidsRig.WrongFlashName)!.ActiveSelf, "the compartment flashes");
        var cross = p.State.Named(PackingAidsRig.WrongCrossName)!;
        Assert.True(cross.ActiveSelf, "a cross shows over the food");
        var tomato = p.State.Named("Food_Tomato_1")!.Transform.Position;
        // Compares x and z, the position seen from above; the height of the cross over the food is
        // left out.
        Assert.True(System.Numerics.Vector2.Distance(new(cross.Transform.Position.X, cross.Transform.Position.Z), new(tomato.X, tomato.Z)) < 0.01f);

        // By now 1.3 seconds have passed since the drop was checked, and the flash and the cross
        // must have ended by themselves.
        p.Wait(1.2f);
        Assert.Null(wrong.Showing);
        Assert.False(p.State.Named(PackingAidsRig.WrongFlashName)!.ActiveSelf);
        Assert.False(cross.ActiveSelf);

        // A right drop raises no cross.
        p.Do(AutomationStep.Drag("Food_Sandwich_1", "Compartment_1_1"));
        Assert.Null(wrong.Showing);
    }
}
