using System.Globalization;
using System.Text;
using Deskrunner.Platform;

namespace Deskrunner.Monkey;

/// <summary>
/// Plays the game headless with the seeded monkey, one seed after another, each from a fresh install in a data
/// folder of its own and for a fixed span of frames, checking after every frame that nothing broke, and at the end
/// that the files it saved read back and that a game it left frozen was not stuck. A seed that finds a fault stops
/// the run: its problem, the options and the script that replays it exactly are printed and the script is written
/// to monkey-SEED.script in the working folder. A run without faults ends with its figures: how often time stood
/// still and how each was shown to lead on, and how many seeds reached each of the game's screens.
/// </summary>
internal sealed class MonkeyRun
{
    private readonly IGame _game;
    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private readonly Dictionary<string, int> _seedsPerScreen = new(StringComparer.Ordinal);
    private int _freezes;
    private int _frozenAtEnd;
    private int _replays;

    public MonkeyRun(IGame game, TextWriter stdout, TextWriter stderr)
    {
        _game = game;
        _out = stdout;
        _err = stderr;
    }

    /// <summary>Runs every seed; the exit code says whether all of them played through.</summary>
    public int Run(MonkeyOptions monkey, LaunchOptions options, IReadOnlyList<string> scenes)
    {
        for (var seed = monkey.FirstSeed; seed <= monkey.LastSeed; seed++)
        {
            var fault = PlaySeed(seed, monkey.Minutes, options, scenes, out var script);
            if (fault == null)
            {
                if (monkey.KeepScripts && WriteScript(seed, script) is ['(', ..] why)
                    _err.WriteLine($"monkey seed {seed}: its script was {why}");
                continue;
            }
            Report(seed, fault, script);
            return ExitCodes.MonkeyFault;
        }
        var count = monkey.LastSeed - monkey.FirstSeed + 1;
        _out.WriteLine($"monkey: {count} seed{(count == 1 ? "" : "s")} ({monkey.FirstSeed} to {monkey.LastSeed}), " +
                       $"{monkey.Minutes.ToString(CultureInfo.InvariantCulture)} simulated minutes each: no fault found");
        _out.WriteLine($"monkey: game time stood still {_freezes} times: {_freezes - _frozenAtEnd} the monkey set running " +
                       $"again itself, {_frozenAtEnd} it ended a seed on, each of which a search showed could be set " +
                       $"running ({_replays} replays)");
        if (_game.ScreenNames.Count > 0)
        {
            var reached = new List<string>();
            foreach (var screen in _game.ScreenNames)
                reached.Add($"{screen} {(_seedsPerScreen.TryGetValue(screen, out var n) ? n : 0).ToString(CultureInfo.InvariantCulture)}");
            _out.WriteLine("monkey: seeds that reached each screen: " + string.Join(", ", reached));
        }
        return ExitCodes.Ok;
    }

    /// <summary>Plays one seed; returns what went wrong, or null. <paramref name="script"/> replays what was done.</summary>
    internal string? PlaySeed(int seed, double minutes, LaunchOptions options, IReadOnlyList<string> scenes,
        out string script)
    {
        var start = StartOf(seed, options, scenes);
        var lines = new StringBuilder();
        lines.Append("# args: --seed ").Append(seed).Append(" --start ").Append(start.Scene);
        if (start.Level is { } l) lines.Append(" --level ").Append(l);
        if (start.Arena) lines.Append(" --arena");
        lines.Append('\n');
        lines.Append("# The seeded monkey's moves; replay with these options and --headless.\n");

        var folder = Path.Combine(Path.GetTempPath(),
            $"deskrunner-monkey-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{seed.ToString(CultureInfo.InvariantCulture)}");
        var commands = new List<ScriptCommand>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        string? fault = null;
        Engine? engine = null;
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            var log = new DebugLog();
            var settings = PlayerSettings.Open(Path.Combine(folder, Launcher.SettingsFileName), log);
            var store = PersistentStore.Open(Path.Combine(folder, Launcher.SaveFileName), log, _game.KindOf);
            var game = Start(seed, start, options, log, store, settings, out engine, out var host);
            var saves = new SavedFileWatch(_game);
            var watch = new MonkeyWatch(_game, seen, saves);
            var watched = new WatchedHost(host, engine, watch);
            var runner = new ScriptRunner(watched, engine, _game);
            var player = new MonkeyPlayer(seed, _game.DescribeLevel);
            var frames = (long)(minutes * 60 * GameTime.FramesPerSecond);
            int framesLineAt = -1;
            long framesRun = 0;
            while (engine.Time.FrameCount < frames && fault == null && !engine.QuitRequested)
            {
                var command = player.Next(engine, engine.Time.FrameCount);
                commands.Add(command);
                Record(lines, command, ref framesLineAt, ref framesRun);
                fault = runner.Execute(command) is { } refused ? $"the game refused '{command.Line}': {refused}" : null;
                fault ??= watched.Fault;
            }
            fault ??= saves.CheckFinalSave(engine);
            _freezes += watch.Freezes;
            if (fault == null && engine.Time.TimeScale == 0 && !engine.QuitRequested)
            {
                _frozenAtEnd++;
                var where = $"(frame {engine.Time.FrameCount}, scene {engine.ActiveScene.Name})";
                var search = new SoftLockSearch(() => Replay(seed, start, options, commands));
                var stuck = search.Prove(game);
                _replays += search.Replays;
                if (stuck != null)
                {
                    script = lines.ToString();
                    return $"{stuck} {where}";
                }
            }
        }
        catch (Exception e)
        {
            fault = "the run broke: " + e;
        }
        finally
        {
            RemoveFolder(folder);
        }
        script = lines.ToString();
        if (fault == null)
        {
            foreach (var screen in seen) _seedsPerScreen[screen] = _seedsPerScreen.TryGetValue(screen, out var n) ? n + 1 : 1;
            return null;
        }
        return engine == null ? fault : $"{fault} (frame {engine.Time.FrameCount}, scene {engine.ActiveScene.Name})";
    }

    private readonly record struct SeedStart(string Scene, int? Level, bool Arena);

    // Its own stream, so that where a seed starts does not decide how its player plays.
    private static SeedStart StartOf(int seed, LaunchOptions options, IReadOnlyList<string> scenes)
    {
        var choose = new Random(unchecked(seed * 7919 + 104729));
        var scene = options.StartScene ?? scenes[choose.Next(scenes.Count)];
        int? level = options.Level ?? (scene == "GamePlay" ? choose.Next(1, OptionsParser.LastLevel + 1) : null);
        // A level started directly is the classroom's or, on half the seeds, the town's.
        var arena = options.Arena || (options.StartScene == null && scene == "GamePlay" && choose.Next(2) == 1);
        return new SeedStart(scene, level, arena);
    }

    private SeedGame Start(int seed, SeedStart start, LaunchOptions options, DebugLog log, PersistentStore store,
        PlayerSettings settings, out Engine engine, out HeadlessHost host)
    {
        _game.ResetForNewRun();
        host = new HeadlessHost();
        if (options.NoAds) settings.NoAdsForThisRun();
        var services = new EngineServices
        {
            Store = store,
            Settings = settings,
            Ads = new OfflineAdProvider(headless: true, enabled: settings.Ads),
            Audio = host.CreateAudioDevice(log),
            Display = host.Display,
            Web = new SafeWebOpener(log, headless: true),
            Log = log,
            Random = new GameRandom(seed),
        };
        engine = Launcher.StartEngine(_game, host, services, start.Scene, start.Level, start.Arena);
        return new SeedGame(engine, new ScriptRunner(host, engine, _game));
    }

    // The seed played again in memory, to where its script ends: saving changes nothing a run plays with.
    private SeedGame Replay(int seed, SeedStart start, LaunchOptions options, List<ScriptCommand> commands)
    {
        var log = new DebugLog();
        var game = Start(seed, start, options, log, PersistentStore.InMemory(), PlayerSettings.InMemory(), out _, out _);
        foreach (var command in commands)
            if (game.Runner.Execute(command) is { } refused)
                throw new InvalidOperationException($"the replay of seed {seed} refused '{command.Line}': {refused}");
        return game;
    }

    private void RemoveFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine($"monkey: could not remove its data folder '{folder}': {e.Message}");
        }
    }

    // Frames run one after another make one line, so that a long drive stays a script a person can read.
    private static void Record(StringBuilder lines, ScriptCommand command, ref int framesLineAt, ref long framesRun)
    {
        if (command.Kind == ScriptCommandKind.Frames)
        {
            if (framesLineAt >= 0) lines.Length = framesLineAt;
            else framesRun = 0;
            framesLineAt = lines.Length;
            framesRun += command.Frames;
            lines.Append("frames ").Append(framesRun.ToString(CultureInfo.InvariantCulture)).Append('\n');
            return;
        }
        framesLineAt = -1;
        lines.Append(command.Line).Append('\n');
    }

    // The file's name, or why it could not be written.
    private static string WriteScript(int seed, string script)
    {
        var file = $"monkey-{seed.ToString(CultureInfo.InvariantCulture)}.script";
        try
        {
            File.WriteAllText(file, script);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"(not written: {e.Message})";
        }
    }

    private void Report(int seed, string fault, string script)
    {
        var file = WriteScript(seed, script);
        var args = script[..script.IndexOf('\n')].Replace("# args: ", "", StringComparison.Ordinal);
        _err.WriteLine($"monkey seed {seed}: {fault}");
        _err.WriteLine($"replay: deskrunner --headless {args} --script {file}");
        _err.WriteLine("--- script ---");
        _err.Write(script);
    }
}
