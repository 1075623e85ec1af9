/*
 * Starts the built program as a child process and judges it from outside, by its exit code, its
 * output and the JSON files it writes. Most tests go through Run, which waits for the program to
 * end; the interruption test starts the process itself because it must signal it while it is still
 * playing. Tests that need files put them under the temp directory with a unique name and delete
 * them after their last assertion.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Tiffin.Backend.Raylib.Tests;

/// <summary>The program's command line, run as a player would run it (headless: no display needed).</summary>
public class ProgramTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(WindowTests.Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Sends data kept under the XDG data directory to a temp folder, so a test run does not
        // touch the player's own.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "tiffin-program-tests");
        using var proc = Process.Start(psi)!;
        // Both streams are drained while the program runs; if one were left until after the wait,
        // a full pipe could block the child and the wait would time out.
        var stdout = proc.StandardOutput.ReadToEndAsync();
        var stderr = proc.StandardError.ReadToEndAsync();
        if (!proc.WaitForExit(60_000))
        {
            // A hung program is killed with its children before the test fails, so nothing keeps
            // running behind the test run.
            proc.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish within a minute");
        }
        return (proc.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// The cases cover bad values, an unknown option, scenes and scripts that do not exist, and
    /// output paths that cannot be written: a directory, or a path below /etc/hostname, which is a
    /// file. /dev/zero never ends, so reading it whole would not return. Names holding a line break
    /// or an escape character must still give a single line of error.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--no-such-option")]
    [InlineData("--headless", "--scene", "No Such Scene", "--frames", "1")]
    [InlineData("--headless", "--script", "/nonexistent/steps.json", "--frames", "1")]
    [InlineData("--headless", "--script", "/dev/zero")]
    [InlineData("--headless", "--scene", "No\nSuch\u001b[2J Scene", "--frames", "1")]
    [InlineData("--headless", "--script", "/nonexistent/\nsteps.json")]
    [InlineData("--headless", "--screenshot", "/tmp/x.png")]
    [InlineData("--headless", "--autoplay", "--report", "/tmp")]
    [InlineData("--headless", "--autoplay", "--stats", "/tmp/")]
    [InlineData("--headless", "--autoplay", "--report", "/etc/hostname/report.json")]
    [InlineData("--headless", "--autoplay", "--stats", "/etc/hostname/deeper/stats.json")]
    [InlineData("--autoplay", "--screenshot", "/tmp")]
    [InlineData("--autoplay", "--screenshot", "/etc/hostname/shot.png")]
    public void Bad_arguments_exit_with_two_and_one_line(params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        // Trim removes the final line break, which would otherwise count as a second, empty line.
        Assert.Single(err.Trim().Split('\n'));
    }

    /// <summary>
    /// Each row gives the option and its bad value, then two texts the error must contain.
    /// 99999999999 is a whole number but too large for a 32-bit integer, and must get the same
    /// plain wording.
    /// </summary>
    [Theory]
    [InlineData("--frames", "many", "--frames", "whole number")]
    [InlineData("--levels", "99999999999", "--levels", "whole number")]
    [InlineData("--seed", "1.5", "--seed", "whole number")]
    [InlineData("--levels", "0", "--levels", "at least 1")]
    [InlineData("--report", "/tmp", "--report", "directory")]
    [InlineData("--stats", "/etc/hostname/s.json", "--stats", "/etc/hostname")]
    public void Argument_errors_name_the_option_and_the_value_expected_in_plain_words(string option, string value, string named, string expected)
    {
        var (code, _, err) = Run("--headless", option, value);
        Assert.Equal(2, code);
        Assert.Contains(named, err);
        Assert.Contains(expected, err);
        // Type names such as these would mean that a framework exception's text had reached the
        // player.
        Assert.DoesNotContain("System.", err);
        Assert.DoesNotContain("Int32", err);
    }

    /// <summary>
    /// The expected codes follow the shell convention of 128 plus the signal number: 15 for TERM
    /// gives 143, 2 for INT gives 130.
    /// </summary>
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    public void An_interrupted_run_writes_its_report_before_it_exits(string signal, int expectedCode)
    {
        var dir = Directory.CreateTempSubdirectory("tiffin-interrupt-").FullName;
        var report = Path.Combine(dir, "report.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { WindowTests.Program, "--headless", "--autoplay", "--data-dir", dir, "--report", report }) psi.ArgumentList.Add(a);
        using var proc = Process.Start(psi)!;
        var stderr = proc.StandardError.ReadToEndAsync();
        try
        {
            // Playing: the first level scene has stored its progress.
            var progress = Path.Combine(dir, "progress.json");
            // Polls for up to 30 seconds (600 × 50 ms). Signalling before the file appears could
            // hit the program while it is still starting.
            for (int i = 0; i < 600 && !File.Exists(progress); i++) Thread.Sleep(50);
            Assert.True(File.Exists(progress), "the run never began its first level");
            // Process.Kill would end the program outright, with no chance to write its report, so
            // the kill command sends the signal.
            using (var kill = Process.Start("kill", ["-" + signal, proc.Id.ToString()])) kill.WaitForExit();
            Assert.True(proc.WaitForExit(30_000), "the run did not stop on the signal");
        }
        finally
        {
            // Reached with the process alive only when an assertion above failed; it must not
            // outlive the test.
            if (!proc.HasExited) proc.Kill(entireProcessTree: true);
        }
        Assert.Equal(expectedCode, proc.ExitCode);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("interrupted", doc.RootElement.GetProperty("stopped").GetString());
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>The example script printed in the README's automation section.</summary>
    private static string ReadmeExampleScript()
    {
        var readme = File.ReadAllText(Path.Combine(WindowTests.RepoRoot(), "README.md"));
        int section = readme.IndexOf("## Automation scripts", StringComparison.Ordinal);
        Assert.True(section >= 0, "the README has no automation section");
        // The search starts at the section heading, so a JSON block earlier in the README is not
        // taken; adding the fence's length starts the slice at the script itself.
        int start = readme.IndexOf("```json\n", section, StringComparison.Ordinal) + "```json\n".Length;
        int end = readme.IndexOf("```", start, StringComparison.Ordinal);
        return readme[start..end];
    }

    [Fact]
    public void The_readme_example_script_runs_as_printed()
    {
        var dir = Directory.CreateTempSubdirectory("tiffin-readme-").FullName;
        var script = Path.Combine(dir, "example.json");
        var report = Path.Combine(dir, "report.json");
        File.WriteAllText(script, ReadmeExampleScript());

        var (code, _, err) = Run("--headless", "--script", script, "--report", report, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal("script done", root.GetProperty("stopped").GetString());
        // Reaching the end of the script is not enough: a step may have failed on the way, so the
        // failure list must be empty too.
        Assert.Empty(root.GetProperty("automation_failures").EnumerateArray());
        Assert.Contains(root.GetProperty("events").EnumerateArray(), e => e.GetString()!.EndsWith("done pressed"));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_scene_list_includes_the_showcase()
    {
        var (code, output, _) = Run("--list-scenes");
        Assert.Equal(0, code);
        // Compares whole trimmed lines, so a longer name that merely contains the word does not
        // pass.
        Assert.Contains("Showcase", output.Split('\n').Select(l => l.Trim()));
    }

    [Fact]
    public void A_headless_run_writes_its_stats()
    {
        // The GUID keeps runs at the same time from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"tiffin-stats-{Guid.NewGuid():N}.json");
        var (code, _, err) = Run("--headless", "--frames", "20", "--seed", "7", "--stats", path);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(20, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.True(doc.RootElement.GetProperty("update_ms").GetProperty("p95").GetDouble() >= 0);
        File.Delete(path);
    }
}
