using Deskrunner.Game.Scenes.Town;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>
/// Whole town levels played in process by the players the levels are tuned for: a competent hunter passes by its
/// hits with time to spare but not much, a careless driver lasts a while and never passes, and the gates pass nothing.
/// </summary>
[Trait("Category", "Slow")]
public sealed class TownPlayersTests
{
    [Theory]
    [InlineData(1, 2)]
    [InlineData(5, 1)]
    [InlineData(10, 1)]
    public void ACompetentHunterPassesByItsHitsWithATenthToTwoFifthsOfTheTimeLeft(int level, int seed)
    {
        var outcome = TownPlayers.Hunt(level, seed);
        Assert.True(outcome.Passed, outcome.ToString());
        Assert.InRange(outcome.ShareLeft, 0.1f, 0.4f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(10)]
    public void ACarelessDriverHoldingTheGasLastsHalfAMinuteAndNeverPasses(int level)
    {
        var outcome = TownPlayers.Cruise(level, seed: 1);
        Assert.True(outcome.Failed, outcome.ToString());
        Assert.True(outcome.SecondsPlayed >= 30, outcome.ToString());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void DrivingThroughEveryGatePassesNoLevel(int level)
    {
        var outcome = TownPlayers.RunTheGates(level, kmh: 55);
        Assert.Equal(ArenaLayout.Gates.Length, outcome.Gates);
        Assert.False(outcome.Passed || outcome.Failed, outcome.ToString());
    }
}
