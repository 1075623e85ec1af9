/*
 * Drives IceCreamMover with a simulated finger and checks when a jar can be taken, how far it
 * slides and how a drag ends. AllowMove opens the jars after a delay, a press on a jar then takes
 * it, and DenieMove takes it away and closes the jars until the next AllowMove. Where the delay is
 * not under test it is set to zero before AllowMove, and one frame is run ahead of the press.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.IceCream;

/// <summary>Taking a jar with the finger and sliding it over the table.</summary>
public sealed class IceCreamMoverTests
{
    [Fact]
    public void A_jar_can_be_taken_only_once_the_allowance_delay_has_passed()
    {
        var rig = new IceCreamRig();
        int clicks = 0;
        rig.Mover.OnItemClick += () => clicks++;
        var jar = rig.Screen(rig.Beams.Transform.Position);
        rig.Mover.AllowMove();
        rig.Fixture.Seconds(1.4f);
        // 1.4 s is still inside the delay, and the 0.2 s added below carries the second press past
        // it.
        rig.Fixture.Press(jar);
        // Holding on after a press that came too early moves nothing.
        rig.Fixture.Move(jar + new Vector2(60f, 0f));
        rig.Fixture.Move(jar + new Vector2(120f, 0f));
        rig.Fixture.Release(jar + new Vector2(120f, 0f));
        Assert.Equal(0, clicks);
        Assert.Equal(IceCreamRig.BeamsHome, rig.Beams.Transform.Position);

        rig.Fixture.Seconds(0.2f);
        rig.Fixture.Press(jar);
        Assert.Equal(1, clicks);
        Assert.True(rig.Mover.IsDragging);
        Assert.Same(rig.Beams.Transform, rig.Mover._draggingObject);
    }

    [Fact]
    public void The_held_jar_moves_in_x_and_z_by_the_finger_travel_times_speed_and_frame_time()
    {
        var rig = new IceCreamRig();
        rig.Mover._delayToAllowMove = 0f;
        rig.Mover.AllowMove();
        rig.Fixture.Frame();
        var jar = rig.Screen(rig.Beams.Transform.Position);
        rig.Fixture.Press(jar);
        rig.Fixture.Move(jar);                                 // the first held frame only records
        rig.Fixture.Move(jar + new Vector2(27f, -48f));        // 54 and -96 reference pixels
        // k is the speed 0.9 times one frame, 0.015. The jar goes 0.81 in x and -1.44 in z, from
        // (-1.5, 1.5, 3) to (-0.69, 1.5, 1.56), with its height untouched.
        float k = 0.9f / 60f;
        CookingKit.Near(IceCreamRig.BeamsHome + new Vector3(k * 54f, 0f, k * -96f), rig.Beams.Transform.Position, 1e-3f);
    }

    [Fact]
    public void A_finished_topping_takes_the_jar_away_without_a_release_and_no_jar_can_be_taken_until_the_next_choice()
    {
        var rig = new IceCreamRig();
        int released = 0;
        rig.Mover.OnStopDragging += () => released++;
        rig.Mover._delayToAllowMove = 0f;
        rig.Mover.AllowMove();
        rig.Fixture.Frame();
        var jar = rig.Screen(rig.Beams.Transform.Position);
        rig.Fixture.Press(jar);
        // With the delay at zero, only the withdrawn permission can stop the second press.
        rig.Mover.DenieMove();
        rig.Fixture.Release(jar);
        Assert.Equal(0, released);
        rig.Fixture.Press(jar);
        Assert.False(rig.Mover.IsDragging);
    }

    [Fact]
    public void A_grab_after_a_jar_was_taken_away_mid_hold_starts_from_the_new_press()
    {
        var rig = new IceCreamRig();
        rig.Mover._delayToAllowMove = 0f;
        rig.Mover.AllowMove();
        rig.Fixture.Frame();
        var beams = rig.Screen(rig.Beams.Transform.Position);
        rig.Fixture.Press(beams);
        rig.Fixture.Move(beams);
        rig.Mover.DenieMove();
        rig.Fixture.Release(beams);

        rig.Mover.AllowMove();
        rig.Fixture.Frame();
        var marmelade = rig.Screen(rig.Marmelade.Transform.Position);
        rig.Fixture.Press(marmelade);
        // The finger stays still, so the jar must too. A finger position left over from the beams'
        // hold would count as travel and push this jar aside.
        rig.Fixture.Move(marmelade);
        rig.Fixture.Move(marmelade);
        Assert.Equal(IceCreamRig.MarmeladeHome, rig.Marmelade.Transform.Position);
    }
}
