using System.Text.Json;

namespace Tiffin.Bench.Scenarios;

/// <summary>
/// Resident memory over a long run: the Release program autoplays from the first level until more
/// than 100 scenes have been loaded (levels and mini-game boards alike), with `--stats`, which
/// lists every scene load with the process's resident memory once that scene has settled. Lines:
/// the figures after the 10th and the 100th load, and `memory_growth`, the 100th over the 10th
/// (budget 1.1). A long session must not keep what the scenes before left behind.
///
/// `memory` plays headless, three rounds (medians); `memory-window` plays once in the window
/// (meshes, textures, shadow maps and render targets of software GL live in the process too), which
/// takes 30 to 60 minutes (a level lasts about half a minute of real time) and needs a display
/// (`xvfb-run -a -s "-screen 0 1280x1024x24"`).
/// </summary>
public class MemoryScenario : IScenario
{
    private const int Few = 10, Many = 100;
    // Each level is one to three scene loads (its board, its mini-games), so this passes 100.
    private const int Levels = 60;
    private readonly bool _window;

    public MemoryScenario() : this(window: false) { }

    protected MemoryScenario(bool window) { _window = window; }

    public string Name => _window ? "memory-window" : "memory";
    public string Description => _window
        ? "resident memory after 100 scene loads over after 10, in the window (30 to 60 minutes)"
        : "resident memory after 100 scene loads over after 10, headless";

    private sealed record Sample(string Scene, double ResidentMb);

    public IEnumerable<BenchResult> Run()
    {
        if (_window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            yield return new BenchResult(Name).Add("skipped", "no display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            yield break;
        }
        var game = Path.Combine(WindowScenario.RepoRoot(), "src", "Tiffin");
        WindowScenario.Build(game);
        var dll = Path.Combine(game, "bin", "Release", "net10.0", "Tiffin.dll");
        var runs = new List<(Sample Few, Sample Many)>();
        for (int round = 0; round < (_window ? 1 : 3); round++) runs.Add(Play(dll));

        string run = _window ? "window" : "headless";
        var ratios = runs.Select(r => r.Many.ResidentMb / r.Few.ResidentMb).ToList();
        var median = runs.OrderBy(r => r.Many.ResidentMb / r.Few.ResidentMb).ElementAt(runs.Count / 2);
        yield return Line(Few, median.Few, run);
        yield return Line(Many, median.Many, run);
        yield return BenchResult.Ratio("memory_growth", ratios.OrderBy(x => x).ElementAt(ratios.Count / 2))
            .Add("of", $"resident_{Many}_over_{Few}_loads").Add("run", run).Add("rounds", runs.Count).Add("budget", 1.1);
    }

    private static BenchResult Line(int loads, Sample s, string run) => new BenchResult($"memory_{loads}_loads")
        .Add("run", run).Add("scene", s.Scene).Add("resident_mb", Math.Round(s.ResidentMb, 1));

    private (Sample Few, Sample Many) Play(string dll)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tiffin-memory-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stats = Path.Combine(dir, "stats.json");
            string[] args = ["--autoplay", "--reset-progress", "--data-dir", dir, "--levels", Levels.ToString(), "--stats", stats];
            WindowScenario.Start(dll, _window ? args : ["--headless", .. args]);
            using var doc = JsonDocument.Parse(File.ReadAllText(stats));
            var loads = doc.RootElement.GetProperty("scene_loads").EnumerateArray().ToList();
            if (loads.Count <= Many) throw new InvalidOperationException($"{Levels} levels made only {loads.Count} scene loads");
            return (At(loads, Few), At(loads, Many));
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static Sample At(List<JsonElement> loads, int n)
    {
        var load = loads[n - 1];
        if (!load.TryGetProperty("resident_mb", out var mb)) throw new InvalidOperationException($"scene load {n} has no resident memory in the stats");
        return new Sample(load.GetProperty("name").GetString()!, mb.GetDouble());
    }
}
