namespace Tiffin.Engine;

/// <summary>Local analytics: records calls, reaches no network.</summary>
public sealed class Analytics
{
    public Analytics(Log log) { }
}

/// <summary>Local haptics: records vibrations.</summary>
public sealed class Haptics
{
    public Haptics(Log log) { }
}
