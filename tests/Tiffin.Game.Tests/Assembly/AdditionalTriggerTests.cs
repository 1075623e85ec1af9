/*
 * Checks how an assembly trigger judges, lists and releases food. AssemblyRig supplies the board,
 * the trigger volume and a recorder of the trigger's events. An item is first noticed on entering
 * the volume, armed by the mover's release, and judged when it lands; picking it up or leaving the
 * volume undoes parts of that. The tests follow this path with real physics frames, or raise the
 * mover and sauce events directly, and compare the events as one space-separated string.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Assembly;

public sealed class AdditionalTriggerTests
{
    /// <summary>
    /// Differs from the board's 30° turn, so the test can tell an item that was squared to the
    /// board from one that kept its own rotation.
    /// </summary>
    private static readonly Quaternion Held = MathX.Euler(0f, 70f, 0f);

    /// <summary>
    /// Bread is judged correct even when it isn't required, and that is the case in which it is
    /// turned to match the board. Required bread keeps the rotation it was held at.
    /// </summary>
    [Theory]
    [InlineData(FoodType.Tomato, FoodType.Tomato, "Correct(Tomato) First Added", false)]
    [InlineData(FoodType.Bread, FoodType.Tomato, "Correct(Bread) First Added", true)]
    [InlineData(FoodType.Bread, FoodType.Bread, "Correct(Bread) First Added", false)]
    [InlineData(FoodType.Default, FoodType.Tomato, "Wrong First Added", false)]
    [InlineData(FoodType.Bacon, FoodType.Tomato, "Wrong First Added", false)]
    public void A_landed_item_is_judged_then_listed(FoodType type, FoodType required, string events, bool squared)
    {
        var rig = new AssemblyRig(required);
        var item = rig.DropOn("Item", type, rotation: Held);

        Assert.Equal(events, rig.Events.Joined);
        // The first-item report comes while the list is still empty, the added report after the append.
        Assert.Equal([0, 0, 1], rig.Events.ListCounts);
        Assert.Equal([item.GameObject], rig.Trigger.FoodList);
        Assert.Same(rig.Board, item.Transform.Parent);
        // Landing clears the record of the entered item, leaving the trigger ready for the next
        // one.
        Assert.False(rig.Trigger._isObjectInTrigger);
        Assert.Null(rig.Trigger._enteredObject);
        CookingKit.Near(squared ? AssemblyRig.BoardRotation : Held, item.Transform.Rotation);
    }

    [Fact]
    public void A_second_item_of_a_kind_is_reported_correct_again_without_a_new_first()
    {
        var rig = new AssemblyRig(FoodType.Tomato);
        // Dropped a unit apart, so that each lands on the board and not on the other.
        rig.DropOn("Tomato1", FoodType.Tomato, x: -0.5f);
        rig.DropOn("Tomato2", FoodType.Tomato, x: 0.5f);
        Assert.Equal("Correct(Tomato) First Added Correct(Tomato) Added", rig.Events.Joined);
        Assert.Equal(2, rig.Trigger.FoodList.Count);
    }

    [Fact]
    public void A_landing_is_judged_for_the_item_that_was_let_go_even_when_another_is_carried_in_meanwhile()
    {
        var rig = new AssemblyRig(FoodType.Tomato);
        var tomato = rig.Hold("Tomato", FoodType.Tomato, new Vector3(-0.8f, 1.8f, 0f));
        rig.Fixture.Frame();
        rig.Release(tomato);
        rig.Fixture.Frame();

        // While the tomato falls, a bacon slice is carried over the board.
        var bacon = rig.Hold("Bacon", FoodType.Bacon, new Vector3(0.8f, 1.5f, 0f));
        rig.Fixture.Frame();
        // The single entered-object slot now names the bacon while the tomato is still in the air.
        // The landing must therefore be judged by the item that was released, not by this slot.
        Assert.Same(bacon.GameObject, rig.Trigger._enteredObject);

        rig.Fixture.Seconds(0.7f);
        Assert.Equal("Correct(Tomato) First Added", rig.Events.Joined);
        Assert.Equal([tomato.GameObject], rig.Trigger.FoodList);
        // The tomato's landing must not touch the carried bacon: it gets no parent and stays the
        // entered item.
        Assert.Null(bacon.Transform.Parent);
        Assert.Same(bacon.GameObject, rig.Trigger._enteredObject);

        rig.Release(bacon);
        rig.Fixture.Seconds(1f);
        // No second "First", since the tomato is already listed. The wrong item is still appended
        // to the list.
        Assert.Equal("Correct(Tomato) First Added Wrong Added", rig.Events.Joined);
        Assert.Equal([tomato.GameObject, bacon.GameObject], rig.Trigger.FoodList);
    }

    [Fact]
    public void Picking_items_back_up_reports_a_kind_removed_only_when_its_last_item_goes()
    {
        var rig = new AssemblyRig(FoodType.Tomato);
        var first = rig.DropOn("Tomato1", FoodType.Tomato, x: -0.5f);
        var second = rig.DropOn("Tomato2", FoodType.Tomato, x: 0.5f);
        var stray = rig.Hold("Stray", FoodType.Tomato, new Vector3(6f, 1f, 0f));
        // Drops the events of the two landings, so the checks below see only what the pick-ups
        // cause.
        rig.Events.Clear();

        // The stray was never listed, so picking it up changes nothing. Picking up the first
        // tomato unlists it silently, because another tomato remains.
        rig.Mover.RaisePicked(stray.GameObject);
        rig.Mover.RaisePicked(first.GameObject);
        Assert.Empty(rig.Events.Names);
        Assert.False(first.IsPlaced);
        Assert.True(second.IsPlaced);
        Assert.Equal([second.GameObject], rig.Trigger.FoodList);
        // It stays on the board until it leaves the volume.
        Assert.Same(rig.Board, first.Transform.Parent);

        rig.Mover.RaisePicked(second.GameObject);
        Assert.Equal("Removed(Tomato)", rig.Events.Joined);
        Assert.Empty(rig.Trigger.FoodList);
    }

    [Fact]
    public void Leaving_the_volume_detaches_and_forgets_the_item_unless_its_origin_is_still_inside()
    {
        var rig = new AssemblyRig(FoodType.Tomato);
        var tomato = rig.Hold("Tomato", FoodType.Tomato, new Vector3(0f, 1f, 0f));
        var pan = rig.Fixture.Scene.CreateObject("Pan");
        // Gives the item a parent other than the board, so that detaching it, or leaving it
        // attached, can be seen.
        tomato.Transform.SetParent(pan.Transform, true);
        rig.Fixture.Frame();
        Assert.Same(tomato.GameObject, rig.Trigger._enteredObject);

        // Grazing the edge: the item's origin is still inside the volume.
        rig.Trigger.ItemLeft(tomato.GameObject);
        Assert.Same(tomato.GameObject, rig.Trigger._enteredObject);
        Assert.Same(pan.Transform, tomato.Transform.Parent);

        // The volume reaches 1.5 from its centre in x, so at 5 the origin is outside and the exit
        // takes full effect.
        tomato.Transform.Position = new Vector3(5f, 1f, 0f);
        rig.Fixture.Frame();
        Assert.False(rig.Trigger._isObjectInTrigger);
        Assert.Null(rig.Trigger._enteredObject);
        Assert.Null(tomato.Transform.Parent);

        // Let go outside: nothing is armed and nothing is judged.
        rig.Release(tomato);
        rig.Fixture.Seconds(1f);
        Assert.False(tomato.IsPlaced);
        Assert.Empty(rig.Events.Names);
    }

    [Fact]
    public void An_item_that_falls_out_of_the_volume_before_touching_anything_is_never_judged()
    {
        var rig = new AssemblyRig(FoodType.Tomato);
        // Starts 0.2 inside the volume's edge at x = 1.5. At 12 units a second the origin crosses
        // it in about 0.017 s, long before the item could fall 1.8 to the board.
        var tomato = rig.Hold("Tomato", FoodType.Tomato, new Vector3(1.3f, 1.8f, 0f));
        rig.Fixture.Frame();
        rig.Release(tomato);
        // The release marks the item as placed before it lands, so IsPlaced alone doesn't mean it
        // was judged.
        Assert.True(tomato.IsPlaced);
        // Knocked sideways off the board while falling.
        tomato.GetComponent<RigidBody>()!.Velocity = new Vector3(12f, 0f, 0f);
        rig.Fixture.Seconds(2f);

        Assert.True(tomato.Transform.Position.X > 2f);
        Assert.Empty(rig.Events.Names);
        Assert.Empty(rig.Trigger.FoodList);
    }

    [Theory]
    [InlineData(true, "Correct(Mustard)")]
    [InlineData(false, "Wrong")]
    public void A_finished_sauce_is_judged_but_never_listed(bool mustardRequired, string events)
    {
        var rig = mustardRequired ? new AssemblyRig(FoodType.Mustard, FoodType.Tomato) : new AssemblyRig(FoodType.Tomato);
        // Raised by hand because the rig sets the sprays' required time too high for them to
        // finish by themselves.
        rig.Mustard.RaiseFinishedDrawing();
        Assert.Equal(events, rig.Events.Joined);
        Assert.Empty(rig.Trigger.FoodList);

        // Ketchup is required in neither case, so it is wrong both times.
        rig.Ketchup.RaiseFinishedDrawing();
        Assert.Equal(events + " Wrong", rig.Events.Joined);
    }
}
