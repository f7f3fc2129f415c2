using Deskrunner.Platform.Services;
using Raylib_cs;

namespace Deskrunner.Window;

/// <summary>
/// The real window's side of the display. A change asked for during a frame is made at the start of the next
/// one, before the window's size is read, so that no frame is drawn half in one mode and half in the other.
/// </summary>
internal sealed class WindowDisplay : IDisplay
{
    private int _windowedWidth = WindowHost.DefaultWidth;
    private int _windowedHeight = WindowHost.DefaultHeight;

    public bool FullScreen { get; set; }

    /// <summary>Brings the window into the mode asked for; does nothing when it is there.</summary>
    public void Apply()
    {
        if (FullScreen == Raylib.IsWindowFullscreen()) return;
        if (FullScreen)
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            // The window library fills the screen at the window's size, so the window takes the monitor's first.
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }
    }
}
