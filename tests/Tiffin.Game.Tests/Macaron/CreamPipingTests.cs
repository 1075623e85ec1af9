/*
 * Drives piping bags over two shells and checks when blobs appear, where they land, how they are
 * turned and which shell accepts them. Each test builds a CreamRig and calls TakeOver, which picks
 * up a bag, aims its nozzle at a table point and returns the finger position. Later moves are
 * small pixel offsets from that position, so the nozzle stays over the chosen shell. Blobs are
 * counted as children of the shell, and the shell's own amount, colour and full state are checked
 * beside them.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Macaron;

public sealed class CreamPipingTests
{
    [Fact]
    public void A_held_bag_pipes_one_blob_for_each_frame_the_finger_moves_and_none_while_it_is_still()
    {
        var rig = new CreamRig();
        var finger = rig.TakeOver(rig.Blue, new Vector3(-1f, 0f, 0f));
        // Bringing the bag over the shell may already have piped something, so the test counts
        // from here and not from zero.
        int start = CreamRig.Blobs(rig.Left);

        rig.Fixture.Frames(10);
        Assert.Equal(start, CreamRig.Blobs(rig.Left));

        for (int i = 1; i <= 5; i++) rig.Fixture.Move(finger + new Vector2(i, 0f));
        Assert.Equal(start + 5, CreamRig.Blobs(rig.Left));
        Assert.Equal(start + 5, rig.Left.CurrentAmount);
        Assert.Equal(CreamColor.Blue, rig.Left.CreamColor);
        Assert.Equal(0, CreamRig.Blobs(rig.Right));
    }

    [Fact]
    public void Blobs_land_on_the_highest_surface_below_the_nozzle_so_they_pile_up()
    {
        var rig = new CreamRig();
        // Over a bare part of the shell, then wiggled by a pixel: the nozzle stays over one spot.
        var finger = rig.TakeOver(rig.Blue, new Vector3(-0.8f, 0f, 0.3f));
        int before = CreamRig.Blobs(rig.Left);
        // The offsets run 1, 0, 1, 0 and so on. Starting with 1 matters: the finger already rests
        // at offset 0, and a move to the same place would pipe nothing.
        for (int i = 0; i < 6; i++) rig.Fixture.Move(finger + new Vector2(i % 2 == 0 ? 1f : 0f, 0f));
        var heights = rig.Left.Transform.Children.Skip(before).Select(b => b.Position.Y).ToList();
        Assert.Equal(6, heights.Count);
        // The shell's top is at y = 0.2, so the first blob must lie on it or higher, and each
        // later one clearly above the one before.
        Assert.True(heights[0] >= 0.2f);
        for (int i = 1; i < heights.Count; i++) Assert.True(heights[i] > heights[i - 1] + 0.01f, $"blob {i} at {heights[i]}");
    }

    /// <summary>
    /// Paths along one axis give the plain angle of the movement, while the two slanted rows give
    /// that angle plus 90: (1, 1) is 45 + 90 = 135, and (-2, 1) is 153.435 + 90 = 243.435.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(1f, 1f, 135f)]
    [InlineData(-2f, 1f, 243.43495f)]
    public void A_blob_lies_turned_along_the_fingers_path(float dx, float dy, float yaw)
    {
        var rig = new CreamRig();
        var finger = rig.TakeOver(rig.Blue, new Vector3(-1f, 0f, 0f));
        rig.Fixture.Frame();
        int before = CreamRig.Blobs(rig.Left);
        rig.Fixture.Move(finger + new Vector2(dx, dy));
        Assert.Equal(before + 1, CreamRig.Blobs(rig.Left));
        var blob = rig.Left.Transform.GetChild(before);
        CookingKit.Near(MathX.Euler(0f, yaw, 90f), blob.Rotation);
        // The rotation alone cannot tell 243.435 from -116.565, so the number itself is compared
        // too.
        Assert.Equal(yaw, CreamDrawer.Yaw(new Vector3(dx, dy, 0f)), 3);
    }

    [Fact]
    public void The_first_colour_claims_a_shell_and_another_colour_never_pipes_on_it()
    {
        var rig = new CreamRig();
        var finger = rig.TakeOver(rig.Blue, new Vector3(-1f, 0f, 0f));
        rig.Fixture.Move(finger + Vector2.UnitX);
        rig.Fixture.Release(finger + Vector2.UnitX);
        int blue = CreamRig.Blobs(rig.Left);
        Assert.Equal(CreamColor.Blue, rig.Left.CreamColor);

        finger = rig.TakeOver(rig.Yellow, new Vector3(-1f, 0f, 0f));
        for (int i = 1; i <= 5; i++) rig.Fixture.Move(finger + new Vector2(i, 0f));
        Assert.Equal(blue, CreamRig.Blobs(rig.Left));
        Assert.Equal(CreamColor.Blue, rig.Left.CreamColor);

        // The same bag over the free shell pipes there and claims it.
        finger = Fixture.ScreenOf(rig.Camera, rig.Camera.ScreenToWorldPoint(new Vector3(finger, 8f)) + new Vector3(2f, 0f, 0f));
        // The finger now aims two world units further right, from the shell at x = -1 to the one
        // at x = 1, and the first move makes that whole jump.
        for (int i = 1; i <= 5; i++) rig.Fixture.Move(finger + new Vector2(i, 0f));
        Assert.True(CreamRig.Blobs(rig.Right) >= 4);
        Assert.Equal(CreamColor.Yellow, rig.Right.CreamColor);
    }

    [Fact]
    public void The_hundredth_blob_fills_a_shell_once_and_a_full_shell_takes_no_more_of_any_colour()
    {
        var rig = new CreamRig();
        int full = 0;
        // The handler pins the order: the event is raised while IsFull is still false, and the
        // flag is set afterwards.
        rig.Left.OnFull += () => { full++; Assert.False(rig.Left.IsFull); };
        var finger = rig.TakeOver(rig.Blue, new Vector3(-1f, 0f, 0f));
        int before = rig.Left.CurrentAmount;
        // Fills up to 99 whatever TakeOver piped: with 2 blobs already there, 97 moves follow. The
        // offset switches between 1 and 0 so that each move really moves the finger.
        for (int i = 1; i <= 99 - before; i++) rig.Fixture.Move(finger + new Vector2(i % 2, 0f));
        Assert.Equal(99, rig.Left.CurrentAmount);
        Assert.Equal(0, full);

        // Offset 5 differs from both 0 and 1, so this is a real move wherever the loop ended, and
        // it brings the hundredth blob.
        rig.Fixture.Move(finger + new Vector2(5f, 0f));
        Assert.Equal(1, full);
        Assert.True(rig.Left.IsFull);

        for (int i = 1; i <= 10; i++) rig.Fixture.Move(finger + new Vector2(5f + i, 0f));
        rig.Fixture.Release(finger);
        finger = rig.TakeOver(rig.Yellow, new Vector3(-1f, 0f, 0f));
        for (int i = 1; i <= 10; i++) rig.Fixture.Move(finger + new Vector2(i, 0f));
        Assert.Equal(1, full);
        Assert.Equal(100, rig.Left.CurrentAmount);
        Assert.Equal(100, CreamRig.Blobs(rig.Left));
    }

    [Fact]
    public void A_let_go_bag_goes_back_exactly_where_it_was_taken_and_pipes_nothing_there()
    {
        var rig = new CreamRig();
        // Read before the bag is taken, because holding it turns it to HeldRotation.
        var home = rig.Blue.Transform.Rotation;
        var finger = rig.TakeOver(rig.Blue, new Vector3(-1f, 0f, 0f));
        CookingKit.Near(CreamMover.HeldRotation, rig.Blue.Transform.Rotation);
        Assert.Equal(CreamMover.HeldHeight, rig.Blue.Transform.Position.Y, 4);

        rig.Fixture.Release(finger);
        CookingKit.Near(CreamRig.BlueHome, rig.Blue.Transform.Position);
        CookingKit.Near(home, rig.Blue.Transform.Rotation);
        Assert.Null(rig.Mover.Current);

        int blobs = CreamRig.Blobs(rig.Left);
        // The bag is home again, so this press on the shell takes hold of nothing and the drag
        // must neither pipe nor move the bag.
        rig.Fixture.Press(rig.Screen(new Vector3(-1f, 0f, 0f)));
        for (int i = 1; i <= 5; i++) rig.Fixture.Move(rig.Screen(new Vector3(-1f + i * 0.05f, 0f, 0f)));
        Assert.Equal(blobs, CreamRig.Blobs(rig.Left));
        CookingKit.Near(CreamRig.BlueHome, rig.Blue.Transform.Position);
    }

    [Fact]
    public void A_stopped_bag_pipes_no_more_until_it_is_taken_again()
    {
        var rig = new CreamRig();
        var finger = rig.TakeOver(rig.Blue, new Vector3(-1f, 0f, 0f));
        // The bag is stopped while the finger still holds it, so the moves below would pipe if the
        // stop had no effect.
        rig.Blue.ForceStopSpraing();
        int blobs = CreamRig.Blobs(rig.Left);
        for (int i = 1; i <= 5; i++) rig.Fixture.Move(finger + new Vector2(i, 0f));
        Assert.Equal(blobs, CreamRig.Blobs(rig.Left));
    }
}
