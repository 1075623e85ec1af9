using System.Diagnostics;
using Tiffin.Content;
using Tiffin.Engine;

namespace Tiffin.Bench.Scenarios;

/// <summary>
/// Memory over a long run: the game played headless by the autoplayer for 200 levels, as
/// `tiffin --headless --autoplay --levels 200` plays them. After 10, 50, 100 and 200 finished
/// levels it collects the garbage fully and notes what is still alive on the managed heap, the
/// resident memory and its peak so far. A long session must not keep anything a level left behind:
/// the line "memory_growth" gives live heap and resident memory at 200 levels as a ratio to 10.
/// </summary>
public sealed class MemoryScenario : IScenario
{
    private static readonly int[] Marks = [10, 50, 100, 200];

    public string Name => "memory";
    public string Description => "live heap and resident memory after 10, 50, 100 and 200 autoplayed levels";

    public IEnumerable<BenchResult> Run()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tiffin-bench-memory-" + Guid.NewGuid().ToString("N"));
        var lines = new List<BenchResult>();
        var samples = new Dictionary<int, (long Heap, long Resident)>();
        try
        {
            var runtime = new Runtime(new RuntimeOptions { DataDirectory = dataDir, Log = new Log { MinimumLevel = LogLevel.Warning } });
            var run = GameContent.Setup(runtime, new ContentSettings { Headless = true, Autoplay = true, Levels = Marks[^1] });
            runtime.Scenes.LoadScene(run.StartScene);
            int mark = 0;
            while (!run.IsDone && mark < Marks.Length)
            {
                run.BeforeFrame();
                runtime.Tick(1f / 60f);
                run.AfterFrame();
                if (run.Session!.Levels.Count < Marks[mark]) continue;
                long heap = GC.GetTotalMemory(forceFullCollection: true);
                using var self = Process.GetCurrentProcess();
                samples[Marks[mark]] = (heap, self.WorkingSet64);
                lines.Add(new BenchResult($"memory_{Marks[mark]}_levels")
                    .Add("frames", runtime.Time.FrameCount)
                    .Add("live_heap_mb", Math.Round(heap / 1048576.0, 2))
                    .Add("resident_mb", Math.Round(self.WorkingSet64 / 1048576.0, 2))
                    .Add("peak_resident_mb", Math.Round(self.PeakWorkingSet64 / 1048576.0, 2)));
                mark++;
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
        foreach (var l in lines) yield return l;
        if (samples.TryGetValue(Marks[0], out var first) && samples.TryGetValue(Marks[^1], out var last))
            yield return new BenchResult("memory_growth")
                .Add("live_heap_ratio", Math.Round(last.Heap / (double)first.Heap, 3))
                .Add("resident_ratio", Math.Round(last.Resident / (double)first.Resident, 3));
    }
}
