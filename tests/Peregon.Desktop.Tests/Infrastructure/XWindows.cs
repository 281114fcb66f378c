using System.Runtime.InteropServices;

namespace Peregon.Desktop.Tests;

/// <summary>
/// A window of another process on an X display, minimised and restored the way a window manager does it:
/// marked iconic (WM_STATE, _NET_WM_STATE_HIDDEN) and unmapped, which takes the keyboard focus away from it;
/// then mapped, marked normal and given the focus again. A bare Xvfb has no window manager to ask, so this
/// plays its part; the game sees the same X events a desktop would send.
/// </summary>
public sealed class XWindows : IDisposable
{
    private const string Lib = "libX11.so.6";
    private const int PropModeReplace = 0, RevertToParent = 2, IconicState = 3, NormalState = 1;
    private static readonly IntPtr XaAtom = 4;

    private delegate int ErrorHandler(IntPtr display, IntPtr error);
    // A request on a window that has just gone away is not worth the test process: Xlib's own handler exits.
    private static readonly ErrorHandler IgnoreErrors = (_, _) => 0;

    [DllImport(Lib)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(Lib)] private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(Lib)] private static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);
    [DllImport(Lib)] private static extern int XFree(IntPtr data);
    [DllImport(Lib)] private static extern IntPtr XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);
    [DllImport(Lib)] private static extern int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, IntPtr[] data, int count);
    [DllImport(Lib)] private static extern int XDeleteProperty(IntPtr display, IntPtr window, IntPtr property);
    [DllImport(Lib)] private static extern int XMapWindow(IntPtr display, IntPtr window);
    [DllImport(Lib)] private static extern int XUnmapWindow(IntPtr display, IntPtr window);
    [DllImport(Lib)] private static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, IntPtr time);
    [DllImport(Lib)] private static extern int XGetWindowAttributes(IntPtr display, IntPtr window, IntPtr attributes);
    [DllImport(Lib)] private static extern int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);
    [DllImport(Lib)] private static extern IntPtr XSetErrorHandler(ErrorHandler handler);

    private readonly IntPtr display;

    private XWindows(IntPtr display) { this.display = display; }

    /// <summary>A connection to the display (e.g. ":91"), or null when there is no libX11 or no such display.</summary>
    public static XWindows? Open(string displayName)
    {
        try
        {
            XSetErrorHandler(IgnoreErrors);
            var d = XOpenDisplay(displayName);
            return d == IntPtr.Zero ? null : new XWindows(d);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether the window exists and is shown (mapped, with its parents).</summary>
    public bool IsShown(IntPtr window)
    {
        // XWindowAttributes as laid out on a 64-bit system: map_state is the int at byte 92.
        const int MapStateOffset = 92, IsViewable = 2;
        var attributes = Marshal.AllocHGlobal(256);
        try
        {
            return XGetWindowAttributes(display, window, attributes) != 0 && Marshal.ReadInt32(attributes, MapStateOffset) == IsViewable;
        }
        finally
        {
            Marshal.FreeHGlobal(attributes);
        }
    }

    /// <summary>The top-most top-level window with this title that is shown, or zero.</summary>
    public IntPtr FindShown(string title)
    {
        IntPtr found = IntPtr.Zero;
        foreach (var w in TopLevel(title)) if (IsShown(w)) found = w;
        return found;
    }

    private List<IntPtr> TopLevel(string title)
    {
        var all = new List<IntPtr>();
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out uint count) == 0) return all;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(display, w, out var name) == 0 || name == IntPtr.Zero) continue;
                string? text = Marshal.PtrToStringUTF8(name);
                XFree(name);
                if (text == title) all.Add(w);
            }
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
        return all;
    }

    public void Focus(IntPtr window)
    {
        XSetInputFocus(display, window, RevertToParent, IntPtr.Zero);
        XSync(display, false);
    }

    public void Minimise(IntPtr window)
    {
        var wmState = XInternAtom(display, "WM_STATE", false);
        XChangeProperty(display, window, wmState, wmState, 32, PropModeReplace, [IconicState, IntPtr.Zero], 2);
        XChangeProperty(display, window, XInternAtom(display, "_NET_WM_STATE", false), XaAtom, 32, PropModeReplace,
            [XInternAtom(display, "_NET_WM_STATE_HIDDEN", false)], 1);
        XUnmapWindow(display, window);
        XSync(display, false);
    }

    public void Restore(IntPtr window)
    {
        var wmState = XInternAtom(display, "WM_STATE", false);
        XChangeProperty(display, window, wmState, wmState, 32, PropModeReplace, [NormalState, IntPtr.Zero], 2);
        XDeleteProperty(display, window, XInternAtom(display, "_NET_WM_STATE", false));
        XMapWindow(display, window);
        XSync(display, false);
        // The focus can go only to a window that is shown again.
        Thread.Sleep(30);
        Focus(window);
    }

    public void Dispose() => XCloseDisplay(display);
}
