/*
 * Checks when triggers report that a collider has come in or gone out, and to whom. Setup builds
 * the common scene, with a zone and a movable item that each carry a ReportLog; tests that need a
 * floor, sleeping bodies or a child collider build their own. A test moves, switches or destroys
 * one side, steps the world so that the overlap is noticed, and compares the whole list of logged
 * lines, so a repeated report fails as surely as a missing one. The Leavings theory covers pairs
 * that come apart without any movement.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A static trigger zone at the origin and a kinematic box that is moved through it.</summary>
    private static (PhysicsFixture f, ReportLog zone, ReportLog item, GameObject itemGo) Setup(bool staticItem = false)
    {
        var f = new PhysicsFixture();
        // Reaches 1 from the origin on each axis. The item, 0.25 to each side, starts at x = 5 and
        // so is well outside.
        var zone = f.Box("zone", Vector3.Zero, new Vector3(2), trigger: true);
        var zoneLog = zone.AddComponent<ReportLog>();
        var item = f.Box("item", new Vector3(5, 0, 0), new Vector3(0.5f), body: !staticItem);
        // Kinematic, so the item stays where a test puts it and does not fall out of the zone.
        if (!staticItem) item.GetComponent<RigidBody>()!.IsKinematic = true;
        var itemLog = item.AddComponent<ReportLog>();
        return (f, zoneLog, itemLog, item);
    }

    [Fact]
    public void Enter_and_leave_are_reported_once_to_both_sides()
    {
        var (f, zone, item, go) = Setup();
        f.Steps(3);
        // Nothing may be logged before the first overlap; the lists compared at the end also hold
        // whatever was logged up to here.
        Assert.Empty(zone.Lines);

        go.Transform.Position = new Vector3(0.5f, 0, 0);
        f.Steps(10);
        go.Transform.Position = new Vector3(0.2f, 0.3f, 0);   // moving inside is no news
        f.Steps(10);
        go.Transform.Position = new Vector3(5, 0, 0);
        f.Steps(10);

        Assert.Equal(["enter:item", "exit:item"], zone.Lines);
        Assert.Equal(["enter:zone", "exit:zone"], item.Lines);
    }

    [Fact]
    public void A_dynamic_body_resting_in_a_static_trigger_stays_inside_while_asleep()
    {
        var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var zone = f.Box("zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), trigger: true).AddComponent<ReportLog>();
        // Starts inside the zone, which spans y = 0 to 1, and settles at about 0.25, still inside.
        // The one enter therefore has to last through both the fall and the sleep.
        var box = f.Box("box", new Vector3(0, 0.6f, 0), new Vector3(0.5f), body: true);

        f.Steps(400);   // long enough for the box to fall asleep

        Assert.True(box.GetComponent<RigidBody>()!.IsSleeping);
        // An exit here would mean that the pair was dropped when the box fell asleep.
        Assert.Equal(["enter:box"], zone.Lines);

        // The zone ends at x = 1.5, so the box has to clear that edge within the next 60 steps.
        box.GetComponent<RigidBody>()!.Velocity = new Vector3(8, 2, 0);   // woken and thrown out
        f.Steps(60);
        Assert.Equal(["enter:box", "exit:box"], zone.Lines);
    }

    [Fact]
    public void A_static_trigger_moved_or_switched_on_around_a_sleeping_body_sees_it()
    {
        var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var box = f.Box("box", new Vector3(0, 0.3f, 0), new Vector3(0.5f), body: true);
        var other = f.Box("other", new Vector3(8, 0.3f, 0), new Vector3(0.5f), body: true);
        var zone = f.Box("zone", new Vector3(-8, 0.5f, 0), new Vector3(2), trigger: true).AddComponent<ReportLog>();
        var late = f.Box("late", new Vector3(8, 0.5f, 0), new Vector3(2), trigger: true);
        // Switched off before the first step, so the trigger around "other" is not there while
        // that body falls asleep.
        late.SetActive(false);
        var lateLog = late.AddComponent<ReportLog>();
        f.Steps(400);
        Assert.True(box.GetComponent<RigidBody>()!.IsSleeping);
        Assert.True(other.GetComponent<RigidBody>()!.IsSleeping);

        // Neither sleeping body moves from here on, so both pairs have to be found from the
        // trigger's side: one through a move, one through activation.
        zone.Transform.Position = new Vector3(0, 0.5f, 0);
        late.SetActive(true);
        f.Steps(2);

        Assert.Equal(["enter:box"], zone.Lines);
        Assert.Equal(["enter:other"], lateLog.Lines);
    }

    /// <summary>A way for a pair to come apart without moving: what is done, and whether it is the trigger's side that goes.</summary>
    public sealed record Leaving(string Why, Action<Runtime, GameObject, GameObject> Do, bool TriggerGoes = false)
    {
        /// <summary>
        /// Gives each theory case a readable name in the test results.
        /// </summary>
        public override string ToString() => Why;
    }

    /// <summary>
    /// The arguments are the runtime, the zone's object and the item's object, in that order.
    /// </summary>
    public static TheoryData<Leaving> Leavings() => new()
    {
        new("disable collider", (_, _, item) => item.GetComponent<BoxCollider>()!.Enabled = false),
        new("deactivate object", (_, _, item) => item.SetActive(false)),
        new("destroy object", (runtime, _, item) => runtime.Destroy(item)),
        new("destroy now", (runtime, _, item) => runtime.DestroyImmediate(item)),
        new("disable trigger", (_, zone, _) => zone.GetComponent<BoxCollider>()!.Enabled = false, TriggerGoes: true),
    };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void A_collider_that_leaves_the_world_leaves_its_triggers(Leaving leaving)
    {
        var (f, zone, item, go) = Setup();
        go.Transform.Position = Vector3.Zero;
        f.Steps(2);
        Assert.Equal(["enter:item"], zone.Lines);

        leaving.Do(f.Runtime, zone.GameObject, go);
        f.Steps(3);

        if (leaving.TriggerGoes)
        {
            // With the trigger gone, the item that stays is told of the exit, while the zone's own
            // log ends at the enter.
            Assert.Equal(["enter:zone", "exit:zone"], item.Lines);
            Assert.Equal(["enter:item"], zone.Lines);
        }
        else
        {
            Assert.Equal(["enter:item", "exit:item"], zone.Lines);
        }
    }

    [Fact]
    public void Re_enabling_inside_enters_again()
    {
        var (f, zone, _, go) = Setup();
        go.Transform.Position = Vector3.Zero;
        f.Steps(2);
        go.SetActive(false);
        f.Steps(2);
        // The item has not moved, but its earlier overlap ended with the deactivation, so coming
        // back counts as a new enter.
        go.SetActive(true);
        f.Steps(2);

        Assert.Equal(["enter:item", "exit:item", "enter:item"], zone.Lines);
    }

    [Fact]
    public void The_leaving_side_can_still_be_inspected_when_it_is_destroyed()
    {
        var (f, zone, _, go) = Setup();
        var seen = go.AddComponent<Marker>();
        go.Transform.Position = Vector3.Zero;
        f.Steps(2);
        // Added after the enter, and set to 1 so that one good exit brings it to 0. A missed exit,
        // or one whose collider no longer finds its Marker, leaves 1; a second exit would give -1.
        var counter = zone.GameObject.AddComponent<MarkerCounter>();
        counter.Count = 1;

        // No step follows, so the exit has to be raised within this call, while the item's
        // components can still be looked up.
        f.Runtime.DestroyImmediate(go);

        Assert.Equal(0, counter.Count);
        Assert.NotNull(seen);
    }

    [Fact]
    public void Trigger_on_a_child_reports_to_the_body_object_too()
    {
        var f = new PhysicsFixture();
        var carrier = f.Runtime.CreateObject("carrier", f.Scene);
        carrier.AddComponent<RigidBody>().IsKinematic = true;
        var carrierLog = carrier.AddComponent<ReportLog>();
        var sensor = carrier.CreateChild("sensor");
        // The collider is on the child and the RigidBody on the parent, so the two logs tell apart
        // a report to the collider's object and one to the body's.
        sensor.AddComponent<BoxCollider>().IsTrigger = true;
        var sensorLog = sensor.AddComponent<ReportLog>();
        f.Box("wall", new Vector3(0, 0, 0), Vector3.One);   // static

        f.Steps(2);

        Assert.Equal(["enter:wall"], sensorLog.Lines);
        Assert.Equal(["enter:wall"], carrierLog.Lines);
    }

    /// <summary>
    /// An empty tag: finding it through the collider shows that the leaving object's components are
    /// still reachable.
    /// </summary>
    private sealed class Marker : Behaviour { }

    private sealed class MarkerCounter : Behaviour
    {
        public int Count;
        protected internal override void OnTriggerExit(Collider other)
        {
            if (other.GetComponent<Marker>() != null) Count--;
        }
    }
}
