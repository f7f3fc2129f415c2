/*
 * Builds the paths of the programs a bench run starts, from the repository root, and starts them
 * as child processes. Run is the base: it passes arguments and environment, collects both output
 * streams, and turns a timeout or non-zero exit into an exception. Marked goes through Run with a
 * fresh marks file and a scratch working directory, then works out its figures from the lines the
 * child left in that file. The paths are fixed on construction, while the check for the ReadyToRun
 * builds looks at the disk at each call.
 */
using System.Diagnostics;
using System.Globalization;
using Deskrunner.Runtime;

namespace Deskrunner.Bench.Runner;

/// <summary>Where the programs under measurement are, and how one of them is started and timed.</summary>
internal sealed class Programs
{
    public Programs(string root)
    {
        Root = root;
        Out = Path.Combine(root, "bench", "out");
        Directory.CreateDirectory(Out);
        Game = Path.Combine(root, "src", "Deskrunner", "bin", "Release", "net10.0", "Deskrunner");
        Replay = Path.Combine(root, "bench", "Deskrunner.Bench.Replay", "bin", "Release", "net10.0", "Deskrunner.Bench.Replay");
        // Found beside the running program, not under the root as the others are.
        Runner = Path.Combine(AppContext.BaseDirectory, "Deskrunner.Bench.Runner");
        var r2r = Path.Combine(Out, "r2r");
        R2RGame = Path.Combine(r2r, "game", "Deskrunner");
        R2RReplay = Path.Combine(r2r, "replay", "Deskrunner.Bench.Replay");
        R2RRunner = Path.Combine(r2r, "runner", "Deskrunner.Bench.Runner");
        R2RStatus = Path.Combine(r2r, "status.txt");
    }

    public string Root { get; }
    public string Out { get; }
    public string Game { get; }
    public string Replay { get; }
    public string Runner { get; }
    public string R2RGame { get; }
    public string R2RReplay { get; }
    public string R2RRunner { get; }

    /// <summary>What the publish step wrote about ReadyToRun ("ok", or why it could not publish).</summary>
    public string R2RStatus { get; }

    /// <summary>
    /// True only with all three present, so a partly finished publish counts as none.
    /// </summary>
    public bool HaveR2R => File.Exists(R2RGame) && File.Exists(R2RReplay) && File.Exists(R2RRunner);

    public string Capture => Path.Combine(Out, "classroom.capture");

    /// <summary>Runs a program to its end; throws with its output when it fails.</summary>
    public static string Run(string exe, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null,
        string? workDir = null, int timeoutSeconds = 600)
    {
        var info = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workDir ?? Environment.CurrentDirectory,
        };
        // One list entry per argument, so a path with spaces reaches the program whole.
        foreach (var a in args) info.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env) info.Environment[k] = v;
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"could not start {exe}");
        // Both pipes are drained while the program runs; left unread, a full one would block it
        // until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(exe)} {string.Join(' ', args)} took over {timeoutSeconds} s");
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException(
                $"{Path.GetFileName(exe)} {string.Join(' ', args)} exited with {p.ExitCode}:\n{stdout.Result}\n{stderr.Result}");
        return stdout.Result;
    }

    /// <summary>
    /// Starts a program with the marks file set and returns the milliseconds from just before the start to its
    /// first drawn frame, and its peak resident memory, as the program marked them.
    /// </summary>
    public static (double FirstFrameMs, long PeakKb) Marked(string exe, IEnumerable<string> args,
        IReadOnlyDictionary<string, string>? env = null, int timeoutSeconds = 600)
    {
        var marks = Path.Combine(Path.GetTempPath(), $"deskrunner-marks-{Guid.NewGuid():N}.txt");
        // A copy, so the caller's dictionary stays unchanged; a marks path already in it is
        // overridden.
        var withMarks = new Dictionary<string, string>(env ?? new Dictionary<string, string>())
        {
            [BenchMarks.Variable] = marks,
        };
        var work = Directory.CreateTempSubdirectory("deskrunner-run-").FullName;
        try
        {
            var started = Stopwatch.GetTimestamp();
            Run(exe, args.Select(a => a.Replace("{work}", work)), withMarks, work, timeoutSeconds);
            // NaN and -1 are what the caller gets when the program exits well without writing that
            // mark.
            double firstFrame = double.NaN;
            long peak = -1;
            foreach (var line in File.ReadAllLines(marks))
            {
                var parts = line.Split(' ');
                var value = long.Parse(parts[1], CultureInfo.InvariantCulture);
                // The mark must be a Stopwatch timestamp, as the start is: at 1,000,000,000 ticks
                // a second, a difference of 250,000,000 gives 250 ms.
                if (parts[0] == "first-frame") firstFrame = TimedHost.Ms(value - started);
                else if (parts[0] == "vmhwm-kb") peak = value;
            }
            return (firstFrame, peak);
        }
        finally
        {
            // Deleting a file that was never written does not throw, so a failure in Run still
            // reaches the caller.
            File.Delete(marks);
            Directory.Delete(work, recursive: true);
        }
    }
}
