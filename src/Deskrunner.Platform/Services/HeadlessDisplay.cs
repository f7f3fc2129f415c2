namespace Deskrunner.Platform.Services;

/// <summary>The display of a run without a window: it keeps what it is told and shows nothing.</summary>
public sealed class HeadlessDisplay : IDisplay
{
    public bool FullScreen { get; set; }
}
