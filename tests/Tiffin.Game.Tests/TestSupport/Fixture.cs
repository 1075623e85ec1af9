using System.Numerics;
using Tiffin.Engine;

namespace Tiffin.Game.Tests.TestSupport;

/// <summary>
/// A strict headless game with one registered scene loaded. Build the scene's objects in the
/// <c>build</c> callback so that their fields are set before their creation steps run. Pointer
/// helpers take screen pixels (bottom-left origin, y up) and advance fixed 1/60 s frames.
/// </summary>
public sealed class Fixture
{
    public const float FrameTime = 1f / 60f;
    public const string SceneName = "test";

    public Fixture(Action<Scene>? build = null, int screenWidth = 540, int screenHeight = 960)
    {
        Runtime = new Runtime(new RuntimeOptions { Strict = true, ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        Runtime.Log.MinimumLevel = LogLevel.Warning;
        Runtime.Scenes.Register(SceneName, s => build?.Invoke(s));
        Scene = Runtime.Scenes.LoadSceneNow(SceneName);
    }

    public Runtime Runtime { get; }
    public Scene Scene { get; }
    public InputSource Pointer => Runtime.Input.Source;
    /// <summary>Lines written to the log so far (debug lines included).</summary>
    public IReadOnlyList<string> LogLines => Runtime.Log.Recent;

    public void Frame() => Runtime.Tick(FrameTime);
    public void Frames(int n) => Runtime.Run(n, FrameTime);
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / FrameTime - 1e-3f));

    /// <summary>Presses at a point and runs the press frame.</summary>
    public void Press(Vector2 screen) { Pointer.Press(screen); Frame(); }

    /// <summary>Moves the (held) pointer and runs one frame.</summary>
    public void Move(Vector2 screen) { Pointer.Move(screen); Frame(); }

    /// <summary>Releases at a point and runs the release frame.</summary>
    public void Release(Vector2 screen) { Pointer.Release(screen); Frame(); }

    /// <summary>A press and a release in the next frame at the same point.</summary>
    public void Tap(Vector2 screen) { Press(screen); Release(screen); }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> equal frames to
    /// <paramref name="to"/>, and releases there unless told not to.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        if (release) Release(to);
    }

    /// <summary>Where a world point appears on screen through <paramref name="camera"/>.</summary>
    public static Vector2 ScreenOf(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
