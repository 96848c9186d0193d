using System.Runtime.InteropServices;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// Whether a window can be opened at all, answered before raylib is asked: when its window library cannot reach
/// a display, raylib logs and then crashes the process.
/// </summary>
public static partial class Display
{
    public static bool IsAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        // The native library reads the C environment, which .NET does not update on Unix; ask it directly.
        var name = Marshal.PtrToStringAnsi(getenv("DISPLAY"));
        if (string.IsNullOrEmpty(name))
        {
            reason = "no display found (DISPLAY is not set)";
            return false;
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = $"cannot open the display '{name}'";
                return false;
            }
            _ = XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
