/*
 * Runs AutomationDriver against a small scene at a fixed 60 frames a second and checks the pointer
 * input that comes out. Setup builds the runtime, a camera, a logging behaviour and an object to
 * aim at. Step calls BeforeFrame ahead of Tick, so the driver's input is in place when the frame
 * is updated. Step points are in 1080 × 1920 reference pixels, twice the size of the test's
 * screen.
 */
using System.Numerics;
using Tiffin.Content.Automation;
using Tiffin.Engine;

namespace Tiffin.Content.Tests.Automation;

public class AutomationDriverTests
{
    /// <summary>
    /// Notes presses and releases with their frame, such as "down@3", so a test can check both
    /// their number and their order.
    /// </summary>
    private sealed class PointerLog : Behaviour
    {
        public readonly List<string> Events = new();
        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) Events.Add($"down@{Time.FrameCount}");
            if (Input.GetMouseButtonUp(0)) Events.Add($"up@{Time.FrameCount}");
        }
    }

    private static (Runtime, AutomationDriver, PointerLog) Setup()
    {
        var rt = new Runtime(new RuntimeOptions { Strict = true, ScreenWidth = 540, ScreenHeight = 960 });
        PointerLog? log = null;
        rt.Scenes.Register("test", s =>
        {
            var cam = s.CreateObject("Camera");
            cam.AddComponent<Camera>();
            log = s.CreateObject("Log").AddComponent<PointerLog>();
            s.CreateObject("Thing").Transform.Position = new Vector3(1, 0, 5);
        });
        // The scene's builder runs inside this call and fills log, which is why log can be taken
        // as not null in the return.
        rt.Scenes.LoadSceneNow("test");
        return (rt, new AutomationDriver(rt), log!);
    }

    private static void Step(Runtime rt, AutomationDriver d, int frames)
    {
        for (int i = 0; i < frames; i++) { d.BeforeFrame(); rt.Tick(1f / 60f); }
    }

    [Fact]
    public void TapPressesThenReleasesOnLaterFrames()
    {
        var (rt, d, log) = Setup();
        d.Enqueue(AutomationStep.TapAt(new Vector2(540, 960)));
        Step(rt, d, 8);
        Assert.True(d.IsIdle);
        Assert.Equal(2, log.Events.Count);
        int down = int.Parse(log.Events[0].Split('@')[1]), up = int.Parse(log.Events[1].Split('@')[1]);
        Assert.StartsWith("down", log.Events[0]);
        Assert.True(up > down);
        // Reference (540, 960) is the middle of a 540 × 960 screen.
        Assert.Equal(new Vector2(270, 480), rt.Input.PointerPosition);
    }

    [Fact]
    public void TapOnAWorldObjectAimsThroughItsSceneCamera()
    {
        var (rt, d, _) = Setup();
        var expected = rt.FindObjectOfType<Camera>()!.WorldToScreenPoint(new Vector3(1, 0, 5));
        d.Enqueue(AutomationStep.Tap("Thing"));
        Step(rt, d, 6);
        Assert.Empty(d.Failures);
        Assert.Equal(expected.X, rt.Input.PointerPosition.X, 3);
        Assert.Equal(expected.Y, rt.Input.PointerPosition.Y, 3);
        Assert.True(expected.X > 270, "an object at +x appears on the right");
    }

    [Fact]
    public void MissingTargetIsRecordedAndSkipped()
    {
        var (rt, d, log) = Setup();
        d.Enqueue(AutomationStep.Tap("Nobody"));
        d.Enqueue(AutomationStep.TapAt(new Vector2(100, 100)));
        Step(rt, d, 8);
        Assert.Single(d.Failures);
        Assert.Contains("Nobody", d.Failures[0]);
        // The two events are the press and release of the second tap: the step without a target
        // sent no input and did not hold up the queue.
        Assert.Equal(2, log.Events.Count);
    }

    [Fact]
    public void DragHoldsThePointerAcrossFramesAndEndsAtTheTarget()
    {
        var (rt, d, log) = Setup();
        // A quarter of a second at 60 frames a second is 15 frames, the least number held below.
        // The end point (900, 1500) halves to (450, 750) on this screen, and two events in all
        // mean the pointer was not let go on the way.
        d.Enqueue(AutomationStep.DragPoints(new Vector2(100, 100), new Vector2(900, 1500), 0.25f));
        int heldFrames = 0;
        for (int i = 0; i < 40; i++)
        {
            d.BeforeFrame();
            rt.Tick(1f / 60f);
            if (rt.Input.PointerHeld) heldFrames++;
        }
        Assert.True(d.IsIdle);
        Assert.True(heldFrames >= 15, $"held {heldFrames} frames");
        Assert.Equal(new Vector2(450, 750), rt.Input.PointerPosition);
        Assert.Equal(2, log.Events.Count);
    }

    [Fact]
    public void WaitForEndsWhenTheObjectAppears()
    {
        var (rt, d, _) = Setup();
        d.Enqueue(AutomationStep.WaitFor("Late", 5f));
        // Ten frames are about 0.17 seconds, well inside the limit of 5, so the step must still be
        // waiting.
        Step(rt, d, 10);
        Assert.False(d.IsIdle);
        rt.CreateObject("Late");
        Step(rt, d, 2);
        Assert.True(d.IsIdle);
        Assert.Empty(d.Failures);
    }
}
