/*
 * Plays the pouring of a topping through IceCreamRig and checks what IceCreamDrawer pours, times
 * and reports. Choose brings a jar to work, Hold keeps the finger on it and LetGo pauses, while
 * pieces, ratios and completions are read from the rig. Timing is counted at 60 frames a second: a
 * second of delay after a grab, then a piece about every seven frames until the topping has 3 s of
 * its own poured time. Picking up food while a jar pours ends that pouring.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.IceCream;

/// <summary>Choosing a jar, holding it, pouring and finishing a topping, played with the finger.</summary>
public sealed class IceCreamDrawerTests
{
    /// <summary>
    /// Steps frame by frame until the piece count exceeds the given one and returns the frames
    /// taken, so passing 1 waits for the second piece. Gives -1 when max frames bring none, which
    /// fails the range checks; callers that only need the wait ignore the result.
    /// </summary>
    private static int FramesUntilFirstPiece(IceCreamRig rig, int before, int max = 200)
    {
        for (int i = 1; i <= max; i++)
        {
            rig.Fixture.Frame();
            if (rig.Pieces > before) return i;
        }
        return -1;
    }

    [Fact]
    public void The_first_piece_falls_a_second_after_the_grab_and_a_release_before_that_pours_nothing()
    {
        var rig = new IceCreamRig();
        rig.Choose(Colliders.Beams);
        Assert.Equal(IceCreamRig.WorkingPosition, rig.Beams.Transform.Position);

        rig.Hold();
        rig.Fixture.Seconds(0.8f);
        rig.LetGo();
        Assert.Equal(0, rig.Pieces);
        Assert.Equal(0f, rig.Drawer.PouredTime(Colliders.Beams));
        Assert.False(rig.Drawer.IsDrawing);

        // After a pause the delay applies again.
        rig.Hold();
        // A full 60 frames again; had the 0.8 s of the first hold counted, the piece would fall
        // after about 12.
        int frames = FramesUntilFirstPiece(rig, 0);
        Assert.InRange(frames, 59, 61);
        Assert.True(rig.Drawer.IsDrawing);
    }

    [Fact]
    public void Pieces_fall_one_at_a_time_with_the_spawn_pause_and_a_frame_between_them()
    {
        var rig = new IceCreamRig();
        rig.Choose(Colliders.Marmelade);
        rig.Hold();
        FramesUntilFirstPiece(rig, 0);
        int gap = FramesUntilFirstPiece(rig, 1);
        // 0.1 s of waiting (6 frames) and then one more frame.
        Assert.InRange(gap, 7, 8);
        var piece = rig.Fixture.Runtime.FindObjectsOfType<PlacableItem>().First(p => p.Type == FoodType.Default);
        // Having no parent or sitting under IceCream are both accepted, since the piece may
        // already have been collected; any other parent fails.
        Assert.Null(piece.Transform.Parent is { } p && p != rig.IceCream ? p : null);
        CookingKit.Near(new Vector3(5f), piece.Transform.LocalScale);
        var body = piece.GetComponent<RigidBody>()!;
        Assert.Equal(0.01f, body.Mass, 5);
        Assert.Equal(2f, body.Drag);
        Assert.False(piece._freezeRigidbodyAfterCollision);
    }

    [Fact]
    public void Each_topping_resumes_where_it_paused_and_keeps_its_own_time()
    {
        var rig = new IceCreamRig();
        rig.Choose(Colliders.Beams);
        rig.Hold();
        rig.Fixture.Seconds(2.5f);
        rig.LetGo();
        float beams = rig.Drawer.PouredTime(Colliders.Beams);
        Assert.InRange(beams, 1f, 2f);
        Assert.Equal(beams / 3f, rig.Ratios[^1], 4);

        rig.Choose(Colliders.Marmelade);
        Assert.Equal(IceCreamRig.BeamsHome, rig.Beams.Transform.Position);
        rig.Ratios.Clear();
        rig.Hold();
        rig.Fixture.Seconds(1.5f);
        rig.LetGo();
        Assert.Equal(beams, rig.Drawer.PouredTime(Colliders.Beams));
        // The first report comes after 0.1 s plus one frame: 0.1167 / 3 = 0.039. Starting from the
        // beams' time would give at least 0.37.
        Assert.InRange(rig.Ratios[0], 0.03f, 0.05f);

        rig.Choose(Colliders.Beams);
        rig.Ratios.Clear();
        rig.Hold();
        FramesUntilFirstPiece(rig, rig.Pieces);
        rig.Fixture.Seconds(0.2f);
        // The first report after the resume is the saved time plus one such step, so neither the
        // pause nor the other jar has changed it.
        Assert.Equal((beams + 1f / 60f + IceCreamRig.DelayToSpawn) / 3f, rig.Ratios[0], 3);
    }

    [Fact]
    public void A_topping_finishes_once_takes_the_jar_out_of_the_finger_and_sends_it_home()
    {
        var rig = new IceCreamRig();
        int released = 0;
        rig.Mover.OnStopDragging += () => released++;
        rig.Choose(Colliders.Beams);
        rig.Hold();
        // One second of delay and 3 s of pouring fit in with time to spare, so a second completion
        // would show up.
        rig.Fixture.Seconds(6f);

        Assert.Equal(1, rig.Completions);
        Assert.InRange(rig.Ratios[^1], 1f, 1.05f);
        // The topping ends with the first report that reaches 1. A step is worth about 0.039, so
        // the last ratio overshoots by roughly that at most.
        Assert.All(rig.Ratios.Take(rig.Ratios.Count - 1), r => Assert.True(r < 1f));
        Assert.False(rig.Mover.IsDragging);
        Assert.False(rig.Drawer.IsDrawing);
        Assert.True(rig.Decorations.IsCompleted(Colliders.Beams));
        int pieces = rig.Pieces;
        // 3 s at 0.1167 s a piece makes 25.7 pieces.
        Assert.InRange(pieces, 25, 27);

        rig.Fixture.Seconds(1f);
        rig.LetGo();
        Assert.Equal(0, released);
        Assert.Equal(IceCreamRig.BeamsHome, rig.Beams.Transform.Position);

        // A finished jar cannot be chosen again; the other one still can.
        rig.Choose(Colliders.Beams);
        Assert.Equal(IceCreamRig.BeamsHome, rig.Beams.Transform.Position);
        rig.Choose(Colliders.Marmelade);
        Assert.Equal(IceCreamRig.WorkingPosition, rig.Marmelade.Transform.Position);
        Assert.Equal(pieces, rig.Pieces);
    }

    [Fact]
    public void Picking_up_food_mid_pour_ends_that_pouring_and_a_pick_up_while_paused_changes_nothing()
    {
        PlacableItem scoop = null!, apple = null!;
        var rig = new IceCreamRig(more: (s, r) =>
        {
            scoop = s.AddFood("Scoop", new Vector3(1.2f, 0.25f, -2.5f), FoodType.IceCream);
            apple = s.AddFood("Apple", new Vector3(0f, 0.25f, -3f));
        });
        rig.Fixture.Seconds(1f);
        rig.Choose(Colliders.Beams);
        rig.Hold();
        rig.Fixture.Seconds(2f);
        rig.LetGo();
        float paused = rig.Drawer.PouredTime(Colliders.Beams);
        Assert.True(paused > 0f);

        // Paused: taking the apple away sends the jar home and leaves the pouring as it was.
        rig.Drop(apple, new Vector3(0.5f, 0f, -3f));
        rig.Fixture.Seconds(1.5f);
        Assert.Equal(IceCreamRig.BeamsHome, rig.Beams.Transform.Position);
        // The paused state and the collider survive the pick-up, and the next hold adds to the
        // saved time.
        Assert.True(rig.Drawer._isPaused);
        Assert.NotNull(rig.Drawer._currentCollider);
        Assert.Equal(paused, rig.Drawer.PouredTime(Colliders.Beams));

        rig.Choose(Colliders.Beams);
        rig.Hold();
        rig.Fixture.Seconds(1.5f);
        rig.LetGo();
        float resumed = rig.Drawer.PouredTime(Colliders.Beams);
        Assert.True(resumed > paused);

        // The scoop now lies under the jar: the press that resumes the pouring also picks the scoop up,
        // and the pouring is over.
        scoop.Transform.Position = new Vector3(0f, 0.25f, 0.3f);
        rig.Fixture.Frames(2);
        int pieces = rig.Pieces;
        rig.Hold();
        Assert.Same(scoop.Transform, rig.FoodMover._draggingObject);
        Assert.False(rig.Drawer.IsDrawing);
        // Unlike the paused case above, the collider is cleared: the finger stays down for 2 s and
        // still nothing is poured or completed, while the time reached is kept.
        Assert.Null(rig.Drawer._currentCollider);
        rig.Fixture.Seconds(2f);
        Assert.Equal(pieces, rig.Pieces);
        Assert.Equal(resumed, rig.Drawer.PouredTime(Colliders.Beams));
        Assert.Equal(0, rig.Completions);
    }
}
