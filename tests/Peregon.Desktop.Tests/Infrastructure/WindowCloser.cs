/*
 * Asks windows on an X display to close by sending them a client message, without waiting to see
 * whether they do. Close opens its own connection, takes windows one at a time from the recursive
 * Windows iterator, and messages those whose title matches exactly. The walk is lazy, so tree
 * queries, title lookups and sends alternate on that connection, which must stay open until the
 * loop ends.
 */
using System.Runtime.InteropServices;

namespace Peregon.Desktop.Tests;

/// <summary>
/// Presses a window's close button as a window manager does: a WM_DELETE_WINDOW message to the top-level
/// window of the given title on an X display (Xlib, no tools needed).
/// </summary>
public static class WindowCloser
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] private static extern int XFetchName(IntPtr display, IntPtr w, out IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, IntPtr w, bool propagate, long mask, ref XClientMessageEvent e);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);

    /// <summary>
    /// Xlib reads this by position, so field order and widths matter: C longs and window or atom
    /// ids are pointer-sized on 64-bit Linux, hence IntPtr.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int type;
        public IntPtr serial;
        public int send_event;
        public IntPtr display;
        public IntPtr window;
        public IntPtr message_type;
        public int format;
        public IntPtr l0, l1, l2, l3, l4;
    }

    private const int ClientMessage = 33;

    /// <summary>Sends the close message to every window titled <paramref name="title"/>; the number of windows it reached.</summary>
    public static int Close(string display, string title)
    {
        var d = XOpenDisplay(display);
        // A failed connection gives 0, just as when no title matches.
        if (d == IntPtr.Zero) return 0;
        try
        {
            var protocols = XInternAtom(d, "WM_PROTOCOLS", false);
            var delete = XInternAtom(d, "WM_DELETE_WINDOW", false);
            int sent = 0;
            foreach (var w in Windows(d, XDefaultRootWindow(d)))
            {
                if (XFetchName(d, w, out var namePtr) == 0 || namePtr == IntPtr.Zero) continue;
                string? name = Marshal.PtrToStringUTF8(namePtr);
                // Xlib allocated the title, so it is freed once copied, before the comparison can
                // skip the window.
                XFree(namePtr);
                if (name != title) continue;
                var e = new XClientMessageEvent { type = ClientMessage, window = w, message_type = protocols, format = 32, l0 = delete, l1 = IntPtr.Zero };
                // With an empty mask and no propagation, the server delivers the event to the
                // client that created the window.
                XSendEvent(d, w, false, 0, ref e);
                sent++;
            }
            XFlush(d);
            return sent;
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>
    /// Yields all descendants depth first, each window before its own children; the starting window
    /// itself is left out.
    /// </summary>
    private static IEnumerable<IntPtr> Windows(IntPtr d, IntPtr parent)
    {
        if (XQueryTree(d, parent, out _, out _, out var children, out uint count) == 0 || children == IntPtr.Zero) yield break;
        var list = new IntPtr[count];
        Marshal.Copy(children, list, 0, (int)count);
        // The ids are already copied, so no Xlib memory is held across a yield.
        XFree(children);
        foreach (var w in list)
        {
            yield return w;
            foreach (var c in Windows(d, w)) yield return c;
        }
    }
}
