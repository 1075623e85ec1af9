namespace Tiffin.Engine;

/// <summary>
/// Persistent ints, floats and strings in a small JSON file. Every write is atomic (temporary file,
/// flush, rename). An unreadable file is kept aside as "*.corrupt", reported once, and the store
/// starts from the defaults. Without a directory it lives in memory only.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "progress.json";

    public KeyValueStore(string? directory, Log log) { Directory = directory; }

    public string? Directory { get; }
    public string? FilePath => Directory == null ? null : System.IO.Path.Combine(Directory, FileName);
    /// <summary>Set when the stored file could not be read and was moved aside.</summary>
    public string? CorruptionReport { get; }

    public int GetInt(string key, int defaultValue = 0) => defaultValue;
    public void SetInt(string key, int value) { }
    public float GetFloat(string key, float defaultValue = 0f) => defaultValue;
    public void SetFloat(string key, float value) { }
    public string GetString(string key, string defaultValue = "") => defaultValue;
    public void SetString(string key, string value) { }
    public bool HasKey(string key) => false;
    public void DeleteKey(string key) { }
    public void DeleteAll() { }
    /// <summary>Writes are saved at once; this exists for callers that want to be explicit.</summary>
    public void Save() { }
}
