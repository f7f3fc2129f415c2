using System.Runtime.CompilerServices;
using Deskrunner.Automation;
using Deskrunner.Cli;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Files;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Settings;
using Deskrunner.Runtime;

namespace Deskrunner.Hosting;

/// <summary>
/// One run of the program, from the command line to the exit code. Everything that can be wrong with the command
/// line or the script is found before the data folder is even looked at, so a typo never touches saved progress.
/// Progress is saved as the player gains it (a pass, a purchase, an unlock), before the front end changes scene and
/// when the run ends; settings the moment one changes.
/// </summary>
internal sealed class Launcher
{
    /// <summary>The largest script file a run reads; hand-written scripts are a few hundred bytes.</summary>
    public const int MaxScriptBytes = 4 * 1024 * 1024;

    private readonly IGame _game;
    private readonly TextWriter _out;
    private readonly TextWriter _err;

    public Launcher(IGame game, TextWriter stdout, TextWriter stderr)
    {
        _game = game;
        _out = stdout;
        _err = stderr;
    }

    /// <summary>Where the progress lives when no --data-dir is given.</summary>
    public static string DefaultDataDir()
    {
        // Verifying would give "" for a fresh account whose local data folder does not exist yet; the run creates it.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(root) ? "" : Path.Combine(root, "Deskrunner");
    }

    /// <summary>The engine of the last run, for tests that look inside after it ends.</summary>
    internal Engine? Engine { get; private set; }

    public int Run(IReadOnlyList<string> args)
    {
        var parsed = OptionsParser.Parse(args);
        if (parsed.Options is not { } options) return Fail(ExitCodes.BadOptions, parsed.Error!);
        if (options.Help)
        {
            _out.WriteLine(HelpText.Text);
            return ExitCodes.Ok;
        }

        var startScene = ChooseStartScene(options, out var sceneError);
        if (startScene == null) return Fail(ExitCodes.BadOptions, sceneError!);
        // The monkey plays a fresh install per seed, each in a temporary folder: it never touches the saved progress.
        if (options.Monkey is { } monkey)
            return new Monkey.MonkeyRun(_game, _out, _err).Run(monkey, options, SceneNames());

        IReadOnlyList<ScriptCommand>? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            var text = ReadScript(scriptPath, out var readError, out var readCode);
            if (text == null) return Fail(readCode, readError!);
            var parsedScript = ScriptParser.Parse(text, options.Headless, _game.KindOf);
            if (parsedScript.Error != null) return Fail(ExitCodes.ScriptFailed, parsedScript.Error);
            script = parsedScript.Commands;
        }
        // Found now, not after minutes of play that a failed dump would then leave unexplained.
        if (options.StateOut is { } stateOut && OutputFile.WhyRefused(stateOut) is { } refused)
            return Fail(ExitCodes.BadOptions, $"deskrunner: --state-out '{MessageText.Short(stateOut)}' cannot be written: {refused}");

        using var host = CreateHost(options, out var hostError);
        if (host == null) return Fail(ExitCodes.Failure, hostError!);

        var dataDir = options.DataDir ?? DefaultDataDir();
        if (dataDir.Length == 0)
            return Fail(ExitCodes.BadOptions, "deskrunner: there is no user data folder here; give --data-dir DIR");

        var log = new DebugLog { Echo = options.Verbose ? _err : null, Problems = _err };
        var access = PrepareDataFolder(dataDir, log, out var logFile);
        log.LogFile = logFile;
        try
        {
            return Play(options, host, dataDir, access, startScene, script, log);
        }
        finally
        {
            // However the run ends, a failure included, the log on disk is complete.
            log.Flush();
            logFile?.Dispose();
            if (logFile?.Failure is { } failure)
                _err.WriteLine($"deskrunner: the log file '{MessageText.Short(logFile.FilePath)}' stopped early: {failure}");
        }
    }

    /// <summary>What a run may do with its data folder.</summary>
    private enum DataFolderAccess
    {
        Writable,

        /// <summary>The folder is there but takes no files: what is saved there is read, nothing is written.</summary>
        ReadOnly,

        /// <summary>The folder cannot be made: the run starts as a fresh install and saves nothing.</summary>
        Missing,
    }

    /// <summary>
    /// Makes the data folder and this run's log file in it. A folder that cannot be made or written is said once,
    /// here, and the run plays on with its progress and settings in memory rather than failing at every save.
    /// </summary>
    private DataFolderAccess PrepareDataFolder(string dataDir, DebugLog log, out DebugLogFile? logFile)
    {
        logFile = null;
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException)
        {
            log.WriteProblem($"deskrunner: the data folder '{MessageText.Short(dataDir)}' cannot be created ({MessageText.Reason(e)}); this run " +
                             "plays on without it, keeping progress and settings in memory until it ends");
            return DataFolderAccess.Missing;
        }

        var path = Path.Combine(dataDir, GameRun.LogFileName);
        try
        {
            logFile = DebugLogFile.Create(path);
            return DataFolderAccess.Writable;
        }
        catch (Exception e) when (SafeFiles.IsWriteFailure(e))
        {
            if (!FolderTakesFiles(dataDir))
            {
                log.WriteProblem($"deskrunner: the data folder '{MessageText.Short(dataDir)}' cannot be written ({SafeFiles.Describe(e)}); " +
                                 "this run plays on with the progress and settings saved there, keeping changes in " +
                                 "memory until it ends");
                return DataFolderAccess.ReadOnly;
            }
            log.WriteProblem($"deskrunner: the log file '{MessageText.Short(path)}' cannot be written ({SafeFiles.Describe(e)}); " +
                             "this run keeps its log in memory only");
            return DataFolderAccess.Writable;
        }
    }

    /// <summary>
    /// Whether a new file in <paramref name="dataDir"/> takes a byte. Asked only once the log file failed: that
    /// alone may be the log's own trouble (its name taken), which saves do not share.
    /// </summary>
    private static bool FolderTakesFiles(string dataDir)
    {
        FileStream? stream = null;
        var probe = "";
        try
        {
            stream = SafeFiles.CreateTemporary(Path.Combine(dataDir, ".write-test"), "", out probe);
            stream.WriteByte(0);
            stream.Flush(flushToDisk: true);
            return true;
        }
        catch (Exception e) when (SafeFiles.IsWriteFailure(e))
        {
            return false;
        }
        finally
        {
            if (stream != null) RemoveProbe(stream, probe);
        }
    }

    private static void RemoveProbe(FileStream stream, string probe)
    {
        try
        {
            // Closing writes what the full disk refused once more, and fails again.
            stream.Dispose();
        }
        catch (Exception e) when (SafeFiles.IsWriteFailure(e))
        {
        }
        try
        {
            File.Delete(probe);
        }
        catch (Exception e) when (SafeFiles.IsWriteFailure(e))
        {
            // A folder that refused the probe's byte may refuse its removal too; it is empty either way.
        }
    }

    private int Play(LaunchOptions options, IHost host, string dataDir, DataFolderAccess access, string startScene,
        IReadOnlyList<ScriptCommand>? script, DebugLog log)
    {
        var readOnly = access == DataFolderAccess.ReadOnly;
        var settings = access == DataFolderAccess.Missing
            ? PlayerSettings.InMemory()
            : PlayerSettings.Open(Path.Combine(dataDir, GameRun.SettingsFileName), log, readOnly);
        // The command line wins for its own run only: the saved settings stay as they are.
        if (options.NoAds) settings.NoAdsForThisRun();
        if (options.Fullscreen) settings.FullScreenForThisRun();
        var services = new EngineServices
        {
            Store = access == DataFolderAccess.Missing
                ? PersistentStore.InMemory()
                : PersistentStore.Open(Path.Combine(dataDir, GameRun.SaveFileName), log, _game.KindOf, readOnly: readOnly),
            Settings = settings,
            Ads = new OfflineAdProvider(host.IsHeadless, enabled: settings.Ads),
            Audio = host.CreateAudioDevice(log),
            Display = host.Display,
            Web = new SafeWebOpener(log, host.IsHeadless),
            Log = log,
            Random = new GameRandom(options.Seed),
        };
        var engine = GameRun.StartEngine(_game, host, services, startScene, options.Level, options.Arena);
        Engine = engine;

        if (script != null)
        {
            var runner = new ScriptRunner(host, engine, _game);
            var failure = runner.Run(script);
            if (failure != null)
            {
                // The dump shows what was on screen when the line failed; the progress stays as the game last saved it.
                TryWriteStateOut(options, engine);
                return Fail(ExitCodes.ScriptFailed, failure);
            }
            if (runner.EndedEarlyAt is { } at)
                log.Write($"The game ended the run before {at.Where}; the rest of the script was skipped.");
        }
        else
        {
            GameRun.RunUntilQuit(host, engine);
        }

        engine.Store.Save();
        return TryWriteStateOut(options, engine) ? ExitCodes.Ok : ExitCodes.Failure;
    }

    /// <summary>The script's text, or null with the message and exit code that say why it cannot be run.</summary>
    private static string? ReadScript(string path, out string? error, out int code)
    {
        var named = $"deskrunner: --script file '{MessageText.Short(path)}'";
        code = ExitCodes.BadOptions;
        byte[]? bytes;
        try
        {
            if (FileKind.WhyNotAPlainFile(path) is { } notPlain)
            {
                error = $"{named} cannot be read: {notPlain}";
                return null;
            }
            bytes = SafeFiles.ReadAtMost(path, MaxScriptBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException)
        {
            error = $"{named} cannot be read: {MessageText.Reason(e)}";
            return null;
        }
        if (bytes == null)
        {
            error = $"{named} is larger than {MaxScriptBytes / 1024 / 1024} MiB, the most a script may hold";
            return null;
        }
        code = ExitCodes.ScriptFailed;
        return ScriptText.Decode(bytes, out error);
    }

    // A throwaway engine learns the scene names without opening the saved progress.
    private SceneManager ProbeScenes()
    {
        var probe = Engine.Create(EngineServices.InMemory());
        _game.RegisterScenes(probe);
        return probe.Scenes;
    }

    private List<string> SceneNames() => ProbeScenes().Names.ToList();

    private string? ChooseStartScene(LaunchOptions options, out string? error)
    {
        var scenes = ProbeScenes();
        error = null;
        if (options.StartScene is { } wanted)
        {
            if (scenes.Exists(wanted)) return wanted;
            error = $"deskrunner: --start must name a scene ({string.Join(", ", scenes.Names)}), got '{MessageText.Short(wanted)}'";
            return null;
        }
        if (scenes.Exists("Splash")) return "Splash";
        if (scenes.Exists("MainMenu")) return "MainMenu";
        error = "deskrunner: the game has no Splash or MainMenu scene to start in; give --start SCENE";
        return null;
    }

    private static IHost? CreateHost(LaunchOptions options, out string? error)
    {
        error = null;
        return options.Headless ? new HeadlessHost() : CreateWindowedHost(options, out error);
    }

    // Kept out of line so that a headless run never compiles a method that names window types, and so never loads
    // the window library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static IHost? CreateWindowedHost(LaunchOptions options, out string? error) =>
        Window.WindowHost.Open(options, out error);

    private bool TryWriteStateOut(LaunchOptions options, Engine engine)
    {
        if (options.StateOut is not { } path) return true;
        try
        {
            StateDump.WriteFile(path, engine, _game);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException)
        {
            _err.WriteLine($"deskrunner: could not write the state to '{MessageText.Short(path)}': {MessageText.Reason(e)}");
            return false;
        }
    }

    private int Fail(int code, string message)
    {
        _err.WriteLine(message);
        return code;
    }
}
