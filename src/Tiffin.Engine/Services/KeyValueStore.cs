using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tiffin.Engine;

/// <summary>
/// Persistent ints, floats and strings in a small JSON file. Every write is atomic (temporary file,
/// flush, rename). An unreadable file is kept aside as "*.corrupt", reported once, and the store
/// starts from the defaults. Without a directory it lives in memory only.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "progress.json";

    private readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);
    private readonly Log _log;

    public KeyValueStore(string? directory, Log log)
    {
        Directory = directory;
        _log = log;
        Load();
    }

    public string? Directory { get; }
    public string? FilePath => Directory == null ? null : System.IO.Path.Combine(Directory, FileName);
    /// <summary>Set when the stored file could not be read and was moved aside.</summary>
    public string? CorruptionReport { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.TryGetValue(out int i) ? i : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.TryGetValue(out float f)) return f;
        if (v.TryGetValue(out double d)) return (float)d;
        return v.TryGetValue(out int i) ? i : defaultValue;
    }

    public void SetFloat(string key, float value) => Set(key, JsonValue.Create(value));

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.TryGetValue(out string? s) ? s : defaultValue;

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    /// <summary>Writes are saved at once; this exists for callers that want to be explicit.</summary>
    public void Save()
    {
        var path = FilePath;
        if (path == null) return;
        var root = new JsonObject();
        foreach (var (k, v) in _values) root[k] = v.DeepClone();
        string tmp = path + ".tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                    root.WriteTo(w);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"could not save {path}: {e.Message}");
        }
    }

    private void Set(string key, JsonValue value)
    {
        _values[key] = value;
        Save();
    }

    private void Load()
    {
        var path = FilePath;
        if (path == null || !File.Exists(path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path));
            if (node is not JsonObject obj) throw new JsonException("not an object");
            foreach (var (k, v) in obj)
            {
                if (v is JsonValue jv) _values[k] = (JsonValue)jv.DeepClone();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
        {
            _values.Clear();
            string aside = path + ".corrupt";
            try { File.Move(path, aside, overwrite: true); } catch (IOException) { }
            CorruptionReport = $"{path} could not be read ({e.Message}); kept as {aside}, starting from the defaults";
            _log.Warning(CorruptionReport);
        }
    }
}
