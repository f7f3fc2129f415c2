using System.Runtime.InteropServices;

namespace Deskrunner.Tests.Window;

/// <summary>
/// Just enough of libX11 to do what a window manager's close button does: ask a top-level window, found by its
/// title, to close (the WM_DELETE_WINDOW protocol); to read the icon a window hands its window manager; and to
/// tell whether the server has reset.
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
            var protocols = XInternAtom(connection, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(connection, "WM_DELETE_WINDOW", 0);
            var windows = WindowsTitled(connection, title);
            foreach (var window in windows)
            {
                var message = new X11ClientMessage
                {
                    Type = X11ClientMessage.ClientMessageType,
                    Window = window,
                    MessageType = protocols,
                    Format = 32,
                    Data0 = (nint)delete,
                };
                XSendEvent(connection, window, 0, 0, ref message);
            }
            XFlush(connection);
            return windows.Count;
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    /// <summary>
    /// The first icon (_NET_WM_ICON) of the first top-level window titled <paramref name="title"/>: its size and
    /// its pixels as 0xAARRGGBB, rows top to bottom; null while there is no such window or it has no icon.
    /// </summary>
    public static (int Width, int Height, uint[] Argb)? IconOf(string display, string title)
    {
        var connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display '{display}'");
        try
        {
            var icon = XInternAtom(connection, "_NET_WM_ICON", 0);
            foreach (var window in WindowsTitled(connection, title))
            {
                if (XGetWindowProperty(connection, window, icon, 0, 1 << 20, 0, 0, out _, out var format, out var items,
                        out _, out var data) != 0 || data == IntPtr.Zero) continue;
                try
                {
                    // Format 32 comes as one C long per item, whatever the width of a long.
                    if (format != 32 || items < 2) continue;
                    long Item(int i) => Marshal.ReadIntPtr(data, i * IntPtr.Size);
                    var width = (int)Item(0);
                    var height = (int)Item(1);
                    if (width <= 0 || height <= 0 || (ulong)width * (ulong)height + 2 > items) continue;
                    var pixels = new uint[width * height];
                    for (var i = 0; i < pixels.Length; i++) pixels[i] = (uint)Item(i + 2);
                    return (width, height, pixels);
                }
                finally
                {
                    XFree(data);
                }
            }
            return null;
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    private static List<nuint> WindowsTitled(IntPtr connection, string title)
    {
        var found = new List<nuint>();
        if (XQueryTree(connection, XDefaultRootWindow(connection), out _, out _, out var children, out var count) == 0)
            return found;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(connection, window, out var namePointer) == 0 || namePointer == IntPtr.Zero) continue;
                var name = Marshal.PtrToStringUTF8(namePointer);
                XFree(namePointer);
                if (name == title) found.Add(window);
            }
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
        return found;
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

    [DllImport(Library)]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length,
        int delete, nuint requestedType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter,
        out IntPtr data);
}
