using System.Numerics;
using Tiffin.Content.Automation;

namespace Tiffin.Content.Tests.Automation;

public class AutomationScriptTests
{
    [Fact]
    public void ReadsEveryKindOfStep()
    {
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
        Assert.Equal(("Apple", (string?)null, new Vector2(-200, 900)), (steps[5].Target, steps[5].To, steps[5].ToPoint));
        Assert.Equal(10, steps[7].Frames);
    }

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
    public void RefusesBadScriptsWithOneLine(string json, string expected)
    {
        var e = Assert.Throws<AutomationScriptException>(() => AutomationScript.Parse(json, "s.json"));
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void MissingFileIsAScriptError()
    {
        var e = Assert.Throws<AutomationScriptException>(() => AutomationScript.Load("/nonexistent/dir/script.json"));
        Assert.Contains("cannot read script", e.Message);
    }
}
