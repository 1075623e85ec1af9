/*
 * Holds the switches named in TIFFIN_DEBUG, read once, and under "stages" times GL work: a Mark
 * ends a stage, adding the milliseconds since the previous Mark to its list in Totals.
 */
namespace Tiffin.Backend.Raylib;

internal static class DebugSwitches
{
    private static readonly string Value = Environment.GetEnvironmentVariable("TIFFIN_DEBUG") ?? "";
    public static bool Has(string s) => Value.Contains(s, StringComparison.Ordinal);
}

internal static class GlDebug
{
    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern void glFinish();
    private static readonly System.Diagnostics.Stopwatch Watch = System.Diagnostics.Stopwatch.StartNew();
    private static double _last;
    public static readonly Dictionary<string, List<double>> Totals = new();
    public static void Mark(string stage)
    {
        if (!DebugSwitches.Has("stages")) return;
        // Batched draws are submitted and finished before the clock is read; otherwise their cost
        // would fall on a later stage.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        glFinish();
        double now = Watch.Elapsed.TotalMilliseconds;
        if (!Totals.TryGetValue(stage, out var l)) Totals[stage] = l = new();
        l.Add(now - _last);
        _last = now;
    }
}
