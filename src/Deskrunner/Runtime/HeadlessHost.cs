using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Services;

namespace Deskrunner.Runtime;

/// <summary>
/// Runs frames of exactly 1/60 s as fast as the machine allows, with no window and no sound device. It names no
/// window type, so a headless run never loads the window library.
/// </summary>
internal sealed class HeadlessHost : IHost
{
    public const float FrameSeconds = 1f / GameTime.FramesPerSecond;

    /// <summary>Why a headless run takes no screenshot: a script line asking for one is refused with it.</summary>
    public const string ScreenshotNeedsWindow = "screenshot needs a window (not available with --headless)";

    private Engine? _engine;

    public bool IsHeadless => true;

    public IAudioDevice CreateAudioDevice(DebugLog log) => new SilentAudioDevice();

    public IDisplay Display { get; } = new HeadlessDisplay();

    public void Start(Engine engine) => _engine = engine;

    public bool CloseRequested => false;

    public void RunFrame() =>
        (_engine ?? throw new InvalidOperationException("The host has not been started.")).RunFrame(FrameSeconds);

    public bool CanScreenshot => false;

    public void SaveScreenshot(string path) => throw new NotSupportedException(ScreenshotNeedsWindow);

    public void Dispose()
    {
    }
}
