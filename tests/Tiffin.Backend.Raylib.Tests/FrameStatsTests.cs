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
        Assert.Equal(expected, histogram.Percentile(p), expected * 0.005);
    }

    [Fact]
    public void Percentiles_of_a_long_run_stay_close_to_the_true_figures()
    {
        var histogram = new TimeHistogram();
        var samples = new List<double>();
        var random = new Random(7);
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
            double truth = samples[(int)Math.Ceiling(p / 100 * samples.Count) - 1];
            Assert.Equal(truth, histogram.Percentile(p), truth * 0.005);
        }
        Assert.Equal(samples[^1], histogram.Max);
        Assert.Equal(samples[0], histogram.Min);
    }

    [Fact]
    public void Recording_frames_takes_no_memory_however_long_the_run()
    {
        var stats = new FrameStats();
        stats.Add(1, 1, 1, 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200_000; i++) stats.Add(16.6 + i % 7, 0.4, 0.2, 12);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(200_001, stats.Frames);
    }

    [Fact]
    public void The_json_has_the_fields_other_tools_read()
    {
        var stats = new FrameStats();
        for (int i = 1; i <= 100; i++) stats.Add(i, i * 0.1, i * 0.01, i * 0.5);
        using var doc = JsonDocument.Parse(stats.ToJson());
        var root = doc.RootElement;
        Assert.Equal(100, root.GetProperty("frames").GetInt32());
        foreach (var name in new[] { "frame_ms", "update_ms", "physics_ms", "draw_ms" })
            foreach (var p in new[] { "p50", "p95", "p99", "max" })
                Assert.True(root.GetProperty(name).GetProperty(p).GetDouble() > 0);
        Assert.Equal(95, root.GetProperty("frame_ms").GetProperty("p95").GetDouble(), 0.5);
        Assert.Equal(100, root.GetProperty("frame_ms").GetProperty("max").GetDouble());
    }

    [Fact]
    public void No_frames_read_as_zero()
    {
        using var doc = JsonDocument.Parse(new FrameStats().ToJson());
        Assert.Equal(0, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(0, doc.RootElement.GetProperty("frame_ms").GetProperty("p99").GetDouble());
    }
}
