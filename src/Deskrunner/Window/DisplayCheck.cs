using System.Runtime.InteropServices;

namespace Deskrunner.Window;

/// <summary>
/// Finds out whether there is a desktop to open the window on before the window library tries: on Linux that
/// library speaks only X11 and crashes the process when it cannot open the display or create an OpenGL window
/// there, so the player gets one plain sentence instead of a native crash.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage =
        "deskrunner: there is no display to open the window on (DISPLAY is not set); run with --headless, " +
        "or under xvfb-run";

    public const string WaylandOnlyMessage =
        "deskrunner: the window needs an X display, and this Wayland session offers none (DISPLAY is not set; " +
        "is XWayland running?); run with --headless";

    /// <summary>Why no window can open here, or null when there is a display to try. Then <paramref name="held"/>
    /// is the check's own connection to that display (null where none was made), to be disposed only once the
    /// window library has opened its own.</summary>
    /// <remarks>An X server that loses its last client resets itself and refuses connections meanwhile; under a
    /// virtual X server with nothing else on it, closing this connection first made the window library's connection
    /// fail or hang now and then, and that library crashes instead of reporting a failure.</remarks>
    public static string? Problem(Func<string, string?> environment, out IDisposable? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) ? NoDisplayMessage : WaylandOnlyMessage;
        var why = OpenX11(display, out var connection);
        if (why != null) return $"deskrunner: the display '{display}' cannot be opened ({why}); run with --headless";
        held = connection;
        return null;
    }

    private static string? OpenX11(string display, out X11Connection? connection)
    {
        connection = null;
        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero) return "no X server answers there";
            var opened = new X11Connection(handle);
            if (XQueryExtension(handle, "GLX", out _, out _, out _) == 0)
            {
                opened.Dispose();
                return "its X server has no OpenGL (GLX) support";
            }
            connection = opened;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library libX11.so.6 is not installed";
        }
    }

    private sealed class X11Connection(IntPtr handle) : IDisposable
    {
        private IntPtr _handle = handle;

        public void Dispose()
        {
            if (_handle == IntPtr.Zero) return;
            XCloseDisplay(_handle);
            _handle = IntPtr.Zero;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent,
        out int firstError);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
