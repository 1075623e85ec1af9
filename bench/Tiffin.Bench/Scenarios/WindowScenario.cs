using System.Diagnostics;
using System.Text.Json;

namespace Tiffin.Bench.Scenarios;

/// <summary>
/// The game in its window against a bare raylib program (bench/RaylibReference: 40 objects, one
/// DrawModel each, raylib's default shader, no shadows), run one after the other under the same X
/// server, three rounds, so both see the same machine. Needs a display: run the benchmark under
/// `xvfb-run -a -s "-screen 0 1280x1024x24"`. Builds both programs in Release first.
///
/// Each round runs the reference (`cubes 40`, 600 frames), level 1 played by the autoplayer for
/// 900 frames, and the sandwich board played by its autoplayer, each a new process. Lines: the
/// medians of each side, then `window_overhead` ratios of the medians:
/// - "level_p95": the level's frame p95 over the reference's (budget 0.9);
/// - "board_p95": the sandwich board's frame p95 over the reference's (budget 1.0);
/// - "start": process start to the end of the first drawn frame, game over reference (budget 2.5);
/// - "worst_frame": the level's longest frame after the first over the reference's.
/// </summary>
public sealed class WindowScenario : IScenario
{
    private const int Rounds = 3;
    private const int ReferenceFrames = 600, GameFrames = 900;

    public string Name => "window";
    public string Description => "the game's window (level 1, sandwich board) against a bare raylib program, alternately";

    private sealed record Figures(double P95, double Worst, double FirstFrame, double Hitches);

    public IEnumerable<BenchResult> Run()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            yield return new BenchResult("window").Add("skipped", "no display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            yield break;
        }
        var root = RepoRoot();
        var game = Path.Combine(root, "src", "Tiffin");
        var reference = Path.Combine(root, "bench", "RaylibReference");
        Build(game);
        Build(reference);
        var gameDll = Path.Combine(game, "bin", "Release", "net10.0", "Tiffin.dll");
        var referenceDll = Path.Combine(reference, "bin", "Release", "net10.0", "RaylibReference.dll");

        var refs = new List<Figures>(); var levels = new List<Figures>(); var boards = new List<Figures>();
        for (int round = 0; round < Rounds; round++)
        {
            refs.Add(RunReference(referenceDll));
            levels.Add(RunGame(gameDll, "--autoplay", "--frames", GameFrames.ToString()));
            boards.Add(RunGame(gameDll, "--autoplay", "--scene", "Sandwich", "--frames", GameFrames.ToString()));
        }
        var r = Median(refs); var l = Median(levels); var b = Median(boards);
        yield return Line("window_reference", r).Add("rounds", Rounds);
        yield return Line("window_level", l).Add("hitches", l.Hitches).Add("rounds", Rounds);
        yield return Line("window_board", b).Add("hitches", b.Hitches).Add("rounds", Rounds);
        yield return BenchResult.Ratio("window_overhead", l.P95 / r.P95).Add("of", "level_p95").Add("budget", 0.9);
        yield return BenchResult.Ratio("window_overhead", b.P95 / r.P95).Add("of", "board_p95").Add("budget", 1.0);
        yield return BenchResult.Ratio("window_overhead", l.FirstFrame / r.FirstFrame).Add("of", "start").Add("budget", 2.5);
        yield return BenchResult.Ratio("window_overhead", l.Worst / r.Worst).Add("of", "worst_frame");
    }

    private static BenchResult Line(string name, Figures f) => new BenchResult(name)
        .Add("p95_ms", Math.Round(f.P95, 3)).Add("worst_ms", Math.Round(f.Worst, 3)).Add("first_frame_ms", Math.Round(f.FirstFrame, 1));

    private static Figures Median(List<Figures> runs)
    {
        double M(Func<Figures, double> pick)
        {
            var v = runs.Select(pick).OrderBy(x => x).ToArray();
            return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        }
        return new Figures(M(f => f.P95), M(f => f.Worst), M(f => f.FirstFrame), M(f => f.Hitches));
    }

    private static Figures RunReference(string dll)
    {
        var output = Start(dll, ["cubes", "40", ReferenceFrames.ToString()]);
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.TrimStart().StartsWith('{'))
            ?? throw new InvalidOperationException($"the reference printed no figures: {output.Trim()}");
        using var doc = JsonDocument.Parse(line);
        var e = doc.RootElement;
        return new Figures(e.GetProperty("p95").GetDouble(), e.GetProperty("max_ms").GetDouble(), e.GetProperty("first_frame_ms").GetDouble(), 0);
    }

    private static Figures RunGame(string dll, params string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tiffin-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stats = Path.Combine(dir, "stats.json");
            Start(dll, [.. args, "--reset-progress", "--data-dir", dir, "--stats", stats]);
            using var doc = JsonDocument.Parse(File.ReadAllText(stats));
            var e = doc.RootElement;
            return new Figures(e.GetProperty("frame_ms").GetProperty("p95").GetDouble(), e.GetProperty("worst_frame_ms").GetDouble(),
                e.GetProperty("first_frame_ms").GetDouble(), e.GetProperty("hitches").GetDouble());
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Runs a program with the dotnet host and returns its standard output.</summary>
    internal static string Start(string dll, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {dll}");
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} exited with {p.ExitCode}: {stderr.Result.Trim()}");
        return stdout;
    }

    internal static void Build(string project)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "build", project, "-c", "Release", "-v", "q", "-nologo" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet build");
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"building {project} failed: {stdout.Trim()} {stderr.Result.Trim()}");
    }

    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tiffin.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository (Tiffin.slnx) was not found above the benchmark");
    }
}
