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
    public void Percentiles_are_nearest_rank(double p, double expected)
    {
        var samples = new List<double> { 7, 3, 10, 1, 5, 9, 2, 8, 4, 6 };
        Assert.Equal(expected, FrameStats.Percentile(samples, p));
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
            foreach (var p in new[] { "p50", "p95", "p99" })
                Assert.True(root.GetProperty(name).GetProperty(p).GetDouble() > 0);
        Assert.Equal(95, root.GetProperty("frame_ms").GetProperty("p95").GetDouble());
        Assert.Equal(0, FrameStats.Percentile([], 50));
    }
}
