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

    /// <summary>Why no window can open here, or null when there is a display to try.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) ? NoDisplayMessage : WaylandOnlyMessage;
        return CanOpenX11(display, out var why) ? null : $"deskrunner: the display '{display}' cannot be opened ({why}); run with --headless";
    }

    private static bool CanOpenX11(string display, out string why)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                why = "no X server answers there";
                return false;
            }
            var hasGlx = XQueryExtension(connection, "GLX", out _, out _, out _) != 0;
            XCloseDisplay(connection);
            why = hasGlx ? "" : "its X server has no OpenGL (GLX) support";
            return hasGlx;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the X11 client library libX11.so.6 is not installed";
            return false;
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
