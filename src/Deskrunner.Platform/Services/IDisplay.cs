namespace Deskrunner.Platform.Services;

/// <summary>The screen the game is shown on, as far as the game may change it.</summary>
public interface IDisplay
{
    /// <summary>Whether the game fills the screen; a window takes a change on its next frame.</summary>
    bool FullScreen { get; set; }
}
