/*
 * Describes single pointer actions as immutable step records and turns JSON text into an ordered
 * list of them. Loading reads the file under a size cap and hands its text to the parser, which
 * checks each array element and builds a step through the record's factories. AutomationDriver
 * later takes the steps one at a time and reads only the fields that matter for the step's kind.
 * Unreadable files, bad JSON and bad steps surface as AutomationScriptException; one bad step
 * rejects the whole script, so callers never get a partial list.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tiffin.Engine;

namespace Tiffin.Content.Automation;

public enum StepKind { Press, Move, Release, Tap, Drag, Wait, WaitFor }

/// <summary>
/// One automation step. Positions are reference pixels (1080 × 1920, origin bottom-left, y up);
/// targets are object names (or '/' paths) looked up in the loaded scenes, UI first.
/// </summary>
public sealed record AutomationStep
{
    public StepKind Kind { get; init; }
    /// <summary>
    /// Start point. Press, Move and Release need it, since the driver reads its value unchecked;
    /// for Tap and Drag it wins over Target when both are set.
    /// </summary>
    public Vector2? At { get; init; }
    /// <summary>
    /// End of a drag; the driver prefers it to To when both are set.
    /// </summary>
    public Vector2? ToPoint { get; init; }
    public string? Target { get; init; }
    public string? To { get; init; }
    /// <summary>
    /// Meaning depends on Kind: travel time of a drag, length of a wait, or timeout of WaitFor. The
    /// driver spreads a drag over 60 frames per second with at least 2, so 0.5 gives 30 moves and 0
    /// still gives 2.
    /// </summary>
    public float Seconds { get; init; }
    /// <summary>
    /// Read only by Wait, where a value above 0 takes precedence over Seconds.
    /// </summary>
    public int Frames { get; init; }

    public static AutomationStep Press(Vector2 at) => new() { Kind = StepKind.Press, At = at };
    public static AutomationStep Move(Vector2 at) => new() { Kind = StepKind.Move, At = at };
    public static AutomationStep Release(Vector2 at) => new() { Kind = StepKind.Release, At = at };
    public static AutomationStep Tap(string target) => new() { Kind = StepKind.Tap, Target = target };
    public static AutomationStep TapAt(Vector2 at) => new() { Kind = StepKind.Tap, At = at };
    public static AutomationStep Drag(string target, string to, float seconds = 0.5f) => new() { Kind = StepKind.Drag, Target = target, To = to, Seconds = seconds };
    /// <summary>Drags a named object to a screen point (reference pixels).</summary>
    public static AutomationStep DragTo(string target, Vector2 to, float seconds = 0.5f) => new() { Kind = StepKind.Drag, Target = target, ToPoint = to, Seconds = seconds };
    public static AutomationStep DragPoints(Vector2 from, Vector2 to, float seconds = 0.5f) => new() { Kind = StepKind.Drag, At = from, ToPoint = to, Seconds = seconds };
    public static AutomationStep Wait(float seconds) => new() { Kind = StepKind.Wait, Seconds = seconds };
    /// <summary>
    /// With 0 frames the driver falls back to Seconds, which is also 0 here, so the step ends
    /// without using a frame.
    /// </summary>
    public static AutomationStep WaitFrames(int frames) => new() { Kind = StepKind.Wait, Frames = frames };
    public static AutomationStep WaitFor(string target, float timeoutSeconds = 10f) => new() { Kind = StepKind.WaitFor, Target = target, Seconds = timeoutSeconds };

    /// <summary>
    /// Used in the driver's failure messages and the autoplayer's log. A tap or drag that starts
    /// from a point has no Target and falls to the last arm, which prints the kind and At but not a
    /// drag's end.
    /// </summary>
    public override string ToString() => Kind switch
    {
        StepKind.Tap when Target != null => $"tap {SafeText.Quote(Target, 60)}",
        StepKind.Drag when Target != null => $"drag {SafeText.Quote(Target, 60)} -> {(To != null ? SafeText.Quote(To, 60) : ToPoint?.ToString())}",
        StepKind.Wait => Frames > 0 ? $"wait {Frames} frames" : $"wait {Seconds.ToString(CultureInfo.InvariantCulture)} s",
        StepKind.WaitFor => $"wait for {SafeText.Quote(Target, 60)}",
        _ => $"{Kind.ToString().ToLowerInvariant()} {At}",
    };
}

/// <summary>Thrown for a script that cannot be read; the message is one line.</summary>
public sealed class AutomationScriptException(string message) : Exception(message);

/// <summary>
/// Reads automation scripts: a JSON array of steps such as
/// <c>{"do": "tap", "target": "Done"}</c>, <c>{"do": "drag", "target": "Apple", "to": "Sector 1"}</c>,
/// <c>{"do": "press", "x": 540, "y": 400}</c>, <c>{"do": "wait", "seconds": 1.5}</c>.
/// </summary>
public static class AutomationScript
{
    /// <summary>Far more than any hand-written script; a bigger file is refused before it is read.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;
    /// <summary>Positions are reference pixels; anything beyond this is a typo, not a place on the screen.</summary>
    private const float MaxPosition = 100_000;

    public static IReadOnlyList<AutomationStep> Load(string path)
    {
        string text;
        // The quoted path also becomes the source name in Parse, so errors inside the script name
        // the file too.
        string where = SafeText.Quote(path);
        try { text = RegularFile.ReadAllText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AutomationScriptException($"cannot read script {where}: {FirstLine(e.Message)}");
        }
        return Parse(text, where);
    }

    public static IReadOnlyList<AutomationStep> Parse(string json, string source = "script")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new AutomationScriptException($"{source}: not valid JSON ({FirstLine(e.Message)})"); }
        // The elements read below belong to the document, so parsing must finish before it is
        // disposed; the finished steps hold only strings and numbers of their own.
        using (doc)
        {
            var root = doc.RootElement;
            // An object wrapping the array in "steps" is accepted as well; an object without it
            // fails the array check next.
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("steps", out var steps)) root = steps;
            if (root.ValueKind != JsonValueKind.Array) throw new AutomationScriptException($"{source}: expected a JSON array of steps");
            var list = new List<AutomationStep>();
            int i = 0;
            foreach (var el in root.EnumerateArray())
            {
                // Counted before parsing, so error messages number steps from 1.
                i++;
                list.Add(ParseStep(el, $"{source}: step {i}"));
            }
            return list;
        }
    }

    private static AutomationStep ParseStep(JsonElement el, string where)
    {
        // Must come first: TryGetProperty throws InvalidOperationException on anything but an
        // object.
        if (el.ValueKind != JsonValueKind.Object) throw new AutomationScriptException($"{where}: expected an object");
        string action = Str(el, "do") ?? Str(el, "action") ?? throw new AutomationScriptException($"{where}: missing \"do\"");
        // Action names ignore case, so "waitFor" matches "waitfor"; property names stay
        // case-sensitive.
        switch (action.ToLowerInvariant())
        {
            case "press": return AutomationStep.Press(Point(el, where));
            case "move": return AutomationStep.Move(Point(el, where));
            case "release": return AutomationStep.Release(Point(el, where));
            case "tap":
                // A target wins over coordinates, which are then not even checked.
                return Str(el, "target") is { } t ? AutomationStep.Tap(t) : AutomationStep.TapAt(Point(el, where));
            case "drag":
            {
                float secs = Num(el, "seconds", where, 0, 30) ?? 0.5f;
                var target = Str(el, "target");
                var to = Str(el, "to");
                Vector2? end = null;
                // One coordinate is enough to enter, so that a lone "toX" is reported as missing
                // "toY". When "to" is given, both are ignored.
                if (to == null && (el.TryGetProperty("toX", out _) || el.TryGetProperty("toY", out _)))
                    end = EndPoint(el, where);
                if (target != null)
                {
                    if (to != null) return AutomationStep.Drag(target, to, secs);
                    if (end != null) return AutomationStep.DragTo(target, end.Value, secs);
                    throw new AutomationScriptException($"{where}: drag needs \"to\" or \"toX\"/\"toY\"");
                }
                var from = Point(el, where);
                if (to != null) return new AutomationStep { Kind = StepKind.Drag, At = from, To = to, Seconds = secs };
                // If no end was read above, neither coordinate exists, and this second call serves
                // to throw the error that names them.
                return AutomationStep.DragPoints(from, end ?? EndPoint(el, where), secs);
            }
            case "wait":
            {
                // Present "frames" decides the step even when 0, leaving "seconds" unread.
                if (Num(el, "frames", where, 0, 1_000_000) is { } f)
                {
                    if (f != MathF.Floor(f)) throw new AutomationScriptException($"{where}: \"frames\" must be a whole number");
                    return AutomationStep.WaitFrames((int)f);
                }
                float s = Num(el, "seconds", where, 0, 3600) ?? throw new AutomationScriptException($"{where}: wait needs \"seconds\" or \"frames\"");
                return AutomationStep.Wait(s);
            }
            case "waitfor":
            {
                var target = Str(el, "target") ?? throw new AutomationScriptException($"{where}: waitFor needs \"target\"");
                // A timeout of 0 makes the driver look once and fail at once if the target is
                // absent.
                return AutomationStep.WaitFor(target, Num(el, "seconds", where, 0, 3600) ?? 10f);
            }
            default:
                throw new AutomationScriptException($"{where}: unknown action {SafeText.Quote(action, 40)} (press, move, release, tap, drag, wait, waitFor)");
        }
    }

    private static Vector2 Point(JsonElement el, string where)
    {
        var x = Num(el, "x", where, -MaxPosition, MaxPosition) ?? throw new AutomationScriptException($"{where}: needs \"x\" and \"y\" (reference pixels)");
        var y = Num(el, "y", where, -MaxPosition, MaxPosition) ?? throw new AutomationScriptException($"{where}: needs \"y\"");
        return new Vector2(x, y);
    }

    private static Vector2 EndPoint(JsonElement el, string where)
    {
        var x = Num(el, "toX", where, -MaxPosition, MaxPosition) ?? throw new AutomationScriptException($"{where}: drag needs \"toX\" and \"toY\" (reference pixels)");
        var y = Num(el, "toY", where, -MaxPosition, MaxPosition) ?? throw new AutomationScriptException($"{where}: drag needs \"toY\"");
        return new Vector2(x, y);
    }

    /// <summary>
    /// A value of the wrong type reads as absent rather than as an error, unlike in Num.
    /// </summary>
    private static string? Str(JsonElement el, string name) =>
        el.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>A numeric field: absent reads null; present, it must be a finite number in [min, max].</summary>
    private static float? Num(JsonElement el, string name, string where, float min, float max)
    {
        // Only a missing property counts as absent; an explicit JSON null goes on to fail the
        // number check.
        if (!el.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number) throw new AutomationScriptException($"{where}: \"{name}\" must be a number");
        // Narrowing to float turns a value such as 1e300 into infinity, which the finite check
        // below rejects.
        float f = v.TryGetDouble(out double d) ? (float)d : float.NaN;
        if (!float.IsFinite(f) || f < min || f > max)
            throw new AutomationScriptException($"{where}: \"{name}\" out of range ({Plain(min)} to {Plain(max)})");
        return f;
    }

    private static string Plain(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps exception text to one line by cutting at the first line feed.
    /// </summary>
    private static string FirstLine(string s)
    {
        int i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }
}
