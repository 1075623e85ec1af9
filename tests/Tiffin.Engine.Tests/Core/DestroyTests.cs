/*
 * Pins when destroyed things go: at the end of the frame for Destroy, inside the call for
 * DestroyImmediate, and once the time has passed for a delayed Destroy. Until then the target
 * still answers lookups and gets its updates. Afterwards IsAlive is false even for those who hold
 * a reference, lookups miss it, and its disable and destroy steps have run once. Destroyer and
 * Looker are built in that order so that one frame shows both the request and its delayed effect.
 */
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Core;

public class DestroyTests
{
    /// <summary>Destroys its target in its per-frame step and notes what a later component sees.</summary>
    private sealed class Destroyer : Behaviour
    {
        public GameObject? Target;
        protected internal override void Update()
        {
            // Cleared after the call, so the request is made in one frame only.
            if (Target != null) { Destroy(Target); Target = null; }
        }
    }

    private sealed class Looker : Behaviour
    {
        public GameObject? Target;
        public bool SawAlive;
        /// <summary>
        /// Overwritten in each update, so it tells what the latest frame saw, not whether the
        /// target was ever seen alive.
        /// </summary>
        protected internal override void Update() => SawAlive = Target.IsAlive();
    }

    [Fact]
    public void ADestroyedObjectLivesToTheEndOfTheFrameAndThenReadsAsGoneToEveryHolder()
    {
        var kit = new EngineKit();
        var parent = kit.Scene.CreateObject("Parent");
        var target = parent.CreateChild("Target");
        var probe = target.AddComponent<Probe>();
        var grandchild = target.CreateChild("Grandchild").AddComponent<Probe>();
        kit.Scene.CreateObject("Destroyer").AddComponent<Destroyer>().Target = target;
        // Built after the Destroyer and so updated after it: it looks when the destruction has
        // been asked for but not carried out.
        var looker = kit.Scene.CreateObject("Looker").AddComponent<Looker>();
        looker.Target = target;

        kit.Frame();
        Assert.True(looker.SawAlive);
        Assert.False(target.IsAlive());
        Assert.True(target.IsDestroyed);
        Assert.Null(target.GetComponent<Probe>());
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Null(kit.Scene.FindDeep("Target"));
        Assert.Equal((1, 1), (probe.Disables, probe.Destroys));
        Assert.Equal(1, grandchild.Destroys);

        kit.Frame();
        Assert.False(looker.SawAlive);
        // Still 1: the probe was updated in the frame that destroyed it and not in the next.
        Assert.Equal(1, probe.Updates);
        Assert.Empty(kit.Runtime.FindObjectsOfType<Probe>(includeInactive: true));
    }

    [Fact]
    public void DestroyImmediateRemovesTheObjectAtOnce()
    {
        var kit = new EngineKit();
        var go = kit.Scene.CreateObject("Now");
        var probe = go.AddComponent<Probe>();
        kit.Runtime.DestroyImmediate(go);
        Assert.False(go.IsAlive());
        Assert.Equal((1, 1), (probe.Disables, probe.Destroys));
        Assert.DoesNotContain(go, kit.Scene.RootObjects);
    }

    [Fact]
    public void ADelayedDestroyWaitsItsTime()
    {
        var kit = new EngineKit();
        var go = kit.Scene.CreateObject("Later");
        kit.Runtime.Destroy(go, 0.5f);
        // At 60 frames a second, 29 frames are 0.483 s, short of the delay, and 31 are 0.517 s.
        // Frame 30 falls on the limit itself, where rounding could decide, so it isn't checked.
        kit.Frames(29);
        Assert.True(go.IsAlive());
        kit.Frames(2);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheObject()
    {
        var kit = new EngineKit();
        var go = kit.Scene.CreateObject("Keeper");
        var probe = go.AddComponent<Probe>();
        var other = go.AddComponent<Looker>();
        kit.Frame();
        kit.Runtime.Destroy(probe);
        // Destroy only marks the component; it can be found until the frame has run.
        Assert.Same(probe, go.GetComponent<Probe>());
        kit.Frame();
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(probe.IsDestroyed);
        Assert.False(probe.IsAlive());
        // Two updates: one in the frame before the call and one in the frame at whose end it goes.
        Assert.Equal((1, 1, 2), (probe.Disables, probe.Destroys, probe.Updates));
        Assert.True(go.IsAlive());
        Assert.Same(other, go.GetComponent<Looker>());

        var delayed = go.AddComponent<Probe>();
        kit.Runtime.Destroy(delayed, 0.25f);
        // 14 frames are 0.233 s and 16 are 0.267 s, on either side of the 0.25 s delay.
        kit.Frames(14);
        Assert.True(delayed.IsAlive());
        kit.Frames(2);
        Assert.False(delayed.IsAlive());
    }
}
