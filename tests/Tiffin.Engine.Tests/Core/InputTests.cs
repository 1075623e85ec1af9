/*
 * Pins how queued pointer events become the mouse and touch state of a frame. A test queues events
 * on kit.Pointer in screen pixels, runs a frame and reads the InputState. A press and a release
 * queued together are spread over two frames, so neither is lost. A lifted or cancelled touch
 * stays listed for one frame with its final phase, and then the count drops to zero.
 */
using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Engine.Tests.Core;

public class InputTests
{
    private static (EngineKit, InputState) Rig()
    {
        var kit = new EngineKit();
        return (kit, kit.Runtime.Input);
    }

    /// <summary>
    /// Packs button 0 and the touch count into one tuple, so an assertion covers the whole state of
    /// a frame and an unexpected flag can't slip by.
    /// </summary>
    private static (bool Down, bool Held, bool Up, int Touches) Read(InputState input) =>
        (input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0), input.TouchCount);

    [Fact]
    public void AQuickTapWithinOneFrameIsDownOneFrameAndUpTheNext()
    {
        var (kit, input) = Rig();
        var at = new Vector2(100, 200);
        kit.Pointer.Press(at);
        kit.Pointer.Release(at);

        kit.Frame();
        // Held is true although the release is already queued: this frame has taken in only the
        // press.
        Assert.Equal((true, true, false, 1), Read(input));
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        kit.Frame();
        Assert.Equal((false, false, true, 1), Read(input));
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        Assert.Equal(at, input.GetTouch(0).Position);
        kit.Frame();
        Assert.Equal((false, false, false, 0), Read(input));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    [Fact]
    public void AHeldPointerMovesOrStandsAndItsPositionIsKnownWithoutAPress()
    {
        var (kit, input) = Rig();
        kit.Pointer.Move(new Vector2(50, 60));
        kit.Frame();
        Assert.Equal(new Vector3(50, 60, 0), input.MousePosition);
        // A move alone sets the mouse position but makes no touch.
        Assert.Equal(0, input.TouchCount);

        kit.Pointer.Press(new Vector2(10, 10));
        kit.Frame();
        kit.Pointer.Move(new Vector2(30, 10));
        kit.Frame();
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        // The change since the last frame: from x 10 to x 30.
        Assert.Equal(new Vector2(20, 0), input.GetTouch(0).DeltaPosition);
        kit.Frame();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        Assert.Equal((false, true, false, 1), Read(input));
    }

    [Fact]
    public void ACancelledPointerEndsAsCancelled()
    {
        var (kit, input) = Rig();
        kit.Pointer.Press(new Vector2(10, 10));
        kit.Frame();
        kit.Pointer.Cancel();
        kit.Frame();
        Assert.Equal(TouchPhase.Cancelled, input.GetTouch(0).Phase);
        // A cancel also reads as button up, so code that watches only the mouse button still sees
        // the hold end.
        Assert.Equal((false, false, true, 1), Read(input));
        kit.Frame();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void TwoTapsQueuedAtOnceAreEachSeen()
    {
        var (kit, input) = Rig();
        kit.Pointer.Press(new Vector2(1, 1));
        kit.Pointer.Release(new Vector2(1, 1));
        kit.Pointer.Press(new Vector2(2, 2));
        kit.Pointer.Release(new Vector2(2, 2));
        var seen = new List<string>();
        // Four events need four frames; the fifth would show a repeated one. Down is noted before
        // up, so if "up 1" and "down 2" fell in the same frame, they would stand in the wrong
        // order and fail the comparison.
        for (int i = 0; i < 5; i++)
        {
            kit.Frame();
            if (input.GetMouseButtonDown(0)) seen.Add($"down {input.PointerPosition.X}");
            if (input.GetMouseButtonUp(0)) seen.Add($"up {input.PointerPosition.X}");
        }
        Assert.Equal(new[] { "down 1", "up 1", "down 2", "up 2" }, seen);
    }
}
