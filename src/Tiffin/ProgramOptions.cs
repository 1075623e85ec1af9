/*
 * Turns the command line into a ProgramOptions record, or into a reason to refuse it.
 * CommandLine.Parse builds a root command from the static options, lets the library parse, and
 * stops at the first error or at a request such as --help. Otherwise it copies the values into the
 * record and passes it to Validate, which checks what one option's parser cannot: combinations,
 * empty values and unusable output paths. The result carries options, an error or HelpShown, and
 * GameProgram tests HelpShown first, because options and error are both null then.
 */
using System.CommandLine;
using Tiffin.Engine;

namespace Tiffin;

/// <summary>Everything the command line can ask for.</summary>
public sealed record ProgramOptions
{
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>
    /// Null means the option was not given, here and in the other nullable properties.
    /// </summary>
    public int? Levels { get; init; }
    public string? Scene { get; init; }
    /// <summary>
    /// When null, GameProgram uses the engine's default seed in a headless run, which makes it
    /// repeatable, and the tick count in a window.
    /// </summary>
    public int? Seed { get; init; }
    public string? Script { get; init; }
    public string? Report { get; init; }
    public string? DataDir { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Stats { get; init; }
    /// <summary>
    /// GameProgram prints the names and ends before any play, and ignores Scene, Script and
    /// ResetProgress in that case.
    /// </summary>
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
    private static readonly Option<int?> Levels = WholeNumber("--levels", "Stop after N finished levels", min: 1);
    private static readonly Option<string?> Scene = new("--scene") { Description = "Start in the named scene", HelpName = "NAME" };
    /// <summary>
    /// With int.MinValue as the minimum the range check refuses nothing, so negative seeds are
    /// accepted.
    /// </summary>
    private static readonly Option<int?> Seed = WholeNumber("--seed", "Seed of the game's random numbers", min: int.MinValue);
    private static readonly Option<string?> Script = new("--script") { Description = "Drive the pointer from a JSON list of automation steps", HelpName = "FILE" };
    private static readonly Option<string?> Report = new("--report") { Description = "Write the JSON report when the run ends", HelpName = "FILE" };
    private static readonly Option<string?> DataDir = new("--data-dir") { Description = "Where progress is stored", HelpName = "DIR" };
    private static readonly Option<int?> Frames = WholeNumber("--frames", "Stop after N frames", min: 1);
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save a PNG of the last drawn frame (window mode)", HelpName = "FILE" };
    private static readonly Option<string?> Stats = new("--stats") { Description = "Write frame-time figures (update, physics, draw; percentiles) as JSON", HelpName = "FILE" };
    private static readonly Option<bool> ListScenes = new("--list-scenes") { Description = "Print every registered scene name, one a line, and exit" };
    private static readonly Option<bool> ResetProgress = new("--reset-progress") { Description = "Forget stored progress before starting" };
    private static readonly Option<bool> Verbose = new("--verbose") { Description = "Show the debug log" };

    /// <summary>An option that takes a whole number, refused in plain words when it is not one.</summary>
    private static Option<int?> WholeNumber(string name, string description, int min) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = result =>
        {
            // With no token the empty text fails the parse below and gets the same error as a word
            // would.
            var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            // Only digits and a leading sign pass, in the same way under every culture: "-5"
            // parses and goes on to the range check, while "1,000", "5.0" and "3000000000", which
            // overflows an int, are refused here.
            if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int value))
            {
                result.AddError($"{name} needs a whole number{(min == 1 ? " of at least 1" : "")}, not {SafeText.Quote(text, 40)}");
                return null;
            }
            // For example, "--levels 0" is a whole number but below 1, so it is refused with
            // "--levels must be at least 1". The null returned is not mistaken for an absent
            // option, because Parse looks at the errors before it reads values.
            if (value < min)
            {
                result.AddError($"{name} must be at least {min}");
                return null;
            }
            return value;
        },
    };

    private static RootCommand Build()
    {
        var root = new RootCommand("Tiffin: pack lunch boxes for hungry customers.");
        // An option has to be in this list to be recognised on the command line; declaring the
        // field and reading it in Parse is not enough.
        foreach (var o in new Option[] { Headless, Autoplay, Levels, Scene, Seed, Script, Report, DataDir, Frames, Screenshot, Stats, ListScenes, ResetProgress, Verbose })
            root.Options.Add(o);
        return root;
    }

    /// <summary>Reads the arguments. Help and version requests are answered here.</summary>
    public static ParsedCommandLine Parse(string[] args, TextWriter? output = null)
    {
        var root = Build();
        var result = root.Parse(args);
        // Only the first error is reported, and this comes before the Action test so that the
        // library does not answer a bad command line itself.
        if (result.Errors.Count > 0) return new ParsedCommandLine(null, result.Errors[0].Message, false);
        // The root command is given no action of its own, so a plain valid command line leaves
        // this null and goes on to the options.
        if (result.Action != null)
        {
            // --help or --version: let the library print it.
            var config = new InvocationConfiguration();
            // Without a writer the library's default output is kept; passing one lets a caller
            // capture the text.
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
        if (o.Headless && o.Screenshot != null) return "--screenshot needs the window (drop --headless)";
        // The pattern does not match null, so leaving --scene out is fine and only an explicit
        // empty name is refused.
        if (o.Scene is { Length: 0 }) return "--scene needs a scene name";
        foreach (var (name, path) in new[] { ("--script", o.Script), ("--report", o.Report), ("--data-dir", o.DataDir), ("--screenshot", o.Screenshot), ("--stats", o.Stats) })
            if (path is { Length: 0 }) return $"{name} needs a path";
        // Files written when the run ends: refuse a path that can never be a file now, not after the run.
        foreach (var (name, path) in new[] { ("--report", o.Report), ("--screenshot", o.Screenshot), ("--stats", o.Stats) })
            if (path != null && OutputFileProblem(path) is { } problem) return $"{name} needs a file path: {problem}";
        return null;
    }

    /// <summary>Why a file could never be written at <paramref name="path"/> (a directory there, or a
    /// file where a directory above it would have to be); null when it can be.</summary>
    private static string? OutputFileProblem(string path)
    {
        string full;
        // A relative path is resolved against the current directory, so the walk below sees all
        // the directories above the file.
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{SafeText.Quote(path)} is not a usable path";
        }
        // The trailing slash is tested as well because "out/" names a directory even when none
        // exists there yet.
        if (Directory.Exists(full) || path.EndsWith('/')) return $"{SafeText.Quote(path)} is a directory";
        // Climbs from the parent to the nearest thing that exists, which decides. For
        // /tmp/a/b/r.json with only /tmp present, b and a are passed over and /tmp gives null; if
        // /tmp/a were a file, the climb would stop there and name it.
        for (var dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir)) return null;
            if (File.Exists(dir)) return $"{SafeText.Quote(dir)} is a file, not a directory";
        }
        return null;
    }
}
