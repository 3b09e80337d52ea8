using System.Runtime.InteropServices;

namespace StuntDrive.Desktop.Tests.Window;

/// <summary>
/// Drives an X display as a user would: the pointer and keys through the XTest extension, and the window
/// manager's close request (WM_DELETE_WINDOW) sent to the game's window.
/// </summary>
internal static class FakeX11
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, IntPtr w, bool propagate, long mask, byte[] ev);
    [DllImport("libX11.so.6")] private static extern int XResizeWindow(IntPtr display, IntPtr w, uint width, uint height);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, ulong delay);
    [DllImport("libc")] private static extern int setenv(string name, string value, int overwrite);

    public const ulong EscapeKeysym = 0xff1b, TabKeysym = 0xff09, F10Keysym = 0xffc7;

    // A deliberate press: held 80 ms, several frames (TapKeys and TapClicks give the short ones).
    public static void Click(string display, string xauthority, int x, int y) => With(display, xauthority, dpy =>
    {
        XTestFakeMotionEvent(dpy, -1, x, y, 0);
        XFlush(dpy);
        Thread.Sleep(120);
        XTestFakeButtonEvent(dpy, 1, true, 0);
        XFlush(dpy);
        Thread.Sleep(80);
        XTestFakeButtonEvent(dpy, 1, false, 0);
        XFlush(dpy);
    });

    public static void Key(string display, string xauthority, ulong keysym) => With(display, xauthority, dpy =>
    {
        uint code = XKeysymToKeycode(dpy, keysym);
        XTestFakeKeyEvent(dpy, code, true, 0);
        XFlush(dpy);
        Thread.Sleep(80);
        XTestFakeKeyEvent(dpy, code, false, 0);
        XFlush(dpy);
    });

    /// <summary>
    /// Short taps as a quick finger gives them: each key goes down and comes up again <paramref name="holdMs"/> later
    /// (timed by the X server, so the hold is exact), then rests for <paramref name="gapMs"/> plus up to
    /// <paramref name="jitterMs"/>, so the taps fall at every point of the game's frame.
    /// </summary>
    public static void TapKeys(string display, string xauthority, IEnumerable<ulong> keysyms, int holdMs, int gapMs, int jitterMs, Random random) => With(display, xauthority, dpy =>
    {
        foreach (var keysym in keysyms)
        {
            uint code = XKeysymToKeycode(dpy, keysym);
            XTestFakeKeyEvent(dpy, code, true, 0);
            XTestFakeKeyEvent(dpy, code, false, (ulong)holdMs);
            XFlush(dpy);
            Thread.Sleep(holdMs + gapMs + random.Next(jitterMs + 1));
        }
    });

    /// <summary>Short clicks of the left button at one window point, timed as <see cref="TapKeys"/>.</summary>
    public static void TapClicks(string display, string xauthority, int x, int y, int count, int holdMs, int gapMs, int jitterMs, Random random) => With(display, xauthority, dpy =>
    {
        XTestFakeMotionEvent(dpy, -1, x, y, 0);
        XFlush(dpy);
        Thread.Sleep(120);
        for (int i = 0; i < count; i++)
        {
            XTestFakeButtonEvent(dpy, 1, true, 0);
            XTestFakeButtonEvent(dpy, 1, false, (ulong)holdMs);
            XFlush(dpy);
            Thread.Sleep(holdMs + gapMs + random.Next(jitterMs + 1));
        }
    });

    /// <summary>What a window manager sends when the user clicks a window's close button, to every top-level window.</summary>
    public static void RequestClose(string display, string xauthority) => With(display, xauthority, dpy =>
    {
        var protocols = XInternAtom(dpy, "WM_PROTOCOLS", false);
        var delete = XInternAtom(dpy, "WM_DELETE_WINDOW", false);
        XQueryTree(dpy, XDefaultRootWindow(dpy), out _, out _, out var children, out uint count);
        for (int i = 0; i < count; i++)
        {
            var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
            // XClientMessageEvent on 64-bit: type@0, window@32, message_type@40, format@48, data.l[0]@56, of a 192-byte XEvent.
            var ev = new byte[192];
            BitConverter.GetBytes(33).CopyTo(ev, 0);                 // ClientMessage
            BitConverter.GetBytes((long)w).CopyTo(ev, 32);
            BitConverter.GetBytes((long)protocols).CopyTo(ev, 40);
            BitConverter.GetBytes(32).CopyTo(ev, 48);
            BitConverter.GetBytes((long)delete).CopyTo(ev, 56);
            XSendEvent(dpy, w, false, 0, ev);
        }
        if (children != IntPtr.Zero) XFree(children);
        XFlush(dpy);
    });

    // The game under test waits half a second before it quits: a display that goes away under an open connection
    // makes libX11 end the whole test process.
    /// <summary>Resizes every top-level window, as a user dragging the window's corner would.</summary>
    public static void Resize(string display, string xauthority, uint width, uint height) => With(display, xauthority, dpy =>
    {
        XQueryTree(dpy, XDefaultRootWindow(dpy), out _, out _, out var children, out uint count);
        for (int i = 0; i < count; i++) XResizeWindow(dpy, Marshal.ReadIntPtr(children, i * IntPtr.Size), width, height);
        if (children != IntPtr.Zero) XFree(children);
        XFlush(dpy);
    });

    private static void With(string display, string xauthority, Action<IntPtr> act)
    {
        // libX11 reads the authority file from the native environment.
        if (xauthority.Length > 0) setenv("XAUTHORITY", xauthority, 1);
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero) throw new InvalidOperationException($"Cannot open X display {display}.");
        try { act(dpy); }
        finally { XCloseDisplay(dpy); }
    }
}
