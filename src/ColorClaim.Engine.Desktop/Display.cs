using System.Runtime.InteropServices;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// Whether a window can be opened at all, answered before raylib is asked: when its window library cannot reach
/// a display, raylib logs and then crashes the process. The connection made to ask stays open until the window
/// exists: closing it first can leave a display server with no client, and a server that resets then refuses the
/// window library's own connection a moment later (which crashes the process just the same).
/// </summary>
public static partial class Display
{
    /// <summary>
    /// A connection to the display when one can be opened (dispose it once the window is open), or null with
    /// <paramref name="reason"/> in a few words. Off X11 systems the answer is always yes, with nothing to hold.
    /// </summary>
    public static IDisposable? Connect(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new Connection(IntPtr.Zero);
        // The native library reads the C environment, which .NET does not update on Unix; ask it directly.
        var name = Marshal.PtrToStringAnsi(getenv("DISPLAY"));
        if (string.IsNullOrEmpty(name))
        {
            reason = "no display found (DISPLAY is not set)";
            return null;
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display != IntPtr.Zero) return new Connection(display);
            reason = $"cannot open the display '{name}'";
            return null;
        }
        catch (DllNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return null;
        }
    }

    /// <summary>Whether a display can be opened now (the connection used to ask is closed again).</summary>
    public static bool IsAvailable(out string reason)
    {
        using var connection = Connect(out reason);
        return connection is not null;
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr display = display;

        public void Dispose()
        {
            if (display == IntPtr.Zero) return;
            _ = XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
