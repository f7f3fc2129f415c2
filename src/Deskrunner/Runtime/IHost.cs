using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Services;

namespace Deskrunner.Runtime;

/// <summary>
/// Where the game loop runs: headless (nothing but frames) or in a window (input, drawing, sound). The launcher and
/// the script runner only ever talk to this, so both kinds of run go through the same path.
/// </summary>
internal interface IHost : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>The sound device the engine is built with; it reports its troubles to <paramref name="log"/>.</summary>
    IAudioDevice CreateAudioDevice(DebugLog log);

    /// <summary>The screen the game is shown on; a headless host's keeps what it is told and shows nothing.</summary>
    IDisplay Display { get; }

    /// <summary>Called once the engine exists and its first scene is loaded (a window opens here).</summary>
    void Start(Engine engine);

    /// <summary>True once the player has closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Runs exactly one frame of the engine (and, in a window, reads input and draws it).</summary>
    void RunFrame();

    bool CanScreenshot { get; }

    /// <summary>Writes a PNG of what the window shows.</summary>
    void SaveScreenshot(string path);
}
