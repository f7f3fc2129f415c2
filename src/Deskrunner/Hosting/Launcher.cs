using System.Runtime.CompilerServices;
using Deskrunner.Platform;

namespace Deskrunner;

/// <summary>
/// One run of the program, from the command line to the exit code. Everything that can be wrong with the command
/// line or the script is found before the data folder is even looked at, so a typo never touches saved progress.
/// Progress is saved only when the run ends as closing the window would; settings the moment one changes.
/// </summary>
internal sealed class Launcher
{
    public const string SaveFileName = "progress.json";

    /// <summary>The player's settings, beside the saved progress and apart from it.</summary>
    public const string SettingsFileName = "settings.json";

    /// <summary>The debug log of the latest run, beside the saved progress.</summary>
    public const string LogFileName = "deskrunner.log";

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
            string text;
            try
            {
                if (ReadScript(scriptPath) is not { } read)
                    return Fail(ExitCodes.BadOptions,
                        $"deskrunner: --script file '{scriptPath}' is larger than {MaxScriptBytes / 1024 / 1024} MiB, " +
                        "the most a script may hold");
                text = read;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                          or NotSupportedException)
            {
                return Fail(ExitCodes.BadOptions, $"deskrunner: --script file '{scriptPath}' cannot be read: {e.Message}");
            }
            var parsedScript = ScriptParser.Parse(text, options.Headless);
            if (parsedScript.Error != null) return Fail(ExitCodes.ScriptFailed, parsedScript.Error);
            script = parsedScript.Commands;
        }

        using var host = CreateHost(options, out var hostError);
        if (host == null) return Fail(ExitCodes.Failure, hostError!);

        var dataDir = options.DataDir ?? DefaultDataDir();
        if (dataDir.Length == 0)
            return Fail(ExitCodes.BadOptions, "deskrunner: there is no user data folder here; give --data-dir DIR");
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException)
        {
            return Fail(ExitCodes.BadOptions, $"deskrunner: the data folder '{dataDir}' cannot be created: {e.Message}");
        }

        var log = new DebugLog { Echo = options.Verbose ? _err : null, Problems = _err };
        var logFile = OpenLogFile(dataDir);
        log.LogFile = logFile;
        try
        {
            return Play(options, host, dataDir, startScene, script, log);
        }
        finally
        {
            // However the run ends, a failure included, the log on disk is complete.
            log.Flush();
            logFile?.Dispose();
            if (logFile?.Failure is { } failure)
                _err.WriteLine($"deskrunner: the log file '{logFile.FilePath}' stopped early: {failure}");
        }
    }

    private int Play(LaunchOptions options, IHost host, string dataDir, string startScene,
        IReadOnlyList<ScriptCommand>? script, DebugLog log)
    {
        var settings = PlayerSettings.Open(Path.Combine(dataDir, SettingsFileName), log);
        // The command line wins for its own run only: the saved settings stay as they are.
        if (options.NoAds) settings.NoAdsForThisRun();
        if (options.Fullscreen) settings.FullScreenForThisRun();
        var services = new EngineServices
        {
            Store = PersistentStore.Open(Path.Combine(dataDir, SaveFileName), log, _game.KindOf),
            Settings = settings,
            Ads = new OfflineAdProvider(host.IsHeadless, enabled: settings.Ads),
            Audio = host.CreateAudioDevice(log),
            Display = host.Display,
            Web = new SafeWebOpener(log, host.IsHeadless),
            Log = log,
            Random = new GameRandom(options.Seed),
        };
        var engine = StartEngine(_game, host, services, startScene, options.Level, options.Arena);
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
            RunUntilQuit(host, engine);
        }

        engine.Store.Save();
        return TryWriteStateOut(options, engine) ? ExitCodes.Ok : ExitCodes.Failure;
    }

    /// <summary>The log file of this run in the data folder, or null (said once) when it cannot be made.</summary>
    private DebugLogFile? OpenLogFile(string dataDir)
    {
        var path = Path.Combine(dataDir, LogFileName);
        try
        {
            return DebugLogFile.Create(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine($"deskrunner: the log file '{path}' cannot be written ({e.Message}); " +
                           "this run keeps its log in memory only");
            return null;
        }
    }

    /// <summary>The script's text, or null when the file is beyond <see cref="MaxScriptBytes"/>.</summary>
    private static string? ReadScript(string path)
    {
        var bytes = SafeFiles.ReadAtMost(path, MaxScriptBytes);
        if (bytes == null) return null;
        // Decoded as reading the whole file as text would: UTF-8 unless a byte order mark says otherwise.
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8,
            detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>An engine with the game's scenes, its first scene loaded, started on <paramref name="host"/>.</summary>
    internal static Engine StartEngine(IGame game, IHost host, EngineServices services, string scene, int? level,
        bool arena = false)
    {
        var engine = new Engine(services);
        game.RegisterScenes(engine);
        game.PrepareFirstScene(scene, level, arena);
        engine.Scenes.LoadNow(scene);
        host.Start(engine);
        return engine;
    }

    /// <summary>The loop of a run without a script: frames until the game quits or the window closes.</summary>
    internal static void RunUntilQuit(IHost host, Engine engine)
    {
        while (!engine.QuitRequested && !host.CloseRequested) host.RunFrame();
    }

    // A throwaway engine learns the scene names without opening the saved progress.
    private SceneManager ProbeScenes()
    {
        var probe = new Engine(EngineServices.InMemory());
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
            error = $"deskrunner: --start must name a scene ({string.Join(", ", scenes.Names)}), got '{wanted}'";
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
            _err.WriteLine($"deskrunner: could not write the state to '{path}': {e.Message}");
            return false;
        }
    }

    private int Fail(int code, string message)
    {
        _err.WriteLine(message);
        return code;
    }
}
