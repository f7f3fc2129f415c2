using System.Globalization;
using System.Text;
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

namespace Deskrunner.Monkey;

/// <summary>
/// Plays the game headless with the seeded monkey, one seed after another, each from a fresh install in a data
/// folder of its own and for a fixed span of frames, checking after every frame that nothing broke, and at the end
/// that the files it saved read back and that a game it left frozen was not stuck. A game the monkey quits is
/// started again, as a player would, on the same data folder, until the seed's span is played: the progress saved
/// at the quit must load. A seed that finds a fault stops the run: its problem, the options and the scripts that
/// replay it exactly (one a launch) are printed and written to monkey-SEED.script (monkey-SEED-2.script and on for
/// later launches) in the working folder. A run without faults ends with its figures: the simulated time played,
/// how often time stood still and how each was shown to lead on, and how many seeds reached each of the game's
/// screens.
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
    private long _framesPlayed;
    private int _launches;

    public MonkeyRun(IGame game, TextWriter stdout, TextWriter stderr)
    {
        _game = game;
        _out = stdout;
        _err = stderr;
    }

    /// <summary>Runs every seed; the exit code says whether all of them played through.</summary>
    public int Run(MonkeyOptions monkey, LaunchOptions options, IReadOnlyList<string> scenes)
    {
        // Counted wide: a range that ends at the largest seed would otherwise wrap round and never end.
        for (long wide = monkey.FirstSeed; wide <= monkey.LastSeed; wide++)
        {
            var seed = (int)wide;
            var fault = PlaySeed(seed, monkey.Minutes, options, scenes, out var scripts);
            if (fault == null)
            {
                if (!monkey.KeepScripts) continue;
                for (var i = 0; i < scripts.Count; i++)
                    if (WriteScript(seed, i, scripts[i]) is ['(', ..] why)
                        _err.WriteLine($"monkey seed {seed}: its script was {why}");
                continue;
            }
            Report(seed, fault, scripts);
            return ExitCodes.MonkeyFault;
        }
        var count = (long)monkey.LastSeed - monkey.FirstSeed + 1;
        _out.WriteLine($"monkey: {count} seed{(count == 1 ? "" : "s")} ({monkey.FirstSeed} to {monkey.LastSeed}), " +
                       $"{monkey.Minutes.ToString(CultureInfo.InvariantCulture)} simulated minutes each: no fault found");
        var hours = _framesPlayed / (3600.0 * GameTime.FramesPerSecond);
        _out.WriteLine($"monkey: {hours.ToString("0.00", CultureInfo.InvariantCulture)} simulated hours played in " +
                       $"{_launches} launches of the game");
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

    /// <summary>
    /// Plays one seed; returns what went wrong, or null. <paramref name="scripts"/> replay what was done, one a
    /// launch of the game, each after the one before on the same data folder.
    /// </summary>
    internal string? PlaySeed(int seed, double minutes, LaunchOptions options, IReadOnlyList<string> scenes,
        out List<string> scripts)
    {
        var folder = Path.Combine(Path.GetTempPath(),
            $"deskrunner-monkey-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{seed.ToString(CultureInfo.InvariantCulture)}");
        var replayFolder = folder + "-replay";
        var launches = new List<Launch>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var budget = (long)(minutes * 60 * GameTime.FramesPerSecond);
        long played = 0;
        string? fault = null;
        Engine? engine = null;
        try
        {
            RemoveFolder(folder);
            SeedGame? game = null;
            while (true)
            {
                // A quit game is started again as a player starts it.
                var launch = new Launch(launches.Count == 0 ? StartOf(seed, options, scenes) : new SeedStart(FirstScene(scenes), null, false));
                launches.Add(launch);
                launch.Header(seed, launches.Count);
                var log = new DebugLog();
                var settings = PlayerSettings.Open(Path.Combine(folder, GameRun.SettingsFileName), log);
                var store = PersistentStore.Open(Path.Combine(folder, GameRun.SaveFileName), log, _game.KindOf);
                if (log.Lines.Count > 0)
                {
                    fault = "what the game saved as it quit did not load: " + string.Join(" ", log.Lines);
                    break;
                }
                game = Start(seed, launch.Start, options, log, store, settings, out engine, out var host);
                var saves = new SavedFileWatch(_game);
                var watch = new MonkeyWatch(_game, seen, saves);
                var watched = new WatchedHost(host, engine, watch);
                var runner = new ScriptRunner(watched, engine, _game);
                // The first launch plays as the seed always has; later ones as players of their own.
                var player = new MonkeyPlayer(launches.Count == 1 ? seed : unchecked(seed * 31 + launches.Count), _game.DescribeLevel);
                while (played + engine.Time.FrameCount < budget && fault == null && !engine.QuitRequested)
                {
                    var command = player.Next(engine, engine.Time.FrameCount);
                    launch.Add(command);
                    fault = runner.Execute(command) is { } refused ? $"the game refused '{command.Line}': {refused}" : null;
                    fault ??= watched.Fault;
                }
                fault ??= saves.CheckFinalSave(engine);
                played += engine.Time.FrameCount;
                _freezes += watch.Freezes;
                if (fault != null || !engine.QuitRequested || played >= budget) break;
            }
            if (fault == null && engine!.Time.TimeScale == 0 && !engine.QuitRequested)
            {
                _frozenAtEnd++;
                var where = $"(frame {engine.Time.FrameCount}, scene {engine.ActiveScene.Name})";
                var search = new SoftLockSearch(() => Replay(seed, options, launches, replayFolder));
                var stuck = search.Prove(game!);
                _replays += search.Replays;
                if (stuck != null) fault = $"{stuck} {where}";
            }
            else if (fault != null) fault = $"{fault} (frame {engine?.Time.FrameCount ?? 0}, scene {engine?.ActiveScene.Name ?? "none"})";
        }
        catch (Exception e)
        {
            fault = "the run broke: " + e;
        }
        finally
        {
            RemoveFolder(folder);
            RemoveFolder(replayFolder);
        }
        scripts = launches.ConvertAll(l => l.Script);
        _launches += launches.Count;
        _framesPlayed += played;
        if (fault != null) return fault;
        foreach (var screen in seen) _seedsPerScreen[screen] = _seedsPerScreen.TryGetValue(screen, out var n) ? n + 1 : 1;
        return null;
    }

    // The scene a launch without --start begins in.
    private static string FirstScene(IReadOnlyList<string> scenes) =>
        scenes.Contains("Splash") ? "Splash" : scenes.Contains("MainMenu") ? "MainMenu" : scenes[0];

    /// <summary>One launch of the game within a seed: where it began, and what the monkey did, as a script too.</summary>
    private sealed class Launch(SeedStart start)
    {
        private readonly StringBuilder _lines = new();
        private int _framesLineAt = -1;
        private long _framesRun;

        public SeedStart Start { get; } = start;
        public List<ScriptCommand> Commands { get; } = new();
        public string Script => _lines.ToString();

        public void Header(int seed, int number)
        {
            _lines.Append("# args: --seed ").Append(seed).Append(" --start ").Append(Start.Scene);
            if (Start.Level is { } l) _lines.Append(" --level ").Append(l);
            if (Start.Arena) _lines.Append(" --arena");
            _lines.Append('\n');
            _lines.Append("# The seeded monkey's moves; replay with these options and --headless.\n");
            if (number > 1)
                _lines.Append("# Launch ").Append(number).Append(" of the seed, on the data folder the launch before left.\n");
        }

        // Frames run one after another make one line, so that a long drive stays a script a person can read.
        public void Add(ScriptCommand command)
        {
            Commands.Add(command);
            if (command.Kind == ScriptCommandKind.Frames)
            {
                if (_framesLineAt >= 0) _lines.Length = _framesLineAt;
                else _framesRun = 0;
                _framesLineAt = _lines.Length;
                _framesRun += command.Frames;
                _lines.Append("frames ").Append(_framesRun.ToString(CultureInfo.InvariantCulture)).Append('\n');
                return;
            }
            _framesLineAt = -1;
            _lines.Append(command.Line).Append('\n');
        }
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
        engine = GameRun.StartEngine(_game, host, services, start.Scene, start.Level, start.Arena);
        return new SeedGame(engine, new ScriptRunner(host, engine, _game));
    }

    // The seed played again, launch after launch in a data folder of its own, to where its last script ends.
    private SeedGame Replay(int seed, LaunchOptions options, List<Launch> launches, string folder)
    {
        RemoveFolder(folder);
        SeedGame? game = null;
        foreach (var launch in launches)
        {
            var log = new DebugLog();
            var settings = PlayerSettings.Open(Path.Combine(folder, GameRun.SettingsFileName), log);
            var store = PersistentStore.Open(Path.Combine(folder, GameRun.SaveFileName), log, _game.KindOf);
            game = Start(seed, launch.Start, options, log, store, settings, out var engine, out _);
            foreach (var command in launch.Commands)
                if (game.Runner.Execute(command) is { } refused)
                    throw new InvalidOperationException($"the replay of seed {seed} refused '{command.Line}': {refused}");
            engine.Store.Save();
        }
        return game!;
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

    // The file's name, or why it could not be written. Later launches of a seed are numbered from 2.
    private static string WriteScript(int seed, int launch, string script)
    {
        var file = $"monkey-{seed.ToString(CultureInfo.InvariantCulture)}" +
                   (launch == 0 ? "" : "-" + (launch + 1).ToString(CultureInfo.InvariantCulture)) + ".script";
        try
        {
            OutputFile.Write(file, stream => stream.Write(Encoding.UTF8.GetBytes(script)));
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"(not written: {e.Message})";
        }
    }

    private void Report(int seed, string fault, List<string> scripts)
    {
        _err.WriteLine($"monkey seed {seed}: {fault}");
        var commands = new List<string>();
        for (var i = 0; i < scripts.Count; i++)
        {
            var args = scripts[i][..scripts[i].IndexOf('\n')].Replace("# args: ", "", StringComparison.Ordinal);
            commands.Add($"deskrunner --headless {args} --script {WriteScript(seed, i, scripts[i])}");
        }
        _err.WriteLine(commands.Count == 1
            ? "replay: " + commands[0]
            : "replay, one after another, each with the same new --data-dir: " + string.Join("; ", commands));
        for (var i = 0; i < scripts.Count; i++)
        {
            _err.WriteLine(i == 0 ? "--- script ---" : $"--- script of launch {i + 1} ---");
            _err.Write(scripts[i]);
        }
    }
}
