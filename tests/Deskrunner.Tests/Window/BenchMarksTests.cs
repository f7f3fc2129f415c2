using System.Diagnostics;
using System.Globalization;
using Deskrunner.Runtime;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Window;

/// <summary>The marks the benchmark runner reads its start-up and memory figures from.</summary>
public sealed class BenchMarksTests
{
    [WindowFact]
    public void AWindowRunAskedForMarksMarksItsFirstDrawnFrameOnceAndItsPeakMemoryAtTheEnd()
    {
        using var workspace = new GameWorkspace();
        File.WriteAllText(workspace.PathOf("script.txt"), "frames 3\nquit\n");
        var marks = workspace.PathOf("marks.txt");
        var info = GameLaunch.Windowed(workspace.Root,
            ["--data-dir", workspace.DataDir, "--start", "GamePlay", "--level", "1", "--script", "script.txt"],
            virtualScreen: true);
        info.Environment[BenchMarks.Variable] = marks;

        var before = Stopwatch.GetTimestamp();
        var run = GameLaunch.Run(info);
        var after = Stopwatch.GetTimestamp();

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = File.ReadAllLines(marks).Select(l => l.Split(' ')).ToArray();
        Assert.Equal(["first-frame", "vmhwm-kb"], lines.Select(l => l[0]));
        // The runner compares the mark with its own clock, so it must be the same monotonic clock.
        var firstFrame = long.Parse(lines[0][1], CultureInfo.InvariantCulture);
        Assert.InRange(firstFrame, before, after);
        Assert.True(long.Parse(lines[1][1], CultureInfo.InvariantCulture) > 10_000, "a window run holds more than 10 MB");
    }
}
