using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tiffin.Backend.Raylib;

/// <summary>
/// Whether a window can be opened at all. The window library crashes the process when $DISPLAY
/// names an X server that is not running, so before it starts we open (and close) a connection
/// ourselves: through libX11 when it can be loaded, else by reaching the server's socket.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a window can be opened; otherwise one line saying why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // Without X the window library can still find a Wayland compositor.
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "no display found" : null;
        }
        bool? opened = OpenWithXlib(display) ?? ReachSocket(display);
        return opened == false ? $"cannot open the display {Tiffin.Engine.SafeText.Quote(display, 60)} (no X server there accepts a connection)" : null;
    }

    /// <summary>True or false from XOpenDisplay; null when libX11 is not there to ask.</summary>
    private static bool? OpenWithXlib(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
            return Open(open, close, display);
        }
        finally { NativeLibrary.Free(lib); }
    }

    private static unsafe bool Open(IntPtr open, IntPtr close, string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var xOpen = (delegate* unmanaged<IntPtr, IntPtr>)open;
            var xClose = (delegate* unmanaged<IntPtr, int>)close;
            var connection = xOpen(name);
            if (connection == IntPtr.Zero) return false;
            xClose(connection);
            return true;
        }
        finally { Marshal.FreeCoTaskMem(name); }
    }

    /// <summary>Reaches the X server's socket for "[host]:N[.S]"; null when the name is not of that form.</summary>
    private static bool? ReachSocket(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], out int number) || number < 0 || number > 65535 - 6000) return null;
        try
        {
            if (host is "" or "unix")
            {
                var path = $"/tmp/.X11-unix/X{number}";
                using var local = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                try { local.Connect(new UnixDomainSocketEndPoint(path)); }
                catch (SocketException) when (OperatingSystem.IsLinux())
                {
                    // Some servers listen only on the abstract name.
                    using var @abstract = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                    @abstract.Connect(new UnixDomainSocketEndPoint("\0" + path));
                }
                return true;
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(3)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or IOException)
        {
            return false;
        }
    }
}
