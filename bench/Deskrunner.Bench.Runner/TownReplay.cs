using System.Globalization;
using Deskrunner.Automation;
using Deskrunner.Game;
using Deskrunner.Game.State;
using Deskrunner.Runtime;

namespace Deskrunner.Bench.Runner;

/// <summary>One play of a script headless, timed over the frames in which the level's clock ran.</summary>
internal sealed record TownReplayRun(int Frames, int FramesInPlay, double ClockSeconds, double InPlayWallSeconds,
    double MeanInPlayMicroseconds, double MedianInPlayMicroseconds, double P99InPlayMicroseconds, double WallSeconds,
    int Hits, string Result, int Enemies, int Shells, double MeanCarsAlive, double MeanWindowMicroseconds);

/// <summary>The script played several times over in one process, the first time in the process first.</summary>
internal sealed record TownReplayResult(List<TownReplayRun> Runs);

/// <summary>
/// A recorded script (its first line "# args: ..." names the options it was recorded with) played headless in this
/// process through the executable's host and script runner: the cost of a frame in play, whatever the run went
/// through, so that two builds driven by the same keys can be set side by side.
/// </summary>
internal static class TownReplay
{
    /// <summary>
    /// The first in-play frames (48 s), which runs of different lengths all have: the same stretch of the level for
    /// builds whose levels last differently long.
    /// </summary>
    public const int Window = 2880;

    public static TownReplayResult Run(string path, int runs)
    {
        var host = new TimedHost(new HeadlessHost(), 90_000);
        var result = new List<TownReplayRun>();
        for (var r = 0; r < runs; r++)
        {
            host.Reset();
            // Reset before the session, whose start sets the level and the town for its first scene.
            if (r > 0) GameSetup.ResetForNewRun();
            result.Add(Play(path, host));
        }
        return new TownReplayResult(result);
    }

    private static TownReplayRun Play(string path, TimedHost host)
    {
        var lines = File.ReadAllLines(path);
        var args = lines.Length > 0 && lines[0].StartsWith("# args:", StringComparison.Ordinal)
            ? lines[0]["# args:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            : [];
        // Its own state dumps would land wherever the bench runs.
        var script = string.Join('\n', lines.Where(l => !l.TrimStart().StartsWith("state ", StringComparison.Ordinal)));
        int hits, enemies, shells;
        string outcome;
        InPlayMeter meter;
        using (var session = new GameSession(host, Option(args, "--start") ?? "GamePlay",
                   Option(args, "--level") is { } level ? int.Parse(level, CultureInfo.InvariantCulture) : null,
                   arena: args.Contains("--arena"),
                   seed: Option(args, "--seed") is { } seed ? int.Parse(seed, CultureInfo.InvariantCulture) : 1))
        {
            var m = meter = new InPlayMeter(session.Engine);
            host.Watch = () =>
            {
                m.After(host.Frames - 1);
                return false;
            };
            var parsed = ScriptParser.Parse(script, true);
            if (parsed.Error != null) throw new InvalidOperationException(parsed.Error);
            var failure = new ScriptRunner(host, session.Engine, session.Game).Run(parsed.Commands!);
            if (failure != null) throw new InvalidOperationException(failure);
            hits = GameConstants.hitCount;
            outcome = GameConstants.levelComplete ? "passed"
                : GameConstants.crashed ? "failed by a crash"
                : GameConstants.isGameOver ? "failed"
                : "undecided";
            (enemies, shells) = meter.EnemyShells();
        }
        var inOrder = Enumerable.Range(0, host.Frames).Where(meter.Ran).Select(i => host.InsideMilliseconds(i) * 1000).ToArray();
        var window = inOrder.Length >= Window ? inOrder.Take(Window).Average() : double.NaN;
        var inPlay = inOrder.OrderBy(v => v).ToArray();
        var wall = inPlay.Sum() / 1e6;
        return new TownReplayRun(host.Frames, inPlay.Length, meter.ClockSeconds, wall,
            inPlay.Length == 0 ? 0 : wall * 1e6 / inPlay.Length,
            inPlay.Length == 0 ? 0 : Stats.Quantile(inPlay, 0.5), inPlay.Length == 0 ? 0 : Stats.Quantile(inPlay, 0.99),
            TimedHost.Ms(host.EndOf(host.Frames - 1) - host.StartOf(0)) / 1000, hits, outcome, enemies, shells,
            meter.MeanCarsAlive, window);
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
