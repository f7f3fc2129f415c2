using System.Diagnostics;
using System.Globalization;

namespace Deskrunner.Bench.Runner;

/// <summary>
/// A script played headless by the executable as a whole process, against the same process given only "quit": the
/// difference is what playing the script cost, start-up, the first scene's build and the exit left out.
/// </summary>
internal static class WholeProcess
{
    /// <summary>Wall seconds of each played run minus its quit-only partner, the two taking turns.</summary>
    public static (List<double> Played, List<double> QuitOnly) Time(string exe, string script, int runs,
        IReadOnlyDictionary<string, string>? env = null)
    {
        var args = ArgsOf(script);
        var quitOnly = Path.Combine(Path.GetTempPath(), $"deskrunner-quit-{Guid.NewGuid():N}.script");
        File.WriteAllText(quitOnly, "quit\n");
        try
        {
            // One unmeasured run of each first, so that every measured start finds the files in the page cache.
            Once(exe, args, script, env);
            Once(exe, args, quitOnly, env);
            var played = new List<double>();
            var quit = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                played.Add(Once(exe, args, script, env));
                quit.Add(Once(exe, args, quitOnly, env));
            }
            return (played, quit);
        }
        finally
        {
            File.Delete(quitOnly);
        }
    }

    /// <summary>The options a recorded script names on its first line ("# args: ...").</summary>
    public static string[] ArgsOf(string script)
    {
        var first = File.ReadLines(script).FirstOrDefault() ?? "";
        return first.StartsWith("# args:", StringComparison.Ordinal)
            ? first["# args:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            : [];
    }

    private static double Once(string exe, string[] args, string script, IReadOnlyDictionary<string, string>? env)
    {
        var work = Directory.CreateTempSubdirectory("deskrunner-run-").FullName;
        try
        {
            var all = new[] { "--headless", "--data-dir", Path.Combine(work, "data"), "--script", script }.Concat(args);
            var started = Stopwatch.GetTimestamp();
            Programs.Run(exe, all, env, work, timeoutSeconds: 1200);
            return Stopwatch.GetElapsedTime(started).TotalSeconds;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    public static string Seconds(double s) => s.ToString("F2", CultureInfo.InvariantCulture);
}
