using System.Runtime.InteropServices;
using System.Text;

namespace Tiffin.Engine;

/// <summary>
/// Reading a file the player or a tool names, safely: only a regular file is opened (a FIFO would
/// block the start for ever, a device such as /dev/zero would fill memory) and only up to a size.
/// </summary>
public static partial class RegularFile
{
    /// <summary>Why <paramref name="path"/> is not a regular file to read ("a directory", "a FIFO",
    /// "a device"…), or null when it is one (links followed) or when nothing is there.</summary>
    public static string? Problem(string path)
    {
        if (Directory.Exists(path)) return "a directory, not a file";
        if (!OperatingSystem.IsLinux()) return null;
        int type;
        try
        {
            var buffer = new byte[256];
            if (StatX(AtCurrentDirectory, path, 0, StatXType, buffer) != 0) return null; // missing or unreadable: the open says why
            type = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null; // an old C library: the size cap still keeps a device from filling memory
        }
        return type switch
        {
            0x8000 => null,
            0x1000 => "a FIFO, not a regular file",
            0x2000 or 0x6000 => "a device, not a regular file",
            0xC000 => "a socket, not a regular file",
            _ => "not a regular file",
        };
    }

    /// <summary>The text of a regular file of at most <paramref name="maxBytes"/> bytes; an
    /// <see cref="IOException"/> with a plain reason otherwise.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        if (Problem(path) is { } problem) throw new IOException($"it is {problem}");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw new IOException($"it is larger than {maxBytes / 1024} KB");
            buffer.Write(chunk, 0, n);
        }
        return new UTF8Encoding(false, false).GetString(buffer.GetBuffer(), 0, (int)buffer.Length).TrimStart('\uFEFF');
    }

    // statx(2): its buffer has the same layout on every architecture, unlike stat(2).
    private const int AtCurrentDirectory = -100;
    private const uint StatXType = 1;
    private const int ModeOffset = 28;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatX(int dirfd, string path, int flags, uint mask, byte[] buffer);
}
