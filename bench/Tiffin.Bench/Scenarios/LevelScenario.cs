using System.Diagnostics;
using Tiffin.Content;
using Tiffin.Engine;

namespace Tiffin.Bench.Scenarios;

/// <summary>
/// The real game played by itself through its first three levels, headless, exactly as
/// `tiffin --headless --autoplay --levels 3` plays them: the game's content set up on a fresh data
/// directory, the start scene loaded, then BeforeFrame / Tick(1/60) / AfterFrame until the run is done.
///
/// The run is played twice, each time in a new runtime on a new data directory: once to warm up
/// (compilation, type loading, the content's mesh and sound caches), once measured.
///
/// Lines:
/// - "level": every measured frame's update + physics (Runtime.LastUpdateMs + LastPhysicsMs);
///   alloc_bytes_per_frame is what the game and engine allocated inside Tick at steady state (frames
///   in which no scene was loaded or unloaded), alloc_bytes_per_frame_run the same over every frame
///   including scene loads, and driver_alloc_bytes_per_frame what the autoplayer and the run's
///   observer allocated around Tick (BeforeFrame and AfterFrame) at steady state, allocating_frames
///   how many steady frames allocated anything inside Tick at all (a per-frame cost shows up in
///   nearly every frame; what the game does once on an event, in a few).
/// - "level_steady": the same times over the steady frames only.
/// - "level_run": wall time of the measured run from content setup to its end, and of the warm-up run.
/// Allocation is GC.GetAllocatedBytesForCurrentThread around each call.
/// </summary>
public sealed class LevelScenario : IScenario
{
    private const int Levels = 3;
    private const int MaxFrames = 60 * 60 * 10;
    private const float Frame = 1f / 60f;

    public string Name => "level";
    public string Description => "the first three levels played headless by the autoplayer";

    public IEnumerable<BenchResult> Run()
    {
        var warmup = Play();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var m = Play();

        yield return BenchResult.Frames("level", m.All, m.TickAllocSteady / (double)Math.Max(m.Steady.Count, 1))
            .Add("alloc_bytes_per_frame_run", Math.Round(m.TickAllocAll / (double)Math.Max(m.All.Count, 1), 1))
            .Add("driver_alloc_bytes_per_frame", Math.Round(m.DriverAllocSteady / (double)Math.Max(m.Steady.Count, 1), 1))
            .Add("allocating_frames", m.AllocatingFrames)
            .Add("scene_frames", m.All.Count - m.Steady.Count);
        yield return BenchResult.Frames("level_steady", m.Steady, m.TickAllocSteady / (double)Math.Max(m.Steady.Count, 1));
        yield return new BenchResult("level_run")
            .Add("seconds", Math.Round(m.Seconds, 3))
            .Add("frames", m.All.Count)
            .Add("warmup_seconds", Math.Round(warmup.Seconds, 3));
    }

    private sealed class Measurement
    {
        public readonly FrameTimes All = new(MaxFrames);
        public readonly FrameTimes Steady = new(MaxFrames);
        public long TickAllocAll, TickAllocSteady, DriverAllocSteady;
        public int AllocatingFrames;
        public double Seconds;
    }

    private static Measurement Play()
    {
        var m = new Measurement();
        var dataDir = Path.Combine(Path.GetTempPath(), "tiffin-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            long start = Stopwatch.GetTimestamp();
            // The program's headless configuration: default seed, info and above to standard error.
            var runtime = new Runtime(new RuntimeOptions
            {
                DataDirectory = dataDir,
                Log = new Log { MinimumLevel = LogLevel.Info },
            });
            var run = GameContent.Setup(runtime, new ContentSettings { Headless = true, Autoplay = true, Levels = Levels });
            bool sceneChanged = false;
            runtime.Scenes.SceneLoaded += _ => sceneChanged = true;
            runtime.Scenes.SceneUnloaded += _ => sceneChanged = true;
            runtime.Scenes.LoadScene(run.StartScene);

            for (int i = 0; ; i++)
            {
                if (i >= MaxFrames) throw new InvalidOperationException($"the autoplayer did not finish {Levels} levels in {MaxFrames} frames");
                sceneChanged = false;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                run.BeforeFrame();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                runtime.Tick(Frame);
                long a2 = GC.GetAllocatedBytesForCurrentThread();
                run.AfterFrame();
                long a3 = GC.GetAllocatedBytesForCurrentThread();

                double ms = runtime.LastUpdateMs + runtime.LastPhysicsMs;
                m.All.Add(ms);
                m.TickAllocAll += a2 - a1;
                if (!sceneChanged)
                {
                    m.Steady.Add(ms);
                    m.TickAllocSteady += a2 - a1;
                    if (a2 > a1) m.AllocatingFrames++;
                    m.DriverAllocSteady += (a1 - a0) + (a3 - a2);
                }
                if (run.IsDone) break;
            }
            run.Finish();
            m.Seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;

            // Leave nothing of this run listening to the game's process-wide events.
            runtime.Scenes.Register(TearDownScene, _ => { });
            runtime.Scenes.LoadSceneNow(TearDownScene);
        }
        finally
        {
            try { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
        return m;
    }

    private const string TearDownScene = "bench: nothing";
}
