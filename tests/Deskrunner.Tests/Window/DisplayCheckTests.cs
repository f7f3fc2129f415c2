using Deskrunner.Window;
using Xunit;

namespace Deskrunner.Tests.Window;

/// <summary>
/// The display check's connection is what keeps a client-less X server from resetting (and refusing connections)
/// at the moment the window library connects; the server's reset is seen by a mark it forgets.
/// </summary>
public sealed class DisplayCheckTests
{
    private const string MarkName = "DESKRUNNER_TEST_MARK";

    [WindowFact]
    public void TheCheckedDisplayKeepsItsServerFromResettingUntilItIsLetGo()
    {
        using var screen = VirtualScreen.Start();
        var problem = DisplayCheck.Problem(name => name == "DISPLAY" ? screen.Display : null, out var held);
        Assert.Null(problem);
        Assert.NotNull(held);

        using (held)
        {
            X11Client.Mark(screen.Display, MarkName);
            // A reset follows the last client's leaving at once; this is ample time for one to show.
            Thread.Sleep(500);
            Assert.True(X11Client.HasMark(screen.Display, MarkName), "the server reset while the check held it");
        }

        // Let go, the server is alone and resets: without this the check above could never fail.
        // Each look is a client of its own, whose leaving resets the server once more: so the look that finds the
        // mark gone is the answer, not a second look that may land in that next reset.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        bool? marked;
        while ((marked = X11Client.HasMark(screen.Display, MarkName)) != false && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.True(marked == false, "the server never reset");
    }
}
