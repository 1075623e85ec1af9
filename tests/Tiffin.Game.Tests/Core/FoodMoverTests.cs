/*
 * Runs FoodMover through pointer input on a simulated table: a press picks an item and lifts it,
 * moves carry it, and a release drops it and announces the end. Build sets up the camera, table,
 * food and mover and lets the food settle before a test touches it. Several tests read the mover's
 * internal carry state, because the events are raised at fixed points relative to changes in that
 * state.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Core;

/// <summary>Picking, lifting, carrying and dropping food with the finger over a real table.</summary>
public class FoodMoverTests
{
    /// <summary>
    /// Bundles what the scene callback creates, so a test can address items by name and turn their
    /// positions into screen points.
    /// </summary>
    private sealed class Table
    {
        public Fixture F = null!;
        public Camera Camera = null!;
        public FoodMover Mover = null!;
        public readonly Dictionary<string, PlacableItem> Items = new();

        public PlacableItem this[string name] => Items[name];
        public Vector2 ScreenOf(Vector3 world) => Fixture.ScreenOf(Camera, world);
        public Vector2 ScreenOf(string item) => ScreenOf(Items[item].Transform.Position);
        public RigidBody Body(string item) => Items[item].GetComponent<RigidBody>()!;
    }

    /// <summary>
    /// The callback runs after the named items exist and before the mover is added, so it can add
    /// obstacles or register further items under their own names.
    /// </summary>
    private static Table Build(Action<Scene, Table>? more = null, params (string Name, Vector3 Position)[] items)
    {
        var t = new Table();
        t.F = new Fixture(s =>
        {
            t.Camera = s.AddTopCamera();
            s.AddTable();
            foreach (var (name, pos) in items) t.Items[name] = s.AddFood(name, pos);
            more?.Invoke(s, t);
            t.Mover = s.AddFoodMover(t.Camera);
        });
        t.F.Frames(40); // items settle and record their start poses
        return t;
    }

    [Fact]
    public void A_press_picks_the_nearest_draggable_item_through_closer_colliders()
    {
        var t = Build((s, _) =>
        {
            // A box wall above the food: nearer to the camera, not draggable.
            var lid = s.CreateObject("BoxWall");
            // The lid spans 2.45 to 2.55 in height, well above the food, so a ray from the camera
            // meets it first.
            lid.Transform.Position = new Vector3(0, 2.5f, 0);
            lid.AddComponent<BoxCollider>().Size = new Vector3(3, 0.1f, 3);
        }, ("Bottom", new Vector3(0, 0.25f, 0)), ("Top", new Vector3(0, 0.75f, 0)));
        var clicked = new List<GameObject>();
        t.Mover.OnFoodClicked += go =>
        {
            // Raised with the carry state set, before the item is made kinematic.
            Assert.Same(go.Transform, t.Mover._draggingObject);
            Assert.True(t.Mover._isDragging);
            Assert.False(go.GetComponent<RigidBody>()!.IsKinematic);
            clicked.Add(go);
        };

        t.F.Press(t.ScreenOf(new Vector3(0, 0, 0)));

        // Also proves that the handler ran, and only once; without this its assertions could be
        // skipped unnoticed.
        Assert.Equal(new[] { t["Top"].GameObject }, clicked);
        Assert.True(t.Body("Top").IsKinematic);
        Assert.False(t.Body("Bottom").IsKinematic);
    }

    [Fact]
    public void A_press_on_the_bare_table_picks_nothing()
    {
        var t = Build(null, ("Apple", new Vector3(0, 0.25f, 0)));
        int clicks = 0, stops = 0;
        t.Mover.OnFoodClicked += _ => clicks++;
        t.Mover.OnStopDragging += () => stops++;

        // A tap is a press and a release, so this also checks that a release with nothing carried
        // announces nothing.
        t.F.Tap(t.ScreenOf(new Vector3(3, 0, 3)));

        Assert.Equal((0, 0), (clicks, stops));
        Assert.Null(t.Mover._draggingObject);
    }

    [Fact]
    public void A_picked_item_rises_to_the_flying_height_over_the_lift_time()
    {
        var t = Build(null, ("Apple", new Vector3(0, 0.25f, 0)));
        var item = t["Apple"].Transform;
        // Read after settling, so the expected heights start from where the item really rests.
        float y0 = item.Position.Y;
        var at = t.ScreenOf(item.Position);

        t.F.Press(at);
        Assert.True(t.Mover._isFlyingUp);
        t.F.Frames(5); // six lift steps of 1/60 s: half of 0.2 s
        // From a rest height of 0.25 the halfway point would be 0.25 + 1.25 / 2 = 0.875.
        Assert.Equal(y0 + (1.5f - y0) / 2, item.Position.Y, 2);

        t.F.Frames(8);
        // The height gained in one frame, about 0.104 from a rest height of 0.25. The lift may
        // pass 1.5 by up to one such step before it stops, so the range below allows for it.
        float step = (1.5f - y0) / 0.2f / 60f;
        Assert.False(t.Mover._isFlyingUp);
        Assert.InRange(item.Position.Y, 1.5f - 0.001f, 1.5f + step + 0.001f);
        float top = item.Position.Y;
        t.F.Frames(10);
        Assert.Equal(top, item.Position.Y, 4);
    }

    [Fact]
    public void An_item_above_the_flying_height_is_carried_at_its_own_height()
    {
        // Added through the callback because the named items are dynamic and would fall during the
        // settling frames.
        var t = Build((s, tb) => tb.Items["High"] = s.AddFood("High", new Vector3(0, 2f, 0), kinematic: true));
        var item = t["High"].Transform;

        t.F.Press(t.ScreenOf(item.Position));
        Assert.False(t.Mover._isFlyingUp);
        // The first move only snaps the item to the finger; the second is the first to apply a
        // carry offset as well.
        t.F.Move(t.ScreenOf(new Vector3(1, 0, 1)));
        t.F.Move(t.ScreenOf(new Vector3(2, 0, 1)));

        Assert.Equal(2f, item.Position.Y, 4);
        Assert.NotEqual(0f, item.Position.X);
    }

    [Fact]
    public void The_first_carry_frame_only_snaps_to_the_table_point_under_the_finger()
    {
        var t = Build(null, ("Apple", new Vector3(0, 0.25f, 0)));
        var item = t["Apple"].Transform;
        t.F.Press(t.ScreenOf(item.Position));

        var target = new Vector3(1.5f, 0, -1f);
        t.F.Move(t.ScreenOf(target));

        // Height is left out because the lift is still running two frames after the press.
        Assert.Equal(target.X, item.Position.X, 3);
        Assert.Equal(target.Z, item.Position.Z, 3);
    }

    // The carry offset with a camera 6 units from the item, 1/60 s frames, and a finger that moved
    // 30 reference pixels right and 20 up since the previous sample. An orthographic camera straight
    // above keeps that distance exact: its height is chosen so the snapped item is 6 units away.
    [Theory]
    [InlineData(0.9f, -0.52071f, 0.48600f)]
    [InlineData(2.0f, -1.42857f, 1.33333f)] // smoothing capped at 1
    public void Carry_moves_the_item_by_the_smoothed_finger_offset(float speed, float dx, float dz)
    {
        // The two rows differ only in speed, and both offsets shrink by the same factor: 0.52071 /
        // 1.42857 and 0.48600 / 1.33333 are both about 0.3645.
        const float size = 5f, width = 540f, height = 960f;
        var screenStep = new Vector2(15, 10); // 30 × 20 reference pixels on a 540 × 960 screen
        // Pixels to world units: the view is 2 × 5 = 10 units high and 10 × 540 / 960 = 5.625
        // wide, so 15 by 10 pixels become about 0.156 by 0.104 units.
        var snap = new Vector2(screenStep.X / width * 2 * size * width / height, screenStep.Y / height * 2 * size);
        // Pythagoras: with the item that far off the camera's axis, a height of about 5.997 makes
        // the slanted distance exactly 6.
        float cameraHeight = MathF.Sqrt(36f - snap.LengthSquared());

        var t = new Table();
        t.F = new Fixture(s =>
        {
            t.Camera = s.AddCamera(new Vector3(0, 1.5f + cameraHeight, 0), new Vector3(0, 1.5f, 0));
            t.Camera.Orthographic = true;
            t.Camera.OrthographicSize = size;
            s.AddTable();
            // Kinematic and already at the flying height, so neither gravity nor the lift disturbs
            // the distance.
            t.Items["Apple"] = s.AddFood("Apple", new Vector3(0, 1.5f, 0), kinematic: true);
            t.Mover = s.AddFoodMover(t.Camera);
            t.Mover._speed = speed;
        });
        var item = t["Apple"].Transform;
        var centre = new Vector2(width / 2, height / 2);

        t.F.Press(centre);
        // This move stores the first finger sample without moving the item, which lies under the
        // centre already. The next move then has a sample to measure from.
        t.F.Move(centre);
        Assert.Equal(new Vector3(0, 1.5f, 0), item.Position);
        t.F.Move(centre + screenStep);

        var snapped = t.Camera.ScreenToWorldPoint(new Vector3(centre + screenStep, 1f));
        // Confirms the 6-unit distance that the expected offsets were worked out for, so a wrong
        // setup fails here and not as a wrong offset.
        Assert.Equal(6f, Vector3.Distance(t.Camera.Transform.Position, new Vector3(snapped.X, 1.5f, snapped.Z)), 3);
        Assert.Equal(snapped.X + dx, item.Position.X, 1e-3);
        Assert.Equal(1.5f, item.Position.Y, 4);
        Assert.Equal(snapped.Z + dz, item.Position.Z, 1e-3);
    }

    [Fact]
    public void A_carry_frame_off_the_table_leaves_the_item_and_keeps_the_last_sample()
    {
        var t = Build(null, ("Apple", new Vector3(0, 0.25f, 0)));
        var item = t["Apple"].Transform;
        t.F.Press(t.ScreenOf(item.Position));
        t.F.Move(t.ScreenOf(new Vector3(1, 0, 0)));
        var sample = t.Mover._savedPos;
        var where = item.Position;

        // The field is a layer mask; with only layer 20 selected the ray from the finger finds no
        // table.
        t.Mover._table = 1 << 20; // nothing there
        t.F.Move(t.ScreenOf(new Vector3(2, 0, 0)));

        // Only X is compared, since the lift goes on changing the height.
        Assert.Equal(where.X, item.Position.X, 4);
        Assert.Equal(sample, t.Mover._savedPos);
    }

    [Fact]
    public void Release_drops_the_item_and_then_announces_it()
    {
        var t = Build(null, ("Apple", new Vector3(0, 0.25f, 0)));
        var body = t.Body("Apple");
        bool? kinematicWhenAnnounced = null;
        // Starts as a real transform, so the null check below can pass only if the handler ran.
        // The nullable flag above works the same way, because Assert.False rejects null.
        Transform? carriedWhenAnnounced = t.Mover.Transform;
        t.Mover.OnStopDragging += () =>
        {
            kinematicWhenAnnounced = body.IsKinematic;
            carriedWhenAnnounced = t.Mover._draggingObject;
        };

        t.F.Drag(t.ScreenOf(t["Apple"].Transform.Position), t.ScreenOf(new Vector3(2, 0, 2)), steps: 20);

        Assert.False(kinematicWhenAnnounced);
        Assert.Null(carriedWhenAnnounced);
        Assert.False(t.Mover._isDragging);
        Assert.Equal(Vector3.Zero, t.Mover._savedPos);
        // The item rests at about 0.25, so dropping under 0.3 means it has come down; 120 frames
        // bound the wait.
        Assert.True(t.F.Runtime.RunUntil(() => t["Apple"].Transform.Position.Y < 0.3f, 120), "the item falls back to the table");
    }

    [Fact]
    public void Prevent_drag_blocks_new_picks_but_not_the_release_of_a_carried_item()
    {
        var t = Build(null, ("Apple", new Vector3(0, 0.25f, 0)), ("Pear", new Vector3(2, 0.25f, 0)));
        int clicks = 0, stops = 0;
        t.Mover.OnFoodClicked += _ => clicks++;
        t.Mover.OnStopDragging += () => stops++;

        t.F.Press(t.ScreenOf(t["Apple"].Transform.Position));
        // Called in the middle of a carry: the move and release that follow must still work, and
        // only the next pick is refused.
        t.Mover.PreventDrag();
        t.F.Move(t.ScreenOf(new Vector3(-1, 0, 0)));
        t.F.Release(t.ScreenOf(new Vector3(-1, 0, 0)));
        Assert.Equal((1, 1), (clicks, stops));

        t.F.Tap(t.ScreenOf(t["Pear"].Transform.Position));
        Assert.Equal((1, 1), (clicks, stops));
        Assert.False(t.Body("Pear").IsKinematic);

        t.Mover.AllowDrag();
        t.F.Press(t.ScreenOf(t["Pear"].Transform.Position));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_quick_tap_cuts_the_lift_short()
    {
        var t = Build(null, ("Apple", new Vector3(0, 0.25f, 0)));
        var item = t["Apple"].Transform;
        int stops = 0;
        t.Mover.OnStopDragging += () => stops++;

        t.F.Tap(t.ScreenOf(item.Position));
        float released = item.Position.Y;
        t.F.Frames(10);

        Assert.Equal(1, stops);
        // Each lift step adds about 0.104 to a start of about 0.25, so 0.6 allows no more than
        // three steps.
        Assert.True(released < 0.6f, $"released from {released}, low in the lift");
        Assert.True(item.Position.Y <= released + 1e-4f, "the lift did not go on after the release");
        Assert.False(t.Body("Apple").IsKinematic);
    }

    [Fact]
    public void An_item_destroyed_while_lifting_still_lets_the_release_clear_the_carry()
    {
        var t = Build(null, ("Apple", new Vector3(0, 0.25f, 0)));
        int stops = 0;
        t.Mover.OnStopDragging += () => stops++;
        // Worked out before the item is destroyed, while its position can still be read.
        var at = t.ScreenOf(t["Apple"].Transform.Position);

        t.F.Press(at);
        t.F.Runtime.DestroyImmediate(t["Apple"].GameObject);
        // Gives the unfinished lift frames in which it meets the destroyed item; it must neither
        // throw nor end the carry by itself.
        t.F.Frames(3);
        t.F.Release(at);

        Assert.Equal(1, stops);
        Assert.Null(t.Mover._draggingObject);
        Assert.False(t.Mover._isDragging);
    }
}
