/*
 * Checks how AutomationScript turns JSON into steps and how it refuses bad input. Parse works on
 * text and Load on a path; both report a fault as an AutomationScriptException. The tests look for
 * a telling fragment of the message, and the two refusal theories also require it to hold no line
 * break.
 */
using System.Numerics;
using Tiffin.Content.Automation;

namespace Tiffin.Content.Tests.Automation;

public class AutomationScriptTests
{
    [Fact]
    public void ReadsEveryKindOfStep()
    {
        // The trailing comma and the comment in this text are part of the test: strict JSON allows
        // neither.
        var steps = AutomationScript.Parse("""
            [
              {"do": "press", "x": 540, "y": 400},
              {"do": "move", "x": 600, "y": 500},
              {"do": "release", "x": 600, "y": 500},
              {"do": "tap", "target": "Done"},
              {"do": "drag", "target": "Apple", "to": "Sector 1", "seconds": 0.8},
              {"do": "drag", "target": "Apple", "toX": -200, "toY": 900},
              {"do": "wait", "seconds": 1.5},
              {"do": "wait", "frames": 10},
              {"do": "waitFor", "target": "Next", "seconds": 5}, // comments are fine
            ]
            """);
        Assert.Equal(
            [StepKind.Press, StepKind.Move, StepKind.Release, StepKind.Tap, StepKind.Drag, StepKind.Drag, StepKind.Wait, StepKind.Wait, StepKind.WaitFor],
            steps.Select(s => s.Kind).ToArray());
        Assert.Equal(new Vector2(540, 400), steps[0].At);
        Assert.Equal(("Apple", "Sector 1", 0.8f), (steps[4].Target, steps[4].To, steps[4].Seconds));
        // A drag ends either at a named object or at a point. With toX and toY the name stays
        // null, and the point may lie off the screen, as x = -200 does.
        Assert.Equal(("Apple", (string?)null, new Vector2(-200, 900)), (steps[5].Target, steps[5].To, steps[5].ToPoint));
        Assert.Equal(10, steps[7].Frames);
    }

    /// <summary>
    /// Steps are counted from 1 and the first fault is the one reported: in the row with a bare tap
    /// before an incomplete drag, the message is about step 1. The value 1e39 is valid JSON but
    /// beyond the largest float, about 3.4e38, so it has to be refused by range. Numbers in quotes
    /// are refused too.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("{\"x\": 1}", "expected a JSON array")]
    [InlineData("[{\"x\": 1}]", "step 1: missing \"do\"")]
    [InlineData("[{\"do\": \"jump\"}]", "unknown action \"jump\"")]
    [InlineData("[{\"do\": \"press\", \"x\": 1}]", "needs \"y\"")]
    [InlineData("[{\"do\": \"tap\"}, {\"do\": \"drag\", \"target\": \"a\"}]", "step 1: needs \"x\"")]
    [InlineData("[{\"do\": \"drag\", \"target\": \"a\"}]", "drag needs \"to\"")]
    [InlineData("[{\"do\": \"drag\", \"target\": \"a\", \"toX\": 5}]", "drag needs \"toY\"")]
    [InlineData("[{\"do\": \"wait\", \"seconds\": -1}]", "out of range")]
    [InlineData("[{\"do\": \"wait\", \"frames\": 2.5}]", "\"frames\" must be a whole number")]
    [InlineData("[{\"do\": \"wait\", \"seconds\": \"2\"}]", "\"seconds\" must be a number")]
    [InlineData("[{\"do\": \"waitFor\", \"target\": \"a\", \"seconds\": -1}]", "\"seconds\" out of range")]
    [InlineData("[{\"do\": \"waitFor\", \"target\": \"a\", \"seconds\": 1e39}]", "\"seconds\" out of range")]
    [InlineData("[{\"do\": \"waitFor\", \"target\": \"a\", \"seconds\": true}]", "\"seconds\" must be a number")]
    [InlineData("[{\"do\": \"drag\", \"x\": 1, \"y\": 1, \"toX\": 1e39, \"toY\": 5}]", "\"toX\" out of range")]
    [InlineData("[{\"do\": \"drag\", \"x\": 1, \"y\": 1, \"toX\": 5, \"toY\": -1e39}]", "\"toY\" out of range")]
    [InlineData("[{\"do\": \"drag\", \"target\": \"a\", \"to\": \"b\", \"seconds\": \"fast\"}]", "\"seconds\" must be a number")]
    [InlineData("[{\"do\": \"drag\", \"target\": \"a\", \"to\": \"b\", \"seconds\": 31}]", "\"seconds\" out of range")]
    [InlineData("[{\"do\": \"press\", \"x\": 1e39, \"y\": 5}]", "\"x\" out of range")]
    [InlineData("[{\"do\": \"tap\", \"x\": 5, \"y\": \"5\"}]", "\"y\" must be a number")]
    public void RefusesBadScriptsWithOneLine(string json, string expected)
    {
        var e = Assert.Throws<AutomationScriptException>(() => AutomationScript.Parse(json, "s.json"));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Opening a fifo for reading blocks until a writer comes, and /dev/zero has no end, so a plain
    /// read of either would not return.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("directory")]
    public async Task A_script_that_is_not_a_regular_file_is_refused_at_once(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("tiffin-script-").FullName;
        try
        {
            string path = kind switch
            {
                "fifo" => Path.Combine(dir, "steps.json"),
                "directory" => dir,
                _ => kind,
            };
            // A failed mkfifo stops the test here; otherwise Load would be refused for a missing
            // file and the fifo case would pass untested.
            if (kind == "fifo") Assert.Equal(0, System.Diagnostics.Process.Start("mkfifo", [path])!.WaitForExitAndCode());
            // Load runs on another thread and races a delay of 20 seconds, so a blocked read shows
            // as a failed assertion and not as a test run that hangs.
            var load = Task.Run(() => AutomationScript.Load(path));
            Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))) == load, "reading the script blocked");
            // WhenAny does not pass on the exception of the finished task; awaiting load itself
            // brings it out.
            var e = await Assert.ThrowsAsync<AutomationScriptException>(() => load);
            Assert.Contains("cannot read script", e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void MissingFileIsAScriptError()
    {
        var e = Assert.Throws<AutomationScriptException>(() => AutomationScript.Load("/nonexistent/dir/script.json"));
        Assert.Contains("cannot read script", e.Message);
    }
}

internal static class ProcessExit
{
    /// <summary>
    /// ExitCode throws while the process is still running, so the wait has to come first.
    /// </summary>
    public static int WaitForExitAndCode(this System.Diagnostics.Process p)
    {
        p.WaitForExit();
        return p.ExitCode;
    }
}
