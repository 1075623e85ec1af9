/*
 * Checks the frame timing figures: the percentiles of TimeHistogram, and the counts, hitches,
 * scene loads and memory readings that FrameStats collects and writes as JSON. Most tests add
 * made-up frames in order, parse ToJson and read the fields back. The order of calls matters,
 * because a scene load belongs to the next frame added and its memory is read only after later
 * frames or at the next load. Percentiles may be off by half a percent, while the extremes must be
 * exact.
 */
using System.Text.Json;
using Tiffin.Backend.Raylib;

namespace Tiffin.Backend.Raylib.Tests;

public class FrameStatsTests
{
    [Theory]
    [InlineData(50, 5)]
    [InlineData(95, 10)]
    [InlineData(99, 10)]
    [InlineData(10, 1)]
    [InlineData(0, 1)]
    public void Percentiles_are_nearest_rank_within_half_a_percent(double p, double expected)
    {
        var histogram = new TimeHistogram();
        foreach (var ms in new double[] { 7, 3, 10, 1, 5, 9, 2, 8, 4, 6 }) histogram.Add(ms);
        // Nearest rank picks an actual sample: with ten of them, p95 has rank ceil(9.5) = 10 and
        // gives 10, and p0 gives the lowest, 1. The tolerance is relative, 0.5% of the expected
        // value.
        Assert.Equal(expected, histogram.Percentile(p), expected * 0.005);
    }

    [Fact]
    public void Percentiles_of_a_long_run_stay_close_to_the_true_figures()
    {
        var histogram = new TimeHistogram();
        var samples = new List<double>();
        var random = new Random(7);
        // About 3% of the samples lie between 20 and 100 ms, so p50 and p95 fall among the steady
        // frames and p99 and p99.9 in the slow tail.
        for (int i = 0; i < 50_000; i++)
        {
            // Mostly steady frames with a tail of slow ones, as a game run looks.
            double ms = random.NextDouble() < 0.97 ? 1 + random.NextDouble() : 20 + 80 * random.NextDouble();
            histogram.Add(ms);
            samples.Add(ms);
        }
        samples.Sort();
        foreach (var p in new[] { 50.0, 95, 99, 99.9 })
        {
            // The same nearest rank on the sorted list, less one for the index: p50 of 50,000
            // samples is index 24,999.
            double truth = samples[(int)Math.Ceiling(p / 100 * samples.Count) - 1];
            Assert.Equal(truth, histogram.Percentile(p), truth * 0.005);
        }
        // The extremes are compared without a tolerance, unlike the percentiles.
        Assert.Equal(samples[^1], histogram.Max);
        Assert.Equal(samples[0], histogram.Min);
    }

    [Fact]
    public void Recording_frames_takes_no_memory_however_long_the_run()
    {
        var stats = new FrameStats();
        stats.Add(1, 1, 1, 1);
        // A first long run lets the runtime finish compiling the loop (its own bookkeeping would count).
        Record(stats);
        // The count covers this thread only, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Record(stats);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // One single frame and two recordings of 200,000.
        Assert.Equal(400_001, stats.Frames);

        static void Record(FrameStats stats)
        {
            for (int i = 0; i < 200_000; i++) stats.Add(16.6 + i % 7, 0.4, 0.2, 12);
        }
    }

    [Fact]
    public void The_json_has_the_fields_other_tools_read()
    {
        var stats = new FrameStats();
        // The arguments are frame, update, physics and draw time in milliseconds; different
        // factors give each series its own values.
        for (int i = 1; i <= 100; i++) stats.Add(i, i * 0.1, i * 0.01, i * 0.5);
        using var doc = JsonDocument.Parse(stats.ToJson());
        var root = doc.RootElement;
        Assert.Equal(100, root.GetProperty("frames").GetInt32());
        foreach (var name in new[] { "frame_ms", "update_ms", "physics_ms", "draw_ms" })
            foreach (var p in new[] { "p50", "p95", "p99", "max" })
                Assert.True(root.GetProperty(name).GetProperty(p).GetDouble() > 0);
        // Frame times are 1 to 100, so the 95th of 100 sorted samples is 95, with 0.5 allowed for
        // the histogram's precision.
        Assert.Equal(95, root.GetProperty("frame_ms").GetProperty("p95").GetDouble(), 0.5);
        Assert.Equal(100, root.GetProperty("frame_ms").GetProperty("max").GetDouble());
    }

    [Fact]
    public void No_frames_read_as_zero()
    {
        using var doc = JsonDocument.Parse(new FrameStats().ToJson());
        Assert.Equal(0, doc.RootElement.GetProperty("frames").GetInt32());
        // With no samples a percentile must still be a number, as tools read the field in any
        // case.
        Assert.Equal(0, doc.RootElement.GetProperty("frame_ms").GetProperty("p99").GetDouble());
    }

    [Fact]
    public void Hitches_count_long_frames_after_the_first_and_loads_are_listed()
    {
        // The first frame's time is set by the caller and reported as given; it is not taken from
        // the first Add, which is 400 here.
        var stats = new FrameStats { FirstFrameMs = 612.5 };
        stats.AddSceneLoad("lvl 1 (Main)", 80);
        stats.Add(400, 300, 10, 90);   // the first frame may take long
        stats.Add(12, 1, 1, 10);
        stats.Add(33.3, 1, 1, 31);     // within two frames at 60 Hz
        // The quotes in the name check that it is escaped in the JSON.
        stats.AddSceneLoad("lvl \"2\"", 20.25);
        // The fourth frame, and the only later one beyond two 60 Hz frames (33.3 ms), so it is the
        // single hitch.
        stats.Add(50, 30, 1, 19, gcMs: 12.5);
        stats.Add(16, 1, 1, 14);
        using var doc = JsonDocument.Parse(stats.ToJson());
        var root = doc.RootElement;
        Assert.Equal(1, root.GetProperty("hitches").GetInt32());
        // 50 and not 400: the first frame is left out of the worst frame as well as the hitches.
        Assert.Equal(50, root.GetProperty("worst_frame_ms").GetDouble());
        Assert.Equal(612.5, root.GetProperty("first_frame_ms").GetDouble());
        var loads = root.GetProperty("scene_loads").EnumerateArray().ToList();
        Assert.Equal(["lvl 1 (Main)", "lvl \"2\""], loads.Select(l => l.GetProperty("name").GetString()));
        Assert.Equal([80.0, 20.25], loads.Select(l => l.GetProperty("ms").GetDouble()));
        // A load is listed under the frame that follows it: the first came before any frame, the
        // second after three.
        Assert.Equal([1, 4], loads.Select(l => l.GetProperty("frame").GetInt32()));
        var hitch = Assert.Single(root.GetProperty("hitch_frames").EnumerateArray().ToList());
        Assert.Equal(4, hitch.GetProperty("frame").GetInt32());
        Assert.Equal(30, hitch.GetProperty("update_ms").GetDouble());
        Assert.Equal(12.5, hitch.GetProperty("gc_ms").GetDouble());
    }

    [Fact]
    public void A_run_that_drew_nothing_has_no_first_frame()
    {
        using var doc = JsonDocument.Parse(new FrameStats().ToJson());
        // The field is present with a null value, so a tool can tell "nothing drawn" from a time
        // of zero.
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("first_frame_ms").ValueKind);
        Assert.Equal(0, doc.RootElement.GetProperty("hitches").GetInt32());
    }

    [Fact]
    public void Resident_memory_is_read_once_a_load_has_settled_or_when_the_next_load_comes_first()
    {
        long reads = 0;
        // The first reader counts its calls and returns that many MiB; the second returns half a
        // MiB per call counted so far, so its figures depend on being read after the first.
        var stats = new FrameStats(() => ++reads * 1048576, () => reads * 524288);
        stats.AddSceneLoad("lvl 1 (Main)", 80);
        for (int i = 0; i < FrameStats.SettleFrames; i++) stats.Add(16, 1, 1, 14);  // the load's frame and after
        Assert.Null(stats.ResidentAfterLoad(1));             // still settling
        stats.Add(16, 1, 1, 14);
        Assert.Equal(1048576, stats.ResidentAfterLoad(1));   // read at the settled frame, once
        // A long quiet stretch must not cause another reading; the count of 2 at the end would
        // show it.
        for (int i = 0; i < 300; i++) stats.Add(16, 1, 1, 14);
        stats.AddSceneLoad("Sandwich", 30);
        stats.Add(16, 1, 1, 14);
        stats.AddSceneLoad("lvl 2", 40);                     // the board was left at once: read before this load
        stats.Add(16, 1, 1, 14);
        // The second reading, 2 MiB, was forced by the load of "lvl 2" only one frame after this
        // one.
        Assert.Equal(2 * 1048576, stats.ResidentAfterLoad(2));
        Assert.Null(stats.ResidentAfterLoad(3));             // the run ended before it settled
        Assert.Equal(2, reads);

        using var doc = JsonDocument.Parse(stats.ToJson());
        var loads = doc.RootElement.GetProperty("scene_loads").EnumerateArray().ToList();
        // The JSON gives megabytes of 1,048,576 bytes, so the two readings become 1.0 and 2.0,
        // with 0.5 and 1.0 managed.
        Assert.Equal([1.0, 2.0], loads.Take(2).Select(l => l.GetProperty("resident_mb").GetDouble()));
        Assert.Equal([0.5, 1.0], loads.Take(2).Select(l => l.GetProperty("managed_mb").GetDouble()));
        // A load without a reading has no such field at all, not a null or a zero.
        Assert.False(loads[2].TryGetProperty("resident_mb", out _));
    }

    [Fact]
    public void Without_a_reader_loads_carry_no_resident_memory()
    {
        var stats = new FrameStats();
        stats.AddSceneLoad("lvl 1 (Main)", 80);
        // Twice the settling time, so the missing value comes from the missing reader and not from
        // stopping too early.
        for (int i = 0; i < FrameStats.SettleFrames * 2; i++) stats.Add(16, 1, 1, 14);
        Assert.Null(stats.ResidentAfterLoad(1));
        using var doc = JsonDocument.Parse(stats.ToJson());
        Assert.False(doc.RootElement.GetProperty("scene_loads")[0].TryGetProperty("resident_mb", out _));
    }
}
