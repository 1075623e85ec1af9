using System.Diagnostics;
using Tiffin.Content;
using Tiffin.Content.Minigames.IceCream;
using Tiffin.Engine;
using Tiffin.Game;

namespace Tiffin.Bench.Scenarios;

/// <summary>
/// The ice-cream table played by itself, headless, exactly as
/// `tiffin --headless --scene "Ice Cream" --autoplay` plays it: the cup chosen, two scoops dropped
/// in, then each jar held until its topping is poured to the end (a hundred pieces or so each,
/// every one a physics body until it sticks), the straw pushed in and the cup served. Played twice,
/// each in a new runtime: once to warm up, once measured.
///
/// Lines (times are the wall time of each Tick, allocation GC.GetAllocatedBytesForCurrentThread
/// around it):
/// - "icecream": every frame of the measured run, with the pieces poured;
/// - "icecream_pouring": the frames in which a held jar pours. No frame may take longer than a
///   60 Hz frame (16.7 ms).
/// </summary>
public sealed class IceCreamScenario : IScenario
{
    private const int MaxFrames = 60 * 60;
    private const float Frame = 1f / 60f;

    public string Name => "icecream";
    public string Description => "the ice-cream table played by the autoplayer, both toppings poured to the end";

    public IEnumerable<BenchResult> Run()
    {
        var m = AutoplayRun.WarmThenMeasure(Play);

        yield return BenchResult.Frames("icecream", m.All, m.AllocAll / (double)Math.Max(m.All.Count, 1))
            .Add("pieces", m.Pieces)
            .Add("pieces_on_the_ice_cream", m.Collected)
            .Add("over_16_7_ms", m.All.Max > 1000.0 / 60.0);
        yield return BenchResult.Frames("icecream_pouring", m.Pouring, m.AllocPouring / (double)Math.Max(m.Pouring.Count, 1))
            .Add("over_16_7_ms", m.Pouring.Max > 1000.0 / 60.0);
    }

    private sealed class Measurement
    {
        public readonly FrameTimes All = new(MaxFrames);
        public readonly FrameTimes Pouring = new(MaxFrames);
        public long AllocAll, AllocPouring;
        public int Pieces, Collected;
    }

    private static Measurement Play()
    {
        var m = new Measurement();
        using (var game = new AutoplayRun(IceCreamRecipes.Cup.Scene, LogLevel.Error))
        {
            var runtime = game.Runtime;
            var run = game.Content;

            IceCreamState? table = null;
            int toppings = 0;
            for (int i = 0; ; i++)
            {
                if (i >= MaxFrames) throw new InvalidOperationException($"the table did not serve its ice cream in {MaxFrames} frames");
                table ??= IceCreamState.In(runtime.Scenes.ActiveScene);
                bool pouring = table is { Drawer.IsDrawing: true };

                run.BeforeFrame();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                runtime.Tick(Frame);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long alloc = GC.GetAllocatedBytesForCurrentThread() - a0;
                run.AfterFrame();

                m.All.Add(ms);
                m.AllocAll += alloc;
                if (pouring)
                {
                    m.Pouring.Add(ms);
                    m.AllocPouring += alloc;
                }
                if (table != null && table.IsAlive())
                {
                    toppings = table.ToppingsDone;
                    m.Collected = table.PiecesIn;
                    m.Pieces = runtime.FindObjectsOfType<StickyTopping>().Count;
                }
                if (run.IsDone) break;
            }
            if (toppings != 2) throw new InvalidOperationException($"only {toppings} of the two toppings were poured to the end");
            run.Finish();
        }
        return m;
    }
}
