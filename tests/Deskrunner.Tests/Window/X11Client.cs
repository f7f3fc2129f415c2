using System.Runtime.InteropServices;

namespace Deskrunner.Tests.Window;

/// <summary>
/// Just enough of libX11 to do what a window manager's close button does: ask a top-level window, found by its
/// title, to close (the WM_DELETE_WINDOW protocol); and to tell whether the server has reset.
/// </summary>
internal static class X11Client
{
    private const string Library = "libX11.so.6";

    /// <summary>Asks every top-level window titled <paramref name="title"/> to close; returns how many there were.</summary>
    public static int RequestClose(string display, string title)
    {
        var connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display '{display}'");
        try
        {
            var root = XDefaultRootWindow(connection);
            var protocols = XInternAtom(connection, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(connection, "WM_DELETE_WINDOW", 0);
            if (XQueryTree(connection, root, out _, out _, out var children, out var count) == 0) return 0;
            var asked = 0;
            try
            {
                for (var i = 0; i < count; i++)
                {
                    var window = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    if (XFetchName(connection, window, out var namePointer) == 0 || namePointer == IntPtr.Zero) continue;
                    var name = Marshal.PtrToStringUTF8(namePointer);
                    XFree(namePointer);
                    if (name != title) continue;
                    var message = new X11ClientMessage
                    {
                        Type = X11ClientMessage.ClientMessageType,
                        Window = window,
                        MessageType = protocols,
                        Format = 32,
                        Data0 = (nint)delete,
                    };
                    XSendEvent(connection, window, 0, 0, ref message);
                    asked++;
                }
            }
            finally
            {
                if (children != IntPtr.Zero) XFree(children);
            }
            XFlush(connection);
            return asked;
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    /// <summary>Leaves a mark on the X server that lasts until the server resets (an atom, which a reset forgets).</summary>
    public static void Mark(string display, string name)
    {
        var connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display '{display}'");
        XInternAtom(connection, name, 0);
        XCloseDisplay(connection);
    }

    /// <summary>Whether the mark is still there, or null when the server refuses the connection (as while it
    /// resets).</summary>
    public static bool? HasMark(string display, string name)
    {
        var connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero) return null;
        var found = XInternAtom(connection, name, 1) != 0;
        XCloseDisplay(connection);
        return found;
    }

    [DllImport(Library)]
    private static extern IntPtr XOpenDisplay(string display);

    [DllImport(Library)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(Library)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(Library)]
    private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [DllImport(Library)]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent,
        out IntPtr children, out uint count);

    [DllImport(Library)]
    private static extern int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [DllImport(Library)]
    private static extern int XFree(IntPtr data);

    [DllImport(Library)]
    private static extern int XSendEvent(IntPtr display, nuint window, int propagate, nint eventMask,
        ref X11ClientMessage message);

    [DllImport(Library)]
    private static extern int XFlush(IntPtr display);
}
