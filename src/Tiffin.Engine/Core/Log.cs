namespace Tiffin.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The engine log. Debug lines are kept quiet unless verbose.</summary>
public sealed class Log
{
    private readonly List<string> _recent = new();

    /// <summary>Where lines go; the default writes info and above to standard error.</summary>
    public Action<LogLevel, string>? Sink { get; set; }
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;
    /// <summary>Keeps the last lines of every level for reports and tests.</summary>
    public int KeepRecent { get; set; } = 200;
    public IReadOnlyList<string> Recent => _recent;

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (KeepRecent > 0)
        {
            if (_recent.Count >= KeepRecent) _recent.RemoveAt(0);
            _recent.Add(message);
        }
        if (level < MinimumLevel) return;
        if (Sink != null) Sink(level, message);
        else Console.Error.WriteLine(level >= LogLevel.Warning ? $"{level.ToString().ToLowerInvariant()}: {message}" : message);
    }
}
