using System.Runtime.InteropServices;

namespace Deskrunner.Window;

/// <summary>
/// On Windows, counts the left button's presses as the window receives them (a touch and a touchpad's tap arrive as
/// the same message). The window library only keeps whether the button is down, so a press and its release that come
/// together, as a tap's do, would leave no trace by the next frame. Elsewhere it counts nothing.
/// </summary>
internal static unsafe class WindowsMousePresses
{
    private const int WindowProcedureSlot = -4;
    private const uint LeftButtonDown = 0x0201;

    private static nint s_previous;
    private static int s_presses;

    /// <summary>Starts counting on <paramref name="window"/>; false where that cannot be done (not Windows, no window).</summary>
    public static bool Install(nint window)
    {
        if (s_previous != 0) return true;
        if (!OperatingSystem.IsWindows() || window == 0) return false;
        delegate* unmanaged<nint, uint, nint, nint, nint> procedure = &WindowProcedure;
        // 32-bit Windows has the plain call only.
        s_previous = IntPtr.Size == 8
            ? SetWindowLongPtrW(window, WindowProcedureSlot, (nint)procedure)
            : SetWindowLongW(window, WindowProcedureSlot, (int)(nint)procedure);
        return s_previous != 0;
    }

    /// <summary>The presses since the last call.</summary>
    public static int Take()
    {
        var presses = s_presses;
        s_presses = 0;
        return presses;
    }

    // Sees each message before the window library's own procedure, which then handles it as ever.
    [UnmanagedCallersOnly]
    private static nint WindowProcedure(nint window, uint message, nint wParam, nint lParam)
    {
        if (message == LeftButtonDown) s_presses++;
        return CallWindowProcW(s_previous, window, message, wParam, lParam);
    }

    [DllImport("user32.dll")]
    private static extern nint SetWindowLongPtrW(nint window, int index, nint value);

    [DllImport("user32.dll")]
    private static extern int SetWindowLongW(nint window, int index, int value);

    [DllImport("user32.dll")]
    private static extern nint CallWindowProcW(nint previous, nint window, uint message, nint wParam, nint lParam);
}
