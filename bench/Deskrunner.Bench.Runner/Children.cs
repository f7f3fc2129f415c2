using System.Diagnostics;
using System.Text.Json;
using Deskrunner.Cli;
using Deskrunner.Game;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Runtime;
using Deskrunner.Window;
using Raylib_cs;

namespace Deskrunner.Bench.Runner;

/// <summary>
/// The measurements that run inside a fresh process of their own (so "cold" means a first time in the process),
/// each writing its result as JSON to a file for the orchestrating run.
/// </summary>
internal static class Children
{
    public static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    /// <summary>Level 1 played headless <paramref name="runs"/> times over, each from a fresh engine.</summary>
    public static ClassroomResult Classroom(int runs)
    {
        var host = new TimedHost(new HeadlessHost());
        var result = new List<LevelRun>();
        var what = new Dictionary<int, string>();
        for (var r = 0; r < runs; r++)
        {
            host.Reset();
            var gen0 = GC.CollectionCount(0);
            what.Clear();
            InPlayMeter meter;
            using (var session = new GameSession(host, SceneNames.GamePlay, LevelScript.Level))
            {
                var m = meter = new InPlayMeter(session.Engine);
                host.Watch = () =>
                {
                    m.After(host.Frames - 1);
                    return false;
                };
                // Only the last run says what was on screen: describing it runs code of its own, which must not
                // change what the measured runs allocate.
                host.AfterAllocatingFrame = r == runs - 1 && runs > 1 ? i => what[i] = Describe(session) : null;
                if (r > 0) session.Game.ResetForNewRun();
                session.Run(LevelScript.Whole);
            }
            var frames = host.Frames;
            var wall = TimedHost.Ms(host.EndOf(frames - 1) - host.StartOf(0)) / 1000;
            result.Add(new LevelRun(frames, wall, meter.ClockSeconds / wall,
                host.InsideMilliseconds(0), AllocatedAfterFirst(host, out var allocating), allocating,
                GC.CollectionCount(0) - gen0, Slowest(host, 5), TopAllocating(host, 8, what)));
        }
        return new ClassroomResult(result);
    }

    /// <summary>
    /// The town's level 10 played headless <paramref name="runs"/> times over, each from a fresh engine, driven by
    /// <see cref="TownScript"/>: all its traffic on the roads and the car running into it.
    /// </summary>
    public static TownResult Town(int runs)
    {
        var host = new TimedHost(new HeadlessHost());
        var result = new List<TownRun>();
        var what = new Dictionary<int, string>();
        for (var r = 0; r < runs; r++)
        {
            host.Reset();
            var gen0 = GC.CollectionCount(0);
            what.Clear();
            int hits, traffic, stretches, enemies, shots;
            string outcome;
            // Reset before the session, whose start sets the level and the town for its first scene.
            if (r > 0) GameSetup.ResetForNewRun();
            InPlayMeter meter;
            using (var session = new GameSession(host, SceneNames.GamePlay, TownScript.Level, arena: true))
            {
                var m = meter = new InPlayMeter(session.Engine);
                host.Watch = () =>
                {
                    m.After(host.Frames - 1);
                    return host.Frames > TownScript.PlayFrom && TownScript.Decided();
                };
                host.AfterAllocatingFrame = r == runs - 1 && runs > 1 ? i => what[i] = DescribeTown(session) : null;
                stretches = TownScript.Play(session);
                hits = GameConstants.hitCount;
                outcome = TownOutcome();
                traffic = TrafficCars(session);
                (enemies, shots) = EnemyShots(session);
            }
            var frames = host.Frames;
            var wall = TimedHost.Ms(host.EndOf(frames - 1) - host.StartOf(0)) / 1000;
            var level = new LevelRun(frames, wall, meter.ClockSeconds / wall,
                host.InsideMilliseconds(0), AllocatedAfterFirst(host, out var allocating), allocating,
                GC.CollectionCount(0) - gen0, Slowest(host, 5), TopAllocating(host, 8, what));
            var (playFrom, decided, inPlay, notes) = InPlay(host);
            result.Add(new TownRun(level, hits, outcome, playFrom, decided, inPlay, notes, traffic, stretches, enemies, shots));
        }
        return new TownResult(result);
    }

    private static string DescribeTown(GameSession session)
    {
        var engine = session.Engine;
        return $"t={engine.Time.GameTimeExact:F2}, {GameConstants.hitCount} hits" + (GameConstants.isGameOver ? ", results" : "");
    }

    /// <summary>
    /// Level 1 played in the window with the frame cap lifted, twice in one process: frame times and allocations of
    /// each frame of the second time, and what the first time allocated.
    /// </summary>
    public static WindowLevelResult WindowLevel()
    {
        using var window = OpenWindow();
        var host = new TimedHost(window);
        using var session = new GameSession(host, SceneNames.GamePlay, LevelScript.Level, noAds: true);
        var what = new Dictionary<int, string>();
        session.Run(LevelScript.Whole);
        var firstTime = AllocatedAfterFirst(host, out _);
        PlayAgain(session, host, LevelScript.Level, town: false);
        session.Run(LevelScript.Start);
        var playFrom = host.Frames;
        host.Watch = () => GameConstants.isGameOver || GameConstants.levelComplete || GameConstants.caught;
        session.Run(LevelScript.Play);
        var playTo = host.Frames;
        session.Run(LevelScript.Rest);
        var inPlay = InPlay(host, playFrom).Bytes;

        var play = Enumerable.Range(playFrom, playTo - playFrom).ToArray();
        var level = Enumerable.Range(LevelScript.SettledFrames, host.Frames - LevelScript.SettledFrames).ToArray();
        return new WindowLevelResult(host.Frames,
            Stats.Of(play.Select(host.FrameMilliseconds)).Median,
            Stats.Of(play.Select(host.InsideMilliseconds)).Median,
            Stats.Of(level.Select(host.FrameMilliseconds)).Median,
            host.InsideMilliseconds(0),
            AllocatedAfterFirst(host, out var allocating), allocating, TopAllocating(host, 12, what),
            PeakResidentKb(), firstTime, inPlay);
    }

    /// <summary>
    /// Loads the level afresh in the same process and window, as Restart does, and forgets the frames so far: the
    /// first time anything runs or is drawn (code compiled, tables grown, glyphs made) is a process's cost, which the
    /// first play pays and reports apart, not a frame's in steady play.
    /// </summary>
    private static void PlayAgain(GameSession session, TimedHost host, int level, bool town)
    {
        var engine = session.Engine;
        var before = engine.ActiveScene;
        GameSetup.ResetForNewRun();
        GameConstants.levelNo = level;
        LevelChoice.Kind = town ? GamePlayLevel.Arena : GamePlayLevel.Classroom;
        engine.Scenes.LoadInBackground(SceneNames.GamePlay);
        while (engine.ActiveScene == before) host.RunFrame();
        host.Reset();
    }

    /// <summary>Stretches of the town's level the window plays before the measured level.</summary>
    public const int WarmUpStretches = 10;

    /// <summary>The frame budget of the game's 60 frames a second, in ms.</summary>
    public const double FrameBudgetMs = 1000.0 / 60;

    /// <summary>
    /// The town's level 10 played in the window with the frame cap lifted, driven by <see cref="TownScript"/>:
    /// frame times (after the first second) against the frame budget, and allocation of every frame after the first.
    /// </summary>
    public static WindowTownResult WindowTown(int? part = null)
    {
        using var window = OpenWindow();
        var host = new TimedHost(window);
        host.Watch = () => host.Frames > TownScript.PlayFrom && TownScript.Decided();
        int hits, stretches;
        string outcome;
        FrameNote warmUp;
        long warmUpInPlay;
        int warmUpOver;
        using (var session = new GameSession(host, SceneNames.GamePlay, TownScript.Level, arena: true, noAds: true))
        {
            TownScript.Play(session, WarmUpStretches);
            (_, _, warmUpInPlay, _) = InPlay(host);
            var warmSettled = Enumerable.Range(LevelScript.SettledFrames, host.Frames - LevelScript.SettledFrames).ToArray();
            var slowest = warmSettled.MaxBy(host.FrameMilliseconds);
            warmUp = new FrameNote(host.Frames, host.FrameMilliseconds(slowest), warmUpInPlay);
            warmUpOver = warmSettled.Count(i => host.FrameMilliseconds(i) > FrameBudgetMs);
            PlayAgain(session, host, TownScript.Level, town: true);
            stretches = TownScript.Play(session, part);
            hits = GameConstants.hitCount;
            outcome = TownOutcome();
        }
        var (playFrom, decided, inPlay, notes) = InPlay(host);
        var settled = Enumerable.Range(LevelScript.SettledFrames, host.Frames - LevelScript.SettledFrames)
            .Select(host.FrameMilliseconds).OrderBy(v => v).ToArray();
        return new WindowTownResult(host.Frames, hits, outcome, Stats.Quantile(settled, 0.5), Stats.Quantile(settled, 0.95),
            Stats.Quantile(settled, 0.99), settled[^1], settled.Count(v => v > FrameBudgetMs), host.InsideMilliseconds(0),
            AllocatedAfterFirst(host, out var allocating), allocating, TopAllocating(host, 12, new Dictionary<int, string>()),
            SlowestSettled(host, 8), playFrom, decided, inPlay, notes, stretches, part == null, warmUp, warmUpOver,
            host.MedianSplit(LevelScript.SettledFrames));
    }

    /// <summary>
    /// The town's play: from a second after OK (the objective closing, the first key) to the frame before the one
    /// that decided the level, which starts the ending; what it allocated, and its allocating frames.
    /// </summary>
    private static (int From, int DecidedAt, long Bytes, List<FrameNote> Frames) InPlay(TimedHost host,
        int from = TownScript.PlayFrom)
    {
        var to = host.WatchedFrame < 0 ? host.Frames : host.WatchedFrame;
        long bytes = 0;
        var notes = new List<FrameNote>();
        for (var i = from; i < to; i++)
        {
            if (host.AllocatedIn(i) == 0) continue;
            bytes += host.AllocatedIn(i);
            if (notes.Count < 12) notes.Add(new FrameNote(i, host.InsideMilliseconds(i), host.AllocatedIn(i)));
        }
        return (from, to, bytes, notes);
    }

    /// <summary>
    /// The start and first stretches of the town's level in the window, drawing only the game's world pass: its frame
    /// times (after the first second) and its world draw calls, median and most.
    /// </summary>
    public static WorldOnlyTownResult WorldOnlyTown(int stretches)
    {
        var world = new WorldOnlyHost(OpenWindow());
        var host = new TimedHost(world);
        var calls = new List<int>();
        host.Watch = () =>
        {
            calls.Add(world.WorldDrawCalls);
            return false;
        };
        using (var session = new GameSession(host, SceneNames.GamePlay, TownScript.Level, arena: true))
            TownScript.Play(session, stretches);
        var settled = Enumerable.Range(LevelScript.SettledFrames, host.Frames - LevelScript.SettledFrames)
            .Select(host.FrameMilliseconds).OrderBy(v => v).ToArray();
        var sortedCalls = calls.Skip(LevelScript.SettledFrames).Select(c => (double)c).OrderBy(c => c).ToArray();
        host.Dispose();
        return new WorldOnlyTownResult(Stats.Quantile(settled, 0.5), Stats.Quantile(settled, 0.99),
            Stats.Quantile(sortedCalls, 0.5), (int)sortedCalls[^1]);
    }

    private static int TrafficCars(GameSession session)
    {
        var count = 0;
        session.Engine.ActiveScene.Walk(go =>
        {
            if (go.GetComponent<TrafficSpawner>() is { } spawner) count = spawner.Cars.Count;
        });
        return count;
    }

    // The enemies in the town and the shots they fired over the level.
    private static (int Enemies, int Shots) EnemyShots(GameSession session)
    {
        int enemies = 0, shots = 0;
        session.Engine.ActiveScene.Walk(go =>
        {
            if (go.GetComponent<NavMeshEnemyScript>() is not { } enemy) return;
            enemies++;
            shots += enemy.weaponLauncher?.Shots ?? 0;
        });
        return (enemies, shots);
    }

    private static string TownOutcome() =>
        GameConstants.levelComplete ? "passed"
        : GameConstants.crashed ? "failed by a crash"
        : GameConstants.isGameOver ? "failed at the end of the clock"
        : "undecided";

    /// <summary>
    /// The play phase of level 1 in the window (cap lifted), one chunk each time "go" arrives on standard input,
    /// answering "done": the drawing comparison takes turns with the comparison program this way, so that a busy
    /// moment of the machine falls on all of them alike. Frame times within each chunk, in ms.
    /// </summary>
    public static List<double> WindowTurns(bool worldOnly)
    {
        var window = OpenWindow();
        var host = new TimedHost(worldOnly ? new WorldOnlyHost(window) : window);
        var times = new List<double>();
        using (var session = new GameSession(host, SceneNames.GamePlay, LevelScript.Level))
        {
            session.Run(LevelScript.Start);
            Console.Out.WriteLine(Turns.Ready);
            Console.Out.Flush();
            foreach (var chunk in LevelScript.PlayChunks)
            {
                if (Console.In.ReadLine() != Turns.Go) break;
                var from = host.Frames;
                session.Run(chunk);
                // The chunk's first frame also spans the wait for this turn.
                for (var i = from + 1; i < host.Frames; i++) times.Add(host.FrameMilliseconds(i));
                Console.Out.WriteLine(Turns.Done);
                Console.Out.Flush();
            }
        }
        host.Dispose();
        return times;
    }

    /// <summary>The start and play phases of level 1 in the window, drawing only the game's world pass each frame.</summary>
    public static double WorldOnlyPlayMedianMs()
    {
        var host = new TimedHost(new WorldOnlyHost(OpenWindow()));
        using var session = new GameSession(host, SceneNames.GamePlay, LevelScript.Level);
        session.Run(LevelScript.Start);
        var playFrom = host.Frames;
        session.Run(LevelScript.Play);
        var median = Stats.Of(Enumerable.Range(playFrom, host.Frames - playFrom).Select(host.FrameMilliseconds)).Median;
        host.Dispose();
        return median;
    }

    /// <summary>
    /// The game's world renderer's draw calls on the frame the comparison program captures, in the window: the
    /// capture must come to the same number, or it is not the frame the game draws.
    /// </summary>
    public static int CaptureMomentDrawCalls()
    {
        var host = new WorldOnlyHost(OpenWindow());
        int calls;
        using (var session = new GameSession(host, SceneNames.GamePlay, LevelScript.Level))
        {
            session.Run(LevelScript.CaptureMoment);
            calls = host.WorldDrawCalls;
        }
        host.Dispose();
        return calls;
    }

    /// <summary>
    /// From the main menu, the level is asked for as the level selection asks (a background load); the first load
    /// in the process is cold, the later ones (after going back to the menu) warm. The town's level 10 is asked for
    /// as the car selection's Play asks for it, with <paramref name="town"/>.
    /// </summary>
    public static SceneLoadResult SceneLoads(int loads, bool town = false)
    {
        using var window = OpenWindow();
        var host = new TimedHost(window);
        using var session = new GameSession(host, SceneNames.MainMenu, null);
        var engine = session.Engine;
        long built = 0;
        engine.Scenes.Loaded += _ => built = Stopwatch.GetTimestamp();
        session.Run("frames 30");
        var result = new List<SceneLoad>();
        for (var i = 0; i < loads; i++)
        {
            GameConstants.levelNo = town ? TownScript.Level : LevelScript.Level;
            LevelChoice.Kind = town ? GamePlayLevel.Arena : GamePlayLevel.Classroom;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var requested = Stopwatch.GetTimestamp();
            engine.Scenes.LoadInBackground(SceneNames.GamePlay);
            while (engine.ActiveScene.Name != SceneNames.GamePlay) host.RunFrame();
            var drawn = host.EndOf(host.Frames - 1);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            host.RunFrame();
            result.Add(new SceneLoad(TimedHost.Ms(built - requested), TimedHost.Ms(drawn - requested),
                host.FrameMilliseconds(host.Frames - 1), allocated));
            session.Run("frames 30");
            engine.Scenes.LoadInBackground(SceneNames.MainMenu);
            while (engine.ActiveScene.Name != SceneNames.MainMenu) host.RunFrame();
            session.Run("frames 30");
        }
        return new SceneLoadResult(result);
    }

    /// <summary>The game's window host as a script run opens it (1/60 s frames), with the 60 fps cap lifted.</summary>
    private static IHost OpenWindow()
    {
        var window = WindowHost.Open(new LaunchOptions { ScriptPath = "bench" }, out var error)
                     ?? throw new InvalidOperationException(error);
        Raylib.SetTargetFPS(0);
        return window;
    }

    private static long AllocatedAfterFirst(TimedHost host, out int allocatingFrames)
    {
        long total = 0;
        allocatingFrames = 0;
        for (var i = 1; i < host.Frames; i++)
        {
            var bytes = host.AllocatedIn(i);
            total += bytes;
            if (bytes > 0) allocatingFrames++;
        }
        return total;
    }

    // By the whole frame's time, end to end, after the first second; with where the time went.
    private static List<FrameNote> SlowestSettled(TimedHost host, int count) =>
        Enumerable.Range(LevelScript.SettledFrames, Math.Max(0, host.Frames - LevelScript.SettledFrames))
            .OrderByDescending(host.FrameMilliseconds)
            .Take(count)
            .Select(i => new FrameNote(i, host.FrameMilliseconds(i), host.AllocatedIn(i), host.SplitOf(i)))
            .ToList();

    private static List<FrameNote> Slowest(TimedHost host, int count) =>
        Enumerable.Range(0, host.Frames)
            .OrderByDescending(host.InsideMilliseconds)
            .Take(count)
            .Select(i => new FrameNote(i, host.InsideMilliseconds(i), host.AllocatedIn(i), host.SplitOf(i)))
            .ToList();

    private static List<FrameNote> TopAllocating(TimedHost host, int count, Dictionary<int, string> what) =>
        Enumerable.Range(1, Math.Max(0, host.Frames - 1))
            .Where(i => host.AllocatedIn(i) > 0)
            .OrderByDescending(host.AllocatedIn)
            .Take(count)
            .OrderBy(i => i)
            .Select(i => new FrameNote(i, host.InsideMilliseconds(i), host.AllocatedIn(i), what.GetValueOrDefault(i)))
            .ToList();

    /// <summary>What a player saw after a frame, in a few words: for telling which moment of the level allocated.</summary>
    private static string Describe(GameSession session)
    {
        var engine = session.Engine;
        var level = session.Game.DescribeLevel(engine.ActiveScene);
        var parts = new List<string> { $"t={engine.Time.GameTimeExact:F2}" };
        foreach (var key in new[] { "student", "teacher" })
            if (level.TryGetValue(key, out var v) && v != null) parts.Add($"{key} {v}");
        if (GameConstants.levelComplete) parts.Add("results");
        return string.Join(", ", parts);
    }

    public static long PeakResidentKb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().Replace("kB", "").Trim());
        return -1;
    }
}
