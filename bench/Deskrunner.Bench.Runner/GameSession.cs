using Deskrunner.Automation;
using Deskrunner.Hosting;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Settings;
using Deskrunner.Runtime;

namespace Deskrunner.Bench.Runner;

/// <summary>
/// The game started on a host the way the launcher starts it: a fresh data folder with its saved progress, settings
/// and log file, the host's own sound device and display, the first scene loaded.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly DebugLogFile? _logFile;
    private readonly string _dataDir;

    /// <param name="noAds">As --no-ads: no ad card covers a level loaded again within the session.</param>
    /// <param name="seed">The game's random source, as --seed sets it.</param>
    public GameSession(IHost host, string scene, int? level, bool arena = false, bool noAds = false, int seed = 1)
    {
        Host = host;
        _dataDir = Directory.CreateTempSubdirectory("deskrunner-bench-").FullName;
        var log = new DebugLog();
        _logFile = DebugLogFile.Create(Path.Combine(_dataDir, GameRun.LogFileName));
        log.LogFile = _logFile;
        var settings = PlayerSettings.Open(Path.Combine(_dataDir, GameRun.SettingsFileName), log);
        if (noAds) settings.NoAdsForThisRun();
        var services = new EngineServices
        {
            Store = PersistentStore.Open(Path.Combine(_dataDir, GameRun.SaveFileName), log, Game.KindOf),
            Settings = settings,
            Ads = new OfflineAdProvider(host.IsHeadless, enabled: settings.Ads),
            Audio = host.CreateAudioDevice(log),
            Display = host.Display,
            Web = new SafeWebOpener(log, host.IsHeadless),
            Log = log,
            Random = new GameRandom(seed),
        };
        Engine = GameRun.StartEngine(Game, host, services, scene, level, arena);
    }

    public DeskrunnerGame Game { get; } = new();
    public IHost Host { get; }
    public Engine Engine { get; }

    /// <summary>Runs a script's lines as the launcher's script runner does; throws when a line cannot be carried out.</summary>
    public void Run(string script)
    {
        var parsed = ScriptParser.Parse(script, Host.IsHeadless);
        if (parsed.Error != null) throw new InvalidOperationException(parsed.Error);
        var failure = new ScriptRunner(Host, Engine, Game).Run(parsed.Commands!);
        if (failure != null) throw new InvalidOperationException(failure);
    }

    public void Dispose()
    {
        Engine.Log.Flush();
        _logFile?.Dispose();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
