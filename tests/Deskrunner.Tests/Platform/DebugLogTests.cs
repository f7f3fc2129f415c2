/*
 * Exercises DebugLog together with the DebugLogFile it writes to: collapsing of repeated lines,
 * the split between echo and problems, the size limit, keeping the previous run's file, and
 * writing without allocation. A line is written when it first appears, while the count of its
 * repeats comes out only when a different line arrives or Flush is called. So the tests flush the
 * log, then dispose the file, before reading it back. The in-memory Lines keep each repeat.
 */
using Deskrunner.Platform.Services;
using Xunit;

namespace Deskrunner.Tests.Platform;

public sealed class DebugLogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a fresh GUID gives each one its own
    /// directory and no test finds another's log.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "deskrunner-log-" + Guid.NewGuid().ToString("N"));

    public DebugLogTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A directory that can't be deleted, for instance because a file in it is still open, must
        // not fail a test that passed.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string LogPath => Path.Combine(_dir, "deskrunner.log");

    private static string[] LinesOf(string text) => text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void EchoAndFileGetALineRepeatedEveryFrameOnceWithItsCount()
    {
        var echo = new StringWriter();
        var file = DebugLogFile.Create(LogPath);
        var log = new DebugLog { Echo = echo, LogFile = file };
        foreach (var line in new[] { "True", "True", "True", "False", "here" }) log.Write(line);
        log.Write("here");
        // The run of "here" is still open at this point; without the flush its count line would be
        // missing.
        log.Flush();
        file.Dispose();

        string[] expected = ["True", "(repeated 2 more times)", "False", "here", "(repeated 1 more times)"];
        Assert.Equal(expected, LinesOf(echo.ToString()));
        Assert.Equal(expected, File.ReadAllLines(LogPath));
        // Memory holds all six writes, though the echo and the file show five lines.
        Assert.Equal(6, log.Lines.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ProblemsAreShownOnceWhetherOrNotTheLogIsEchoed(bool echoed)
    {
        var echo = new StringWriter();
        var problems = new StringWriter();
        var log = new DebugLog { Echo = echoed ? echo : null, Problems = problems };

        log.Write("per-frame chatter");
        log.WriteProblem("Could not save progress");
        log.Flush();

        // A problem goes to the echo when there is one and to Problems otherwise, never to both.
        // Ordinary lines don't reach Problems.
        Assert.Equal(echoed ? ["per-frame chatter", "Could not save progress"] : [], LinesOf(echo.ToString()));
        Assert.Equal(echoed ? [] : ["Could not save progress"], LinesOf(problems.ToString()));
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void FileStopsAtItsLimitWithOneLastLineSayingSo()
    {
        var nl = Environment.NewLine.Length;
        // Room for exactly two five-letter lines with their line ends. The closing notice comes on
        // top of the limit, and the fourth line adds no second notice.
        using (var file = DebugLogFile.Create(LogPath, limitBytes: 2 * (5 + nl)))
        {
            foreach (var line in new[] { "line1", "line2", "line3", "line4" }) file.WriteLine(line);
            Assert.Null(file.Failure);
        }

        Assert.Equal(["line1", "line2", $"(the log stops here: it reached its limit of {2 * (5 + nl)} bytes)"],
            File.ReadAllLines(LogPath));
    }

    [Fact]
    public void WritingLinesFrameAfterFrameAllocatesNothing()
    {
        using var file = DebugLogFile.Create(LogPath);
        var log = new DebugLog { LogFile = file };
        // Warms up both paths, changing lines and a repeated one, so that one-time allocations
        // fall outside the measurement. The last write opens the run of "steady" that the measured
        // loop continues.
        for (var i = 0; i < 200; i++) log.Write(i % 2 == 0 ? "True" : "False");
        log.Write("steady");

        // The counter covers this thread only, so tests running in parallel don't disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++) log.Write("steady");
        for (var i = 0; i < 10_000; i++) log.Write(i % 2 == 0 ? "True" : "False");
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The count line written when "steady" ends included.
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void EachRunStartsANewFileAndKeepsThePreviousOne()
    {
        using (var first = DebugLogFile.Create(LogPath)) first.WriteLine("first run");
        // The first file is closed by its using before this Create moves it to the name ending in
        // ".1".
        using (var second = DebugLogFile.Create(LogPath)) second.WriteLine("second run");

        Assert.Equal(["second run"], File.ReadAllLines(LogPath));
        Assert.Equal(["first run"], File.ReadAllLines(LogPath + ".1"));
    }

    [Fact]
    public void ALinkPlantedAtTheLogsNameIsNotWrittenThrough()
    {
        var target = Path.Combine(_dir, "elsewhere.txt");
        File.WriteAllText(target, "the player's own file");
        File.CreateSymbolicLink(LogPath, target);

        using (var file = DebugLogFile.Create(LogPath)) file.WriteLine("a run");

        Assert.Equal("the player's own file", File.ReadAllText(target));
        Assert.Equal(["a run"], File.ReadAllLines(LogPath));
        // The link itself was replaced by an ordinary file, which has no link target.
        Assert.Null(new FileInfo(LogPath).LinkTarget);
    }

    [Fact]
    public void LinesGivenInPartsReadAsWholeLinesAndRepeatLikeThemWithoutAllocating()
    {
        var file = DebugLogFile.Create(LogPath);
        var log = new DebugLog { LogFile = file };
        log.Write("coolide:", "Enemy3");
        log.Write("coolide:", "Enemy3");
        log.WriteNumber(15.25f);
        // The same text given whole equals the joined parts, but the number in between ended the
        // earlier run, so this starts a new one.
        log.Write("coolide:Enemy3");
        Assert.Equal(["coolide:Enemy3", "coolide:Enemy3", "15.25", "coolide:Enemy3"], log.Lines);
        Assert.True(log.Contains("coolide:Enemy3"));
        Assert.True(log.Contains("15.25"));
        // Contains matches whole lines, not beginnings of them.
        Assert.False(log.Contains("coolide:Enemy"));

        // Once the file has its buffer, parts and numbers cost nothing.
        for (var i = 0; i < 50; i++) log.WriteNumber(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            // Names alternate and numbers change, so no line repeats the one before and each is
            // really written.
            log.Write("Hit name", i % 2 == 0 ? "Tank" : "Robot");
            log.WriteNumber(i * 0.5f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        log.Flush();
        file.Dispose();
        var written = File.ReadAllLines(LogPath);
        Assert.Equal(["coolide:Enemy3", "(repeated 1 more times)", "15.25", "coolide:Enemy3"], written[..4]);
        Assert.Contains("Hit nameRobot", written);
    }
}
