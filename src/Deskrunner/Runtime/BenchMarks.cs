using System.Diagnostics;
using System.Globalization;

namespace Deskrunner.Runtime;

/// <summary>
/// Marks for the benchmark runner in bench/, written only when DESKRUNNER_BENCH_MARKS names a file: the moment
/// the window's first frame has been drawn (a monotonic timestamp the runner compares with its own) and, as the
/// program ends, the peak resident memory. A player's run never sets it, so the cost there is one null check.
/// </summary>
internal static class BenchMarks
{
    public const string Variable = "DESKRUNNER_BENCH_MARKS";

    private static readonly string? MarksFile = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path
        ? path
        : null;

    private static bool _firstFrameMarked;

    public static void FirstFrameDrawn()
    {
        if (MarksFile == null || _firstFrameMarked) return;
        _firstFrameMarked = true;
        Write("first-frame " + Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
    }

    public static void ProgramEnding()
    {
        if (MarksFile == null) return;
        Write("vmhwm-kb " + PeakResidentKilobytes().ToString(CultureInfo.InvariantCulture));
    }

    private static long PeakResidentKilobytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
        }
        return -1;
    }

    private static void Write(string line)
    {
        try
        {
            File.AppendAllText(MarksFile!, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A measurement aid must never stop the game.
        }
    }
}
