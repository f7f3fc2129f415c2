/*
 * Dispatches one executable in two roles, chosen by the first argument. As a child it takes one
 * measurement and leaves the result as JSON in the file named by the third argument; as a report
 * it hands parsed options to Orchestrator, whose return value becomes the exit code. Anything
 * else, including a child call with fewer than three arguments, prints the usage and exits with 2.
 */
using System.Globalization;
using System.Text.Json;

namespace Deskrunner.Bench.Runner;

/// <summary>
/// "report [--runs N] [--out FILE] [--micro FILE] [--screen TEXT] [--commit TEXT]" measures every whole-game
/// figure and writes the report; "child KIND OUT [N]" is one measurement in a process of its own, started by report.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Covers threads started later as well as this one, so number formatting doesn't vary with
        // the machine's locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length >= 3 && args[0] == "child")
        {
            // The two excluded kinds take text as their fourth argument, which int.Parse would
            // reject; their optional number comes fifth.
            var count = args.Length > 3 && args[1] is not ("town-replay" or "town-hunt") ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1;
            // A missing N reaches most kinds as 1, but window-town gets null when N is absent,
            // zero or negative.
            object result = args[1] switch
            {
                "classroom" => Children.Classroom(count),
                "town" => Children.Town(count),
                "window-level" => Children.WindowLevel(),
                "window-town-world" => Children.WorldOnlyTown(count),
                "window-town" => Children.WindowTown(args.Length > 3 && count > 0 ? count : null),
                "scene-load" => Children.SceneLoads(count),
                "town-scene-load" => Children.SceneLoads(count, town: true),
                "window-world" => Children.WorldOnlyPlayMedianMs(),
                "window-turns" => Children.WindowTurns(worldOnly: false),
                "window-world-turns" => Children.WindowTurns(worldOnly: true),
                "capture-calls" => Children.CaptureMomentDrawCalls(),
                "town-hunt" => TownHunt.Record(args[3], args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : TownHunt.Seed),
                "town-replay" => TownReplay.Run(args[3], args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 1),
                _ => throw new ArgumentException($"no child measurement '{args[1]}'"),
            };
            // Reached only once the measurement has returned, so one that throws writes no result
            // here.
            File.WriteAllText(args[2], JsonSerializer.Serialize(result, result.GetType(), Children.Json));
            return 0;
        }
        if (args.Length >= 1 && args[0] == "report")
        {
            var options = new Dictionary<string, string>();
            // Reads name/value pairs: "report --runs 5 --out" stores runs=5 and drops the
            // valueless --out. A repeated name keeps its last value.
            for (var i = 1; i + 1 < args.Length; i += 2) options[args[i].TrimStart('-')] = args[i + 1];
            return new Orchestrator(options).Run();
        }
        Console.Error.WriteLine("usage: Deskrunner.Bench.Runner report [--runs N] [--out FILE] [--micro FILE] " +
                                "[--screen TEXT] [--commit TEXT] | child KIND OUT [N]");
        return 2;
    }
}
