/*
 * Plays the rice step through touches and button calls and checks the laying of grains, the choice
 * of form, the hint and the hand-back. Every test starts from a fresh RiceRig; those about
 * spraying have a box chosen at once, because the heap is hidden until then. Touch tests press,
 * move and let frames pass, then look at the grains laid. Hand-back tests keep a RiceHandBacks
 * alive around the action to see which form came back and how opaque the overlay was at that
 * moment.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Rice;

/// <summary>
/// Hand-backs arrive through a static event that reaches every attached listener. Tests in one
/// xUnit collection do not run in parallel, so others in this collection cannot add to the recorded
/// calls.
/// </summary>
[Collection("Statics")]
public sealed class RiceTests
{
    [Fact]
    public void The_hundredth_grain_shows_the_button_and_the_faces_once_and_the_hundred_and_thirtieth_returns_after_the_fade()
    {
        var rig = new RiceRig(chooseBox: 1);
        using var handBacks = new RiceHandBacks(rig.Overlay);

        rig.PressHeapAndMoveOut();
        // One grain short of the required 100, to show that neither the button nor the face comes
        // early.
        rig.HoldUntil(99);
        Assert.False(rig.Button.ActiveSelf);
        Assert.False(rig.Face.IsPlaying);

        rig.HoldUntil(100);
        Assert.True(rig.Button.ActiveSelf);
        Assert.Equal(1, rig.FullCount);
        rig.Fixture.Frame();
        Assert.True(rig.Face.IsPlaying);

        rig.HoldUntil(130);
        // Grain 130 starts the fade, and the form is handed back only once it has closed. The
        // finger is still down, so grains keep coming during the wait.
        Assert.Empty(handBacks.Calls);
        rig.Fixture.Seconds(0.6f);

        // Grains laid during the fade count on and start nothing more.
        Assert.True(rig.Return.Counter > 130);
        Assert.Equal(1, rig.FullCount);
        var call = Assert.Single(handBacks.Calls);
        Assert.Same(rig.Forms[0], call.Form);
        Assert.True(call.Cooked);
        Assert.InRange(call.OverlayAlpha, 0.95f, 1f); // opaque (the last tween frame may still be running)
        Assert.Equal(Vector3.One, rig.Button.Transform.LocalScale);
    }

    /// <summary>
    /// The three cases move to the same bare spot of the table, so the place where the touch began
    /// is the one difference between them.
    /// </summary>
    [Theory]
    [InlineData("heap", true)]
    [InlineData("form", false)]
    [InlineData("table", false)]
    public void Only_a_touch_that_begins_on_the_heap_lays_grains(string where, bool lays)
    {
        var rig = new RiceRig(chooseBox: 1);
        var from = where switch { "heap" => RiceRig.HeapAt, "form" => RiceRig.FormAt, _ => RiceRig.Table };

        rig.Fixture.Press(rig.ScreenOf(from));
        rig.Fixture.Move(rig.ScreenOf(new Vector3(0f, 0f, -1.5f)));
        rig.Fixture.Frames(20);

        Assert.Equal(lays, rig.Laid > 0);
        Assert.Equal(lays, rig.Grains.ChildCount > 0);
    }

    [Fact]
    public void A_drag_from_the_heap_onto_the_form_stops_the_spray_until_a_new_touch_begins_on_the_heap()
    {
        var rig = new RiceRig(chooseBox: 1);

        rig.PressHeapAndMoveOut();
        rig.HoldUntil(5);
        rig.Fixture.Move(rig.ScreenOf(RiceRig.FormAt));
        rig.Fixture.Frames(2);
        // Counted after two frames on the form, so that a grain laid just before the spray stopped
        // is included.
        int atForm = rig.Laid;
        Assert.False(rig.Spray.IsSpraing);
        Assert.False(rig.Spray.IsStartedFromRice);

        // The same touch comes back to bare table. A running spray would lay about ten grains in
        // these 20 frames, so an unchanged count shows that it does not resume.
        rig.Fixture.Move(rig.ScreenOf(RiceRig.Table));
        rig.Fixture.Frames(20);
        Assert.Equal(atForm, rig.Laid);
        rig.Fixture.Release(rig.ScreenOf(RiceRig.Table));

        // A touch from the table lays nothing; one from the heap sprays again.
        rig.Fixture.Press(rig.ScreenOf(RiceRig.Table));
        rig.Fixture.Move(rig.ScreenOf(RiceRig.Table + new Vector3(0.3f, 0f, 0f)));
        rig.Fixture.Frames(20);
        rig.Fixture.Release(rig.ScreenOf(RiceRig.Table));
        Assert.Equal(atForm, rig.Laid);

        rig.PressHeapAndMoveOut();
        rig.Fixture.Frames(10);
        Assert.True(rig.Laid > atForm);
    }

    [Fact]
    public void A_press_on_the_heap_released_without_laying_lets_the_next_touch_spray_from_the_table()
    {
        var rig = new RiceRig(chooseBox: 1);

        rig.Fixture.Tap(rig.ScreenOf(RiceRig.HeapAt));
        rig.Fixture.Frames(20);
        Assert.Equal(0, rig.Laid);
        // The start mark outlives the release when no grain was laid, and that is what lets the
        // next touch spray from the table. In the test above, reaching the form had cleared it.
        Assert.True(rig.Spray.IsStartedFromRice);

        rig.Fixture.Press(rig.ScreenOf(RiceRig.Table));
        rig.Fixture.Move(rig.ScreenOf(RiceRig.Table + new Vector3(0.2f, 0f, 0f)));
        rig.Fixture.Frames(10);

        Assert.True(rig.Laid > 0);
    }

    [Fact]
    public void A_touch_resting_on_the_heap_runs_one_grain_routine()
    {
        var rig = new RiceRig(chooseBox: 1);

        // Resting on the heap for 30 frames must not start further routines. One routine lays
        // about 10 grains in the 20 frames on the table; two would lay about 20, beyond the upper
        // limit.
        rig.Fixture.Press(rig.ScreenOf(RiceRig.HeapAt));
        rig.Fixture.Frames(30);
        rig.Fixture.Move(rig.ScreenOf(RiceRig.Table));
        rig.Fixture.Frames(20);

        // With no pause between grains a routine lays one grain every second frame.
        Assert.InRange(rig.Laid, 9, 12);
    }

    [Fact]
    public void Grains_lie_flat_at_the_template_height_pointing_at_the_centre()
    {
        var rig = new RiceRig(chooseBox: 1);
        rig.Fixture.Press(rig.ScreenOf(RiceRig.HeapAt));
        // The places lie at different angles to the centre, so one fixed rotation could not pass.
        // A grain at (1, 1.5) in x and z must point along +Z, as the centre is at (1, 3).
        foreach (var at in new[] { new Vector3(0f, 0f, 0f), new Vector3(-1f, 0f, -2f), new Vector3(1f, 0f, 1.5f), new Vector3(3f, 0f, -2.5f) })
        {
            rig.Fixture.Move(rig.ScreenOf(at));
            rig.Fixture.Frame();
        }

        // Without this the loop below would pass on an empty parent.
        Assert.True(rig.Grains.ChildCount >= 4);
        for (int i = 0; i < rig.Grains.ChildCount; i++)
        {
            var grain = rig.Grains.GetChild(i);
            Assert.Equal(RiceRig.TemplateHeight, grain.Position.Y, 4);
            CookingKit.Near(RiceRig.TemplateScale, grain.LocalScale);
            var along = Vector3.Transform(Vector3.UnitY, grain.Rotation);
            // Height is dropped before normalising because the grain lies flat: its direction has
            // no Y part, although it lies 0.05 above the centre point.
            var toCentre = RiceRig.CenterAt - grain.Position;
            toCentre.Y = 0;
            CookingKit.Near(Vector3.Normalize(toCentre), along, 1e-3f);
        }
    }

    /// <summary>
    /// CoockedClick hands back the chosen form at once, while UncoockedClick waits for the fade and
    /// hands back null with cooked false.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(2, false)]
    public void The_chosen_form_is_shown_and_handed_back(int box, bool withRice)
    {
        var rig = new RiceRig();
        using var handBacks = new RiceHandBacks(rig.Overlay);

        rig.Choice.Click(box);
        rig.Fixture.Seconds(0.6f);

        Assert.True(rig.Forms[box - 1].ActiveSelf);
        // 2 - box is the index of the other form: 1 for box 1 and 0 for box 2.
        Assert.False(rig.Forms[2 - box].ActiveSelf);
        Assert.True(rig.Heap.ActiveSelf);
        Assert.Same(rig.Forms[box - 1].GetComponent<Collider>(), rig.Choice.CurrentFormCollider);
        Assert.Equal(Vector3.Zero, rig.Panel.Transform.LocalScale);

        if (withRice)
        {
            rig.Return.CoockedClick();
            var call = Assert.Single(handBacks.Calls);
            Assert.Same(rig.Forms[box - 1], call.Form);
            Assert.True(call.Cooked);
            Assert.Equal(0f, call.OverlayAlpha, 3); // at once, without the fade
        }
        else
        {
            rig.Return.UncoockedClick();
            // Nothing is handed back in the click itself; the call comes after the overlay has
            // closed.
            Assert.Empty(handBacks.Calls);
            rig.Fixture.Seconds(0.6f);
            var call = Assert.Single(handBacks.Calls);
            Assert.Null(call.Form);
            Assert.False(call.Cooked);
            Assert.InRange(call.OverlayAlpha, 0.95f, 1f); // opaque (the last tween frame may still be running)
        }

        // A second press of either button hands nothing more back.
        rig.Return.CoockedClick();
        rig.Return.UncoockedClick();
        rig.Fixture.Seconds(0.6f);
        Assert.Single(handBacks.Calls);
    }

    [Fact]
    public void The_hold_to_fill_hint_comes_with_the_choice_and_goes_at_the_next_press()
    {
        // No box is chosen in the constructor, so the hint can be seen hidden before the choice.
        var rig = new RiceRig();
        Assert.False(rig.Hint.GameObject.ActiveSelf);

        rig.Choice.Click(1);
        rig.Fixture.Seconds(0.6f);
        Assert.True(rig.Hint.GameObject.ActiveSelf);
        Assert.Equal(1f, rig.Hint.Alpha, 3);

        // The tap is on bare table, so the hint goes without the heap being touched or a grain
        // being laid.
        rig.Fixture.Tap(rig.ScreenOf(RiceRig.Table));
        rig.Fixture.Seconds(0.6f);
        Assert.False(rig.Hint.GameObject.ActiveSelf);
        Assert.Equal(0f, rig.Hint.Alpha, 3);
    }
}
