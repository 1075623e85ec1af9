using System.Globalization;
using System.Text;
using Tiffin.Engine;

namespace Tiffin.Backend.Raylib;

/// <summary>
/// Frame-time figures (milliseconds) and their percentiles, written as the stats JSON. The figures
/// live in fixed-size histograms, so recording costs the same few kilobytes for ten frames or for
/// a run of hours; a run keeps one only when figures were asked for.
/// </summary>
/// <remarks>
/// Given a way to read the process's resident memory, each scene load is also listed with the
/// resident memory (and the managed heap's share of it, where given) once that scene has settled: <see cref="SettleFrames"/> frames after it was
/// loaded, when what the replaced scene left has been given back (its garbage half a second after
/// the load, in the window its meshes, shadow maps and the C heap's pages within eight), or
/// just before the next load when that comes sooner.
/// </remarks>
public sealed class FrameStats(Func<long>? residentBytes = null, Func<long>? managedBytes = null)
{
    private readonly TimeHistogram _frame = new();
    private readonly TimeHistogram _update = new();
    private readonly TimeHistogram _physics = new();
    private readonly TimeHistogram _draw = new();
    private readonly List<(string Name, double Ms, long Frame, long Resident, long Managed)> _loads = new();
    private int _settling = -1; // the listed load whose resident memory is still to be read
    private readonly List<(long Frame, double FrameMs, double UpdateMs, double PhysicsMs, double DrawMs, double GcMs)> _hitchFrames = new();

    /// <summary>A frame longer than this (two frames at 60 Hz) is a hitch a player sees as a freeze.</summary>
    public const double HitchMs = 1000.0 / 30.0;
    /// <summary>How many hitching frames and scene loads are listed one by one (all are counted).</summary>
    public const int ListedHitches = 32, ListedLoads = 512;
    /// <summary>How long after a load its resident memory is read (ten seconds at 60 Hz).</summary>
    public const int SettleFrames = 600;

    public long Frames => _frame.Count;

    /// <summary>Frames after the first that took longer than <see cref="HitchMs"/>.</summary>
    public long Hitches { get; private set; }

    /// <summary>Process start to the end of the first drawn frame (null where nothing is drawn).</summary>
    public double? FirstFrameMs { get; set; }

    public long SceneLoadCount { get; private set; }

    /// <summary>The longest frame after the first (0 before there is one).</summary>
    public double WorstAfterFirstMs { get; private set; }

    /// <summary>One frame's times; <paramref name="gcMs"/> is how long the garbage collector held the
    /// program still within it (listed with a hitch, so a pause is told apart from slow work).</summary>
    public void Add(double frameMs, double updateMs, double physicsMs, double drawMs, double gcMs = 0)
    {
        _frame.Add(frameMs); _update.Add(updateMs); _physics.Add(physicsMs); _draw.Add(drawMs);
        if (_frame.Count > 1) WorstAfterFirstMs = Math.Max(WorstAfterFirstMs, frameMs);
        if (_frame.Count > 1 && frameMs > HitchMs)
        {
            Hitches++;
            if (_hitchFrames.Count < ListedHitches) _hitchFrames.Add((_frame.Count, frameMs, updateMs, physicsMs, drawMs, gcMs));
        }
        if (_settling >= 0 && _frame.Count - _loads[_settling].Frame >= SettleFrames) Settle();
    }

    private void Settle()
    {
        var load = _loads[_settling];
        _loads[_settling] = load with { Resident = residentBytes!(), Managed = managedBytes?.Invoke() ?? 0 };
        _settling = -1;
    }

    /// <summary>Resident memory (bytes) read after the given scene load (counted from 1) had settled;
    /// null when it was not read (no reader, not listed, or the run ended first).</summary>
    public long? ResidentAfterLoad(int load) =>
        load >= 1 && load <= _loads.Count && _loads[load - 1].Resident > 0 ? _loads[load - 1].Resident : null;

    /// <summary>A scene was loaded, taking <paramref name="ms"/>, during the frame about to be added.</summary>
    public void AddSceneLoad(string name, double ms)
    {
        if (_settling >= 0) Settle();
        SceneLoadCount++;
        if (_loads.Count >= ListedLoads) return;
        _loads.Add((name, ms, _frame.Count + 1, 0, 0));
        if (residentBytes != null) _settling = _loads.Count - 1;
    }

    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\"frames\": ").Append(Frames.ToString(CultureInfo.InvariantCulture));
        Append(sb, "frame_ms", _frame);
        Append(sb, "update_ms", _update);
        Append(sb, "physics_ms", _physics);
        Append(sb, "draw_ms", _draw);
        sb.Append(", \"hitches\": ").Append(Hitches.ToString(CultureInfo.InvariantCulture));
        sb.Append(", \"worst_frame_ms\": ").Append(F(WorstAfterFirstMs));
        sb.Append(", \"first_frame_ms\": ").Append(FirstFrameMs is { } first ? F(first) : "null");
        sb.Append(", \"scene_loads\": [");
        for (int i = 0; i < _loads.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append("{\"name\": ").Append(Quote(_loads[i].Name)).Append(", \"ms\": ").Append(F(_loads[i].Ms))
              .Append(", \"frame\": ").Append(_loads[i].Frame.ToString(CultureInfo.InvariantCulture));
            if (_loads[i].Resident > 0) sb.Append(", \"resident_mb\": ").Append(F(_loads[i].Resident / 1048576.0));
            if (_loads[i].Managed > 0) sb.Append(", \"managed_mb\": ").Append(F(_loads[i].Managed / 1048576.0));
            sb.Append('}');
        }
        sb.Append("], \"hitch_frames\": [");
        for (int i = 0; i < _hitchFrames.Count; i++)
        {
            var h = _hitchFrames[i];
            if (i > 0) sb.Append(", ");
            sb.Append("{\"frame\": ").Append(h.Frame.ToString(CultureInfo.InvariantCulture))
              .Append(", \"frame_ms\": ").Append(F(h.FrameMs)).Append(", \"update_ms\": ").Append(F(h.UpdateMs))
              .Append(", \"physics_ms\": ").Append(F(h.PhysicsMs)).Append(", \"draw_ms\": ").Append(F(h.DrawMs)).Append(", \"gc_ms\": ").Append(F(h.GcMs)).Append('}');
        }
        sb.Append("]}\n");
        return sb.ToString();
    }

    private static string F(double v) => Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);

    private static string Quote(string text)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in text)
        {
            if (c is '"' or '\\') sb.Append('\\').Append(c);
            else if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    private static void Append(StringBuilder sb, string name, TimeHistogram samples)
    {
        sb.Append(", \"").Append(name).Append("\": {\"p50\": ").Append(F(samples.Percentile(50)))
          .Append(", \"p95\": ").Append(F(samples.Percentile(95)))
          .Append(", \"p99\": ").Append(F(samples.Percentile(99)))
          .Append(", \"max\": ").Append(F(samples.Max)).Append('}');
    }

    public void WriteTo(string path) => AtomicFile.WriteAllText(path, ToJson());
}
