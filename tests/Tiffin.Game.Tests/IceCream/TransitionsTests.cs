/*
 * Checks the animated swap of one set of objects for another, first by calling Exchange directly
 * and then through WafflesTransitions, which reacts to the first item on the assembly board. A
 * swap shrinks the _hide objects before switching them off, and switches the _show objects on at
 * zero size before growing them. The waffle table's swap happens once, with IsChanged telling that
 * it is done.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.Assembly;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.IceCream;

/// <summary>Swapping a table's objects, and the waffle table's one change on its first item.</summary>
public sealed class TransitionsTests
{
    [Fact]
    public void Hidden_objects_shrink_and_switch_off_and_shown_ones_grow_to_their_size_or_to_one()
    {
        GameObject going = null!, sized = null!, flat = null!;
        IceCreamTransitions transitions = null!;
        var f = new Fixture(s =>
        {
            going = s.CreateObject("Going");
            sized = s.CreateObject("Sized");
            // An uneven size shows that growth ends at the object's own scale and not at one.
            sized.Transform.LocalScale = new Vector3(2f, 3f, 2f);
            sized.SetActive(false);
            flat = s.CreateObject("Flat");
            // An object stored at zero scale has no size to grow back to, so it ends at one.
            flat.Transform.LocalScale = Vector3.Zero;
            flat.SetActive(false);
            transitions = s.CreateObject("Transitions").AddComponent<IceCreamTransitions>();
            transitions._hide = [going.Transform];
            transitions._show = [sized.Transform, flat.Transform];
        });
        transitions.Exchange();
        Assert.True(sized.ActiveSelf);
        Assert.Equal(Vector3.Zero, sized.Transform.LocalScale);
        f.Seconds(0.25f);
        // Halfway through, the object is still active: it is switched off when its shrinking ends,
        // between 0.25 s and 0.55 s.
        Assert.True(going.ActiveSelf);
        f.Seconds(0.3f);
        Assert.False(going.ActiveSelf);
        CookingKit.Near(new Vector3(2f, 3f, 2f), sized.Transform.LocalScale);
        CookingKit.Near(Vector3.One, flat.Transform.LocalScale);
    }

    [Fact]
    public void The_waffle_table_changes_once_on_its_first_item_though_the_board_announces_it_before_listing_it()
    {
        var rig = new AssemblyRig(FoodType.BelgianWaffle, FoodType.Strawberry);
        var scene = rig.Fixture.Scene;
        var iron = scene.CreateObject("WaffleIron");
        var toppings = scene.CreateObject("Toppings");
        toppings.SetActive(false);
        var holder = scene.CreateObject("WafflesTransitions");
        // The holder stays inactive until the fields are set, so the component does not start up
        // without its trigger.
        holder.SetActive(false);
        var transitions = holder.AddComponent<WafflesTransitions>();
        transitions._trigger = rig.Trigger;
        transitions._hide = [iron.Transform];
        transitions._show = [toppings.Transform];
        holder.SetActive(true);
        // Starts at -1 so that a notice that never came cannot be mistaken for one that came with
        // an empty list.
        int listedWhenAnnounced = -1;
        rig.Trigger.OnFirstItemAdded += () => listedWhenAnnounced = rig.Trigger.FoodList.Count;

        var waffle = rig.DropOn("Waffle", FoodType.BelgianWaffle, x: -0.5f);
        // The board raises the event before adding the item, so a handler that looked in FoodList
        // for the waffle would find nothing.
        Assert.Equal(0, listedWhenAnnounced);
        Assert.True(transitions.IsChanged);
        Assert.False(iron.ActiveSelf);
        Assert.True(toppings.ActiveSelf);
        Assert.True(waffle.GameObject.ActiveSelf);
        CookingKit.Near(Vector3.One, toppings.Transform.LocalScale);

        // A later first-item notice (the board emptied and filled again) changes nothing more.
        toppings.Transform.LocalScale = new Vector3(0.5f);
        transitions.Phase1();
        rig.Fixture.Seconds(0.6f);
        CookingKit.Near(new Vector3(0.5f), toppings.Transform.LocalScale);
    }
}
