using System.Diagnostics;
using Tiffin.Content;
using Tiffin.Content.Minigames.Macaron;
using Tiffin.Engine;

namespace Tiffin.Bench.Scenarios;

/// <summary>
/// The macaron table played by itself, headless, exactly as
/// `tiffin --headless --scene Macaron --autoplay` plays it: three shells laid on the board, each
/// piped full (100 blobs a shell, 300 in all, piling on each other), three tops, then two toppings
/// poured over the macarons until the table hands them back. Played twice, each in a new runtime:
/// once to warm up, once measured.
///
/// Lines (times are the wall time of each Tick, allocation GC.GetAllocatedBytesForCurrentThread
/// around it):
/// - "macaron": every frame of the measured run, with the blobs piped and toppings finished;
/// - "macaron_piping": the frames in which a piping bag is held;
/// - "macaron_pouring": the frames in which a topping jar is held, pieces falling.
/// None of these may take longer than a 60 Hz frame (16.7 ms).
/// </summary>
public sealed class MacaronScenario : IScenario
{
    private const int MaxFrames = 60 * 90;
    private const float Frame = 1f / 60f;
    private const double FrameBudgetMs = 1000.0 / 60.0;

    public string Name => "macaron";
    public string Description => "the macaron table played by the autoplayer: 300 blobs piped, two toppings poured";

    public IEnumerable<BenchResult> Run()
    {
        var m = AutoplayRun.WarmThenMeasure(Play);

        yield return BenchResult.Frames("macaron", m.All, m.AllocAll / (double)Math.Max(m.All.Count, 1))
            .Add("blobs", m.Blobs)
            .Add("toppings", m.Toppings)
            .Add("over_16_7_ms", m.All.Max > FrameBudgetMs);
        yield return BenchResult.Frames("macaron_piping", m.Piping, m.AllocPiping / (double)Math.Max(m.Piping.Count, 1));
        yield return BenchResult.Frames("macaron_pouring", m.Pouring, m.AllocPouring / (double)Math.Max(m.Pouring.Count, 1));
    }

    private sealed class Measurement
    {
        public readonly FrameTimes All = new(MaxFrames);
        public readonly FrameTimes Piping = new(MaxFrames);
        public readonly FrameTimes Pouring = new(MaxFrames);
        public long AllocAll, AllocPiping, AllocPouring;
        public int Blobs, Toppings;
    }

    private static Measurement Play()
    {
        var m = new Measurement();
        using (var game = new AutoplayRun(MacaronScene.Name, LogLevel.Error))
        {
            var runtime = game.Runtime;
            var run = game.Content;

            MacaronState? table = null;
            for (int i = 0; ; i++)
            {
                if (i >= MaxFrames) throw new InvalidOperationException($"the table did not hand its macarons back in {MaxFrames} frames");
                if (table == null && MacaronState.In(runtime.Scenes.ActiveScene) is { } found)
                {
                    table = found;
                    table.Drawer!.OnDrawingCompleted += () => m.Toppings++;
                }
                if (table != null && table.IsAlive()) m.Blobs = table.PlacedShells.Sum(s => s.CurrentAmount);
                bool piping = table is { CreamMover.Current: not null };
                bool pouring = table is { JarMover.IsDragging: true };

                run.BeforeFrame();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                runtime.Tick(Frame);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long alloc = GC.GetAllocatedBytesForCurrentThread() - a0;
                run.AfterFrame();

                m.All.Add(ms);
                m.AllocAll += alloc;
                if (piping)
                {
                    m.Piping.Add(ms);
                    m.AllocPiping += alloc;
                }
                if (pouring)
                {
                    m.Pouring.Add(ms);
                    m.AllocPouring += alloc;
                }
                if (run.IsDone) break;
            }
            if (m.Blobs != 300) throw new InvalidOperationException($"{m.Blobs} blobs were piped, not 300");
            if (m.Toppings != 2) throw new InvalidOperationException($"{m.Toppings} toppings were poured, not 2");
            run.Finish();
        }
        return m;
    }
}
