using System.Globalization;
using System.Text;
using Deskrunner.Game;
using Deskrunner.Game.State;
using Deskrunner.Monkey;
using Deskrunner.Runtime;

namespace Deskrunner.Bench.Runner;

/// <summary>
/// The monkey's town hunter plays a town level headless in this process, through the script runner, until the level
/// is decided; every line it gave is written out as a script that the executable replays as a whole process.
/// </summary>
internal static class TownHunt
{
    public const int Level = 10;

    /// <summary>A seed on which the hunter passes level 10 with car 0; the suite's town players use it too.</summary>
    public const int Seed = 2;

    public static string Args(int seed) =>
        $"--start GamePlay --arena --level {Level} --seed {seed.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>Records the hunt to <paramref name="scriptOut"/>; what it scored.</summary>
    public static TownHuntResult Record(string scriptOut, int seed)
    {
        var script = new StringBuilder();
        script.AppendLine("# args: " + Args(seed));
        script.AppendLine("# The town hunter on level " + Level + ", recorded by the bench; OK, the hunt, the result shown.");
        var host = new TimedHost(new HeadlessHost(), 90_000);
        using var session = new GameSession(host, SceneNames.GamePlay, Level, arena: true, seed: seed);
        void Line(string line)
        {
            script.AppendLine(line);
            session.Run(line);
        }
        Line("frames 3");
        Line("click OkObjectiveButton_OnClick");
        var hunter = new TownHunter();
        long frame = 0;
        while (!TownScript.Decided() && host.Frames < 85_000)
        {
            var report = LevelReport.Of(session.Engine.ActiveScene);
            var line = report.ContainsKey("carPosition") ? hunter.Next(report, frame) : "frames 1";
            var before = host.Frames;
            Line(line);
            frame += host.Frames - before;
        }
        while (hunter.LetGo() is { } up) Line(up);
        var hits = GameConstants.hitCount;
        var passed = GameConstants.levelComplete;
        var crashed = GameConstants.crashed;
        // A pass shows its result two seconds later.
        Line("wait 4");
        Line("quit");
        File.WriteAllText(scriptOut, script.ToString());
        return new TownHuntResult(seed, hits, passed, crashed, host.Frames);
    }
}

internal sealed record TownHuntResult(int Seed, int Hits, bool Passed, bool Crashed, int Frames);
