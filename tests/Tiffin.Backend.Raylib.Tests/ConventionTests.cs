/*
 * Checks that the window backend and the engine agree on coordinates: where a world point is
 * drawn, how the 9:16 view sits in the window, and how window pointer positions become engine
 * positions. The camera tests build a camera in an empty scene through MakeCamera and project
 * points with Conventions. The pointer tests feed samples through a PointerFeed and a Letterbox,
 * then tick the runtime before reading its input. Engine y counts up from the bottom, while window
 * y counts down from the top.
 */
using System.Numerics;
using Tiffin.Backend.Raylib;
using Tiffin.Backend.Raylib.Input;
using Tiffin.Engine;

namespace Tiffin.Backend.Raylib.Tests;

public class ConventionTests
{
    /// <summary>
    /// The camera needs a scene to live in, so Register runs first, as the argument, and
    /// LoadSceneNow then finds the name it returns.
    /// </summary>
    private static Camera MakeCamera(Runtime runtime, Vector3 position, Vector3 lookAt, bool orthographic = false)
    {
        var scene = runtime.Scenes.LoadSceneNow(Register(runtime));
        var cam = runtime.CreateObject("Camera", scene).AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.LookAt(lookAt);
        cam.Orthographic = orthographic;
        return cam;
    }

    private static string Register(Runtime runtime)
    {
        runtime.Scenes.Register("Empty", _ => { });
        return "Empty";
    }

    /// <summary>
    /// Each row is a camera position, the point it looks at and whether it is orthographic; the
    /// last row covers that second kind of projection.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Poses => new()
    {
        { new Vector3(0, 0, -10), Vector3.Zero, false },
        { new Vector3(0, 7.4f, -5.9f), new Vector3(0, 0, 0.5f), false },
        { new Vector3(3, 2, 4), new Vector3(-1, 0, 0), false },
        { new Vector3(0, 5, -5), Vector3.Zero, true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Drawn_pixels_agree_with_the_engines_camera(Vector3 position, Vector3 lookAt, bool orthographic)
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true, ScreenWidth = 540, ScreenHeight = 960 });
        var cam = MakeCamera(runtime, position, lookAt, orthographic);
        // The aspect must match the runtime's 540 by 960 screen, since WorldToScreenPoint is
        // compared with pixels computed from this matrix.
        var viewProj = Conventions.ViewProjection(cam, 540f / 960f);
        // The point looked at would land in the centre even with an axis flipped; the three offset
        // points would reveal it.
        foreach (var p in new[] { lookAt, lookAt + new Vector3(1, 0, 0), lookAt + new Vector3(0, 1, 0.3f), lookAt + new Vector3(-0.5f, -0.4f, 0.8f) })
        {
            var expected = cam.WorldToScreenPoint(p);
            var drawn = Conventions.ToViewportPixels(p, viewProj, 540, 960);
            // The two projections are computed separately in floats, so they may differ by up to
            // 0.05 of a pixel.
            Assert.InRange(drawn.X, expected.X - 0.05f, expected.X + 0.05f);
            Assert.InRange(drawn.Y, expected.Y - 0.05f, expected.Y + 0.05f);
        }
    }

    [Fact]
    public void Right_of_the_camera_is_right_of_the_picture_and_up_is_up()
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        var cam = MakeCamera(runtime, new Vector3(0, 0, -10), Vector3.Zero);
        var viewProj = Conventions.ViewProjection(cam, 540f / 960f);
        // The camera looks at the origin, which lands at the centre (270, 480), so a point to the
        // right or above must be more than 50 pixels beyond it.
        Assert.True(Conventions.ToViewportPixels(new Vector3(2, 0, 0), viewProj, 540, 960).X > 270 + 50);
        Assert.True(Conventions.ToViewportPixels(new Vector3(0, 2, 0), viewProj, 540, 960).Y > 480 + 50);
        // Depth: nearer points get smaller depth values, so they win the depth test.
        var near = Vector4.Transform(new Vector4(0, 0, -5, 1), viewProj);
        // The camera stands at z = -10, so these points are 5 and 15 units away; dividing by W
        // turns clip space into the depth that is compared.
        var far = Vector4.Transform(new Vector4(0, 0, 5, 1), viewProj);
        Assert.True(near.Z / near.W < far.Z / far.W);
    }

    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 960, 270, 0, 540, 960)]     // wide window: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]     // tall window: bars above and below
    [InlineData(1280, 1024, 352, 0, 576, 1024)]
    public void The_game_is_letterboxed_at_nine_by_sixteen(int w, int h, int x, int y, int vw, int vh)
    {
        // In the last row the height limits the size: 1024 * 9 / 16 = 576 wide, leaving (1280 -
        // 576) / 2 = 352 on each side.
        Assert.Equal(new Letterbox(x, y, vw, vh), Letterbox.Fit(w, h));
    }

    [Fact]
    public void A_pointer_near_the_top_of_the_window_reads_a_large_engine_y()
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        var box = Letterbox.Fit(1080, 960); // bars of 270 pixels left and right
        // The engine's screen is the 540 by 960 view without the bars, so its positions are
        // relative to that view.
        runtime.Screen.SetSize(box.Width, box.Height);
        var feed = new PointerFeed();

        // Window pixels count down from the top: 10 pixels below the top edge, 100 right of the bar.
        feed.Feed(runtime.Input.Source, box, new PointerSample(new Vector2(370, 10), Pressed: true, Released: false, Down: true, Focused: true));
        runtime.Tick(1f / 60);
        Assert.True(runtime.Input.GetMouseButtonDown(0));
        var p = runtime.Input.GetTouch(0).Position;
        // x loses the left bar, 370 - 270 = 100, and y is flipped, 960 - 10 = 950.
        Assert.Equal(100f, p.X, 3);
        Assert.Equal(950f, p.Y, 3);

        feed.Feed(runtime.Input.Source, box, new PointerSample(new Vector2(370, 950), false, Released: true, Down: false, Focused: true));
        runtime.Tick(1f / 60);
        Assert.True(runtime.Input.GetMouseButtonUp(0));
        Assert.Equal(10f, runtime.Input.MousePosition.Y, 3);
    }

    [Fact]
    public void Presses_on_the_bars_are_not_touches_and_losing_focus_cancels()
    {
        var runtime = new Runtime(new RuntimeOptions { Strict = true });
        var box = Letterbox.Fit(1080, 960);
        var feed = new PointerFeed();
        // x = 100 lies in the left bar, which covers 0 to 270.
        feed.Feed(runtime.Input.Source, box, new PointerSample(new Vector2(100, 400), true, false, true, true));
        runtime.Tick(1f / 60);
        Assert.False(runtime.Input.GetMouseButtonDown(0));

        // The button is let go first, so that the next sample is a new press inside the view and
        // not the one begun on the bar.
        feed.Feed(runtime.Input.Source, box, new PointerSample(new Vector2(500, 400), false, false, false, true));
        feed.Feed(runtime.Input.Source, box, new PointerSample(new Vector2(500, 400), true, false, true, true));
        runtime.Tick(1f / 60);
        Assert.True(runtime.Input.GetMouseButtonDown(0));
        // The button is still down here; only the focus is lost, and the touch must end as
        // cancelled, not as a normal release.
        feed.Feed(runtime.Input.Source, box, new PointerSample(new Vector2(500, 400), false, false, true, Focused: false));
        runtime.Tick(1f / 60);
        Assert.Equal(TouchPhase.Cancelled, runtime.Input.GetTouch(0).Phase);
    }
}
