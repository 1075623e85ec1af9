/*
 * Checks how a macaron tray takes dropped shells and, once its second phase is set, tops, and when
 * it leaves an item alone. Every test builds its own TrayRig, lays items on the table, carries
 * them by real drags and then reads the trigger's counters, the items' components or the rig's
 * list of event names. Shells have to be dropped before SetSecondPhase, because the number of
 * shells placed decides how many tops are taken. An item that still has its PlacableItem is one
 * the tray did not take.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Macaron;

public sealed class MacaronTriggerTests
{
    [Fact]
    public void Shells_snap_onto_the_spots_in_order_become_macarons_and_take_cream()
    {
        var rig = new TrayRig();
        var shells = Enumerable.Range(0, 3).Select(_ => rig.Lay(FoodType.MacaronBottom)).ToList();
        // Let go over the third spot (x = 1), yet the loop below expects this shell on the first
        // (x = -1): the order of dropping picks the spot, not the place.
        rig.DropOnTray(shells[0], x: 1f);
        Assert.Equal(new[] { "First" }, rig.Events);
        rig.DropOnTray(shells[1]);
        rig.DropOnTray(shells[2], x: -1f);
        // The second shell raises nothing by itself; the third fills the three spots and raises
        // Full.
        Assert.Equal(new[] { "First", "Full" }, rig.Events);

        for (int i = 0; i < 3; i++)
        {
            var shell = shells[i].GameObject;
            Assert.Same(rig.Spots[i], shell.Transform.Parent);
            CookingKit.Near(rig.Spots[i].Position, shell.Transform.Position);
            Assert.Equal("Macaron", shell.Name);
            // 1.2 is the _scale that the rig sets on the trigger.
            CookingKit.Near(new Vector3(1.2f), shell.Transform.LocalScale);
            CookingKit.Near(Quaternion.Identity, shell.Transform.Rotation);
            Assert.NotNull(shell.GetComponent<CreamReceiver>());
            Assert.Null(shell.GetComponent<RigidBody>());
            Assert.Null(shell.GetComponent<IDraggingFood>());
        }
        Assert.Equal(3, rig.Trigger.Counter);
        Assert.Equal(shells.Select(s => s.GameObject), rig.Trigger.FoodList);

        // A snapped shell stays put: it can no longer be picked up.
        rig.Fixture.Drag(rig.Screen(rig.Spots[0].Position), rig.Screen(new Vector3(-2f, 0f, -2f)));
        CookingKit.Near(rig.Spots[0].Position, shells[0].Transform.Position);
    }

    /// <summary>
    /// In the shell phase a top is turned by 180 degrees about the X axis so that it can serve as a
    /// bottom.
    /// </summary>
    [Theory]
    [InlineData(FoodType.MacaronTop, 180f)]
    [InlineData(FoodType.MacaronBottom, 0f)]
    public void A_top_used_as_a_shell_is_turned_over_and_a_bottom_is_not(FoodType type, float turn)
    {
        var rig = new TrayRig();
        var item = rig.Lay(type);
        rig.DropOnTray(item);
        CookingKit.Near(MathX.Euler(turn, 0f, 0f), item.Transform.Rotation);
    }

    [Fact]
    public void A_full_tray_takes_no_fourth_shell()
    {
        var rig = new TrayRig();
        var shells = Enumerable.Range(0, 4).Select(_ => rig.Lay(FoodType.MacaronBottom)).ToList();
        for (int i = 0; i < 3; i++) rig.DropOnTray(shells[i]);
        // Placing is still allowed (no exchange prevented it), but a full tray does not take note of it.
        rig.DropOnTray(shells[3]);
        Assert.Equal(new[] { "First", "Full" }, rig.Events);
        Assert.Equal(3, rig.Trigger.Counter);
        // The item keeps its component and type, so it was not converted, and one child per spot
        // shows that it was not stacked onto a placed shell.
        Assert.NotNull(shells[3].GetComponent<PlacableItem>());
        Assert.Equal(FoodType.MacaronBottom, shells[3].Type);
        Assert.All(rig.Spots, s => Assert.Single(s.Children));
    }

    [Fact]
    public void Once_placing_is_prevented_a_dropped_shell_is_left_alone()
    {
        var rig = new TrayRig();
        var first = rig.Lay(FoodType.MacaronBottom);
        var second = rig.Lay(FoodType.MacaronBottom);
        rig.DropOnTray(first);
        // One of three spots is taken here, so it is the prevention and not a full tray that turns
        // the second shell away.
        rig.Trigger.PreventPlace();
        rig.DropOnTray(second);
        Assert.Equal(1, rig.Trigger.Counter);
        Assert.Equal(new[] { "First" }, rig.Events);
        Assert.NotNull(second.GetComponent<PlacableItem>());
        Assert.Null(second.Transform.Parent);
    }

    [Fact]
    public void Each_top_lands_on_the_next_shell_raised_by_half_of_both_heights()
    {
        var rig = new TrayRig();
        var shells = Enumerable.Range(0, 2).Select(_ => rig.Lay(FoodType.MacaronBottom)).ToList();
        var tops = Enumerable.Range(0, 3).Select(_ => rig.Lay(FoodType.MacaronTop, height: 0.1f)).ToList();
        foreach (var s in shells) rig.DropOnTray(s);
        rig.Trigger.SetSecondPhase();
        // Removes the First left by the shells; two shells of three raise no Full, so the lists
        // below hold top events alone.
        rig.Events.Clear();

        rig.DropOnTray(tops[0], x: 1f);
        Assert.Equal(new[] { "Top" }, rig.Events);
        rig.DropOnTray(tops[1]);
        // Two shells: the second top ends the tops.
        Assert.Equal(new[] { "Top", "Top", "TopFull" }, rig.Events);

        // The shells' bounds are 0.2 × 1.2 high, the tops' 0.1 (measured before they take the shell's scale).
        float lift = 0.2f * 1.2f / 2f + 0.1f / 2f;
        // The lift is 0.12 + 0.05 = 0.17, so with the spots at y = 0.1 the tops' centres come to y
        // = 0.27.
        for (int i = 0; i < 2; i++)
        {
            var top = tops[i].GameObject;
            Assert.Same(shells[i].Transform, top.Transform.Parent);
            CookingKit.Near(rig.Spots[i].Position + new Vector3(0f, lift, 0f), top.Transform.Position, 1e-3f);
            CookingKit.Near(Quaternion.Identity, top.Transform.Rotation);
            // A local scale of one under a shell scaled by 1.2 means that a top laid 0.1 high ends
            // up 0.12 high.
            CookingKit.Near(Vector3.One, top.Transform.LocalScale);
            Assert.Null(top.GetComponent<RigidBody>());
            Assert.Null(top.GetComponent<IDraggingFood>());
        }
        Assert.Equal(2, rig.Trigger.TopCounter);

        // A top too many stays a loose food item where it was dropped.
        rig.DropOnTray(tops[2], x: 0.5f);
        // Still the Top, Top and TopFull from above: the surplus drop adds no event.
        Assert.Equal(3, rig.Events.Count);
        Assert.NotNull(tops[2].GetComponent<PlacableItem>());
        Assert.Null(tops[2].Transform.Parent);
    }

    [Fact]
    public void A_bottom_used_as_a_top_is_turned_over()
    {
        var rig = new TrayRig();
        rig.DropOnTray(rig.Lay(FoodType.MacaronBottom));
        var top = rig.Lay(FoodType.MacaronBottom, height: 0.1f);
        // A single shell is down, so the one top that follows raises both Top and TopFull.
        rig.Trigger.SetSecondPhase();
        rig.DropOnTray(top);
        CookingKit.Near(MathX.Euler(180f, 0f, 0f), top.Transform.Rotation);
        Assert.Equal(new[] { "First", "Top", "TopFull" }, rig.Events);
    }

    [Fact]
    public void An_item_let_go_outside_the_tray_is_not_placed()
    {
        var rig = new TrayRig();
        var shell = rig.Lay(FoodType.MacaronBottom);
        // The volume spans x from -1.75 to 1.75 and z from 0.25 to 1.75, so this point is within
        // its width but well outside it in z.
        rig.Fixture.Drag(rig.Screen(shell.Transform.Position), rig.Screen(new Vector3(1.5f, 0f, -2.5f)));
        // Waits the same two frames as DropOnTray, so a placement that came that late would still
        // be noticed.
        rig.Fixture.Frames(2);
        Assert.Equal(0, rig.Trigger.Counter);
        Assert.Empty(rig.Events);
        Assert.NotNull(shell.GetComponent<PlacableItem>());
    }
}
