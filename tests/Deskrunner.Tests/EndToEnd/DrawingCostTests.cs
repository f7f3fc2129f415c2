using System.Globalization;
using System.Text.RegularExpressions;
using Deskrunner.Tests.Support;
using Deskrunner.Tests.Window;
using Xunit;

namespace Deskrunner.Tests.EndToEnd;

/// <summary>What drawing the classroom costs in a real window, from the frame stats the game prints on request.</summary>
public sealed partial class DrawingCostTests
{
    [GeneratedRegex(@"frame stats GamePlay: (\d+) frames, .* median (\d+) world draw calls a frame, (\d+) bytes allocated drawing")]
    private static partial Regex StatsLine();

    [WindowFact]
    [Trait("Category", "Slow")]
    public void TheClassroomIsDrawnInAFewBatchedCallsAndDrawingAllocatesNothingOnceWarm()
    {
        using var workspace = new GameWorkspace();
        // Past the teacher's first inspection, so that her laser's see-through beam is drawn too.
        File.WriteAllText(workspace.PathOf("script.txt"), "frames 3\nclick OkObjectiveButton_OnClick\nwait 11\nquit\n");
        var info = GameLaunch.Windowed(workspace.Root,
            ["--data-dir", workspace.DataDir, "--script", "script.txt", "--start", "GamePlay", "--level", "1", "--no-ads"],
            virtualScreen: true);
        info.Environment["DESKRUNNER_FRAME_STATS"] = "1";
        var run = GameLaunch.Run(info);

        Assert.True(run.ExitCode == 0, run.ToString());
        var stats = StatsLine().Match(run.StdErr);
        Assert.True(stats.Success, "no frame stats for the level\n" + run);
        var frames = int.Parse(stats.Groups[1].Value, CultureInfo.InvariantCulture);
        var drawCalls = int.Parse(stats.Groups[2].Value, CultureInfo.InvariantCulture);
        var bytes = long.Parse(stats.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.InRange(frames, 600, 800);
        // A call for each mesh of the furniture and people, one for the floor, one for every facade: a dozen and
        // more if textured meshes went one by one again.
        Assert.InRange(drawCalls, 1, 8);
        // A text laid out anew now and then may allocate; a frame that allocates would add up to kilobytes.
        Assert.True(bytes < 1024, $"drawing allocated {bytes} bytes over {frames} frames");
    }
}
