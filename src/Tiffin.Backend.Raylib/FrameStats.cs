using System.Globalization;
using System.Text;
using Tiffin.Engine;

namespace Tiffin.Backend.Raylib;

/// <summary>
/// Frame-time figures (milliseconds) and their percentiles, written as the stats JSON. The figures
/// live in fixed-size histograms, so recording costs the same few kilobytes for ten frames or for
/// a run of hours; a run keeps one only when figures were asked for.
/// </summary>
public sealed class FrameStats
{
    private readonly TimeHistogram _frame = new();
    private readonly TimeHistogram _update = new();
    private readonly TimeHistogram _physics = new();
    private readonly TimeHistogram _draw = new();

    public long Frames => _frame.Count;

    public void Add(double frameMs, double updateMs, double physicsMs, double drawMs)
    {
        _frame.Add(frameMs); _update.Add(updateMs); _physics.Add(physicsMs); _draw.Add(drawMs);
    }

    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\"frames\": ").Append(Frames.ToString(CultureInfo.InvariantCulture));
        Append(sb, "frame_ms", _frame);
        Append(sb, "update_ms", _update);
        Append(sb, "physics_ms", _physics);
        Append(sb, "draw_ms", _draw);
        sb.Append("}\n");
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, string name, TimeHistogram samples)
    {
        string F(double v) => Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
        sb.Append(", \"").Append(name).Append("\": {\"p50\": ").Append(F(samples.Percentile(50)))
          .Append(", \"p95\": ").Append(F(samples.Percentile(95)))
          .Append(", \"p99\": ").Append(F(samples.Percentile(99)))
          .Append(", \"max\": ").Append(F(samples.Max)).Append('}');
    }

    public void WriteTo(string path) => AtomicFile.WriteAllText(path, ToJson());
}
