using System.Globalization;
using System.Text.RegularExpressions;
using Deskrunner.Hosting;
using Deskrunner.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Deskrunner.Tests.EndToEnd;

/// <summary>
/// The seeded monkey plays the real game headless, a few hundred seeds of a few simulated minutes each, split over
/// as many processes as the machine has cores, and a few more started in the town, and between them reaches every
/// screen and dialog of the game. A
/// longer soak is the same command with more seeds and minutes (see the README).
/// </summary>
public sealed class MonkeyEndToEndTests(ITestOutputHelper output)
{
    private const int Seeds = 320;
    private const double Minutes = 2;

    // A town level takes its hunters three minutes or more to pass, longer than a seed of the main run lasts: a few
    // seeds start in the town and play it longer.
    private const int TownSeeds = 8;
    private const double TownMinutes = 5;
    private const string ScreensLine = "monkey: seeds that reached each screen: ";

    [Fact]
    [Trait("Category", "Slow")]
    public async Task TheMonkeyFindsNoFaultInAFewHundredSeedsAndReachesEveryScreen()
    {
        using var workspace = new GameWorkspace();
        var processes = Math.Clamp(Environment.ProcessorCount, 1, 8);
        var perProcess = (Seeds + processes - 1) / processes;
        var runs = Enumerable.Range(0, processes).Select(p =>
        {
            var first = 1 + p * perProcess;
            var last = Math.Min(Seeds, first + perProcess - 1);
            return Task.Run(() => GameProcess.RunRaw(workspace.Root, "--headless", "--monkey", $"{first}-{last}",
                "--minutes", Minutes.ToString(CultureInfo.InvariantCulture)));
        }).Append(Task.Run(() => GameProcess.RunRaw(workspace.Root, "--headless", "--monkey", $"1-{TownSeeds}",
            "--start", "GamePlay", "--arena", "--minutes", TownMinutes.ToString(CultureInfo.InvariantCulture)))).ToArray();
        var reached = new Dictionary<string, int>(StringComparer.Ordinal);
        int freezes = 0, atEnd = 0, launches = 0;
        var hours = 0.0;
        foreach (var run in await Task.WhenAll(runs))
        {
            // A fault prints its seed, what went wrong and the script that replays it.
            Assert.True(run.ExitCode == 0, run.ToString());
            var lines = run.StdOut.Trim().Split('\n');
            Assert.Matches(@"^monkey: \d+ seeds \(\d+ to \d+\), [25] simulated minutes each: no fault found$", lines[0]);
            var simulated = Regex.Match(lines[1], @"^monkey: (\d+\.\d+) simulated hours played in (\d+) launches");
            Assert.True(simulated.Success, lines[1]);
            hours += double.Parse(simulated.Groups[1].Value, CultureInfo.InvariantCulture);
            launches += int.Parse(simulated.Groups[2].Value, CultureInfo.InvariantCulture);
            var frozen = Regex.Match(lines[2], @"^monkey: game time stood still (\d+) times: .* (\d+) it ended a seed on");
            Assert.True(frozen.Success, lines[2]);
            freezes += int.Parse(frozen.Groups[1].Value, CultureInfo.InvariantCulture);
            atEnd += int.Parse(frozen.Groups[2].Value, CultureInfo.InvariantCulture);
            Assert.StartsWith(ScreensLine, lines[3]);
            foreach (var screen in lines[3][ScreensLine.Length..].Split(", "))
            {
                var cut = screen.LastIndexOf(' ');
                reached[screen[..cut]] = reached.GetValueOrDefault(screen[..cut]) + int.Parse(screen[(cut + 1)..], CultureInfo.InvariantCulture);
            }
        }

        output.WriteLine($"{hours:0.00} simulated hours in {launches} launches of the game");
        output.WriteLine($"time stood still {freezes} times; {freezes - atEnd} left by the monkey's presses, {atEnd} searched at a seed's end");
        foreach (var (screen, seeds) in reached) output.WriteLine($"{screen}: {seeds} seeds");
        Assert.Equal(GameScreens.All, reached.Keys);
        Assert.All(reached, r => Assert.True(r.Value > 0, $"no seed reached the {r.Key}"));
    }
}
