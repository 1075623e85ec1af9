using System.Globalization;
using System.Reflection;
using System.Text;

namespace Tiffin.Bench;

/// <summary>A benchmark scenario. Any non-abstract class implementing this with a public parameterless
/// constructor is picked up by the runner; add a file, nothing else.</summary>
public interface IScenario
{
    /// <summary>The name given on the command line.</summary>
    string Name { get; }
    string Description { get; }
    /// <summary>Runs the scenario and returns its result lines.</summary>
    IEnumerable<BenchResult> Run();
}

public static class ScenarioRegistry
{
    private static readonly Lazy<IReadOnlyList<IScenario>> Discovered = new(() =>
        typeof(ScenarioRegistry).Assembly.GetTypes()
            .Where(t => typeof(IScenario).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (IScenario)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList());

    public static IReadOnlyList<IScenario> All => Discovered.Value;

    public static IScenario? Find(string name) =>
        All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
}

/// <summary>One output line: a name and its fields, written as a flat JSON object in insertion order.</summary>
public sealed class BenchResult
{
    private readonly List<(string Key, object Value)> _fields = new();

    public BenchResult(string name) { _fields.Add(("name", name)); }

    public BenchResult Add(string key, object value) { _fields.Add((key, value)); return this; }

    /// <summary>Frame-time statistics: frames, p50, p99 and max in milliseconds, allocation per frame.</summary>
    public static BenchResult Frames(string name, FrameTimes times, double allocBytesPerFrame) =>
        new BenchResult(name)
            .Add("frames", times.Count)
            .Add("p50_ms", Math.Round(times.Percentile(50), 4))
            .Add("p99_ms", Math.Round(times.Percentile(99), 4))
            .Add("max_ms", Math.Round(times.Max, 4))
            .Add("alloc_bytes_per_frame", Math.Round(allocBytesPerFrame, 1));

    public static BenchResult Ratio(string name, double ratio) => new BenchResult(name).Add("ratio", Math.Round(ratio, 3));

    public string ToJson()
    {
        var sb = new StringBuilder("{");
        for (int i = 0; i < _fields.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append('"').Append(_fields[i].Key).Append("\": ");
            switch (_fields[i].Value)
            {
                case string s: sb.Append('"').Append(s.Replace("\\", "\\\\").Replace("\"", "\\\"")).Append('"'); break;
                case bool b: sb.Append(b ? "true" : "false"); break;
                case IFormattable f: sb.Append(f.ToString(null, CultureInfo.InvariantCulture)); break;
                case var v: sb.Append('"').Append(v).Append('"'); break;
            }
        }
        return sb.Append('}').ToString();
    }
}

/// <summary>Per-frame times in milliseconds, recorded into a preallocated buffer.</summary>
public sealed class FrameTimes(int capacity)
{
    private readonly double[] _ms = new double[capacity];

    public int Count { get; private set; }

    public void Add(double ms) { if (Count < _ms.Length) _ms[Count++] = ms; }

    public double Max => Count == 0 ? 0 : _ms.AsSpan(0, Count).ToArray().Max();

    /// <summary>Nearest-rank percentile.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        var sorted = _ms.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * Count) - 1;
        return sorted[Math.Clamp(rank, 0, Count - 1)];
    }
}
