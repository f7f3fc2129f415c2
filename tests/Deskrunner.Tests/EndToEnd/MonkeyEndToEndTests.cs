using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.EndToEnd;

/// <summary>
/// The seeded monkey plays the real game headless, a few hundred seeds of a few simulated minutes each, split over
/// as many processes as the machine has cores. A longer soak is the same command with more seeds and minutes (see
/// the README).
/// </summary>
public sealed class MonkeyEndToEndTests
{
    private const int Seeds = 320;
    private const double Minutes = 2;

    [Fact]
    public async Task TheMonkeyFindsNoFaultInAFewHundredSeeds()
    {
        using var workspace = new GameWorkspace();
        var processes = Math.Clamp(Environment.ProcessorCount, 1, 8);
        var perProcess = (Seeds + processes - 1) / processes;
        var runs = Enumerable.Range(0, processes).Select(p =>
        {
            var first = 1 + p * perProcess;
            var last = Math.Min(Seeds, first + perProcess - 1);
            return Task.Run(() => GameProcess.RunRaw(workspace.Root, "--headless", "--monkey", $"{first}-{last}",
                "--minutes", Minutes.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }).ToArray();
        foreach (var run in await Task.WhenAll(runs))
        {
            // A fault prints its seed, what went wrong and the script that replays it.
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Matches(@"^monkey: \d+ seeds \(\d+ to \d+\), 2 simulated minutes each: no fault found\s*$", run.StdOut);
        }
    }
}
