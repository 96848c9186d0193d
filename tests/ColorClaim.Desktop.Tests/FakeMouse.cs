using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace ColorClaim.Desktop.Tests;

/// <summary>Real mouse events sent to the X server through its test extension, so presses travel the same road
/// as a player's.</summary>
public sealed partial class FakeMouse : IDisposable
{
    private readonly IntPtr display;

    public FakeMouse()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("could not connect to the X display for fake input");
    }

    /// <summary>Moves the pointer to a point of the game window (window pixels).</summary>
    public void MoveTo(Vector2 window)
    {
        var origin = Raylib.GetWindowPosition();
        // X answers these without a status worth reading; a lost event shows as a missing press in the test.
        _ = XTestFakeMotionEvent(display, -1, (int)(origin.X + window.X), (int)(origin.Y + window.Y), 0);
        _ = XSync(display, 0);
    }

    public void Button(bool down)
    {
        _ = XTestFakeButtonEvent(display, 1, down ? 1 : 0, 0);
        _ = XSync(display, 0);
    }

    /// <summary>Turns the wheel by whole notches: X sends each notch as a click of button 4 (away from the player)
    /// or 5 (towards). Notches sent within one frame reach the game as one.</summary>
    public void Wheel(int notches)
    {
        uint button = notches > 0 ? 4u : 5u;
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            _ = XTestFakeButtonEvent(display, button, 1, 0);
            _ = XTestFakeButtonEvent(display, button, 0, 0);
        }
        _ = XSync(display, 0);
    }

    public void Dispose() => _ = XCloseDisplay(display);

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
