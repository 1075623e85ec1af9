using System.Diagnostics;
using Tiffin.Content;
using Tiffin.Content.Minigames.Cutting;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Bench.Scenarios;

/// <summary>
/// The apple cutting board played by itself, headless, exactly as
/// `tiffin --headless --scene "Apple Cutting" --autoplay` plays it: three apples tossed, cut in the
/// air by strokes of the held pointer, their halves cut to quarters, NEXT pressed, until the board
/// hands the apple slices back. Played twice, each in a new runtime: once to warm up, once measured.
///
/// Lines (times are the wall time of each Tick, allocation GC.GetAllocatedBytesForCurrentThread
/// around it):
/// - "cutting": every frame of the measured run;
/// - "cutting_in_flight": the frames in which fruit pieces are in the air, with the most pieces seen at once;
/// - "cutting_cuts": the frames in which the blade split a piece (new halves or quarters, a juice burst).
/// None of these may take longer than a 60 Hz frame (16.7 ms).
/// </summary>
public sealed class CuttingScenario : IScenario
{
    private const int MaxFrames = 60 * 60;
    private const float Frame = 1f / 60f;

    public string Name => "cutting";
    public string Description => "the apple cutting board played by the autoplayer, every apple cut to quarters";

    public IEnumerable<BenchResult> Run()
    {
        var m = AutoplayRun.WarmThenMeasure(Play);

        yield return BenchResult.Frames("cutting", m.All, m.AllocAll / (double)Math.Max(m.All.Count, 1))
            .Add("over_16_7_ms", m.All.Max > 1000.0 / 60.0);
        yield return BenchResult.Frames("cutting_in_flight", m.InFlight, m.AllocInFlight / (double)Math.Max(m.InFlight.Count, 1))
            .Add("most_pieces", m.MostPieces);
        yield return BenchResult.Frames("cutting_cuts", m.Cuts, m.AllocCuts / (double)Math.Max(m.Cuts.Count, 1))
            .Add("cuts", m.CutCount)
            .Add("over_16_7_ms", m.Cuts.Max > 1000.0 / 60.0);
    }

    private sealed class Measurement
    {
        public readonly FrameTimes All = new(MaxFrames);
        public readonly FrameTimes InFlight = new(MaxFrames);
        public readonly FrameTimes Cuts = new(64);
        public long AllocAll, AllocInFlight, AllocCuts;
        public int MostPieces, CutCount;
    }

    private static Measurement Play()
    {
        var m = new Measurement();
        using (var game = new AutoplayRun(CuttingFruits.Apples.Scene))
        {
            var runtime = game.Runtime;
            var run = game.Content;

            CuttingState? board = null;
            int cuts = 0;
            for (int i = 0; ; i++)
            {
                if (i >= MaxFrames) throw new InvalidOperationException($"the board did not hand its fruit back in {MaxFrames} frames");
                if (board == null && (board = CuttingState.In(runtime.Scenes.ActiveScene)) is { Cutter: { } cutter })
                    cutter.OnCutted += part => { if (part != Parts.Quad) cuts++; };
                int cutsBefore = cuts;

                run.BeforeFrame();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                runtime.Tick(Frame);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long alloc = GC.GetAllocatedBytesForCurrentThread() - a0;
                run.AfterFrame();

                m.All.Add(ms);
                m.AllocAll += alloc;
                int flying = runtime.FindObjectsOfType<Cuttable>().Count;
                if (flying > 0)
                {
                    m.InFlight.Add(ms);
                    m.AllocInFlight += alloc;
                    m.MostPieces = Math.Max(m.MostPieces, flying);
                }
                if (cuts > cutsBefore)
                {
                    m.Cuts.Add(ms);
                    m.AllocCuts += alloc;
                }
                if (run.IsDone) break;
            }
            m.CutCount = cuts;
            if (board is not { AllCut: true }) throw new InvalidOperationException("the board went back before every apple was cut");
            run.Finish();
        }
        return m;
    }
}
