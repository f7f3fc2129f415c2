using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Services;
using Deskrunner.Runtime;

namespace Deskrunner.Monkey;

/// <summary>
/// A host that checks the game after every frame it runs, and ends the run (as a closed window would) at the
/// first fault, so that the fault is seen on the frame it happens.
/// </summary>
internal sealed class WatchedHost : IHost
{
    private readonly IHost _inner;
    private readonly Engine _engine;
    private readonly MonkeyWatch _watch;

    public WatchedHost(IHost inner, Engine engine, MonkeyWatch watch)
    {
        _inner = inner;
        _engine = engine;
        _watch = watch;
    }

    /// <summary>The first fault found, or null.</summary>
    public string? Fault { get; private set; }

    public bool IsHeadless => _inner.IsHeadless;

    public IAudioDevice CreateAudioDevice(DebugLog log) => _inner.CreateAudioDevice(log);

    public IDisplay Display => _inner.Display;

    public void Start(Engine engine) => _inner.Start(engine);

    public bool CloseRequested => Fault != null || _inner.CloseRequested;

    public void RunFrame()
    {
        _inner.RunFrame();
        Fault ??= _watch.Check(_engine);
    }

    public bool CanScreenshot => false;

    public void SaveScreenshot(string path) => _inner.SaveScreenshot(path);

    public void Dispose() => _inner.Dispose();
}
