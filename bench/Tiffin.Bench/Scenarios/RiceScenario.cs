using System.Diagnostics;
using Tiffin.Content;
using Tiffin.Content.Minigames.Rice;
using Tiffin.Engine;

namespace Tiffin.Bench.Scenarios;

/// <summary>
/// The rice table played by itself, headless, exactly as `tiffin --headless --scene Rice --autoplay`
/// plays it: the round form tapped, the heap pressed and the finger swept round the form until 130
/// grains lie in it and it goes back by itself. Played twice, each in a new runtime: once to warm
/// up, once measured.
///
/// Lines (times are the wall time of each Tick, allocation GC.GetAllocatedBytesForCurrentThread
/// around it):
/// - "rice": every frame of the measured run, with the grains laid;
/// - "rice_spraying": the frames in which grains are being laid.
/// </summary>
public sealed class RiceScenario : IScenario
{
    private const int MaxFrames = 60 * 60;
    private const float Frame = 1f / 60f;

    public string Name => "rice";
    public string Description => "the rice table played by the autoplayer until 130 grains fill the round form";

    public IEnumerable<BenchResult> Run()
    {
        var m = AutoplayRun.WarmThenMeasure(Play);

        yield return BenchResult.Frames("rice", m.All, m.AllocAll / (double)Math.Max(m.All.Count, 1)).Add("grains", m.Grains);
        yield return BenchResult.Frames("rice_spraying", m.Spraying, m.AllocSpraying / (double)Math.Max(m.Spraying.Count, 1));
    }

    private sealed class Measurement
    {
        public readonly FrameTimes All = new(MaxFrames);
        public readonly FrameTimes Spraying = new(MaxFrames);
        public long AllocAll, AllocSpraying;
        public int Grains;
    }

    private static Measurement Play()
    {
        var m = new Measurement();
        using (var game = new AutoplayRun(RiceScene.Name))
        {
            var runtime = game.Runtime;
            var run = game.Content;

            RiceState? table = null;
            for (int i = 0; ; i++)
            {
                if (i >= MaxFrames) throw new InvalidOperationException($"the rice table did not hand its form back in {MaxFrames} frames");
                table ??= RiceState.In(runtime.Scenes.ActiveScene);
                bool spraying = table?.Spray is { IsSpraing: true };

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
                if (table != null && table.IsAlive()) m.Grains = table.GrainsLaid;
                if (run.IsDone) break;
            }
            if (m.Grains < RiceScene.ReturnGrains) throw new InvalidOperationException($"only {m.Grains} grains were laid");
            run.Finish();
        }
        return m;
    }
}
