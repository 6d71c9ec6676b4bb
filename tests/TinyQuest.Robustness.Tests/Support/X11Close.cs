using System.Runtime.InteropServices;

namespace TinyQuest.Robustness.Tests;

/// <summary>
/// Closes a window as its close button does: the WM_DELETE_WINDOW message of the WM_PROTOCOLS the window takes part
/// in (what a window manager sends; the tests' X server has none).
/// </summary>
public static class X11Close
{
    const string X11 = "libX11.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(string display);
    [DllImport(X11)] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr eventMask, byte[] ev);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);

    public static void Send(string display, ulong window)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display {display}");
        try
        {
            // XClientMessageEvent on a 64-bit system, in an XEvent of 24 longs.
            var ev = new byte[192];
            BitConverter.TryWriteBytes(ev.AsSpan(0), 33);                      // type: ClientMessage
            BitConverter.TryWriteBytes(ev.AsSpan(16), 1);                      // send_event
            BitConverter.TryWriteBytes(ev.AsSpan(24), (long)d);                // display
            BitConverter.TryWriteBytes(ev.AsSpan(32), window);                 // window
            BitConverter.TryWriteBytes(ev.AsSpan(40), (long)XInternAtom(d, "WM_PROTOCOLS", false));
            BitConverter.TryWriteBytes(ev.AsSpan(48), 32);                     // format
            BitConverter.TryWriteBytes(ev.AsSpan(56), (long)XInternAtom(d, "WM_DELETE_WINDOW", false));
            BitConverter.TryWriteBytes(ev.AsSpan(64), 0L);                     // CurrentTime
            if (XSendEvent(d, (IntPtr)(long)window, false, IntPtr.Zero, ev) == 0) throw new InvalidOperationException("XSendEvent refused the close message");
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }
}
