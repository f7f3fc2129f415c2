using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Settings;

namespace Deskrunner.Platform.Runtime;

/// <summary>The platform services an engine hands to the game; the host chooses the implementations.</summary>
public sealed class EngineServices
{
    public required PersistentStore Store { get; init; }
    public required IAdvertising Ads { get; init; }
    public required IAudioDevice Audio { get; init; }
    public required IWebOpener Web { get; init; }
    public required DebugLog Log { get; init; }
    public required GameRandom Random { get; init; }

    /// <summary>The player's settings; the engine applies them to the sound, the display and the advertising.</summary>
    public PlayerSettings Settings { get; init; } = PlayerSettings.InMemory();

    public IDisplay Display { get; init; } = new HeadlessDisplay();

    /// <summary>Services for a headless run that touches no disk, device or network; the sound played is recorded.</summary>
    public static EngineServices InMemory(int seed = 0) => InMemory(new RecordingAudioDevice(), seed);

    /// <summary>
    /// The same, silent: nothing is kept of what plays, so a long run does not grow (benchmarks, leak and allocation
    /// checks). <paramref name="log"/> may be one writing to a file, as a real run's does.
    /// </summary>
    public static EngineServices Silent(int seed = 0, DebugLog? log = null) => InMemory(new SilentAudioDevice(), seed, log);

    private static EngineServices InMemory(IAudioDevice audio, int seed, DebugLog? log = null)
    {
        log ??= new DebugLog();
        return new EngineServices
        {
            Store = PersistentStore.InMemory(),
            Ads = new OfflineAdProvider(headless: true),
            Audio = audio,
            Web = new SafeWebOpener(log, headless: true),
            Log = log,
            Random = new GameRandom(seed),
        };
    }
}
