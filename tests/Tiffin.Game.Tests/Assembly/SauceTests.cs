/*
 * Checks that a sauce bottle lays drops on bread, collects spraying time up to a required total,
 * and then merges the drops into one mesh. SauceRig builds the table, bread, tomato and bottle,
 * and wires SauceSpray, MeshCombiner and SaucePicker together. The spray tests place the bottle by
 * hand with Aim and call the spray directly, while the picker tests go through presses, moves and
 * releases at screen points projected from world positions. Timing comes from the fixture's
 * frames, with CookingWorldClock counting them where the exact moment of finishing matters.
 */
using System.Numerics;
using Tiffin.Engine;
using Tiffin.Game.Tests.TestSupport;

namespace Tiffin.Game.Tests.Assembly;

/// <summary>
/// A table (top at y = 0) with a slice of bread on it (top at 0.1) and a tomato on the bread's
/// right half (top at 0.3); a sauce bottle resting at (2.5, 0.25, 0) whose nozzle sits below it.
/// </summary>
internal sealed class SauceRig
{
    public static readonly Vector3 BottleHome = new(2.5f, 0.25f, 0f);
    public static readonly Mesh DropMesh = Primitives.Sphere(0.03f, 6, 4);

    public SauceRig(float requiredTime = 1f, float delay = 0.1f)
    {
        Fixture = new Fixture(s =>
        {
            Camera = s.AddTopCamera();
            s.AddTable();
            Bread = s.CreateObject("Bread");
            Bread.Transform.Position = new Vector3(0f, 0.05f, 0f);
            Bread.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.1f, 2f);
            var tomato = s.CreateObject("Tomato");
            tomato.Transform.Position = new Vector3(0.5f, 0.2f, 0f);
            tomato.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.2f, 0.4f);

            var template = s.CreateObject("DropTemplate");
            // The template is itself an object in the scene, so it is parked far from the table
            // where it cannot be taken for a drop.
            template.Transform.Position = new Vector3(30f, -5f, 0f);
            template.AddMesh(DropMesh);

            var sauce = s.CreateObject("Sauce");
            sauce.AddMesh(new Mesh("empty"));
            Combiner = sauce.AddComponent<MeshCombiner>();
            // A small lift above zero that the finished sauce must take as its local position; the
            // first spray test checks for this value.
            Combiner._placingPosition = new Vector3(0f, 0.001f, 0f);
            Drops = sauce.CreateChild("Drops").Transform;

            var bottle = s.CreateObject("Bottle");
            bottle.Transform.Position = BottleHome;
            bottle.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.5f, 0.4f);
            Nozzle = bottle.CreateChild("Nozzle").Transform;
            // The bottle's collider reaches 0.25 below its centre, so at 0.3 the nozzle sits just
            // outside it.
            Nozzle.LocalPosition = new Vector3(0f, -0.3f, 0f);

            Spray = bottle.AddComponent<SauceSpray>();
            Spray._combiner = Combiner;
            Spray._sauceTransform = Nozzle;
            Spray._breads = [Bread];
            Spray._parent = Drops;
            Spray._prefab = template;
            Spray._delayToSpawn = delay;
            Spray._requiredTime = requiredTime;

            Picker = bottle.AddComponent<SaucePicker>();
            Picker._camera = Camera;
            Picker._spray = Spray;
            Picker._table = TestScenes.TableMask;
        });
        // Subscribed before any test runs a frame, because a line with no required time finishes
        // on the first one.
        Spray.OnFinishedDrawing += () => Finished++;
    }

    public Fixture Fixture { get; }
    public Camera Camera { get; private set; } = null!;
    public GameObject Bread { get; private set; } = null!;
    public MeshCombiner Combiner { get; private set; } = null!;
    public Transform Drops { get; private set; } = null!;
    public Transform Nozzle { get; private set; } = null!;
    public SauceSpray Spray { get; private set; } = null!;
    public SaucePicker Picker { get; private set; } = null!;
    public int Finished { get; private set; }

    public Transform Bottle => Picker.Transform;
    public int DropCount => Drops.ChildCount;

    /// <summary>Puts the nozzle over a table point (the bottle stands still, unheld).</summary>
    public void Aim(float x, float z = 0f) => Bottle.Position = new Vector3(x, 2.3f, z);

    public Vector2 Screen(Vector3 world) => Fixture.ScreenOf(Camera, world);
}

public sealed class SauceSprayTests
{
    [Fact]
    public void The_required_time_is_collected_over_several_sprays_and_the_line_finishes_once()
    {
        var rig = new SauceRig(requiredTime: 1f);
        rig.Aim(-0.5f);
        rig.Spray.StartSpraing();
        rig.Fixture.Seconds(0.6f);
        rig.Spray.ForceStopSpraing();
        Assert.InRange(rig.Spray._timer, 0.58f, 0.62f);
        int drops = rig.DropCount;
        // The first drop falls at once and the others follow every 0.1 s, so 0.6 s gives six or
        // seven depending on how the last interval rounds.
        Assert.InRange(drops, 6, 7);

        // Paused: neither drops nor time.
        rig.Fixture.Seconds(1f);
        Assert.InRange(rig.Spray._timer, 0.58f, 0.62f);
        Assert.Equal(drops, rig.DropCount);
        Assert.False(rig.Spray.IsFinishedDrawing);

        // Resumed: the time runs on from the first drop, also once the nozzle has left the bread.
        rig.Spray.StartSpraing();
        rig.Fixture.Seconds(0.1f);
        rig.Aim(10f);
        // At 60 frames a second the 0.1 s above was six frames. About 0.4 s of the required second
        // was still missing, which is 24 frames in all, so roughly 18 should be left to count
        // here.
        int frames = new CookingWorldClock(rig.Fixture).FramesUntil(() => rig.Finished > 0);
        Assert.InRange(frames + 6, 23, 26);
        Assert.Equal(1, rig.Finished);

        // Back over the bread, a further second of spraying must neither finish the line again nor
        // leave any visible drop.
        rig.Aim(-0.5f);
        rig.Spray.StartSpraing();
        rig.Fixture.Seconds(1f);
        Assert.Equal(1, rig.Finished);
        Assert.All(Enumerable.Range(0, rig.DropCount), i => Assert.False(rig.Drops.GetChild(i).GameObject.ActiveSelf));
        var merged = rig.Combiner.GetComponent<MeshFilter>()!.SharedMesh!;
        // The drops stay as inactive children, so their number times the vertices of one drop
        // gives the size of the merged mesh.
        Assert.Equal(rig.DropCount * SauceRig.DropMesh.VertexCount, merged.VertexCount);
        Assert.True(rig.Combiner.GameObject.ActiveSelf);
        CookingKit.Near(new Vector3(0f, 0.001f, 0f), rig.Combiner.Transform.LocalPosition);
    }

    [Fact]
    public void Without_bread_below_there_are_no_drops_and_no_time()
    {
        var rig = new SauceRig();
        rig.Aim(10f);
        rig.Spray.StartSpraing();
        rig.Fixture.Seconds(1.5f);
        Assert.Equal(0, rig.DropCount);
        // Compared exactly, since time must not start at all before a first drop has landed.
        Assert.Equal(0f, rig.Spray._timer);
        Assert.False(rig.Spray._isStartedDrawing);
    }

    [Fact]
    public void With_no_required_time_the_line_is_finished_on_the_first_frame()
    {
        var rig = new SauceRig(requiredTime: 0f);
        rig.Fixture.Frame();
        Assert.Equal(1, rig.Finished);
        // Aimed at bread on purpose: the missing drops then come from the line being finished, not
        // from a missing surface.
        rig.Aim(-0.5f);
        rig.Spray.StartSpraing();
        rig.Fixture.Seconds(0.5f);
        Assert.Equal(0, rig.DropCount);
        Assert.Equal(1, rig.Finished);
    }

    /// <summary>
    /// At x = -0.5 there is bare bread with its top at 0.1; at x = 0.5 the tomato covers it and its
    /// top is at 0.3.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0.1f)]
    [InlineData(0.5f, 0.3f)]
    public void A_drop_lies_on_whatever_is_highest_over_the_bread(float x, float y)
    {
        var rig = new SauceRig(requiredTime: 10f);
        rig.Aim(x);
        rig.Spray.StartSpraing();
        // No frame has run since the spray started, so this also requires the first drop to be
        // laid within the call itself.
        var drop = rig.Drops.GetChild(0);
        CookingKit.Near(new Vector3(x, y, 0f), drop.Position, 1e-3f);
        CookingKit.Near(Quaternion.Identity, drop.Rotation);
    }
}

public sealed class SaucePickerTests
{
    [Fact]
    public void A_held_bottle_lifts_follows_the_finger_and_sprays_until_let_go_then_glides_home()
    {
        var rig = new SauceRig(requiredTime: 10f);
        rig.Fixture.Press(rig.Screen(SauceRig.BottleHome));
        Assert.True(rig.Picker._isSpraing);
        rig.Fixture.Seconds(0.5f);
        // Holding lifts the bottle from its resting height of 0.25 to about 1.
        Assert.InRange(rig.Bottle.Position.Y, 0.98f, 1.03f);

        var over = new Vector3(-0.4f, 0f, 0.3f);
        rig.Fixture.Move(rig.Screen(over));
        // Follows the finger in X and Z while keeping the lifted height.
        CookingKit.Near(new Vector3(over.X, rig.Bottle.Position.Y, over.Z), rig.Bottle.Position, 1e-3f);
        rig.Fixture.Seconds(0.5f);
        // Nothing could fall while the bottle hung over its home, away from the bread. Half a
        // second over the bread at 0.1 s per drop gives about five, so four leaves room for
        // rounding.
        Assert.True(rig.DropCount >= 4);

        rig.Fixture.Release(rig.Screen(over));
        int drops = rig.DropCount;
        Assert.False(rig.Picker._isSpraing);
        // Slightly more than the glide needs, so the bottle has to be exactly home by then.
        rig.Fixture.Seconds(1.1f);
        Assert.Equal(drops, rig.DropCount);
        CookingKit.Near(SauceRig.BottleHome, rig.Bottle.Position, 1e-3f);
    }

    [Fact]
    public void Grabbing_the_bottle_while_it_glides_home_stops_the_glide_and_lifts_it_from_there()
    {
        var rig = new SauceRig(requiredTime: 10f);
        var far = new Vector3(-1.5f, 0f, 0f);
        rig.Fixture.Press(rig.Screen(SauceRig.BottleHome));
        rig.Fixture.Seconds(0.5f);
        rig.Fixture.Move(rig.Screen(far));
        rig.Fixture.Release(rig.Screen(far));
        // Stops partway through the glide, which the X check below confirms: past the release
        // point but not yet home.
        rig.Fixture.Seconds(0.3f);
        var gliding = rig.Bottle.Position;
        Assert.True(gliding.X > far.X && gliding.X < SauceRig.BottleHome.X);

        // The press must hit the bottle where it is now, so the screen point is taken from its
        // current position.
        rig.Fixture.Press(rig.Screen(gliding));
        Assert.True(rig.Picker._isSpraing);
        Assert.False(rig.Picker._tween!.IsPlaying);
        rig.Fixture.Seconds(0.2f);
        Assert.True(rig.Bottle.Position.Y > gliding.Y);
        // Held where the finger is, not carried on home (the glide would be past x = 1.4 by now).
        Assert.InRange(rig.Bottle.Position.X, gliding.X - 0.2f, gliding.X + 0.2f);
    }

    [Fact]
    public void A_finished_line_sends_the_bottle_home_for_good()
    {
        var rig = new SauceRig(requiredTime: 0.3f);
        rig.Fixture.Press(rig.Screen(SauceRig.BottleHome));
        rig.Fixture.Move(rig.Screen(new Vector3(-0.5f, 0f, 0f)));
        // Twice the required time, so the line finishes while the finger is still down and the
        // bottle must leave without a release.
        rig.Fixture.Seconds(0.6f);
        Assert.Equal(1, rig.Finished);
        Assert.False(rig.Picker._isSpraing);
        rig.Fixture.Seconds(1.1f);
        CookingKit.Near(SauceRig.BottleHome, rig.Bottle.Position, 1e-3f);

        // The late release and the new press must both have no effect: a bottle whose line is
        // finished cannot be picked up again.
        rig.Fixture.Release(rig.Screen(new Vector3(-0.5f, 0f, 0f)));
        rig.Fixture.Press(rig.Screen(SauceRig.BottleHome));
        rig.Fixture.Seconds(0.5f);
        Assert.False(rig.Picker._isSpraing);
        CookingKit.Near(SauceRig.BottleHome, rig.Bottle.Position, 1e-3f);
        Assert.Equal(1, rig.Finished);
    }
}

/// <summary>Counts frames of a fixture until a condition holds.</summary>
internal readonly struct CookingWorldClock(Fixture fixture)
{
    /// <summary>
    /// Returns how many frames ran before the condition held, so 0 when it holds already. The limit
    /// turns a condition that is not met into a failed test instead of an endless loop.
    /// </summary>
    public int FramesUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            fixture.Frame();
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {maxFrames} frames");
    }
}
