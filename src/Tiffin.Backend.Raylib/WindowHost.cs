using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tiffin.Backend.Raylib.Audio;
using Tiffin.Backend.Raylib.Input;
using Tiffin.Backend.Raylib.Rendering;
using Tiffin.Backend.Raylib.UI;
using Tiffin.Engine;
using EngineCamera = Tiffin.Engine.Camera;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Tiffin.Backend.Raylib;

/// <summary>What the window run is asked to do.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Tiffin";
    /// <summary>Stop after this many frames (null: until the window closes).</summary>
    public int? Frames { get; init; }
    /// <summary>Save the last drawn frame as a PNG here.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Where to record frame-time figures (null: none are kept).</summary>
    public FrameStats? Stats { get; init; }
    public bool Verbose { get; init; }
    /// <summary>4× multisampling of the window (off by default: software rendering pays dearly for it).</summary>
    public bool Multisample { get; init; }
    /// <summary>Every this many frames, a frame the 3D view draws from its backdrop is drawn whole
    /// as well and the two compared, the result logged (0: never; a maintainer's check).</summary>
    public int CheckBackdropEvery { get; init; }
    /// <summary>Asked after every frame; true ends the run (the game finished).</summary>
    public Func<bool>? ShouldStop { get; init; }
    /// <summary>Runs before every engine frame, after the mouse was read (scripted input goes here).</summary>
    public Action? BeforeTick { get; init; }
    /// <summary>Runs after every engine frame.</summary>
    public Action? AfterTick { get; init; }
}

/// <summary>
/// The desktop window: a portrait, resizable window with the game letterboxed at 9:16. Every frame
/// it feeds the pointer to the engine, advances it by the real frame time, draws the cameras in
/// depth order and then the canvases. Esc is the game's back key (it opens the pause menu), F11
/// toggles full screen, M mutes; the window follows the game's wish for full screen and closes
/// when the game quits.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private static readonly RColor Bars = new(38, 30, 26, 255);
    /// <summary>A picture asked for ahead is drawn only after a frame shorter than this (two thirds
    /// of a hitch), so it never lengthens a frame that is slow already.</summary>
    private const double AheadWithinMs = FrameStats.HitchMs * 2 / 3;
    /// <summary>Frames after a scene load when the C heap is trimmed (eight seconds at 60 Hz).</summary>
    private const int TrimFramesAfterLoad = 480;

    /// <summary>Null when a display server is there to open a window on; otherwise why not, in a few words.</summary>
    public static string? DisplayProblem() => DisplayProbe.Problem();

    // Pictures and glyphs need no window: they are painted on workers from the moment the host is
    // made, while the program sets up the game and the window opens.
    private readonly Task<IReadOnlyList<(string Name, byte[] Rgba)>> _pictures = ShapeTextures.Paint();
    private readonly Task<FontSet.Rasterized?> _glyphs = Task.Run(FontSet.Rasterize);
    private Opened? _open;

    private sealed record Opened(ShapeTextures Shapes, SceneRenderer Renderer, FontSet Fonts, IconCache Icons, UIRenderer UI, RaylibAudioDevice? Audio);

    /// <summary>Opens the window with its renderer, text and sound (the first scene may still be
    /// being built elsewhere meanwhile). <see cref="Run"/> opens it when this was not called.</summary>
    public void Open(WindowOptions options, Log log)
    {
        if (_open != null) return;
        RL.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Multisample) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is the display reachable?)");
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(90, 160);
        RL.SetTargetFPS(0); // we pace frames ourselves, so the stats see only the work
        var shapes = new ShapeTextures(_pictures);
        var renderer = new SceneRenderer(shapes) { CheckEvery = options.CheckBackdropEvery, CheckReport = log.Info };
        var fonts = new FontSet(log.Info, _glyphs);
        var icons = new IconCache(renderer);
        var ui = new UIRenderer(fonts, shapes, icons);
        var audio = RaylibAudioDevice.TryOpen(log.Info);
        _open = new Opened(shapes, renderer, fonts, icons, ui, audio);
    }

    /// <summary>Runs the game in the window (opening it first if needed) until it closes, the frames
    /// are done or the game asks to stop, then closes it; records frame times into
    /// <see cref="WindowOptions.Stats"/> when given.</summary>
    public void Run(Runtime runtime, WindowOptions options)
    {
        Open(options, runtime.Log);
        var (shapes, renderer, fonts, icons, ui, audio) = _open!;
        var stats = options.Stats;
        runtime.Audio.Device = audio;
        var pointer = new PointerFeed();
        bool fullscreen = false;
        int frames = 0;
        double lastFrameMs = 0;
        var box = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());
        runtime.Screen.SetSize(box.Width, box.Height);
        long next = Stopwatch.GetTimestamp();
        // What the scene before a load drew with is let go of within a few seconds (meshes, shadow
        // maps, render targets not drawn for a while); then the C heap gives its pages back.
        int sinceLoad = -1;
        void Loaded(Scene _) => sinceLoad = 0;
        runtime.Scenes.SceneLoaded += Loaded;
        try
        {
            while (!RL.WindowShouldClose())
            {
                long t0 = Stopwatch.GetTimestamp();
                var gc0 = GC.GetTotalPauseDuration();
                if (RL.IsKeyPressed(KeyboardKey.Escape)) runtime.Input.Source.Back();
                if (RL.IsKeyPressed(KeyboardKey.F11)) runtime.Application.Fullscreen = !runtime.Application.Fullscreen;
                if (RL.IsKeyPressed(KeyboardKey.M)) runtime.Audio.Muted = !runtime.Audio.Muted;
                if (runtime.Application.Fullscreen != fullscreen)
                {
                    RL.ToggleBorderlessWindowed();
                    fullscreen = runtime.Application.Fullscreen;
                }
                var now = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());
                if (now != box)
                {
                    box = now;
                    runtime.Screen.SetSize(box.Width, box.Height);
                }

                pointer.Feed(runtime.Input.Source, box, SamplePointer());
                options.BeforeTick?.Invoke();
                runtime.Tick(RL.GetFrameTime());
                options.AfterTick?.Invoke();
                double updateMs = runtime.LastUpdateMs, physicsMs = runtime.LastPhysicsMs;
                audio?.Update();
                long t1 = Stopwatch.GetTimestamp();

                RL.BeginDrawing();
                // The bars around the game (the cameras clear the viewport itself).
                if (box.Width != RL.GetRenderWidth() || box.Height != RL.GetRenderHeight() || EngineCamera.DrawOrder(runtime).Count == 0)
                    RL.ClearBackground(Bars);
                DrawFrame(runtime, renderer, ui, icons, box, drawAhead: lastFrameMs < AheadWithinMs);
                // A scene without a pause menu of its own still says that it stands still.
                if (runtime.Paused && !runtime.Input.HasBackListener) ui.DrawPaused(box);
                icons.Prune();
                if (sinceLoad >= 0 && ++sinceLoad >= TrimFramesAfterLoad) { sinceLoad = -1; NativeHeap.TrimSoon(); }
                frames++;
                bool last = options.Frames is { } n && frames >= n;
                bool stop = last || runtime.Application.QuitRequested || (options.ShouldStop?.Invoke() ?? false);
                if (stop && options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath);
                RL.EndDrawing();
                long t2 = Stopwatch.GetTimestamp();
                lastFrameMs = Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds;
                if (stats != null)
                {
                    stats.Add(Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds, updateMs, physicsMs, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds,
                              (GC.GetTotalPauseDuration() - gc0).TotalMilliseconds);
                    stats.FirstFrameMs ??= SinceProcessStart();
                }
                if (frames == 1) runtime.Log.Debug($"start-up: first frame drawn at {SinceProcessStart():0} ms");
                if (stop) break;

                // Pace to the game's frame rate.
                int fps = runtime.Time.TargetFrameRate;
                if (fps > 0)
                {
                    next += (long)(Stopwatch.Frequency / (double)fps);
                    long wait = next - Stopwatch.GetTimestamp();
                    if (wait > 0) RL.WaitTime(wait / (double)Stopwatch.Frequency);
                    else if (wait < -Stopwatch.Frequency / 10) next = Stopwatch.GetTimestamp(); // fell behind: do not rush to catch up
                }
            }
        }
        finally
        {
            runtime.Scenes.SceneLoaded -= Loaded;
            runtime.Audio.Device = null;
            Dispose();
        }
    }

    /// <summary>Closes the window and lets go of what it drew with (nothing when it is not open).</summary>
    public void Dispose()
    {
        if (_open is not { } open) return;
        _open = null;
        open.Audio?.Dispose();
        open.UI.Dispose();
        open.Icons.Dispose();
        open.Fonts.Dispose();
        open.Renderer.Dispose();
        open.Shapes.Dispose();
        RL.CloseWindow();
    }


    /// <summary>Milliseconds since the operating system started this process.</summary>
    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    private static PointerSample SamplePointer()
    {
        Vector2 p = RL.GetTouchPointCount() > 0 ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        return new PointerSample(p,
            RL.IsMouseButtonPressed(MouseButton.Left),
            RL.IsMouseButtonReleased(MouseButton.Left),
            RL.IsMouseButtonDown(MouseButton.Left),
            RL.IsWindowFocused());
    }

    private static void DrawFrame(Runtime runtime, SceneRenderer renderer, UIRenderer ui, IconCache icons, Letterbox box, bool drawAhead)
    {
        int fbw = RL.GetRenderWidth(), fbh = RL.GetRenderHeight();
        var viewport = box.GlViewport(fbh);
        int drawn = icons.Drawn;
        ui.PrepareIcons(runtime);
        // A frame that drew no new icon for the canvases, after a frame with time to spare, draws
        // one picture asked for ahead.
        if (drawAhead && icons.Drawn == drawn && runtime.UI.TryTakePictureAhead(out var model)) icons.Get(model);
        renderer.BeginFrame(runtime);
        var cameras = EngineCamera.DrawOrder(runtime);
        if (cameras.Count == 0)
        {
            RL.DrawRectangle(box.X, box.Y, box.Width, box.Height, UIRenderer.ToRaylib(Tiffin.Engine.Color.Black));
        }
        for (int i = 0; i < cameras.Count; i++) renderer.DrawCamera(cameras[i], viewport, fbw, fbh);
        ui.Draw(runtime, box);
    }

    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, full)) throw new IOException($"could not write the screenshot '{path}'");
        }
        finally { RL.UnloadImage(image); }
    }
}
