using System.CommandLine;

namespace Tiffin;

/// <summary>Everything the command line can ask for.</summary>
public sealed record ProgramOptions
{
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    public int? Levels { get; init; }
    public string? Scene { get; init; }
    public int? Seed { get; init; }
    public string? Script { get; init; }
    public string? Report { get; init; }
    public string? DataDir { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Stats { get; init; }
    public bool ListScenes { get; init; }
    public bool ResetProgress { get; init; }
    public bool Verbose { get; init; }
}

/// <summary>The outcome of reading the command line: options to run, a help text already shown, or a reason to refuse.</summary>
public sealed record ParsedCommandLine(ProgramOptions? Options, string? Error, bool HelpShown);

public static class CommandLine
{
    private static readonly Option<bool> Headless = new("--headless") { Description = "No window and no display needed; fixed 1/60 s frames, as fast as the machine allows" };
    private static readonly Option<bool> Autoplay = new("--autoplay") { Description = "The built-in player plays through pointer input only" };
    private static readonly Option<int?> Levels = new("--levels") { Description = "Stop after N finished levels", HelpName = "N" };
    private static readonly Option<string?> Scene = new("--scene") { Description = "Start in the named scene", HelpName = "NAME" };
    private static readonly Option<int?> Seed = new("--seed") { Description = "Seed of the game's random numbers", HelpName = "N" };
    private static readonly Option<string?> Script = new("--script") { Description = "Drive the pointer from a JSON list of automation steps", HelpName = "FILE" };
    private static readonly Option<string?> Report = new("--report") { Description = "Write the JSON report when the run ends", HelpName = "FILE" };
    private static readonly Option<string?> DataDir = new("--data-dir") { Description = "Where progress is stored", HelpName = "DIR" };
    private static readonly Option<int?> Frames = new("--frames") { Description = "Stop after N frames", HelpName = "N" };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save a PNG of the last drawn frame (window mode)", HelpName = "FILE" };
    private static readonly Option<string?> Stats = new("--stats") { Description = "Write frame-time figures (update, physics, draw; percentiles) as JSON", HelpName = "FILE" };
    private static readonly Option<bool> ListScenes = new("--list-scenes") { Description = "Print every registered scene name, one a line, and exit" };
    private static readonly Option<bool> ResetProgress = new("--reset-progress") { Description = "Forget stored progress before starting" };
    private static readonly Option<bool> Verbose = new("--verbose") { Description = "Show the debug log" };

    private static RootCommand Build()
    {
        var root = new RootCommand("Tiffin: pack lunch boxes for hungry customers.");
        foreach (var o in new Option[] { Headless, Autoplay, Levels, Scene, Seed, Script, Report, DataDir, Frames, Screenshot, Stats, ListScenes, ResetProgress, Verbose })
            root.Options.Add(o);
        return root;
    }

    /// <summary>Reads the arguments. Help and version requests are answered here.</summary>
    public static ParsedCommandLine Parse(string[] args, TextWriter? output = null)
    {
        var root = Build();
        var result = root.Parse(args);
        if (result.Errors.Count > 0) return new ParsedCommandLine(null, result.Errors[0].Message, false);
        if (result.Action != null)
        {
            // --help or --version: let the library print it.
            var config = new InvocationConfiguration();
            if (output != null) config.Output = output;
            result.Invoke(config);
            return new ParsedCommandLine(null, null, true);
        }
        var options = new ProgramOptions
        {
            Headless = result.GetValue(Headless),
            Autoplay = result.GetValue(Autoplay),
            Levels = result.GetValue(Levels),
            Scene = result.GetValue(Scene),
            Seed = result.GetValue(Seed),
            Script = result.GetValue(Script),
            Report = result.GetValue(Report),
            DataDir = result.GetValue(DataDir),
            Frames = result.GetValue(Frames),
            Screenshot = result.GetValue(Screenshot),
            Stats = result.GetValue(Stats),
            ListScenes = result.GetValue(ListScenes),
            ResetProgress = result.GetValue(ResetProgress),
            Verbose = result.GetValue(Verbose),
        };
        var error = Validate(options);
        return error == null ? new ParsedCommandLine(options, null, false) : new ParsedCommandLine(null, error, false);
    }

    private static string? Validate(ProgramOptions o)
    {
        if (o.Levels is <= 0) return "--levels must be at least 1";
        if (o.Frames is <= 0) return "--frames must be at least 1";
        if (o.Headless && o.Screenshot != null) return "--screenshot needs the window (drop --headless)";
        if (o.Scene is { Length: 0 }) return "--scene needs a scene name";
        foreach (var (name, path) in new[] { ("--script", o.Script), ("--report", o.Report), ("--data-dir", o.DataDir), ("--screenshot", o.Screenshot), ("--stats", o.Stats) })
            if (path is { Length: 0 }) return $"{name} needs a path";
        return null;
    }
}
