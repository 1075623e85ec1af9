using System.Diagnostics;
using Tiffin.Content;
using Tiffin.Content.Minigames.Sandwich;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Bench.Scenarios;

/// <summary>
/// The club sandwich board played by itself, headless, exactly as
/// `tiffin --headless --scene "Club Sandwich" --autoplay` plays it: bread and four fillings dragged
/// onto the board, then mustard and ketchup each squeezed over the bread until its line is done and
/// merged into one mesh, until the board hands the sandwich back. Played twice, each in a new
/// runtime: once to warm up, once measured.
///
/// Lines (times are the wall time of each Tick, allocation GC.GetAllocatedBytesForCurrentThread
/// around it):
/// - "sandwich": every frame of the measured run;
/// - "sandwich_spraying": the frames in which a bottle is held and laying drops;
/// - "sandwich_merge": the frames in which a finished sauce line was merged (one per sauce), with
///   the number of drops merged. None of these may take longer than a 60 Hz frame (16.7 ms).
/// </summary>
public sealed class SandwichScenario : IScenario
{
    private const int MaxFrames = 60 * 60;
    private const float Frame = 1f / 60f;

    public string Name => "sandwich";
    public string Description => "the club sandwich board played by the autoplayer, both sauces squeezed and merged";

    public IEnumerable<BenchResult> Run()
    {
        var m = AutoplayRun.WarmThenMeasure(Play);

        yield return BenchResult.Frames("sandwich", m.All, m.AllocAll / (double)Math.Max(m.All.Count, 1));
        yield return BenchResult.Frames("sandwich_spraying", m.Spraying, m.AllocSpraying / (double)Math.Max(m.Spraying.Count, 1));
        yield return BenchResult.Frames("sandwich_merge", m.Merge, m.AllocMerge / (double)Math.Max(m.Merge.Count, 1))
            .Add("drops", m.Drops)
            .Add("over_16_7_ms", m.Merge.Max > 1000.0 / 60.0);
    }

    private sealed class Measurement
    {
        public readonly FrameTimes All = new(MaxFrames);
        public readonly FrameTimes Spraying = new(MaxFrames);
        public readonly FrameTimes Merge = new(8);
        public long AllocAll, AllocSpraying, AllocMerge;
        public int Drops;
    }

    private static Measurement Play()
    {
        var m = new Measurement();
        using (var game = new AutoplayRun(SandwichRecipes.Club.Scene))
        {
            var runtime = game.Runtime;
            var run = game.Content;

            SandwichState? board = null;
            var finished = new HashSet<SauceSpray>();
            for (int i = 0; ; i++)
            {
                if (i >= MaxFrames) throw new InvalidOperationException($"the board did not hand its sandwich back in {MaxFrames} frames");
                board ??= SandwichState.In(runtime.Scenes.ActiveScene);
                bool spraying = board is { IsSqueezing: true };

                run.BeforeFrame();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                runtime.Tick(Frame);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long alloc = GC.GetAllocatedBytesForCurrentThread() - a0;
                run.AfterFrame();

                m.All.Add(ms);
                m.AllocAll += alloc;
                if (spraying)
                {
                    m.Spraying.Add(ms);
                    m.AllocSpraying += alloc;
                }
                if (board != null && board.IsAlive())
                {
                    foreach (var (sauce, spray) in board.Sprays)
                    {
                        if (!spray.IsFinishedDrawing || !finished.Add(spray)) continue;
                        m.Merge.Add(ms);
                        m.AllocMerge += alloc;
                        m.Drops += board.SauceLines[sauce].Transform.ChildCount;
                    }
                }
                if (run.IsDone) break;
            }
            if (finished.Count != 2) throw new InvalidOperationException($"only {finished.Count} of the two sauces were finished");
            run.Finish();
        }
        return m;
    }
}
