/*
 * Pins which steps a Behaviour receives, how often and in what order. Probe's counters give the
 * number, and a journal shared by several probes gives the order across objects. Awake and
 * OnEnable run after the whole scene is built, or inside AddComponent once it is loaded, and Start
 * waits for the next frame. An inactive object puts all of them off until it is activated. The
 * last tests cover steps inherited from a base class and the order in which FindObjectsOfType
 * lists components.
 */
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>In its creation step, notes whether the object built last already exists.</summary>
    private sealed class Seer : Behaviour
    {
        public bool SawLast;
        /// <summary>
        /// "Last" is created after this component is added, so it is found only if Awake waits
        /// until the build callback has finished.
        /// </summary>
        protected internal override void Awake() => SawLast = GameObject.Scene!.FindDeep("Last") != null;
    }

    [Fact]
    public void ASceneRunsCreationStepsInBuildOrderOnlyAfterEveryObjectExistsAndThenItsPreFirstFrameSteps()
    {
        var journal = new List<string>();
        // Assigned in the callback, which runs inside the EngineKit constructor, so both are set
        // before the assertions read them.
        Seer seer = null!;
        Probe inactive = null!;
        var kit = new EngineKit(s =>
        {
            var first = s.CreateObject("First");
            first.AddComponent<Probe>().Journal = journal;
            seer = first.AddComponent<Seer>();
            var sleeper = s.CreateObject("Sleeper");
            inactive = sleeper.AddComponent<Probe>();
            inactive.Journal = journal;
            // Switched off after its probe was added, yet Awakes stays zero: what counts is the
            // state when the build ends.
            sleeper.SetActive(false);
            s.CreateObject("Second").AddComponent<Probe>().Journal = journal;
            // Built last but placed under the first object: build order, not hierarchy order, counts.
            var last = s.CreateObject("Last", first.Transform);
            last.AddComponent<Probe>().Journal = journal;
        });
        Assert.True(seer.SawLast);
        Assert.Equal(new[] { "First.Awake", "First.OnEnable", "Second.Awake", "Second.OnEnable", "Last.Awake", "Last.OnEnable" }, journal);

        // Emptied so that the next comparison holds only what the first frame adds.
        journal.Clear();
        kit.Frame();
        Assert.Equal(new[] { "First.Start", "Second.Start", "Last.Start" }, journal);
        Assert.Equal(0, inactive.Awakes);
    }

    [Fact]
    public void AddingAComponentToAnActiveObjectRunsItsCreationStepInsideTheCall()
    {
        var kit = new EngineKit();
        var probe = kit.Scene.CreateObject("Late").AddComponent<Probe>();
        // Awake and OnEnable have already run when AddComponent returns; Start has not.
        Assert.Equal((1, 1, 0), (probe.Awakes, probe.Enables, probe.Starts));
        kit.Frame();
        Assert.Equal((1, 1), (probe.Starts, probe.Updates));

        var sleeper = kit.Scene.CreateObject("Sleeper");
        sleeper.SetActive(false);
        var asleep = sleeper.AddComponent<Probe>();
        kit.Frame();
        // A frame does nothing for an inactive object, not even its creation step.
        Assert.Equal((0, 0), (asleep.Awakes, asleep.Starts));
        sleeper.SetActive(true);
        Assert.Equal((1, 1), (asleep.Awakes, asleep.Enables));
    }

    [Fact]
    public void DeactivatingRunsDisableStepsAndReactivatingRunsEnableStepsButCreationRunsOnce()
    {
        var kit = new EngineKit();
        var parent = kit.Scene.CreateObject("Parent");
        var own = parent.AddComponent<Probe>();
        var child = parent.CreateChild("Child").AddComponent<Probe>();
        kit.Frame();

        parent.SetActive(false);
        kit.Frames(2);
        // Switching off the parent also disables the child, whose own flag hasn't changed.
        Assert.Equal((1, 1), (own.Disables, child.Disables));
        Assert.Equal(1, own.Updates);

        parent.SetActive(true);
        kit.Frame();
        // Enabled twice, at creation and on return, but Awake and Start don't run again.
        foreach (var p in new[] { own, child })
            Assert.Equal((1, 2, 1, 1), (p.Awakes, p.Enables, p.Disables, p.Starts));

        // A child switched off on its own stays off when its parent comes back.
        child.GameObject.SetActive(false);
        parent.SetActive(false);
        parent.SetActive(true);
        // The child's second disable comes from its own switch. The parent going off and on adds
        // nothing to it, while the parent's own enables rise to 3.
        Assert.Equal((2, 2), (child.Enables, child.Disables));
        Assert.Equal(3, own.Enables);
    }

    [Fact]
    public void DisablingAComponentStopsItsStepsAndItsCreationStillRunsWhenItsObjectWakes()
    {
        var kit = new EngineKit();
        var go = kit.Scene.CreateObject("Thing");
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        // Enabled belongs to the component, not to its object. Activating the object therefore
        // still runs Awake, but OnEnable, Start and Update wait until Enabled is true.
        probe.Enabled = false;
        go.SetActive(true);
        kit.Frame();
        Assert.Equal((1, 0, 0, 0), (probe.Awakes, probe.Enables, probe.Starts, probe.Updates));
        probe.Enabled = true;
        kit.Frame();
        Assert.Equal((1, 1, 1), (probe.Enables, probe.Starts, probe.Updates));
    }

    private class Base : Behaviour
    {
        /// <summary>
        /// Created with the instance, because Awake writes to it before AddComponent returns.
        /// </summary>
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("base awake");
        protected internal override void Update() => Calls.Add("base update");
    }

    private sealed class Replacing : Base
    {
        /// <summary>
        /// Doesn't call the base version, so "base awake" must be missing from the calls while the
        /// inherited Update still runs.
        /// </summary>
        protected internal override void Awake() => Calls.Add("own awake");
    }

    /// <summary>
    /// Declares no steps, so both calls show that steps found only on a base class are run.
    /// </summary>
    private sealed class Inheriting : Base;

    [Fact]
    public void ADerivedComponentThatDeclaresItsOwnCreationStepReplacesTheBaseOne()
    {
        var kit = new EngineKit();
        var replacing = kit.Scene.CreateObject("R").AddComponent<Replacing>();
        var inheriting = kit.Scene.CreateObject("I").AddComponent<Inheriting>();
        kit.Frame();
        Assert.Equal(new[] { "own awake", "base update" }, replacing.Calls);
        Assert.Equal(new[] { "base awake", "base update" }, inheriting.Calls);
    }

    [Fact]
    public void ComponentsAreEnumeratedInBuildOrderAcrossLoadedScenes()
    {
        var kit = new EngineKit(s =>
        {
            s.CreateObject("A1").AddComponent<Probe>();
            var off = s.CreateObject("A2 inactive");
            off.AddComponent<Probe>();
            off.SetActive(false);
        });
        kit.Runtime.Scenes.Register("other", s =>
        {
            s.CreateObject("B1").AddComponent<Probe>();
            s.CreateObject("B2 disabled").AddComponent<Probe>().Enabled = false;
        });
        kit.Runtime.Scenes.LoadScene("other", LoadSceneMode.Additive);
        kit.Frame();
        // Belongs to the first scene but is created after the second one is loaded. It is expected
        // after B1, so the order is that of creation across scenes and not scene by scene.
        kit.Scene.CreateObject("A3").AddComponent<Probe>();
        var early = kit.Scene.Find("A1")!;
        early.AddComponent<Probe>(); // added later, but its object was built first

        string Names(bool includeInactive) => string.Join(",", kit.Runtime.FindObjectsOfType<Probe>(includeInactive).Select(p => p.Name));
        // Leaves out the inactive object and also the disabled component on an active object;
        // passing true brings back both.
        Assert.Equal("A1,A1,B1,A3", Names(false));
        Assert.Equal("A1,A1,A2 inactive,B1,B2 disabled,A3", Names(true));

        kit.Runtime.Scenes.UnloadSceneAsync("other");
        kit.Frame();
        // Only the unloaded scene's probes are gone; the rest keep their order.
        Assert.Equal("A1,A1,A2 inactive,A3", Names(true));
    }
}
