using System.Runtime.InteropServices;

namespace Tiffin.Backend.Raylib;

/// <summary>
/// Gives the C heap's free pages back to the system. Software GL, raylib and the sound device
/// allocate and free large blocks as scenes come and go (render targets, textures, vertex buffers,
/// pictures read back); the C library keeps what was freed resident for reuse, so without this the
/// process's resident memory creeps up scene after scene. Where the C library has no such call
/// (not glibc) this does nothing.
/// </summary>
internal static partial class NativeHeap
{
    private static int _unavailable;
    private static int _trimming;

    /// <summary>Trims on a worker (it walks the whole heap: a few milliseconds the frame need not wait).</summary>
    public static void TrimSoon()
    {
        if (Volatile.Read(ref _unavailable) != 0 || Interlocked.Exchange(ref _trimming, 1) != 0) return;
        Task.Run(() =>
        {
            try { MallocTrim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { Volatile.Write(ref _unavailable, 1); }
            finally { Volatile.Write(ref _trimming, 0); }
        });
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
