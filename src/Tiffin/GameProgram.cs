using System.Runtime.InteropServices;
using Tiffin.Backend.Raylib;
using Tiffin.Content;
using Tiffin.Content.Automation;
using Tiffin.Engine;

namespace Tiffin;

/// <summary>Wires the command line, the engine, the game's content and the window together.</summary>
public static class GameProgram
{
    public const int Done = 0, Failed = 1, BadArguments = 2;

    public static int Run(string[] args)
    {
        GameContent.Prepare();
        var parsed = CommandLine.Parse(args);
        if (parsed.HelpShown) return Done;
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"tiffin: {parsed.Error}");
            return BadArguments;
        }
        try
        {
            return Run(options);
        }
        catch (Exception e) when (e is UnknownSceneException or AutomationScriptException)
        {
            Console.Error.WriteLine($"tiffin: {e.Message}");
            return BadArguments;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"tiffin: {e.GetType().Name}: {e.Message}");
            if (options.Verbose) Console.Error.WriteLine(e.StackTrace);
            return Failed;
        }
    }

    private static int Run(ProgramOptions options)
    {
        if (!options.Headless && !options.ListScenes && WindowHost.DisplayProblem() is { } noDisplay)
        {
            Console.Error.WriteLine($"tiffin: {noDisplay}; use --headless, or run under a virtual X server (xvfb-run -a)");
            return Failed;
        }
        // In the window, pictures and glyphs are painted on workers from here on.
        using var host = options.Headless || options.ListScenes ? null : new WindowHost();
        // What the engine compiles on first use (the physics solver among it) is run once on a
        // worker too, before the game first needs it.
        if (host != null) Task.Run(EngineWarmUp.Run);
        var log = new Log { MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info };
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed ?? (options.Headless ? new RuntimeOptions().Seed : Environment.TickCount),
            DataDirectory = options.DataDir ?? DefaultDataDirectory(),
            Log = log,
        });
        var run = GameContent.Setup(runtime, new ContentSettings
        {
            Headless = options.Headless,
            Autoplay = options.Autoplay,
            Levels = options.Levels,
            Frames = options.Frames,
            Scene = options.ListScenes ? null : options.Scene,
            ScriptPath = options.ListScenes ? null : options.Script,
            ReportPath = options.Report,
            ResetProgress = options.ResetProgress && !options.ListScenes,
            Verbose = options.Verbose,
        });
        if (options.ListScenes)
        {
            foreach (var name in runtime.Scenes.RegisteredNames) Console.WriteLine(name);
            return Done;
        }
        // Progress is written on a worker, so a frame never waits for the disk; the run waits for
        // the last write before it ends.
        runtime.Store.WriteBehind = true;
        try
        {
            return Play(options, host, runtime, run, log);
        }
        finally
        {
            runtime.Store.Flush();
        }
    }

    private static int Play(ProgramOptions options, WindowHost? host, Runtime runtime, ContentRun run, Log log)
    {
        // Ctrl+C or a polite kill ends the run between frames, so the report is still written.
        var interrupt = new InterruptSignal();
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, interrupt.Catch);
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, interrupt.Catch);
        bool StopRequested()
        {
            if (interrupt.Code != 0) run.Stop("interrupted");
            return run.IsDone;
        }

        var stats = options.Stats != null ? new FrameStats(() => Environment.WorkingSet, () => GC.GetGCMemoryInfo().TotalCommittedBytes) : null;
        if (stats != null) runtime.Scenes.SceneLoaded += scene => stats.AddSceneLoad(scene.Name, scene.LoadMs);
        if (host == null)
        {
            runtime.Scenes.LoadScene(run.StartScene);
            RunHeadless(runtime, run, options.Frames, stats, StopRequested);
        }
        else
        {
            var windowOptions = new WindowOptions
            {
                Stats = stats,
                Frames = options.Frames,
                ScreenshotPath = options.Screenshot,
                Verbose = options.Verbose,
                BeforeTick = run.BeforeFrame,
                AfterTick = run.AfterFrame,
                ShouldStop = StopRequested,
                CheckBackdropEvery = CheckBackdropEvery(),
            };
            // The first scene is built on a worker while the window opens, so the first frame
            // drawn shows it; nothing else touches the game until the build is done.
            log.Debug($"start-up: game set up at {WindowHost.SinceProcessStart():0} ms");
            var firstScene = Task.Run(() =>
            {
                runtime.Scenes.LoadSceneNow(run.StartScene);
                log.Debug($"start-up: first scene built at {WindowHost.SinceProcessStart():0} ms");
            });
            try
            {
                host.Open(windowOptions, log);
                log.Debug($"start-up: window open at {WindowHost.SinceProcessStart():0} ms");
            }
            catch
            {
                ((IAsyncResult)firstScene).AsyncWaitHandle.WaitOne(); // let the build finish before leaving
                throw;
            }
            firstScene.GetAwaiter().GetResult();
            host.Run(runtime, windowOptions);
        }
        run.Finish();
        if (stats != null) stats.WriteTo(options.Stats!);
        return interrupt.Code != 0 ? interrupt.Code : Done;
    }

    /// <summary>Fixed 1/60 s frames as fast as the machine allows, until the frames are done or the run ends.</summary>
    private static void RunHeadless(Runtime runtime, ContentRun run, int? frames, FrameStats? stats, Func<bool> stopRequested)
    {
        for (int i = 0; frames == null || i < frames; i++)
        {
            if (stopRequested()) break;
            run.BeforeFrame();
            runtime.Tick(1f / 60f);
            run.AfterFrame();
            stats?.Add(runtime.LastUpdateMs + runtime.LastPhysicsMs, runtime.LastUpdateMs, runtime.LastPhysicsMs, 0);
            if (stopRequested()) break;
        }
    }

    /// <summary>TIFFIN_CHECK_BACKDROP=N: every N frames the window compares the 3D view drawn from
    /// its backdrop with the view drawn whole and logs the difference (a maintainer's check, slow).</summary>
    private static int CheckBackdropEvery() =>
        int.TryParse(Environment.GetEnvironmentVariable("TIFFIN_CHECK_BACKDROP"), out int n) && n > 0 ? n : 0;

    /// <summary>$XDG_DATA_HOME/tiffin, else ~/.local/share/tiffin.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tiffin");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "tiffin");
    }
}
