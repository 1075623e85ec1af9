using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tiffin.Engine;

/// <summary>
/// Persistent ints, floats and strings in a small JSON file (<see cref="FileName"/>, one flat
/// object). Every write is atomic (<see cref="AtomicFile"/>), so a crash leaves either the old or
/// the new file, never a torn one, and what a killed write left beside it is cleared at the next start. An unreadable file is kept aside as "progress.json.corrupt" (the
/// latest one), reported once, and the store starts from the defaults. Values keep their kind:
/// reading an int key as a string gives the default. Without a directory the store lives in memory.
/// With <see cref="WriteBehind"/> the file is written on a worker, so a frame never waits for the
/// disk; <see cref="Flush"/> waits until it holds the latest values.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "progress.json";
    public const string CorruptSuffix = ".corrupt";
    /// <summary>The game stores a few keys; a file this big is not ours.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    // Other: a value the game never writes (true, null, a list, a number past the int and float
    // range); kept as its JSON text so a key the game does not own survives a save.
    private enum Kind { Int, Float, String, Other }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _saveFailureReported;
    // Write-behind: the newest contents not yet taken by the writer, whether a writer runs, and
    // the outcome of its last write (reported on the game's thread, as the log is not shared).
    private readonly object _writeGate = new();
    private byte[]? _unwritten;
    private Task _writer = Task.CompletedTask;
    private bool _writing;
    private string? _writeFailure;
    private bool _writeSucceeded;

    public KeyValueStore(string? directory, Log log)
    {
        Directory = directory;
        _log = log;
        Load();
    }

    /// <summary>The user's data directory for the game: $XDG_DATA_HOME/tiffin, else ~/.local/share/tiffin.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "tiffin");
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", "tiffin");
    }

    public string? Directory { get; }

    /// <summary>When set, saves hand the new contents to a worker that writes them (newest wins)
    /// instead of writing on the caller's thread; every write is still atomic.</summary>
    public bool WriteBehind { get; set; }

    public string? FilePath => Directory == null ? null : System.IO.Path.Combine(Directory, FileName);
    /// <summary>Set when the stored file could not be read (and was moved aside when it could be).</summary>
    public string? CorruptionReport { get; private set; }

    public IEnumerable<string> Keys => _values.Keys;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    /// <summary>Stores a float; NaN and infinities have no JSON form and are refused.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"'{key}' must be a finite number");
        Set(key, new Entry(Kind.Float, 0, value, null));
    }

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, 0f, value));
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>True when the key holds an int.</summary>
    public bool IsInt(string key) => _values.TryGetValue(key, out var e) && e.Kind == Kind.Int;

    /// <summary>True when the key holds a string.</summary>
    public bool IsString(string key) => _values.TryGetValue(key, out var e) && e.Kind == Kind.String;

    /// <summary>Treats the stored file as unreadable: it is kept aside as "*.corrupt", reported once
    /// with <paramref name="reason"/>, and the store goes on from the defaults.</summary>
    public void SetAside(string reason)
    {
        Flush();
        _values.Clear();
        var path = FilePath;
        if (path == null || !File.Exists(path)) return;
        KeepAside(path, reason);
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    /// <summary>Writes are saved at once (or handed to the writer, with <see cref="WriteBehind"/>);
    /// this exists for callers that want to be explicit.</summary>
    public void Save()
    {
        var path = FilePath;
        if (path == null) return;
        var contents = Serialize();
        if (!WriteBehind)
        {
            Report(path, Write(path, contents));
            return;
        }
        ReportWriter();
        lock (_writeGate)
        {
            _unwritten = contents;
            if (_writing) return;
            _writing = true;
            _writer = Task.Run(() => WriteUnwritten(path));
        }
    }

    /// <summary>Waits until every save handed to the writer is on disk (at once without
    /// <see cref="WriteBehind"/>), and reports a write that failed.</summary>
    public void Flush()
    {
        Task writer;
        lock (_writeGate) writer = _writer;
        writer.Wait();
        ReportWriter();
    }

    private void WriteUnwritten(string path)
    {
        while (true)
        {
            byte[] contents;
            lock (_writeGate)
            {
                if (_unwritten == null)
                {
                    _writing = false;
                    return;
                }
                contents = _unwritten;
                _unwritten = null;
            }
            string? failure = Write(path, contents);
            lock (_writeGate)
            {
                if (failure == null) _writeSucceeded = true;
                else _writeFailure = failure;
            }
        }
    }

    /// <summary>Writes the file; null when it worked, else why not.</summary>
    private static string? Write(string path, byte[] contents)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, contents);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private void ReportWriter()
    {
        string? failure;
        bool succeeded;
        lock (_writeGate)
        {
            (failure, succeeded) = (_writeFailure, _writeSucceeded);
            (_writeFailure, _writeSucceeded) = (null, false);
        }
        if (succeeded) _saveFailureReported = false;
        if (failure != null) Report(FilePath!, failure);
    }

    private void Report(string path, string? failure)
    {
        if (failure == null)
        {
            _saveFailureReported = false;
            return;
        }
        // Reported once until a save works again, so a read-only disk does not flood the log.
        if (!_saveFailureReported) _log.Error($"could not save {SafeText.Quote(path)}: {failure}");
        _saveFailureReported = true;
    }

    private void Set(string key, Entry value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, e) in _values)
            {
                w.WritePropertyName(key);
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteNumberValue(e.Int); break;
                    // A float always carries a point or an exponent, so it reads back as a float.
                    case Kind.Float: w.WriteRawValue(FormatFloat(e.Float)); break;
                    case Kind.Other: w.WriteRawValue(e.String!); break;
                    default: w.WriteStringValue(e.String); break;
                }
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static string FormatFloat(float f)
    {
        string s = f.ToString("R", CultureInfo.InvariantCulture);
        return s.Contains('.') || s.Contains('E') ? s : s + ".0";
    }

    private void Load()
    {
        var path = FilePath;
        if (path == null) return;
        AtomicFile.RemoveStaleTemporaries(path);
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(RegularFile.ReadAllText(path, MaxFileBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                switch (v.ValueKind)
                {
                    case JsonValueKind.String:
                        _values[p.Name] = new Entry(Kind.String, 0, 0f, v.GetString());
                        break;
                    case JsonValueKind.Number:
                        string raw = v.GetRawText();
                        bool isFloat = raw.IndexOfAny(['.', 'e', 'E']) >= 0;
                        if (!isFloat && v.TryGetInt32(out int i)) _values[p.Name] = new Entry(Kind.Int, i, 0f, null);
                        else if (isFloat && v.TryGetDouble(out double d) && float.IsFinite((float)d)) _values[p.Name] = new Entry(Kind.Float, 0, (float)d, null);
                        else _values[p.Name] = new Entry(Kind.Other, 0, 0f, raw);
                        break;
                    default:
                        _values[p.Name] = new Entry(Kind.Other, 0, 0f, v.GetRawText());
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            _values.Clear();
            KeepAside(path, SafeText.Quote(e.Message));
        }
    }

    private void KeepAside(string path, string reason)
    {
        if (CorruptionReport != null) return; // one report a run
        string aside = path + CorruptSuffix;
        string kept;
        try
        {
            File.Move(path, aside, overwrite: true);
            kept = $"kept as {SafeText.Quote(aside)}";
        }
        catch (Exception m) when (m is IOException or UnauthorizedAccessException)
        {
            kept = $"could not be kept aside ({m.Message})";
        }
        CorruptionReport = $"{SafeText.Quote(path)} could not be read ({reason}); {kept}; starting from the defaults";
        _log.Warning(CorruptionReport);
    }
}
