using Deskrunner.Platform;

namespace Deskrunner;

/// <summary>
/// Runs frames of exactly 1/60 s as fast as the machine allows, with no window and no sound device. It names no
/// window type, so a headless run never loads the window library.
/// </summary>
internal sealed class HeadlessHost : IHost
{
    public const float FrameSeconds = 1f / GameTime.FramesPerSecond;

    private Engine? _engine;

    public bool IsHeadless => true;

    public IAudioDevice CreateAudioDevice(DebugLog log) => new SilentAudioDevice();

    public IDisplay Display { get; } = new HeadlessDisplay();

    public void Start(Engine engine) => _engine = engine;

    public bool CloseRequested => false;

    public void RunFrame() =>
        (_engine ?? throw new InvalidOperationException("The host has not been started.")).RunFrame(FrameSeconds);

    public bool CanScreenshot => false;

    public void SaveScreenshot(string path) => throw new NotSupportedException(ScriptParser.ScreenshotNeedsWindow);

    public void Dispose()
    {
    }
}
