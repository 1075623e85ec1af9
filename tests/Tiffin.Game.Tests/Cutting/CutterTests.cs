/*
 * Checks the cutter's ray from a held finger to the fruit: what it cuts, what it reports and how
 * it counts. CuttingRig supplies the scene and records cuts in Cuts. It is built with no apples to
 * throw, so the tests place their own pieces. Fixture.Press and Fixture.Move run a frame
 * themselves, which is why cuts can be checked directly after them.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Cutting;

public class CutterTests
{
    /// <summary>
    /// The screen point that looks at the world origin, where the pieces are placed.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void A_finger_held_still_over_a_fruit_cuts_it_at_once_and_its_halves_fly_apart()
    {
        var rig = new CuttingRig(apples: 0);
        var apple = rig.Place(rig.ApplePrefab, Vector3.Zero);
        var reports = new List<(Cuttable Piece, Vector3 Point)>();
        rig.Cutter.OnCuttable += (c, p) => reports.Add((c, p));

        rig.Fixture.Press(Centre);
        Assert.Equal([Parts.Full], rig.Cuts);
        Assert.Same(apple, reports[0].Piece);
        // The ray met the front of the sphere.
        CookingKit.Near(new Vector3(0, 0, -CuttingRig.Radius), reports[0].Point, 1e-2f);
        Assert.True(apple.GameObject.IsDestroyed);

        var halves = rig.InFlight(Parts.Half);
        Assert.Equal(2, halves.Count);
        // The halves must leave the apple before it is destroyed, or they would go with it.
        Assert.All(halves, h => Assert.Null(h.Transform.Parent));
        // Gives the push a physics step to act before the velocities are read.
        rig.Fixture.Frame();
        var left = halves.Single(h => h.Name == "Half1").GetComponent<RigidBody>()!;
        var right = halves.Single(h => h.Name == "Half2").GetComponent<RigidBody>()!;
        Assert.True(left.Velocity.X < -3f && right.Velocity.X > 3f, $"{left.Velocity} {right.Velocity}");
    }

    [Fact]
    public void Halves_passing_under_the_held_finger_are_cut_on_later_frames_and_counted_twice()
    {
        var rig = new CuttingRig(apples: 0);
        rig.Place(rig.ApplePrefab, Vector3.Zero);
        rig.Fixture.Press(Centre);
        // The finger waits to the left, where the left half is flying.
        rig.Fixture.Move(rig.ScreenOf(new Vector3(-0.8f, 0, 0)));
        rig.Fixture.Frames(20);
        Assert.Equal(Parts.Full, rig.Cuts[0]);
        Assert.Contains(Parts.Half, rig.Cuts);
        // A cut half adds 2, a cut whole fruit nothing. Both halves of one apple make 4, which
        // matches the rig's required amount of 4 per apple.
        Assert.Equal(2 * rig.Cuts.Count(p => p == Parts.Half), rig.Cutter._counter);
    }

    [Fact]
    public void A_quarter_under_the_finger_is_reported_every_frame_and_stays_whole()
    {
        var rig = new CuttingRig(apples: 0);
        GameObject quarter = null!;
        rig.Fixture.Runtime.Scenes.ActiveScene!.CreateObject("Holder");
        quarter = CuttingRig.Quarter(rig.Fixture.Scene, rig.Fixture.Scene.Find("Holder")!.Transform, 0f);
        // The holder is there because Quarter needs a parent. Once detached, with gravity off, the
        // quarter floats under the finger.
        quarter.Transform.DetachFromParent();
        quarter.GetComponent<RigidBody>()!.UseGravity = false;
        quarter.SetActive(true);

        rig.Fixture.Press(Centre);
        rig.Fixture.Frames(4);
        // One report from the frame run by Press and four from Frames. The quarter is not
        // destroyed, so the ray meets it again each time.
        Assert.Equal(Enumerable.Repeat(Parts.Quad, 5), rig.Cuts);
        Assert.False(quarter.IsDestroyed);
        Assert.Equal(0, rig.Cutter._counter);
    }

    [Fact]
    public void Nothing_is_cut_without_a_held_finger_or_through_something_that_is_not_fruit()
    {
        var rig = new CuttingRig(apples: 0);
        var apple = rig.Place(rig.ApplePrefab, new Vector3(0, 0, 2));
        // Moves the pointer without pressing: the finger is over the fruit but not held.
        rig.Fixture.Pointer.Move(Centre);
        rig.Fixture.Frames(3);
        Assert.Empty(rig.Cuts);

        // A board in front of the fruit takes the ray.
        var board = rig.Fixture.Scene.CreateObject("Board");
        // The board's front is at z = -0.05 and the apple's at z = 1.7, so the ray from z = -10
        // meets the board first.
        board.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.1f);
        rig.Fixture.Press(Centre);
        rig.Fixture.Frames(3);
        Assert.Empty(rig.Cuts);
        Assert.False(apple.IsDestroyed);
    }
}
