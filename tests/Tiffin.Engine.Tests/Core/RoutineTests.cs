/*
 * Checks when routines start, resume and end, using a Runner whose iterators write marks tagged
 * with the frame count or the physics step. Rig gives each test a kit and a runner that has
 * already lived through one frame. The tests note the current frame, start a routine between
 * frames, run a known number of frames and compare the marks with exact frame numbers. The kit's
 * frames are a sixtieth of a second, which the expected counts rely on.
 */
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Marks = new();
        public int FixedSteps;

        protected internal override void FixedUpdate() => FixedSteps++;

        public IEnumerator<object?> Frames()
        {
            Marks.Add($"start@{Time.FrameCount}");
            yield return null;
            Marks.Add($"next@{Time.FrameCount}");
            yield return null;
            Marks.Add($"then@{Time.FrameCount}");
        }

        public IEnumerator<object?> Seconds(float s)
        {
            yield return new WaitForSeconds(s);
            Marks.Add($"after@{Time.FrameCount}");
        }

        public IEnumerator<object?> AfterStep()
        {
            yield return WaitForPhysicsStep.Instance;
            // FixedSteps is raised by this component's own FixedUpdate, so the mark tells whether
            // the routine resumed before or after it in that step.
            Marks.Add($"physics step {FixedSteps} in step {Time.InFixedStep}");
        }

        public IEnumerator<object?> Forever()
        {
            while (true)
            {
                Marks.Add("tick");
                yield return null;
            }
        }

        public IEnumerator<object?> AwaitOther(Routine other)
        {
            yield return other;
            Marks.Add($"other done@{Time.FrameCount}");
        }
    }

    private static (EngineKit, Runner) Rig()
    {
        var kit = new EngineKit();
        var runner = kit.Scene.CreateObject("Runner").AddComponent<Runner>();
        kit.Frame();
        return (kit, runner);
    }

    [Fact]
    public void TheFirstSegmentRunsInsideTheStartCallAndEachNullWaitsOneFrame()
    {
        var (kit, runner) = Rig();
        int frame = kit.Runtime.Time.FrameCount;
        var routine = runner.StartRoutine(runner.Frames());
        // No frame has run since the count was read, so this mark can only come from inside
        // StartRoutine.
        Assert.Equal(new[] { $"start@{frame}" }, runner.Marks);
        kit.Frames(3);
        Assert.Equal(new[] { $"start@{frame}", $"next@{frame + 1}", $"then@{frame + 2}" }, runner.Marks);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void AWaitForSecondsResumesOnceThatMuchGameTimeHasPassed()
    {
        var (kit, runner) = Rig();
        int frame = kit.Runtime.Time.FrameCount;
        runner.StartRoutine(runner.Seconds(0.5f));
        // Half a second is 30 frames: after 29 nothing may have happened, and the mark must name
        // the 30th even though 31 are run.
        kit.Frames(29);
        Assert.Empty(runner.Marks);
        kit.Frames(2);
        Assert.Equal(new[] { $"after@{frame + 30}" }, runner.Marks);
    }

    [Fact]
    public void APhysicsStepWaitResumesRightAfterTheNextStep()
    {
        var (kit, runner) = Rig();
        int before = runner.FixedSteps;
        runner.StartRoutine(runner.AfterStep());
        kit.Frames(3);
        // The count is already one higher and InFixedStep is still true, so the resume falls after
        // FixedUpdate but inside the same step.
        Assert.Equal(new[] { $"physics step {before + 1} in step True" }, runner.Marks);
    }

    [Fact]
    public void RoutinesStopByHandleAllAtOnceOrFromAnotherComponent()
    {
        var (kit, runner) = Rig();
        var a = runner.StartRoutine(runner.Forever());
        kit.Frame();
        runner.StopRoutine(a);
        kit.Frames(2);
        // One tick comes from the start call and one from the single frame before the stop.
        Assert.Equal(2, runner.Marks.Count);
        Assert.False(a.IsRunning);

        runner.Marks.Clear();
        runner.StartRoutine(runner.Forever());
        runner.StartRoutine(runner.Forever());
        var other = kit.Scene.CreateObject("Other").AddComponent<Probe>();
        // The routine belongs to runner, yet another component can stop it by its handle. Its
        // first mark stays, because that part ran before StopRoutine was called.
        other.StopRoutine(runner.StartRoutine(runner.Frames()));
        runner.StopAllRoutines();
        kit.Frames(2);
        // Each routine got only as far as its start call. Two frames have passed since then, hence
        // the minus two.
        Assert.Equal(new[] { "tick", "tick", $"start@{kit.Runtime.Time.FrameCount - 2}" }, runner.Marks);

        runner.Marks.Clear();
        runner.StartRoutine(runner.Forever());
        var fromOutside = kit.Scene.CreateObject("Stopper").AddComponent<Stopper>();
        fromOutside.Target = runner;
        kit.Frames(2);
        // The only tick is the one from the start call, so Stopper's Update came before the
        // routine's next resume in the frame.
        Assert.Single(runner.Marks);
    }

    private sealed class Stopper : Behaviour
    {
        public Runner? Target;
        protected internal override void Update() => Target?.StopAllRoutines();
    }

    [Fact]
    public void RoutinesEndWithTheirObjectOrComponent()
    {
        var (kit, runner) = Rig();
        var routine = runner.StartRoutine(runner.Forever());
        kit.Runtime.Destroy(runner.GameObject);
        kit.Frame(); // the routine still runs in the frame of the destroy
        kit.Frames(3);
        // The start call gave one tick and the frame of the destroy the other; the three later
        // frames add none.
        Assert.Equal(2, runner.Marks.Count);
        Assert.False(routine.IsRunning);

        var second = kit.Scene.CreateObject("Second").AddComponent<Runner>();
        var own = second.StartRoutine(second.Forever());
        kit.Runtime.DestroyImmediate(second);
        kit.Frames(2);
        // DestroyImmediate on the component alone ends its routine at once, unlike the deferred
        // Destroy above, so only the starting tick is left.
        Assert.Single(second.Marks);
        Assert.False(own.IsRunning);
    }

    [Fact]
    public void ARoutineCanWaitForAnotherAndInvokeCallsBackLater()
    {
        var (kit, runner) = Rig();
        int frame = kit.Runtime.Time.FrameCount;
        var inner = runner.StartRoutine(runner.Frames());
        runner.StartRoutine(runner.AwaitOther(inner));
        bool called = false;
        runner.Invoke(() => called = true, 0.25f);
        kit.Frames(3);
        // The inner routine ends at its third segment, two frames on, and the waiting one resumes
        // in that same frame rather than one later.
        Assert.Contains($"other done@{frame + 2}", runner.Marks);
        Assert.False(called);
        // A quarter second is 15 frames. Three have run and were too few; these bring the total to
        // 16.
        kit.Frames(13);
        Assert.True(called);
    }
}
