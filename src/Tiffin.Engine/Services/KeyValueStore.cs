namespace Tiffin.Engine;

/// <summary>Persistent ints, floats and strings.</summary>
public sealed class KeyValueStore
{
    public KeyValueStore(string? directory, Log log) { }
}
