using System.Globalization;
using System.Text;

namespace Tiffin.Backend.Raylib;

/// <summary>Frame-time samples (milliseconds) and their percentiles, written as the stats JSON.</summary>
public sealed class FrameStats
{
    private readonly List<double> _frame = new();
    private readonly List<double> _update = new();
    private readonly List<double> _physics = new();
    private readonly List<double> _draw = new();

    public int Frames => _frame.Count;

    public void Add(double frameMs, double updateMs, double physicsMs, double drawMs)
    {
        _frame.Add(frameMs); _update.Add(updateMs); _physics.Add(physicsMs); _draw.Add(drawMs);
    }

    /// <summary>The nearest-rank percentile (p in 0..100) of the samples; 0 for none.</summary>
    public static double Percentile(IReadOnlyList<double> samples, double p)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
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

    private static void Append(StringBuilder sb, string name, List<double> samples)
    {
        string F(double v) => Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
        sb.Append(", \"").Append(name).Append("\": {\"p50\": ").Append(F(Percentile(samples, 50)))
          .Append(", \"p95\": ").Append(F(Percentile(samples, 95)))
          .Append(", \"p99\": ").Append(F(Percentile(samples, 99)))
          .Append(", \"max\": ").Append(F(samples.Count == 0 ? 0 : samples.Max())).Append('}');
    }

    public void WriteTo(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, ToJson());
    }
}
