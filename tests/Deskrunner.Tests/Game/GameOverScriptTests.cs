/*
 * Reports passes, failures and time-outs to GameOverScript in a running GamePlay level, then
 * checks the stored cash and unlocked level, the static GameConstants, the results panel, the
 * sounds and the ads. Level() seeds the store, loads the level and starts it, then empties the
 * audio and ad records so that a test reads just what its own report caused. The tests set
 * GameConstants.levelComplete before they call LevelComplete(), because that flag is the decision
 * and the call shows and pays it. The first result stands, and later reports change nothing.
 */
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Runtime;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

public sealed class GameOverScriptTests
{
    /// <summary>
    /// A null cash or unlocked leaves its key out of the store, which is not the same as storing 0:
    /// the failure test relies on a missing cash to see it written.
    /// </summary>
    private static (FrameStepper Game, GameOverScript Results) Level(int level, int? cash = null, int? unlocked = null)
    {
        var services = EngineServices.InMemory();
        if (cash is { } c) services.Store.SetInt(ProgressKeys.Cash, c);
        if (unlocked is { } u) services.Store.SetInt(ProgressKeys.UnlockLevel, u);
        // A level loads with time frozen behind its objective, and this click starts it. Loading
        // and clicking leave ad calls and a button sound behind, hence the two Clear calls that
        // follow.
        var game = GameScenes.GamePlayAt(level, services).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
        game.Audio.Clear();
        game.Ads.History.Clear();
        return (game, game.Find<GameOverScript>());
    }

    [Fact]
    public void PassingLevelThreePaysItsRewardIntoTheStoredCashAndUnlocksLevelFour()
    {
        var (game, results) = Level(3, cash: 1000, unlocked: 3);
        GameConstants.levelComplete = true;

        results.LevelComplete();

        // Level 3 pays 1500, so 1000 becomes 2500. The panel shows the reward and the new total in
        // separate texts, and levelNo already stands at the next level.
        Assert.Equal(2500, game.Store.GetInt(ProgressKeys.Cash));
        Assert.Equal(4, game.Store.GetInt(ProgressKeys.UnlockLevel));
        Assert.Equal(4, GameConstants.levelNo);
        Assert.Equal("1500", results.missionReward_Text!.Text);
        Assert.Equal("2500", results.TotalMissionReward_Text!.Text);
        Assert.Equal(GameOverScript.PassedTitle, results.gameOverTitle_text!.Text);
        Assert.True(GameConstants.isGameOver);
        Assert.False(GameConstants.isGameStarted);
        Assert.True(results.gameOver_Dialog!.ActiveInHierarchy);
        Assert.False(results.gamePlay_UI!.ActiveSelf);
        Assert.True(results.next_Button!.GameObject.ActiveSelf);
        Assert.Equal(new[] { "SoundManager: stop", "ResultChannel: play levelComplete", "GamePlayTrack: stop" }, game.Audio.Lines());
        Assert.Equal(new[] { "ShowInterstitial gameplayInterstitial", "LoadInterstitial gameplayInterstitial" }, game.Ads.History);
    }

    [Fact]
    public void APassIsOnDiskAsItsResultsShowAndNoFrameAfterThemWritesAgain()
    {
        using var workspace = new GameWorkspace();
        var services = SavingServices.For(workspace);
        services.Store.SetInt(ProgressKeys.Cash, 1000);
        services.Store.SetInt(ProgressKeys.UnlockLevel, 3);
        var game = GameScenes.GamePlayAt(3, services).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
        var results = game.Find<GameOverScript>();
        game.StepSeconds(5);
        Assert.Equal(0, services.Store.SaveCount);

        GameConstants.levelComplete = true;
        results.LevelComplete();
        // Read back from disk before another frame runs, so the save has to happen inside
        // LevelComplete() itself and not in some later update.
        Assert.Equal([2500, 4], SavingServices.OnDisk(workspace, ProgressKeys.Cash, ProgressKeys.UnlockLevel));

        game.StepSeconds(10);
        Assert.Equal(1, services.Store.SaveCount);
    }

    /// <summary>
    /// Passing level N offers N + 1. Level 2 with 5 unlocked offers 3, so 5 stays; level 5 offers
    /// 6, which is taken; level 4 lifts a stored 0 straight to 5.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 5)]
    [InlineData(5, 5, 6)]
    [InlineData(4, 0, 5)]
    public void UnlockedLevelIsOnlyEverRaised(int level, int unlockedBefore, int unlockedAfter)
    {
        var (game, results) = Level(level, unlocked: unlockedBefore);
        GameConstants.levelComplete = true;
        results.LevelComplete();
        Assert.Equal(unlockedAfter, game.Store.GetInt(ProgressKeys.UnlockLevel));
    }

    [Fact]
    public void PassingTheLastLevelHidesNextAndPutsRestartInItsPlace()
    {
        var (game, results) = Level(10, cash: 0, unlocked: 10);
        var next = results.next_Button!;
        var restart = results.restart_Button!;
        var nextPlace = next.Position;
        // Guards the position check further down: had the two buttons started in the same place,
        // it would pass without Restart having moved.
        Assert.NotEqual(nextPlace, restart.Position);
        GameConstants.levelComplete = true;

        results.LevelComplete();

        // Both numbers go to 11, one past the ten levels, so there is no level for Next to open.
        Assert.Equal(11, GameConstants.levelNo);
        Assert.Equal(11, game.Store.GetInt(ProgressKeys.UnlockLevel));
        Assert.Equal(5000, game.Store.GetInt(ProgressKeys.Cash));
        Assert.False(next.GameObject.ActiveSelf);
        Assert.Equal(nextPlace, restart.Position);
        // The anchors and the final rectangle are compared as well, so Restart must cover Next's
        // exact place on the canvas and not merely carry the same Position value.
        Assert.Equal(next.AnchorMin, restart.AnchorMin);
        Assert.Equal(next.AnchorMax, restart.AnchorMax);
        Assert.Equal(next.CanvasRect, restart.CanvasRect);
    }

    [Theory]
    [InlineData(true, GameOverScript.CaughtTitle)]
    [InlineData(false, GameOverScript.FailedTitle)]
    public void FailureShowsItsTitlePaysNothingAndRewritesTheCash(bool caught, string title)
    {
        var (game, results) = Level(4, unlocked: 4);
        GameConstants.caught = caught;
        var nextPlace = results.next_Button!.Position;

        results.LevelFailed();

        Assert.Equal(title, results.gameOverTitle_text!.Text);
        Assert.Equal("0", results.missionReward_Text!.Text);
        Assert.Equal("0", results.TotalMissionReward_Text!.Text);
        // A missing "cash" is written back as 0: the failure writes the value it read.
        Assert.Equal(StoreValueKind.Integer, game.Store.KindOf(ProgressKeys.Cash));
        Assert.Equal(4, GameConstants.levelNo);
        Assert.Equal(4, game.Store.GetInt(ProgressKeys.UnlockLevel));
        // Level 4 does have a successor, yet a failure hides Next and gives its place to Restart,
        // just as passing the last level does.
        Assert.False(results.next_Button.GameObject.ActiveSelf);
        Assert.Equal(nextPlace, results.restart_Button!.Position);
        Assert.True(GameConstants.isGameOver);
        Assert.Equal(new[] { "SoundManager: stop", "ResultChannel: play levelFailed", "GamePlayTrack: stop" }, game.Audio.Lines());
        Assert.Equal(new[] { "ShowInterstitial gameplayInterstitial", "LoadInterstitial gameplayInterstitial" }, game.Ads.History);
    }

    [Fact]
    public void FailureLeavesTheStoredCashAsItWas()
    {
        var (game, results) = Level(2, cash: 1234);
        results.LevelFailed();
        Assert.Equal(1234, game.Store.GetInt(ProgressKeys.Cash));
        Assert.Equal("1234", results.TotalMissionReward_Text!.Text);
    }

    [Fact]
    public void FailureReportOnceThePassIsDecidedHasNoEffect()
    {
        var (game, results) = Level(1);
        GameConstants.levelComplete = true;

        results.LevelFailed();

        // The flag alone counts as the decision, although LevelComplete() has not run yet. The
        // late failure must leave no result behind, so that the pass can still be shown.
        Assert.Empty(game.Audio.Lines());
        Assert.Empty(game.Ads.History);
        Assert.False(results.gameOver_Dialog!.ActiveSelf);
        Assert.False(GameConstants.isGameOver);
    }

    [Fact]
    public void AReportAfterTheResultHasNoEffectWhateverItsKind()
    {
        var (game, results) = Level(1, cash: 100);
        results.LevelFailed();
        game.Audio.Clear();
        game.Ads.History.Clear();

        // The flag is set to suit each report, so what is left to turn them away is the result
        // already shown, not a flag that contradicts them.
        GameConstants.levelComplete = true;
        results.LevelComplete();
        GameConstants.levelComplete = false;
        results.LevelFailed();

        Assert.Empty(game.Audio.Lines());
        Assert.Empty(game.Ads.History);
        Assert.Equal(100, game.Store.GetInt(ProgressKeys.Cash));
        Assert.Equal(1, GameConstants.levelNo);
        Assert.Equal(GameOverScript.FailedTitle, results.gameOverTitle_text!.Text);
    }

    [Theory]
    [InlineData(int.MaxValue - 100, int.MaxValue)] // the largest cash is kept
    [InlineData(-1, 0)] // a debt a hand edit left reads as no cash
    [InlineData(int.MinValue, 0)]
    public void ARewardIsPaidOntoTheSavedCashReadWithinItsRange(int cash, int paidOnto)
    {
        var (game, results) = Level(10, cash: cash);
        GameConstants.levelComplete = true;
        results.LevelComplete();
        // The sum is made in long because it can pass the int range, then capped. The reward here
        // is 5000: a cash of -1 counts as 0 and ends at 5000, not 4999, while int.MaxValue - 100
        // ends at int.MaxValue instead of wrapping to a negative number.
        var total = (int)Math.Min((long)paidOnto + LevelConstants.levelReward[9], int.MaxValue);
        Assert.Equal(total, game.Store.GetInt(ProgressKeys.Cash));
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), results.TotalMissionReward_Text!.Text);
    }

    [Fact]
    public void PassAfterARecordedTimeUpIsTitledTimesUp()
    {
        var (_, results) = Level(1);
        GameConstants.timeup = true;
        GameConstants.levelComplete = true;
        results.LevelComplete();
        Assert.Equal(GameOverScript.TimeUpTitle, results.gameOverTitle_text!.Text);
    }

    [Fact]
    public void TimeUpCheckWithoutReviveFailsAtOnce()
    {
        var (_, results) = Level(1);
        // FailChecker() branches on isloaded: false fails the level within the call, true offers
        // the revive and leaves the level without a result until the player answers.
        results.isloaded = false;

        results.FailChecker();

        Assert.True(GameConstants.timeup);
        Assert.True(GameConstants.isGameOver);
        // A recorded time-up doesn't alter a failure's title, which depends on caught; it is a
        // pass that takes TimeUpTitle from it.
        Assert.Equal(GameOverScript.FailedTitle, results.gameOverTitle_text!.Text);
    }

    [Fact]
    public void TimeUpCheckWithReviveOffersItAndFreezesTwoSecondsLater()
    {
        var (game, results) = Level(1);
        results.isloaded = true;

        results.FailChecker();

        Assert.False(GameConstants.isGameStarted);
        Assert.False(GameConstants.isGameOver);
        Assert.True(results.revive_Dialog!.ActiveInHierarchy);
        Assert.Equal("1TimeSCale", game.Log.Lines.Last());
        // Two seconds are 120 frames at 60 a second: time still runs after 119 of them and stops
        // on the next.
        game.Step(119);
        Assert.Equal(1, game.Engine.Time.TimeScale);
        game.Step();
        Assert.Equal(0, game.Engine.Time.TimeScale);
    }
}
