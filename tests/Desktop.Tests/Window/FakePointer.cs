using System.Runtime.InteropServices;

namespace StuntDrive.Desktop.Tests.Window;

/// <summary>Moves and clicks the pointer of an X display through the XTest extension (as a real mouse would).</summary>
internal static class FakePointer
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);
    [DllImport("libc")] private static extern int setenv(string name, string value, int overwrite);

    /// <summary>Clicks at screen pixel (x, y): move, press, hold 80 ms (one frame is not enough for the game to see it), release.</summary>
    public static void Click(string display, string xauthority, int x, int y)
    {
        // libX11 reads the authority file from the native environment.
        if (xauthority.Length > 0) setenv("XAUTHORITY", xauthority, 1);
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero) throw new InvalidOperationException($"Cannot open X display {display}.");
        try
        {
            XTestFakeMotionEvent(dpy, -1, x, y, 0);
            XFlush(dpy);
            Thread.Sleep(120);
            XTestFakeButtonEvent(dpy, 1, true, 0);
            XFlush(dpy);
            Thread.Sleep(80);
            XTestFakeButtonEvent(dpy, 1, false, 0);
            XFlush(dpy);
        }
        finally { XCloseDisplay(dpy); }
    }
}
