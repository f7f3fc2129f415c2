/*
 * Drives child programs to measure speed, allocation, drawing, loading, start-up and memory, then
 * turns the numbers into a Markdown page and a console summary. Run holds the sequence: it first
 * captures a reference frame, then calls the measuring methods, which start processes through
 * Child, Replay, Programs, Turns or WholeProcess and read back the files or marks those leave.
 * Only when the measurements are in do the figure and section methods run. They reduce the samples
 * with Stats and append to two shared buffers, _figures for the budget table and _details for the
 * prose, and Compose joins these at the end. Results are keyed by build or runtime variant name,
 * so the names yielded by RuntimeVariants and Builds must agree with the lookups.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Deskrunner.Runtime;

namespace Deskrunner.Bench.Runner;

/// <summary>
/// Runs every whole-game measurement in turn, each in fresh processes, and writes the report. The programs under
/// measurement must already be built in Release (bench/run.sh does that).
/// </summary>
internal sealed class Orchestrator
{
    /// <summary>
    /// Runs[0] of a result is the cold level and Runs[^1] the warmed one. It must stay at 2 or
    /// more, since TownFigures takes the later levels with Skip(1) and dereferences the one that
    /// allocated most.
    /// </summary>
    private const int InProcessLevels = 3;
    /// <summary>
    /// Counts only the loads after the cold one: the child is asked for 1 + 5 = 6, Loads[0] is
    /// reported as cold and Loads.Skip(1) as warm.
    /// </summary>
    private const int WarmLoads = 5;

    /// <summary>
    /// No environment overrides. The one instance is shared by the children that run with unchanged
    /// settings, so adding an entry here would alter their measurements too.
    /// </summary>
    private static readonly Dictionary<string, string> Default = new();

    /// <summary>
    /// Supplies the paths of the executables, the capture and the output folder, and says through
    /// HaveR2R whether ReadyToRun builds can be measured.
    /// </summary>
    private readonly Programs _p;
    /// <summary>
    /// Repetitions of most measurements. It must be at least 1 because the sections quote details
    /// from results[0]; a value of 2 or less also shortens the town level in the window.
    /// </summary>
    private readonly int _runs;
    private readonly string _outFile;
    /// <summary>
    /// Null when no micro option was given; the report then says that those figures were not run.
    /// </summary>
    private readonly string? _microFile;
    /// <summary>
    /// Printed in the report's machine list and used nowhere else, as is the commit below.
    /// </summary>
    private readonly string _screen;
    private readonly string _commit;
    /// <summary>
    /// Rows in the order they were added, which is their order in the report's table and on the
    /// console. Met is null for a figure that is only reported and has no verdict.
    /// </summary>
    private readonly List<(string Figure, string Measured, string Budget, bool? Met)> _figures = new();
    /// <summary>
    /// Markdown sections in the order of the Detail calls, copied as they are under the report's
    /// last heading.
    /// </summary>
    private readonly StringBuilder _details = new();

    /// <summary>
    /// Settles the paths and the number of runs before anything is started, so a runs value that is
    /// not an integer fails here and not after minutes of measuring.
    /// </summary>
    public Orchestrator(IReadOnlyDictionary<string, string> options)
    {
        // The search runs only when no root is given, so passing one lets the runner work from a
        // folder outside the repository tree.
        var root = options.GetValueOrDefault("root") ?? FindRoot();
        _p = new Programs(root);
        _runs = int.Parse(options.GetValueOrDefault("runs") ?? "5", CultureInfo.InvariantCulture);
        // The default replaces the page in the docs folder under the root; Run overwrites an
        // existing file of that name.
        _outFile = options.GetValueOrDefault("out") ?? Path.Combine(root, "docs", "performance.md");
        _microFile = options.GetValueOrDefault("micro");
        _screen = options.GetValueOrDefault("screen") ?? "unknown";
        _commit = options.GetValueOrDefault("commit") ?? "unknown";
    }

    /// <summary>
    /// Returns 0 once the report is written. An exception from a measurement or a section passes
    /// out of here before that, which leaves an earlier report file untouched.
    /// </summary>
    public int Run()
    {
        // Taken before the first measurement, so the report's date is the start of the run and not
        // the end, which can be far later.
        var started = DateTime.UtcNow;
        var moment = Path.Combine(_p.Out, "capture.script");
        // The capture program reads its script from a file, and the screenshot script below starts
        // from the same text, so both stop at the same moment of the level.
        File.WriteAllText(moment, LevelScript.CaptureMoment);
        // Must come first: the drawing and start-up measurements pass this capture file to the
        // comparison program. The printed text is kept as well, because DrawingFigure parses the
        // number of draw calls out of it.
        var capture = Programs.Run(_p.Replay, new[] { "capture", _p.Capture, "--script", moment }).Trim();
        Say(capture);
        // The child's JSON is a bare integer here, and DrawingFigure requires it to equal the
        // captured count.
        var gameCalls = Child<int>(_p.Runner, "capture-calls", 1, Default);
        Say($"the game's world renderer on the same frame: {gameCalls} draw calls");
        // The same moment in the game's window, to set beside replay.png: the world should be the same picture.
        File.WriteAllText(Path.Combine(_p.Out, "game-shot.script"), LevelScript.CaptureMoment + $"screenshot {Path.Combine(_p.Out, "game.png")}\nquit\n");
        // The measured values returned are dropped, as this run is wanted for its screenshot. The
        // string is not interpolated, so {work} reaches Programs.Marked with its braces.
        Programs.Marked(_p.Game, new[] { "--data-dir", "{work}/data", "--start", "GamePlay", "--level", "1", "--script",
            Path.Combine(_p.Out, "game-shot.script") });
        var glFile = Path.Combine(_p.Out, "gl.txt");
        // Draws the captured frame once outside the timed runs, for the picture that goes beside
        // game.png and for the OpenGL description that the report's machine list quotes.
        Programs.Run(_p.Replay, new[] { "draw", _p.Capture, "--gl", glFile, "--screenshot", Path.Combine(_p.Out, "replay.png") });
        var gl = File.ReadAllText(glFile).Trim();

        // From here the measurements run one after another, so that they don't compete for the
        // machine. They are gathered before any figure is made because several sections combine
        // two or three of them.
        var classroom = ClassroomVariants();
        var town = TownVariants();
        var hunt = Hunt();
        var wholeClassroom = WholeClassroom();
        var drawing = Drawing();
        var windowTown = WindowTowns();
        var loads = SceneLoads();
        var townLoads = SceneLoads("town-scene-load");
        var startups = StartUps();
        // Needs the hunt to have run: the town's memory is measured on the first minute of the
        // script it recorded.
        var memory = Memory(hunt.Script);
        var micro = ReadMicro();

        // Players get the published build, compiled ahead of time (see src/Deskrunner/Deskrunner.csproj): the speed
        // and start-up a player feels are taken on it, the development build's beside them.
        var shipped = classroom.ContainsKey(ReadyToRun) ? ReadyToRun : Development;
        // The order of these calls is the order of the table's rows and of the detail sections,
        // since each one appends to the shared buffers.
        WholeProcessFigures(wholeClassroom, hunt, shipped);
        ClassroomFigure(classroom[shipped], shipped, classroom[Development]);
        // Takes the development build's headless levels, not the shipped build's, because the
        // window levels were played by the development runner as well.
        AllocationFigure(drawing.Window, classroom[Development]);
        DrawingFigure(drawing, capture, gameCalls);
        SceneLoadFigure(loads);
        // The build is chosen from the town's own results, so the lookup inside can't ask for a
        // variant that was not measured.
        TownFigures(town, windowTown, townLoads, town.ContainsKey(ReadyToRun) ? ReadyToRun : Development);
        StartUpFigure(startups, memory, shipped);
        TieredSection(classroom, startups);
        MicroSection(micro);

        // Has to follow the section methods: it reads what they have put into the two buffers.
        var report = Compose(started, gl);
        File.WriteAllText(_outFile, report);
        Console.WriteLine();
        // The same rows as the report's table, so that the verdicts can be read without opening
        // the file.
        foreach (var f in _figures)
            Console.WriteLine($"{f.Figure}: {f.Measured} — budget {f.Budget} — {Verdict(f.Met)}");
        Console.WriteLine($"written to {_outFile}");
        // Says that the report was written, not that the budgets were met: a missed budget shows
        // only in the verdict text.
        return 0;
    }

    // ---- measurements --------------------------------------------------------------------------------------

    private Dictionary<string, List<ClassroomResult>> ClassroomVariants()
    {
        // One list for each runtime variant, with one entry for each fresh process. Run chooses
        // the shipped build by looking for the ReadyToRun key here, and TieredSection makes a
        // table row of each key.
        var variants = new Dictionary<string, List<ClassroomResult>>();
        foreach (var (name, exe, env) in RuntimeVariants(_p.Runner, _p.R2RRunner))
        {
            var results = new List<ClassroomResult>();
            // Each pass starts a new process, so Runs[0] is cold in each result; repeating levels
            // inside one process could not give more than one cold sample.
            for (var i = 0; i < _runs; i++)
                results.Add(Child<ClassroomResult>(exe, "classroom", InProcessLevels, env));
            variants[name] = results;
            // Progress output only; ClassroomFigure works out the same statistic again from the
            // stored results.
            var cold = Stats.Of(results.Select(r => r.Runs[0].GameSecondsPerSecond));
            Say($"classroom headless, {name}: {cold.Format("F0", "x")} from the first frame");
        }
        return variants;
    }

    // The town headless in the shipped and the development builds only: its runs are long, and the other runtime
    // settings are the classroom's story.
    private Dictionary<string, List<TownResult>> TownVariants()
    {
        var variants = new Dictionary<string, List<TownResult>>();
        foreach (var (name, exe, env) in RuntimeVariants(_p.Runner, _p.R2RRunner))
        {
            // Skips the two variants that change the runtime's settings. The development build
            // passes the filter on each machine, so the result has that key even without a
            // ReadyToRun build.
            if (name is not (Development or ReadyToRun)) continue;
            var results = new List<TownResult>();
            for (var i = 0; i < _runs; i++)
                results.Add(Child<TownResult>(exe, "town", InProcessLevels, env));
            variants[name] = results;
            var cold = Stats.Of(results.Select(r => r.Runs[0].Level.GameSecondsPerSecond));
            // Hits and result are those of the first process's first level, while the speed beside
            // them is taken over the processes.
            Say($"town headless, {name}: {cold.Format("F0", "x")} from the first frame, " +
                $"{results[0].Runs[0].Hits} hits, {results[0].Runs[0].Result}");
        }
        return variants;
    }

    /// <summary>
    /// A whole town level in the window is many minutes long: one makes the figure, and --quick plays only the first
    /// stretches of it, to check the bench.
    /// </summary>
    private List<WindowTownResult> WindowTowns()
    {
        // A list, although the loop fills in one entry, so that TownFigures can use the same
        // statistics as for the other measurements and print n from its count.
        var results = new List<WindowTownResult>();
        for (var i = 0; i < 1; i++)
        {
            // The last argument takes the place of the count of 1: the child is given 10 when two
            // runs or fewer were asked for, and 0 otherwise. The zero gets through because Child
            // falls back to the count only on null.
            results.Add(Child<WindowTownResult>(_p.Runner, "window-town", 1, Default, _runs <= 2 ? 10 : 0));
            var r = results[^1];
            Say($"town in the window {i + 1}: median {r.MedianMs:F2} ms, 99th percentile {r.P99Ms:F2} ms, " +
                $"{r.FramesOverBudget} frames over {Children.FrameBudgetMs:F1} ms, {r.AllocatedInPlay} B allocated in play");
        }
        return results;
    }

    /// <summary>
    /// Window holds whole results, the other three one median in milliseconds for each run. Entries
    /// with the same index come from the same run, which DrawingFigure relies on when it pairs them
    /// with Zip.
    /// </summary>
    private sealed record DrawingRuns(List<WindowLevelResult> Window, List<double> Game, List<double> World, List<double> Replay);

    /// <summary>
    /// Each run has two parts: a whole level played alone in the window, then the play phase shared
    /// by three processes that take turns.
    /// </summary>
    private DrawingRuns Drawing()
    {
        var window = new List<WindowLevelResult>();
        var game = new List<double>();
        var world = new List<double>();
        var replay = new List<double>();
        for (var i = 0; i < _runs; i++)
        {
            window.Add(Child<WindowLevelResult>(_p.Runner, "window-level", 1, Default));
            // The same three names serve each run, so the files have to be read before the next
            // pass overwrites them.
            var gameFile = Path.Combine(_p.Out, "turns-game.json");
            var worldFile = Path.Combine(_p.Out, "turns-world.json");
            var replayFile = Path.Combine(_p.Out, "turns-replay.txt");
            // The three programs belong to one Turns object, and their result files are read only
            // after the block has disposed it. Moving the reads inside would look for times while
            // the programs are still under its control.
            using (var turns = new Turns())
            {
                turns.Add(_p.Runner, new[] { "child", "window-turns", gameFile });
                turns.Add(_p.Runner, new[] { "child", "window-world-turns", worldFile });
                // The comparison program is told how many turns to expect, and that number must
                // match the Play call below. Both take it from the length of PlayChunks, which is
                // 8.
                turns.Add(_p.Replay, new[] { "draw", _p.Capture, "--uncapped", "--turns",
                    LevelScript.PlayChunks.Length.ToString(CultureInfo.InvariantCulture), "--times", replayFile });
                turns.Play(LevelScript.PlayChunks.Length);
            }
            // Each run is reduced to one median, so a run with a few very slow frames weighs no
            // more than the others in the final ratio.
            game.Add(Stats.Of(JsonSerializer.Deserialize<List<double>>(File.ReadAllText(gameFile))!).Median);
            world.Add(Stats.Of(JsonSerializer.Deserialize<List<double>>(File.ReadAllText(worldFile))!).Median);
            // The comparison program writes plain text, one time to a line, where the runner's
            // children write JSON. Parsing with the invariant culture keeps a decimal point from
            // being misread on a machine with other regional settings.
            replay.Add(Stats.Of(File.ReadAllLines(replayFile).Select(l => double.Parse(l, CultureInfo.InvariantCulture))).Median);
            Say($"window run {i + 1}: game {game[^1]:F2} ms a frame while playing, its world pass alone {world[^1]:F2} ms, " +
                $"comparison {replay[^1]:F2} ms; whole level {window[^1].LevelMedianMs:F2} ms");
        }
        return new DrawingRuns(window, game, world, replay);
    }

    /// <summary>
    /// The kind selects the child's measurement and also names its result file and the progress
    /// lines, so the classroom and the town share this method.
    /// </summary>
    private List<SceneLoadResult> SceneLoads(string kind = "scene-load")
    {
        var results = new List<SceneLoadResult>();
        for (var i = 0; i < _runs; i++)
        {
            // A fresh process for each pass, giving one cold load and five warm ones: 5 runs yield
            // 5 cold and 25 warm samples.
            results.Add(Child<SceneLoadResult>(_p.Runner, kind, 1 + WarmLoads, Default));
            Say($"{kind} {i + 1}: " + string.Join(", ", results[^1].Loads.Select(l => $"{l.FirstDrawnMs:F1}")) + " ms");
        }
        return results;
    }

    /// <summary>
    /// Bare is the comparison program and Level the game started in the classroom, both keyed by
    /// runtime variant. Splash and BarePeakMb are collected for the development build only and so
    /// have no key.
    /// </summary>
    private sealed record StartUpRuns(Dictionary<string, List<double>> Bare, Dictionary<string, List<double>> Level,
        List<double> Splash, List<double> BarePeakMb);

    /// <summary>
    /// Times both programs for each variant, with the game and the comparison program alternating
    /// inside a round so that a slow spell of the machine touches both sides of the ratio.
    /// </summary>
    private StartUpRuns StartUps()
    {
        var frameThenQuit = Path.Combine(_p.Out, "first-frame.script");
        // One frame is enough to produce the first-frame mark; quit then ends the process so that
        // the next start can follow.
        File.WriteAllText(frameThenQuit, "frames 1\nquit\n");
        string[] LevelArgs() => new[] { "--data-dir", "{work}/data", "--start", "GamePlay", "--level", "1", "--script", frameThenQuit };
        var bare = new Dictionary<string, List<double>>();
        var level = new Dictionary<string, List<double>>();
        var splash = new List<double>();
        var barePeak = new List<double>();
        // Pairs the two programs' variants by name. Both calls yield the same names because each
        // depends on the same HaveR2R, so the lookup below finds a match for each replay variant.
        var gameExes = RuntimeVariants(_p.Game, _p.R2RGame).ToDictionary(v => v.Name);
        foreach (var (name, replayExe, env) in RuntimeVariants(_p.Replay, _p.R2RReplay))
        {
            var gameExe = gameExes[name].Exe;
            bare[name] = new List<double>();
            level[name] = new List<double>();
            // One unmeasured start of each first, so that every measured start finds the files in the page cache.
            Programs.Marked(replayExe, new[] { "draw", _p.Capture }, env);
            // The return value is dropped on purpose: this start only brings the game's files into
            // memory, as the line above does for the comparison program.
            Programs.Marked(gameExe, LevelArgs(), env);
            // The two builds that can supply the budgeted ratio get two extra rounds: with 5 runs
            // they are started 7 times each, the variants with changed settings 5 times.
            var rounds = name is Development or ReadyToRun ? _runs + 2 : _runs;
            for (var i = 0; i < rounds; i++)
            {
                var bareRun = Programs.Marked(replayExe, new[] { "draw", _p.Capture }, env);
                bare[name].Add(FirstFrame(bareRun));
                // Peak memory is kept as the baseline that the start-up and memory section prints
                // beside the game's own.
                if (name == Development) barePeak.Add(Mb(bareRun.PeakKb));
                level[name].Add(FirstFrame(Programs.Marked(gameExe, LevelArgs(), env)));
                // Without the start and level options the game opens on its own first scene, which
                // the report lists apart from the classroom start.
                if (name == Development)
                    splash.Add(FirstFrame(Programs.Marked(gameExe, new[] { "--data-dir", "{work}/data", "--script", frameThenQuit }, env)));
            }
            Say($"start-up, {name}: game {Stats.Of(level[name]).Format("F0", " ms")}, comparison {Stats.Of(bare[name]).Format("F0", " ms")}");
        }
        return new StartUpRuns(bare, level, splash, barePeak);
    }

    /// <summary>
    /// Not a number stands for a missing mark. Throwing here stops the run, where letting the value
    /// through would spoil the medians and ratios computed from it.
    /// </summary>
    private static double FirstFrame((double FirstFrameMs, long PeakKb) marked) =>
        double.IsNaN(marked.FirstFrameMs)
            ? throw new InvalidOperationException($"the program did not mark its first drawn frame ({BenchMarks.Variable})")
            : marked.FirstFrameMs;

    /// <summary>
    /// Peak resident memory in MiB, one entry a run, for the classroom in the window, the classroom
    /// headless and the town in the window.
    /// </summary>
    private sealed record MemoryRuns(List<double> WindowMb, List<double> HeadlessMb, List<double> TownWindowMb);

    /// <summary>
    /// Takes the path of the recorded hunt, not its text. Each round measures the three cases once,
    /// each in its own process, because a peak covers a process's whole life.
    /// </summary>
    private MemoryRuns Memory(string huntScript)
    {
        // The hunt's first minute in the window: a whole hunt at 60 frames a second is many minutes of real time.
        var townScript = Path.Combine(_p.Out, "town-hunt-minute.script");
        File.WriteAllText(townScript, FirstMinute(huntScript));
        // The options are read from the full recording rather than from the shortened copy, so
        // both are played with the same start settings.
        var townArgs = new[] { "--data-dir", "{work}/data", "--script", townScript }.Concat(WholeProcess.ArgsOf(huntScript)).ToArray();
        var town = new List<double>();
        var script = Path.Combine(_p.Out, "level1.script");
        // The level's script has no quit of its own; without the added line the process would have
        // no instruction to end, and the peak is read as it does.
        File.WriteAllText(script, LevelScript.Whole + "quit\n");
        var args = new[] { "--data-dir", "{work}/data", "--start", "GamePlay", "--level", "1", "--script", script };
        var window = new List<double>();
        var headless = new List<double>();
        for (var i = 0; i < _runs; i++)
        {
            // At the game's own 60 frames a second, as a player sees it: a minute of real time each.
            window.Add(Mb(Programs.Marked(_p.Game, args, Default).PeakKb));
            // Prepend yields a new sequence and leaves args as it was, so the next round's window
            // run is not made headless.
            headless.Add(Mb(Programs.Marked(_p.Game, args.Prepend("--headless"), Default).PeakKb));
            town.Add(Mb(Programs.Marked(_p.Game, townArgs, Default).PeakKb));
            Say($"memory {i + 1}: window {window[^1]:F1} MiB, town in the window {town[^1]:F1} MiB, headless {headless[^1]:F1} MiB");
        }
        return new MemoryRuns(window, headless, town);
    }

    /// <summary>
    /// Divides by 1024, so the result is in MiB: 204800 kB gives 200.0, the limit that
    /// StartUpFigure tests against.
    /// </summary>
    private static double Mb(long kb) => kb / 1024.0;

    // The lines of a recorded script up to its first minute of frames, then quit.
    private static string FirstMinute(string script)
    {
        // Copies lines while adding up the frames they stand for. Lines other than frames and wait
        // are copied but count as no time, among them any leading comment.
        var sb = new StringBuilder();
        var frames = 0;
        foreach (var line in File.ReadLines(script))
        {
            // 3600 is 60 seconds of 60 frames. The test comes before a line is copied, so the line
            // that crosses the limit is kept whole: at 3590 frames a "frames 60" still goes in and
            // the total becomes 3650.
            if (frames >= 3600) break;
            // Left out wherever it stands, since exactly one is added after the loop, whether the
            // minute was reached or the recording was shorter.
            if (line == "quit") continue;
            sb.AppendLine(line);
            var parts = line.Split(' ');
            // A wait is given in seconds and is converted at 60 frames a second: "wait 0.5" adds
            // 30 frames.
            if (parts[0] == "frames") frames += int.Parse(parts[1], CultureInfo.InvariantCulture);
            else if (parts[0] == "wait") frames += (int)Math.Round(double.Parse(parts[1], CultureInfo.InvariantCulture) * 60);
        }
        sb.AppendLine("quit");
        return sb.ToString();
    }

    // ---- whole processes and the hunter's drive ---------------------------------------------------------------

    private sealed record WholeRuns(Dictionary<string, (List<double> Played, List<double> QuitOnly)> ByBuild,
        double ClockSeconds, string Script);

    /// <summary>
    /// InProcess has one list for each build with one entry for each process, and each entry holds
    /// the levels that process played. Script is the path of the recording, which Memory reuses.
    /// </summary>
    private sealed record HuntRuns(TownHuntResult Hunt, string Script, Dictionary<string, List<TownReplayResult>> InProcess,
        WholeRuns Whole);

    /// <summary>
    /// The builds without the changed runtime settings. Development is yielded in each case, so
    /// lookups by that key succeed; the ReadyToRun entry appears only when that build exists.
    /// </summary>
    private IEnumerable<(string Name, string Exe)> Builds(string exe, string r2rExe)
    {
        if (_p.HaveR2R) yield return (ReadyToRun, r2rExe);
        yield return (Development, exe);
    }

    /// <summary>
    /// The hunter's drive on level 10 recorded once, then replayed: in process (the first level, unwarmed, and the
    /// last of several) and by the executable as a whole process.
    /// </summary>
    private HuntRuns Hunt()
    {
        // The child writes the recording to this path, and the replays below read it, so the
        // recording has to be finished before the loop starts.
        var script = Path.Combine(_p.Out, "town-hunt.script");
        var file = Path.Combine(_p.Out, "child-town-hunt.json");
        // Not sent through Child, because this kind takes a script path and a seed where the
        // others take a count. The fixed seed makes the recording start from the same random
        // source each time.
        Programs.Run(_p.Runner, new[] { "child", "town-hunt", file, script, TownHunt.Seed.ToString(CultureInfo.InvariantCulture) },
            Default, timeoutSeconds: 1200);
        var hunt = JsonSerializer.Deserialize<TownHuntResult>(File.ReadAllText(file))!;
        Say($"town hunt, seed {hunt.Seed}: {hunt.Hits} hits, " + (hunt.Passed ? "passed" : hunt.Crashed ? "crashed" : "not passed"));
        var inProcess = new Dictionary<string, List<TownReplayResult>>();
        foreach (var (name, exe) in Builds(_p.Runner, _p.R2RRunner))
        {
            // ToList makes the replays happen now, one after another. Each result comes from its
            // own process, so its first level is unwarmed.
            inProcess[name] = Enumerable.Range(0, _runs).Select(_ => Replay(exe, script, InProcessLevels)).ToList();
            Say($"town hunt in process, {name}: {Stats.Of(inProcess[name].Select(r => Speed(r.Runs[0]))).Format("F0", "x")} its first level");
        }
        // The development build's first replay supplies the clock seconds for the whole-process
        // speeds of both builds. That rests on the script fixing how far the level's clock runs,
        // whichever build plays it.
        var whole = Whole(script, inProcess[Development][0].Runs[0]);
        return new HuntRuns(hunt, script, inProcess, whole);
    }

    /// <summary>
    /// Puts the scripted classroom level into the same form as the recorded hunt, so that both go
    /// through Whole and their speeds are computed alike.
    /// </summary>
    private WholeRuns WholeClassroom()
    {
        var script = Path.Combine(_p.Out, "classroom-level.script");
        // The first line carries the start options inside the script itself; it has to agree with
        // the level that LevelScript's commands are written for.
        File.WriteAllText(script, $"# args: --start GamePlay --level {LevelScript.Level}\n" + LevelScript.Whole + "\nquit\n");
        // A single in-process level is enough, since only its clock seconds are used. They can't
        // be had from the whole-process runs, which yield nothing but wall times.
        return Whole(script, Replay(_p.Runner, script, 1).Runs[0]);
    }

    /// <summary>
    /// Times the script in each build. The clock argument is not timed again: only its game seconds
    /// are taken, as the numerator for WholeSpeed.
    /// </summary>
    private WholeRuns Whole(string script, TownReplayRun clock)
    {
        var byBuild = new Dictionary<string, (List<double>, List<double>)>();
        foreach (var (name, exe) in Builds(_p.Game, _p.R2RGame))
        {
            // Gives two lists of wall seconds, one for runs that play the script and one for runs
            // that only quit. WholeSpeed pairs them by index.
            byBuild[name] = WholeProcess.Time(exe, script, _runs, Default);
            var (played, quit) = byBuild[name];
            Say($"{Path.GetFileName(script)} as a whole process, {name}: {Stats.Of(played).Format("F2", " s")}, " +
                $"quit only {Stats.Of(quit).Format("F2", " s")}");
        }
        return new WholeRuns(byBuild, clock.ClockSeconds, script);
    }

    /// <summary>
    /// Plays a script the given number of times in one fresh process. Each call writes the same
    /// result file and reads it straight back, so two calls must not overlap.
    /// </summary>
    private TownReplayResult Replay(string exe, string script, int levels)
    {
        var file = Path.Combine(_p.Out, "child-town-replay.json");
        Programs.Run(exe, new[] { "child", "town-replay", file, script, levels.ToString(CultureInfo.InvariantCulture) },
            Default, timeoutSeconds: 1200);
        return JsonSerializer.Deserialize<TownReplayResult>(File.ReadAllText(file))!;
    }

    /// <summary>
    /// Game seconds gained for each wall second: 60 s on the clock in 0.05 s of wall time is 1200x.
    /// </summary>
    private static double Speed(TownReplayRun run) => run.ClockSeconds / run.WallSeconds;

    /// <summary>
    /// Computes a speed for each pair of runs and then takes statistics of the speeds, so the
    /// spread shown is that of the speed itself.
    /// </summary>
    private static Stats WholeSpeed(WholeRuns whole, string build)
    {
        var (played, quit) = whole.ByBuild[build];
        // Subtracting the quit-only time removes start-up and shutdown from the play time: 60
        // clock seconds, 0.30 s played and 0.25 s quit only give 60 / 0.05 = 1200x. It needs the
        // played time to be the longer one, and small differences make the result sensitive to
        // noise in either.
        return Stats.Of(played.Zip(quit, (p, q) => whole.ClockSeconds / (p - q)));
    }

    /// <summary>
    /// Makes the two budgeted speed figures from the whole processes and adds the in-process speeds
    /// as reported ones. The build is the one Run treats as shipped.
    /// </summary>
    private void WholeProcessFigures(WholeRuns classroom, HuntRuns hunt, string build)
    {
        var classroomSpeed = WholeSpeed(classroom, build);
        Figure($"classroom simulation speed, from the first frame: whole process minus a quit-only one ({BuildName(build)})",
            classroomSpeed.Format("F0", "x") + " real time", "at least 1000x", classroomSpeed.Median >= 1000);
        // When there is no ReadyToRun build, the figure above already is the development build's,
        // and a second row would repeat it.
        if (build != Development)
            Figure($"classroom simulation speed, from the first frame ({BuildName(Development)})",
                WholeSpeed(classroom, Development).Format("F0", "x") + " real time", "(reported)", null);

        var h = hunt.Hunt;
        // Supplies the frames, enemies, shells and cars quoted in the text. They are from the
        // development build's first replay, even where the speeds are the shipped build's.
        var first = hunt.InProcess[Development][0].Runs[0];
        var townSpeed = WholeSpeed(hunt.Whole, build);
        // The verdict needs both the speed and a passed level, so a drive that crashes early can't
        // meet the budget however fast it ran.
        Figure($"town simulation speed, level {TownHunt.Level} driven to its pass by the town hunter ({h.Hits} hits, " +
               $"{(h.Passed ? "passed" : "not passed")}), from the first frame: whole process minus a quit-only one ({BuildName(build)})",
            townSpeed.Format("F0", "x") + " real time", "at least 100x", townSpeed.Median >= 100 && h.Passed);
        if (build != Development)
            Figure($"town simulation speed, the same drive, from the first frame ({BuildName(Development)})",
                WholeSpeed(hunt.Whole, Development).Format("F0", "x") + " real time", "(reported)", null);
        // First and last level of the same processes, so the gap between this and the next line is
        // what warming up inside a process brings.
        var unwarmed = Stats.Of(hunt.InProcess[build].Select(r => Speed(r.Runs[0])));
        var warm = Stats.Of(hunt.InProcess[build].Select(r => Speed(r.Runs[^1])));
        Figure($"town simulation speed, the same drive, a process's first level, unwarmed (in process, {BuildName(build)})",
            unwarmed.Format("F0", "x") + " real time", "(reported)", null);
        Figure($"town simulation speed, the same drive after warm-up (in process, {BuildName(build)})",
            warm.Format("F0", "x") + " real time", "(reported)", null);

        // Covers only frames in which the level's clock moved, and only the last level of each
        // process.
        var inPlay = Stats.Of(hunt.InProcess[build].Select(r => r.Runs[^1].MeanInPlayMicroseconds));
        var (cPlayed, cQuit) = classroom.ByBuild[build];
        var (tPlayed, tQuit) = hunt.Whole.ByBuild[build];
        // Much of this text is fixed prose about how the measurement works. Whoever changes the
        // scripts, the warm-up or the pairing of runs has to change the wording too, as only the
        // numbers follow the code.
        Detail("### Simulation speed",
            "Speed is the game seconds the level's clock counted (its countdown going down while the level is in play) per " +
            "wall second; frames run while the clock stands (a crash, a result, a pause) count no game time.",
            "",
            $"- from the first frame: the executable (`--headless --script`) plays a recorded script as a whole process; " +
            "its wall time minus that of the same process given only `quit` (same options, same build, the two taking turns, " +
            "one unmeasured run of each first) is the time the play took; the clock's seconds come from the same script " +
            "replayed in process",
            $"- the classroom's script: level {LevelScript.Level} as below ({classroom.ClockSeconds:F1} s on the clock); played " +
            $"{Stats.Of(cPlayed).Format("F2", " s")}, quit only {Stats.Of(cQuit).Format("F2", " s")} ({BuildName(build)})",
            $"- the town's script: level {TownHunt.Level} with car 0 and seed {h.Seed}, driven by the town hunter (the monkey's " +
            "competent town player, as the suite's town players drive it), recorded through the script runner and written out " +
            $"(bench/out/town-hunt.script): {h.Hits} hits, {(h.Passed ? "passed" : h.Crashed ? "crashed" : "not passed")}, " +
            $"{hunt.Whole.ClockSeconds:F1} s on the clock in {first.Frames} frames; its {first.Enemies} enemies fired {first.Shells} " +
            $"shells; {first.MeanCarsAlive:F1} traffic cars on the road on average; played {Stats.Of(tPlayed).Format("F2", " s")}, " +
            $"quit only {Stats.Of(tQuit).Format("F2", " s")} ({BuildName(build)})",
            $"- in process: the runner replays the same script through the executable's headless host and script runner " +
            $"{InProcessLevels} times in a fresh process, each from a fresh engine; wall time from the start of the first frame " +
            "to the end of the last; \"a process's first level, unwarmed\" is the first, \"after warm-up\" the last",
            $"- wall time a frame in which the clock ran, after warm-up: {inPlay.Format("F1", " µs")}");
    }

    /// <summary>
    /// The shape of an entry in the micro results file. The default JSON options match property
    /// names by exact case, so renaming a member here means changing the writer as well.
    /// </summary>
    private sealed record MicroResult(string Name, double MedianNs, double MinNs, double MaxNs, double Q1Ns, double Q3Ns,
        int N, long AllocatedBytesPerOp);

    /// <summary>
    /// Null covers both a missing option and a path with no file, and MicroSection writes the same
    /// note for either. A file that is there but is not valid JSON throws.
    /// </summary>
    private List<MicroResult>? ReadMicro()
    {
        if (_microFile == null || !File.Exists(_microFile)) return null;
        return JsonSerializer.Deserialize<List<MicroResult>>(File.ReadAllText(_microFile));
    }

    /// <summary>
    /// These names are dictionary keys and, in the tiered table, the printed row labels. They must
    /// stay constants, since the pattern tests in TownVariants, StartUps and BuildName require
    /// that.
    /// </summary>
    private const string Development = "default";
    private const string ReadyToRun = "ReadyToRun";

    /// <summary>
    /// Yields the order of the rows in the tiered table. The two middle variants run the same
    /// executable as the first and differ only in an environment variable set to 0 for the child,
    /// so the runner's own process is unaffected.
    /// </summary>
    private IEnumerable<(string Name, string Exe, Dictionary<string, string> Env)> RuntimeVariants(string exe, string r2rExe)
    {
        yield return (Development, exe, Default);
        yield return ("TieredCompilation off", exe, new Dictionary<string, string> { ["DOTNET_TieredCompilation"] = "0" });
        yield return ("TieredPGO off", exe, new Dictionary<string, string> { ["DOTNET_TieredPGO"] = "0" });
        if (_p.HaveR2R) yield return (ReadyToRun, r2rExe, Default);
    }

    /// <summary>
    /// Runs one measurement in a new process and returns what it wrote. The child's arguments are
    /// always the kind, the result file and a number, and what is counted depends on the kind.
    /// </summary>
    private T Child<T>(string exe, string kind, int count, Dictionary<string, string> env, int? countOverride = null)
    {
        // Named by kind alone, so the runs and variants of one kind overwrite each other's file.
        // It works because each result is read back before the next child starts.
        var file = Path.Combine(_p.Out, $"child-{kind}.json");
        // Only null falls back to the count, so an override of 0 is passed on as 0.
        var n = countOverride ?? count;
        Programs.Run(exe, new[] { "child", kind, file, n.ToString(CultureInfo.InvariantCulture) }, env, timeoutSeconds: 1200);
        return JsonSerializer.Deserialize<T>(File.ReadAllText(file))!;
    }

    // ---- figures ---------------------------------------------------------------------------------------------

    private void ClassroomFigure(List<ClassroomResult> results, string build, List<ClassroomResult> development)
    {
        // The results are the shipped build's. These figures carry no verdict, because the speed
        // budget is judged on whole processes in WholeProcessFigures.
        var cold = Stats.Of(results.Select(r => r.Runs[0].GameSecondsPerSecond));
        var warm = Stats.Of(results.Select(r => r.Runs[^1].GameSecondsPerSecond));
        var devCold = Stats.Of(development.Select(r => r.Runs[0].GameSecondsPerSecond));
        // Taken from the first process's first level and quoted as the level's length; 3600 frames
        // would read as 60.0 s of play.
        var frames = results[0].Runs[0].Frames;
        Figure($"classroom simulation speed, a process's first level, unwarmed (in process, {BuildName(build)})",
            cold.Format("F0", "x") + " real time", "(reported)", null);
        Figure($"classroom simulation speed, after warm-up ({BuildName(build)})", warm.Format("F0", "x") + " real time",
            "(reported)", null);
        if (build != Development)
            Figure($"classroom simulation speed, a process's first level, unwarmed (in process, {BuildName(Development)})",
                devCold.Format("F0", "x") + " real time", "(reported)", null);

        // Wall time over the level's frames, in microseconds: 0.06 s for 3600 frames is 16.7 µs,
        // the value the text gives as the 1000x budget, because 60 s of game time in 0.06 s is
        // 1000x.
        var perFrameCold = Stats.Of(results.Select(r => r.Runs[0].WallSeconds * 1e6 / r.Runs[0].Frames));
        var perFrameWarm = Stats.Of(results.Select(r => r.Runs[^1].WallSeconds * 1e6 / r.Runs[^1].Frames));
        var firstFrame = Stats.Of(results.Select(r => r.Runs[0].FirstFrameMs));
        // The cast is there because Stats takes doubles; a count of collections is then formatted
        // without decimals.
        var gen0 = Stats.Of(results.Select(r => (double)r.Runs[0].Gen0Collections));
        Detail("### Classroom simulation speed",
            $"Level {LevelScript.Level} played headless by the executable's headless host and script runner: OK, copy at the " +
            $"desk on the left for 6 s, back in the chair, sit out the clock to the results ({frames} frames of 1/60 s, " +
            $"{frames / 60.0:F1} s of play). Game seconds are the seconds the level's clock counted; wall-clock time runs from the " +
            "start of the first frame to the end of the last, inside the process (start-up and the first scene's build " +
            $"excluded). Each run is a fresh process playing the level {InProcessLevels} times; \"after warm-up\" is the " +
            $"last of them.",
            "",
            $"- wall-clock time a frame: {perFrameCold.Format("F1", " µs")} in the first level, " +
            $"{perFrameWarm.Format("F1", " µs")} after warm-up; the budget of 1000x real time is 16.7 µs a frame",
            $"- the first frame alone: {firstFrame.Format("F1", " ms")}; gen-0 collections in the cold level: {gen0.Format("F0")}",
            $"- slowest frames of the first run (frame: ms): " +
            string.Join(", ", results[0].Runs[0].Slowest.Select(s => $"{s.Frame}: {s.Milliseconds:F2}")));
    }

    /// <summary>
    /// Only the figure for play in the window has a budget. The wider sums, which include the start
    /// and the result, and the headless ones are shown for comparison.
    /// </summary>
    private void AllocationFigure(List<WindowLevelResult> window, List<ClassroomResult> classroom)
    {
        var drawn = Stats.Of(window.Select(w => (double)w.AllocatedAfterFirstFrame));
        var drawnFirst = Stats.Of(window.Select(w => (double)w.FirstTimeAllocated));
        var logic = Stats.Of(classroom.Select(c => (double)c.Runs[0].AllocatedAfterFirstFrame));
        var logicWarm = Stats.Of(classroom.Select(c => (double)c.Runs[^1].AllocatedAfterFirstFrame));
        var drawnInPlay = Stats.Of(window.Select(w => (double)w.AllocatedInPlay));
        // Judged by the largest run and not the median: one run that allocated a single byte in
        // play misses the budget.
        Figure("managed allocation in play of a whole level (logic and drawing, window, a process's second level)",
            drawnInPlay.Format("F0", " B") + $"; after the first frame, OK and the result included, {drawn.Format("F0", " B")}; " +
            $"a process's first level after its first frame {drawnFirst.Format("F0", " B")}", "0 bytes", drawnInPlay.Max == 0);
        Figure("managed allocation over a whole level after the first frame (logic only, headless)",
            logic.Format("F0", " B") + $"; after warm-up {logicWarm.Format("F0", " B")}", "(reported)", null);
        // The frame lists below describe the first run only, whereas the figures above are taken
        // over the runs.
        var w = window[0];
        var c = classroom[0].Runs[0];
        Detail("### Managed allocation",
            "`GC.GetAllocatedBytesForCurrentThread` around each frame of the host (engine frame, and in the window its input, " +
            "sound and drawing), summed over every frame after the first. The window run is the whole level in the game's " +
            "window with the frame cap lifted, played twice in one process (loaded afresh in between, as Restart does); its " +
            "figures are the second time's, since the first pays for what runs or is drawn for the first time in the process. " +
            "The headless one is the first level of each headless process.",
            "",
            $"- window: {w.AllocatingFrames} of {w.Frames} frames allocated; largest (frame: bytes): " + Notes(w.Allocating),
            $"- headless: {c.AllocatingFrames} of {c.Frames} frames allocated; largest (frame: bytes): " + Notes(c.Allocating),
            $"- headless after warm-up, with what the player saw after the frame: " + Notes(classroom[0].Runs[^1].Allocating));

        // Writes each entry as frame and bytes, with the note in brackets where there is one:
        // frame 12 with 40 bytes and no note reads "12: 40". An empty list gives "none", so the
        // sentence in the report stays whole.
        static string Notes(List<FrameNote> notes) =>
            notes.Count == 0 ? "none" : string.Join("; ", notes.Select(n => $"{n.Frame}: {n.Bytes:N0}" + (n.What is { } w ? $" ({w})" : "")));
    }

    /// <summary>
    /// Compares the game with the comparison program, first in the number of draw calls and then in
    /// frame time.
    /// </summary>
    private void DrawingFigure(DrawingRuns d, string capture, int gameCalls)
    {
        // The overhead ratio means little unless both sides issue the same world draw calls, hence
        // the exact match demanded by the first figure.
        var captured = CapturedDrawCalls(capture);
        Figure("world draw calls of the captured frame (comparison program / the game's world renderer)",
            $"{captured} / {gameCalls}", "the same", captured == gameCalls);
        // Divides within each run before taking the median, so conditions that slowed a whole run
        // largely cancel out: 6.0 ms against 5.0 ms gives 1.20, which still meets the budget.
        var ratio = Stats.Of(d.Game.Zip(d.Replay, (g, r) => g / r));
        var worldRatio = Stats.Of(d.World.Zip(d.Replay, (w, r) => w / r));
        var game = Stats.Of(d.Game);
        var world = Stats.Of(d.World);
        var bare = Stats.Of(d.Replay);
        // From the separate whole-level runs, not from the turns, so it can't be divided by the
        // comparison's times in the same way.
        var level = Stats.Of(d.Window.Select(w => w.LevelMedianMs));
        var inside = Stats.Of(d.Window.Select(w => w.PlayInsideMedianMs));
        Figure("drawing overhead (game frame / comparison frame, uncapped window)", ratio.Format("F2"), "at most 1.2",
            ratio.Median <= 1.2);
        Detail("### Drawing overhead",
            "The game's classroom in its window (1280 x 720) with the 60 fps cap lifted, against the comparison program " +
            "(bench/Deskrunner.Bench.Replay), which replays one captured frame of the same level with the game's shaders, " +
            "meshes, camera, culling, batches and draw calls and nothing else. The game plays the play phase (copying at the " +
            $"desk and back, {LevelScript.PlayChunks.Length * LevelScript.ChunkFrames} frames, no laser; the capture is " +
            $"taken inside it) in chunks of {LevelScript.ChunkFrames} frames, taking turns with the comparison program and " +
            "with the game drawing only its world pass, so that a busy moment of the machine falls on all three alike. " +
            "Each run's figure is the ratio of the medians of its frame times (the first frame of each turn left out); " +
            "the figure is the median over the runs.",
            "",
            $"- the capture: {capture}",
            $"- the game's world renderer on the same frame, in the window: {gameCalls} draw calls",
            $"- game frame while playing: {game.Format("F2", " ms")}; comparison frame: {bare.Format("F2", " ms")}",
            $"- the game with only its world pass drawn (the engine's frame, then the sky and the game's world renderer on " +
            $"the live scene; no interface): {world.Format("F2", " ms")}, {worldRatio.Format("F2")} times the comparison's",
            $"- the whole level in the window, frames after its first second: {level.Format("F2", " ms")} " +
            $"(inside the host's frame call while playing: {inside.Format("F2", " ms")})",
            "- the game's frame also draws the interface canvas (seat buttons, bar, clock, texts) and the screen-facing " +
            "signs, which the comparison leaves out: they are part of the overhead measured here");
    }

    /// <summary>
    /// The searched wording is a contract with the text the comparison program prints. If it
    /// changes there, this throws, and since it is called after the measurements the run ends
    /// without a report.
    /// </summary>
    private static int CapturedDrawCalls(string capture)
    {
        var match = Regex.Match(capture, @"captured (\d+) draw calls");
        return match.Success
            ? int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture)
            : throw new InvalidOperationException($"the comparison program's capture said no draw calls: {capture}");
    }

    private void SceneLoadFigure(List<SceneLoadResult> results)
    {
        var cold = Stats.Of(results.Select(r => r.Loads[0].FirstDrawnMs));
        // Pools the warm loads of the processes into one sample instead of taking a median for
        // each process; the cold figure has a single value for each.
        var warm = Stats.Of(results.SelectMany(r => r.Loads.Skip(1)).Select(l => l.FirstDrawnMs));
        var coldBuilt = Stats.Of(results.Select(r => r.Loads[0].BuiltMs));
        var warmBuilt = Stats.Of(results.SelectMany(r => r.Loads.Skip(1)).Select(l => l.BuiltMs));
        var coldNext = Stats.Of(results.Select(r => r.Loads[0].NextFrameMs));
        // Decimal megabytes, bytes divided by 1,000,000, unlike the memory figures, which are in
        // MiB.
        var alloc = Stats.Of(results.SelectMany(r => r.Loads.Skip(1)).Select(l => l.AllocatedBytes / 1e6));
        Figure("scene load, cold (request to first drawn frame of GamePlay)", cold.Format("F1", " ms"), "under 100 ms",
            cold.Median < 100);
        Figure("scene load, warm", warm.Format("F1", " ms"), "under 100 ms", warm.Median < 100);
        Detail("### Scene load",
            "In the game's window (cap lifted), from the main menu: the level is asked for as the level selection asks for " +
            "it (a background load, which switches two frames later), and timed to the end of the first frame that drew " +
            $"`GamePlay`. Cold is the first load in a fresh process; warm are the {WarmLoads} loads after it, each after " +
            "going back to the main menu. The level selection's own loading pause before it asks is not included.",
            "",
            $"- scene built (request to the end of the scene's build): cold {coldBuilt.Format("F1", " ms")}, warm {warmBuilt.Format("F1", " ms")}",
            $"- the frame after the first drawn one, cold: {coldNext.Format("F1", " ms")}",
            $"- managed bytes allocated by a warm load: {alloc.Format("F2", " MB")}");
    }

    /// <summary>
    /// Mixes three sources: speeds from the build passed in, headless allocation from the
    /// development build, and frame times and allocation from the window run. The loads must be
    /// those of the town, not of the classroom.
    /// </summary>
    private void TownFigures(Dictionary<string, List<TownResult>> town, List<WindowTownResult> window,
        List<SceneLoadResult> loads, string build)
    {
        // The same list as the next one when there is no ReadyToRun build, which is why the extra
        // development row is added only when the two differ.
        var shipped = town[build];
        var dev = town[Development];
        var cold = Stats.Of(shipped.Select(r => r.Runs[0].Level.GameSecondsPerSecond));
        var warm = Stats.Of(shipped.Select(r => r.Runs[^1].Level.GameSecondsPerSecond));
        var devCold = Stats.Of(dev.Select(r => r.Runs[0].Level.GameSecondsPerSecond));
        // The one level whose hits, result and slowest frames the text describes.
        var first = shipped[0].Runs[0];
        var traffic = first.TrafficCars;
        Figure($"town simulation speed, level {TownScript.Level}, the blind drive below ({first.Result}), a process's first level " +
               $"(in process, {BuildName(build)}) / after warm-up", $"{cold.Format("F0", "x")} / {warm.Format("F0", "x")} real time",
            "(reported)", null);
        if (build != Development)
            Figure($"town simulation speed, the blind drive, a process's first level (in process, {BuildName(Development)})",
                devCold.Format("F0", "x") + " real time", "(reported)", null);

        // Play is judged after the first level of a process: the first pays for code run for the first time.
        var inPlayWarm = Stats.Of(dev.SelectMany(r => r.Runs.Skip(1)).Select(l => (double)l.AllocatedInPlay));
        // Shown beside the warm value without affecting the verdict, which looks only at levels
        // after a process's first.
        var inPlayCold = Stats.Of(dev.Select(r => (double)r.Runs[0].AllocatedInPlay));
        var wholeHeadless = Stats.Of(dev.Select(r => (double)r.Runs[0].Level.AllocatedAfterFirstFrame));
        // The largest of the later levels has to be zero, so the budget covers each process and
        // each later level.
        Figure("managed allocation in play of a whole town level (headless, from a second after OK until the level is decided; " +
               "levels after a process's first)", inPlayWarm.Format("F0", " B") + $"; a process's first level {inPlayCold.Format("F0", " B")}",
            "0 bytes", inPlayWarm.Max == 0);
        var windowInPlay = Stats.Of(window.Select(w => (double)w.AllocatedInPlay));
        var windowWhole = Stats.Of(window.Select(w => (double)w.AllocatedAfterFirstFrame));
        var windowWarmUp = Stats.Of(window.Select(w => (double)w.WarmUp.Bytes));
        Figure("managed allocation in play of a whole town level (logic and drawing, window, after a part of a level in the same process)",
            windowInPlay.Format("F0", " B") + $"; after the first frame, start and result included, {windowWhole.Format("F0", " B")}; " +
            $"the process's first part, in play, {windowWarmUp.Format("F0", " B")}",
            "0 bytes", windowInPlay.Max == 0);

        // Percentiles are worked out inside the child for its own frames; this only summarises
        // them over the window runs, of which there is one.
        var median = Stats.Of(window.Select(w => w.MedianMs));
        var p99 = Stats.Of(window.Select(w => w.P99Ms));
        var max = Stats.Of(window.Select(w => w.MaxMs));
        var over = Stats.Of(window.Select(w => (double)w.FramesOverBudget));
        // Judged by the slowest frame and not by the median or the percentile, so a single frame
        // at or over the budget is a miss.
        Figure("town frame in the window, software OpenGL, uncapped (median / 99th percentile / slowest)",
            $"{median.Median:F2} / {p99.Median:F2} / {max.Median:F1} ms; {over.Median:F0} of {window[0].Frames} frames over the budget " +
            $"(n = {window.Count})", $"every frame under {Children.FrameBudgetMs:F1} ms", max.Max < Children.FrameBudgetMs);

        var loadCold = Stats.Of(loads.Select(r => r.Loads[0].FirstDrawnMs));
        var loadWarm = Stats.Of(loads.SelectMany(r => r.Loads.Skip(1)).Select(l => l.FirstDrawnMs));
        // Only the cold loads are held to the limit, and by their slowest: one at 1000 ms or more
        // is a miss.
        Figure($"town scene load (level {TownScript.Level}), cold / warm (request to first drawn frame of GamePlay)",
            $"{loadCold.Format("F1", " ms")} / {loadWarm.Format("F1", " ms")}", "well under 1 s", loadCold.Max < 1000);

        // Divides by the level's total frames, including those after a crash when the clock
        // stands. That makes it a cost for each frame and not a speed that could be set against
        // the clock.
        var perFrame = Stats.Of(shipped.Select(r => r.Runs[0].Level.WallSeconds * 1e6 / r.Runs[0].Level.Frames));
        var w0 = window[0];
        // The wording follows the window run: a whole level or only its first stretches, as the
        // result says. The headless entry for later levels picks the one that allocated most and
        // needs at least one level after the first.
        Detail("### The town",
            $"The blind drive, for allocation and the window's frames: level {TownScript.Level} of the town, with its {traffic} traffic cars and {first.Enemies} enemies, played by the executable's hosts and script " +
            "runner with held keys: OK, then up and down the road the car starts on (gas for 2.5 s, then the brake, which " +
            $"backs it up, for 5.5 s), {first.Stretches} times, which runs it into the traffic that comes past or waits " +
            "for it; then the keys stay up to the end of the clock, and the revive offer is turned down. The driving is " +
            "blind, so a run that crashes into the walls ends sooner (the result says so). Headless, each run is a fresh " +
            $"process playing the level {InProcessLevels} times, in the published build and the development build; in the " +
            "window (1280 x 720, cap lifted, the development build) " +
            (w0.WholeLevel ? "one whole level" : $"only its first {w0.Stretches} stretches (a quick run)") +
            $", in a process of its own, after the first {Children.WarmUpStretches} stretches of the level played once and the level " +
            "loaded afresh (as Restart does), so that what is done or drawn for the first time in the process is paid before " +
            "the measured level. Play is the level from a " +
            "second after OK (the objective closing, the first key) to the frame before the one that decides it, which " +
            "starts the ending; its allocation is summed over its frames. Frame times leave out the first second.",
            "",
            $"- the run: {first.Hits} hits, {first.Result}, {first.Level.Frames} frames ({first.Level.Frames / 60.0:F1} s of play); " +
            $"its {first.Enemies} enemies chased the car and fired {first.Shots} shots at it, each a pooled projectile that flies, " +
            "hits, explodes and goes back to its pool",
            $"- wall-clock time a frame headless, a process's first level, every frame counted (its clock stands after a crash): " +
            $"{perFrame.Format("F1", " µs")}; speed is by the level's clock, as above",
            $"- slowest frames headless, first run (frame: ms): " +
            string.Join(", ", first.Level.Slowest.Select(s => $"{s.Frame}: {s.Milliseconds:F2}")),
            $"- headless, a process's first level: {first.Level.AllocatingFrames} of {first.Level.Frames} frames allocated; in play (frame: bytes): " +
            Notes(first.AllocatingInPlay),
            $"- headless, later levels in play, the one that allocated most: " +
            Notes(dev.SelectMany(r => r.Runs.Skip(1)).MaxBy(l => l.AllocatedInPlay)!.AllocatingInPlay),
            $"- window: {w0.AllocatingFrames} of {w0.Frames} frames allocated; in play (frame: bytes): " + Notes(w0.AllocatingInPlay) +
            "; the rest is the start (OK, the objective closing) and the result",
            $"- window frame, the median of each part: {w0.MedianSplit} (the game's frame; handing the drawing to OpenGL; " +
            "presenting it, where the software rasteriser finishes the drawing and the X server shows it)",
            $"- window frame: median {w0.MedianMs:F2} ms, 95th percentile {w0.P95Ms:F2} ms, 99th {w0.P99Ms:F2} ms, slowest " +
            $"{w0.MaxMs:F1} ms; slowest frames (frame: ms, where it went): " +
            string.Join("; ", w0.Slowest.Select(s => $"{s.Frame}: {s.Milliseconds:F1}" + (s.What is { } w ? $" ({w})" : ""))),
            $"- the process's first part ({w0.WarmUp.Frame} frames): slowest frame after the first second {w0.WarmUp.Milliseconds:F1} ms, " +
            $"{w0.WarmUpFramesOverBudget} frames over {Children.FrameBudgetMs:F1} ms, {w0.WarmUp.Bytes:N0} B allocated in play",
            $"- scene built (request to the end of the scene's build): cold {Stats.Of(loads.Select(r => r.Loads[0].BuiltMs)).Format("F1", " ms")}, " +
            $"warm {Stats.Of(loads.SelectMany(r => r.Loads.Skip(1)).Select(l => l.BuiltMs)).Format("F1", " ms")}; managed bytes a warm load allocates: " +
            Stats.Of(loads.SelectMany(r => r.Loads.Skip(1)).Select(l => l.AllocatedBytes / 1e6)).Format("F2", " MB"));

        // Unlike the version in AllocationFigure, this leaves out the note attached to a frame.
        static string Notes(List<FrameNote> notes) =>
            notes.Count == 0 ? "none" : string.Join("; ", notes.Select(n => $"{n.Frame}: {n.Bytes:N0}"));
    }

    /// <summary>
    /// Combines the start-up times with peak memory, the comparison program's included, so it needs
    /// both measurements finished.
    /// </summary>
    private void StartUpFigure(StartUpRuns s, MemoryRuns memory, string build)
    {
        var game = Stats.Of(s.Level[build]);
        var bare = Stats.Of(s.Bare[build]);
        var splash = Stats.Of(s.Splash);
        // A ratio of two medians, not a median of paired ratios as in DrawingFigure: 280 ms
        // against 200 ms gives 1.40 and meets the limit of 1.5.
        var ratio = game.Median / bare.Median;
        Figure($"start-up to the first drawn frame (game started in the classroom / comparison program, {BuildName(build)})",
            $"{ratio:F2} ({game.Format("F0", " ms")} / {bare.Format("F0", " ms")})", "under 1.5", ratio < 1.5);
        if (build != Development)
        {
            var devGame = Stats.Of(s.Level[Development]);
            var devBare = Stats.Of(s.Bare[Development]);
            Figure($"start-up to the first drawn frame ({BuildName(Development)})",
                $"{devGame.Median / devBare.Median:F2} ({devGame.Format("F0", " ms")} / {devBare.Format("F0", " ms")})",
                "(reported)", null);
        }
        var window = Stats.Of(memory.WindowMb);
        var townWindow = Stats.Of(memory.TownWindowMb);
        // Both places have to stay under 200 MiB for the single verdict; the headless peak is
        // mentioned in the text and not judged.
        Figure("peak resident memory (VmHWM, MiB of 2^20 bytes) in the window: the classroom over a full level / the town over the hunter's first minute",
            $"{window.Format("F1", " MiB")} / {townWindow.Format("F1", " MiB")}", "under 200 MiB",
            window.Median < 200 && townWindow.Median < 200);
        Detail("### Start-up and memory",
            "Start-up is timed from just before the runner starts the program to the end of its first drawn frame, as the " +
            $"program marks it (`{BenchMarks.Variable}`, see bench/README.md); each program's own apphost, a fresh data " +
            "folder each time, one unmeasured start of each first. The game starts with `--start GamePlay --level 1` " +
            "so that its first frame shows the classroom, as the comparison program's does; the comparison program opens " +
            "the same window and draws the captured classroom frame.",
            "",
            $"- the game's own first scene (the splash, no options): {splash.Format("F0", " ms")}",
            "- peak memory: the kernel's VmHWM as the program ends (`vmhwm-kb`), in MiB; the classroom plays level 1 as in " +
            "the classroom's speed, the town the first minute of the town hunter's recorded drive, each in the window",
            $"- peak resident memory over the classroom's level headless: {Stats.Of(memory.HeadlessMb).Format("F1", " MiB")}; " +
            $"the comparison program's, which opens the same window and draws one frame: {Stats.Of(s.BarePeakMb).Format("F1", " MiB")}",
            "- the window runs play at the game's own 60 frames a second, as a player sees them");
    }

    /// <summary>
    /// Turns the two build keys into the wording used in figure titles; any other variant name is
    /// passed through unchanged.
    /// </summary>
    private static string BuildName(string variant) => variant switch
    {
        ReadyToRun => "published build, compiled ahead of time",
        Development => "development build, compiled just in time",
        _ => variant,
    };

    private void TieredSection(Dictionary<string, List<ClassroomResult>> classroom, StartUpRuns s)
    {
        var rows = new List<string>
        {
            "| runtime setting | classroom, from the first frame | classroom, after warm-up | start-up, game | start-up, comparison | ratio |",
            "|---|---|---|---|---|---|",
        };
        // Looks up the start-up times by the classroom's variant names. Both come from
        // RuntimeVariants, and a variant added to only one of the two measurements would throw
        // here on the missing key.
        foreach (var (name, results) in classroom)
        {
            var cold = Stats.Of(results.Select(r => r.Runs[0].GameSecondsPerSecond));
            var warm = Stats.Of(results.Select(r => r.Runs[^1].GameSecondsPerSecond));
            var game = Stats.Of(s.Level[name]);
            var bare = Stats.Of(s.Bare[name]);
            rows.Add($"| {name} | {cold.Format("F0", "x")} | {warm.Format("F0", "x")} | {game.Format("F0", " ms")} | " +
                     $"{bare.Format("F0", " ms")} | {game.Median / bare.Median:F2} |");
        }
        // Read from a status file, so the report can say how the ReadyToRun publish went even when
        // no such build was measured.
        var r2r = File.Exists(_p.R2RStatus) ? File.ReadAllText(_p.R2RStatus).Trim() : "not attempted";
        // The rows go in as one joined entry, with an empty line before them because Markdown
        // needs one between a paragraph and a table.
        Detail("### Tiered compilation and ReadyToRun",
            "The same measurements with the runtime's settings changed for the measured processes only " +
            "(`DOTNET_TieredCompilation=0`, `DOTNET_TieredPGO=0`), and with the game, the comparison program and the " +
            "runner published with ReadyToRun (`dotnet publish -r linux-x64 -p:PublishReadyToRun=true`). The game's own " +
            "settings are not changed.",
            "",
            string.Join("\n", rows),
            "",
            $"ReadyToRun publish: {r2r}");
    }

    private void MicroSection(List<MicroResult>? micro)
    {
        // The section is still written, with a note instead of a table, but the two micro figures
        // don't appear in the budget table at all.
        if (micro == null)
        {
            Detail("### Small figures (BenchmarkDotNet)", "Not run in this report (no --micro file).");
            return;
        }
        var rows = new List<string>
        {
            "| benchmark | median | interquartile range | min–max | n | allocated per operation |",
            "|---|---|---|---|---|---|",
        };
        foreach (var m in micro)
            rows.Add($"| {m.Name} | {Time(m.MedianNs)} | {Time(m.Q1Ns)}–{Time(m.Q3Ns)} | {Time(m.MinNs)}–{Time(m.MaxNs)} | {m.N} | {m.AllocatedBytesPerOp} B |");
        // Found by the start of its name, so renaming the benchmark makes the figure drop out
        // without an error. The same goes for the physics step below.
        var frame = micro.FirstOrDefault(m => m.Name.StartsWith("Level frame", StringComparison.Ordinal));
        if (frame != null)
            Figure("allocation per frame of a running level (BenchmarkDotNet)", $"{frame.AllocatedBytesPerOp} B", "0 bytes",
                frame.AllocatedBytesPerOp == 0);
        var busy = micro.FirstOrDefault(m => m.Name.StartsWith("Physics step of a busy room", StringComparison.Ordinal));
        if (busy != null)
            Figure("physics step of a busy room (BenchmarkDotNet, the median)", Time(busy.MedianNs), "under 5 ms",
                busy.MedianNs < 5e6);
        Detail("### Small figures (BenchmarkDotNet)",
            "bench/Deskrunner.Bench.Micro: each operation on a classroom of level 1 started headless with the seat buttons up, " +
            "but the busy room's step: 200 still boxes, 20 simulated bodies dropped onto them and at rest, 10 trigger " +
            "zones and 5 kinematic students walking through them.",
            "",
            string.Join("\n", rows));

        // Chooses the unit by size: 999 prints as 999 ns, 1500 as 1.50 µs and 5000000 as 5.00 ms,
        // which is also the physics step's limit of 5e6 ns.
        static string Time(double ns) => ns >= 1e6 ? $"{ns / 1e6:F2} ms" : ns >= 1e3 ? $"{ns / 1e3:F2} µs" : $"{ns:F0} ns";
    }

    // ---- report ----------------------------------------------------------------------------------------------

    private string Compose(DateTime started, string gl)
    {
        // Builds the page in a fixed order: the budget table, the machine, then the collected
        // sections. It writes no file itself; Run does that with the returned text.
        var sb = new StringBuilder();
        sb.AppendLine("# Performance");
        sb.AppendLine();
        sb.AppendLine("Measured by `bash bench/run.sh` (see bench/README.md); every figure is the median over the runs, with " +
                      "its spread and the number of runs. Regenerate this page with the same command.");
        sb.AppendLine();
        sb.AppendLine("| figure | measured | budget | |");
        sb.AppendLine("|---|---|---|---|");
        // The texts go into the table cells as they are, so a vertical bar in a figure's name or
        // value would split its row.
        foreach (var f in _figures) sb.AppendLine($"| {f.Figure} | {f.Measured} | {f.Budget} | {Verdict(f.Met)} |");
        sb.AppendLine();
        sb.AppendLine("## Machine");
        sb.AppendLine();
        // The time is labelled UTC without conversion, which holds because Run takes it from
        // UtcNow.
        sb.AppendLine($"- date: {started:yyyy-MM-dd HH:mm} UTC, commit {_commit}");
        sb.AppendLine($"- CPU: {MachineInfo.Cpu()}, {Environment.ProcessorCount} cores");
        sb.AppendLine($"- memory: {MachineInfo.Memory()}");
        sb.AppendLine($"- OS: {MachineInfo.Os()}");
        sb.AppendLine($"- .NET: {MachineInfo.DotNet()}");
        sb.AppendLine($"- OpenGL renderer (window runs): {gl}");
        sb.AppendLine($"- display: virtual X screen ({_screen})");
        sb.AppendLine();
        sb.AppendLine("## How each figure was measured");
        sb.AppendLine();
        sb.Append(_details);
        return sb.ToString();
    }

    /// <summary>
    /// Passing null for met marks a figure as reported only. The verdict is decided by the caller,
    /// so the budget text and the condition beside it have to be kept in step by hand.
    /// </summary>
    private void Figure(string figure, string measured, string budget, bool? met) => _figures.Add((figure, measured, budget, met));

    /// <summary>
    /// Puts empty lines round the heading and after the section, which keeps Markdown from running
    /// it into the next one. An empty string among the lines separates a paragraph from the list
    /// that follows.
    /// </summary>
    private void Detail(string heading, params string[] lines)
    {
        _details.AppendLine(heading);
        _details.AppendLine();
        foreach (var l in lines) _details.AppendLine(l);
        _details.AppendLine();
    }

    /// <summary>
    /// Null gives an empty cell, so a figure without a budget looks neither met nor missed.
    /// </summary>
    private static string Verdict(bool? met) => met switch { true => "met", false => "**missed**", null => "" };

    /// <summary>
    /// Progress goes to the console only; nothing written through here reaches the report.
    /// </summary>
    private static void Say(string line) => Console.WriteLine(line);

    /// <summary>
    /// Climbs from the folder the runner's program lies in, not from the current directory, until a
    /// folder holds the solution file. It throws once it has passed the top of the drive without
    /// finding one.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Deskrunner.sln"))) return dir.FullName;
        throw new InvalidOperationException("run from inside the repository (Deskrunner.sln not found above the runner)");
    }
}
