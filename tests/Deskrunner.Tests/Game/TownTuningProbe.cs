/*
 * Plays whole town levels with the scripted players and prints each outcome, for tuning by eye:
 * nothing is asserted. Environment variables choose the players, levels and number of seeds.
 */
using Deskrunner.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Deskrunner.Tests.Game;

public sealed class TownTuningProbe(ITestOutputHelper output)
{
    /// <summary>
    /// Seeds run from 1 up to the count. Two players, levels "1,5" and 2 seeds give 2 x 2 x 2 = 8
    /// cases; unset variables give 2.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        var who = Environment.GetEnvironmentVariable("PROBE_WHO") ?? "hunt,cruise";
        var levels = Environment.GetEnvironmentVariable("PROBE_LEVELS") ?? "1";
        var seeds = int.Parse(Environment.GetEnvironmentVariable("PROBE_SEEDS") ?? "1");
        foreach (var w in who.Split(','))
            foreach (var l in levels.Split(','))
                for (var s = 1; s <= seeds; s++) data.Add(w, int.Parse(l), s);
        return data;
    }

    [Theory]
    [Trait("Category", "Probe")]
    [MemberData(nameof(Cases))]
    public void Probe(string who, int level, int seed)
    {
        var hits = new List<string>();
        TownPlayers.Trace = hits.Add;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Any name other than "hunt" plays the cruising driver.
        var outcome = who == "hunt" ? TownPlayers.Hunt(level, seed) : TownPlayers.Cruise(level, seed);
        output.WriteLine($"{who} seed {seed}: {outcome} in {watch.Elapsed.TotalSeconds:0.0} s; " + string.Join("; ", hits));
    }
}
