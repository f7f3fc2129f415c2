using Deskrunner.Platform;
using Xunit;

namespace Deskrunner.Tests.Platform;

public sealed class DebugLogTests
{
    [Fact]
    public void EchoWritesALineRepeatedEveryFrameOnceWithItsCount()
    {
        var echo = new StringWriter();
        var log = new DebugLog { Echo = echo };
        foreach (var line in new[] { "True", "True", "True", "False", "here" }) log.Write(line);
        log.Write("here");
        log.FlushRepeats();

        Assert.Equal(new[] { "True", "(repeated 2 more times)", "False", "here", "(repeated 1 more times)" },
            echo.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(6, log.Lines.Count);
    }
}
