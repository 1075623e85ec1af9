namespace Tiffin.Engine;

/// <summary>
/// Replaces a file in one step: the new contents go to a fresh temporary file beside it, are
/// flushed to disk and renamed over the target, so a reader sees the old file or the new one,
/// never a torn one. The temporary file is created new under a name nobody can guess, so a file or
/// link planted beside the target is never written through; it is removed again if the write fails.
/// </summary>
public static class AtomicFile
{
    /// <summary>Temporary files are named "&lt;target&gt;.&lt;random&gt;.tmp".</summary>
    public const string TempSuffix = ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        for (int attempt = 0; ; attempt++)
        {
            string tmp = $"{full}.{Guid.NewGuid():N}{TempSuffix}";
            FileStream fs;
            try
            {
                fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (attempt < 3 && Path.Exists(tmp))
            {
                continue; // that name is taken: never open what is already there, pick another
            }
            try
            {
                using (fs)
                {
                    fs.Write(contents);
                    fs.Flush(flushToDisk: true);
                }
                File.Move(tmp, full, overwrite: true);
                return;
            }
            catch
            {
                TryDelete(tmp);
                throw;
            }
        }
    }

    public static void WriteAllText(string path, string contents) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(contents));

    /// <summary>Removes temporary files a killed process left beside <paramref name="path"/>
    /// (a link among them is removed, never followed).</summary>
    public static void RemoveStaleTemporaries(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(full) + "*" + TempSuffix))
                TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
