using System.Globalization;
using System.Text;
using Deskrunner.Platform;

namespace Deskrunner.Monkey;

/// <summary>
/// Plays the game headless with the seeded monkey, one seed after another, each from a fresh install and for a
/// fixed span of frames, checking after every frame that nothing broke. A seed that finds a fault stops the run:
/// its problem, the options and the script that replays it exactly are printed and the script is written to
/// monkey-SEED.script in the working folder.
/// </summary>
internal sealed class MonkeyRun
{
    private readonly IGame _game;
    private readonly TextWriter _out;
    private readonly TextWriter _err;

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
        var count = (long)monkey.LastSeed - monkey.FirstSeed + 1;
        _out.WriteLine($"monkey: {count} seed{(count == 1 ? "" : "s")} ({monkey.FirstSeed} to {monkey.LastSeed}), " +
                       $"{monkey.Minutes.ToString(CultureInfo.InvariantCulture)} simulated minutes each: no fault found");
        return ExitCodes.Ok;
    }

    /// <summary>Plays one seed; returns what went wrong, or null. <paramref name="script"/> replays what was done.</summary>
    internal string? PlaySeed(int seed, double minutes, LaunchOptions options, IReadOnlyList<string> scenes,
        out string script)
    {
        // Its own stream, so that where a seed starts does not decide how its player plays.
        var choose = new Random(unchecked(seed * 7919 + 104729));
        var scene = options.StartScene ?? scenes[choose.Next(scenes.Count)];
        int? level = options.Level ?? (scene == "GamePlay" ? choose.Next(1, OptionsParser.LastLevel + 1) : null);
        // A level started directly is the classroom's or, on half the seeds, the town's.
        var arena = options.Arena || (options.StartScene == null && scene == "GamePlay" && choose.Next(2) == 1);

        var lines = new StringBuilder();
        lines.Append("# args: --seed ").Append(seed).Append(" --start ").Append(scene);
        if (level is { } l) lines.Append(" --level ").Append(l);
        if (arena) lines.Append(" --arena");
        lines.Append('\n');
        lines.Append("# The seeded monkey's moves; replay with these options and --headless.\n");

        _game.ResetForNewRun();
        using var host = new HeadlessHost();
        var log = new DebugLog();
        var settings = PlayerSettings.InMemory();
        if (options.NoAds) settings.NoAdsForThisRun();
        var services = new EngineServices
        {
            Store = PersistentStore.InMemory(),
            Settings = settings,
            Ads = new OfflineAdProvider(headless: true, enabled: settings.Ads),
            Audio = host.CreateAudioDevice(log),
            Display = host.Display,
            Web = new SafeWebOpener(log, headless: true),
            Log = log,
            Random = new GameRandom(seed),
        };
        var engine = Launcher.StartEngine(_game, host, services, scene, level, arena);
        var watch = new MonkeyWatch(_game);
        var player = new MonkeyPlayer(seed, _game.DescribeLevel);
        var watched = new WatchedHost(host, engine, watch);
        var runner = new ScriptRunner(watched, engine, _game);
        var frames = (long)(minutes * 60 * GameTime.FramesPerSecond);
        int framesLineAt = -1;
        long framesRun = 0;
        string? fault = null;
        try
        {
            while (engine.Time.FrameCount < frames && fault == null && !engine.QuitRequested)
            {
                var command = player.Next(engine, engine.Time.FrameCount);
                Record(lines, command, ref framesLineAt, ref framesRun);
                fault = runner.Execute(command) is { } refused ? $"the game refused '{command.Line}': {refused}" : null;
                fault ??= watched.Fault;
            }
        }
        catch (Exception e)
        {
            fault = "the run broke: " + e;
        }
        script = lines.ToString();
        return fault == null ? null : $"{fault} (frame {engine.Time.FrameCount}, scene {engine.ActiveScene.Name})";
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
            // A link planted at the name is replaced, not followed.
            using var stream = SafeFiles.CreateNew(file);
            stream.Write(Encoding.UTF8.GetBytes(script));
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
