namespace Tiffin.Engine;

/// <summary>Local analytics: records calls (and logs them at debug level); reaches no network.</summary>
public sealed class Analytics
{
    private readonly Log _log;
    private readonly List<string> _calls = new();

    public Analytics(Log log) { _log = log; }

    public bool IsInitialized { get; private set; }
    public int InitializeCount { get; private set; }
    public IReadOnlyList<string> Calls => _calls;

    public void Initialize()
    {
        IsInitialized = true;
        InitializeCount++;
        Record("initialize");
    }

    public void Event(string name) => Record(name);

    private void Record(string call)
    {
        _calls.Add(call);
        _log.Debug($"analytics: {call}");
    }
}

/// <summary>Local haptics: records vibrations; the desktop has nothing to shake.</summary>
public sealed class Haptics
{
    private readonly Log _log;
    private readonly List<(float Amplitude, float Frequency, float Duration)> _calls = new();

    public Haptics(Log log) { _log = log; }

    public IReadOnlyList<(float Amplitude, float Frequency, float Duration)> Calls => _calls;

    /// <summary>One constant vibration.</summary>
    public void Constant(float amplitude, float frequency, float duration)
    {
        _calls.Add((amplitude, frequency, duration));
        _log.Debug($"haptics: constant {amplitude} {frequency} {duration}");
    }
}
