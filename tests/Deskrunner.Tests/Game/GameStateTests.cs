/*
 * Checks the static state and constant tables that the game's scenes share: the two resets of
 * GameConstants, the level tables, the kinds of the stored progress keys and the store links. For
 * the resets, SetEverything moves the fields away from their cleared values, one reset runs, and
 * AssertResultStateCleared checks what both have in common. The tests themselves assert where the
 * resets differ, in isGameStarted, levelNo and carNo.
 */
using Deskrunner.Game.State;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Services;
using Xunit;

namespace Deskrunner.Tests.Game;

public sealed class GameStateTests
{
    private static void SetEverything()
    {
        GameConstants.isGameOver = GameConstants.isGamePause = GameConstants.isGameStarted = GameConstants.caught = true;
        GameConstants.levelComplete = GameConstants.levelFailed = GameConstants.timeup = GameConstants.crashed = true;
        GameConstants.isCheating = GameConstants.goingToLevelSelection = true;
        GameConstants.levelNo = 7;
        GameConstants.carNo = 4;
        GameConstants.hitCount = 12;
        GameConstants.bumps = 3;
    }

    private static void AssertResultStateCleared()
    {
        Assert.False(GameConstants.isGameOver || GameConstants.isGamePause || GameConstants.caught);
        Assert.False(GameConstants.levelComplete || GameConstants.levelFailed || GameConstants.timeup || GameConstants.crashed);
        Assert.Equal(0, GameConstants.hitCount);
        Assert.Equal(0, GameConstants.bumps);
        // Neither reset touches these two. Leaving for the main menu does end with
        // goingToLevelSelection false, so that has to be cleared apart from the reset.
        Assert.True(GameConstants.isCheating && GameConstants.goingToLevelSelection);
    }

    [Fact]
    public void MainMenuResetClearsResultsSetsLevelZeroAndCarOneAndKeepsStarted()
    {
        SetEverything();
        GameConstants.ResetAllStatic();
        AssertResultStateCleared();
        Assert.True(GameConstants.isGameStarted);
        Assert.Equal(0, GameConstants.levelNo);
        Assert.Equal(1, GameConstants.carNo);
    }

    [Fact]
    public void LevelReloadResetClearsResultsAndStartedAndKeepsLevelAndCar()
    {
        SetEverything();
        GameConstants.ResetAllStatic2();
        AssertResultStateCleared();
        Assert.False(GameConstants.isGameStarted);
        Assert.Equal(7, GameConstants.levelNo);
        Assert.Equal(4, GameConstants.carNo);
    }

    [Fact]
    public void LevelTablesHaveOneEntryPerLevel()
    {
        foreach (var table in new System.Array[]
                 {
                     LevelConstants.levelObjective, LevelConstants.LevelBumps, LevelConstants.levelReward,
                     LevelConstants.levelTime, LevelConstants.levelTime_LS, LevelConstants.totalCarsHit,
                 })
            Assert.Equal(10, table.Length);
        // This table is one longer than the others, so index 10 is valid here and would throw in
        // them.
        Assert.Equal(11, LevelConstants.levelMistakes.Length);
        Assert.Equal(100, LevelConstants.levelMistakes[10]);
        // The selection screen's time text is its own table: level 1 shows 01:30 but counts down from 60.
        Assert.Equal("01:30", LevelConstants.levelTime_LS[0]);
        Assert.Equal(60, LevelConstants.levelTime[0]);
        Assert.True(0.65f >= LevelConstants.LevelBumps[1]);
    }

    /// <summary>
    /// Keys match exactly: letter case counts, and a car's number may not have a leading zero, so
    /// car7 is an integer while car07 is unknown and gives null.
    /// </summary>
    [Theory]
    [InlineData("cash", StoreValueKind.Integer)]
    [InlineData("steeringmode", StoreValueKind.Text)]
    [InlineData("unlocklevel", StoreValueKind.Integer)]
    [InlineData("car0", StoreValueKind.Integer)]
    [InlineData("car7", StoreValueKind.Integer)]
    [InlineData("car12", StoreValueKind.Integer)]
    [InlineData("car07", null)]
    [InlineData("Cash", null)]
    [InlineData("somethingElse", null)]
    public void ProgressKeysKnowTheKindOfTheirValue(string key, StoreValueKind? kind)
    {
        Assert.Equal(kind, ProgressKeys.KindOf(key));
    }

    [Fact]
    public void RateUsOpensTheGamesStorePage()
    {
        var log = new DebugLog();
        var opener = new SafeWebOpener(log, headless: true);
        // Opener is static and outlives the test, so the earlier one is put back in the finally
        // block even if a link call throws. Otherwise later code would go on using this test's
        // opener.
        var before = GameUtilities.Opener;
        GameUtilities.Opener = opener;
        try
        {
            GameUtilities.rateUsLink();
            GameUtilities.moreAppsLink();
        }
        finally
        {
            GameUtilities.Opener = before;
        }
        Assert.EndsWith("/store/apps/details?id=com.velbrook.deskrunner&hl=en", opener.Opened[0]);
        Assert.EndsWith("/store/apps/developer?id=Velbrook", opener.Opened[1]);
        Assert.All(opener.Opened, a => Assert.StartsWith("https://", a));
    }
}
