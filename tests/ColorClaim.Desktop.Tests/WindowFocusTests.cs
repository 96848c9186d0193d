using System.Runtime.InteropServices;
using ColorClaim.Engine;

namespace ColorClaim.Desktop.Tests;

/// <summary>The window telling the scene whether the player is looking at it, with the focus moved by the X server
/// itself as a window manager would.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class WindowFocusTests(WindowFixture fixture)
{
    [DisplayFact]
    public void The_scene_hears_when_the_window_loses_the_focus_and_when_it_has_it_again()
    {
        var window = fixture.Window;
        var scene = new Scene(logSink: new MemoryLogSink());
        window.Attach(scene);
        ulong id = WindowId();
        try
        {
            Focus(id);
            Assert.True(FramesUntil(window, scene, focused: true), "the window never had the focus");
            Focus(None);
            Assert.True(FramesUntil(window, scene, focused: false), "the scene was not told the focus went away");
            Focus(id);
            Assert.True(FramesUntil(window, scene, focused: true), "the scene was not told the focus came back");
        }
        finally
        {
            // The other window tests find it as they expect: focused.
            Focus(id);
            FramesUntil(window, scene, focused: true);
        }
    }

    // The focus moves when the window library reads its events, at the end of a frame.
    private static bool FramesUntil(Engine.Desktop.GameWindow window, Scene scene, bool focused)
    {
        for (int i = 0; i < 200; i++)
        {
            window.Frame(scene, 1f / 60f);
            if (i >= 2 && scene.Screen.Focused == focused) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    // The top-level window of this process (the window library's handle is not the X id): the one that names this
    // process in _NET_WM_PID and has a title bar's hints, the library's hidden helper window having none.
    private static unsafe ulong WindowId()
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            ulong pidAtom = XInternAtom(display, "_NET_WM_PID", 0), hintsAtom = XInternAtom(display, "WM_NORMAL_HINTS", 0);
            _ = XQueryTree(display, XDefaultRootWindow(display), out _, out _, out IntPtr children, out uint count);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    ulong w = ((ulong*)children)[i];
                    if (Property(display, w, pidAtom) is [var pid, ..] && (int)pid == Environment.ProcessId && Property(display, w, hintsAtom) is [_, ..])
                        return w;
                }
            }
            finally
            {
                if (children != IntPtr.Zero) _ = XFree(children);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
        throw new InvalidOperationException("no window of this process on the display");
    }

    private static unsafe ulong[] Property(IntPtr display, ulong window, ulong atom)
    {
        if (XGetWindowProperty(display, window, atom, 0, 64, 0, 0, out _, out int format, out ulong items, out _, out IntPtr data) != 0 || data == IntPtr.Zero)
            return [];
        try
        {
            // 32-bit items come back as longs.
            return format == 32 ? new ReadOnlySpan<ulong>((void*)data, (int)items).ToArray() : [];
        }
        finally
        {
            _ = XFree(data);
        }
    }

    private const ulong None = 0;
    private const int RevertToParent = 2;

    private static void Focus(ulong window)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            _ = XSetInputFocus(display, window, RevertToParent, 0);
            _ = XSync(display, 0);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport("libX11.so.6")] private static partial int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);
    [LibraryImport("libX11.so.6")] private static partial ulong XDefaultRootWindow(IntPtr display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport("libX11.so.6")] private static partial int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [LibraryImport("libX11.so.6")] private static partial int XFree(IntPtr data);
    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
}
